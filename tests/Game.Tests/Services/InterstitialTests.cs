/*
 * Asks the world's advert service for an advert and checks the card that appears, the time scale
 * under it and what closing it restores. The constructor initialises the service and plays two
 * frames. A test then calls Adverts.Show(), or lets a wave end or the development key ask, and
 * steps a frame before it reads Card. Closing goes through real input, by a tap or Press, after
 * which the time scale must be what the match would have had without the card.
 */
namespace Stackfort.Game.Tests;

/// <summary>
/// The desktop's interstitial card: shown when the match asks for an advert, holding the match still while it is
/// up, closed at once by a click, Esc or Space with the match back at the speed it had, and turned off for good by
/// its own button or the setting.
/// </summary>
public sealed class InterstitialTests : IDisposable
{
    private readonly GameHarness _h = GameHarness.Start();

    public InterstitialTests()
    {
        _h.World.Adverts.Initialize(GameContent.AdvertisingId);
        _h.Step(2);
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Looked up anew at each read, so it turns null as soon as no card is open, even if a closed
    /// card's objects are kept.
    /// </summary>
    private InterstitialCard? Card => InterstitialCard.FindOpen(_h.World);

    /// <summary>A point of the screen far from the card's button: the cover takes the click.</summary>
    private Vec2 Corner => new(20f, 20f);

    /// <summary>
    /// Holds the key for one frame and releases it for another, so two frames pass and the same key
    /// can be pressed anew later.
    /// </summary>
    private void Press(Key key)
    {
        _h.Input.KeyDown(key);
        _h.Step();
        _h.Input.KeyUp(key);
        _h.Step();
    }

    [Fact]
    public void AnAdvertAtAWaveEndShowsTheCardWhichHoldsTheMatchAndAClickGivesBackTheSpeedItHad()
    {
        Ads ads = _h.World.FindBehaviour<Ads>()!;
        // A scale that differs from both 0 and the usual 1 shows that the card gives back the
        // earlier value and not a default.
        _h.World.Time.TimeScale = 1.7f;
        int ended = 0;
        // Set from the Save event and not before the wave, so the counter does not depend on how
        // long the fight lasts.
        EnemyManager.Save += () => ads.secondsSinceAd = 241;
        EnemyManager.OnWaveEnd += () => ended++;
        _h.World.FindBehaviour<EnemyManager>()!.StartNextWave();
        // The wait ends at the wave-end event or at its limit of 120; the extra step after it
        // gives the card its frame to appear.
        _h.StepUntil(() => ended > 0, 120f);
        _h.Step();

        InterstitialCard card = Assert.IsType<InterstitialCard>(Card);
        Assert.Equal(0f, _h.World.Time.TimeScale);
        Assert.Equal("Wave 1 held", _h.Find(InterstitialObjects.WaveLineName).GetComponent<UIText>()!.Text);
        double gameTime = _h.World.Time.Time;
        _h.StepSeconds(3f); // the countdown to the next wave waits with the match
        // Exact equality is right here: at a time scale of 0 each frame adds nothing to the game
        // time.
        Assert.Equal(gameTime, _h.World.Time.Time);

        _h.TapScreen(Corner);
        Assert.Null(Card);
        Assert.Equal(1.7f, _h.World.Time.TimeScale);
        Assert.Contains(_h.Sounds, s => s.Clip == "uiWhoosh");
        _h.Step();
        Assert.True(_h.World.Time.Time > gameTime);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Space)]
    public void EscOrSpaceClosesTheCard(Key key)
    {
        _h.World.Adverts.Show();
        _h.Step();
        Assert.NotNull(Card);
        Press(key);
        Assert.Null(Card);
        Assert.Equal(1f, _h.World.Time.TimeScale);
    }

    [Fact]
    public void TheTurnOffButtonClosesTheCardAndNoCardShowsAgainInThisOrTheNextRun()
    {
        _h.World.Adverts.Show();
        _h.Step();
        _h.TapWorld(_h.Find(InterstitialObjects.TurnOffButtonName).Position);
        Assert.Null(Card);
        Assert.False(Interstitial.IsEnabled(_h.World));
        Assert.Equal(1f, _h.World.Time.TimeScale);

        _h.World.Adverts.Show();
        _h.Step();
        Assert.Null(Card);

        using GameHarness next = _h.Restart();
        Assert.False(Interstitial.IsEnabled(next.World));
    }

    [Fact]
    public void ASecondAdvertWhileTheCardIsUpDoesNotStackASecondCard()
    {
        _h.World.Adverts.Show();
        _h.Step();
        _h.World.Adverts.Show();
        _h.Step();
        // FindOpen hands back a single card, so a second one is found only by walking all roots,
        // hidden objects included.
        var cards = new List<InterstitialCard>();
        foreach (SceneObject root in _h.World.Roots) root.GetComponentsInChildren(cards, includeInactive: true);
        Assert.Single(cards);
        Press(Key.Escape);
        // One key press must bring back 1. A second card that had noted the already held scale of
        // 0 as the speed to restore would leave the match standing.
        Assert.Equal(1f, _h.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDevelopmentKeyAsksForAnAdvertAtOnceOnlyWithTheAidsOn(bool dev)
    {
        // The flag is static and set after the harness has started, so the key has to consult it
        // when it is pressed.
        GameContent.DevMode = dev;
        Press(Ads.DevShowKey);
        Assert.Equal(dev, Card != null);
        Assert.Equal(dev ? 1 : 0, Assert.IsType<LocalAdvertService>(_h.World.Adverts).ShownCount);
    }

    /// <summary>
    /// Sets the speed through the speed control, not the time scale directly, so that later checks
    /// can compare with TimeScaleOf for the same step.
    /// </summary>
    private void OpenCardAtSpeed(int speed)
    {
        SpeedControl.Live!.SetSpeed(speed);
        _h.World.Adverts.Show();
        _h.Step();
        Assert.NotNull(Card);
        Assert.Equal(0f, _h.World.Time.TimeScale);
    }

    [Fact]
    public void LosingTheFocusUnderTheCardLeavesTheMatchPausedAtItsSpeedOnceTheCardCloses()
    {
        OpenCardAtSpeed(2);
        _h.World.App.IsFocused = false;
        // The frame played without focus is where the game notices the loss and pauses; focus is
        // back before the pause is checked.
        _h.Step();
        _h.World.App.IsFocused = true;
        Assert.True(Pause.isPaused);

        _h.TapScreen(Corner);
        Assert.Null(Card);
        Assert.True(Pause.isPaused);
        // Two things hold the match here, the card and the pause. Closing the card lifts only its
        // own hold, so the scale stays 0 until the toggle below.
        Assert.Equal(0f, _h.World.Time.TimeScale);

        Pause.Live!.Toggle();
        Assert.Equal(SpeedControl.TimeScaleOf(2), _h.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(Pause.PauseButtonName)]
    [InlineData(SpeedControl.SpeedButtonName)]
    public void TheHudButtonsUnderTheCardNeitherPauseNorRunTheMatch(string button)
    {
        OpenCardAtSpeed(1);
        _h.TapWorld(_h.Find(button).Position);
        // The tap closed the card (the cover took it) or reached the button under it; either way the match is
        // held until the card is gone and then runs at the speed the player last chose.
        Assert.False(Pause.isPaused);
        if (Card != null) Assert.Equal(0f, _h.World.Time.TimeScale);
        _h.TapScreen(Corner);
        Assert.Null(Card);
        // The tap may have reached the speed button and changed the step, so the expected scale
        // comes from the current speed and not from the 1 set above.
        Assert.Equal(SpeedControl.TimeScaleOf(SpeedControl.Live!.speed), _h.World.Time.TimeScale);
    }

    [Fact]
    public void TheSettingsWindowTurnsTheCardsOffAndOnAgain()
    {
        Pause.Live!.Toggle();
        _h.TapWorld(_h.Find(PauseObjects.SettingsButtonName).Position);
        // The row is found once and tapped twice, so the second tap must act on the same object
        // and switch the setting back.
        SceneObject row = _h.Find(Interstitial.ToggleName);
        _h.TapWorld(row.Position);
        Assert.False(Interstitial.IsEnabled(_h.World));
        _h.TapWorld(row.Position);
        Assert.True(Interstitial.IsEnabled(_h.World));
    }

    [Fact]
    public void TheCardShowsAgainLaterInTheMatchWithTheNewWaveAndWorkingButtons()
    {
        _h.World.Adverts.Show();
        _h.Step();
        Assert.Equal("The tower holds", _h.Find(InterstitialObjects.WaveLineName).GetComponent<UIText>()!.Text);
        _h.TapScreen(Corner);
        Assert.Null(Card);

        // The line shows one more than currentWave: 6 gives "Wave 7 held". The tip is picked with
        // that same 7, and the remainder by the number of tips keeps the index in range however
        // high the wave.
        EnemyManager.currentWave = 6;
        _h.World.Adverts.Show();
        _h.Step();
        Assert.NotNull(Card);
        Assert.Equal(0f, _h.World.Time.TimeScale);
        Assert.Equal("Wave 7 held", _h.Find(InterstitialObjects.WaveLineName).GetComponent<UIText>()!.Text);
        Assert.Equal(InterstitialObjects.Tips[7 % InterstitialObjects.Tips.Length], _h.Find(InterstitialObjects.TipName).GetComponent<UIText>()!.Text);
        var cards = new List<InterstitialCard>();
        foreach (SceneObject root in _h.World.Roots) root.GetComponentsInChildren(cards, includeInactive: true);
        Assert.Single(cards);

        _h.TapWorld(_h.Find(InterstitialObjects.TurnOffButtonName).Position);
        Assert.Null(Card);
        Assert.False(Interstitial.IsEnabled(_h.World));
        Assert.Equal(1f, _h.World.Time.TimeScale);
        Assert.True(_h.Logged("Interstitial: cards between waves turned off."));
    }

    [Fact]
    public void ShowingTheCardAgainAllocatesLittle()
    {
        _h.World.Adverts.Show();
        _h.Step();
        // The first showing builds the card and is left out of the measurement. The wave is then
        // changed, so the second showing has new text to fill in and cannot pass by doing nothing.
        Press(Key.Escape);
        EnemyManager.currentWave = 11;
        _h.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        _h.World.Adverts.Show();
        _h.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.NotNull(Card);
        // Only the texts filled in (the wave line, the figures, their lines laid out); building a card is tens of KB.
        Assert.True(bytes < 1024, $"{bytes} B");
    }
}
