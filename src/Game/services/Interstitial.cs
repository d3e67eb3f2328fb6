using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Shows the game's own interstitial card whenever the advertising service shows an advert during a match: the
/// desktop has no advert network, so the card between waves carries a tip and the match's figures instead. The
/// player may turn the cards off; the advert cadence goes on counting all the same.
/// </summary>
public sealed class Interstitial : Behaviour
{
    /// <summary>The settings window's row for the cards.</summary>
    public const string ToggleName = "InterstitialsToggle";

    private IAdvertService? _service;
    private Action? _onShown;

    /// <summary>True unless the player turned the cards off.</summary>
    public static bool IsEnabled(World world) => GameSettings.Interstitials(world);

    public static void SetEnabled(World world, bool enabled) => GameSettings.SetInterstitials(world, enabled);

    protected override void OnEnable()
    {
        _service = World.Adverts;
        _onShown ??= Adverts_OnAdvertShown;
        _service.AdvertShown += _onShown;
    }

    protected override void OnDisable()
    {
        if (_service != null && _onShown != null) _service.AdvertShown -= _onShown;
        _service = null;
    }

    private void Adverts_OnAdvertShown()
    {
        if (!IsEnabled(World)) return;
        if (InterstitialCard.FindOpen(World) != null) return;
        SceneObject? canvas = FindCanvas();
        if (canvas == null)
        {
            World.Log.Warning("Interstitial: the scene has no canvas to show the card on.");
            return;
        }
        InterstitialObjects.Build(World, canvas, EnemyManager.currentWave + 1);
    }

    private SceneObject? FindCanvas()
    {
        SceneObject? camera = World.MainCamera?.Owner;
        if (camera == null) return null;
        for (int i = 0; i < camera.ChildCount; i++)
        {
            SceneObject c = camera.GetChild(i);
            if (c.ActiveInHierarchy && !c.IsDestroyPending && c.GetComponent<Canvas>() != null) return c;
        }
        return null;
    }
}
