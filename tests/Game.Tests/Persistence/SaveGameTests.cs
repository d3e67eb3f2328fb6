/*
 * Checks how a match is stored in the preference store and continued from it. Most tests write a
 * save key by key with WriteOpenSave, enter the game scene through EnterGame with the static
 * shouldLoadSave set, and step frames: loading runs on the third, and module levels and health
 * settle a few frames later. Probe records the loading and start events with their frames. Corrupt
 * damages one thing in such a save, to show that HasValidSave gives a reason and that a fresh
 * match starts. The round trip compares Snapshot records from before and after a restart.
 */
using System.Globalization;
using static Stackfort.Game.SaveManager;
using Kind = Stackfort.Game.ModuleManager.ModuleTypes;

namespace Stackfort.Game.Tests.Persistence;

/// <summary>
/// The saved match: what a wave end writes, the continued match it rebuilds after a restart, when the loading runs,
/// and stored matches that cannot be continued, which are refused whole and leave a fresh match.
/// </summary>
public sealed class SaveGameTests
{
    // ----- fixture ---------------------------------------------------------------------------------------------

    private const int SavedWave = 3;
    /// <summary>
    /// Seven floors fill the rows -14 to -8, so row -7 is the first one above the tower and the
    /// cannon on row -9 is inside it.
    /// </summary>
    private const int SavedHeight = 7;
    private const float SavedChance = 0.35f;
    /// <summary>
    /// The quarter is exact in binary, so the value can be compared without a tolerance, and it
    /// shows whether coins are stored with their fraction.
    /// </summary>
    private const float SavedCoins = 432.25f;
    private const float SavedTowerHealth = 64.5f;
    private const int SavedFloorsLeft = 1;

    /// <summary>
    /// Gives each statistic a different value (1, 4, 7, ...), so that two mixed up indices would be
    /// noticed.
    /// </summary>
    private static int SavedMatch(int i) => 3 * i + 1;

    /// <summary>
    /// True for 0, 3, 6 and so on; the mixture shows that flags are restored one by one.
    /// </summary>
    private static bool SavedNewRecord(int i) => i % 3 == 0;

    /// <summary>
    /// Builds a new list on each call, so a test may change its copy before writing it. Both
    /// modules lie within the seven floors, and the cannon is on row -9, which the tests expect to
    /// be the upgrade zone.
    /// </summary>
    private static ModuleDataListClass FixtureModules() => new()
    {
        ModuleDataList =
        {
            new ModuleData
            {
                type = (int)Kind.cannon,
                position = new CellPos(4, -9),
                Health = 123.5f,
                Upgrades = { new UpgradeData(Destructible.HealthTrackName, 2), new UpgradeData(Cannon.FirerateTrackName, 1) },
            },
            new ModuleData
            {
                type = (int)Kind.bank,
                position = new CellPos(3, -14),
                Health = 55.25f,
                Upgrades = { new UpgradeData(Destructible.HealthTrackName, 0) },
            },
        },
    };

    /// <summary>An open save of this version, as a wave end of a seven-floor match with two modules writes it.</summary>
    private static void WriteOpenSave(GameHarness h, string? modulesJson = null)
    {
        // Writes the keys directly instead of calling Save, so a fault in saving cannot hide one
        // in loading. No checksum is stored, and such a save still counts as valid. Passing
        // modulesJson replaces the fixture's modules; null keeps them.
        PreferenceStore p = h.World.Prefs;
        p.SetInt(WaveKey, SavedWave);
        p.SetInt(TowerHeightKey, SavedHeight);
        p.SetFloat(SideWaveChanceKey, SavedChance);
        p.SetFloat(CoinsKey, SavedCoins);
        p.SetFloat(TowerHealthKey, SavedTowerHealth);
        p.SetInt(IsSideWaveKey, 0);
        p.SetString(ModulesKey, modulesJson ?? JsonRecords.ToJson(FixtureModules()));
        p.SetInt(FloorPlusLeftKey, SavedFloorsLeft);
        for (int i = 0; i < Statistics.Count; i++)
        {
            p.SetInt(StatisticMatchKey(i), SavedMatch(i));
            p.SetInt(StatisticNewRecordKey(i), SavedNewRecord(i) ? 1 : 0);
        }
        // 0 marks the match as still open; 1 makes it an ended one that is refused.
        p.SetInt(IsClearKey, 0);
        p.SetString(VersionKey, h.World.App.Version);
    }

    /// <summary>Counts the loading events and the match starts from the moment the next scene is built.</summary>
    private sealed class Probe
    {
        public readonly List<(string Event, int Frame)> Events = new();

        /// <summary>
        /// Create it before EnterGame: a fresh match raises OnMatchStart while the scene is being
        /// loaded, before any step, and a later subscriber would miss it.
        /// </summary>
        public Probe(GameHarness h)
        {
            World w = h.World;
            OnLoadingProcess += () => Events.Add(("process", w.Time.FrameCount));
            OnLoadingEnds += () => Events.Add(("ends", w.Time.FrameCount));
            GameManager.OnMatchStart += () => Events.Add(("start", w.Time.FrameCount));
        }

        public int Count(string e) => Events.Count(x => x.Event == e);
    }

    /// <summary>Leaves the running scene for "Game", continued or fresh, the way the menu's buttons choose.</summary>
    private static int EnterGame(GameHarness h, bool continueSave)
    {
        // The flag has to be set before the load, since the new scene decides by it whether to
        // start a fresh match at once or wait for the loading. The frame returned is the one of
        // entry, from which later frames are counted.
        shouldLoadSave = continueSave;
        h.World.Scenes.LoadNow(GameContent.GameScene);
        return h.World.Time.FrameCount;
    }

    /// <summary>
    /// Null when the cell holds no module.
    /// </summary>
    private static SceneObject? ModuleAt(CellPos cell) =>
        ModuleManager.modulesByPosition.TryGetValue(cell, out SceneObject? o) ? o : null;

    private static ModuleManager Modules(GameHarness h) => h.World.FindBehaviour<ModuleManager>()!;

    // ----- playing with and without a save ------------------------------------------------------------------

    public enum Stored
    {
        None,
        OpenThisVersion,
        OpenOtherVersion,
        Cleared,
    }

    /// <summary>
    /// Two conditions must meet: the player asks to continue, and the save is open and of this
    /// version. The row with a good save and no request shows that a save alone is not enough.
    /// </summary>
    [Theory]
    [InlineData(Stored.None, false, false)]
    [InlineData(Stored.OpenThisVersion, false, false)]
    [InlineData(Stored.OpenThisVersion, true, true)]
    [InlineData(Stored.OpenOtherVersion, true, false)]
    [InlineData(Stored.Cleared, true, false)]
    public void AMatchContinuesOnlyFromAnOpenSaveOfThisVersionWhenAskedTo(Stored stored, bool continueSave, bool continues)
    {
        using GameHarness h = GameHarness.Start();
        if (stored != Stored.None) WriteOpenSave(h);
        // The version and the clear flag are changed after WriteOpenSave, which sets both and
        // would undo an earlier change.
        if (stored == Stored.OpenOtherVersion) h.World.Prefs.SetString(VersionKey, "0.0.1-old");
        if (stored == Stored.Cleared) SetClear(h.World, true);
        string storedModules = h.World.Prefs.GetString(ModulesKey, "");
        var probe = new Probe(h);

        EnterGame(h, continueSave);
        // A fresh match starts as the scene is enabled; a continued one waits for its loading.
        Assert.Equal(continues ? 0 : 1, probe.Count("start"));
        h.Step(10);

        // The request is used up in either case, so a refused save is not tried again by the next
        // scene.
        Assert.False(shouldLoadSave);
        Assert.Equal(continues ? 1 : 0, probe.Count("process"));
        Assert.Equal(continues ? 1 : 0, probe.Count("ends"));
        // However the match began, its start is announced once: at scene entry when fresh, after
        // the loading when continued.
        Assert.Equal(1, probe.Count("start"));
        Assert.Equal(continues ? SavedCoins : GameManager.StartCoins, GameManager.Coins);
        Assert.Equal(continues ? SavedTowerHealth : GameManager.StartTowerHealth, GameManager.TowerHealth);
        Assert.Equal(continues ? SavedHeight : 1, ModuleManager.TowerHeight);
        Assert.Equal(continues ? 2 : 0, ModuleManager.GetTotalModuleCount());
        Assert.Equal(continues ? "10 s" : "PREPARE", GameCanvas.waveText!.Text);
        // Choosing not to continue leaves the stored match as it was.
        Assert.Equal(storedModules, h.World.Prefs.GetString(ModulesKey, ""));
        Assert.Empty(h.Exceptions);
        // The warning belongs to a refused request. A player who chose a fresh match must not see
        // one, even with a save or none at all in the store.
        bool refused = continueSave && !continues;
        Assert.Equal(refused, h.World.Log.History.Any(e => e.Type == LogType.Warning && e.Text.Contains("cannot be continued")));
    }

    [Fact]
    public void AFreshMatchBesideAnOpenSaveOfAnotherVersionPlaysAsUsual()
    {
        using GameHarness h = GameHarness.Start();
        WriteOpenSave(h);
        h.World.Prefs.SetString(VersionKey, "9.9.9");
        // Another version makes the save count as not open, and the reason quotes that version so
        // the log tells what was found.
        Assert.False(HasOpenSave(h.World));
        Assert.False(HasValidSave(h.World, out string reason));
        Assert.Contains("\"9.9.9\"", reason);

        EnterGame(h, true);
        h.Step(3);
        SceneObject? module = Modules(h).PurchaseModule((int)Kind.cannon, new CellPos(4, -14));
        Assert.NotNull(module);

        // The first module bought starts the first wave five seconds later, as in any fresh match.
        h.StepSeconds(5.1f);
        // Wave indices start at 0 while the HUD starts at 1. The 5.1 seconds go just past the
        // five-second delay.
        Assert.Equal(0, EnemyManager.currentWave);
        Assert.Equal("1", GameCanvas.waveText!.Text);
    }

    // ----- when the loading runs ---------------------------------------------------------------------------

    [Fact]
    public void LoadingWaitsTwoFramesThenRunsOnceInTheThirdInOrder()
    {
        using GameHarness h = GameHarness.Start();
        WriteOpenSave(h);
        var probe = new Probe(h);
        int entered = EnterGame(h, true);
        SaveManager manager = h.World.FindBehaviour<SaveManager>()!;
        // The counter starts at its full value on entry; the steps below run it down.
        Assert.Equal(FramesBeforeLoading, manager.wait);

        h.Step(2);
        Assert.Empty(probe.Events);
        // The flag stays set while waiting, which is how the scene knows that a load is still due.
        Assert.True(shouldLoadSave);

        h.Step();
        int third = entered + 3;
        // All three events fall in one frame, and the match start comes last, so its handlers
        // already find the loaded values.
        Assert.Equal(new[] { ("process", third), ("ends", third), ("start", third) }, probe.Events);
        Assert.False(shouldLoadSave);

        // Asking again changes nothing: a scene loads its match once.
        shouldLoadSave = true;
        h.Step(20);
        Assert.Equal(3, probe.Events.Count);
        // The flag is static and was set by hand, so it is put back before the test ends.
        shouldLoadSave = false;
    }

    /// <summary>
    /// Several handlers listen to the loading and overwrite each other's results. Each value
    /// checked here would be wrong if the handlers ran in another order.
    /// </summary>
    [Fact]
    public void TheLoadingHandlersRunInTheirOrderSoTheSavedValuesWin()
    {
        using GameHarness h = GameHarness.Start();
        WriteOpenSave(h);
        EnterGame(h, true);
        h.Step(3);

        // The grid rebuilt first (its charges were then replaced by the saved coins), the module manager last
        // (the floors it ran down were then replaced by the saved count).
        Assert.Equal(SavedCoins, GameManager.Coins);
        Assert.Equal(SavedFloorsLeft, ModuleManager.FloorPlusLeft);
        Assert.Equal(SavedHeight, GridScript.floorCount);
        // The plus cell sits on the row right above the top floor: -14 + 7 = -7. The highest block
        // is one lower, at -8.
        Assert.Equal(new CellPos(4, -14 + SavedHeight), GridScript.plusCellPosition);
        Assert.Equal((int)GridScript.TileKey.plus, GridScript.tileIDs[GridScript.plusCellPosition]);
        Assert.Equal(-14f + SavedHeight - 1, GameManager.highestBlockY);
        Assert.Equal(new[] { -9 }, ModuleManager.upgradeZoneList.Keys.ToArray());
        // The statistics were flushed by the match start, then got their saved values back.
        for (int i = 0; i < Statistics.Count; i++)
        {
            Assert.Equal(SavedMatch(i), Statistics.statistics[i].GetMatch(0));
            Assert.Equal(SavedNewRecord(i), Statistics.statistics[i].isNewRecord);
        }
        // The HUD shows the saved match, not the rebuild's charges.
        Assert.Equal("432", GameCanvas.coinText!.Text);
        Assert.Equal("64.5", GameCanvas.healthText!.Text);
        // No coin popup shows the rebuild's charges either.
        h.Step(5);
        // Alpha 0 means the popup is invisible. The extra frames give a late popup the time to
        // appear.
        Assert.Equal(0f, h.Find(GameCanvas.NewCoinsTextName).GetComponent<UIText>()!.Color.A);
        // The rebuild is silent.
        Assert.DoesNotContain(h.Sounds, s => s.Clip == "placeFloor");
        // The camera is set to the tower's height: 7 - 16 = -9.
        Assert.Equal(new Vec3(4.5f, SavedHeight - 16f, -10f), h.Camera.Owner.Position);
    }

    [Fact]
    public void AContinuedMatchReplaysTheSavedWaveAfterTenSeconds()
    {
        using GameHarness h = GameHarness.Start();
        WriteOpenSave(h);
        EnterGame(h, true);
        h.Step(3);
        // The stored wave counts from 1, currentWave from 0, and starting a wave adds one. Stored
        // 3 is index 2, so loading sets 1 and the next start reaches 2, the saved wave again.
        Assert.Equal(SavedWave - 2, EnemyManager.currentWave);
        Assert.Equal(SavedChance, EnemyManager.sideWaveChance);

        // Stops just short of ten seconds, then steps just past them, so both an early and a late
        // start would fail.
        h.StepSeconds(9.95f);
        Assert.Equal(SavedWave - 2, EnemyManager.currentWave);
        h.StepSeconds(0.1f);
        Assert.Equal(SavedWave - 1, EnemyManager.currentWave);
        Assert.Equal(SavedWave.ToString(CultureInfo.InvariantCulture), GameCanvas.waveText!.Text);
    }

    [Fact]
    public void AContinuedMatchRebuildsTheCoinMultiplierFromTheSavedBankLevels()
    {
        using GameHarness h = GameHarness.Start();
        ModuleDataListClass modules = FixtureModules();
        // Index 1 is the fixture's bank; a second bank with another level follows, so the sum over
        // banks is tested and not one bank alone.
        modules.ModuleDataList[1].Upgrades.Add(new UpgradeData(Bank.EfficiencyTrackName, 2));
        modules.ModuleDataList.Add(new ModuleData
        {
            type = (int)Kind.bank,
            position = new CellPos(5, -14),
            Health = 100f,
            Upgrades = { new UpgradeData(Bank.EfficiencyTrackName, 1) },
        });
        WriteOpenSave(h, JsonRecords.ToJson(modules));
        // The multiplier is static. Were the levels added to this leftover instead of to 1, the
        // result would be 1.71 and not 1.21.
        Bank.coinMultiplier = 1.5f; // whatever the match before left behind
        EnterGame(h, true);
        // Six frames, because the modules apply their saved levels after the loading on the third.
        h.Step(6);
        // 1 + 0.125 (level 2) + 0.085 (level 1), no coins taken for the levels.
        Assert.Equal(1.21f, Bank.coinMultiplier, 4);
        Assert.Equal(SavedCoins, GameManager.Coins);
    }

    [Fact]
    public void ASmallTowerIsNotLookedAtFromBelowTheGround()
    {
        using GameHarness h = GameHarness.Start();
        WriteOpenSave(h);
        h.World.Prefs.SetInt(TowerHeightKey, 2);
        // The fixture's cannon on row -9 would be above a tower of two floors and get the save
        // refused, so the module list is emptied along with the lower height.
        h.World.Prefs.SetString(ModulesKey, "{\"ModuleDataList\":[]}");
        EnterGame(h, true);
        h.Step(3);

        // By the usual rule the camera would go to 2 - 16 = -14. The lowest height allowed is the
        // one where half the view, OrthographicSize, reaches down to GroundViewY.
        float lowest = h.Camera.OrthographicSize + CameraDragScroll.GroundViewY;
        Assert.Equal(new Vec3(4.5f, lowest, -10f), h.Camera.Owner.Position);
    }

    // ----- the stored format -------------------------------------------------------------------------------

    [Fact]
    public void ASaveStoresEveryValueUnderItsKeyWithItsTypeAndWritesTheStoreToDisk()
    {
        using GameHarness h = GameHarness.Start();
        h.Step(2);
        // The Health track gets its level 2 on the next frames, and that write changes the health.
        // The 87.5 is therefore set after the steps.
        SceneObject bank = Modules(h).PlaceModule(new CellPos(3, -14), (int)Kind.bank, 100f, [new UpgradeData(Destructible.HealthTrackName, 2)])!;
        h.Step(3);
        bank.GetComponent<Destructible>()!.Health = 87.5f;
        EnemyManager.currentWave = 6;
        EnemyManager.sideWaveChance = 0.35f;
        EnemyManager.isSideWave = true;
        GameManager.Coins = 432.25f;
        GameManager.TowerHealth = 64f;
        ModuleManager.FloorPlusLeft = 3;
        for (int i = 0; i < Statistics.Count; i++)
        {
            // Values and flags differ between neighbours, so a key written with the wrong index
            // shows.
            Statistics.statistics[i].SetMatch(5 * i);
            Statistics.statistics[i].isNewRecord = i % 2 == 0;
        }
        // The store is marked as ended first, so the 0 read below proves that saving opens it
        // again.
        SetClear(h.World, true);
        // Leaves the store without pending changes; Save must then write out its own for IsDirty
        // to be false.
        h.World.Prefs.Save();

        h.World.FindBehaviour<SaveManager>()!.Save();

        PreferenceStore p = h.World.Prefs;
        Assert.False(p.IsDirty);
        // The current index 6 is stored as wave 7, counted from 1.
        Assert.Equal(7, p.GetInt(WaveKey, -1));
        Assert.Equal(1, p.GetInt(TowerHeightKey, -1));
        Assert.Equal(0.35f, p.GetFloat(SideWaveChanceKey, -1f));
        Assert.Equal(432.25f, p.GetFloat(CoinsKey, -1f));
        Assert.Equal(64f, p.GetFloat(TowerHealthKey, -1f));
        Assert.Equal(1, p.GetInt(IsSideWaveKey, -1));
        Assert.Equal(3, p.GetInt(FloorPlusLeftKey, -1));
        Assert.Equal(0, p.GetInt(IsClearKey, -1));
        Assert.Equal(h.World.App.Version, p.GetString(VersionKey, "none"));
        // The floats are stored as floats, not as whole numbers.
        Assert.Equal(-1, p.GetInt(SideWaveChanceKey, -1));
        Assert.Equal(-1, p.GetInt(CoinsKey, -1));
        // Compared as exact text, since saves already on disk depend on these member names and
        // track names. A track at level 0 is written too. Changing a spelling here makes stored
        // matches unreadable.
        Assert.Equal(
            "{\"ModuleDataList\":[{\"type\":3,\"position\":{\"X\":3,\"Y\":-14,\"Z\":0},\"Health\":87.5,"
            + "\"Upgrades\":[{\"Name\":\"Health\",\"Level\":2},{\"Name\":\"Bank Efficency\",\"Level\":0}]}]}",
            p.GetString(ModulesKey, ""));
        for (int i = 0; i < Statistics.Count; i++)
        {
            // The keys are spelled out instead of taken from StatisticMatchKey, so that a changed
            // helper cannot go unnoticed.
            Assert.Equal(5 * i, p.GetInt("save_s" + i, -1));
            Assert.Equal(i % 2 == 0 ? 1 : 0, p.GetInt("save_rs" + i, -1));
        }

        // The record in memory is the one just built; its own floors-left counter is only filled by reading.
        Assert.Equal(7, save.currentWave);
        Assert.Equal(0, save.FloorPlusLeft);
        Assert.Equal(Statistics.Count, save.Statistics.Count);
        Assert.Single(save.Modules!.ModuleDataList);

        // On disk, once the write off the main thread is done: a store opened on the same file reads it back.
        Assert.True(p.Flush());
        var reread = new PreferenceStore(p.FilePath, new Log());
        Assert.Equal(7, reread.GetInt(WaveKey, -1));
        Assert.Equal(p.GetString(ModulesKey, ""), reread.GetString(ModulesKey, ""));
        Assert.True(HasValidSave(h.World, out string reason), reason);
    }

    // ----- the round trip through a restart ------------------------------------------------------------------

    private sealed record ModuleState(int Kind, float Health, float Zone, string Levels);

    /// <summary>
    /// Compared member by member in the round trip, because record equality looks at arrays and
    /// dictionaries by reference. ModuleState holds plain values and a string, so two of those can
    /// be compared whole.
    /// </summary>
    private sealed record MatchState(
        int Wave,
        float Chance,
        int Height,
        int FloorsLeft,
        float Coins,
        float TowerHealth,
        int[] Zones,
        Dictionary<CellPos, ModuleState> Modules,
        int[] Matches);

    /// <summary>
    /// Reads the static game state as it is at the moment of the call. Zones are sorted, so the
    /// order in which floors were built does not matter, and the levels are joined into one text
    /// such as "Health=2,Range=0".
    /// </summary>
    private static MatchState Snapshot()
    {
        var modules = new Dictionary<CellPos, ModuleState>();
        foreach ((CellPos cell, SceneObject o) in ModuleManager.modulesByPosition)
        {
            BaseModule b = o.GetComponent<BaseModule>()!;
            string levels = string.Join(",", b.availableUpgrades.Select(u => u.name + "=" + u.Level));
            modules[cell] = new ModuleState(b.moduleType, o.GetComponent<Destructible>()!.Health, b.zoneUpgrade, levels);
        }
        return new MatchState(
            EnemyManager.currentWave,
            EnemyManager.sideWaveChance,
            ModuleManager.TowerHeight,
            ModuleManager.FloorPlusLeft,
            GameManager.Coins,
            GameManager.TowerHealth,
            ModuleManager.upgradeZoneList.Keys.Order().ToArray(),
            modules,
            Statistics.statistics.Select(s => s.GetMatch(0)).ToArray());
    }

    private static void Buy(GameHarness h, Kind kind, int x, int y)
    {
        // Goes through selecting and tapping, as a player would, so the price is charged and the
        // placing rules apply. The final check stops the test here if the purchase was refused.
        ModuleManager.SelectModule((int)kind);
        h.StepSeconds(0.3f);
        h.TapCell(x, y);
        Assert.NotNull(ModuleAt(new CellPos(x, y)));
    }

    [Fact]
    public void AMatchSavedAtAWaveEndComesBackWholeAfterARestart()
    {
        GameHarness h = GameHarness.Start(dev: true);
        try
        {
            // Whatever the wave did, the match at its end gets odd healths, levels and tower health; the save
            // (subscribed on the first frame) runs right after this, the snapshot after the save.
            EnemyManager.Save += MakeStateOdd;
            h.Step(2);
            MatchState? atSave = null;
            bool storeOnDisk = false;
            // Subscribed after those steps, so it runs behind the save and sees exactly what was
            // stored.
            EnemyManager.Save += () =>
            {
                atSave = Snapshot();
                storeOnDisk = !h.World.Prefs.IsDirty;
            };

            // The tower grows first, since row -9 is the sixth floor and cannot hold a module
            // before it is built.
            Tower.BuildPanelPlay.GrowTower(h, SavedHeight);
            Buy(h, Kind.cannon, 4, -9);
            Buy(h, Kind.bank, 3, -14);
            Buy(h, Kind.repairer, 5, -13);
            Buy(h, Kind.flamer, 4, -12);
            h.StepUntil(() => atSave != null, 120f);
            Assert.True(storeOnDisk);
            MatchState saved = atSave!;
            Assert.Equal(0, saved.Wave);
            Assert.Equal(new[] { -9 }, saved.Zones);
            Assert.Equal(4, saved.Modules.Count);
            Assert.Equal(SavedHeight, saved.Height);

            // The window is closed during the countdown; the game starts again (a fresh "Game" first, as the
            // menu would have it) and the player continues.
            h.StepSeconds(3f);
            // h now refers to the restarted game, and the finally block disposes that one.
            h = h.Restart();
            Assert.True(HasValidSave(h.World, out string reason), reason);
            EnterGame(h, true);
            h.Step(3);
            Assert.Equal("10 s", GameCanvas.waveText!.Text);
            // The saved health is written once the module has re-applied its saved levels.
            h.Step(3);

            // The wave is left out of the comparisons below: a loaded match stands one before the
            // saved index until the wave starts again.
            MatchState loaded = Snapshot();
            Assert.Equal(saved.Height, loaded.Height);
            Assert.Equal(saved.FloorsLeft, loaded.FloorsLeft);
            Assert.Equal(saved.Coins, loaded.Coins);
            Assert.Equal(saved.TowerHealth, loaded.TowerHealth);
            Assert.Equal(saved.Chance, loaded.Chance);
            Assert.Equal(saved.Zones, loaded.Zones);
            Assert.Equal(saved.Matches, loaded.Matches);
            // Sorted by cell, because the rebuild may add modules to the dictionary in another
            // order than the purchases did.
            Assert.Equal(saved.Modules.Keys.OrderBy(c => (c.Y, c.X)), loaded.Modules.Keys.OrderBy(c => (c.Y, c.X)));
            foreach ((CellPos cell, ModuleState state) in saved.Modules) Assert.Equal(state, loaded.Modules[cell]);
            // The zone factor is not part of the module records. It has to come from the rebuilt
            // tower, where row -9 is a zone.
            Assert.Equal(1.25f, loaded.Modules[new CellPos(4, -9)].Zone);
            // Three columns on each of the seven rows must be solid floor again, 21 cells,
            // including those without a module.
            for (int row = -14; row < -14 + SavedHeight; row++)
                for (int x = 3; x <= 5; x++)
                    Assert.Equal((int)GridScript.TileKey.baseBlock, GridScript.tileIDs[new CellPos(x, row)]);
            Assert.Equal(new Vec3(4.5f, SavedHeight - 16f, -10f), h.Camera.Owner.Position);
            Assert.Empty(h.Exceptions);

            // The wave survived before saving is played again, with the same number.
            h.StepSeconds(10.05f);
            Assert.Equal(saved.Wave, EnemyManager.currentWave);
            Assert.Equal("1", GameCanvas.waveText!.Text);
            Assert.True(EnemyManager.enemyParent!.ChildCount > 0);
        }
        finally
        {
            h.Dispose();
        }
    }

    /// <summary>
    /// Gives the modules levels and healths that no default would produce, so a value lost in
    /// saving cannot match by chance.
    /// </summary>
    private static void MakeStateOdd()
    {
        int n = 0;
        foreach (SceneObject o in ModuleManager.modulesByPosition.Values)
        {
            BaseModule b = o.GetComponent<BaseModule>()!;
            // The levels wrap around past the highest. With a top level of 3, the first module
            // gets 1, 2, 3, 0 and the second 2, 3, 0, 1.
            for (int j = 0; j < b.availableUpgrades.Count; j++) b.availableUpgrades[j].Level = (n + j + 1) % (MaxUpgradeLevel + 1);
            // Set after the levels, because writing the Health track changes the health. The
            // results 37.375, 48.5, 59.625 and 70.75 are exact in binary and survive the trip
            // through text unchanged.
            o.GetComponent<Destructible>()!.Health = 37.375f + 11.125f * n;
            n++;
        }
        GameManager.TowerHealth = 63.5f;
    }

    // ----- saves that cannot be continued ------------------------------------------------------------------

    private const string ValidModule = "{\"type\":0,\"position\":{\"X\":4,\"Y\":-14,\"Z\":0},\"Health\":80,\"Upgrades\":[{\"Name\":\"Health\",\"Level\":1}]}";

    private static string List(params string[] modules) => "{\"ModuleDataList\":[" + string.Join(",", modules) + "]}";

    /// <summary>
    /// The arguments are raw JSON, not values, so a case can put a text, null or a number out of
    /// range where another type belongs. The defaults give a valid cannon record on the lowest
    /// floor.
    /// </summary>
    private static string Module(string type = "0", string x = "4", string y = "-14", string health = "80", string upgrades = "[{\"Name\":\"Health\",\"Level\":1}]")
        => "{\"type\":" + type + ",\"position\":{\"X\":" + x + ",\"Y\":" + y + ",\"Z\":0},\"Health\":" + health + ",\"Upgrades\":" + upgrades + "}";

    /// <summary>
    /// Damages one thing in the save that WriteOpenSave made and leaves the rest valid, so the
    /// refusal can be traced to it. Keys are written out by name here, as the expected reasons
    /// quote them.
    /// </summary>
    private static void Corrupt(PreferenceStore p, string corruption)
    {
        switch (corruption)
        {
            // The first 30 characters end inside the name of the Y member, so the text is no
            // complete JSON.
            case "json cut short": p.SetString(ModulesKey, ValidModule[..30]); break;
            case "json of another shape": p.SetString(ModulesKey, "[1,2,3]"); break;
            case "json null": p.SetString(ModulesKey, "null"); break;
            case "json empty": p.SetString(ModulesKey, ""); break;
            case "no list": p.SetString(ModulesKey, "{\"ModuleDataList\":null}"); break;
            case "empty record": p.SetString(ModulesKey, List("null")); break;
            case "kind 4": p.SetString(ModulesKey, List(Module(type: "4"))); break;
            case "kind -1": p.SetString(ModulesKey, List(Module(type: "-1"))); break;
            case "kind as text": p.SetString(ModulesKey, List(Module(type: "\"cannon\""))); break;
            case "beside the tower": p.SetString(ModulesKey, List(Module(x: "6"))); break;
            // -14 + 7 = -7, one row above the top floor, which is the nearest row that must be
            // refused.
            case "above the top floor": p.SetString(ModulesKey, List(Module(y: (-14 + SavedHeight).ToString(CultureInfo.InvariantCulture)))); break;
            case "below the ground": p.SetString(ModulesKey, List(Module(y: "-15"))); break;
            // Two valid records, different in kind, on one cell: each would pass alone.
            case "shared cell": p.SetString(ModulesKey, List(ValidModule, Module(type: "3"))); break;
            case "health NaN": p.SetString(ModulesKey, List(Module(health: "\"NaN\""))); break;
            case "health 0": p.SetString(ModulesKey, List(Module(health: "0"))); break;
            case "no upgrade list": p.SetString(ModulesKey, List(Module(upgrades: "null"))); break;
            case "nameless upgrade": p.SetString(ModulesKey, List(Module(upgrades: "[{\"Name\":\"\",\"Level\":1}]"))); break;
            case "level 4": p.SetString(ModulesKey, List(Module(upgrades: "[{\"Name\":\"Health\",\"Level\":4}]"))); break;
            case "level -1": p.SetString(ModulesKey, List(Module(upgrades: "[{\"Name\":\"Health\",\"Level\":-1}]"))); break;
            case "no coins": p.DeleteKey(CoinsKey); break;
            case "no module list": p.DeleteKey(ModulesKey); break;
            case "no statistic": p.DeleteKey("save_s7"); break;
            case "no record flag": p.DeleteKey("save_rs19"); break;
            // The digits would parse, but the stored type is text, and the type has to fit as
            // well.
            case "wave as text": p.SetString(WaveKey, "3"); break;
            case "coins as whole number": p.SetInt(CoinsKey, 432); break;
            case "wave 0": p.SetInt(WaveKey, 0); break;
            case "height 0": p.SetInt(TowerHeightKey, 0); break;
            // Has to be refused before the rebuild, which would otherwise try to add that many
            // floors.
            case "height absurd": p.SetInt(TowerHeightKey, int.MaxValue); break;
            case "chance negative": p.SetFloat(SideWaveChanceKey, -0.5f); break;
            case "coins negative": p.SetFloat(CoinsKey, -1f); break;
            case "coins infinite": p.SetFloat(CoinsKey, float.PositiveInfinity); break;
            case "tower health 0": p.SetFloat(TowerHealthKey, 0f); break;
            case "tower health above full": p.SetFloat(TowerHealthKey, 150f); break;
            case "floors left negative": p.SetInt(FloorPlusLeftKey, -2); break;
            case "statistic negative": p.SetInt("save_s3", -8); break;
            case "other version": p.SetString(VersionKey, "0.0.1-old"); break;
            case "no version": p.DeleteKey(VersionKey); break;
            case "ended": p.SetInt(IsClearKey, 1); break;
            // The changed names of this group must be errors. A reader that skipped unknown
            // members would leave the real one at its default and continue a different match.
            // Several differ from the right letter in one bit, such as t and d or y and Y, as a
            // damaged file might.
            case "misspelt ModuleDataList": p.SetString(ModulesKey, List(ValidModule).Replace("ModuleDataList", "ModuleDataLisd")); break;
            case "misspelt type": p.SetString(ModulesKey, List(ValidModule.Replace("\"type\"", "\"tYpe\""))); break;
            case "misspelt Health": p.SetString(ModulesKey, List(ValidModule.Replace("\"Health\":80", "\"Health\u0001\":80"))); break;
            case "misspelt Upgrades": p.SetString(ModulesKey, List(ValidModule.Replace("Upgrades", "Upgradec"))); break;
            case "misspelt Level": p.SetString(ModulesKey, List(ValidModule.Replace("Level", "Lev%l"))); break;
            case "member added": p.SetString(ModulesKey, List(ValidModule.Replace("\"Health\":80", "\"Health\":80,\"Armour\":3"))); break;
            case "member repeated": p.SetString(ModulesKey, List(ValidModule.Replace("\"type\":0", "\"type\":0,\"type\":3"))); break;
            // The two entries ask for levels 1 and 3, and nothing tells which one holds.
            case "upgrade twice": p.SetString(ModulesKey, List(Module(upgrades: "[{\"Name\":\"Health\",\"Level\":1},{\"Name\":\"Health\",\"Level\":3}]"))); break;
            case "health absurd": p.SetString(ModulesKey, List(Module(health: "10000000"))); break;
            // Finite and positive, so only an upper limit can refuse it.
            case "coins absurd": p.SetFloat(CoinsKey, 1e12f); break;
            case "value changed after the checksum":
                // The checksum is taken over the good values. The changed coins are still within
                // their range, so no other check would notice them.
                SaveChecksum.Store(p, Statistics.Count);
                p.SetFloat(CoinsKey, SavedCoins + 0.25f);
                break;
            case "ended flag undone after the checksum":
                // The checksum is taken while the match is marked as ended. Setting the flag back
                // to 0 would reopen a finished match if the flag were not covered.
                p.SetInt(IsClearKey, 1);
                SaveChecksum.Store(p, Statistics.Count);
                p.SetInt(IsClearKey, 0);
                break;
            // A misspelt case name fails the test instead of leaving the save undamaged.
            default: throw new ArgumentException(corruption);
        }
    }

    /// <summary>
    /// The second argument is a part of the reason. It must appear both in what HasValidSave
    /// returns and in the logged warning, so the player's log names the real cause.
    /// </summary>
    [Theory]
    [InlineData("json cut short", "cannot be read")]
    [InlineData("json of another shape", "cannot be read")]
    [InlineData("json null", "holds no list")]
    [InlineData("json empty", "it is empty")]
    [InlineData("no list", "there is no module list")]
    [InlineData("empty record", "module record 0 is empty")]
    [InlineData("kind 4", "unknown kind 4")]
    [InlineData("kind -1", "unknown kind -1")]
    [InlineData("kind as text", "cannot be read")]
    [InlineData("beside the tower", "(6, -14, 0), which is no floor cell")]
    [InlineData("above the top floor", "(4, -7, 0), which is no floor cell")]
    [InlineData("below the ground", "(4, -15, 0), which is no floor cell")]
    [InlineData("shared cell", "share the cell (4, -14, 0)")]
    [InlineData("health NaN", "the health NaN")]
    [InlineData("health 0", "the health 0")]
    [InlineData("no upgrade list", "no upgrade list")]
    [InlineData("nameless upgrade", "has no name")]
    [InlineData("level 4", "the level 4")]
    [InlineData("level -1", "the level -1")]
    [InlineData("no coins", "\"save_p3\" is missing")]
    [InlineData("no module list", "\"save_p6\" is missing")]
    [InlineData("no statistic", "\"save_s7\" is missing")]
    [InlineData("no record flag", "\"save_rs19\" is missing")]
    [InlineData("wave as text", "\"save_p0\" is not a whole number")]
    [InlineData("coins as whole number", "\"save_p3\" is not a number")]
    [InlineData("wave 0", "the wave (0)")]
    [InlineData("height 0", "the tower height (0)")]
    [InlineData("height absurd", "the tower height (2147483647)")]
    [InlineData("chance negative", "side-wave chance (-0.5)")]
    [InlineData("coins negative", "credits (-1)")]
    [InlineData("coins infinite", "credits (Infinity)")]
    [InlineData("tower health 0", "tower health (0)")]
    [InlineData("tower health above full", "tower health (150)")]
    [InlineData("floors left negative", "floors left to buy (-2)")]
    [InlineData("statistic negative", "statistic 3 (-8)")]
    [InlineData("other version", "version \"0.0.1-old\"")]
    [InlineData("no version", "there is no saved match")]
    [InlineData("ended", "has ended")]
    [InlineData("misspelt ModuleDataList", "cannot be read")]
    [InlineData("misspelt type", "cannot be read")]
    [InlineData("misspelt Health", "cannot be read")]
    [InlineData("misspelt Upgrades", "cannot be read")]
    [InlineData("misspelt Level", "cannot be read")]
    [InlineData("member added", "cannot be read")]
    [InlineData("member repeated", "cannot be read")]
    [InlineData("upgrade twice", "\"Health\" of module record 0 is there twice")]
    [InlineData("health absurd", "the health 10000000")]
    [InlineData("coins absurd", "credits (1E+12)")]
    [InlineData("value changed after the checksum", "checksum does not match")]
    [InlineData("ended flag undone after the checksum", "checksum does not match")]
    public void ASaveThatCannotBeReadWholeIsRefusedAndAFreshMatchStarts(string corruption, string because)
    {
        using GameHarness h = GameHarness.Start();
        WriteOpenSave(h);
        // Shows that the save was good before the damage; without this a faulty fixture would make
        // every case pass the refusal.
        Assert.True(HasValidSave(h.World, out string fine), fine);
        Corrupt(h.World.Prefs, corruption);

        Assert.False(HasValidSave(h.World, out string reason));
        Assert.Contains(because, reason);

        var probe = new Probe(h);
        EnterGame(h, true);
        h.Step(10);

        Assert.False(shouldLoadSave);
        // Neither loading event may fire. Handlers that ran on a bad save could leave a
        // half-loaded match behind.
        Assert.Equal(0, probe.Count("process"));
        Assert.Equal(0, probe.Count("ends"));
        Assert.Equal(1, probe.Count("start"));
        Assert.Equal(GameManager.StartCoins, GameManager.Coins);
        Assert.Equal(GameManager.StartTowerHealth, GameManager.TowerHealth);
        // These values are the ones of a new match: one floor, no modules and wave index -1, which
        // means that no wave has begun.
        Assert.Equal(1, ModuleManager.TowerHeight);
        Assert.Equal(ModuleManager.StartFloorPlusLeft, ModuleManager.FloorPlusLeft);
        Assert.Empty(ModuleManager.modulesByPosition);
        Assert.Equal(-1, EnemyManager.currentWave);
        Assert.Equal("PREPARE", GameCanvas.waveText!.Text);
        Assert.Empty(h.Exceptions);
        Assert.Contains(h.World.Log.History, e => e.Type == LogType.Warning && e.Text.Contains("cannot be continued") && e.Text.Contains(because));
    }

    [Fact]
    public void TheFixtureIsAnOpenSaveThatCanBeContinued()
    {
        using GameHarness h = GameHarness.Start();
        // Checked before anything is written, so the store starts without a save and the later
        // success comes from WriteOpenSave.
        Assert.False(HasOpenSave(h.World));
        Assert.False(HasValidSave(h.World, out string none));
        Assert.Equal("there is no saved match", none);

        WriteOpenSave(h);

        Assert.True(HasOpenSave(h.World));
        Assert.True(HasValidSave(h.World, out string reason));
        // A valid save leaves the reason empty, so callers can show the text just when the result
        // is false.
        Assert.Equal("", reason);

        // With the checksum a wave end writes, too.
        SaveChecksum.Store(h.World.Prefs, Statistics.Count);
        Assert.True(HasValidSave(h.World, out string withChecksum), withChecksum);
    }
}
