/*
 * Checks how the cannon's range hook, aim, countdown and FireBullet work together to pick a
 * target, turn to it and shoot. Enemies inside the hook's circle are listed and one of them
 * becomes Target; a new target sets fireTimeCounter to firerate, the seconds between shots. A shot
 * needs the countdown run out and the barrel within FireAngle. Tests of choice and timing place
 * enemies and step frames, while those of the bullet, pool and recoil call FireBullet directly,
 * past both conditions. The upgrade tests set a track's Level and read rate, text or price.
 */
namespace Stackfort.Game.Tests;

public sealed class CannonTests : IDisposable
{
    private readonly CombatKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Bearings are in degrees, 0 to the right and 90 straight up, the same measure as the barrel's
    /// rotation.
    /// </summary>
    private static Vec3 Around(Cannon c, float distance, float bearing) => CombatKit.At(c.Owner.Position, distance, bearing);

    /// <summary>Frames (counted from now) in which a shot was fired, over the given number of frames.</summary>
    private List<int> ShotFrames(int frames)
    {
        // Taken before stepping: sounds of earlier shots are dropped, and the frames returned are
        // relative to this one.
        int from = _kit.World.Time.FrameCount;
        _kit.H.Step(frames);
        // The shots are recognised by their sound, so this relies on a shot playing the cannonFire
        // clip once.
        return _kit.H.Sounds.Where(s => s.Clip == "cannonFire" && s.Frame > from).Select(s => s.Frame - from).ToList();
    }

    [Fact]
    public void TheCannonTemplateCarriesItsAimItsTurretAndARangeHookThatMeetsOnlyEnemies()
    {
        Cannon cannon = _kit.Cannon();
        SceneObject root = cannon.Owner;
        Assert.Same(root.GetComponent<BaseAim>(), cannon.baseAim);

        SceneObject hookObject = root.FindChild("RangeColliderHook")!;
        Assert.Same(hookObject.GetComponent<ColliderHook>(), cannon.colliderHook);
        Assert.Equal(3f, hookObject.GetComponent<CircleArea>()!.Radius);
        Layers layers = _kit.World.Layers;
        // Checked for all 32 layers, because one more colliding layer would let things that are no
        // enemies into the target list.
        for (int other = 0; other < 32; other++)
            Assert.Equal(other == layers.NameToLayer("Enemies"), layers.CanCollide(hookObject.Layer, other));

        Assert.Same(_kit.World.Resources.Template("Prefabs/Projectiles/Bullet"), cannon.bulletPrefab);
        // Sorted before comparing, so the test fixes which upgrades there are but not their order
        // in the template.
        var names = cannon.GetComponent<BaseModule>()!.availableUpgrades.Select(u => u.name).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(new[] { "Firerate", "Health", "Range", "Rotation Speed" }, names);
        Assert.Empty(_kit.H.Exceptions);
    }

    [Fact]
    public void BeforeItsFirstFrameTheBarrelPointsStraightUpAndTheCountdownWaitsForATarget()
    {
        Cannon cannon = _kit.Cannon();
        Assert.Equal(90f, cannon.Owner.Rotation, 4);
        // The rate is already 0.5 while the counter still holds its starting value of 1; only
        // taking a target sets the counter to the rate.
        Assert.Equal(0.5f, cannon.firerate, 5);
        Assert.Equal(1f, cannon.fireTimeCounter); // no target yet: it does not run
        _kit.H.StepSeconds(3f);
        Assert.Equal(1f, cannon.fireTimeCounter);
        Assert.Equal(0, _kit.Shots);
        // The turret root stands at 90 degrees, yet its child plate has to read 0, so the plate
        // must not follow the turning.
        Assert.Equal(0f, cannon.Owner.FindChild("Base")!.Rotation);
    }

    [Fact]
    public void AnAlignedTargetIsShotHalfASecondAfterItIsAcquiredAndThenEveryHalfSecond()
    {
        Cannon cannon = _kit.Cannon();
        // Straight above, where the barrel already points, so no turning delays the shots. The
        // huge health keeps the target alive through all of them.
        _kit.Enemy(Around(cannon, 2f, 90f), health: 1e6f);
        List<int> frames = ShotFrames(160);
        // Acquired in the first of these frames; the countdown then runs 0.5 s per shot.
        Assert.Equal(5, frames.Count);
        // With a first shot by frame 32 and gaps of at most 31, the fifth falls by 32 + 4 x 31 =
        // 156, inside the 160 frames. A sixth could come at 30 + 5 x 30 = 180 at the earliest.
        Assert.InRange(frames[0], 30, 32);
        // One frame of play, because 0.5 s is counted down in float steps of a frame and may end
        // just before or just after the thirtieth.
        for (int i = 1; i < frames.Count; i++) Assert.InRange(frames[i] - frames[i - 1], 30, 31);
    }

    [Fact]
    public void TheCountdownRunsOnWhileTheBarrelTurnsAndTheShotComesInTheFirstAlignedFrame()
    {
        Cannon cannon = _kit.Cannon();
        Destructible enemy = _kit.Enemy(Around(cannon, 2f, 0f), health: 1e6f); // a quarter turn away: 1.5 s
        // This frame makes the enemy the target; the loop below counts from the one after it.
        _kit.H.Step();
        Assert.Same(enemy.Owner, cannon.Target);
        int shotFrame = -1;
        // If no shot comes in 150 frames, shotFrame stays -1 and the range check below fails.
        for (int i = 0; i < 150 && shotFrame < 0; i++)
        {
            _kit.H.Step();
            // A frame without a shot must have a reason: the barrel is still too far off, or the
            // countdown has not gone below zero. Once the 0.5 s are over, only the angle can hold
            // the shot back.
            if (_kit.Shots > 0) shotFrame = i;
            else Assert.True(cannon.baseAim!.angleToTarget >= Cannon.FireAngle || cannon.fireTimeCounter >= 0f);
        }
        // A quarter turn in 1.5 s is one degree a frame, so about 90 frames, a little fewer
        // because the shot is allowed as soon as the angle is under FireAngle.
        Assert.InRange(shotFrame, 85, 92);
        Assert.True(cannon.baseAim!.angleToTarget < Cannon.FireAngle);
        Assert.Equal(cannon.firerate - 0f, cannon.fireTimeCounter, 4); // restarted, nothing carried over
    }

    [Theory]
    [InlineData(90f, 1f, 90f, 2f, "B")]   // the same bearing: the second one wins
    [InlineData(90f, 2f, 45f, 2f, "A")]   // the first needs no turning, the second 45 degrees
    [InlineData(60f, 2f, 80f, 2f, "B")]   // the second needs less
    public void TwoEnemiesEnteringInOneFrameLeaveTheLeastTurningOneAsTarget(float bearingA, float distA, float bearingB, float distB, string winner)
    {
        // The barrel points to 90 here, so the turns compared are 0 and 0, 0 and 45, then 30 and
        // 10 degrees. Being nearer does not help: in the first case A stands at 1, B at 2, and B
        // still wins.
        Cannon cannon = _kit.Cannon();
        _kit.Enemy(Around(cannon, distA, bearingA), name: "A");
        _kit.Enemy(Around(cannon, distB, bearingB), name: "B");
        _kit.H.Step();
        Assert.Equal(winner, cannon.Target!.Name);
        // The one not chosen stays listed, which is what lets it take over later.
        Assert.Equal(2, cannon.colliderHook!.storedColliders.Count);
    }

    [Fact]
    public void WhenTheTargetLeavesTheListedEnemyNeedingLessTurningTakesOverAndTheCountdownRestarts()
    {
        Cannon cannon = _kit.Cannon();
        Destructible a = _kit.Enemy(Around(cannon, 2f, 90f), name: "A");
        // C arrives in the list before B but needs 60 degrees of turning against B's 45, so a
        // choice by order of arrival would give the wrong name.
        _kit.Enemy(Around(cannon, 2f, 150f), name: "C");
        _kit.Enemy(Around(cannon, 2f, 45f), name: "B");
        _kit.H.Step();
        Assert.Same(a.Owner, cannon.Target);
        _kit.H.StepSeconds(0.2f);
        // About 0.2 s of the 0.5 s are gone. Being well below the rate here is what makes the
        // restart further down visible.
        Assert.InRange(cannon.fireTimeCounter, 0.2f, 0.35f);

        // Ten units up is far outside the range of 3, so the hook reports an exit while A itself
        // lives on.
        a.Owner.Position += new Vec3(0f, 10f, 0f);
        _kit.H.Step();
        Assert.Equal("B", cannon.Target!.Name);
        // Restarted at the rate in the trigger step, then this frame's time came off.
        Assert.Equal(cannon.firerate - GameHarness.Dt, cannon.fireTimeCounter, 4);
    }

    [Fact]
    public void WhenTheLastEnemyLeavesTheBarrelTurnsBackUpWithoutFiring()
    {
        Cannon cannon = _kit.Cannon();
        Destructible enemy = _kit.Enemy(Around(cannon, 2f, 0f), health: 1e6f);
        // 1.5 s for the quarter turn plus a second of shooting, so shots have been fired before
        // the enemy is taken away.
        _kit.H.StepSeconds(2.5f);
        Assert.True(_kit.Shots > 0);
        // Compared as a difference of angles, so that a rotation just under 360 also counts as
        // close to 0.
        Assert.Equal(0f, Mathx.DeltaAngle(0f, cannon.Owner.Rotation), 1);
        Assert.Equal(0f, cannon.Owner.FindChild("Base")!.Rotation, 4); // the plate stays level under the turret

        int shots = _kit.Shots;
        enemy.Owner.Position += new Vec3(10f, 0f, 0f);
        _kit.H.Step();
        Assert.Null(cannon.Target);
        // Without a target the aim is still given a point, the rest point of the turret, and
        // turning to it brings the barrel back to 90.
        Assert.Equal(BaseAim.RestPoint(cannon.Owner), cannon.baseAim!.TargetPosition);
        // Longer than the 1.5 s the quarter turn takes.
        _kit.H.StepSeconds(2f);
        Assert.Equal(shots, _kit.Shots);
        Assert.Equal(90f, cannon.Owner.Rotation, 3);
    }

    [Fact]
    public void AKilledTargetIsReplacedByAListedLiveEnemy()
    {
        Cannon cannon = _kit.Cannon();
        Destructible a = _kit.Enemy(Around(cannon, 2f, 90f), name: "A");
        Destructible b = _kit.Enemy(Around(cannon, 2f, 45f), name: "B");
        _kit.H.Step();
        Assert.Same(a.Owner, cannon.Target);

        a.Kill();
        _kit.H.Step(2); // A goes at the end of the first frame; its end is reported in the second
        Assert.Same(b.Owner, cannon.Target);
        // A's entry has to be gone as well; otherwise the dead enemy could be picked again at the
        // next choice.
        Assert.Single(cannon.colliderHook!.storedColliders);
    }

    [Fact]
    public void DeadEntriesAtTheHeadOfTheListArePrunedOnePerFrame()
    {
        Cannon cannon = _kit.Cannon();
        ColliderHook hook = cannon.colliderHook!;
        Destructible a = _kit.Enemy(Around(cannon, 2f, 90f), name: "A");
        Destructible b = _kit.Enemy(Around(cannon, 2f, 80f), name: "B");
        // A and C are about to go while B between them lives, which shows that the pruning looks
        // only at the head of the list.
        Destructible c = _kit.Enemy(Around(cannon, 2f, 70f), name: "C");
        _kit.H.Step();
        hook.Enabled = false; // the hook hears no more ends: only the pruning clears the list
        a.Owner.Destroy();
        c.Owner.Destroy();
        _kit.H.Step(); // they are removed at the end of this frame
        Assert.Equal(new[] { "A", "B", "C" }, hook.storedColliders.Select(x => x.collider.Owner.Name));
        _kit.H.Step();
        Assert.Equal(new[] { "B", "C" }, hook.storedColliders.Select(x => x.collider.Owner.Name));
        _kit.H.Step(5);
        // C is dead but not at the head: it stays until B's entry is gone.
        Assert.Equal(new[] { "B", "C" }, hook.storedColliders.Select(x => x.collider.Owner.Name));
        b.Owner.Destroy();
        _kit.H.Step();
        // B was still there when this frame looked at the head, so both entries remain. The next
        // two frames take one each: 2, 1, 0.
        Assert.Equal(2, hook.storedColliders.Count);
        _kit.H.Step();
        Assert.Single(hook.storedColliders);
        _kit.H.Step();
        Assert.Empty(hook.storedColliders);
    }

    [Fact]
    public void WritingTheSameTargetKeepsTheCountdownAndADestroyedOneCountsAsNone()
    {
        Cannon cannon = _kit.Cannon();
        // Beyond the range, so the hook does not touch Target and only the writes below act on the
        // countdown.
        Destructible a = _kit.Enemy(Around(cannon, 8f, 90f), name: "A"); // out of range
        _kit.H.Step();
        cannon.Target = a.Owner;
        Assert.Equal(cannon.firerate, cannon.fireTimeCounter);
        // An arbitrary value that differs from the rate, so a restart by the second write would be
        // seen.
        cannon.fireTimeCounter = 0.123f;
        cannon.Target = a.Owner;
        Assert.Equal(0.123f, cannon.fireTimeCounter);

        a.Owner.Destroy();
        // The object is removed at the end of the frame, so the step has to come before the write
        // for it to count as destroyed.
        _kit.H.Step();
        cannon.Target = a.Owner;
        Assert.Null(cannon.Target);
    }

    [Fact]
    public void AShotSendsABulletAlongTheBarrelOnTheCannonBulletLayerAndBangs()
    {
        Cannon cannon = _kit.Cannon();
        // Neither 0 nor the resting 90, so a bullet that ignored the barrel would stand out.
        cannon.Owner.Rotation = 30f;
        cannon.FireBullet();
        BulletBehavior bullet = Assert.Single(_kit.Bullets());
        Assert.Equal(GameLayers.CannonBulletsLayer, bullet.Owner.Layer);
        Assert.Same(ModuleManager.projectileParent, bullet.Owner.Parent);
        Assert.Equal(30f, bullet.Owner.Rotation, 4);
        Assert.Equal(cannon.projectileSpeed, bullet.speed);
        Assert.Equal(cannon.shootDamage, bullet.damage);
        Vec3 muzzle = cannon.Owner.Position;
        // The bullet takes x and y from the cannon but lies at z 0, whatever depth the cannon has.
        Assert.Equal(new Vec3(muzzle.X, muzzle.Y, 0f), bullet.Owner.Position);

        _kit.H.Step();
        PlayedSound bang = Assert.Single(_kit.H.Sounds, s => s.Clip == "cannonFire");
        // Loudness falls in a straight line with the distance to the camera, down to nothing at 15
        // units. The shot itself varies by a tenth around 0.5, hence 0.45 to 0.55 times this
        // factor.
        float heard = 1f - Vec2.Distance(muzzle.XY(), _kit.H.Camera.Owner.Position.XY()) / 15f;
        Assert.InRange(bang.Volume, heard * 0.45f - 1e-4f, heard * 0.55f + 1e-4f);
        Assert.InRange(bang.Pitch, 0.8f, 1.2f);

        // Out of the barrel by 0.5, then a frame's flight, along 30 degrees.
        Vec3 flown = bullet.Owner.Position - new Vec3(muzzle.X, muzzle.Y, 0f);
        Assert.Equal(0.5f + 5f * GameHarness.Dt, flown.Length(), 4);
        Assert.Equal(30f, MathF.Atan2(flown.Y, flown.X) * Mathx.Rad2Deg, 2);
    }

    [Fact]
    public void ASpentBulletGoesBackToThePoolAndTheNextShotFliesItAgainFromScratch()
    {
        Cannon cannon = _kit.Cannon();
        Destructible enemy = _kit.Enemy(Around(cannon, 2f, 90f), health: 1000f);
        // Without this the cannon would shoot at the enemy by itself and upset the counts of
        // bullets and damage.
        cannon.Enabled = false; // only the shots fired here
        cannon.Owner.Rotation = 90f;
        cannon.FireBullet();
        SceneObject first = Assert.Single(_kit.Bullets()).Owner;
        // The hit does not discard the object but returns it to the pool, so IsInPool marks the
        // end of the flight here.
        _kit.H.StepUntil(() => first.IsInPool, 2f);
        Assert.Equal(1000f - cannon.shootDamage, enemy.Health);

        cannon.Owner.Rotation = 90f;
        cannon.FireBullet();
        BulletBehavior again = Assert.Single(_kit.Bullets());
        Assert.Same(first, again.Owner);
        // The reused object must carry the values of this shot, not what its return to the pool
        // left on it.
        Assert.Equal((GameLayers.CannonBulletsLayer, cannon.projectileSpeed, cannon.shootDamage), (again.Owner.Layer, again.speed, again.damage));
        Assert.Same(ModuleManager.projectileParent, again.Owner.Parent);
        Vec3 muzzle = cannon.Owner.Position;
        Assert.Equal(new Vec3(muzzle.X, muzzle.Y, 0f), again.Owner.Position);
        _kit.H.StepUntil(() => first.IsInPool, 2f);
        // The second flight hurts the same enemy once more, so no memory of the first hit may
        // remain on the bullet.
        Assert.Equal(1000f - 2 * cannon.shootDamage, enemy.Health);
        // Two shots, one object: the second came from the pool.
        Assert.Equal(1, _kit.World.Pools.Of(cannon.bulletPrefab!).CreatedCount);
    }

    [Fact]
    public void AShotSquashesThePictureAlongTheBarrelThenStretchesItAndLetsItGo()
    {
        Cannon cannon = _kit.Cannon();
        SceneObject visual = cannon.Owner.Find("UniversalModuleChild/Visual")!;
        cannon.FireBullet();
        float smallest = 1f, largest = 1f;
        for (int i = 0; i < 20; i++)
        {
            _kit.H.Step();
            Vec3 s = visual.LocalScale;
            smallest = MathF.Min(smallest, s.X);
            largest = MathF.Max(largest, s.X);
            // The height follows the length at 0.4 of its change: at 0.85 it is 0.94, at 1.2 it is
            // 1.08.
            Assert.Equal((s.X - 1f) * 0.4f, s.Y - 1f, 4);
        }
        Assert.Equal(0.85f, smallest, 2);
        Assert.Equal(1.2f, largest, 2);
        // Compared without tolerance: the recoil has to end on exactly one within the 20 frames,
        // or small errors would add up over many shots.
        Assert.Equal(Vec3.One, visual.LocalScale);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(9)]
    public void ShotsInQuickSuccessionRestartTheOneRecoilAndThePictureSettlesBackAtRest(int framesApart)
    {
        Cannon cannon = _kit.Cannon();
        cannon.Enabled = false; // only the shots fired here
        SceneObject visual = cannon.Owner.Find("UniversalModuleChild/Visual")!;
        // The gaps of 1, 3 and 9 frames catch the running recoil at different points. If recoils
        // added up instead of restarting, the scale would leave the limits of a single one or
        // settle away from one.
        for (int shot = 0; shot < 4; shot++)
        {
            cannon.FireBullet();
            _kit.H.Step(framesApart);
            Assert.InRange(visual.LocalScale.X, 0.85f - 1e-3f, 1.2f + 1e-3f);
        }
        _kit.H.StepSeconds(0.5f);
        Assert.Equal(Vec3.One, visual.LocalScale);
    }

    [Theory]
    [InlineData(1f, new[] { 0.5f, 0.42f, 0.34f, 0.26f })]
    [InlineData(1.25f, new[] { 0.48f, 0.40f, 0.32f, 0.24f })]
    public void TheFirerateTrackSetsTheTimeBetweenShots(float zone, float[] seconds)
    {
        // The zone moves only the starting value, 0.50 or 0.48 s; a level then takes off 0.08 s in
        // both, as in 0.50 - 3 x 0.08 = 0.26.
        Cannon cannon = _kit.Cannon(zone);
        BaseModule.Upgrade track = ModuleKit.Track(cannon.GetComponent<BaseModule>()!, "Firerate");
        Assert.Equal("Sprites/UI/Upgrades/Firerate", track.sprite!.Path);
        for (int level = 0; level <= 3; level++)
        {
            // Writing the level changes the rate at once; no frame has to run in between.
            track.Level = level;
            Assert.Equal(seconds[level], cannon.firerate, 5);
        }
    }

    [Theory]
    [InlineData(1f, 0, "Rounds per second \n 2.00 -> 2.38")]
    [InlineData(1f, 2, "Rounds per second \n 2.94 -> 3.85")]
    [InlineData(1.25f, 0, "Rounds per second \n 2.08 -> 2.50")]
    [InlineData(1.25f, 2, "Rounds per second \n 3.13 -> 4.17")]
    public void TheFirerateTrackDescribesRoundsPerSecond(float zone, int level, string description)
    {
        Cannon cannon = _kit.Cannon(zone);
        BaseModule.Upgrade track = ModuleKit.Track(cannon.GetComponent<BaseModule>()!, "Firerate");
        // The text shows one divided by the seconds of this level and of the next, with two
        // decimals: at zone 1 and level 2 that is 1/0.34 = 2.94 and 1/0.26 = 3.85.
        track.Level = level;
        Assert.Equal(description, track.description);
    }

    [Fact]
    public void TheFirerateTrackPricesRiseWithLevelAndHeight()
    {
        BaseModule low = _kit.Modules.PlaceAndStart(cell: new CellPos(3, -14));
        BaseModule high = _kit.Modules.PlaceAndStart(cell: new CellPos(3, -10));
        BaseModule.Upgrade lowTrack = ModuleKit.Track(low, "Firerate");
        // (height + 15) x L + 40, height 1 on the lowest floor and 5 four floors up.
        Assert.Equal(56f, lowTrack.GetPrice());
        Assert.Equal(72f, lowTrack.GetPrice(2));
        // Height 5 gives (5 + 15) x 2 + 40 = 80, against (1 + 15) x 2 + 40 = 72 on the lowest
        // floor.
        Assert.Equal(80f, ModuleKit.Track(high, "Firerate").GetPrice(2));
        lowTrack.Level = 3;
        // Without an argument the price is that of the next level, and after the third there is
        // none, so it is 0.
        Assert.Equal(0f, lowTrack.GetPrice());
    }

    [Fact]
    public void TurningTheCannonBackOnMakesTheAimLookAgain()
    {
        Cannon cannon = _kit.Cannon();
        _kit.H.Step();
        // With nothing to aim at, the barrel already stands at its rest point after one frame.
        Assert.True(cannon.baseAim!.IsTargetReached);
        cannon.SetEnabled(false);
        Assert.False(cannon.Enabled);
        // Turning off leaves the flag alone; it is turning on that clears it, so an aim that had
        // settled checks its target again.
        Assert.True(cannon.baseAim.IsTargetReached);
        cannon.SetEnabled(true);
        Assert.True(cannon.Enabled);
        Assert.False(cannon.baseAim.IsTargetReached);
    }

    [Fact]
    public void ACannonLeadsACrossingEnemyAndKillsItWithoutWastingShots()
    {
        Cannon cannon = _kit.Cannon();
        Vec3 c = cannon.Owner.Position;
        // It starts about 4.03 units away, outside the range of 3, and walks right at one unit per
        // second, so it has to be picked up and followed while it moves.
        Destructible enemy = _kit.Enemy(c + new Vec3(-3.5f, 2f, 0f), health: 30f);
        var mover = FrameProbe.Spawn(_kit.World);
        mover.EveryFrame = () =>
        {
            // The probe goes on running after the enemy has been removed, so the object is checked
            // before it is moved.
            if (SceneObject.Exists(enemy.Owner)) enemy.Owner.Position += new Vec3(1f * GameHarness.Dt, 0f, 0f);
        };
        int shotsAtDeath = -1;
        // The count is taken inside the death itself, so later shots cannot change it.
        enemy.OnDeath += _ => shotsAtDeath = _kit.Shots;

        _kit.H.StepUntil(() => enemy.isDead, maxSeconds: 7f);
        Assert.True(enemy.Owner.Position.X < c.X + 3f, "killed before it crossed the range");
        // Three hits of 10 kill it; at most one more bullet can be on its way.
        Assert.InRange(shotsAtDeath, 3, 4);
        Assert.Empty(_kit.H.Exceptions);
    }

    [Fact]
    public void ACannonShootsDownARealGruntFallingOnIt()
    {
        Cannon cannon = _kit.Cannon();
        // 0.4 aside and 2.8 up is about 2.83 units away, just inside the range from the start.
        SceneObject grunt = _kit.World.Instantiate("Prefabs/Enemies/Grunt", null, cannon.Owner.Position + new Vec3(0.4f, 2.8f, 0f));
        Destructible health = grunt.GetComponent<Destructible>()!;
        _kit.H.StepUntil(() => health.isDead, maxSeconds: 4f);
        Assert.True(_kit.Shots >= 2);
        Assert.True(grunt.Position.Y > cannon.Owner.Position.Y, "it died before it reached the cannon");
        Assert.Empty(_kit.H.Exceptions);
    }
}
