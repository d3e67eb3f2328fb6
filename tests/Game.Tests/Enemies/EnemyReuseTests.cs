/*
 * Compares enemies taken from a pool with new clones of the same template, to show that nothing of
 * an earlier life survives. A test spawns an enemy, Use puts it through one kind of last use until
 * it is back in its pool, and the next spawn must return the same object. LookOf condenses an
 * enemy into a record whose value equality compares the whole state at once, both at the spawn and
 * over the frames after it. Other tests cover enemies built in advance and the effects of a reused
 * enemy's death.
 */
namespace Stackfort.Game.Tests.Enemies;

/// <summary>
/// Enemies come from pools: a dead one goes back whole and the next spawn of its kind takes it again. Whatever its
/// last use did to it (evolution, damage, a side wave, a charge, a gun in use), it must start as a new clone of its
/// template does, and its death must count, pay and release once.
/// </summary>
public sealed class EnemyReuseTests : IDisposable
{
    private readonly AttackKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private GameHarness H => _kit.H;

    // Well above the tower: nothing sees the enemies there, nor do they see anything.
    private static readonly Vec3 Above = new(6.5f, 8f, 0f);

    /// <summary>
    /// The chosen value decides both how the test prepares the enemy before its first step and
    /// which branch of Use then ends its life.
    /// </summary>
    public enum LastUse
    {
        DamagedWhileShaking,
        SideWave,
        ChargingBomber,
        ShootingShooter,
        ReachedTheFinishLine,
    }

    /// <summary>What a spawn must look like, whichever way it was made; the random stopping place aside.</summary>
    private sealed record Look(
        float Health, float MaxHealth, bool Dead, float Speed, float MaxSpeed, float Reward, int Evolution, Rgba Tint,
        bool White, bool SideWave, int Held, float StopSide, Vec3 SpriteAt, Vec3 Scale, float Rotation, bool BarShown,
        float BarFill, int Watching, string Shooter, string Bomber);

    /// <summary>
    /// Targets go in by name and the gun and bomb states as text, empty for enemies without them,
    /// so two different objects in the same state give equal records. World position and stopOffset
    /// are left out, because the compared enemies stand apart and draw their own stopping places.
    /// </summary>
    private static Look LookOf(BaseEnemy e)
    {
        Destructible d = e.GetComponent<Destructible>()!;
        SceneObject sprite = e.Owner.Find(BaseEnemy.SpritePath)!;
        SpriteRenderer r = sprite.GetComponent<SpriteRenderer>()!;
        var bars = new List<HealthBar>();
        GameManager.Misc!.GetComponentsInChildren(bars, includeInactive: true);
        // The bar may hang under the enemy or under the shared Misc object, where only its
        // destructible links it to its owner. Single throws if no bar or more than one belongs to
        // this enemy, so a bar left over from an earlier life would fail here.
        HealthBar bar = e.Owner.GetComponentInChildren<HealthBar>(includeInactive: true) ?? bars.Single(b => b.destructible == d);
        ColliderHook? sensor = e.Owner.FindChild(EnemyBomb.SensorName)?.GetComponent<ColliderHook>();
        EnemyShooter? gun = e.GetComponent<EnemyShooter>();
        EnemyBomb? bomb = e.GetComponent<EnemyBomb>();
        string shooter = gun == null ? "" : $"{gun.projectileDamage} {gun.fireCooldownTimer} {gun.target?.Name} {gun.moduleInSight.Count} {gun.hasMovingTarget} {e.Owner.FindChild(EnemyShooter.GunName)!.Rotation}";
        string bomber = bomb == null ? "" : $"{bomb.chargeSpeed} {bomb.explosionSize} {bomb.target?.Name} {bomb.targetChance}";
        return new Look(
            d.Health, d.MaxHealth, d.isDead, e.speed, e.maxSpeed, e.killCoinReward, e.evolution, r.Material.Color,
            r.SharedMaterial.WhiteFlash, e.isSideWave, e.isMovementOverridenInt, e.stopSideOffset, sprite.LocalPosition,
            e.Owner.LocalScale, e.Owner.Rotation, bar.Owner.ActiveInHierarchy, bar.foreground!.LocalScale.X,
            sensor?.storedColliders.Count ?? 0, shooter, bomber);
    }

    private static Destructible Health(BaseEnemy e) => e.GetComponent<Destructible>()!;

    private BaseEnemy Spawn(string path, int wave, Vec3 at)
    {
        // The wave goes in before the spawn, so that whatever the spawn derives from it belongs to
        // this wave and not to the one before.
        EnemyManager.currentWave = wave;
        return _kit.Waves.Spawn(path, at);
    }

    /// <summary>A new clone of the template, made and placed as the director made every enemy before the pools.</summary>
    private BaseEnemy Fresh(string path, int wave, Vec3 at)
    {
        EnemyManager.currentWave = wave;
        SceneObject o = H.World.Instantiate(H.World.Resources.Template(path), EnemyManager.enemyParent);
        EnemyManager.SetDefaultEnemyValues(o);
        // Keeps the Z that the clone came with and replaces only X and Y.
        o.Position = new Vec3(at.X, at.Y, o.Position.Z);
        // Proves that this clone bypassed the pools; otherwise the comparison could be between two
        // reused objects.
        Assert.Null(o.Pool);
        return o.GetComponent<BaseEnemy>()!;
    }

    // Puts the enemy through its last use and lets it die of it.
    private void Use(BaseEnemy e, LastUse use)
    {
        Destructible d = Health(e);
        switch (use)
        {
            case LastUse.DamagedWhileShaking:
                H.StepSeconds(0.5f); // falling: its speed is its own by now
                // Damage comes in two parts: down to 40 % of full health, two frames for the
                // effects to start, then another 20 % in the same frame as the kill.
                d.Health = d.MaxHealth * 0.4f;
                H.Step(2);
                d.Health -= d.MaxHealth * 0.2f; // mid-blink and mid-shake when it dies
                d.Kill();
                break;
            case LastUse.SideWave:
                H.StepSeconds(0.5f);
                d.Health *= 0.5f;
                d.Kill();
                break;
            case LastUse.ChargingBomber:
                _kit.H.StepSeconds(EnemyBomb.TurnSeconds * 0.6f); // turning toward the module, about to charge
                // These checks make sure the bomber really has a target and is part way through
                // its turn when it dies; without them the case could pass without leaving any
                // state behind.
                Assert.NotNull(e.GetComponent<EnemyBomb>()!.target);
                Assert.NotEqual(0f, e.Owner.Rotation);
                d.Kill();
                break;
            case LastUse.ShootingShooter:
                _kit.H.StepSeconds(EnemyAttackTemplates.ShooterCooldown + 0.05f);
                Assert.NotNull(e.GetComponent<EnemyShooter>()!.target);
                // The wait runs just past the cooldown, and the sound shows that a shot was really
                // fired before the death.
                Assert.True(_kit.SoundsOf("enemyFire") > 0);
                d.Kill();
                break;
            case LastUse.ReachedTheFinishLine:
                // The only case that dies through its health and not through Kill. The reward set
                // to 0 must be back to the template's value at the next spawn.
                e.killCoinReward = 0f;
                d.Health = 0f;
                break;
        }
        // The return to the pool is not immediate, so two frames pass before it is checked; the
        // next spawn can only reuse this object once it is there.
        H.Step(2);
        Assert.True(e.Owner.IsInPool);
    }

    /// <summary>
    /// The two waves differ in every row, and the second is higher in some and lower in others, so
    /// values left from the first life would show in either direction.
    /// </summary>
    [Theory]
    [InlineData(EnemyTemplates.GruntPath, LastUse.DamagedWhileShaking, 30, 0)]
    [InlineData(EnemyTemplates.RatPath, LastUse.DamagedWhileShaking, 0, 42)]
    [InlineData(EnemyTemplates.ChunkyPath, LastUse.SideWave, 18, 6)]
    [InlineData(EnemyTemplates.KoreanPath, LastUse.ChargingBomber, 24, 0)]
    [InlineData(EnemyTemplates.ChunkyPath, LastUse.ShootingShooter, 12, 30)]
    [InlineData(EnemyTemplates.QueenPath, LastUse.ReachedTheFinishLine, 36, 6)]
    public void AReusedEnemyStartsAsANewCloneOfItsTemplateDoes(string path, LastUse use, int firstWave, int nextWave)
    {
        _kit.Module(5, -14);
        // Bombers and shooters start beside the module so that they find a target; the others stay
        // far above it.
        Vec3 first = use is LastUse.ChargingBomber or LastUse.ShootingShooter ? new Vec3(6.9f, -13.5f, 0f) : Above;
        BaseEnemy used = Spawn(path, firstWave, first);
        if (use == LastUse.SideWave)
        {
            used.isSideWave = true;
            used.sideWaveDirection = 1;
        }
        // Held in place, or the shooter would fall away from its target during the cooldown.
        if (use == LastUse.ShootingShooter) used.isMovementOverridenInt = 1;
        // Takes chance out of the targeting that Use checks. The changed value is part of the
        // record, so it must also be reset.
        if (use == LastUse.ChargingBomber) used.GetComponent<EnemyBomb>()!.targetChance = 1f;
        H.Step();
        Use(used, use);

        BaseEnemy again = Spawn(path, nextWave, Above);
        // Without this the rest could compare two new clones and prove nothing about reuse.
        Assert.Same(used, again);
        BaseEnemy fresh = Fresh(path, nextWave, Above + new Vec3(1f, 0f, 0f));
        Assert.Equal(LookOf(fresh), LookOf(again));
        // Half a second of frames side by side brings out leftovers that show only with time, such
        // as an unfinished blink, shake or cooldown.
        for (int i = 0; i < 30; i++)
        {
            H.Step();
            Assert.Equal(LookOf(fresh), LookOf(again));
        }
        Assert.Empty(H.Exceptions);
    }

    [Theory]
    [InlineData(EnemyTemplates.GruntPath)]
    [InlineData(EnemyTemplates.KoreanPath)]
    [InlineData(EnemyTemplates.ChunkyPath)]
    public void AnEnemyBuiltAheadOfNeedStartsAsANewCloneDoesAndDrawsTheSameNumbers(string path)
    {
        // Built before the reseed, so numbers drawn during building do not count in the sequence
        // compared below.
        H.World.Pools.Of(H.World.Resources.Template(path)).Prewarm(1);
        H.World.Random.Reseed(7);
        BaseEnemy ahead = Spawn(path, 12, Above);
        float aheadStop = ahead.stopOffset;
        // The next number after the spawn matches that of the fresh clone only if both ways of
        // spawning drew equally many.
        float next = H.World.Random.Value;
        Assert.NotNull(ahead.Owner.Pool);

        H.World.Random.Reseed(7);
        BaseEnemy fresh = Fresh(path, 12, Above + new Vec3(1f, 0f, 0f));
        Assert.Equal(fresh.stopOffset, aheadStop);
        Assert.Equal(H.World.Random.Value, next);
        Assert.Equal(LookOf(fresh), LookOf(ahead));
        for (int i = 0; i < 10; i++)
        {
            H.Step();
            Assert.Equal(LookOf(fresh), LookOf(ahead));
        }
        Assert.Empty(H.Exceptions);
    }

    [Fact]
    public void AReusedEnemysDeathCountsPaysAndReleasesOnceHoweverOftenItIsKilled()
    {
        BaseEnemy queen = Spawn(EnemyTemplates.QueenPath, 6, Above);
        H.Step();
        Use(queen, LastUse.DamagedWhileShaking);
        var spiders = new List<Destructible>();
        _kit.Waves.EnemyParent.GetComponentsInChildren(spiders);
        Assert.Equal(EnemyTemplates.Queen.Releases, spiders.Count);
        // Clears the first queen's spiders out of the enemy parent, because the child count below
        // must hold the second queen's alone.
        spiders.ForEach(d => d.Kill());
        H.Step(2);

        BaseEnemy again = Spawn(EnemyTemplates.QueenPath, 6, Above);
        Assert.Same(queen, again);
        H.Step();
        // Totals are read after the first death, so the differences below belong to the second
        // one.
        int deaths = 0;
        Health(again).OnDeath += _ => deaths++;
        float coins = GameManager.Coins;
        int killed = WaveKit.Total(Statistics.StatisticKey.enemiesKilled);
        int queens = WaveKit.Total(Statistics.StatisticKey.queensKilled);
        float reward = again.killCoinReward * Bank.coinMultiplier;

        // Three fatal blows fall within one frame, before the death can be carried out, and must
        // still count as a single death.
        Health(again).Kill();
        Health(again).Kill();
        Health(again).Health -= 500f;
        H.Step();
        Assert.Equal(1, deaths);
        Assert.Equal(coins + reward, GameManager.Coins, 3);
        Assert.Equal(killed + 1, WaveKit.Total(Statistics.StatisticKey.enemiesKilled));
        Assert.Equal(queens + 1, WaveKit.Total(Statistics.StatisticKey.queensKilled));
        // The count equals the spiders released, so the queen herself must have left the parent by
        // now.
        Assert.Equal(EnemyTemplates.Queen.Releases, _kit.Waves.EnemyParent.ChildCount);
        Assert.All(_kit.Waves.EnemyParent.Children, s => Assert.Equal("Spider", s.GetComponent<BaseEnemy>()!.typeTag));
        H.Step();
        Assert.True(again.Owner.IsInPool);
        Assert.Equal(1, deaths);
    }
}
