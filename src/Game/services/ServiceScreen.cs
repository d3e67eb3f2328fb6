using System.Globalization;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// One of the games service's own screens, the leaderboards or the achievements, open over the scene's
/// interface. It lists what the service holds when it opens; its close button or Esc destroys it, and opening it
/// again builds a fresh one. Only one is open at a time.
/// </summary>
public sealed class ServiceScreen : Behaviour
{
    /// <summary>Which screen this is.</summary>
    public GamesServiceScreen screen;

    /// <summary>The button that closes the screen.</summary>
    public UIButton? closeButton;

    private static ServiceScreen? _open;

    static ServiceScreen()
    {
        StaticState.Register(() => _open = null);
    }

    /// <summary>
    /// Opens the screen over the current scene's interface and returns it. The same screen already open is
    /// returned as it is; the other one is closed first. Null, with an error in the log, when the scene has no
    /// canvas to show it on.
    /// </summary>
    public static ServiceScreen? Open(World world, GamesServiceScreen screen)
    {
        ServiceScreen? open = FindOpen(world);
        if (open != null)
        {
            if (open.screen == screen) return open;
            open.Close();
        }
        SceneObject? canvas = SceneCanvas.Find(world);
        if (canvas == null)
        {
            world.Log.Error($"ServiceScreen: the scene has no canvas to open the {screen} screen on.");
            return null;
        }
        _open = ServiceScreenObjects.Build(world, canvas, screen);
        return _open;
    }

    /// <summary>The screen that is open in this world and not closing, if any.</summary>
    public static ServiceScreen? FindOpen(World world)
    {
        ServiceScreen? s = _open;
        if (s == null || s.World != world || s.IsDestroyed || s.Owner.IsDestroyPending || s.Owner.IsDestroyed) return null;
        return s;
    }

    /// <summary>Closes the screen (at the end of the frame).</summary>
    public void Close()
    {
        if (!Owner.IsDestroyPending) Owner.Destroy();
        if (_open == this) _open = null;
    }

    /// <summary>A date as the screens show it: the player's local day, such as "4 Mar 2025".</summary>
    public static string FormatDate(DateTime utc)
    {
        DateTime t = utc.Kind == DateTimeKind.Local ? utc : DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToLocalTime();
        return t.ToString("d MMM yyyy", CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        if (closeButton != null) closeButton.OnClick.AddListener(Close);
        else World.Log.Warning($"ServiceScreen: the {screen} screen has no close button; only Esc closes it.");
    }

    // Esc closes it through the chain, before anything under it.
    protected override void OnEnable() => EscapeChain.AddWindow(this, Close);

    protected override void OnDisable() => EscapeChain.Remove(this);

    protected override void OnDestroy()
    {
        if (_open == this) _open = null;
    }
}
