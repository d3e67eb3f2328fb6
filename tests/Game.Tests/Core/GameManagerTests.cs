/*
 * Writes GameManager's static match state directly and checks what follows from it: change events,
 * statistics, HUD texts and game over. The state and the statistics are static, so every test
 * begins with StartGame, which starts a new harness and runs two frames. Where a test's own writes
 * or the time played could move a count, it is read first and the difference compared. The key
 * tests repeat the same press with dev mode on and off, each time in a new harness.
 */
using static Stackfort.Game.Statistics;

namespace Stackfort.Game.Tests.Core;

/// <summary>The match state: credits, tower health, the credits-earned and seconds-played counts, the dev keys.</summary>
public sealed class GameManagerTests
{
    private static Statistic Stat(StatisticKey key) => statisticsByKey[key];

    private static GameHarness StartGame(bool dev = false)
    {
        GameHarness h = GameHarness.Start(dev: dev);
        h.Step(2);
        return h;
    }

    [Fact]
    public void AFreshMatchStartsAt800CoinsAnd100HealthWithoutAnnouncingThem()
    {
        using GameHarness h = StartGame();

        Assert.Equal(800f, GameManager.Coins);
        Assert.Equal(100f, GameManager.TowerHealth);
        Assert.False(GameManager.executingGameOver);
        Assert.Equal(-14f, GameManager.highestBlockY);
        Assert.Same(h.Find("Misc"), GameManager.Misc);
        Assert.NotNull(GameManager.cameraShake);
        // A coin event from 0 to 800 would have counted as credits earned.
        Assert.Equal(0, Stat(StatisticKey.coinsEarned).GetTotal(0));
        Assert.True(h.World.App.KeepScreenAwake);
        Assert.Equal(60, h.World.App.TargetFrameRate);
    }

    [Fact]
    public void ANewMatchPutsTheStateBackWithoutEvents()
    {
        using GameHarness h = StartGame();
        GameManager.Coins = 55;
        GameManager.TowerHealth = 40;
        // Going from 800 down to 55 is a loss and earns nothing. Had the reset back to 800 gone
        // through the coin event, this count would grow by 745.
        int earned = Stat(StatisticKey.coinsEarned).GetTotal(0);

        h.World.Scenes.Load(GameContent.GameScene);
        h.Step(2);

        Assert.Equal(800f, GameManager.Coins);
        Assert.Equal(100f, GameManager.TowerHealth);
        Assert.Equal(earned, Stat(StatisticKey.coinsEarned).GetTotal(0));
        Assert.Equal("800", GameCanvas.coinText!.Text);
        Assert.Equal("100", GameCanvas.healthText!.Text);
    }

    [Theory]
    [InlineData(20f, -30f, 0f, true, true)]
    [InlineData(20f, 5f, 5f, true, false)]
    [InlineData(20f, 20f, 20f, false, false)]
    [InlineData(0f, 0f, 0f, false, true)]
    public void TowerHealthNeverGoesBelowZeroAndAtZeroAsksForGameOver(float start, float write, float stored, bool raised, bool gameOver)
    {
        using GameHarness h = StartGame();
        GameManager.TowerHealth = start;
        var events = new List<(float, float)>();
        // The listener is added after the starting value is written, so the drop from 100 to that
        // value is not among the recorded events.
        GameManager.OnTowerHealthChange += (b, a) => events.Add((b, a));

        GameManager.TowerHealth = write;

        Assert.Equal(stored, GameManager.TowerHealth);
        // The event carries the clamped value: writing -30 over 20 reports (20, 0). Writing an
        // equal value reports nothing, unlike coins. In the row that starts at 0, the setup write
        // has already begun the game over.
        Assert.Equal(raised ? new[] { (start, stored) } : Array.Empty<(float, float)>(), events.ToArray());
        Assert.Equal(gameOver, GameManager.executingGameOver);
        Assert.Equal(gameOver, InputManager.isInputDisabled);
    }

    [Fact]
    public void GameOverStartsOnceHoweverOftenHealthHitsZero()
    {
        using GameHarness h = StartGame();
        GameManager.TowerHealth = 0;
        // Put input back on by hand: a second request must not switch it off again.
        InputManager.isInputDisabled = false;

        // The repeat request comes by both routes, a health write that is clamped to zero and a
        // direct call.
        GameManager.TowerHealth = -5;
        GameManager.InitiateGameOver();

        Assert.True(GameManager.executingGameOver);
        Assert.False(InputManager.isInputDisabled);
    }

    [Fact]
    public void WritingTheSameCoinsRaisesTheEventButEarnsNothing()
    {
        using GameHarness h = StartGame();
        var events = new List<(float, float)>();
        GameManager.OnCoinsChange += (b, a) => events.Add((b, a));

        // This looks like a no-op but runs the setter, which raises its event even for an equal
        // value; the gain of 0 adds nothing to the credits earned.
        GameManager.Coins = GameManager.Coins;

        Assert.Equal(new[] { (800f, 800f) }, events.ToArray());
        Assert.Equal(0, Stat(StatisticKey.coinsEarned).GetTotal(0));
    }

    [Theory]
    [InlineData(100f, 102.5f, 2)]
    [InlineData(100f, 103.5f, 4)]
    [InlineData(100f, 100.4f, 0)]
    [InlineData(100f, 150f, 50)]
    [InlineData(100f, 40f, 0)]
    public void CreditGainsCountRoundedHalfToEvenAndLossesNotAtAll(float before, float after, int earned)
    {
        using GameHarness h = StartGame();
        GameManager.Coins = before;
        // Both counts are read after the setup write, so only the second write can make the
        // difference. A gain of 2.5 counts as 2 and one of 3.5 as 4, because halves go to the even
        // number; 0.4 counts as 0, and so does the loss of 60.
        int total = Stat(StatisticKey.coinsEarned).GetTotal(0);
        int match = Stat(StatisticKey.coinsEarned).GetMatch(0);

        GameManager.Coins = after;

        Assert.Equal(total + earned, Stat(StatisticKey.coinsEarned).GetTotal(0));
        Assert.Equal(match + earned, Stat(StatisticKey.coinsEarned).GetMatch(0));
    }

    [Fact]
    public void SecondsPlayedCountsGameTimeIntoTheMatchAndTheLifetimeTotal()
    {
        using GameHarness h = StartGame();
        int before = Stat(StatisticKey.secondsPlayed).GetMatch(0);
        int totalBefore = Stat(StatisticKey.secondsPlayed).GetTotal(0);

        // Stopping halfway through a second keeps the count clear of both edges, so the few frames
        // run before cannot turn 3 into 4.
        h.StepSeconds(3.5f);
        Assert.Equal(before + 3, Stat(StatisticKey.secondsPlayed).GetMatch(0));

        // At a time scale of 0 the harness still steps through five seconds, but no game time
        // passes, so neither count may move.
        h.World.Time.TimeScale = 0;
        h.StepSeconds(5f);
        Assert.Equal(before + 3, Stat(StatisticKey.secondsPlayed).GetMatch(0));
        Assert.Equal(totalBefore + 3, Stat(StatisticKey.secondsPlayed).GetTotal(0));
    }

    [Fact]
    public void LeavingTheSceneEmptiesTheCoinAndHealthListsAndStopsTheMatch()
    {
        using GameHarness h = StartGame();
        int coinCalls = 0, healthCalls = 0, stops = 0;
        GameManager.OnCoinsChange += (_, _) => coinCalls++;
        GameManager.OnTowerHealthChange += (_, _) => healthCalls++;
        GameManager.OnMatchStop += () => stops++;

        // Loading the same scene again still leaves the old one, which must raise OnMatchStop once
        // and drop the static listener lists. Otherwise handlers from the old match would hear the
        // two writes made in the new one.
        h.World.Scenes.Load(GameContent.GameScene);
        h.Step(2);
        GameManager.Coins = 5;
        GameManager.TowerHealth = 5;

        Assert.Equal(0, coinCalls);
        Assert.Equal(0, healthCalls);
        Assert.Equal(1, stops);
    }

    // Outside --dev, Space is the player's pause key: the match stands still instead.
    [Theory]
    [InlineData(Key.Space, 10800f, 1f, 2, 0f)]
    [InlineData(Key.O, 800f, 1.25f, 2, 1f)]
    [InlineData(Key.I, 800f, 0.75f, 2, 1f)]
    [InlineData(Key.U, 800f, 1f, 12, 1f)]
    public void DevelopmentKeysWorkOnlyInDevMode(Key key, float coins, float timeScale, int floorPlusLeft, float playerTimeScale)
    {
        foreach (bool dev in new[] { true, false })
        {
            using GameHarness h = StartGame(dev);
            h.Input.KeyDown(key);
            h.Step();
            h.Input.KeyUp(key);
            h.Step(3);

            Assert.Equal(dev ? coins : 800f, GameManager.Coins);
            Assert.Equal(dev ? timeScale : playerTimeScale, h.World.Time.TimeScale);
            Assert.Equal(dev ? floorPlusLeft : 2, ModuleManager.FloorPlusLeft);
            // True in a single case, Space without dev mode; in dev mode the same key pays coins
            // and must not pause.
            Assert.Equal(!dev && playerTimeScale == 0f, Pause.isPaused);
        }
    }

    [Fact]
    public void TheUpgradeKeyMaxesEveryModuleStandingOnlyInDevMode()
    {
        foreach (bool dev in new[] { true, false })
        {
            using GameHarness h = StartGame(dev);
            SceneObject cannon = h.World.Instantiate("Prefabs/Modules/Cannon");
            // The cannon is made straight from its prefab and entered under its cell by hand,
            // which skips selecting and buying it.
            ModuleManager.modulesByPosition[new CellPos(3, -14)] = cannon;
            h.Step(2);
            h.Input.KeyDown(Key.P);
            h.Step();
            h.Input.KeyUp(Key.P);
            h.Step();
            BaseModule module = cannon.GetComponent<BaseModule>()!;
            // Assert.All passes on an empty list, so without this check a module with no upgrades
            // would prove nothing.
            Assert.NotEmpty(module.availableUpgrades);
            Assert.All(module.availableUpgrades, u => Assert.Equal(dev ? u.maxLevel : 0, u.Level));
        }
    }

    [Fact]
    public void TheSideWaveKeyForcesSideWavesOnlyInDevMode()
    {
        foreach (bool dev in new[] { true, false })
        {
            using GameHarness h = StartGame(dev);
            // The usual chance is read and not written out here, so the half without dev mode
            // still holds if that value is changed.
            float before = EnemyManager.sideWaveChance;
            h.Input.KeyDown(Key.Y);
            h.Step();
            h.Input.KeyUp(Key.Y);
            h.Step();
            Assert.Equal(dev ? 1f : before, EnemyManager.sideWaveChance);
        }
    }

    [Fact]
    public void TheStatisticsKeyLogsEveryNameAndMatchValue()
    {
        using GameHarness h = StartGame(dev: true);
        // This tap buys one floor, which gives the first statistic a match value of 1 to tell
        // apart from the zeros.
        h.TapCell(4, -13);
        h.Input.KeyDown(Key.T);
        h.Step();
        h.Input.KeyUp(Key.T);
        h.Step();

        List<string> lines = h.LogLines.ToList();
        // Names and values alternate, one per line, so the value of the name at index at is on
        // line at + 1 and the next name on at + 2.
        int at = lines.IndexOf("Floors Bought");
        Assert.True(at >= 0);
        Assert.Equal("1", lines[at + 1]);
        Assert.Equal("Waves Survived", lines[at + 2]);
        Assert.Equal("0", lines[at + 3]);
        // Two lines per statistic reach exactly to the end of the log, so "Floors Bought" is the
        // first one listed and nothing is logged after the last value.
        Assert.Equal(2 * statistics.Count, lines.Count - at);
    }
}
