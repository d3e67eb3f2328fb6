/*
 * Runs a match's waves frame by frame in a real scene and checks when they start, what their end
 * pays and announces, and how the countdown leads on. Each test builds its own WaveKit, then
 * starts waves through the module purchase, StartNextWave, StartNewWaveDelayedLoad or
 * ContinueSavedMatch and steps the harness. Results are read from the static state of
 * EnemyManager, GameManager and ModuleManager, so settings such as currentWave or isSideWave must
 * be written after the kit is built and before the wave starts. The wave index counts from zero
 * with -1 before the first wave, while the text on screen counts from one.
 */
namespace Stackfort.Game.Tests.Enemies;

/// <summary>A wave's life: the first start, the end with its bonus and announcements, the countdown, a continued match.</summary>
public sealed class WaveFlowTests
{
    /// <summary>Every distinct wave text in order, with the seconds each was shown.</summary>
    private static List<(string Text, double Seconds)> WatchTexts(WaveKit kit, float seconds)
    {
        var texts = new List<(string Text, double Seconds)>();
        // Rounded up, so the watch covers at least the seconds asked for.
        int frames = (int)MathF.Ceiling(seconds / GameHarness.Dt);
        for (int i = 0; i < frames; i++)
        {
            kit.H.Step();
            string t = kit.WaveText;
            // Only a text equal to the one just before it adds to that entry's time; a text that
            // comes back after another gets a new entry.
            if (texts.Count > 0 && texts[^1].Text == t) texts[^1] = (t, texts[^1].Seconds + GameHarness.Dt);
            else texts.Add((t, GameHarness.Dt));
        }
        return texts;
    }

    [Fact]
    public void TheFirstModulePlacedStartsTheFirstWaveFiveSecondsLater()
    {
        using var kit = new WaveKit();
        Assert.Equal("PREPARE", kit.WaveText);
        Assert.Equal(-1, EnemyManager.currentWave);

        PlaceModule(kit);
        // 4.9 s and then 0.15 s more put the two looks on either side of the five-second mark.
        kit.H.StepSeconds(4.9f);
        Assert.Equal(-1, EnemyManager.currentWave);
        Assert.Equal("PREPARE", kit.WaveText);
        Assert.Equal(0, kit.EnemyParent.ChildCount);

        kit.H.StepSeconds(0.15f);
        Assert.Equal(0, EnemyManager.currentWave);
        Assert.Equal("1", kit.WaveText);
        // Only the first group is out in this frame; the rest of the wave follows later.
        Assert.Equal(2, kit.EnemyParent.ChildCount);
        Assert.Contains(kit.H.Sounds, s => s.Clip == "waveStart");

        // Later placements start nothing more.
        PlaceModule(kit);
        // Longer than the five-second wait, so a second start set off by this placement would
        // show.
        kit.H.StepSeconds(6f);
        Assert.Equal(0, EnemyManager.currentWave);
    }

    [Fact]
    public void AWaveEndsWhenItsLastEnemyIsGoneThenPaysSavesAnnouncesAndCountsDown()
    {
        using var kit = new WaveKit();
        var order = new List<string>();
        // The entry holds the coins and side-wave chance as they stand when Save is raised, so the
        // text compared below also proves that the bonus was paid and the chance had grown before
        // the save.
        EnemyManager.Save += () => order.Add("Save:" + GameManager.Coins.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + ":" + EnemyManager.sideWaveChance);
        EnemyManager.OnWaveEnd += () => order.Add("OnWaveEnd");
        int floorsBefore = ModuleManager.FloorPlusLeft;
        int survivedBefore = WaveKit.Total(Statistics.StatisticKey.wavesSurvived);
        ModuleManager.TowerHeight = 5; // tall enough for the side-wave chance to grow at the wave end

        kit.Manager.StartNextWave();
        // The five grunts reach the finish line: no rewards, six health each.
        List<(string Text, double Seconds)> texts = WatchTexts(kit, 33f);

        Assert.Equal(new[] { "Save:900:0.05", "OnWaveEnd" }, order);
        // Five grunts at six health each take 30 of 100.
        Assert.Equal(70f, GameManager.TowerHealth);
        Assert.Equal(floorsBefore + 1, ModuleManager.FloorPlusLeft);
        Assert.Equal(survivedBefore + 1, WaveKit.Total(Statistics.StatisticKey.wavesSurvived));
        Assert.Contains(kit.H.Sounds, s => s.Clip == "coinsPickup");

        // "1", the enemies left counting down, the countdown 10 s to 1 s, then the second wave.
        List<string> shown = texts.Select(t => t.Text).ToList();
        Assert.Equal("1", shown[0]);
        int countdown = shown.IndexOf("10 s");
        // An index of at least 2 leaves one or more texts between "1" and "10 s"; without that the
        // check on the next line could pass on an empty list. It also catches a missing countdown,
        // where IndexOf gives -1.
        Assert.True(countdown > 1);
        Assert.All(shown.Skip(1).Take(countdown - 1), t => Assert.EndsWith(" left", t));
        // Eleven texts: the ten seconds and the "2" of the wave they lead to.
        Assert.Equal(Enumerable.Range(1, 10).Reverse().Select(n => n + " s").Append("2"), shown.Skip(countdown).Take(11));
        // Times are summed in whole frames, so a second may come out about a frame long or short.
        foreach ((string text, double seconds) in texts.Skip(countdown).Take(10))
            Assert.InRange(seconds, 1 - 1.5 * GameHarness.Dt, 1 + 1.5 * GameHarness.Dt);
        Assert.Equal(1, EnemyManager.currentWave);
    }

    [Theory]
    [InlineData(0, 100f)]
    [InlineData(1, 116.666f)]
    [InlineData(3, 149.998f)]
    [InlineData(10, 266.66f)]
    public void TheWaveBonusGrowsBySixteenAndTwoThirdsAWave(int wave, float bonus)
    {
        // The step is 16.666, not an exact two thirds: wave 10 gives 100 + 10 * 16.666 = 266.66,
        // and 266.667 would fail at three decimals.
        Assert.Equal(bonus, EnemyManager.WaveBonus(wave), 3);
        // The first wave's bonus must be 100 exactly, without the rounding above.
        if (wave == 0) Assert.Equal(100f, EnemyManager.WaveBonus(0));
    }

    [Theory]
    [InlineData(false, 10)]
    [InlineData(true, 20)]
    public void TheCountdownBeforeTheNextWaveRunsByTheKindOfThatWave(bool sideWave, int from)
    {
        using var kit = new WaveKit();
        kit.RemoveFinishLine();
        // Set before the routine starts, because the kind of the coming wave decides whether it
        // counts from 10 or 20.
        EnemyManager.isSideWave = sideWave;
        kit.Manager.worldPositionSideWaveY = -9f;
        kit.Manager.StartRoutine(kit.Manager.StartNewWaveDelayedLoad(0f));

        List<(string Text, double Seconds)> texts = WatchTexts(kit, from + 0.5f);
        // The list begins with the countdown, so "PREPARE" must be gone by the first frame
        // watched.
        Assert.Equal(Enumerable.Range(1, from).Reverse().Select(n => n + " s").Append("1"), texts.Select(t => t.Text));
        Assert.Equal(0, EnemyManager.currentWave);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(35)] // with queens, whose spiders are built too
    public void TheCountdownBuildsTheComingWavesEnemiesAheadSoTheWaveBuildsNone(int coming)
    {
        using var kit = new WaveKit();
        kit.RemoveFinishLine();
        EnemyManager.isSideWave = false;
        EnemyManager.currentWave = coming - 1;
        int[] content = EnemyManager.GetWaveContentAtWave(coming);
        // With the spiders its queens release.
        content[(int)EnemyManager.EnemyIndexes.Spider] += content[(int)EnemyManager.EnemyIndexes.SpiderQueen] * EnemyTemplates.Queen.Releases;
        // The pools stand in the order of enemyPrefabs, which is also the order of the content
        // array, so the two can be compared entry by entry.
        ObjectPool[] pools = EnemyManager.enemyPrefabs.Select(t => kit.World.Pools.Of(t!)).ToArray();
        // Nothing is built yet, so what the pools hold later comes from the countdown.
        Assert.All(pools, p => Assert.Equal(0, p.CreatedCount));
        kit.Manager.StartRoutine(kit.Manager.StartNewWaveDelayedLoad(0f));

        // Half a second before the ten-second countdown ends: the building must be done while the
        // old wave index still stands.
        kit.H.StepSeconds(9.5f);
        Assert.Equal(coming - 1, EnemyManager.currentWave);
        Assert.Equal(content, pools.Select(p => p.FreeCount));
        int[] built = pools.Select(p => p.CreatedCount).ToArray();
        kit.H.StepSeconds(30f); // the wave's groups come out, the enemies walk in
        Assert.Equal(coming, EnemyManager.currentWave);
        // Shows that enemies really were taken from the pools; otherwise unchanged created counts
        // would prove nothing.
        Assert.True(pools.Sum(p => p.CreatedCount - p.FreeCount) >= 10, $"{pools.Sum(p => p.CreatedCount - p.FreeCount)} rented");
        Assert.Equal(built, pools.Select(p => p.CreatedCount));
        Assert.Empty(kit.H.Exceptions);
    }

    [Fact]
    public void TheWaitBeforeANewMatchsFirstWaveBuildsItsEnemiesAheadSoTheWaveBuildsNone()
    {
        using var kit = new WaveKit();
        kit.RemoveFinishLine();
        ObjectPool[] pools = EnemyManager.enemyPrefabs.Select(t => kit.World.Pools.Of(t!)).ToArray();
        Assert.All(pools, p => Assert.Equal(0, p.CreatedCount));

        PlaceModule(kit);
        kit.H.StepSeconds(4.9f);
        Assert.Equal(-1, EnemyManager.currentWave);
        // Built and still free: the stock matches the first wave before any of it is used.
        Assert.Equal(EnemyManager.GetWaveContentAtWave(0), pools.Select(p => p.FreeCount));
        int[] built = pools.Select(p => p.CreatedCount).ToArray();
        kit.H.StepSeconds(20f);
        Assert.Equal(0, EnemyManager.currentWave);
        // The peak also counts enemies that have gone back to their pool by now.
        Assert.True(pools.Sum(p => p.PeakInUse) >= 2, $"{pools.Sum(p => p.PeakInUse)} in play at once");
        Assert.Equal(built, pools.Select(p => p.CreatedCount));
        Assert.Empty(kit.H.Exceptions);
    }

    [Fact]
    public void AContinuedMatchReplaysTheWaveLastSurvivedAfterTenSeconds()
    {
        using var kit = new WaveKit();
        // The argument 8 is the wave number as shown, so index 7 is replayed and the index rests
        // at 6 during the countdown.
        kit.Manager.ContinueSavedMatch(8, 0.35f);
        Assert.Equal(0.35f, EnemyManager.sideWaveChance);
        // The text is there straight after the call, before any frame has run.
        Assert.Equal("10 s", kit.WaveText);

        kit.H.StepSeconds(9.95f);
        Assert.Equal(6, EnemyManager.currentWave);
        kit.H.StepSeconds(0.1f);
        Assert.Equal(7, EnemyManager.currentWave);
        Assert.Equal("8", kit.WaveText);
        // The first group of two has already been taken out of the wave's remaining content.
        Assert.Equal(EnemyManager.GetWaveContentAtWave(7)[0] - 2, kit.Manager.waveContent[0]);

        // The first module bought in a continued match starts nothing.
        PlaceModule(kit);
        kit.H.StepSeconds(5.5f);
        Assert.Equal(7, EnemyManager.currentWave);
    }

    /// <summary>
    /// lastWave is the index before the start: 3 leads to index 4, the fifth wave, and 23 to index
    /// 24, the twenty-fifth. The rows 4 and 22 are neighbours that must count nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 0)]
    [InlineData(4, 0, 0)]
    [InlineData(23, 0, 1)]
    [InlineData(22, 0, 0)]
    public void StartingTheFifthOrTwentyFifthWaveCountsInTheMatch(int lastWave, int fifth, int twentyFifth)
    {
        using var kit = new WaveKit();
        EnemyManager.currentWave = lastWave;
        kit.Manager.StartNextWave();
        Assert.Equal(fifth, WaveKit.Match(Statistics.StatisticKey.fifthWaveReachCount));
        Assert.Equal(twentyFifth, WaveKit.Match(Statistics.StatisticKey.twentyFifthWaveReachCount));
    }

    [Fact]
    public void ContinuingAfterTheFifthWaveCountsItOnceMore()
    {
        using var kit = new WaveKit();
        EnemyManager.currentWave = 3;
        kit.Manager.StartNextWave();
        Assert.Equal(1, WaveKit.Match(Statistics.StatisticKey.fifthWaveReachCount));

        // Wave number 5 is index 4 again, so its start after ten seconds raises the same match
        // count from 1 to 2.
        kit.Manager.ContinueSavedMatch(5, 0f);
        kit.H.StepSeconds(10.1f);
        Assert.Equal(4, EnemyManager.currentWave);
        Assert.Equal(2, WaveKit.Match(Statistics.StatisticKey.fifthWaveReachCount));
    }

    /// <summary>
    /// The limit itself does not count: 4.5 health completes the achievement, exactly 5 does not.
    /// </summary>
    [Theory]
    [InlineData(4.5f, true)]
    [InlineData(5f, false)]
    public void AWaveStartedOnLowHealthCompletesStillKickin(float health, bool completed)
    {
        using var kit = new WaveKit();
        RecordingGamesService service = RecordingGamesService.Install(kit.H);
        GameManager.TowerHealth = health;
        kit.Manager.StartNextWave();
        Assert.Equal(completed, service.Achievements.Contains(GPGSIds.achievement_still_kickin));
    }

    [Fact]
    public void StartingAWaveWritesThePreferenceStore()
    {
        using var kit = new WaveKit();
        // A pending change makes the store dirty first, so a clean store afterwards can only come
        // from a write during the start.
        kit.World.Prefs.SetInt("probe", 1);
        Assert.True(kit.World.Prefs.IsDirty);
        kit.Manager.StartNextWave();
        Assert.False(kit.World.Prefs.IsDirty);
    }

    // Buys a cannon in a free cell of the lowest floor through the module manager's purchase, which announces the
    // placement last.
    private static void PlaceModule(WaveKit kit)
    {
        ModuleManager manager = kit.World.FindBehaviour<ModuleManager>()!;
        // Starts at a fixed cell and moves right past occupied ones, which lets a test place more
        // than one module.
        var cell = new CellPos(3, -14, 0);
        while (ModuleManager.modulesByPosition.ContainsKey(cell)) cell = new CellPos(cell.X + 1, -14, 0);
        Assert.NotNull(manager.PurchaseModule((int)ModuleManager.ModuleTypes.cannon, cell));
    }
}
