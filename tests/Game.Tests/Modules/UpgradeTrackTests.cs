/*
 * Exercises a module's upgrade tracks through a kit that places modules and steps frames. Writing
 * a track's Level runs its reaction, then renews the module's level total, then blends the ring
 * from its first colour towards green by totalLevels / totalMaxLevels. Tests that need a track of
 * their own use CannonWithStandIn, which adds a TrackOwner and steps once so that its track
 * exists. Saved levels come in another way: they are handed over at placing and applied by name
 * during the first step. xUnit makes a new instance for each test, so the kit is not shared.
 */
using UpgradeData = Stackfort.Game.SaveManager.UpgradeData;

namespace Stackfort.Game.Tests;

public sealed class UpgradeTrackTests : IDisposable
{
    private readonly ModuleKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The ring colour at t = 1. Expected colours are Rgba.Lerp(UpgradeRingColor, Green,
    /// totalLevels / totalMaxLevels).
    /// </summary>
    private static readonly Rgba Green = new(0.2f, 0.8f, 0.2f, 1f);

    /// <summary>A cannon with one more stand-in track whose reactions are recorded: fifteen possible levels.</summary>
    private BaseModule CannonWithStandIn()
    {
        BaseModule m = _kit.Place(ModuleTemplates.CannonPath, ModuleKit.FirstFloorMiddle);
        // The component has to be on the module before the step, because callers read its track
        // right afterwards. Its three levels join the cannon's own twelve.
        m.Owner.AddComponent<TrackOwner>();
        _kit.H.Step();
        return m;
    }

    private static Rgba RingColor(BaseModule m)
        => m.Owner.Find("UniversalModuleChild/Visual/UpgradeColor")!.GetComponent<SpriteRenderer>()!.SharedMaterial.Color;

    private static void AssertColor(Rgba expected, Rgba actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
        Assert.Equal(expected.A, actual.A, 4);
    }

    [Fact]
    public void TheConstructorCountsTheTrackAndTheFirstLevelWriteRunsTheReaction()
    {
        BaseModule m = _kit.PlaceAndStart();
        int before = m.totalMaxLevels;
        var track = new BaseModule.Upgrade(m, null, "Extra");
        Assert.Equal(3, track.maxLevel);
        Assert.Equal(before + 3, m.totalMaxLevels);
        Assert.Same(track, m.availableUpgrades[^1]);
        Assert.Same(m, track.baseModule);
        Assert.Equal("", track.description);
        Assert.Equal(0, track.Level);

        int reactions = 0;
        track.OnLevelSet += u => { Assert.Same(track, u); reactions++; };
        // Level is 0 already, yet the write must react: a setter that skipped equal values would
        // leave out a track's starting effect.
        track.Level = 0;
        Assert.Equal(1, reactions);
    }

    [Fact]
    public void ALevelWriteReactsFirstThenCountsThenRetints()
    {
        BaseModule m = CannonWithStandIn();
        TrackOwner owner = m.Owner.GetComponent<TrackOwner>()!;
        owner.reactions.Clear();
        owner.track!.Level = 2;
        // The reaction saw the totals from before the write.
        Assert.Equal(new[] { ("Extra", 2, 0) }, owner.reactions);
        Assert.Equal(2, m.totalLevels);
        Assert.Equal("at 1002", owner.track.description);
        AssertColor(Rgba.Lerp(ModuleTemplates.UpgradeRingColor, Green, 2f / 15f), RingColor(m));
    }

    [Fact]
    public void ANewCannonHasItsAuthoredRingColourHalfwayAtSixLevelsAndFullGreenAtTwelve()
    {
        BaseModule m = _kit.PlaceAndStart();
        Assert.Equal(12, m.totalMaxLevels);
        Assert.Equal(0, m.totalLevels);
        AssertColor(ModuleTemplates.UpgradeRingColor, m.upgradeInitialColor);
        AssertColor(ModuleTemplates.UpgradeRingColor, RingColor(m));

        m.availableUpgrades[0].Level = 3;
        m.availableUpgrades[1].Level = 3;
        Assert.Equal(6, m.totalLevels);
        AssertColor(Rgba.Lerp(ModuleTemplates.UpgradeRingColor, Green, 0.5f), RingColor(m));

        // The first two tracks stand at 3 and are written again. The total must end at 12, not 18,
        // so a write replaces the track's old share.
        foreach (BaseModule.Upgrade u in m.availableUpgrades) u.Level = u.maxLevel;
        Assert.Equal(12, m.totalLevels);
        AssertColor(Green, RingColor(m));
    }

    [Fact]
    public void EveryModuleTintsOnlyItsOwnRing()
    {
        BaseModule a = _kit.PlaceAndStart(cell: new CellPos(3, -14));
        BaseModule b = _kit.PlaceAndStart(cell: new CellPos(5, -14));
        ModuleKit.Track(a, "Health").Level = 3;
        // Health at 3 of 12 levels gives t = 0.25. If the two rings shared one material, b's ring
        // would change colour too.
        AssertColor(Rgba.Lerp(ModuleTemplates.UpgradeRingColor, Green, 3f / a.totalMaxLevels), RingColor(a));
        AssertColor(ModuleTemplates.UpgradeRingColor, RingColor(b));
    }

    [Theory]
    [InlineData(0, -1, 10f)]
    [InlineData(2, -1, 30f)]
    [InlineData(3, -1, 0f)]
    [InlineData(3, 4, 0f)]
    [InlineData(0, 4, 0f)]
    [InlineData(3, 2, 20f)]
    [InlineData(1, 3, 30f)]
    public void ThePriceOfALevelIsZeroBeyondTheLast(int level, int asked, float expected)
    {
        // An asked level of -1 stands for the next one, Level + 1: at level 2 that is 3, priced
        // 30; at level 3 it is 4, past maxLevel 3, so 0. The other asked levels are priced by
        // themselves, whatever the track holds: level 3 asked for 2 gives 20.
        BaseModule m = CannonWithStandIn();
        BaseModule.Upgrade track = m.Owner.GetComponent<TrackOwner>()!.track!;
        track.Level = level;
        Assert.Equal(expected, track.GetPrice(asked));
    }

    [Fact]
    public void PriceAndStrengthShareOneResultSlot()
    {
        BaseModule m = _kit.PlaceAndStart();
        var track = new BaseModule.Upgrade(m, null, "Bare");
        // The handler returns nothing. It leaves the price in _value, which GetPrice then hands
        // back: 7 * 2 = 14.
        track.OnGetPrice += level => track._value = 7f * level;

        Assert.Equal(14f, track.GetPrice(2));
        // Without a strength function the strength is whatever the slot holds: the latest price.
        Assert.Equal(14f, track.GetEfficency(1));
        // Level 9 is beyond maxLevel 3, so the result is 0 and not 63. The slot is zeroed as well,
        // or the next strength read would still give 14.
        Assert.Equal(0f, track.GetPrice(9));
        Assert.Equal(0f, track.GetEfficency(1));
        Assert.Equal(0f, track._value);
    }

    [Fact]
    public void LevelsOutsideTheRangeAreStoredUnchanged()
    {
        BaseModule m = CannonWithStandIn();
        BaseModule.Upgrade track = m.Owner.GetComponent<TrackOwner>()!.track!;
        // 5 is above maxLevel 3 and is neither clamped nor refused. The total takes it as it is
        // and drops by the same amount on the way back to 0.
        track.Level = 5;
        Assert.Equal(5, track.Level);
        Assert.Equal(5, m.totalLevels);
        track.Level = 0;
        Assert.Equal(0, m.totalLevels);
    }

    [Fact]
    public void SavedLevelsAreReappliedOnTheFirstFrameInRecordOrder()
    {
        // The known names add up to 2 + 1 + 1 = 4 levels; "Nothing" belongs to no track.
        var load = new List<UpgradeData> { new("Health", 2), new("Nothing", 3), new("Extra", 1), new("Range", 1) };
        BaseModule m = _kit.Place(ModuleTemplates.CannonPath, ModuleKit.FirstFloorMiddle, load: load);
        var order = new List<string>();
        // Tracks created after the module base's own step still receive their saved levels.
        m.Owner.AddComponent<TrackOwner>();
        Destructible d = ModuleKit.Health(m);
        // Subscribed before the step, or the health rise during it would be missed.
        d.OnHealthChange += (_, _, after) => order.Add("Health " + after);
        TrackOwner range = m.Owner.GetComponent<TrackOwner>()!;

        _kit.H.Step();

        // Health first (its rise of 60 lands on the undamaged module), then the stand-in, then Range; the unknown
        // name is skipped.
        Assert.Equal(new[] { "Health 160" }, order);
        // The first entry comes from the track's creation. In the second the module total is 2:
        // Health's two levels are counted, Range's one is not yet.
        Assert.Equal(new[] { ("Extra", 0, 0), ("Extra", 1, 2) }, range.reactions);
        Assert.Equal(2, ModuleKit.Track(m, "Health").Level);
        Assert.Equal(1, ModuleKit.Track(m, "Extra").Level);
        Assert.Equal(1, ModuleKit.Track(m, "Range").Level);
        Assert.Equal(3.25f, m.Owner.FindChild("RangeColliderHook")!.GetComponent<CircleArea>()!.Radius);
        Assert.Equal(0, ModuleKit.Track(m, "Firerate").Level);
        Assert.Equal(0, ModuleKit.Track(m, "Rotation Speed").Level);
        Assert.Equal(4, m.totalLevels);
        Assert.Equal((160f, 160f), (d.MaxHealth, d.Health));
        // The saved list is let go once applied; the further steps below confirm that nothing is
        // applied twice.
        Assert.Null(m.upgradeLoad);
        AssertColor(Rgba.Lerp(ModuleTemplates.UpgradeRingColor, Green, 4f / 15f), RingColor(m));

        _kit.H.Step(3);
        Assert.Equal(2, range.reactions.Count);
        Assert.Equal(4, m.totalLevels);
    }

    [Fact]
    public void ASavedNameMatchesExactlyAndOnlyTheFirstTrackOfThatName()
    {
        var load = new List<UpgradeData> { new("health", 3), new("Extra", 2) };
        BaseModule m = _kit.Place(ModuleTemplates.CannonPath, ModuleKit.FirstFloorMiddle, load: load);
        // Both owners make a track called "Extra", and the order of adding decides which one
        // receives the saved 2.
        TrackOwner first = m.Owner.AddComponent<TrackOwner>();
        TrackOwner second = m.Owner.AddComponent<TrackOwner>();
        _kit.H.Step();
        Assert.Equal(0, ModuleKit.Track(m, "Health").Level);
        Assert.Equal(2, first.track!.Level);
        Assert.Equal(0, second.track!.Level);
    }

    [Fact]
    public void SelectionIsAnnounced()
    {
        BaseModule m = _kit.PlaceAndStart();
        var seen = new List<string>();
        m.OnSelected += () => seen.Add("selected");
        m.OnDeselected += () => seen.Add("deselected");
        m.OnSelect();
        m.OnDeselect();
        Assert.Equal(new[] { "selected", "deselected" }, seen);
    }
}
