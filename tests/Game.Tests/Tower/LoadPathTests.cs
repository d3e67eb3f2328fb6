/*
 * Checks how a saved module returns to the tower: PlaceModule is called directly with a cell, a
 * kind, a health and optional upgrade levels, without the selection and tap that a purchase goes
 * through. Each test opens its own match with StartGame and disposes it at the end. Those that
 * check health step a few frames before reading it. Results come partly from the returned module
 * and partly from static state in ModuleManager, GameManager and Statistics, so the expected
 * totals hold only if StartGame begins with an empty register and 800 coins.
 */
using static Stackfort.Game.Statistics;
using static Stackfort.Game.Tests.Tower.BuildPanelPlay;
using Kind = Stackfort.Game.ModuleManager.ModuleTypes;
using UpgradeData = Stackfort.Game.SaveManager.UpgradeData;

namespace Stackfort.Game.Tests.Tower;

/// <summary>Putting back the modules of a saved match: no charge, no statistics, no purchase event, and their health as saved.</summary>
public sealed class LoadPathTests
{
    private static ModuleManager Manager(GameHarness h) => h.World.FindBehaviour<ModuleManager>()!;

    /// <summary>
    /// One saved entry under the health track's name. Level 0 still yields an entry, unlike the
    /// null list that other tests pass.
    /// </summary>
    private static List<UpgradeData> HealthLevel(int level) => [new UpgradeData(Destructible.HealthTrackName, level)];

    [Fact]
    public void ALoadedModuleCostsNothingCountsNothingAndStartsNoWave()
    {
        using GameHarness h = StartGame();
        int placed = 0, countChanges = 0;
        // Both handlers go in before the placement, since the two events must differ: a load
        // changes the module count once but never announces a placed module.
        ModuleManager.OnModulePlaced += _ => placed++;
        ModuleManager.OnModuleCountChange += () => countChanges++;

        SceneObject? module = Manager(h).PlaceModule(new CellPos(3, -14), (int)Kind.flamer, 100f, null);
        h.Step(2);

        Assert.NotNull(module);
        Assert.Same(module, ModuleAt(3, -14));
        Assert.Same(h.Find("ModuleParent"), module!.Parent);
        Assert.Equal(3.5f, module.Position.X, 4);
        Assert.Equal((int)Kind.flamer, module.GetComponent<BaseModule>()!.moduleType);
        // Row -14 is the lowest floor and counts as height 1, not 0.
        Assert.Equal(1, module.GetComponent<BaseModule>()!.heightFromFirstFloor);
        Assert.Equal(800f, GameManager.Coins);
        Assert.Equal(0, statisticsByKey[StatisticKey.modulesBought].GetTotal(0));
        Assert.Equal(0, statisticsByKey[StatisticKey.flamersBought].GetTotal(0));
        Assert.Equal(0, placed);
        Assert.Equal(1, countChanges);
        Assert.Equal(0, Played(h, "ModulePlace"));
        Assert.Same(module, ModuleManager.highestModuleObject);
        // It counts for the prices like a bought one.
        Assert.Equal(1, ModuleManager.moduleCount[(int)Kind.flamer]);
        // One flamer stands, so the next costs 25 + 20 + 0.25 = 45.25, rounded up to 46.
        Assert.Equal(46f, ModuleManager.GetModulePrice((int)Kind.flamer));
    }

    // Saved health level and health, on a plain or an upgrade-zone floor: what the module reads once loaded.
    [Theory]
    [InlineData(2, 160f, false, 160f)]
    [InlineData(2, 120f, false, 160f)]
    [InlineData(0, 80f, false, 100f)]
    [InlineData(3, 190f, false, 190f)]
    [InlineData(2, 200f, true, 200f)]
    [InlineData(1, 150f, true, 162.5f)]
    public void TheSavedHealthComesBackExactlyAfterTheSavedLevels(int level, float savedHealth, bool zone, float expectedMax)
    {
        using GameHarness h = StartGame(dev: zone);
        // Row -14 has a floor in a fresh match. The zone cases need row -9, which is there only
        // after the tower has grown to six floors (-14 up to -9).
        int row = -14;
        if (zone)
        {
            GrowTower(h, 6);
            row = -9;
        }

        SceneObject module = Manager(h).PlaceModule(new CellPos(4, row), (int)Kind.cannon, savedHealth, HealthLevel(level))!;
        Destructible health = module.GetComponent<Destructible>()!;
        h.Step(3);

        BaseModule b = module.GetComponent<BaseModule>()!;
        Assert.Equal(level, b.FindUpgrade(Destructible.HealthTrackName)!.Level);
        // The maximum is 100 plus 30 per level, times 1.25 in the zone: level 1 there gives 130 *
        // 1.25 = 162.5. The saved 150 lies above the plain maximum of 130, so it survives only if
        // level and zone both count before the health is limited.
        Assert.Equal(expectedMax, health.MaxHealth);
        Assert.Equal(savedHealth, health.Health);
        // Restoring a value is not a hit: no clank, no squash.
        Assert.Equal(0, Played(h, "moduleHit"));
        Assert.Equal(Vec3.One, module.Find(BaseModule.VisualPath)!.LocalScale);

        // The health is written once: later frames leave it alone.
        h.Step(10);
        Assert.Equal(savedHealth, health.Health);
    }

    [Fact]
    public void ALoadedModuleStillReactsToRealHitsAfterwards()
    {
        using GameHarness h = StartGame();
        // Level 2 gives a maximum of 160, so the module starts damaged at 120 and the later hit
        // has to bring it to exactly 110. The three frames let the restore finish first, so the
        // one clank counted below belongs to the hit.
        SceneObject module = Manager(h).PlaceModule(new CellPos(4, -14), (int)Kind.cannon, 120f, HealthLevel(2))!;
        h.Step(3);

        module.GetComponent<Destructible>()!.Health -= 10f;
        h.Step();

        Assert.Equal(110f, module.GetComponent<Destructible>()!.Health);
        Assert.Equal(1, Played(h, "moduleHit"));
    }

    /// <summary>
    /// The kinds run from 0 to 3, so these two values lie just outside either end. The call returns
    /// null, leaves the register and counts empty, and logs a warning with the number.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void ASavedModuleOfUnknownKindIsSkipped(int kind)
    {
        using GameHarness h = StartGame();

        Assert.Null(Manager(h).PlaceModule(new CellPos(4, -14), kind, 100f, null));

        Assert.Empty(ModuleManager.modulesByPosition);
        Assert.Equal(0, ModuleManager.GetTotalModuleCount());
        Assert.Contains(h.World.Log.History, e => e.Type == LogType.Warning && e.Text.Contains($"unknown kind {kind}"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void AnUnusableSavedHealthLeavesTheModuleWhole(float savedHealth)
    {
        using GameHarness h = StartGame();

        SceneObject module = Manager(h).PlaceModule(new CellPos(4, -14), (int)Kind.bank, savedHealth, null)!;
        h.Step(3);

        // A saved zero or negative health must not count as a death on loading: the module still
        // stands after three frames, with the full 100 of a level 0 bank.
        Assert.True(SceneObject.Exists(module));
        Assert.Equal(100f, module.GetComponent<Destructible>()!.Health);
        Assert.Contains(h.World.Log.History, e => e.Type == LogType.Warning && e.Text.Contains("no usable health"));
    }

    [Fact]
    public void ALoadedModuleOnAZoneRowGetsTheBonus()
    {
        using GameHarness h = StartGame(dev: true);
        GrowTower(h, 6);

        SceneObject module = Manager(h).PlaceModule(new CellPos(5, -9), (int)Kind.repairer, 125f, null)!;

        // Read without a step in between, so the bonus has to be set by the time PlaceModule
        // returns.
        Assert.Equal(1.25f, module.GetComponent<BaseModule>()!.zoneUpgrade);
    }
}
