namespace Stackfort.Game.Tests;

/// <summary>
/// The advert cadence in a running match: whole seconds of real time, counted through pauses and game speed, and
/// an advert asked for at a wave end only once more than four minutes have passed.
/// </summary>
public sealed class AdsTests : IDisposable
{
    private readonly GameHarness _h = GameHarness.Start();
    private readonly Ads _ads;

    public AdsTests()
    {
        Interstitial.SetEnabled(_h.World, false); // the card's own tests look at it; here only the count matters
        _h.Step(2);
        _ads = _h.World.FindBehaviour<Ads>() ?? throw new InvalidOperationException("The Game scene has no Ads.");
    }

    private void InitialiseAsTheMenuDoes() => _h.World.Adverts.Initialize(GameContent.AdvertisingId);

    public void Dispose() => _h.Dispose();

    private LocalAdvertService Service => Assert.IsType<LocalAdvertService>(_h.World.Adverts);

    private EnemyManager Waves => _h.World.FindBehaviour<EnemyManager>()!;

    /// <summary>Real seconds pass with the game's own frames, whatever the time scale.</summary>
    private void PassRealSeconds(float seconds) => _h.StepSeconds(seconds);

    /// <summary>
    /// Steps until the next wave has ended (its enemies reach the finish line), starting the first wave when none
    /// has begun; later waves follow by the director's own countdown. The tower is made to last.
    /// </summary>
    private void PlayOneWave()
    {
        GameManager.TowerHealth = 1_000_000f;
        int ended = 0;
        EnemyManager.OnWaveEndEvent count = () => ended++;
        EnemyManager.OnWaveEnd += count;
        if (EnemyManager.currentWave < 0) Waves.StartNextWave();
        _h.StepUntil(() => ended > 0, 200f);
        EnemyManager.OnWaveEnd -= count;
    }

    [Fact]
    public void TheCounterAddsOneForEveryWholeRealSecond()
    {
        Assert.Equal(0, _ads.secondsSinceAd);
        PassRealSeconds(0.9f);
        Assert.Equal(0, _ads.secondsSinceAd);
        PassRealSeconds(100.1f);
        Assert.Equal(101, _ads.secondsSinceAd);
    }

    [Theory]
    [InlineData(0f)] // paused
    [InlineData(1.7f)] // the fastest game speed
    public void PausedOrSpedUpASecondIsStillASecondOfRealTime(float timeScale)
    {
        _h.World.Time.TimeScale = timeScale;
        PassRealSeconds(241.05f);
        Assert.Equal(241, _ads.secondsSinceAd);
    }

    [Theory]
    [InlineData(240, false)]
    [InlineData(241, true)]
    public void AWaveEndAsksForAnAdvertOnlyAfterMoreThanFourMinutes(int secondsBeforeTheEnd, bool shown)
    {
        InitialiseAsTheMenuDoes();
        // The wave's own seconds count too, so the counter is set as the wave's last enemy goes.
        int ended = 0;
        EnemyManager.OnWaveEndEvent count = () => ended++;
        EnemyManager.Save += () => _ads.secondsSinceAd = secondsBeforeTheEnd; // raised just before the wave-end event
        EnemyManager.OnWaveEnd += count;
        Waves.StartNextWave();
        _h.StepUntil(() => ended > 0, 120f);

        Assert.Equal(shown ? 1 : 0, Service.ShownCount);
        Assert.Equal(shown ? 0 : secondsBeforeTheEnd, _ads.secondsSinceAd);
    }

    [Fact]
    public void AfterAnAdvertTheNextOneNeedsAnotherFourMinutesOfWaves()
    {
        InitialiseAsTheMenuDoes();
        var shownAt = new List<double>();
        _h.World.Adverts.AdvertShown += () => shownAt.Add(_h.World.Time.RealTime);

        PassRealSeconds(230f);
        PlayOneWave(); // ends past 240 s: the first advert
        Assert.Single(shownAt);
        Assert.InRange(_ads.secondsSinceAd, 0, 1);

        PlayOneWave(); // a wave later, far short of another four minutes
        Assert.Single(shownAt);
        Assert.InRange(_ads.secondsSinceAd, 1, 240);

        int waves = 2;
        while (shownAt.Count < 2 && waves++ < 30) PlayOneWave();
        Assert.Equal(2, shownAt.Count);
        Assert.True(shownAt[1] - shownAt[0] > 241.0, $"the second advert came {shownAt[1] - shownAt[0]:0.0} s after the first");
    }

    [Fact]
    public void BeforeTheMenuInitialisedTheServiceNoAdvertIsShownAndTheCounterStillRestarts()
    {
        _ads.secondsSinceAd = 300;
        PlayOneWave();

        Assert.Equal(0, Service.ShownCount);
        Assert.InRange(_ads.secondsSinceAd, 0, 1);
        Assert.Contains(_h.World.Log.History, e => e.Type == LogType.Warning && e.Text.StartsWith("Adverts:"));
    }
}
