/*
 * Follows the repairer's cycle tick by tick: a tick without a target picks the module missing the
 * most health, later ticks heal it once the aim has reached it, and a tick that finds it full lets
 * it go. PlaceRepairer returns the repairer with a list of tick times that a frame probe fills
 * while the harness steps, so tests wait on the list's count and compare gaps in frames, at 60 a
 * second. Banks placed by Module are what gets repaired.
 */
namespace Stackfort.Game.Tests;

public sealed class RepairerTests : IDisposable
{
    private static readonly CellPos Middle = ModuleKit.FirstFloorMiddle;
    private static readonly CellPos Left = new(3, -14);
    private static readonly CellPos Right = new(5, -14);

    private readonly CombatKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>A repairer that has not run its first frame; the ticks are watched from its creation.</summary>
    private (Repairer Repairer, List<int> Ticks) PlaceRepairer(CellPos? cell = null, float zone = 1f)
    {
        Repairer r = _kit.Modules.Place(ModuleTemplates.RepairerPath, cell ?? Middle, zone).GetComponent<Repairer>()!;
        var ticks = new List<int>();
        int from = _kit.World.Time.FrameCount;
        FrameProbe.Spawn(_kit.World).Late = () =>
        {
            // A counter at zero after the repairer's step marks a tick, and the first frames are
            // left out so that start-up is not taken for one. Times are stored as frames since
            // creation, so a tick at two seconds reads about 120.
            if (Component.Exists(r) && r.repairCounter == 0f && _kit.World.Time.FrameCount > from + 1) ticks.Add(_kit.World.Time.FrameCount - from);
        };
        return (r, ticks);
    }

    /// <summary>A bank (a module that neither turns nor heals) with the given health and maximum.</summary>
    private Destructible Module(CellPos cell, float health, float max)
    {
        BaseModule m = _kit.Modules.Place(ModuleTemplates.BankPath, cell);
        // The first frame sets the health by level, so the test's own values must go in after it.
        _kit.H.Step();
        Destructible d = ModuleKit.Health(m);
        d.MaxHealth = max;
        d.Health = health;
        return d;
    }

    private int Hums => _kit.H.Sounds.Count(s => s.Clip == "repairerFire");

    [Fact]
    public void TheRepairerTemplateSeesModulesOnlyAndCarriesFourTracksWithItsOwnEfficiency()
    {
        (Repairer r, _) = PlaceRepairer();
        _kit.H.Step();
        SceneObject hook = r.Owner.FindChild("RangeColliderHook")!;
        Assert.Same(hook, r.moduleColliderHookObject);
        Assert.Same(hook.GetComponent<ColliderHook>(), r.colliderHook);
        for (int other = 0; other < 32; other++)
            Assert.Equal(other == GameLayers.ModulesLayer, _kit.World.Layers.CanCollide(hook.Layer, other));
        Assert.Same(r.Owner.FindChild("RepairBeam")!.GetComponent<ParticleSystem>(), r.particles);
        Assert.False(r.particles!.IsPlaying);
        Assert.Equal(90f, r.Owner.Rotation, 4);
        Assert.Equal(BaseAim.NoLead, r.baseAim!.projectileSpeed);
        // Its own area is in its reach: it may repair itself.
        Assert.Contains(r.colliderHook!.storedColliders, c => c.collider.Owner == r.Owner);
    }

    [Theory]
    [InlineData(1f, new[] { 6f, 8f, 10f, 12f })]
    [InlineData(1.25f, new[] { 7.5f, 10f, 12.5f, 15f })]
    public void TheEfficiencyTrackSetsHealthPerSecondAndItsPriceRisesWithHeight(float zone, float[] rates)
    {
        (Repairer r, _) = PlaceRepairer(zone: zone);
        _kit.H.Step();
        BaseModule.Upgrade track = ModuleKit.Track(r.GetComponent<BaseModule>()!, "Repairer Efficency");
        Assert.Same(r.Track, track);
        Assert.Equal("Sprites/UI/Upgrades/RepairerEfficency", track.sprite!.Path);
        for (int level = 0; level < 4; level++)
        {
            track.Level = level;
            // The rate is (6 + 2 × level) × zone, so level 3 on a 1.25 zone gives 12 × 1.25 = 15.
            // It counts health per second, whatever the field's name: a tick of 2/3 s at rate 6
            // heals 4.
            Assert.Equal(rates[level], r.repairPerTick, 4);
        }
        // The description depends on the current level, so the track goes back to 0 first; the
        // prices below name their level themselves.
        track.Level = 0;
        if (zone == 1f) Assert.Equal("Next upgrade: 6.00 -> 8.00 health per second", track.description);
        // On the lowest floor (height 1): (1 + 15) × L + 40.
        Assert.Equal(new[] { 56f, 72f, 88f, 0f }, new[] { track.GetPrice(1), track.GetPrice(2), track.GetPrice(3), track.GetPrice(4) });
    }

    [Fact]
    public void ItPicksTheModuleMissingMostTurnsToItAndThenHealsFourATickWithBeamAndHum()
    {
        Destructible a = Module(Left, 40f, 100f);   // missing 60
        Destructible b = Module(Right, 90f, 160f);  // missing 70, a quarter turn to the right
        (Repairer r, List<int> ticks) = PlaceRepairer();
        _kit.H.StepUntil(() => ticks.Count == 1, 3f);
        Assert.InRange(ticks[0], 119, 122); // 2 s after creation
        Assert.Same(b, r.targetDestructible);
        Assert.Equal(90f, b.Health); // that tick only chose
        Assert.Equal(0, Hums);

        // The emitter needs 1.5 s for the quarter turn; ticks of 2/3 s pass without healing meanwhile.
        _kit.H.StepUntil(() => b.Health > 90f, 3f);
        // The turn takes 90 frames and ticks come 40 apart, so those at 40 and 80 pass idle and
        // the one at about 120 heals.
        Assert.InRange(ticks[^1] - ticks[0], 90, 125);
        Assert.True(r.baseAim!.IsTargetReached);
        Assert.Equal(94f, b.Health, 4);
        Assert.True(r.particles!.IsEmitting);
        Assert.Equal(1, Hums);
        int healed = ticks.Count;
        _kit.H.StepUntil(() => ticks.Count == healed + 3, 3f);
        Assert.Equal(106f, b.Health, 4);
        for (int i = healed; i < ticks.Count; i++) Assert.InRange(ticks[i] - ticks[i - 1], 39, 41);
        Assert.Equal(4, Hums);
        // The target is kept until it is full: b now misses 160 - 106 = 54, less than the 60 that
        // a misses, yet a has not been touched.
        Assert.Equal(40f, a.Health);
    }

    [Fact]
    public void TheLastTickMayOvershootTheMaximumAndTheNextClearsTheTargetAndTheSearchStartsAgainFromTwoThirds()
    {
        Destructible m = Module(Right, 98f, 100f);
        (Repairer r, List<int> ticks) = PlaceRepairer();
        _kit.H.StepUntil(() => m.Health > 98f, 6f);
        // A tick adds its full four without a cap at the maximum: 98 + 4 = 102.
        Assert.Equal(102f, m.Health, 4);
        int healTick = ticks.Count;
        _kit.H.StepUntil(() => ticks.Count == healTick + 1, 2f);
        Assert.Null(r.Target);
        Assert.False(r.particles!.IsEmitting);
        Assert.Equal(BaseAim.RestPoint(r.Owner), r.baseAim!.TargetPosition);

        // Nothing left to repair: 2/3 s, then a quarter second longer each time.
        _kit.H.StepUntil(() => ticks.Count == healTick + 5, 6f);
        // Index healTick is the tick that cleared the target, so the first gap runs from there to
        // the first empty search.
        int[] gaps = Enumerable.Range(healTick + 1, 4).Select(i => ticks[i] - ticks[i - 1]).ToArray();
        int[] expected = [40, 55, 70, 85];
        for (int i = 0; i < gaps.Length; i++) Assert.InRange(gaps[i], expected[i] - 1, expected[i] + 1);
        Assert.Equal(102f, m.Health, 4);
    }

    [Fact]
    public void WithNothingToRepairTheSearchesBackOffFromTwoSecondsToFive()
    {
        (_, List<int> ticks) = PlaceRepairer();
        // Fifteen ticks give fourteen gaps, and the twelfth is the first to reach 300 frames, so
        // the last three show that the wait stops growing. They end after about 55.5 s, inside the
        // limit.
        _kit.H.StepUntil(() => ticks.Count == 15, 60f);
        int[] gaps = ticks.Zip(ticks.Skip(1), (x, y) => y - x).ToArray();
        Assert.InRange(ticks[0], 119, 122);
        // 2.25, 2.5, ... 5 s: 135, 150, ... 300 frames, then 5 s for good.
        for (int i = 0; i < gaps.Length; i++)
        {
            int expected = Math.Min(135 + 15 * i, 300);
            Assert.InRange(gaps[i], expected - 1, expected + 1);
        }
        Assert.Equal(0, Hums);
    }

    [Fact]
    public void OfTwoModulesMissingTheSameTheEarlierArrivalIsChosen()
    {
        (Repairer r, List<int> ticks) = PlaceRepairer();
        _kit.H.Step();
        // Both miss 50 and both arrive before the first tick at two seconds, so only the order of
        // placing can decide.
        Destructible first = Module(Right, 50f, 100f);
        Destructible second = Module(Left, 50f, 100f);
        _kit.H.StepUntil(() => ticks.Count == 1, 3f);
        Assert.Same(first, r.targetDestructible);
        Assert.NotSame(second, r.targetDestructible);
    }

    [Fact]
    public void WhenTheModuleBeingRepairedDiesTheNextTickLooksForAnother()
    {
        Destructible a = Module(Left, 80f, 100f);
        Destructible b = Module(Right, 20f, 100f);
        (Repairer r, List<int> ticks) = PlaceRepairer();
        // b misses 80 against 20 for a, so it is chosen first.
        _kit.H.StepUntil(() => b.Health > 20f, 6f);
        b.Kill();
        int at = ticks.Count;
        _kit.H.StepUntil(() => ticks.Count == at + 1, 2f);
        // One tick is enough both to drop the dead module and to choose the next; no tick is spent
        // on the loss alone.
        Assert.Same(a, r.targetDestructible);
        // From right to left is half a turn, 3 s at 60 degrees a second, so healing starts at the
        // tick after that, within the 4 s.
        _kit.H.StepUntil(() => a.Health > 80f, 4f);
        Assert.Empty(_kit.H.Exceptions);
    }
}
