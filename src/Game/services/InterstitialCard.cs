using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The interstitial card on screen: it holds the match still while it is up and gives the game back at the speed
/// it had as soon as the player clicks anywhere, or presses Esc or Space. Its "turn off" button also turns the
/// cards off for good (the setting can be turned on again in the settings). Closing hides the card; the next
/// advert of the match shows it again.
/// </summary>
public sealed class InterstitialCard : Behaviour
{
    /// <summary>The full-screen cover: a click on it closes the card.</summary>
    public UIButton? cover;

    /// <summary>Closes the card and turns the cards off.</summary>
    public UIButton? turnOffButton;

    /// <summary>The texts filled in at each showing.</summary>
    public UIText? waveLine, tip, figures;

    private static InterstitialCard? _open;
    private float _resumeScale = 1f;
    private bool _holding;
    private bool _closed;

    static InterstitialCard()
    {
        StaticState.Register(() => _open = null);
    }

    /// <summary>The card open in this world, if any.</summary>
    public static InterstitialCard? FindOpen(World world)
    {
        InterstitialCard? c = _open;
        if (c == null || c.World != world || c._closed || c.IsDestroyed || c.Owner.IsDestroyPending) return null;
        return c;
    }

    /// <summary>The time scale the match gets back when the card closes.</summary>
    public float ResumeScale => _resumeScale;

    protected override void OnEnable()
    {
        _closed = false;
        _open = this;
        Hold();
    }

    protected override void Start()
    {
        cover?.OnClick.AddListener(Close);
        turnOffButton?.OnClick.AddListener(TurnOffAndClose);
    }

    protected override void Update()
    {
        if (World.Input.GetKeyDown(Key.Escape) || World.Input.GetKeyDown(Key.Space)) Close();
    }

    // Whatever set a speed while the card was up (a speed button, the match resuming from the pause panel) chose
    // the speed the match gets back; the card goes on holding it still until it closes.
    protected override void LateUpdate()
    {
        if (!_holding) return;
        if (Pause.isPaused)
        {
            // The pause panel keeps the speed to resume with; 0 there is only the card's own hold.
            if (Pause.timescaleBeforePause != 0f) _resumeScale = Pause.timescaleBeforePause;
        }
        else if (World.Time.TimeScale != 0f)
        {
            _resumeScale = World.Time.TimeScale;
            World.Time.TimeScale = 0f;
        }
    }

    protected override void OnDisable() => Release();

    protected override void OnDestroy()
    {
        Release();
        if (_open == this) _open = null;
    }

    public void Close()
    {
        if (_closed) return;
        _closed = true;
        Release();
        if (Sampler.commonClips.TryGetValue("uiWhoosh", out AudioClip? whoosh)) Sampler.PlayUI(World, whoosh);
        Owner.SetActive(false);
    }

    public void TurnOffAndClose()
    {
        Interstitial.SetEnabled(World, false);
        World.Log.Message("Interstitial: cards between waves turned off.");
        Close();
    }

    private void Hold()
    {
        if (_holding) return;
        _holding = true;
        _resumeScale = Pause.isPaused ? Pause.timescaleBeforePause : World.Time.TimeScale;
        World.Time.TimeScale = 0f;
    }

    // A match paused meanwhile stays paused: the speed waits with the pause panel for the player to resume.
    private void Release()
    {
        if (!_holding) return;
        _holding = false;
        if (Pause.isPaused) Pause.timescaleBeforePause = _resumeScale;
        else World.Time.TimeScale = _resumeScale;
    }
}
