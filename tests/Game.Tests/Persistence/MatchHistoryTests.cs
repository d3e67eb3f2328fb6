/*
 * Plays short matches and compares MatchHistory's in-memory waves and stored text with what the
 * game showed at each wave end. StartMatch sets up two cannons and PlayWaves runs the game while
 * holding the tower up; ChartTests uses PlayWaves too. Tests that continue a match restart the
 * harness, set SaveManager.shouldLoadSave and then load the game scene, in that order. The rest
 * call EndMatch and RecentWaves on the preferences without playing.
 */
using Stackfort.Game.Tests.Tower;

namespace Stackfort.Game.Tests;

/// <summary>
/// The match's wave-by-wave history: written at every wave end from the match as it stands, kept with the saved
/// match, closed at game over, and the last ten matches' waves reached beside it; and its stored text, read strictly.
/// </summary>
public sealed class MatchHistoryTests
{
    /// <summary>A match with two cannons on the lowest floor whose waves end by themselves; the tower is made to last.</summary>
    private static GameHarness StartMatch()
    {
        GameHarness h = BuildPanelPlay.StartGame();
        BuildPanelPlay.Select(h, ModuleManager.ModuleTypes.cannon);
        h.TapCell(3, -14);
        h.TapCell(5, -14);
        BuildPanelPlay.TapButton(h, ModuleManager.OpenModulesButtonName);
        return h;
    }

    /// <summary>Steps until that many more waves have ended, the tower kept standing.</summary>
    internal static void PlayWaves(GameHarness h, int waves)
    {
        int ended = 0;
        // Counts the waves that end after this call, so a second call on the same match asks for
        // that many more.
        EnemyManager.OnWaveEnd += () => ended++;
        h.StepUntil(() =>
        {
            // Lifts the health when it is below 40 and leaves higher values alone. This runs while
            // stepping, so enemies getting through cannot end the match before the waves are done.
            GameManager.TowerHealth = Math.Max(GameManager.TowerHealth, 40f);
            return ended >= waves;
        }, 200f * waves);
    }

    [Fact]
    public void EveryWaveEndWritesDownTheMatchAsItStandsAndTheSaveKeepsIt()
    {
        using GameHarness h = StartMatch();
        var atSave = new List<WaveSample>();
        // Sampled at the wave end itself, because coins and health can move on in the next frames.
        // currentWave counts from 0 and samples from 1, hence the + 1.
        EnemyManager.OnWaveEnd += () => atSave.Add(new WaveSample(EnemyManager.currentWave + 1, GameManager.Coins, GameManager.TowerHealth,
            ModuleManager.GetTotalModuleCount(), Statistics.statisticsByKey[Statistics.StatisticKey.enemiesKilled].GetMatch(0)));
        PlayWaves(h, 2);

        Assert.Equal(atSave, MatchHistory.Waves);
        Assert.Equal([1, 2], MatchHistory.Waves.Select(w => w.Wave));
        Assert.All(MatchHistory.Waves, w => Assert.Equal(2, w.Modules));
        Assert.True(MatchHistory.Waves[1].EnemiesKilled >= MatchHistory.Waves[0].EnemiesKilled);
        var stored = new List<WaveSample>();
        // The text in the preferences must give back the same samples as the memory does. A parse
        // failure shows its reason as the assertion message.
        Assert.True(WaveSampleText.TryParse(h.World.Prefs.GetString(MatchHistory.HistoryKey, ""), MatchHistory.MaxWaves, stored, out string reason), reason);
        Assert.Equal(atSave, stored);
    }

    [Fact]
    public void AContinuedMatchKeepsItsHistoryAndGoesOnFromIt()
    {
        // Not a using declaration, because h is reassigned to the harness that Restart returns;
        // the finally block then disposes the current one.
        GameHarness h = StartMatch();
        try
        {
            PlayWaves(h, 1);
            WaveSample first = MatchHistory.Waves.Single();
            h.StepSeconds(2f);
            h = h.Restart(GameContent.MenuScene);
            // The menu alone does not read the history back; that happens when the match is
            // continued.
            Assert.Empty(MatchHistory.Waves);

            SaveManager.shouldLoadSave = true;
            h.World.Scenes.LoadNow(GameContent.GameScene);
            // Loading runs on the third frame after the scene is entered, so six frames are past
            // it.
            h.Step(6);
            Assert.Equal([first], MatchHistory.Waves);

            // The wave last survived is played again: its figures are written anew, then the history goes on.
            PlayWaves(h, 2);
            Assert.Equal([1, 2], MatchHistory.Waves.Select(w => w.Wave));
            Assert.Empty(h.Exceptions);
        }
        finally
        {
            h.Dispose();
        }
    }

    [Fact]
    public void ANewMatchStartsWithNoHistory()
    {
        using GameHarness h = StartMatch();
        PlayWaves(h, 1);
        SaveManager.shouldLoadSave = false;
        h.World.Scenes.LoadNow(GameContent.GameScene);
        h.Step(2);
        Assert.Empty(MatchHistory.Waves);
    }

    [Fact]
    public void GameOverClosesTheChartWithTheWaveTheTowerFellInAndJoinsTheLastMatches()
    {
        using GameHarness h = StartMatch();
        PlayWaves(h, 1);
        h.StepSeconds(11f); // the second wave is on
        // Wave index 1 is the second wave. It has not ended, so its sample below can come only
        // from the game over.
        Assert.Equal(1, EnemyManager.currentWave);
        GameManager.TowerHealth = 0f;
        h.Step();

        Assert.Equal([1, 2], MatchHistory.Waves.Select(w => w.Wave));
        Assert.Equal(0f, MatchHistory.Waves[^1].TowerHealth);
        Assert.Equal([2], MatchHistory.RecentWaves(h.World.Prefs, h.World.Log));
    }

    [Fact]
    public void TheLastTenMatchesAreKeptOldestFirst()
    {
        using GameHarness h = GameHarness.Start(GameContent.MenuScene);
        // Thirteen matches against a limit of ten: 1, 2 and 3 drop out and 4 to 13 remain.
        for (int wave = 1; wave <= 13; wave++) MatchHistory.EndMatch(h.World.Prefs, wave, h.World.Log);
        Assert.Equal(Enumerable.Range(4, 10), MatchHistory.RecentWaves(h.World.Prefs, h.World.Log));
    }

    /// <summary>
    /// One bad item rejects the whole list: a gap, a minus sign, a space, or eleven numbers where
    /// ten are kept.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("3,4")]
    [InlineData("2|3")]
    [InlineData("1|3,,4")]
    [InlineData("1|3,-4")]
    [InlineData("1|3,4,5,6,7,8,9,10,11,12,13")]
    [InlineData("1|3, 4")]
    public void AnUnreadableLastMatchesListIsReportedAndStartsAgain(string stored)
    {
        using GameHarness h = GameHarness.Start(GameContent.MenuScene);
        h.World.Prefs.SetString(MatchHistory.RecentKey, stored);
        Assert.Empty(MatchHistory.RecentWaves(h.World.Prefs, h.World.Log));
        Assert.Contains(h.World.Log.History, e => e.Type == LogType.Warning && e.Text.StartsWith("MatchHistory:"));
        // The next match's end replaces the unreadable text instead of failing on it, so the list
        // then holds 7 alone.
        MatchHistory.EndMatch(h.World.Prefs, 7, h.World.Log);
        Assert.Equal([7], MatchHistory.RecentWaves(h.World.Prefs, h.World.Log));
    }

    [Fact]
    public void ADamagedHistoryNeverStopsTheContinuedMatch()
    {
        GameHarness h = StartMatch();
        try
        {
            PlayWaves(h, 1);
            h.StepSeconds(2f);
            h = h.Restart(GameContent.MenuScene);
            // One figure short: a WaveSample has five values and this one has four.
            h.World.Prefs.SetString(MatchHistory.HistoryKey, "1|1,800,100,2");
            SaveManager.shouldLoadSave = true;
            h.World.Scenes.LoadNow(GameContent.GameScene);
            h.Step(6);
            // The damage costs the chart its past but not the player the match, so both cannons
            // must be back.
            Assert.True(ModuleManager.GetTotalModuleCount() == 2, "the match itself is continued");
            Assert.Empty(MatchHistory.Waves);
            Assert.Contains(h.World.Log.History, e => e.Type == LogType.Warning && e.Text.StartsWith("MatchHistory:"));
            Assert.Empty(h.Exceptions);
        }
        finally
        {
            h.Dispose();
        }
    }
}
