/*
 * Each test places modules by cell and a shooter by position through AttackKit, then steps the
 * game's own frames until something is fired or a time has passed. Shots are counted by their
 * sound and bullets found by their layer, so most tests see the firing from outside, while a few
 * call FindTarget directly. Modules of column 5 have their centre at x 5.5 and half a unit above
 * their row number, which gives the distances used here. The cooldown of five seconds sets the
 * waits: six seconds is enough for one shot, sixteen for three.
 */
namespace Stackfort.Game.Tests.Enemies;

/// <summary>The shooter: what it sees, what it aims at, when it fires, and what its bullets can touch.</summary>
public sealed class ShooterTests : IDisposable
{
    // Three units right of the right column of the lowest floor, one row up.
    private static readonly Vec3 Post = new(8.5f, -12.5f, 0f);

    private readonly AttackKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private int Shots => _kit.SoundsOf("enemyFire");

    /// <summary>
    /// The layer keeps out a bullet of any other side, and bullets already back in the pool must
    /// not count here, since tests wait for this list to become empty.
    /// </summary>
    private List<BulletBehavior> EnemyBullets() => _kit.All<BulletBehavior>().FindAll(b => b.Owner.Layer == GameLayers.EnemyBulletsLayer);

    /// <summary>Steps frame by frame and notes the frame of every shot.</summary>
    private List<int> ShotFrames(float seconds)
    {
        var frames = new List<int>();
        // Rounded up, so a part of a frame still gets a whole one: 16 seconds at 60 frames a
        // second is about 960 steps.
        int frameCount = (int)MathF.Ceiling(seconds / GameHarness.Dt);
        for (int i = 0; i < frameCount; i++)
        {
            int before = Shots;
            _kit.H.Step();
            // The count is compared across a single step, so the number noted is that of the frame
            // which fired.
            if (Shots > before) frames.Add(_kit.World.Time.FrameCount);
        }
        return frames;
    }

    [Fact]
    public void AShooterFiresAtTheNearestModuleEachTimeItsCooldownRunsOutWithoutCarryingTheRemainder()
    {
        // Level with the post, so 3 units away; the other is a row lower, at about 3.16.
        Destructible near = _kit.Module(5, -13);
        Destructible far = _kit.Module(5, -14);
        int start = _kit.World.Time.FrameCount;
        EnemyShooter shooter = _kit.Shooter(Post);

        List<int> shots = ShotFrames(16f);
        Assert.Same(near.Owner, shooter.target);
        // Five seconds is 300 frames; the shot comes in the first frame the timer is below 0, then it restarts at 5.
        Assert.Equal(3, shots.Count);
        Assert.InRange(shots[0] - start, 300, 302);
        // Equal gaps show the restart at a full five seconds: the little the timer ran below 0 is
        // dropped, not taken off the next wait.
        Assert.Equal(shots[1] - shots[0], shots[2] - shots[1]);
        Assert.InRange(shots[1] - shots[0], 300, 302);

        // The gun shows where it fires, the flash is lit for a moment, and each bullet flies at the nearest.
        SceneObject gun = shooter.Owner.FindChild(EnemyShooter.GunName)!;
        // Measured from the gun, not from the shooter's own position, because the gun is what
        // turns.
        Vec3 toNear = near.Owner.Position - gun.Position;
        Assert.Equal(MathF.Atan2(toNear.Y, toNear.X) * Mathx.Rad2Deg, gun.Rotation, 1);
        Assert.All(_kit.H.Sounds.Where(s => s.Clip == "enemyFire"), s => Assert.InRange(s.Volume, 0f, 0.7f));

        // Time for the third bullet to land. The whole run is then about 1200 frames, too short
        // for a fourth shot to have hit as well.
        _kit.H.StepSeconds(4f);
        Assert.Equal(100f - 3 * EnemyAttackTemplates.ShooterDamage, near.Health);
        Assert.Equal(100f, far.Health);
        // Each bullet lands before the next shot: one bullet, built once, serves them all.
        Assert.Equal(1, _kit.World.Pools.Of(shooter.bulletPrefab!).CreatedCount);
        Assert.Empty(_kit.H.Exceptions);
    }

    [Fact]
    public void TheShotLightsTheMuzzleFlashAndSendsABulletOnTheEnemyBulletLayerStraightAtTheTarget()
    {
        Destructible module = _kit.Module(5, -14);
        EnemyShooter shooter = _kit.Shooter(Post);
        SceneObject flash = shooter.Owner.FindChild(EnemyShooter.GunName)!.FindChild(EnemyShooter.MuzzleFlashName)!;
        // Stops in the very frame of the shot; the flash is out 0.2 seconds later, so a longer
        // wait would miss it.
        _kit.H.StepUntil(() => Shots == 1, maxSeconds: 6f);
        Assert.True(flash.ActiveSelf);

        BulletBehavior bullet = Assert.Single(EnemyBullets());
        Assert.Equal("Sprites/Projectiles/EnemyBullet", bullet.GetComponent<SpriteRenderer>()!.Sprite!.Path);
        Assert.Equal(EnemyAttackTemplates.ShooterBulletSpeed, bullet.speed);
        Assert.Equal(EnemyAttackTemplates.ShooterDamage, bullet.damage);
        Assert.Same(ModuleManager.projectileParent, bullet.Owner.Parent);
        // Depth is left out, as the flight is flat. From (8.5, -12.5) to the module at (5.5,
        // -13.5) is (-3, -1), a heading of about (-0.95, -0.32).
        Vec3 to = Vec3.Normalize((module.Owner.Position - shooter.Owner.Position) with { Z = 0f });
        Assert.True(Vec3.Distance(bullet.Owner.Right, to) < 1e-3f, $"heading {bullet.Owner.Right}, to the module {to}");

        _kit.H.StepSeconds(0.2f);
        Assert.False(flash.ActiveSelf);
    }

    [Fact]
    public void EnemyBulletsFlyThroughEnemiesAndHitOnlyModules()
    {
        Destructible module = _kit.Module(5, -14);
        // Straight in the line of fire, halfway.
        Vec3 between = Vec3.Lerp(Post, module.Owner.Position with { Z = 0f }, 0.5f);
        BaseEnemy inTheWay = _kit.Waves.Spawn(EnemyTemplates.GruntPath, between);
        // A grunt walking off by itself would leave the line of fire, and the test would pass
        // without a bullet ever meeting it.
        inTheWay.isMovementOverridenInt = 1;
        _kit.Shooter(Post);

        _kit.H.StepUntil(() => Shots == 1, maxSeconds: 6f);
        // Only meaningful after the wait for the shot: before it there is no bullet either, and
        // this would end at once.
        _kit.H.StepUntil(() => EnemyBullets().Count == 0, maxSeconds: 2f);
        Assert.Equal(20f, inTheWay.GetComponent<Destructible>()!.Health);
        Assert.Equal(100f - EnemyAttackTemplates.ShooterDamage, module.Health);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OfTwoModulesAtTheSameDistanceTheOneThatCameIntoSightFirstIsTheTarget(bool upperFirst)
    {
        // Two cells mirrored about the shooter's row: the same distance.
        EnemyShooter shooter = _kit.Shooter(new Vec3(8.5f, -13f, 0f));
        // The shooter is in the world before either module, so the order of sight is the order in
        // which they are built below. Each is about 3.04 units away, and running both orders shows
        // that height does not decide.
        _kit.H.Step();
        (int x, int y) first = upperFirst ? (5, -13) : (5, -14);
        (int x, int y) second = upperFirst ? (5, -14) : (5, -13);
        Destructible a = _kit.Module(first.x, first.y);
        Destructible b = _kit.Module(second.x, second.y);
        _kit.H.Step();
        Assert.Equal(new[] { a.Owner, b.Owner }, shooter.moduleInSight);

        // Cleared so that the assertion sees the choice of this search and not one left from the
        // frames before.
        shooter.target = null;
        shooter.FindTarget();
        Assert.Same(a.Owner, shooter.target);
    }

    [Fact]
    public void WhenTheTargetFallsTheNextSearchTakesAnotherButTheShotWaitsForTheCooldown()
    {
        Destructible near = _kit.Module(5, -13);
        Destructible other = _kit.Module(5, -14);
        EnemyShooter shooter = _kit.Shooter(Post);
        _kit.H.StepUntil(() => Shots == 1, maxSeconds: 6f);
        int firstShot = _kit.World.Time.FrameCount;

        _kit.H.StepSeconds(1f);
        near.Kill();
        // No step lies between the kill and this check: a fallen module must leave the list at
        // once, not at the next frame.
        Assert.DoesNotContain(near.Owner, shooter.moduleInSight);
        _kit.H.Step(3);
        Assert.Same(other.Owner, shooter.target);

        _kit.H.StepUntil(() => Shots == 2, maxSeconds: 6f);
        // The target fell about 60 frames into the wait, yet the gap is the usual one, so a new
        // target neither restarts nor shortens the cooldown.
        Assert.InRange(_kit.World.Time.FrameCount - firstShot, 300, 302);
    }

    [Fact]
    public void WithNoModuleStandingTheOldTargetStaysAndNoShotIsFired()
    {
        Destructible only = _kit.Module(5, -14);
        EnemyShooter shooter = _kit.Shooter(Post);
        _kit.H.StepUntil(() => Shots == 1, maxSeconds: 6f);
        only.Kill();
        _kit.H.Step(2);
        Assert.Empty(ModuleManager.modulesByPosition);
        // The reference is kept though its object no longer exists, so a target that is not null
        // is no proof of a standing module; Exists has to be asked as well.
        Assert.Same(only.Owner, shooter.target);
        Assert.False(SceneObject.Exists(shooter.target));

        // Two cooldowns run out and restart without a shot.
        _kit.H.StepSeconds(11f);
        Assert.Equal(1, Shots);
        Assert.Empty(EnemyBullets());
        Assert.InRange(shooter.fireCooldownTimer, 0f, EnemyAttackTemplates.ShooterCooldown);
    }

    [Theory]
    [InlineData(0, false, 10f)]
    [InlineData(0, true, 11f)]
    [InlineData(4, false, 10f)]
    [InlineData(9, true, 11f)]
    public void ASideWaveShooterHitsATenthHarderAndEvolutionLeavesTheGunAlone(int level, bool sideWave, float damage)
    {
        // Six waves make one evolution level, so level 4 is wave 24 and level 9 is wave 54. Only
        // the side wave changes the damage: 10 × 1.1 = 11.
        EnemyShooter shooter = _kit.Shooter(Post, wave: level * 6, sideWave: sideWave);
        _kit.H.Step();
        Assert.Equal(damage, shooter.projectileDamage, 4);
        Assert.Equal(EnemyAttackTemplates.ShooterBulletSpeed, shooter.projectileSpeed);
        Assert.Equal(EnemyAttackTemplates.ShooterCooldown, shooter.fireCooldown);
    }

    [Fact]
    public void ASearchAllocatesNothingSoAShooterCanLookEveryOtherFrame()
    {
        EnemyShooter shooter = _kit.Shooter(Post);
        foreach ((int x, int y) in new[] { (5, -14), (5, -13), (4, -13), (5, -12) }) _kit.Module(x, y);
        Assert.Equal(4, shooter.moduleInSight.Count);
        // One search beforehand, so that anything allocated only on first use falls outside the
        // measured thousand.
        shooter.FindTarget();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) shooter.FindTarget();
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        // A search that gave up early would allocate nothing too; this shows that a target was
        // really found.
        Assert.True(shooter.hasMovingTarget);
        Assert.NotNull(shooter.target);
    }
}
