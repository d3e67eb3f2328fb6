/*
 * Checks the per-statistic counters, which keep a lifetime total, a best-match record and a
 * current match value in the preference store. Adding to a total also raises the match value, a
 * match value write can report an achievement, leaving a match settles records and submits two of
 * them to leaderboards, and entering one sets the match values back to 0. The statistics live in a
 * static registry that the scene objects fill, so a test has a started harness with match objects
 * before it looks one up. Tests then drive single statistics directly or move through match end,
 * match start and restart, and compare stored values, log lines and recorded service calls.
 */
using static Stackfort.Game.Statistics;

namespace Stackfort.Game.Tests;

public sealed class StatisticsTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the restart test swaps in the harness that Restart returns; Dispose
    /// then acts on that one.
    /// </summary>
    private GameHarness _h;

    /// <summary>
    /// xUnit creates a new instance for every test and every theory row, so each case gets its own
    /// harness and match objects before its body runs.
    /// </summary>
    public StatisticsTests()
    {
        _h = GameHarness.Start();
        MatchObjects.Ensure(_h);
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Looks the key up in the static registry at each call. An object kept in a local goes stale
    /// once its key is registered again, as the registry reset test shows.
    /// </summary>
    private static Statistic S(StatisticKey key) => statisticsByKey[key];

    /// <summary>
    /// Filters the log again at each read and keeps its order, so tests can check both which
    /// records were announced and in what sequence.
    /// </summary>
    private List<string> NewRecordLines => _h.LogLines.Where(l => l.StartsWith(NewRecordLine, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The number is at once the enum value, the list index and the suffix of the stored keys, so
    /// renumbering a statistic would point it at another one's saved values. Display names do not
    /// follow from the enumerator: coinsEarned shows as "Credits Earned". The last two rows have an
    /// empty name and are not listed.
    /// </summary>
    [Theory]
    [InlineData(0, "floorsBought", "Floors Bought", true)]
    [InlineData(1, "wavesSurvived", "Waves Survived", true)]
    [InlineData(2, "coinsEarned", "Credits Earned", true)]
    [InlineData(3, "secondsPlayed", "Seconds Played", true)]
    [InlineData(4, "enemiesKilled", "Enemies Killed", true)]
    [InlineData(5, "gruntsKilled", "Grunts Killed", true)]
    [InlineData(6, "ratsKilled", "Rats Killed", true)]
    [InlineData(7, "koreansKilled", "Nukes Killed", true)]
    [InlineData(8, "chunkiesKilled", "Chunkies Killed", true)]
    [InlineData(9, "queensKilled", "Queens Killed", true)]
    [InlineData(10, "spidersKilled", "Spiders Killed", true)]
    [InlineData(11, "modulesBought", "Modules Bought", true)]
    [InlineData(12, "cannonsBought", "Cannons Bought", true)]
    [InlineData(13, "flamersBought", "Flamers Bought", true)]
    [InlineData(14, "repairersBought", "Repairers Bought", true)]
    [InlineData(15, "banksBought", "Banks Bought", true)]
    [InlineData(16, "upgradesBought", "Upgrades Bought", true)]
    [InlineData(17, "modulesMaxed", "Modules Maxed", true)]
    [InlineData(18, "fifthWaveReachCount", "", false)]
    [InlineData(19, "twentyFifthWaveReachCount", "", false)]
    public void EachStatisticHasItsNumberNameAndStorageKeys(int number, string enumerator, string name, bool listed)
    {
        Assert.Equal(20, statistics.Count);
        Assert.Equal(20, statisticsByKey.Count);
        Statistic s = statistics[number];
        Assert.Equal(enumerator, s.key.ToString());
        Assert.Equal(number, (int)s.key);
        // List and dictionary must hold the same object; with two copies, a handler or new-record
        // flag set through one would be missing on the other.
        Assert.Same(s, statisticsByKey[s.key]);
        Assert.Equal(name, s.name);
        Assert.Equal(listed, s.canBeLogged);
        Assert.True(s.canBeRecord);
        Assert.False(s.isNewRecord);
        // The keys are spelled out as literals because they name data already in the store.
        // Statistic 4, for example, uses s_t_4, s_r_4 and s_m_4.
        Assert.Equal(("s_t_" + number, "s_r_" + number, "s_m_" + number), (s.StorageTotalKey, s.StorageRecordKey, s.StorageMatchKey));
        Assert.Equal(("save_s" + number, "save_rs" + number), (s.SaveMatchKey, s.SaveNewRecordKey));
    }

    [Fact]
    public void OnAFreshInstallEveryNumberReadsZeroAndTheMatchStartClearedTheMatchValues()
    {
        foreach (Statistic s in statistics)
        {
            // A default of 0 cannot tell a missing key from a stored 0, so the reads are repeated
            // below with -1.
            Assert.Equal((0, 0, 0), (s.GetTotal(0), s.GetRecord(0), s.GetMatch(0)));
            // Totals and records were never written, so the caller's default comes back...
            Assert.Equal((-1, -1), (s.GetTotal(-1), s.GetRecord(-1)));
            // ...while the match start stored 0 as every match value.
            Assert.Equal(0, s.GetMatch(-1));
            Assert.True(_h.World.Prefs.HasKey(s.StorageMatchKey));
        }
    }

    [Fact]
    public void ReadsAndWritesGoToThePreferenceStore()
    {
        Statistic s = S(StatisticKey.wavesSurvived);
        s.SetTotal(12);
        s.SetRecord(4);
        s.SetMatch(3);
        Assert.Equal((12, 4, 3), (_h.World.Prefs.GetInt("s_t_1"), _h.World.Prefs.GetInt("s_r_1"), _h.World.Prefs.GetInt("s_m_1")));
        // Writes behind the statistic's back. Reading 40 rather than 12 afterwards shows that
        // GetTotal goes to the store and does not answer from a cached field.
        _h.World.Prefs.SetInt("s_t_1", 40);
        Assert.Equal(40, s.GetTotal(0));
    }

    [Fact]
    public void AddTotalRaisesTheMatchValueOnceBeforeTheTotal()
    {
        Statistic s = S(StatisticKey.wavesSurvived);
        s.SetTotal(10);
        s.SetMatch(2);
        var seen = new List<(int Match, int Total)>();
        // The handler captures both values at the moment of the event. The single entry (7, 10)
        // means 2 + 5 was already stored as the match value while the total was still 10.
        s.OnMatchSet += x => seen.Add((x.GetMatch(0), x.GetTotal(0)));
        s.AddTotal(5, 0);
        Assert.Equal([(7, 10)], seen);
        Assert.Equal((15, 7), (s.GetTotal(0), s.GetMatch(0)));
    }

    [Theory]
    [InlineData(3, 100, 103, 3)] // the caller's default applies to the total only; the match value starts from 0
    [InlineData(3, 0, 3, 3)]
    [InlineData(-2, 10, 8, -2)]
    public void AddTotalOnUnwrittenKeysUsesTheDefaultForTheTotalOnly(int add, int defaultValue, int total, int match)
    {
        Statistic s = S(StatisticKey.modulesMaxed);
        // The match start stored 0 under this key, so it has to be deleted to get an unwritten
        // match value. The first row then gives 100 + 3 = 103 for the total but 0 + 3 = 3 for the
        // match. The negative row shows that the match value is not held at zero.
        _h.World.Prefs.DeleteKey(s.StorageMatchKey);
        s.AddTotal(add, defaultValue);
        Assert.Equal((total, match), (s.GetTotal(0), s.GetMatch(0)));
    }

    [Fact]
    public void AddMatchUsesTheCallersDefaultAndLeavesTheTotal()
    {
        Statistic s = S(StatisticKey.secondsPlayed);
        _h.World.Prefs.DeleteKey(s.StorageMatchKey);
        int raised = 0;
        s.OnMatchSet += _ => raised++;
        // With the key deleted the default counts, giving 40 + 2 = 42. The next call finds 42
        // stored, ignores its own default of 0 and ends at 43.
        s.AddMatch(2, 40);
        s.AddMatch(1, 0);
        Assert.Equal((43, 0, 2), (s.GetMatch(0), s.GetTotal(0), raised));
    }

    [Fact]
    public void AStatisticWithoutRecordsCountsOnlyItsTotal()
    {
        // Constructing a statistic is enough to register it: it takes over the dictionary entry
        // that the scene's registry had made for this key.
        var s = new Statistic(StatisticKey.modulesMaxed, false);
        Assert.Same(s, statisticsByKey[StatisticKey.modulesMaxed]);
        int raised = 0, verified = 0;
        s.OnMatchSet += _ => raised++;
        s.OnVerifyScore += _ => verified++;
        s.SetMatch(9);
        // Zeroed after SetMatch so that the count covers only AddTotal and VerifyScores.
        raised = 0;
        s.AddTotal(4, 0);
        s.VerifyScores();
        // The total grows by 4 while the match value stays at 9 and no match event is raised. The
        // record stays 0 although 9 would beat it, yet OnVerifyScore is still raised once, so
        // listeners cannot take that event as a sign of a record.
        Assert.Equal((4, 9, 0, 0, 1), (s.GetTotal(0), s.GetMatch(0), s.GetRecord(0), raised, verified));
        Assert.Empty(NewRecordLines);
    }

    [Theory]
    [InlineData(5, 5, false, 5)] // equal to the record is no new record
    [InlineData(5, 6, true, 6)]
    [InlineData(5, 2, false, 5)]
    [InlineData(0, 0, false, 0)]
    [InlineData(0, 1, true, 1)]
    public void VerifyScoresSettlesTheRecord(int record, int match, bool newRecord, int recordAfter)
    {
        Statistic s = S(StatisticKey.enemiesKilled);
        s.SetRecord(record);
        s.SetMatch(match);
        // Starts the flag at the opposite of the expected result, so VerifyScores has to both set
        // it and clear it; a flag left over from an earlier match must not survive.
        s.isNewRecord = !newRecord;
        Statistic? verified = null;
        // No row ends with a record of -1, so an event that is never raised fails the check below.
        int recordSeen = -1;
        s.OnVerifyScore += x =>
        {
            verified = x;
            recordSeen = x.GetRecord(0);
        };
        s.VerifyScores();
        Assert.Equal(newRecord, s.isNewRecord);
        Assert.Equal(recordAfter, s.GetRecord(0));
        Assert.Equal(match, s.GetMatch(0));
        Assert.Same(s, verified);
        Assert.Equal(recordAfter, recordSeen); // raised after the record was settled
        Assert.Equal(newRecord ? new[] { "[Game] New record! s_r_4" } : [], NewRecordLines);
    }

    [Fact]
    public void LeavingTheMatchSettlesEveryRecordAndTheNextMatchClearsTheMatchValues()
    {
        S(StatisticKey.floorsBought).SetRecord(3);
        // Five single additions bring the match value to 5, past the record of 3. Waves only equal
        // their record of 8, and banks pass an unwritten record with 2, so exactly two records are
        // expected.
        for (int i = 0; i < 5; i++) S(StatisticKey.floorsBought).AddTotal(1, 0);
        S(StatisticKey.wavesSurvived).SetRecord(8);
        S(StatisticKey.wavesSurvived).AddTotal(8, 0);
        S(StatisticKey.banksBought).AddTotal(2, 0);

        MatchObjects.LeaveGame(_h);

        // The lines come in registry order, 0 before 15, not in the order of the calls above.
        Assert.Equal(["[Game] New record! s_r_0", "[Game] New record! s_r_15"], NewRecordLines);
        Assert.Equal([StatisticKey.floorsBought, StatisticKey.banksBought], statistics.Where(s => s.isNewRecord).Select(s => s.key));
        Assert.Equal((5, 8, 2), (S(StatisticKey.floorsBought).GetRecord(0), S(StatisticKey.wavesSurvived).GetRecord(0), S(StatisticKey.banksBought).GetRecord(0)));
        // The score screen reads the finished match's values from the store.
        Assert.Equal((5, 8, 2), (S(StatisticKey.floorsBought).GetMatch(0), S(StatisticKey.wavesSurvived).GetMatch(0), S(StatisticKey.banksBought).GetMatch(0)));

        // Copies the references, because comparing the live list with itself after the scene
        // change would prove nothing.
        List<Statistic> registry = statistics.ToList();
        MatchObjects.EnterGame(_h);

        Assert.Equal(registry, statistics); // the new scene's registry behaviour builds nothing
        // The default of -1 makes a missing key fail, so the match start has to store a 0 and not
        // merely delete the value.
        Assert.All(statistics, s => Assert.Equal(0, s.GetMatch(-1)));
        Assert.Equal((5, 8, 2), (S(StatisticKey.floorsBought).GetTotal(0), S(StatisticKey.wavesSurvived).GetTotal(0), S(StatisticKey.banksBought).GetTotal(0)));
        Assert.Equal((5, 8, 2), (S(StatisticKey.floorsBought).GetRecord(0), S(StatisticKey.wavesSurvived).GetRecord(0), S(StatisticKey.banksBought).GetRecord(0)));
        Assert.Equal(2, NewRecordLines.Count);
    }

    [Fact]
    public void TotalsAndRecordsSurviveARestartAndTheNewMatchStartsFromZero()
    {
        S(StatisticKey.floorsBought).AddTotal(3, 0);
        S(StatisticKey.upgradesBought).AddTotal(7, 0);
        // Leaving the match is what turns the match values 3 and 7 into records; without this call
        // the record checks after the restart would read 0.
        MatchObjects.LeaveGame(_h);

        _h = _h.Restart();
        MatchObjects.Ensure(_h);

        Assert.Equal((3, 3, 0), (S(StatisticKey.floorsBought).GetTotal(0), S(StatisticKey.floorsBought).GetRecord(0), S(StatisticKey.floorsBought).GetMatch(-1)));
        Assert.Equal((7, 7, 0), (S(StatisticKey.upgradesBought).GetTotal(0), S(StatisticKey.upgradesBought).GetRecord(0), S(StatisticKey.upgradesBought).GetMatch(-1)));
        // The two counters now part ways: the total continues from the saved 3 to 5, while the
        // match value starts over and reaches 2.
        S(StatisticKey.floorsBought).AddTotal(2, 0);
        Assert.Equal((5, 2), (S(StatisticKey.floorsBought).GetTotal(0), S(StatisticKey.floorsBought).GetMatch(0)));
    }

    [Fact]
    public void BuyingFloorsOneAtATimeReportsTheHighestTierReachedAtEveryPurchase()
    {
        RecordingGamesService service = RecordingGamesService.Install(_h);
        MatchObjects.SignIn(_h);
        var expected = new List<string>();
        // Runs one purchase past the top threshold, to show that the last tier is still reported
        // at 101.
        for (int floors = 1; floors <= 101; floors++)
        {
            S(StatisticKey.floorsBought).AddTotal(1, 0);
            // Tested from the highest threshold down, so a count that passes several yields only
            // the top one: 60 floors gives tier iii and not i or ii as well.
            string? tier = floors >= 100 ? GPGSIds.achievement_reach_for_the_skies_v
                : floors >= 75 ? GPGSIds.achievement_reach_for_the_skies_iv
                : floors >= 50 ? GPGSIds.achievement_reach_for_the_skies_iii
                : floors >= 25 ? GPGSIds.achievement_reach_for_the_skies_ii
                : floors >= 10 ? GPGSIds.achievement_reach_for_the_skies_i
                : null;
            if (tier != null) expected.Add(tier);
        }
        Assert.Equal(expected, service.Achievements);
        // Tier i covers purchases 10 to 24, which makes 15 reports. It guards against an expected
        // list that is wrong in the same way as the code.
        Assert.Equal(15, expected.Count(a => a == GPGSIds.achievement_reach_for_the_skies_i));

        // The success lines are counted only after a step, one for each of the 92 reports from
        // purchases 10 to 101.
        _h.Step();
        Assert.Equal(expected.Count, _h.LogLines.Count(l => l == "SUCC"));
        // The inner service holds each achievement once, in the order first reached, so repeated
        // reports of a tier add nothing there.
        Assert.Equal(
            [GPGSIds.achievement_reach_for_the_skies_i, GPGSIds.achievement_reach_for_the_skies_ii, GPGSIds.achievement_reach_for_the_skies_iii,
             GPGSIds.achievement_reach_for_the_skies_iv, GPGSIds.achievement_reach_for_the_skies_v],
            service.Inner.Achievements.Select(a => a.Achievement));
    }

    /// <summary>
    /// Rows sit on both sides of thresholds, such as 999 and 1000 kills. A jump straight to 120
    /// floors reports tier v alone, without the tiers it skipped. The last two rows are statistics
    /// whose match value reports nothing even at 100000.
    /// </summary>
    [Theory]
    [InlineData(StatisticKey.floorsBought, 9, null)]
    [InlineData(StatisticKey.floorsBought, 10, GPGSIds.achievement_reach_for_the_skies_i)]
    [InlineData(StatisticKey.floorsBought, 49, GPGSIds.achievement_reach_for_the_skies_ii)]
    [InlineData(StatisticKey.floorsBought, 74, GPGSIds.achievement_reach_for_the_skies_iii)]
    [InlineData(StatisticKey.floorsBought, 75, GPGSIds.achievement_reach_for_the_skies_iv)]
    [InlineData(StatisticKey.floorsBought, 120, GPGSIds.achievement_reach_for_the_skies_v)] // a restored match value
    [InlineData(StatisticKey.enemiesKilled, 99, null)]
    [InlineData(StatisticKey.enemiesKilled, 100, GPGSIds.achievement_tactical_superiority_i)]
    [InlineData(StatisticKey.enemiesKilled, 999, GPGSIds.achievement_tactical_superiority_i)]
    [InlineData(StatisticKey.enemiesKilled, 1000, GPGSIds.achievement_tactical_superiority_ii)]
    [InlineData(StatisticKey.enemiesKilled, 10000, GPGSIds.achievement_tactical_superiority_iii)]
    [InlineData(StatisticKey.enemiesKilled, 24999, GPGSIds.achievement_tactical_superiority_iii)]
    [InlineData(StatisticKey.enemiesKilled, 25000, GPGSIds.achievement_tactical_superiority_iv)]
    [InlineData(StatisticKey.enemiesKilled, 99999, GPGSIds.achievement_tactical_superiority_iv)]
    [InlineData(StatisticKey.enemiesKilled, 100000, GPGSIds.achievement_tactical_superiority_v)]
    [InlineData(StatisticKey.fifthWaveReachCount, 9, null)]
    [InlineData(StatisticKey.fifthWaveReachCount, 10, GPGSIds.achievement_hooked)]
    [InlineData(StatisticKey.twentyFifthWaveReachCount, 24, null)]
    [InlineData(StatisticKey.twentyFifthWaveReachCount, 25, GPGSIds.achievement_true_player)]
    [InlineData(StatisticKey.wavesSurvived, 100000, null)]
    [InlineData(StatisticKey.gruntsKilled, 100000, null)]
    public void AMatchValueWriteReportsAtMostTheOneHighestTier(StatisticKey key, int value, string? achievement)
    {
        RecordingGamesService service = RecordingGamesService.Install(_h);
        S(key).SetMatch(value);
        Assert.Equal(achievement == null ? [] : new[] { achievement }, service.Achievements);
        // Writing a match value sends no leaderboard score; that happens when the match is left.
        Assert.Empty(service.Scores);
    }

    [Theory]
    [InlineData(StatisticKey.fifthWaveReachCount, 9, GPGSIds.achievement_hooked)]
    [InlineData(StatisticKey.fifthWaveReachCount, 8, null)]
    [InlineData(StatisticKey.twentyFifthWaveReachCount, 24, GPGSIds.achievement_true_player)]
    public void WaveReachAchievementsCountOverTheLifetime(StatisticKey key, int earlierReaches, string? achievement)
    {
        // The earlier reaches are stored before the recording service is installed, so only the
        // latest reach can show up in its list.
        S(key).SetTotal(earlierReaches);
        RecordingGamesService service = RecordingGamesService.Install(_h);
        S(key).SetTotal(earlierReaches + 1); // the wave director counts a reach in the total, then in the match value
        // The match value is just 1 here, so the report for 9 earlier reaches comes from the total
        // of 10. The two are not added together: with 8 earlier reaches they are 9 and 1, and
        // nothing is reported. The total must be written first for this write to see it.
        S(key).AddMatch(1, 0);
        Assert.Equal(1, S(key).GetMatch(-1));
        Assert.Equal(achievement == null ? [] : new[] { achievement }, service.Achievements);
    }

    [Fact]
    public void TheFlushAtAMatchStartReportsNothing()
    {
        S(StatisticKey.floorsBought).SetMatch(60);
        S(StatisticKey.enemiesKilled).SetMatch(2000);
        S(StatisticKey.fifthWaveReachCount).SetMatch(12);
        MatchObjects.LeaveGame(_h);
        // Installed after leaving the match, so that the list holds only what the match start
        // reports. The values set above are all past a threshold, so a flush that checked the old
        // value would be caught.
        RecordingGamesService service = RecordingGamesService.Install(_h);
        MatchObjects.EnterGame(_h);
        Assert.Equal(0, S(StatisticKey.floorsBought).GetMatch(-1));
        Assert.Empty(service.Achievements);

        S(StatisticKey.enemiesKilled).SetMatch(5000);
        // Writing 5000 kills has itself reported a tier, so the list is emptied to leave only what
        // Flush does.
        service.Achievements.Clear();
        S(StatisticKey.enemiesKilled).Flush();
        Assert.Equal(0, S(StatisticKey.enemiesKilled).GetMatch(-1));
        Assert.Empty(service.Achievements);
    }

    [Fact]
    public void AMatchEndSubmitsTheBestMatchEverToBothLeaderboards()
    {
        RecordingGamesService service = RecordingGamesService.Install(_h);
        MatchObjects.SignIn(_h);
        var messages = new List<string>();
        GPGSHandler.OnLog += messages.Add;
        S(StatisticKey.coinsEarned).SetRecord(500);
        // The match value of 300 loses to the record of 500, so 500 is submitted. Kills go the
        // other way: 40 beats 20 and 40 is sent. Submission therefore has to come after the record
        // is settled.
        S(StatisticKey.coinsEarned).AddTotal(300, 0); // below the record: the record goes up
        S(StatisticKey.enemiesKilled).SetRecord(20);
        S(StatisticKey.enemiesKilled).AddTotal(40, 0); // a new record: the new one goes up

        MatchObjects.LeaveGame(_h);
        Assert.Equal([(GPGSIds.leaderboard_credits_earned, 500L), (GPGSIds.leaderboard_enemies_killed, 40L)], service.Scores);
        Assert.Equal(["Submitting score...", "Submitting score..."], messages);

        // Leaving the match only starts the submissions; the completion messages and the service's
        // stored scores are checked after a step.
        _h.Step();
        Assert.Equal(["Submitting score...", "Submitting score...", "Submitted score", "Submitted score"], messages);
        Assert.Equal(
            [(GPGSIds.leaderboard_credits_earned, 500L), (GPGSIds.leaderboard_enemies_killed, 40L)],
            service.Leaderboards.Select(l => (l.Leaderboard, l.Score)));
    }

    [Fact]
    public void ASecondRegistryBehaviourChangesNothing()
    {
        // A copy of the registry before the second behaviour runs, so that replaced, added or
        // reordered entries would show up in the comparison.
        List<Statistic> registry = statistics.ToList();
        var again = new SceneObject("Statistics (2)");
        again.AddComponent<Statistics>();
        _h.World.Spawn(again);
        _h.Step();
        Assert.Equal(registry, statistics);
        Assert.Equal(20, statisticsByKey.Count);

        // Handlers and match subscriptions stay single: one report per write, one record line per statistic.
        RecordingGamesService service = RecordingGamesService.Install(_h);
        // Ten floors is exactly the first threshold, so a handler attached twice would report this
        // tier twice.
        S(StatisticKey.floorsBought).AddTotal(10, 0);
        Assert.Equal([GPGSIds.achievement_reach_for_the_skies_i], service.Achievements);
        MatchObjects.LeaveGame(_h);
        Assert.Equal(["[Game] New record! s_r_0"], NewRecordLines);
        // One score for each of the two leaderboards, sent although neither credits nor kills were
        // raised in this test. A doubled match-end subscription would give four.
        Assert.Equal(2, service.Scores.Count);
    }

    [Fact]
    public void AResetOfTheProcessStateEmptiesTheRegistry()
    {
        // Kept to prove below that the rebuilt registry holds new objects and does not reuse this
        // one.
        Statistic before = S(StatisticKey.floorsBought);
        StaticState.ResetAll();
        // The flag has to be cleared together with the collections: a behaviour that finds the
        // registry already initialised builds nothing, and the lists would stay empty.
        Assert.False(wasInitialized);
        Assert.Empty(statistics);
        Assert.Empty(statisticsByKey);

        var o = new SceneObject("Statistics");
        o.AddComponent<Statistics>();
        // Spawning the object is enough to rebuild the registry; no step is needed before the
        // lookups below.
        _h.World.Spawn(o);
        Assert.NotSame(before, S(StatisticKey.floorsBought));
        Assert.Equal(20, statistics.Count);
    }
}
