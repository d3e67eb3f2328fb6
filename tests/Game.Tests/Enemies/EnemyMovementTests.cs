/*
 * Checks how a single enemy moves by stepping a simulated world frame by frame and comparing the
 * distance covered with the expected speed. Tests that depend on the highest module set or clear
 * it first, since it is static state on ModuleManager; then they spawn an enemy, adjust its fields
 * and step. FallTo turns frames into game time and MeasuredSpeed turns one frame's movement into a
 * speed. Both advance the world, so the frames they use up count in the time bounds that follow.
 */
namespace Stackfort.Game.Tests.Enemies;

/// <summary>How enemies fall, brake near the highest module, and walk in from the sides.</summary>
public sealed class EnemyMovementTests : IDisposable
{
    private const float Dt = GameHarness.Dt;
    private readonly WaveKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>Steps until the enemy is at or below the height; the game time it took.</summary>
    private float FallTo(BaseEnemy e, float y, float maxSeconds = 60f)
    {
        float t = 0f;
        // Returns 0 without stepping if the enemy is already there, and otherwise overshoots by up
        // to one frame's fall, so callers allow a few frames of slack.
        while (e.Owner.Position.Y > y)
        {
            _kit.H.Step();
            t += Dt;
            if (t > maxSeconds) throw new TimeoutException($"Still at {e.Owner.Position.Y} after {maxSeconds} s.");
        }
        return t;
    }

    /// <summary>The speed over one frame, from the distance moved.</summary>
    private float MeasuredSpeed(BaseEnemy e)
    {
        Vec3 before = e.Owner.Position;
        _kit.H.Step();
        return Vec3.Distance(before, e.Owner.Position) / Dt;
    }

    [Fact]
    public void AnEnemyFallsFastWhileFarAboveTheTopModuleThenAtItsOwnSpeedThenCrawlsPastTheModules()
    {
        _kit.SetHighestModule(0f);
        BaseEnemy grunt = _kit.Spawn(EnemyTemplates.GruntPath, new Vec3(4.5f, 12f, 0f));
        grunt.stopOffset = 0f;

        _kit.H.Step(2);
        Assert.Equal(2f, MeasuredSpeed(grunt), 3);
        float toEight = FallTo(grunt, 8f);
        // Four units at 2 per second take 2 s, but the two steps and the measured one have already
        // used three frames of that.
        Assert.InRange(toEight, 2f - 4 * Dt, 2f);

        _kit.H.Step();
        Assert.Equal(1f, MeasuredSpeed(grunt), 3);
        float toModule = FallTo(grunt, 0f);
        Assert.InRange(toModule, 8f - 3 * Dt, 8f + 3 * Dt);

        // Braking at twice its top speed per second, down to 0.1 of it plus 0.45.
        _kit.H.Step();
        float braking = MeasuredSpeed(grunt);
        // Two frames have braked by now, each taking off 2 * Dt, which gives the upper bound; the
        // small addition absorbs rounding.
        Assert.InRange(braking, 0.55f, 1f - 2f * 2 * Dt + 1e-3f);
        // From 1 down to 0.55 at 2 per second takes 0.225 s, so the floor is reached here; the 3 s
        // further on show that it holds.
        _kit.H.StepSeconds(0.25f);
        Assert.Equal(0.55f, grunt.speed, 4);
        Assert.Equal(0.55f, MeasuredSpeed(grunt), 3);
        _kit.H.StepSeconds(3f);
        Assert.Equal(0.55f, MeasuredSpeed(grunt), 3);
    }

    [Fact]
    public void WithNoModuleStandingAnEnemyAcceleratesToItsTopSpeedAndNeverBrakes()
    {
        ModuleManager.highestModuleObject = null;
        BaseEnemy slow = _kit.Spawn(EnemyTemplates.GruntPath, new Vec3(4.5f, 0f, 0f));
        BaseEnemy fast = _kit.Spawn(EnemyTemplates.GruntPath, new Vec3(2f, 0f, 0f));
        slow.speed = 0.2f;
        fast.speed = 2f;

        _kit.H.StepSeconds(1f);
        // 0.2 plus 0.5 per second gives 0.7 after 1 s, and the missing 0.3 takes 0.6 s, within the
        // next 0.7 s. The enemy that starts at 2, above the top speed of 1, is not pulled down to
        // it.
        Assert.Equal(0.7f, slow.speed, 2);
        Assert.Equal(2f, fast.speed);
        _kit.H.StepSeconds(0.7f);
        Assert.Equal(1f, slow.speed);
        Assert.Equal(1f, MeasuredSpeed(slow), 3);
        Assert.Equal(2f, MeasuredSpeed(fast), 3);
    }

    [Fact]
    public void AModuleThatIsGoneCountsAsNone()
    {
        SceneObject module = _kit.SetHighestModule(10f);
        BaseEnemy grunt = _kit.Spawn(EnemyTemplates.GruntPath, new Vec3(4.5f, 0f, 0f));
        module.Destroy();
        _kit.H.Step();
        Assert.False(SceneObject.Exists(ModuleManager.highestModuleObject));
        // Set after the step, so the sum is exact: 0.6 + 0.5 * 0.5 = 0.85. Had the module still
        // counted, this enemy below it would have braked to 0.55.
        grunt.speed = 0.6f;
        _kit.H.StepSeconds(0.5f);
        // Accelerating at half its top speed per second instead of braking.
        Assert.Equal(0.85f, grunt.speed, 2);
    }

    [Fact]
    public void AnEnemyAtAFifthOfAUnitPerSecondOrLessBrakesNoFurther()
    {
        _kit.SetHighestModule(5f);
        BaseEnemy grunt = _kit.Spawn(EnemyTemplates.GruntPath, new Vec3(4.5f, 0f, 0f));
        // Already under the 0.55 that braking ends at, so the speed must be neither lowered nor
        // raised to that floor.
        grunt.speed = 0.15f;
        _kit.H.StepSeconds(1f);
        Assert.Equal(0.15f, grunt.speed);
        Assert.Equal(0.15f, MeasuredSpeed(grunt), 3);
    }

    [Fact]
    public void ARatNeverBrakesNearModules()
    {
        _kit.SetHighestModule(5f);
        // One unit below the highest module, where a grunt would brake.
        BaseEnemy rat = _kit.Spawn(EnemyTemplates.RatPath, new Vec3(4.5f, 4f, 0f));
        Assert.True(rat.isSlowDownOverriden);
        _kit.H.StepSeconds(1f);
        Assert.Equal(1.2f, rat.speed);
        Assert.Equal(1.2f, MeasuredSpeed(rat), 3);
    }

    /// <summary>
    /// Direction 1 starts on the right and walks left, -1 the reverse. Both start 7.5 units outside
    /// their edge of the tower, at x = 9 and x = 0.
    /// </summary>
    [Theory]
    [InlineData(1, 16.5f, 6f, 8f)]
    [InlineData(-1, -7.5f, 1f, 3f)]
    public void ASideWaveEnemyWalksInFastUntilItIsBesideTheTowerThenSlowlyThenFalls(int direction, float startX, float stopMin, float stopMax)
    {
        BaseEnemy grunt = _kit.Spawn(EnemyTemplates.GruntPath, new Vec3(startX, -9f, 0f));
        grunt.sideWaveDirection = direction;
        grunt.isSideWave = true;
        _kit.H.Step();

        Assert.InRange(grunt.stopSideOffset, stopMin, stopMax);
        Assert.Equal(0.25f, grunt.maxSpeed);
        float edge = 4.5f + 4.5f * direction;
        Assert.Equal(0.5f, MeasuredSpeed(grunt), 3);

        int frames = 0;
        // Ends about 0.1 outside the edge, which 0.5 per second covers in 12 frames; the 12 steps
        // below bring the enemy to the edge before the slow speed is measured.
        while (MathF.Abs(grunt.Owner.Position.X - 4.5f) > 4.6f)
        {
            Vec3 before = grunt.Owner.Position;
            _kit.H.Step();
            Assert.Equal(-direction, MathF.Sign(grunt.Owner.Position.X - before.X));
            Assert.Equal(-9f, grunt.Owner.Position.Y);
            Assert.True(++frames < 2000);
        }
        Assert.InRange(MathF.Abs(edge - grunt.Owner.Position.X), 0f, 0.2f);
        _kit.H.Step(12);
        Assert.Equal(0.25f, MeasuredSpeed(grunt), 3);

        // The frame count runs on from the first loop, so 5000 limits both walks together.
        while (grunt.isSideWave)
        {
            Assert.Equal(-9f, grunt.Owner.Position.Y);
            _kit.H.Step();
            Assert.True(++frames < 5000);
        }
        float x = grunt.Owner.Position.X;
        Assert.True(direction == 1 ? x < grunt.stopSideOffset : x > grunt.stopSideOffset);
        // The walk ends on the first frame past the stopping place, so the overshoot is at most
        // one frame at 0.25 per second.
        Assert.InRange(MathF.Abs(x - grunt.stopSideOffset), 0f, 0.25f * Dt + 1e-4f);

        // From the next frame on it falls and no longer walks.
        _kit.H.Step(10);
        Assert.Equal(x, grunt.Owner.Position.X);
        Assert.True(grunt.Owner.Position.Y < -9f);
    }

    [Fact]
    public void AnEnemyWhoseMovementIsTakenOverStandsStill()
    {
        BaseEnemy grunt = _kit.Spawn(EnemyTemplates.GruntPath, new Vec3(4.5f, 0f, 0f));
        grunt.isMovementOverridenInt = 1;
        _kit.H.StepSeconds(1f);
        Assert.Equal(new Vec2(4.5f, 0f), new Vec2(grunt.Owner.Position.X, grunt.Owner.Position.Y));
    }

    [Fact]
    public void ThePauseStopsEnemies()
    {
        BaseEnemy grunt = _kit.Spawn(EnemyTemplates.GruntPath, new Vec3(4.5f, 0f, 0f));
        _kit.H.Step();
        _kit.World.Time.TimeScale = 0f;
        float y = grunt.Owner.Position.Y;
        _kit.H.StepSeconds(1f);
        Assert.Equal(y, grunt.Owner.Position.Y);
    }
}
