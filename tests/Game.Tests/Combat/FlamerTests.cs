namespace Stackfort.Game.Tests;

public sealed class FlamerTests : IDisposable
{
    private readonly CombatKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private Flamer PlaceFlamer(CellPos? cell = null)
    {
        BaseModule m = _kit.Modules.Place(ModuleTemplates.FlamerPath, cell ?? ModuleKit.FirstFloorMiddle);
        _kit.H.Step();
        return m.GetComponent<Flamer>()!;
    }

    private static Vec3 Around(Flamer f, float distance, float bearing) => CombatKit.At(f.Owner.Position, distance, bearing);

    private int Roars => _kit.H.Sounds.Count(s => s.Clip == "flamerFire");

    /// <summary>Damage areas in flight now (those back in the pool wait inactive).</summary>
    private int AreasFlying() => AllAreas().Count(a => a.Owner.ActiveInHierarchy && !a.Owner.IsDestroyPending && !a.Owner.IsReleasePending);

    private List<FlamerBullet> AllAreas()
    {
        var list = new List<FlamerBullet>();
        foreach (SceneObject root in _kit.World.Roots) root.GetComponentsInChildren(list, includeInactive: true);
        list.RemoveAll(a => a.IsDestroyed);
        return list;
    }

    [Fact]
    public void TheFlamerTemplateCarriesItsAimFireRangeHookAndDamageAreaAndThreeTracks()
    {
        Flamer flamer = PlaceFlamer();
        SceneObject root = flamer.Owner;
        Assert.Same(root.GetComponent<BaseAim>(), flamer.baseAim);
        Assert.Equal(90f, root.Rotation, 4);
        Assert.Same(root.FindChild("Fire"), flamer.Fire);
        Assert.NotNull(flamer.FireParticleSystem);
        Assert.False(flamer.FireParticleSystem!.IsEmitting);
        Assert.Same(_kit.World.Resources.Template("Prefabs/Projectiles/BulletFlame1"), flamer.PrefabFireCollider);

        Layers layers = _kit.World.Layers;
        SceneObject hook = root.FindChild("RangeColliderHook")!;
        Assert.Same(hook.GetComponent<ColliderHook>(), flamer.colliderHook);
        for (int other = 0; other < 32; other++)
            Assert.Equal(other == GameLayers.EnemiesLayer, layers.CanCollide(hook.Layer, other));
        // The countdown runs from creation, first frame included; the area countdown waits for the fire.
        Assert.Equal((2.0 - GameHarness.Dt, 2.0, 0.1), (flamer.timeLeft, flamer.shootFrequency, flamer.timeLeftDamage));
        Assert.Empty(_kit.H.Exceptions);
    }

    /// <summary>Per frame, after the flamer's step: whether its fire emits and whether it launched an area.</summary>
    private List<(int Frame, bool Emitting, bool Launched)> Watch(Flamer flamer)
    {
        var frames = new List<(int, bool, bool)>();
        FrameProbe.Spawn(_kit.World).Late = () =>
        {
            if (!Component.Exists(flamer)) return;
            bool emitting = flamer.FireParticleSystem!.IsEmitting;
            // The countdown only runs while the fire emits and is set back to the full interval by a launch.
            frames.Add((_kit.World.Time.FrameCount, emitting, emitting && flamer.timeLeftDamage == flamer.damageFrequency));
        };
        return frames;
    }

    [Fact]
    public void AnEnemyArrivingHalfASecondInIsBurntOneAndAHalfSecondsLaterWithAreasEveryTenthOfASecond()
    {
        Flamer flamer = PlaceFlamer(new CellPos(4, -9)); // high enough that an enemy below it is far from the finish line
        int created = _kit.World.Time.FrameCount;
        var frames = Watch(flamer);
        _kit.H.StepSeconds(0.5f);
        // Straight below, half a turn away (3 s at 60 degrees a second): the burst does not wait for the nozzle.
        _kit.Enemy(Around(flamer, 2f, -90f), health: 1e6f);
        float turningAtBurst = -1f;
        _kit.H.StepUntil(() =>
        {
            if (turningAtBurst < 0f && flamer.FireParticleSystem!.IsEmitting)
                turningAtBurst = MathF.Abs(Mathx.DeltaAngle(flamer.Owner.Rotation, -90f));
            return frames.Count(f => f.Launched) >= 6;
        }, 4f);
        

        int burstFrame = frames.First(f => f.Emitting).Frame;
        Assert.Equal(1, Roars);
        Assert.InRange(burstFrame - created, 119, 122); // two seconds after creation
        Assert.True(turningAtBurst > 45f, $"turning left at the burst: {turningAtBurst}");
        List<int> launches = frames.Where(f => f.Launched).Select(f => f.Frame).ToList();
        Assert.InRange(launches[0] - burstFrame, 5, 7); // 0.1 s into the fire, to the frame
        for (int i = 1; i < launches.Count; i++) Assert.InRange(launches[i] - launches[i - 1], 5, 7);
    }

    [Fact]
    public void OneBurstTakesFourFromAnEnemyInThePathForEachAreaAndIgnoresThingsWithoutHealth()
    {
        Flamer flamer = PlaceFlamer();
        var frames = Watch(flamer);
        // Straight up the nozzle: every area of the burst crosses it. Plain stands in the path too.
        // Right at the nozzle, so even the last area, launched as the fire stops and gone after one step, meets it.
        _kit.Plain(Around(flamer, 1.5f, 90f));
        Destructible enemy = _kit.Enemy(Around(flamer, 0.5f, 90f), health: 1000f);

        _kit.H.StepUntil(() => Roars == 1, 3f);
        _kit.H.StepUntil(() => !flamer.FireParticleSystem!.IsEmitting && AreasFlying() == 0, 2f);
        int launched = frames.Count(f => f.Launched);
        // 1 s of fire (60 frames) with an area every 0.1 s (6 frames): ten areas, four health each, once per area.
        Assert.Equal(10, launched);
        Assert.Equal(1000f - 4f * launched, enemy.Health, 3);
        Assert.Empty(_kit.H.Exceptions);
    }

    [Fact]
    public void WhenTheTargetDiesTheBurstRunsOutButNoNewBurstStarts()
    {
        Flamer flamer = PlaceFlamer();
        Destructible enemy = _kit.Enemy(Around(flamer, 2f, 90f), health: 1e6f);
        _kit.H.StepUntil(() => Roars == 1, 3f);
        _kit.H.StepSeconds(0.3f);
        enemy.Kill();
        _kit.H.Step(2);
        Assert.Null(flamer.Target);
        Assert.True(flamer.FireParticleSystem!.IsEmitting);

        int flyingAfter = 0;
        _kit.H.StepUntil(() =>
        {
            flyingAfter = Math.Max(flyingAfter, AreasFlying());
            return !flamer.FireParticleSystem.IsEmitting;
        }, 2f);
        Assert.True(flyingAfter > 0); // the areas kept coming after the death
        _kit.H.StepSeconds(4f);
        Assert.Equal(1, Roars);
        Assert.Equal(0, AreasFlying());
        Assert.Equal(BaseAim.RestPoint(flamer.Owner), flamer.baseAim!.TargetPosition);
    }

    [Fact]
    public void AFlamerDestroyedMidBurstLeavesNoDamageAreaAfterItsNextFrame()
    {
        Flamer flamer = PlaceFlamer();
        _kit.Enemy(Around(flamer, 3f, 90f), health: 1e6f);
        _kit.H.StepUntil(() => Roars == 1, 3f);
        _kit.H.StepUntil(() => AreasFlying() > 0, 1f);
        _kit.H.Step(8);
        Assert.True(AreasFlying() > 0);

        flamer.Owner.Destroy();
        _kit.H.Step(2);
        Assert.Equal(0, AreasFlying());
        Assert.Empty(_kit.H.Exceptions);
    }

    [Fact]
    public void SpentAreasAreReusedSoBurstAfterBurstMakesNoNewOnes()
    {
        Flamer flamer = PlaceFlamer();
        _kit.Enemy(Around(flamer, 2f, 90f), health: 1e7f);
        ObjectPool pool = _kit.World.Pools.Of(flamer.PrefabFireCollider!);
        _kit.H.StepUntil(() => Roars == 2, 5f);
        // An area lives about 0.29 s and one is launched every 0.1 s: a few are in circulation at once.
        int afterOne = pool.CreatedCount;
        Assert.InRange(afterOne, 2, 6);
        _kit.H.StepUntil(() => Roars == 6, 10f);
        Assert.Equal(afterOne, pool.CreatedCount);
        Assert.Equal(afterOne, AllAreas().Count);
    }
}
