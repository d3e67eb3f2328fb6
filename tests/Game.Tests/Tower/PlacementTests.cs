/*
 * Plays purchases through the same input as a player: Select picks a kind, TapCell taps a floor
 * cell, and the outcome is read from the module in the register, the coins, statistics, sounds and
 * log. The register is ModuleManager's static state: modulesByPosition, moduleCount and
 * highestModuleObject, which must stay in step when a module is placed or dies. Deaths are caused
 * with Kill, which updates the register at once, while the dead object itself goes only at the end
 * of the frame. Tests that depend on that removal therefore step a frame first. A fresh match has
 * 800 coins and one floor at row -14, columns 3 to 5.
 */
using static Stackfort.Game.Statistics;
using static Stackfort.Game.Tests.Tower.BuildPanelPlay;
using Kind = Stackfort.Game.ModuleManager.ModuleTypes;

namespace Stackfort.Game.Tests.Tower;

/// <summary>Buying and placing modules on floor cells, the register of standing modules, and deaths.</summary>
public sealed class PlacementTests
{
    [Fact]
    public void ATapOnAFloorCellBuysAndPlacesTheSelectedKind()
    {
        using GameHarness h = StartGame();
        Select(h, Kind.cannon);

        h.TapCell(5, -14);

        SceneObject module = ModuleAt(5, -14)!;
        Assert.NotNull(module);
        BaseModule b = module.GetComponent<BaseModule>()!;
        Assert.Equal((int)Kind.cannon, b.moduleType);
        Assert.Equal(new CellPos(5, -14), b.cellPosition);
        Assert.Equal(1, b.heightFromFirstFloor);
        Assert.Equal(1f, b.zoneUpgrade);
        Assert.Same(h.Find("ModuleParent"), module.Parent);
        // The module stands in the middle of its cell: cell 5 spans 5 to 6, and row -14 spans -14
        // to -13.
        Assert.Equal(5.5f, module.Position.X, 4);
        Assert.Equal(-13.5f, module.Position.Y, 4);
        // Depth is only held to a narrow band, where X and Y are checked to four decimals.
        Assert.InRange(module.LocalPosition.Z, -0.04f, 0.04f);
        Assert.True(module.ActiveInHierarchy);

        Assert.Equal(785f, GameManager.Coins);
        Assert.Equal(1, ModuleManager.moduleCount[(int)Kind.cannon]);
        Assert.Same(module, ModuleManager.highestModuleObject);
        Assert.Equal(1, statisticsByKey[StatisticKey.modulesBought].GetTotal(0));
        Assert.Equal(1, statisticsByKey[StatisticKey.cannonsBought].GetTotal(0));
        Assert.Equal(0, statisticsByKey[StatisticKey.flamersBought].GetTotal(0));
        // Single also fails on a second sound, so one purchase plays the clip exactly once, at the
        // module's place.
        PlayedSound place = Assert.Single(h.Sounds, s => s.Clip == "ModulePlace");
        Assert.Equal(5.5f, place.Position.X, 4);
    }

    [Theory]
    [InlineData(Kind.cannon, "cannonsBought")]
    [InlineData(Kind.flamer, "flamersBought")]
    [InlineData(Kind.repairer, "repairersBought")]
    [InlineData(Kind.bank, "banksBought")]
    public void EachKindIsBuiltFromItsOwnTemplateAndCounted(Kind kind, string statistic)
    {
        using GameHarness h = StartGame();
        Select(h, kind);

        h.TapCell(4, -14);

        SceneObject module = ModuleAt(4, -14)!;
        Assert.Equal(ModuleManager.names[(int)kind], module.Name);
        // The statistic comes in as text, and Enum.Parse throws if no key has that name, so
        // renaming a key breaks this test at run time and not when compiling.
        Assert.Equal(1, statisticsByKey[Enum.Parse<StatisticKey>(statistic)].GetTotal(0));
        Assert.Equal(1, ModuleManager.GetTotalModuleCount());
    }

    [Fact]
    public void SeveralModulesGoDownOneAfterAnotherWhileTheKindStaysSelected()
    {
        using GameHarness h = StartGame();
        Select(h, Kind.cannon);

        h.TapCell(3, -14);
        h.TapCell(4, -14);
        h.TapCell(5, -14);

        Assert.Equal(3, ModuleManager.moduleCount[(int)Kind.cannon]);
        // Each price is taken with the earlier cannons standing: 15, then 25.25 rounded up to 26,
        // then 35.5 rounded up to 36. That leaves 723.
        Assert.Equal(800f - 15f - 26f - 36f, GameManager.Coins);
        Assert.Equal((int)Kind.cannon, ModuleManager.selectedModuleIndex);
        Assert.Equal(3, Played(h, "ModulePlace"));
    }

    [Fact]
    public void APurchaseCountsThenPaysThenAnnounces()
    {
        using GameHarness h = StartGame();
        Select(h, Kind.bank);
        // All handlers write to one list, so the comparison below checks the order and also that
        // nothing fires twice. A listener to the count still sees 800 coins. A listener to the
        // placement sees the price paid and the module's cell already filled in.
        var order = new List<string>();
        ModuleManager.OnModuleCountChange += () => order.Add("count");
        GameManager.OnCoinsChange += (before, after) => order.Add($"coins {before}->{after}");
        ModuleManager.OnModulePlaced += o => order.Add($"placed {o.Name} at {o.GetComponent<BaseModule>()!.cellPosition}");

        h.TapCell(3, -14);

        Assert.Equal(new[] { "count", "coins 800->775", "placed Bank at (3, -14, 0)" }, order);
    }

    [Fact]
    public void AnOccupiedCellTakesNoSecondModule()
    {
        using GameHarness h = StartGame();
        Select(h, Kind.cannon);
        h.TapCell(4, -14);
        SceneObject first = ModuleAt(4, -14)!;
        // The log length is kept to show that the refusal is silent: no new line, no decline
        // sound, no charge.
        int lines = h.World.Log.History.Count;

        h.TapCell(4, -14);

        Assert.Same(first, ModuleAt(4, -14));
        Assert.Equal(785f, GameManager.Coins);
        Assert.Equal(1, ModuleManager.GetTotalModuleCount());
        Assert.Equal(1, Played(h, "ModulePlace"));
        Assert.Equal(0, Played(h, "uiDecline"));
        Assert.Equal(1, statisticsByKey[StatisticKey.modulesBought].GetTotal(0));
        Assert.Equal(lines, h.World.Log.History.Count);
    }

    [Theory]
    [InlineData(2, -14)] // beside the floor
    [InlineData(6, -14)]
    [InlineData(4, -12)] // empty sky above the plus
    [InlineData(4, -15)] // the ground below the lowest floor
    public void ACellWithoutAFloorTileIsIgnoredSilently(int x, int y)
    {
        using GameHarness h = StartGame();
        // With a kind selected and 800 coins at hand, the missing floor is the only reason left
        // for the refusal, which must not be reported as a lack of coins.
        Select(h, Kind.cannon);

        h.TapCell(x, y);

        Assert.Empty(ModuleManager.modulesByPosition);
        Assert.Equal(800f, GameManager.Coins);
        Assert.False(h.Logged(ModuleManager.NotEnoughMoniesLine));
        Assert.Equal(0, Played(h, "uiDecline"));
    }

    [Fact]
    public void TheTapThatBuysAFloorPlacesNoModuleAndTheNextTapOnItDoes()
    {
        using GameHarness h = StartGame();
        Select(h, Kind.cannon);

        // Cell (4, -13) holds the plus just above the only floor. This tap pays 10 for the floor
        // and must not also be taken as a tap on the new tile, or one touch would buy two things.
        // The second tap then pays 15 for the cannon and leaves the height at 2.
        h.TapCell(4, -13);

        Assert.Equal(2, ModuleManager.TowerHeight);
        Assert.Equal("BaseBlockMiddle", GridScript.tilemap1!.GetTile(new CellPos(4, -13))!.Name);
        Assert.Empty(ModuleManager.modulesByPosition);
        Assert.Equal(790f, GameManager.Coins);

        h.TapCell(4, -13);

        Assert.NotNull(ModuleAt(4, -13));
        Assert.Equal(775f, GameManager.Coins);
        Assert.Equal(2, ModuleManager.TowerHeight);
    }

    [Fact]
    public void TooFewCoinsRefuseWithALineAndTheDeclineSound()
    {
        using GameHarness h = StartGame();
        Select(h, Kind.flamer);
        // Half a coin below the flamer's price of 25, so a comparison that rounds the coins would
        // let it through.
        GameManager.Coins = 24.5f;

        h.TapCell(4, -14);

        Assert.Empty(ModuleManager.modulesByPosition);
        Assert.Equal(24.5f, GameManager.Coins);
        Assert.True(h.Logged("[Game] Not enough monies for the module!"));
        Assert.Equal(1, Played(h, "uiDecline"));
        Assert.Equal(0, statisticsByKey[StatisticKey.modulesBought].GetTotal(0));

        // Exactly the price is enough.
        GameManager.Coins = 25f;
        h.TapCell(4, -14);
        Assert.NotNull(ModuleAt(4, -14));
        Assert.Equal(0f, GameManager.Coins);
    }

    [Fact]
    public void NothingIsBoughtWithoutASelectedKind()
    {
        using GameHarness h = StartGame();

        h.TapCell(4, -14);

        Assert.Empty(ModuleManager.modulesByPosition);
        Assert.Equal(800f, GameManager.Coins);
    }

    [Fact]
    public void OnlyTheUpgradeZoneRowGivesItsBonus()
    {
        using GameHarness h = StartGame(dev: true);
        // Six floors reach from row -14 up to -9, the first row needed here with a zone.
        GrowTower(h, 6);
        Assert.True(ModuleManager.upgradeZoneList.ContainsKey(-9));
        Select(h, Kind.cannon);

        h.TapCell(3, -9);
        // The row directly below the zone, to show that the bonus does not spill over to its
        // neighbour.
        h.TapCell(3, -10);
        // Health is read after a frame has run. The zone then gives 100 * 1.25 = 125, against 100
        // on the plain row.
        h.Step();

        BaseModule zoned = ModuleAt(3, -9)!.GetComponent<BaseModule>()!;
        BaseModule plain = ModuleAt(3, -10)!.GetComponent<BaseModule>()!;
        Assert.Equal(1.25f, zoned.zoneUpgrade);
        Assert.Equal(6, zoned.heightFromFirstFloor);
        Assert.Equal(1f, plain.zoneUpgrade);
        Assert.Equal(125f, zoned.GetComponent<Destructible>()!.MaxHealth);
        Assert.Equal(100f, plain.GetComponent<Destructible>()!.MaxHealth);
    }

    [Fact]
    public void TheHighestModuleChangesOnlyForAStrictlyHigherOne()
    {
        using GameHarness h = StartGame(dev: true);
        GrowTower(h, 2);
        Select(h, Kind.repairer);

        h.TapCell(3, -14);
        SceneObject first = ModuleAt(3, -14)!;
        // A second module on the same row is a tie, and the first one keeps its place. The same is
        // tried again on row -13 with column 3 after column 4.
        h.TapCell(5, -14);
        Assert.Same(first, ModuleManager.highestModuleObject);

        h.TapCell(4, -13);
        SceneObject top = ModuleAt(4, -13)!;
        Assert.Same(top, ModuleManager.highestModuleObject);
        h.TapCell(3, -13);
        Assert.Same(top, ModuleManager.highestModuleObject);
    }

    [Fact]
    public void WhenTheHighestDiesTheLastMetOnTheHighestRemainingRowTakesOver()
    {
        using GameHarness h = StartGame(dev: true);
        GrowTower(h, 2);
        Select(h, Kind.cannon);
        h.TapCell(3, -14);
        h.TapCell(5, -14);
        // Column 4 goes down last on row -14, after 3 and 5, so the expected successor is the last
        // one placed there and neither the first nor the rightmost.
        h.TapCell(4, -14);
        h.TapCell(4, -13);
        SceneObject top = ModuleAt(4, -13)!;
        SceneObject lastMetOnRow = ModuleAt(4, -14)!;

        top.GetComponent<Destructible>()!.Kill();

        // Checked without a step: the successor must be chosen during the death, not on the next
        // frame.
        Assert.Same(lastMetOnRow, ModuleManager.highestModuleObject);
    }

    [Fact]
    public void TheLastModuleDyingLeavesTheHighestAsNoneOnceItIsGone()
    {
        using GameHarness h = StartGame();
        Select(h, Kind.cannon);
        h.TapCell(4, -14);
        SceneObject only = ModuleAt(4, -14)!;

        only.GetComponent<Destructible>()!.Kill();
        // The frame has to end before the dead module is removed. Exists is asked instead of
        // comparing with null, since only the absence of a living module matters here.
        h.Step();

        Assert.False(SceneObject.Exists(ModuleManager.highestModuleObject));
        // A new module becomes the highest at once.
        h.TapCell(3, -14);
        Assert.Same(ModuleAt(3, -14), ModuleManager.highestModuleObject);
    }

    [Fact]
    public void ADeathFreesItsCellAtOnceAndIsAnnounced()
    {
        using GameHarness h = StartGame();
        Select(h, Kind.cannon);
        h.TapCell(4, -14);
        SceneObject dead = ModuleAt(4, -14)!;
        int countChanges = 0;
        ModuleManager.OnModuleCountChange += () => countChanges++;

        dead.GetComponent<Destructible>()!.Kill();

        Assert.Null(ModuleAt(4, -14));
        Assert.Equal(0, ModuleManager.moduleCount[(int)Kind.cannon]);
        Assert.Equal(1, countChanges);
        // With no cannon left, the price is back at its base of 15, although the dead object has
        // not been removed yet.
        Assert.Equal(15f, ModuleManager.GetModulePrice((int)Kind.cannon));

        // Once the dead module has been removed at the end of the frame, the same cell takes a new one.
        h.Step();
        h.TapCell(4, -14);

        SceneObject replacement = ModuleAt(4, -14)!;
        Assert.NotSame(dead, replacement);
        // The replacement costs 15 again because no cannon was standing, and the death itself paid
        // nothing back: 770 remain.
        Assert.Equal(800f - 15f - 15f, GameManager.Coins);
    }

    [Fact]
    public void DeathsOfOtherThingsLeaveTheRegisterAlone()
    {
        using GameHarness h = StartGame();
        Select(h, Kind.cannon);
        h.TapCell(4, -14);
        int countChanges = 0;
        ModuleManager.OnModuleCountChange += () => countChanges++;
        var enemy = new SceneObject("Enemy");
        // Has a Destructible but no BaseModule, so its death reaches the same component type
        // without concerning the register.
        enemy.AddComponent<Destructible>().startHealth = 10f;
        h.World.Spawn(enemy);
        // A module that this register never placed, standing on the same cell.
        SceneObject stray = h.World.Instantiate(ModuleTemplates.CannonPath, null, new Vec3(4.5f, -13.5f, 0f));
        // The stray claims the very cell of the registered cannon. Its death must be told apart by
        // the object and not by the cell alone, or the living cannon would lose its entry and its
        // count.
        stray.GetComponent<BaseModule>()!.cellPosition = new CellPos(4, -14);

        enemy.GetComponent<Destructible>()!.Kill();
        stray.GetComponent<Destructible>()!.Kill();

        Assert.Equal(0, countChanges);
        Assert.NotNull(ModuleAt(4, -14));
        Assert.Equal(1, ModuleManager.moduleCount[(int)Kind.cannon]);
    }
}
