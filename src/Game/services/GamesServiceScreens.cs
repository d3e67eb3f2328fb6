using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Answers the games service's screen requests in this scene: <see cref="GPGSHandler.ShowLeaderboards"/> and
/// <see cref="GPGSHandler.OpenAchievements"/> ask the service, and the service asks whoever listens here to show
/// its screen. A scene without this behaviour has no such screens (the service logs that it had none to open).
/// </summary>
public sealed class GamesServiceScreens : Behaviour
{
    private IGamesService? _service;
    private Action<GamesServiceScreen>? _onRequest;

    protected override void OnEnable()
    {
        _service = World.GamesService;
        _onRequest ??= Service_OnScreenRequested;
        _service.ScreenRequested += _onRequest;
    }

    protected override void OnDisable()
    {
        if (_service != null && _onRequest != null) _service.ScreenRequested -= _onRequest;
        _service = null;
    }

    private void Service_OnScreenRequested(GamesServiceScreen screen) => ServiceScreen.Open(World, screen);
}
