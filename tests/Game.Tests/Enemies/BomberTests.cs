/*
 * Drives bombers through choosing a module, charging it and blowing up, in a running scene built
 * by AttackKit. Most tests place bank modules, spawn a bomber beside the tower and step frames
 * until a state or a blast appears, then read health, coins and statistics. Modules must stand
 * before the bomber's frames run, because its sensor picks its target as they come into contact.
 * One test calls the sensor's handler directly to measure the odds, and the last compares whole
 * runs of a pooled bomber frame by frame.
 */
namespace Stackfort.Game.Tests.Enemies;

/// <summary>The bomber: choosing a module, the turn and the charge, the blast and what it costs, and evolution.</summary>
public sealed class BomberTests : IDisposable
{
    // Beside the right column of the lowest floor, close enough for the sensor to see the module at (5, -14) only.
    private static readonly Vec3 BesideTheTower = new(7f, -13.5f, 0f);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one has its own scene
    /// and Dispose ends it.
    /// </summary>
    private readonly AttackKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private static Destructible Health(Component c) => c.GetComponent<Destructible>()!;

    /// <summary>
    /// Also a check: SingleOrDefault throws when two blasts are live at once. A blast being
    /// released to the pool no longer counts, so null means none yet or already over.
    /// </summary>
    private EnemyExplosion? Blast() => _kit.All<EnemyExplosion>().SingleOrDefault();

    [Fact]
    public void ABomberChargesTheModuleItMeetsAndItsBlastHurtsEveryModuleItReachesOnceWithoutPayingAReward()
    {
        // The first three cells lie within the blast's reach and the last two outside it, which
        // the health figures below tell apart.
        Destructible target = _kit.Module(5, -14);
        Destructible neighbour = _kit.Module(4, -14);
        Destructible above = _kit.Module(5, -13);
        Destructible farSide = _kit.Module(3, -14);
        Destructible farUp = _kit.Module(3, -12);
        // A grunt held still close to the tower shows that the blast spares other enemies: its
        // health must remain 20.
        BaseEnemy bystander = _kit.Waves.Spawn(EnemyTemplates.GruntPath, new Vec3(6.2f, -13.2f, 0f));
        bystander.isMovementOverridenInt = 1;
        // Read before the bomber exists, so a reward or a counted kill from its self-destruction
        // would show as a difference.
        float coins = GameManager.Coins;
        int killed = WaveKit.Total(Statistics.StatisticKey.enemiesKilled);

        EnemyBomb bomb = _kit.Bomber(BesideTheTower);
        _kit.H.Step();
        // One frame is enough for the choice, and the bomber halts with it: speed 0 and a single
        // movement override.
        Assert.Same(target.Owner, bomb.target);
        Assert.Equal(0f, bomb.baseEnemy!.speed);
        Assert.Equal(1, bomb.baseEnemy.isMovementOverridenInt);

        _kit.H.StepUntil(() => Blast() != null, maxSeconds: 5f);
        EnemyExplosion blast = Blast()!;
        Assert.True(Health(bomb).isDead);
        Assert.Equal(EnemyAttackTemplates.BomberExplosionDamage, blast.damage);
        Assert.Equal(EnemyAttackTemplates.BomberExplosionSize, blast.finalSize);
        Assert.Same(ModuleManager.projectileParent, blast.Owner.Parent);
        // Depth is dropped from the distance because only X and Y matter here; 0.1 is slack on top
        // of ReachDistance.
        Assert.True(Vec3.Distance(blast.Owner.Position with { Z = 0f }, AttackKit.Centre(5, -14)) < EnemyBomb.ReachDistance + 0.1f);

        _kit.H.StepSeconds(1f);
        Assert.True(blast.Owner.IsInPool);
        // 80 is full health less one hit. A module struck twice by the growing blast would stand
        // at 60.
        Assert.Equal(new[] { 80f, 80f, 80f, 100f, 100f }, new[] { target, neighbour, above, farSide, farUp }.Select(d => d.Health));
        Assert.Equal(20f, Health(bystander).Health);
        Assert.Equal(coins, GameManager.Coins);
        Assert.Equal(killed, WaveKit.Total(Statistics.StatisticKey.enemiesKilled));
        Assert.Equal(1, _kit.SoundsOf("explosion"));
        Assert.Empty(_kit.H.Exceptions);
    }

    [Fact]
    public void EachModuleThatEntersHasItsOwnChanceAndTheFirstChosenIsKept()
    {
        TriggerArea[] modules = [.. new[] { (3, -14), (4, -14), (5, -14) }.Select(c => _kit.Module(c.Item1, c.Item2).GetComponent<TriggerArea>()!)];
        var chosen = new int[4]; // by module, and "none" last
        const int bombers = 300;
        for (int i = 0; i < bombers; i++)
        {
            // Spawned far from the tower, so the only entries are the three fed to the handler by
            // hand, in a fixed order.
            EnemyBomb bomb = _kit.Bomber(new Vec3(20f, 20f, 0f), chance: EnemyBomb.TargetChance);
            foreach (TriggerArea m in modules) bomb.ModuleCollider_OnTriggerEnter(m);
            int index = Array.FindIndex(modules, m => m.Owner == bomb.target);
            // Without a target FindIndex gives -1, which is counted in slot 3.
            chosen[index < 0 ? 3 : index]++;
            // However many entries came after the choice, the bomber stopped once.
            Assert.Equal(index < 0 ? 0 : 1, bomb.baseEnemy!.isMovementOverridenInt);
            bomb.Owner.Destroy();
        }
        // No frame runs inside the loop, so the bombers never act on their choice; this step comes
        // after all 300 are marked for destruction.
        _kit.H.Step();
        // 0.33, then 0.67 x 0.33, then 0.67^2 x 0.33, and nothing in the rest.
        double[] expected = [0.33, 0.2211, 0.1481, 0.3008];
        // With 300 bombers the standard deviation at 0.33 is sqrt(0.33 x 0.67 / 300), about 0.027,
        // so 0.07 allows some 2.6 of them.
        for (int i = 0; i < 4; i++) Assert.InRange(chosen[i] / (double)bombers, expected[i] - 0.07, expected[i] + 0.07);
    }

    [Theory]
    [InlineData(0, 1f, 1f)]
    [InlineData(4, 1.6f, 1.1f)]
    [InlineData(9, 2.35f, 1.225f)]
    public void EvolutionSpeedsTheChargeAndWidensTheBlastButNotItsDamage(int level, float chargeFactor, float sizeFactor)
    {
        // A level spans six waves, so level 4 is wave 24. The rows fit 1 + 0.15 x level for the
        // charge and 1 + 0.025 x level for the size: 1.6 and 1.1 at level 4.
        EnemyBomb bomb = _kit.Bomber(BesideTheTower, wave: level * 6);
        Assert.Equal(EnemyAttackTemplates.BomberChargeSpeed * chargeFactor, bomb.chargeSpeed, 4);
        Assert.Equal(EnemyAttackTemplates.BomberExplosionSize * sizeFactor, bomb.explosionSize, 4);
        Assert.Equal(EnemyAttackTemplates.BomberExplosionDamage, bomb.explosionDamage);
    }

    [Fact]
    public void ABomberGoesOffInTheFrameAfterItComesWithinHalfAUnit()
    {
        Destructible module = _kit.Module(5, -14);
        EnemyBomb bomb = _kit.Bomber(BesideTheTower);
        _kit.H.StepUntil(() => bomb.target != null, maxSeconds: 1f);
        // The bomber lets go of its target on arrival while still alive, so a target that turns
        // null marks the frame before the blast.
        _kit.H.StepUntil(() => bomb.target == null, maxSeconds: 5f);
        Assert.InRange(Vec3.Distance(bomb.Owner.Position with { Z = 0f }, module.Owner.Position with { Z = 0f }), 0f, EnemyBomb.ReachDistance + 0.1f);
        Assert.False(Health(bomb).isDead);
        Assert.Null(Blast());
        Assert.Equal(100f, module.Health);

        _kit.H.Step();
        Assert.True(Health(bomb).isDead);
        Assert.NotNull(Blast());
    }

    [Fact]
    public void ABomberTurnsItsUndersideToTheModuleAndGoesOffWhereItStandsWhenTheModuleIsGone()
    {
        Destructible module = _kit.Module(5, -14);
        EnemyBomb bomb = _kit.Bomber(BesideTheTower);
        _kit.H.StepSeconds(1.05f);
        // Up must point from the module to the bomber, which puts the underside towards the
        // module.
        Vec3 away = Vec3.Normalize((bomb.Owner.Position - module.Owner.Position) with { Z = 0f });
        Assert.True(Vec3.Distance(bomb.Owner.Up, away) < 1e-3f, $"up {bomb.Owner.Up}, away from the module {away}");

        // Taken before the kill, so the blast's position proves that the bomber did not travel on
        // after losing its module.
        Vec3 stood = bomb.Owner.Position;
        module.Kill();
        _kit.H.StepUntil(() => Blast() != null, maxSeconds: 1f);
        Assert.Equal(stood.X, Blast()!.Owner.Position.X, 4);
        Assert.Equal(stood.Y, Blast()!.Owner.Position.Y, 4);
        Assert.True(Health(bomb).isDead);
    }

    [Fact]
    public void ABomberShotDownOnItsChargeLeavesNoBlastAndPaysItsReward()
    {
        _kit.Module(5, -14);
        EnemyBomb bomb = _kit.Bomber(BesideTheTower);
        // Just past ChargeDelay, so the kill lands during the charge and before the bomber reaches
        // the module.
        _kit.H.StepSeconds(EnemyBomb.ChargeDelay + 0.1f);
        float reward = bomb.baseEnemy!.killCoinReward;
        float coins = GameManager.Coins;
        Health(bomb).Kill();
        _kit.H.StepSeconds(1f);
        Assert.Null(Blast());
        // The reward, and the banks' share on top of it.
        Assert.InRange(GameManager.Coins, coins + reward, coins + 2f * reward);
    }

    [Fact]
    public void ABomberThatChoosesNothingFallsOnPastTheModules()
    {
        _kit.Module(5, -14);
        // Starts two units higher, so ending below BesideTheTower means it fell more than two
        // units, down past the module's top edge at -13.
        EnemyBomb bomb = _kit.Bomber(BesideTheTower + new Vec3(0f, 2f, 0f), chance: 0f);
        _kit.H.StepSeconds(3f);
        Assert.Null(bomb.target);
        Assert.True(bomb.Owner.Position.Y < BesideTheTower.Y, "it kept falling");
        Assert.Null(Blast());
    }

    // Each frame of a bomber's use, from its spawn to its blast: where it stands (its depth aside) and faces, and the module's health;
    // and the bytes the spawn and the frames allocated, the trace's own left out.
    private List<string> ChargeTrace(Destructible module, out EnemyBomb bomb, out long allocated)
    {
        var trace = new List<string>();
        long start = GC.GetAllocatedBytesForCurrentThread();
        EnemyBomb b = bomb = _kit.Bomber(BesideTheTower);
        allocated = GC.GetAllocatedBytesForCurrentThread() - start;
        // Blast() builds a list on each call but runs outside the measured stretches, so it adds
        // nothing to the count. The 600 frames bound the wait.
        for (int frame = 1; Blast() == null && frame < 600; frame++)
        {
            start = GC.GetAllocatedBytesForCurrentThread();
            _kit.H.Step();
            allocated += GC.GetAllocatedBytesForCurrentThread() - start;
            // Floats print in their shortest round-trip form, so equal lines mean equal values and
            // not just close ones.
            trace.Add($"{frame}: {b.Owner.Position.X} {b.Owner.Position.Y} {b.Owner.Up} {b.target?.Name} {module.Health}");
        }
        EnemyExplosion blast = Blast()!;
        start = GC.GetAllocatedBytesForCurrentThread();
        // One second lets the blast finish and go back to its pool, so that the next trace can
        // reuse it.
        _kit.H.StepSeconds(1f);
        allocated += GC.GetAllocatedBytesForCurrentThread() - start;
        trace.Add($"blast {blast.damage} {blast.finalSize}, module {module.Health}, bomber pooled {b.Owner.IsInPool}");
        return trace;
    }

    [Fact]
    public void APooledBomberChargesAgainFrameForFrameAsItDidFirstAndTheRepeatAllocatesNothing()
    {
        Destructible module = _kit.Module(5, -14);
        _kit.World.Audio.RecordPlayed = false; // the harness's own record of sounds grows as it likes
        // A delay this long keeps a save of the preferences, and what it would allocate, out of
        // the measured frames.
        _kit.World.Prefs.SaveDelaySeconds = 1e9f;
        List<string> first = ChargeTrace(module, out EnemyBomb used, out _);
        // The trace prints the module's health, so it must start at 100 again or the lines would
        // differ.
        module.Health = 100f;
        ChargeTrace(module, out _, out _); // the world's lists take in a reused object once
        module.Health = 100f;

        List<string> again = ChargeTrace(module, out EnemyBomb reused, out long allocated);
        // Being the same object proves that the pool supplied it; a new bomber would make the
        // comparison of the traces meaningless.
        Assert.Same(used, reused);
        Assert.Equal(first, again);
        Assert.Equal(0L, allocated);
    }
}
