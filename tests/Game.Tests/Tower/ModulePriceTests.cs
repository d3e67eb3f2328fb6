/*
 * Checks the price rule of ModuleManager, first as a bare calculation and then through the labels
 * on the build buttons. The calculation tests write moduleCount themselves or pass a kind outside
 * the catalogue, so no module has to be placed. The button tests go the whole way: Select, TapCell
 * or Kill changes the count, and the labels must follow. A price is the kind's base, plus a step
 * for each standing module of that kind, plus 0.25 for each standing module of any kind, rounded
 * up.
 */
using static Stackfort.Game.Tests.Tower.BuildPanelPlay;
using Kind = Stackfort.Game.ModuleManager.ModuleTypes;

namespace Stackfort.Game.Tests.Tower;

/// <summary>The module catalogue: its names and descriptions, and prices that rise with every module standing.</summary>
public sealed class ModulePriceTests
{
    // Standing cannons, flamers, repairers, banks; the kind asked about; its price.
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 15f)]
    [InlineData(0, 0, 0, 0, 1, 25f)]
    [InlineData(0, 0, 0, 0, 2, 10f)]
    [InlineData(0, 0, 0, 0, 3, 25f)]
    [InlineData(1, 0, 0, 0, 0, 26f)] // ceiling(25.25)
    [InlineData(1, 0, 0, 0, 1, 26f)] // ceiling(25.25)
    [InlineData(2, 0, 0, 1, 3, 51f)] // ceiling(50 + 0.75)
    [InlineData(0, 0, 1, 0, 0, 16f)] // ceiling(15.25)
    [InlineData(0, 0, 1, 0, 2, 46f)] // ceiling(45.25)
    [InlineData(0, 0, 4, 0, 0, 16f)] // exactly 16: no rounding up of a whole sum
    [InlineData(3, 2, 1, 2, 1, 67f)] // 25 + 40 + ceiling(2)
    public void APriceIsBasePlusStepsPlusAQuarterPerModuleRoundedUp(int cannons, int flamers, int repairers, int banks, int kind, float expected)
    {
        using GameHarness h = StartGame();
        // Replaces the whole array, indexed by kind, without building anything. Both the price and
        // the total are worked out from it.
        ModuleManager.moduleCount = [cannons, flamers, repairers, banks];

        Assert.Equal(expected, ModuleManager.GetModulePrice(kind));
        Assert.Equal(cannons + flamers + repairers + banks, ModuleManager.GetTotalModuleCount());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(int.MaxValue)]
    public void AKindOutsideTheCatalogueIsNeverAffordable(int kind)
    {
        // Infinity is more than any finite number of coins, so a plain comparison with the price
        // refuses such a kind. No match is started here, as the answer does not depend on one.
        Assert.Equal(float.PositiveInfinity, ModuleManager.GetModulePrice(kind));
    }

    [Fact]
    public void TheCatalogueNamesAndDescribesTheFourKinds()
    {
        // The order matters: names and descriptions are indexed by the numeric value of the kind.
        Assert.Equal(new[] { "Cannon", "Flamer", "Repairer", "Bank" }, ModuleManager.names);
        Assert.Equal("Fires singular bullets at medium to long range", ModuleManager.descriptions[(int)Kind.cannon]);
        Assert.Equal("Deals piercing damage at close range", ModuleManager.descriptions[(int)Kind.flamer]);
        Assert.Equal("Repairs itself and neighboring modules", ModuleManager.descriptions[(int)Kind.repairer]);
        Assert.Equal("Multiplies credits with each enemy killed", ModuleManager.descriptions[(int)Kind.bank]);
    }

    [Fact]
    public void TheButtonsShowTheFreshMatchPricesAndRaiseThemAfterAPurchase()
    {
        using GameHarness h = StartGame();
        Assert.Equal("15", Price(BuyButton(h, Kind.cannon)).Text);
        Assert.Equal("25", Price(BuyButton(h, Kind.flamer)).Text);
        Assert.Equal("10", Price(BuyButton(h, Kind.repairer)).Text);
        Assert.Equal("25", Price(BuyButton(h, Kind.bank)).Text);

        Select(h, Kind.repairer);
        h.TapCell(4, -14);

        // The repairer cost its base of 10. It then adds 0.25 to the other kinds, so 15.25 shows
        // as 16 and 25.25 as 26, while its own price also takes a step of 35 and goes from 10 to
        // 45.25, shown as 46.
        Assert.Equal(790f, GameManager.Coins);
        Assert.Equal("16", Price(BuyButton(h, Kind.cannon)).Text);
        Assert.Equal("46", Price(BuyButton(h, Kind.repairer)).Text);
        Assert.Equal("26", Price(BuyButton(h, Kind.flamer)).Text);
        // The building button imitates the selected repairer with its new price.
        Assert.Equal("46", Price(Building(h)).Text);
    }

    [Fact]
    public void ADeathLowersEveryPriceAgain()
    {
        using GameHarness h = StartGame();
        Select(h, Kind.cannon);
        h.TapCell(3, -14);
        h.TapCell(4, -14);
        // Two cannons stand: 15 + 2 * 10 + 2 * 0.25 = 35.5, rounded up to 36.
        Assert.Equal(36f, ModuleManager.GetModulePrice((int)Kind.cannon));
        Assert.Equal("36", Price(BuyButton(h, Kind.cannon)).Text);

        // No frame is stepped after the kill, so count, prices and button labels must all be
        // updated within the death itself.
        ModuleAt(3, -14)!.GetComponent<Destructible>()!.Kill();

        Assert.Equal(1, ModuleManager.moduleCount[(int)Kind.cannon]);
        Assert.Equal(26f, ModuleManager.GetModulePrice((int)Kind.cannon));
        Assert.Equal(26f, ModuleManager.GetModulePrice((int)Kind.flamer));
        Assert.Equal("26", Price(BuyButton(h, Kind.cannon)).Text);
        Assert.Equal("26", Price(Building(h)).Text);
    }
}
