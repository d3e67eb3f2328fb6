/*
 * Checks the "Health" upgrade of building modules: how level and zone factor set the maximum, what
 * a level change does to current health, and what the next level costs and says. PlaceAndStart or
 * a step after Place brings the module to the point where its track exists, since the track is
 * made in the first frame. Setting Level then works at once, with no further step.
 */
namespace Stackfort.Game.Tests;

public sealed class HealthTrackTests : IDisposable
{
    private readonly ModuleKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The values follow 100 x zone x (1 + 0.3 x level): zone 1.25 at level 3 gives 125 x 1.9 =
    /// 237.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, 100f)]
    [InlineData(1f, 1, 130f)]
    [InlineData(1f, 2, 160f)]
    [InlineData(1f, 3, 190f)]
    [InlineData(1.25f, 0, 125f)]
    [InlineData(1.25f, 1, 162.5f)]
    [InlineData(1.25f, 2, 200f)]
    [InlineData(1.25f, 3, 237.5f)]
    public void TheMaximumFollowsLevelAndZone(float zone, int level, float expected)
    {
        BaseModule m = _kit.PlaceAndStart(zone);
        Destructible d = ModuleKit.Health(m);
        ModuleKit.Track(m, "Health").Level = level;
        // Undamaged, the module gains exactly the rise of its maximum.
        Assert.Equal(expected, d.MaxHealth, 4);
        Assert.Equal(expected, d.Health, 4);
    }

    [Fact]
    public void ANewModuleEndsItsFirstFrameWithTheLevelZeroMaximumWhateverItsStartHealth()
    {
        BaseModule m = _kit.Place(ModuleTemplates.CannonPath, ModuleKit.FirstFloorMiddle, 1.25f);
        Destructible d = ModuleKit.Health(m);
        // Until the first frame the module has its plain start health and no track; the zone
        // factor of 1.25 comes in with the track.
        Assert.Equal((100f, 100f), (d.MaxHealth, d.Health));
        Assert.Null(m.FindUpgrade("Health"));

        _kit.H.Step();

        BaseModule.Upgrade track = ModuleKit.Track(m, "Health");
        Assert.Equal(0, track.Level);
        Assert.Equal((125f, 125f), (d.MaxHealth, d.Health));
        Assert.Equal("Next upgrade: 125 -> 162.5", track.description);
        Assert.NotNull(track.sprite);
        Assert.Equal("Sprites/UI/Upgrades/Health", track.sprite!.Path);
    }

    [Fact]
    public void ADamagedModuleGainsOnlyTheRiseOfItsMaximum()
    {
        BaseModule m = _kit.PlaceAndStart();
        Destructible d = ModuleKit.Health(m);
        BaseModule.Upgrade track = ModuleKit.Track(m, "Health");
        track.Level = 1;
        d.Health = 70f;

        var changes = new List<(float, float)>();
        d.OnHealthChange += (_, before, after) => changes.Add((before, after));
        track.Level = 2;

        // The maximum goes from 130 to 160, so health rises by 30, from 70 to 100. The damage
        // already taken, 60, stays.
        Assert.Equal((160f, 100f), (d.MaxHealth, d.Health));
        Assert.Equal(new[] { (70f, 100f) }, changes);
    }

    [Fact]
    public void LoweringTheLevelLowersMaximumAndHealthAlike()
    {
        BaseModule m = _kit.PlaceAndStart();
        Destructible d = ModuleKit.Health(m);
        BaseModule.Upgrade track = ModuleKit.Track(m, "Health");
        track.Level = 3;
        d.Health = 150f;
        track.Level = 1;
        // From level 3 to level 1 the maximum falls by 60, from 190 to 130, and health falls by
        // the same amount, from 150 to 90.
        Assert.Equal((130f, 90f), (d.MaxHealth, d.Health));
    }

    /// <summary>
    /// The prices fit 40 + level x (20 + height). Row -14 is height 1, so level 2 costs 40 + 2 x 21
    /// = 82; row -5 is height 10, so it costs 100.
    /// </summary>
    [Theory]
    [InlineData(-14, 1, 61f)]
    [InlineData(-14, 2, 82f)]
    [InlineData(-14, 3, 103f)]
    [InlineData(-5, 1, 70f)]
    [InlineData(-5, 2, 100f)]
    [InlineData(-5, 3, 130f)]
    public void ThePriceGrowsWithLevelAndHeight(int row, int level, float expected)
    {
        BaseModule m = _kit.PlaceAndStart(cell: new CellPos(3, row));
        Assert.Equal(row + 15, m.heightFromFirstFloor);
        Assert.Equal(expected, ModuleKit.Track(m, "Health").GetPrice(level));
    }

    [Fact]
    public void TheZoneFactorMultipliesStrengthOnlyNotPrice()
    {
        BaseModule plain = _kit.PlaceAndStart(1f, new CellPos(3, -14));
        // The same row as the plain module, because height is part of the price and would hide the
        // comparison.
        BaseModule zoned = _kit.PlaceAndStart(1.25f, new CellPos(5, -14));
        Assert.Equal(ModuleKit.Track(plain, "Health").GetPrice(), ModuleKit.Track(zoned, "Health").GetPrice());
        // Without an argument the price is that of the next level: the track is at level 0 and 61
        // is the level 1 price at this height.
        Assert.Equal(61f, ModuleKit.Track(zoned, "Health").GetPrice());
    }

    /// <summary>
    /// The text keeps looking one level ahead even at level 3, the highest: 100 x (1 + 0.3 x 4) =
    /// 220.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, "Next upgrade: 100 -> 130")]
    [InlineData(1f, 2, "Next upgrade: 160 -> 190")]
    [InlineData(1f, 3, "Next upgrade: 190 -> 220")]
    [InlineData(1.25f, 1, "Next upgrade: 162.5 -> 200")]
    public void TheDescriptionComparesThisLevelWithTheNext(float zone, int level, string expected)
    {
        BaseModule m = _kit.PlaceAndStart(zone);
        BaseModule.Upgrade track = ModuleKit.Track(m, "Health");
        track.Level = level;
        Assert.Equal(expected, track.description);
    }

    [Fact]
    public void EveryModuleKindGetsOneHealthTrack()
    {
        string[] paths = [ModuleTemplates.CannonPath, ModuleTemplates.FlamerPath, ModuleTemplates.RepairerPath, ModuleTemplates.BankPath];
        var modules = new List<BaseModule>();
        // Three modules fill columns 3 to 5 of the first row, and the fourth goes to column 3 one
        // row up, so no two share a cell.
        for (int i = 0; i < paths.Length; i++) modules.Add(_kit.Place(paths[i], new CellPos(3 + i % 3, -14 + i / 3)));
        _kit.H.Step();
        foreach (BaseModule m in modules)
        {
            // Single fails on a missing track as well as on a doubled one.
            Assert.Single(m.availableUpgrades, u => u.name == "Health");
            Assert.Equal(3, ModuleKit.Track(m, "Health").maxLevel);
        }
    }
}
