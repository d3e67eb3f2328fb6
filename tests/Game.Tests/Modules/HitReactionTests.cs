/*
 * Hits or kills one placed module at a time and watches what the frame loop does to its picture,
 * its scale, the sounds and the camera. xUnit builds a new instance of the class for each test and
 * disposes it afterwards, so no test sees another's kit. The path is PlaceAndStart, which clones a
 * cannon and runs its first frame, then a write to Health or a call to Kill, then stepped frames
 * with checks between them. Baselines such as the material, the sound count or the camera's rest
 * position have to be read before the change they are compared with.
 */
namespace Stackfort.Game.Tests;

public sealed class HitReactionTests : IDisposable
{
    private readonly ModuleKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The squash scales this parent, while the flash swaps the material on its Sprite child, so
    /// the two effects are read from different objects.
    /// </summary>
    private static SceneObject Visual(BaseModule m) => m.Owner.Find("UniversalModuleChild/Visual")!;

    private static SpriteRenderer Picture(BaseModule m) => m.Owner.Find("UniversalModuleChild/Visual/Sprite")!.GetComponent<SpriteRenderer>()!;

    [Fact]
    public void AHitFlashesThePictureWhiteAndGivesItsOwnMaterialBack()
    {
        BaseModule m = _kit.PlaceAndStart();
        SpriteRenderer picture = Picture(m);
        Material own = picture.SharedMaterial;
        Assert.False(own.WhiteFlash);

        ModuleKit.Health(m).Health -= 10f;
        // No frame has run since the health write: the flash must start inside the setter's own
        // call.
        Assert.True(picture.SharedMaterial.WhiteFlash);
        Assert.Same(_kit.World.Resources.Material("Materials/FlashWhite"), picture.SharedMaterial);

        _kit.H.StepSeconds(0.1f);
        Assert.True(picture.SharedMaterial.WhiteFlash);
        // Still white at 0.1 s and back by 0.15 s in all, so the flash has to end between these
        // two checks.
        _kit.H.StepSeconds(0.05f);
        Assert.Same(own, picture.SharedMaterial);
    }

    [Fact]
    public void AHitSquashesThePictureAndLetsItGo()
    {
        BaseModule m = _kit.PlaceAndStart();
        SceneObject visual = Visual(m);
        ModuleKit.Health(m).Health -= 10f;

        // Starts at the resting scale, so it only drops if a frame really shrinks the picture.
        float smallest = 1f;
        for (int i = 0; i < 40; i++)
        {
            _kit.H.Step();
            smallest = MathF.Min(smallest, visual.LocalScale.X);
            Assert.Equal(visual.LocalScale.X, visual.LocalScale.Y, 5);
            Assert.Equal(1f, visual.LocalScale.Z);
        }
        // At the peak the picture is 0.15 smaller in x and y.
        Assert.Equal(0.85f, smallest, 3);
        AssertScale(Vec3.One, visual.LocalScale);
    }

    [Fact]
    public void OverlappingHitsAddUpAndEachTakesBackItsOwnOffset()
    {
        BaseModule m = _kit.PlaceAndStart();
        SceneObject visual = Visual(m);
        Destructible d = ModuleKit.Health(m);
        visual.LocalScale = new Vec3(2f, 1.5f, 1f); // an authored scale is kept

        d.Health -= 5f;
        _kit.H.StepSeconds(0.05f);
        // Has to land while the first squash is still running. One squash alone reaches 2 - 0.15 =
        // 1.85, which would miss the limit of 1.8 checked below.
        d.Health -= 5f;

        float smallest = float.MaxValue;
        for (int i = 0; i < 30; i++)
        {
            _kit.H.Step();
            smallest = MathF.Min(smallest, visual.LocalScale.X);
        }
        // Both squashes ran at once: deeper than one alone could go.
        Assert.True(smallest < 2f - 0.15f - 0.05f, $"smallest x scale {smallest}");
        // Each hit gives back just what it took, so the scale returns to 2 by 1.5 and is not reset
        // to one.
        AssertScale(new Vec3(2f, 1.5f, 1f), visual.LocalScale);
    }

    [Fact]
    public void AHitPlaysTheModuleHitSoundLowerAndDeeper()
    {
        BaseModule m = _kit.PlaceAndStart();
        Vec3 cam = _kit.H.Camera.Owner.Position;
        m.Owner.Position = new Vec3(cam.X, cam.Y, 0f); // at the camera: full volume before the change
        int before = _kit.H.Sounds.Count;

        ModuleKit.Health(m).Health -= 10f;
        _kit.H.Step();

        PlayedSound hit = Assert.Single(_kit.H.Sounds.Skip(before), s => s.Clip == "moduleHit");
        Assert.InRange(hit.Volume, 0.45f, 0.55f);
        Assert.InRange(hit.Pitch, 0.3f, 0.7f);
    }

    [Fact]
    public void AHealthRiseIsNoHit()
    {
        BaseModule m = _kit.PlaceAndStart();
        SpriteRenderer picture = Picture(m);
        int before = _kit.H.Sounds.Count;
        ModuleKit.Health(m).Health += 10f;
        Assert.False(picture.SharedMaterial.WhiteFlash);
        _kit.H.Step();
        Assert.DoesNotContain(_kit.H.Sounds.Skip(before), s => s.Clip == "moduleHit");
        AssertScale(Vec3.One, Visual(m).LocalScale);
    }

    [Fact]
    public void ADisabledModuleTakesNoHitReactionButStillShakesTheCameraWhenItDies()
    {
        BaseModule m = _kit.PlaceAndStart();
        // Disabled only after PlaceAndStart has run the first frame, so the module's start-up is
        // already done.
        m.Enabled = false;
        Destructible d = ModuleKit.Health(m);
        d.Health -= 10f;
        Assert.False(Picture(m).SharedMaterial.WhiteFlash);

        SceneObject cam = _kit.H.Camera.Owner;
        // Read after the hit and before the kill, so the hit cannot be what moves the camera away
        // from it.
        Vec3 rest = cam.LocalPosition;
        d.Kill();
        _kit.H.Step();
        Assert.NotEqual(rest, cam.LocalPosition);
    }

    [Fact]
    public void ADeathShakesTheCameraAndLeavesItWhereItWas()
    {
        BaseModule m = _kit.PlaceAndStart();
        SceneObject cam = _kit.H.Camera.Owner;
        Vec3 rest = cam.LocalPosition;

        ModuleKit.Health(m).Kill();
        float largest = 0f;
        bool moved = false;
        for (int i = 0; i < 20; i++)
        {
            _kit.H.Step();
            Vec3 offset = cam.LocalPosition - rest;
            moved |= offset != Vec3.Zero;
            largest = MathF.Max(largest, MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Y)));
            Assert.Equal(rest.Z, cam.LocalPosition.Z);
        }
        Assert.True(moved);
        Assert.InRange(largest, 0.001f, 0.125f);
        Assert.True(m.Owner.IsDestroyed);

        _kit.H.StepSeconds(0.5f);
        // AssertScale serves for a position here, as it only compares three components.
        AssertScale(rest, cam.LocalPosition);
    }

    [Fact]
    public void ADeadModuleStopsItsSquashWithoutError()
    {
        BaseModule m = _kit.PlaceAndStart();
        Destructible d = ModuleKit.Health(m);
        d.Health -= 10f;
        _kit.H.Step(3);
        d.Kill();
        // Gives a squash step left over from the dead module half a second to fail and show up in
        // Exceptions.
        _kit.H.StepSeconds(0.5f);
        Assert.True(m.Owner.IsDestroyed);
        Assert.Empty(_kit.H.Exceptions);
    }

    /// <summary>
    /// Compares to four decimals, because adding offsets and taking them back can leave a rounding
    /// error that exact equality would reject.
    /// </summary>
    private static void AssertScale(Vec3 expected, Vec3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }
}
