/*
 * Ties the Range track of a cannon to the circle that finds its targets: setting a level must
 * change the radius and the description, and in the end what the cannon can see. The tests place a
 * cannon, let its first frame run so that RangeUpgrade takes over the circle's radius, then set
 * levels through the track.
 */
namespace Stackfort.Game.Tests;

public sealed class RangeUpgradeTests : IDisposable
{
    private readonly CombatKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private static CircleArea Circle(BaseModule m) => m.Owner.FindChild("RangeColliderHook")!.GetComponent<CircleArea>()!;

    [Theory]
    [InlineData(1f, new[] { 3f, 3.25f, 3.5f, 3.75f })]
    [InlineData(1.25f, new[] { 3.75f, 4.0625f, 4.375f, 4.6875f })]
    public void EachLevelWidensTheCircleByAQuarterTimesTheZoneFactor(float zone, float[] radii)
    {
        BaseModule m = _kit.Modules.PlaceAndStart(zone);
        RangeUpgrade range = m.GetComponent<RangeUpgrade>()!;
        BaseModule.Upgrade track = ModuleKit.Track(m, "Range");
        Assert.Same(range.Track, track);
        Assert.Equal(3f, range.baseRange);
        Assert.Equal("Sprites/UI/Upgrades/Range", track.sprite!.Path);
        for (int level = 0; level < radii.Length; level++)
        {
            track.Level = level;
            // The radius is (base + 0.25 × level) × zone: level 2 on a 1.25 zone gives 3.5 × 1.25
            // = 4.375.
            Assert.Equal(radii[level], range.range, 5);
            Assert.Equal(radii[level], Circle(m).Radius, 5);
        }
    }

    [Fact]
    public void TheDescriptionComparesThisLevelsRadiusWithTheNextAndThePriceRisesWithHeight()
    {
        BaseModule m = _kit.Modules.PlaceAndStart();
        BaseModule.Upgrade track = ModuleKit.Track(m, "Range");
        Assert.Equal("Next upgrade: 3 -> 3.25", track.description);
        // heightFromFirstFloor 1: (1 + 15) × L + 40.
        Assert.Equal(new[] { 56f, 72f, 88f, 0f }, new[] { track.GetPrice(1), track.GetPrice(2), track.GetPrice(3), track.GetPrice(4) });
        track.Level = 3;
        Assert.Equal("Next upgrade: 3.75 -> 4", track.description);

        BaseModule high = _kit.Modules.Place(ModuleTemplates.CannonPath, new CellPos(4, -9));
        _kit.H.Step();
        // Row -9 lies five above the lowest, so its height is 6 and the first level costs (6 + 15)
        // × 1 + 40 = 61.
        Assert.Equal(6 * 1f + 15f + 40f, ModuleKit.Track(high, "Range").GetPrice());
    }

    [Fact]
    public void AnAuthoredRadiusOfTwoOnAnUpgradeZoneStartsAtTwoAndAHalf()
    {
        BaseModule m = _kit.Modules.Place(ModuleTemplates.CannonPath, ModuleKit.FirstFloorMiddle, zoneUpgrade: 1.25f);
        // This has to come before the first frame, which takes the circle's radius as the base: 2
        // × 1.25 = 2.5.
        Circle(m).Radius = 2f;
        _kit.H.Step();
        Assert.Equal(2f, m.GetComponent<RangeUpgrade>()!.baseRange);
        Assert.Equal(2.5f, Circle(m).Radius, 5);
    }

    [Fact]
    public void AWiderCircleLetsTheCannonSeeAnEnemyItCouldNotReachBefore()
    {
        Cannon cannon = _kit.Cannon();
        // Just beyond the level-0 reach (3 plus the enemy's own radius), inside the level-2 reach.
        _kit.Enemy(CombatKit.At(cannon.Owner.Position, 3f + CombatKit.EnemyRadius + 0.1f, 60f));
        _kit.H.Step(3);
        Assert.Null(cannon.Target);

        // The enemy is 3.4 away: level 0 reaches 3 + 0.3 = 3.3, level 2 reaches 3.5 + 0.3 = 3.8.
        ModuleKit.Track(cannon.GetComponent<BaseModule>()!, "Range").Level = 2;
        _kit.H.Step(2);
        Assert.NotNull(cannon.Target);
        Assert.Empty(_kit.H.Exceptions);
    }
}
