/*
 * Checks how a turret turns toward a target, leads a moving one and chooses between several. Some
 * tests run a BaseAim in a stepped world: they set TargetPosition, step frames of 1/60 s and read
 * the rotation and the reached state. Others call its static helpers directly for the turning
 * sense, the intercept course and the choice of target. Angles are in degrees, counter-clockwise
 * from the positive x axis, and a sense of 1 means counter-clockwise, -1 clockwise.
 */
namespace Stackfort.Game.Tests;

public sealed class BaseAimTests : IDisposable
{
    /// <summary>
    /// Away from the origin, so that a mix-up between world points and offsets from the turret
    /// shows up in the results.
    /// </summary>
    private static readonly Vec3 Centre = new(20f, 20f, 0f);

    private readonly CombatKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// From 90 to 0 degrees at 60 per second is 1.5 s, or 90 frames of one degree. The loop covers
    /// the first 89, and the target must be reached on the last one, not before.
    /// </summary>
    [Fact]
    public void ATurretTurnsClockwiseOntoAStillTargetAtItsSpeedAndReachesItAfterOneAndAHalfSeconds()
    {
        BaseAim aim = _kit.Aim(Centre, heading: 90f, rotationSpeed: 60f);
        int reachedEvents = 0;
        aim.OnTargetReached += () => reachedEvents++;
        aim.TargetPosition = CombatKit.At(Centre, 4f, 0f);

        float before = aim.Owner.Rotation;
        for (int frame = 1; frame <= 89; frame++)
        {
            _kit.H.Step();
            float turned = before - aim.Owner.Rotation;
            Assert.InRange(turned, 0.99f, 1.0001f); // clockwise, one degree per 1/60 s
            before = aim.Owner.Rotation;
            Assert.False(aim.IsTargetReached, $"reached early, at frame {frame}");
        }
        _kit.H.Step();
        Assert.True(aim.IsTargetReached);
        Assert.Equal(1, reachedEvents);
        Assert.Equal(0f, aim.angleToTarget, 3);
        // Compared as an angle difference, so a rotation written as 360 would count as 0 too.
        Assert.Equal(0f, Mathx.DeltaAngle(0f, aim.Owner.Rotation), 3);
    }

    [Theory]
    [InlineData(90f, 0.5f, -0.866f, -1f)] // bearing 300, a difference of -150: clockwise, not the long way round
    [InlineData(90f, 0f, -1f, 1f)]        // straight behind the barrel: exactly 180, counter-clockwise
    [InlineData(0f, -1f, 0f, 1f)]
    [InlineData(90f, 1f, 0f, -1f)]
    [InlineData(0f, 0f, 1f, 1f)]
    [InlineData(350f, 0.985f, 0.174f, 1f)] // bearing 10, across 0
    [InlineData(10f, 0.985f, -0.174f, -1f)]
    [InlineData(45f, 1f, 1f, 1f)]          // no turn at all counts as counter-clockwise
    [InlineData(-90f, 1f, 0.01f, 1f)]      // a heading written below 0 is the same heading
    public void TheTurningSenseIsTheShorterWay(float heading, float x, float y, float sense)
    {
        var o = new SceneObject("Turret") { LocalPosition = Centre, LocalRotation = heading };
        _kit.World.Spawn(o);
        // The first argument is an offset from the turret, not a world point. Its length of 3 must
        // not matter, only its direction.
        Assert.Equal(sense, BaseAim.dirAngle(new Vec3(x, y, 0f) * 3f, o));
    }

    /// <summary>
    /// From heading 90, bearing 300 is -150 degrees away and turns clockwise, 270 is exactly 180
    /// away and turns counter-clockwise, and 120 is 30 away, also counter-clockwise.
    /// </summary>
    [Theory]
    [InlineData(300f, -1f)]
    [InlineData(270f, 1f)]
    [InlineData(120f, 1f)]
    public void TheTurretTurnsTheWayTheSenseSays(float bearing, float sense)
    {
        BaseAim aim = _kit.Aim(Centre, heading: 90f);
        aim.TargetPosition = CombatKit.At(Centre, 2f, bearing);
        _kit.H.Step();
        // One frame at the kit's default speed moves the turret one degree, to 89 or 91.
        Assert.Equal(90f + sense, aim.Owner.Rotation, 3);
    }

    [Fact]
    public void AReachedTurretSwitchesItselfOffAfterTwoSecondsAndOnlyADifferingPointWakesIt()
    {
        // The heading already matches the bearing, so the first step counts as reached and the two
        // seconds start there.
        BaseAim aim = _kit.Aim(Centre, heading: 0f);
        Vec3 point = CombatKit.At(Centre, 3f, 0f);
        aim.TargetPosition = point;
        _kit.H.Step();
        Assert.True(aim.IsTargetReached);

        _kit.H.Step(119); // just under 2 s reached
        Assert.True(aim.Enabled);
        // A few frames past the two seconds, so that rounding in the summed frame times cannot
        // decide the outcome.
        _kit.H.Step(3);
        Assert.False(aim.Enabled);

        aim.TargetPosition = point;
        aim.TargetPosition = point + new Vec3(0f, 0f, 1e-6f); // closer than the "same point" distance
        _kit.H.Step();
        Assert.False(aim.Enabled);
        Assert.True(aim.IsTargetReached);

        // The setter itself wakes the turret and clears the reached state and its time, which is
        // why these are checked before the next step. The new offset is (3, 1), at a bearing of
        // about 18 degrees, so the rotation then grows from 0.
        aim.TargetPosition = point + new Vec3(0f, 1f, 0f);
        Assert.True(aim.Enabled);
        Assert.False(aim.IsTargetReached);
        Assert.Equal(0f, aim.TargetReachedTime);
        _kit.H.Step();
        Assert.True(aim.Owner.Rotation > 0f, "the woken turret turns toward the new point");
    }

    [Fact]
    public void ATurretDoesNotTurnWhileTheGameIsPaused()
    {
        BaseAim aim = _kit.Aim(Centre, heading: 90f);
        aim.TargetPosition = CombatKit.At(Centre, 2f, 0f);
        _kit.World.Time.TimeScale = 0f;
        _kit.H.Step(30);
        Assert.Equal(90f, aim.Owner.Rotation, 4);
        Assert.False(aim.IsTargetReached);
        _kit.World.Time.TimeScale = 1f;
        // One degree after the pause, not 31: the paused frames are not made up for.
        _kit.H.Step();
        Assert.Equal(89f, aim.Owner.Rotation, 3);
    }

    /// <summary>
    /// The target flees along x at 10 per second from a projectile of speed 5. The course then
    /// comes out as zero with success reported, which leaves no angle to turn and counts as
    /// reached.
    /// </summary>
    [Fact]
    public void ATargetRunningAwayFasterThanTheProjectileLeavesTheTurretStillAndCountedAsReached()
    {
        // The mover is born first, so its write comes before the aim's step in every frame.
        Vec3 start = CombatKit.At(Centre, 2f, 0f);
        var mover = FrameProbe.Spawn(_kit.World);
        BaseAim aim = _kit.Aim(Centre, heading: 90f);
        aim.projectileSpeed = 5f;
        int frame = 0;
        mover.EveryFrame = () => aim.TargetPosition = start + new Vec3(10f * GameHarness.Dt * ++frame, 0f, 0f);

        // Velocity is estimated from successive target points, so the heading is taken as the
        // reference only after the estimate has settled.
        _kit.H.Step(2); // the first estimate still sees the old point
        float heading = aim.Owner.Rotation;
        for (int i = 0; i < 30; i++)
        {
            _kit.H.Step();
            Assert.True(aim.acquireTargetLockSuccess);
            Assert.True(aim.IsTargetReached);
            Assert.Equal(0f, aim.angleToTarget);
            Assert.Equal(heading, aim.Owner.Rotation);
        }
    }

    [Fact]
    public void ATurretLeadsACrossingTargetAlongTheInterceptCourse()
    {
        // A target 5 above crossing at 3 per second, met by a projectile of speed 5: the course is (3, 4).
        var mover = FrameProbe.Spawn(_kit.World);
        // At 360 degrees per second the turret turns 6 degrees a frame, enough to catch up with
        // the course well within the 30 frames.
        BaseAim aim = _kit.Aim(Centre, heading: 90f, rotationSpeed: 360f);
        aim.projectileSpeed = 5f;
        int frame = 0;
        mover.EveryFrame = () => aim.TargetPosition = Centre + new Vec3(3f * GameHarness.Dt * ++frame, 5f, 0f);
        _kit.H.Step(30);
        // The course is worked out from the target's point at each frame, so it drifts slowly with it.
        Vec3 target = aim.TargetPosition - Centre;
        // After 30 frames the target is at (1.5, 5) from the turret, a bearing of about 73
        // degrees, while the course points at about 38.
        Vec3 course = BaseAim.CalculateInterceptCourse(target, new Vec3(3f, 0, 0), Vec3.Zero, 5f, out bool ok);
        Assert.True(ok);
        float expected = MathF.Atan2(course.Y, course.X) * Mathx.Rad2Deg;
        Assert.Equal(expected, aim.Owner.Rotation, 1);
        Assert.True(aim.Owner.Rotation < 90f - 30f, "it aims well ahead of the target's own bearing");
    }

    /// <summary>
    /// Where a meeting point exists, the course is a velocity of the projectile's speed, equal to
    /// the target's velocity plus its offset divided by the flight time. In the first row the time
    /// is 1.25: (3, 0) + (0, 5) / 1.25 = (3, 4). The NaN in the row without a solution is never
    /// compared.
    /// </summary>
    public static TheoryData<Vec3, Vec3, float, bool, Vec3> Courses => new()
    {
        // target, its velocity, projectile speed -> success, course
        { new Vec3(0, 5, 0), new Vec3(3, 0, 0), 5f, true, new Vec3(3, 4, 0) },  // a 3-4-5 crossing
        { new Vec3(4, 0, 0), Vec3.Zero, 2f, true, new Vec3(2, 0, 0) },          // still: straight at it, 1/time
        { new Vec3(2, 0, 0), new Vec3(10, 0, 0), 5f, true, Vec3.Zero },        // running away too fast: zero
        { new Vec3(0, 5, 0), new Vec3(10, 0, 0), 5f, false, new Vec3(float.NaN) }, // no solution
        { new Vec3(3, 4, 7), Vec3.Zero, 5f, true, new Vec3(3, 4, 0) },          // z takes no part
    };

    [Theory]
    [MemberData(nameof(Courses))]
    public void TheInterceptCourse(Vec3 target, Vec3 velocity, float speed, bool success, Vec3 course)
    {
        Vec3 got = BaseAim.CalculateInterceptCourse(target, velocity, Vec3.Zero, speed, out bool ok);
        Assert.Equal(success, ok);
        if (!success) return; // the caller ignores the result
        Assert.Equal(course.X, got.X, 4);
        Assert.Equal(course.Y, got.Y, 4);
        Assert.Equal(0f, got.Z);
    }

    [Fact]
    public void ATargetAtTheMuzzleGivesNoCourseAndNoNonsense()
    {
        // Target and muzzle share one point, so the distance is zero. The call has to report
        // failure and still return finite x and y, not the NaN a division by that distance could
        // give.
        Vec3 got = BaseAim.CalculateInterceptCourse(Vec3.One, Vec3.One, Vec3.One, 5f, out bool ok);
        Assert.False(ok);
        Assert.True(float.IsFinite(got.X) && float.IsFinite(got.Y));
    }

    /// <summary>
    /// A is the current target and B the newcomer. B stands farther off, at 2.5 against 1, yet wins
    /// the first and third rows, so distance plays no part.
    /// </summary>
    [Theory]
    [InlineData(90f, 90f, 90f, "B")] // the same bearing: the newcomer
    [InlineData(90f, 100f, 60f, "A")] // the current one needs less turning
    [InlineData(90f, 60f, 100f, "B")]
    [InlineData(0f, 350f, 15f, "A")]  // across 0
    public void OnArrivalTheLeastTurningWinsAndATieGoesToTheNewcomer(float heading, float bearingA, float bearingB, string winner)
    {
        var turret = new SceneObject("Turret") { LocalPosition = Centre, LocalRotation = heading };
        var a = new SceneObject("A") { LocalPosition = CombatKit.At(Centre, 1f, bearingA) };
        var b = new SceneObject("B") { LocalPosition = CombatKit.At(Centre, 2.5f, bearingB) };
        Assert.Equal(winner, BaseAim.getObjectByAngleEnter(a, b, turret).Name);
    }

    /// <summary>
    /// From heading 90 the turns are 60 for Far, 30 for Near and NearToo, and 90 for Farther. Near
    /// wins the tie by standing earlier in the list, unlike on arrival, where a tie goes to the
    /// newcomer.
    /// </summary>
    [Fact]
    public void FromTheListTheLeastTurningWinsTiesKeepTheEarlierAndGoneCollidersAreSkipped()
    {
        var turret = new SceneObject("Turret") { LocalPosition = Centre, LocalRotation = 90f };
        _kit.World.Spawn(turret);
        ColliderHook.ColliderContainer Listed(string name, float bearing)
        {
            Destructible d = _kit.Enemy(CombatKit.At(Centre, 2f, bearing), name: name);
            return new ColliderHook.ColliderContainer(d.Owner.GetComponent<CircleArea>()!, d);
        }

        // Straight ahead and first in the list, so it would win with no turn at all if its
        // destroyed collider were not skipped.
        ColliderHook.ColliderContainer gone = Listed("Gone", 90f);
        var list = new List<ColliderHook.ColliderContainer>
        {
            gone, Listed("Far", 150f), Listed("Near", 60f), Listed("NearToo", 120f), Listed("Farther", 0f),
        };
        gone.collider.Owner.Destroy();
        _kit.H.Step();

        Assert.Equal("Near", BaseAim.getObjectByAngle(list, turret)!.Name);
    }

    [Fact]
    public void AListWhoseCollidersAreAllGoneGivesNone()
    {
        var turret = new SceneObject("Turret") { LocalPosition = Centre };
        var list = new List<ColliderHook.ColliderContainer>();
        for (int i = 0; i < 3; i++)
        {
            Destructible d = _kit.Enemy(CombatKit.At(Centre, 2f, 40f * i));
            list.Add(new ColliderHook.ColliderContainer(d.Owner.GetComponent<CircleArea>()!, d));
            d.Kill();
        }
        // The step lets the deaths take effect before the list, which still holds all three
        // entries, is searched.
        _kit.H.Step();
        Assert.Null(BaseAim.getObjectByAngle(list, turret));
        Assert.Null(BaseAim.getObjectByAngle(new List<ColliderHook.ColliderContainer>(), turret));
    }

    /// <summary>
    /// The speed is (60 + 25 × level^1.5) × zone. Level 2 gives 60 + 25 × 2.8284 = 130.7107, and a
    /// zone of 1.25 makes that 163.3883.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 60f, 85f, 130.7107f, 189.9038f })]
    [InlineData(1.25f, new[] { 75f, 106.25f, 163.3883f, 237.3798f })]
    public void TheRotationSpeedTrackSetsTheSpeedByLevel(float zone, float[] speeds)
    {
        Cannon cannon = _kit.Cannon(zone);
        BaseAim aim = cannon.baseAim!;
        BaseModule.Upgrade track = ModuleKit.Track(cannon.GetComponent<BaseModule>()!, "Rotation Speed");
        Assert.Equal("Sprites/UI/Upgrades/RotationSpeed", track.sprite!.Path);
        for (int level = 0; level <= 3; level++)
        {
            track.Level = level;
            Assert.Equal(speeds[level], aim.rotationSpeed, 3);
        }
    }

    /// <summary>
    /// Without an argument GetPrice prices the next level, so at level 0 it uses L = 1: 21 + 30 =
    /// 51. The description also looks one level ahead and changes as soon as Level is set.
    /// </summary>
    [Fact]
    public void TheRotationSpeedTrackPricesAndDescribesItsLevels()
    {
        Cannon cannon = _kit.Cannon();
        BaseModule module = cannon.GetComponent<BaseModule>()!;
        BaseModule.Upgrade track = ModuleKit.Track(module, "Rotation Speed");
        Assert.Equal(0, track.Level);
        Assert.Equal("Next upgrade: 60 -> 85", track.description);
        // On the lowest floor the height term is 1: (1 + 20) x L + 30.
        Assert.Equal(51f, track.GetPrice());
        Assert.Equal(72f, track.GetPrice(2));
        Assert.Equal(93f, track.GetPrice(3));
        track.Level = 1;
        Assert.Equal("Next upgrade: 85 -> 130.7107", track.description);
    }
}
