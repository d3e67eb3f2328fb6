/*
 * Checks the two hit effects, Flash and Shake, frame by frame in a small game world. Flash swaps a
 * sprite's material for a white one and must put the very same object back. Shake adds offsets to
 * a position and must take them back without undoing other movement. The Spawn helpers build the
 * object and put it in the world, then each test calls Activate and steps time while reading the
 * material or the position.
 */
namespace Stackfort.Game.Tests;

public sealed class EffectTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own kit and
    /// Dispose ends it.
    /// </summary>
    private readonly ModuleKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Returns the sprite's material as it was before any flash, so a test can check by reference
    /// that this object came back, not merely one of the same colour.
    /// </summary>
    private (Flash Flash, SpriteRenderer Renderer, Material Own) SpawnFlash(int times, float duration)
    {
        var o = new SceneObject("Flashing");
        SpriteRenderer sr = o.AddComponent<SpriteRenderer>();
        sr.Material = new Material("Tinted", new Rgba(0.5f, 0.2f, 0.9f));
        Flash f = o.AddComponent<Flash>();
        // Set before the object is spawned, so the flash enters the world with the test's timings.
        f.flashTimes = times;
        f.duration = duration;
        _kit.World.Spawn(o);
        return (f, sr, sr.SharedMaterial);
    }

    /// <summary>Steps frame by frame for the seconds and records whether the sprite was white after each frame.</summary>
    private List<bool> WhiteTimeline(SpriteRenderer sr, float seconds)
    {
        var white = new List<bool>();
        // Rounded, because 0.4 s divided by a float sixtieth may land just under 24, and cutting
        // it off would lose a frame.
        int frames = (int)MathF.Round(seconds / GameHarness.Dt);
        for (int i = 0; i < frames; i++)
        {
            _kit.H.Step();
            white.Add(sr.SharedMaterial.WhiteFlash);
        }
        return white;
    }

    /// <summary>
    /// Three blinks in 0.3 s take 0.1 s each, half of it white. That is about 3 frames per blink
    /// and 9 in all, so 7 to 11 leaves room for rounding at the edges.
    /// </summary>
    [Fact]
    public void AFlashOfThreeBlinksOverAThirdOfASecondBlinksThreeTimes()
    {
        (Flash f, SpriteRenderer sr, Material own) = SpawnFlash(3, 0.3f);
        f.Activate();
        Assert.True(sr.SharedMaterial.WhiteFlash);
        List<bool> timeline = WhiteTimeline(sr, 0.4f);

        int blinks = 0;
        // The first blink was white before the timeline began, so it is counted as one white frame
        // here and not as a new blink.
        bool was = true;
        int whiteFrames = 1;
        foreach (bool w in timeline)
        {
            // A blink begins where a white frame follows one that was not white.
            if (w && !was) blinks++;
            if (w) whiteFrames++;
            was = w;
        }
        Assert.Equal(2, blinks); // two more after the one that began at once
        // 0.05 s white each: three frames at 60 per second, give or take a frame.
        Assert.InRange(whiteFrames, 7, 11);
        Assert.Same(own, sr.SharedMaterial);
        Assert.Equal(new Rgba(0.5f, 0.2f, 0.9f), sr.SharedMaterial.Color);
    }

    /// <summary>An idle flash is switched off, and a hit after that blinks frame for frame as the first one did.</summary>
    [Fact]
    public void AFlashGoesOffWhenIdleAndBlinksTheSameWhenHitAgain()
    {
        (Flash f, SpriteRenderer sr, Material own) = SpawnFlash(3, 0.3f);
        f.Activate();
        // 0.4 s outlasts the 0.3 s flash, so the list also holds the quiet frames after it.
        List<bool> first = WhiteTimeline(sr, 0.4f);
        _kit.H.Step();
        Assert.False(f.Enabled);
        f.Activate();
        Assert.True(f.Enabled);
        Assert.True(sr.SharedMaterial.WhiteFlash);
        // The lists are compared frame by frame, so a leftover timer that shifted a blink by one
        // frame would fail.
        Assert.Equal(first, WhiteTimeline(sr, 0.4f));
        Assert.Same(own, sr.SharedMaterial);
    }

    [Fact]
    public void TwoOverlappingFlashesLeaveTheOwnMaterialInPlace()
    {
        (Flash f, SpriteRenderer sr, Material own) = SpawnFlash(1, 0.25f);
        f.Activate();
        // One blink over 0.25 s is white for about 0.125 s, so at 0.08 s the sprite is still
        // white. A second flash that took the current material for the sprite's own would leave it
        // white for good.
        _kit.H.StepSeconds(0.08f);
        f.Activate();
        _kit.H.StepSeconds(0.4f);
        Assert.Same(own, sr.SharedMaterial);
        Assert.False(sr.SharedMaterial.WhiteFlash);
    }

    [Fact]
    public void AFlashAlsoWhitensTheTargetsTheTemplateLists()
    {
        var extra = new SceneObject("Extra");
        SpriteRenderer extraRenderer = extra.AddComponent<SpriteRenderer>();
        var o = new SceneObject("Flashing");
        o.AddComponent<SpriteRenderer>();
        Flash f = o.AddComponent<Flash>();
        f.flashTargets.Add(extra);
        // As a child, the extra object enters the world together with its parent.
        extra.SetParent(o);
        _kit.World.Spawn(o);

        f.Activate();
        Assert.True(extraRenderer.SharedMaterial.WhiteFlash);
        // The flashing object's own sprite turns white too; the list adds targets and does not
        // replace it.
        Assert.True(o.GetComponent<SpriteRenderer>()!.SharedMaterial.WhiteFlash);
        _kit.H.StepSeconds(0.3f);
        Assert.False(extraRenderer.SharedMaterial.WhiteFlash);
    }

    /// <summary>
    /// The target is destroyed while the flash runs. The flash must pass over it without an
    /// exception and still restore the remaining sprite.
    /// </summary>
    [Fact]
    public void AFlashSkipsATargetThatIsGone()
    {
        var extra = new SceneObject("Extra");
        extra.AddComponent<SpriteRenderer>();
        var o = new SceneObject("Flashing");
        o.AddComponent<SpriteRenderer>();
        Flash f = o.AddComponent<Flash>();
        f.flashTargets.Add(extra);
        _kit.World.Spawn(o);
        _kit.World.Spawn(extra);
        f.Activate();
        extra.Destroy();
        _kit.H.StepSeconds(0.3f);
        Assert.Empty(_kit.H.Exceptions);
        Assert.False(o.GetComponent<SpriteRenderer>()!.SharedMaterial.WhiteFlash);
    }

    private (Shake Shake, SceneObject Target) SpawnShake()
    {
        var o = new SceneObject("Shaken");
        // Nonzero and different on each axis, so a return to the origin or a mix-up of axes would
        // be noticed.
        o.LocalPosition = new Vec3(2f, 3f, 4f);
        Shake s = o.AddComponent<Shake>();
        _kit.World.Spawn(o);
        _kit.H.Step(); // fills in its own object before the first frame
        return (s, o);
    }

    [Fact]
    public void AShakeStaysWithinHalfItsStrengthNeverMovesDepthAndReturnsHome()
    {
        (Shake s, SceneObject o) = SpawnShake();
        Vec3 home = o.LocalPosition;
        s.Activate();
        float largest = 0f;
        float early = 0f, late = 0f;
        for (int i = 0; i < 40; i++)
        {
            _kit.H.Step();
            Vec3 d = o.LocalPosition - home;
            // The limit applies to each axis by itself, so the larger of the two is taken, not the
            // length of the offset.
            float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            largest = MathF.Max(largest, m);
            // Compares the peak of the first 8 frames with the peak from frame 22 on. The frames
            // between are left out to keep the two windows clearly apart.
            if (i < 8) early = MathF.Max(early, m);
            else if (i >= 22) late = MathF.Max(late, m);
            Assert.Equal(home.Z, o.LocalPosition.Z);
        }
        Assert.InRange(largest, 0.01f, 0.125f);
        Assert.True(late < early, $"the shake fades: early {early}, late {late}");
        // Forty frames are about 0.67 s, by which time the shake has ended.
        AssertNear(home, o.LocalPosition);
    }

    [Fact]
    public void AShakeComposesWithOtherMovement()
    {
        (Shake s, SceneObject o) = SpawnShake();
        Vec3 home = o.LocalPosition;
        s.Activate();
        for (int i = 0; i < 40; i++)
        {
            o.LocalPosition += new Vec3(0f, 0.01f, 0f); // a scroll going on meanwhile
            _kit.H.Step();
        }
        Assert.Equal(home.X, o.LocalPosition.X, 5);
        // Forty moves of 0.01 make 0.4, and all of it must survive. A shake that wrote back a
        // remembered position would wipe the scroll out.
        Assert.Equal(home.Y + 0.4f, o.LocalPosition.Y, 4);
    }

    [Fact]
    public void AShakeStartedWhilePausedWaitsForTheGameToResume()
    {
        (Shake s, SceneObject o) = SpawnShake();
        Vec3 home = o.LocalPosition;
        _kit.World.Time.TimeScale = 0f;
        s.Activate();
        _kit.H.Step(30);
        Assert.Equal(home, o.LocalPosition);
        // No time may be used up during the pause: the full duration is still left after 30
        // frames.
        Assert.Equal(s.duration, s.timeLeft);

        _kit.World.Time.TimeScale = 1f;
        _kit.H.Step(2);
        Assert.NotEqual(home, o.LocalPosition);
        _kit.H.StepSeconds(0.6f);
        AssertNear(home, o.LocalPosition);
    }

    [Fact]
    public void ANewShakeRestartsTheTimeLeftOfTheRunningOnes()
    {
        (Shake s, SceneObject o) = SpawnShake();
        Vec3 home = o.LocalPosition;
        s.Activate();
        _kit.H.StepSeconds(0.3f);
        s.Activate();
        // Its first step runs at once and already counts down the last frame's time.
        Assert.Equal(s.duration - GameHarness.Dt, s.timeLeft, 4);
        // Two routines count the shared time down: both end in about half the duration.
        _kit.H.StepSeconds(0.3f);
        Assert.True(s.timeLeft <= 0f);
        // Both shakes moved the same object, so it gets home only if each took back its own
        // offset.
        Assert.Equal(home.X, o.LocalPosition.X, 5);
        Assert.Equal(home.Y, o.LocalPosition.Y, 5);
    }

    [Fact]
    public void AShakeBeforeTheFirstFrameDoesNothingUnlessTheObjectIsSet()
    {
        var o = new SceneObject("Early");
        Shake s = o.AddComponent<Shake>();
        _kit.World.Spawn(o);
        // No frame has run yet, so the shake has not filled in its object. The call must return
        // without starting the countdown.
        s.Activate();
        Assert.Null(s.shakeObject);
        Assert.Equal(0f, s.timeLeft);
    }

    // Offsets are added and taken back in floats: home again up to rounding.
    private static void AssertNear(Vec3 expected, Vec3 actual)
    {
        Assert.Equal(expected.X, actual.X, 5);
        Assert.Equal(expected.Y, actual.Y, 5);
        // Depth is compared exactly, since the shake never adds to it and no rounding can arise.
        Assert.Equal(expected.Z, actual.Z);
    }
}
