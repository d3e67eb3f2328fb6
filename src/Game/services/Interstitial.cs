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
    private InterstitialCard? _card;

    /// <summary>True unless the player turned the cards off.</summary>
    public static bool IsEnabled(World world) => GameSettings.Interstitials(world);

    public static void SetEnabled(World world, bool enabled) => GameSettings.SetInterstitials(world, enabled);

    protected override void OnEnable()
    {
        _service = World.Adverts;
        _onShown ??= Adverts_OnAdvertShown;
        _service.AdvertShown += _onShown;
    }

    // The card is built while the match is set up, so the wave end that shows it builds nothing and compiles little.
    protected override void Start()
    {
        SceneObject? canvas = FindCanvas();
        if (canvas != null) _card = InterstitialObjects.BuildHidden(World, canvas);
        CodeWarmUp.Prepare(typeof(Interstitial), nameof(Adverts_OnAdvertShown), nameof(FindCanvas), nameof(IsEnabled));
        CodeWarmUp.Prepare(typeof(SceneObject), nameof(SceneObject.SetAsLastSibling), nameof(SceneObject.SetSiblingIndex));
        CodeWarmUp.Prepare(typeof(GameTime), "set_" + nameof(GameTime.TimeScale));
        CodeWarmUp.Prepare(typeof(InterstitialObjects), nameof(InterstitialObjects.Show));
        CodeWarmUp.Prepare(typeof(InterstitialCard), nameof(InterstitialCard.FindOpen), nameof(InterstitialCard.Close),
            nameof(InterstitialCard.TurnOffAndClose), "Hold", "Release");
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
        if (_card == null || _card.IsDestroyed || _card.Owner.IsDestroyPending || _card.Owner.Parent != canvas) _card = InterstitialObjects.BuildHidden(World, canvas);
        InterstitialObjects.Show(_card, EnemyManager.currentWave + 1);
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
