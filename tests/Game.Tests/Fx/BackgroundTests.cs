/*
 * Steps the real scenes and compares positions, colours and draw orders of the decorations with
 * values worked out from the camera's view. The constructor starts the "Game" scene and runs two
 * frames, so every test begins with its objects already set up. Tests of a single mover spawn
 * their own object with the component on it, while the others look up the scene's dots, hills and
 * clouds by name. Moving the camera or an object takes effect in the next step, so each change is
 * followed by one before the result is read.
 */
using System.Numerics;

namespace Stackfort.Game.Tests.Fx;

/// <summary>The moving background, in the real "Game" scene and menu, frame by frame.</summary>
public sealed class BackgroundTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the draw order test swaps it for a harness on another scene; Dispose
    /// then closes whichever is current.
    /// </summary>
    private GameHarness _h = GameHarness.Start();

    public BackgroundTests() => _h.Step(2);

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// World edges of the camera's view: X is left, Y bottom, Z right and W top. Read anew on each
    /// use, since tests move the camera.
    /// </summary>
    private Vector4 View => _h.Camera.GetWorldBounds();

    private BackgroundJuice Dots => _h.Find(BackgroundObjects.DotsName).GetComponent<BackgroundJuice>()!;

    [Fact]
    public void TheDotsStartInsideTheViewWithTheirLookInRange()
    {
        BackgroundJuice dots = Dots;
        Assert.Equal(dots.spriteAmount, dots.children.Count);
        Vector4 v = View;
        foreach (SceneObject dot in dots.children)
        {
            Assert.Equal(BackgroundJuice.ElementName, dot.Name);
            Assert.InRange(dot.Position.X, v.X, v.Z);
            // The small margin allows for the upward drift in the frames already run.
            Assert.InRange(dot.Position.Y, v.Y - 0.01f, v.W + 0.01f);
            Assert.InRange(dot.GetComponent<SpriteRenderer>()!.Color.A, 0.15f, 0.25f);
            Assert.InRange(dot.LocalScale.X, 0.3f, 0.4f);
        }
    }

    [Fact]
    public void ADotRisingPastTheTopReentersBelowTheBottomWithANewX()
    {
        Vector4 v = View;
        SceneObject dot = Dots.children[0];
        dot.Position = new Vec3(v.Z + 3f, v.W + 0.6f, dot.Position.Z); // off to the side, so a new x shows
        _h.Step();
        // From 0.6 above the top, a move down by the height plus one ends 0.4 below the bottom.
        float camHeight = v.W - v.Y;
        // Risen by at most a frame's drift, then moved down by the view's height plus one.
        Assert.InRange(dot.Position.Y, v.W + 0.6f - camHeight - 1f, v.W + 0.6f - camHeight - 1f + 0.25f * GameHarness.Dt + 1e-3f);
        Assert.InRange(dot.Position.X, v.X, v.Z);
    }

    /// <summary>
    /// A long climb, a short descent and a still longer climb: one step must bring the dots back
    /// from either direction, however far they were left.
    /// </summary>
    [Theory]
    [InlineData(12f)]
    [InlineData(-2.5f)]
    [InlineData(45f)]
    public void DotsLeftBehindByTheCameraWrapBackIntoView(float climb)
    {
        _h.Camera.Owner.Position += new Vec3(0f, climb, 0f);
        _h.Step();
        Vector4 v = View;
        foreach (SceneObject dot in Dots.children)
        {
            // Half a unit beyond both edges makes a band as tall as the view plus one, the
            // distance of one wrap, so a dot moved by whole wraps finds a place in it.
            Assert.InRange(dot.Position.Y, v.Y - 0.5f, v.W + 0.5f);
            Assert.InRange(dot.Position.X, v.X, v.Z);
        }
    }

    [Fact]
    public void ASlidingSpriteStepsEveryFourthFrameAndWrapsPastTheOtherSide()
    {
        var o = new SceneObject("Slider") { LocalPosition = new Vec3(4.5f, -8f, 0f) };
        o.AddComponent<SpriteRenderer>().Sprite = _h.World.Resources.Sprite(BackgroundObjects.CloudSpritePath);
        BGMoveWrap move = o.AddComponent<BGMoveWrap>();
        move.Velocity = new Vec3(-1f, 0f, 0f);
        move.wrapCameraX = true;
        _h.World.Spawn(o);
        _h.StepSeconds(1.1f); // past the random start delay of up to a second

        // Steps land every fourth frame and each covers five frame times.
        var xs = new List<float>();
        for (int i = 0; i < 16; i++)
        {
            _h.Step();
            xs.Add(o.Position.X);
        }
        var steps = new List<(int Frame, float Distance)>();
        // Exact comparison is meant here: between steps the sprite must not move at all.
        for (int i = 1; i < xs.Count; i++)
            if (xs[i] != xs[i - 1]) steps.Add((i, xs[i - 1] - xs[i]));
        Assert.Equal(4, steps.Count);
        for (int i = 1; i < steps.Count; i++) Assert.Equal(4, steps[i].Frame - steps[i - 1].Frame);
        // At one unit a second, five frame times of travel equal five times Dt in distance.
        foreach ((_, float d) in steps) Assert.Equal(5f * GameHarness.Dt, d, 4);

        // Put it just clear of the left edge: the next step sends it beyond the right edge.
        Vector4 v = View;
        // Half the width plus 0.01 beyond the left edge leaves no part of the sprite in view.
        o.Position = new Vec3(v.X - move.size.X / 2f - 0.01f, o.Position.Y, 0f);
        float before = o.Position.X;
        _h.StepUntil(() => o.Position.X > v.Z, 0.2f);
        // The last step left, then the view's width, the sprite's width and the extra offset to
        // the right. With a width of 4 the sprite goes from left - 2.01 to right + 1.99, less the
        // step and plus the offset.
        float expected = before - 5f * GameHarness.Dt + (v.Z - v.X) + move.size.X + move.wrapOffset;
        Assert.Equal(expected, o.Position.X, 2);
        // The offset is not fixed by the test, so it is read back from the component and only its
        // range is checked.
        Assert.InRange(move.wrapOffset, 0f, 30f);
        Assert.Equal(4f, move.size.X, 3); // the cloud's world width at scale 1
    }

    [Fact]
    public void AParallaxLayerFollowsItsShareOfTheCameraAndNeverMovesInDepth()
    {
        var o = new SceneObject("Layer") { LocalPosition = new Vec3(0f, 0f, 7f) };
        // A depth scale of 1 would carry the layer the full 3 units with the camera below, yet its
        // z must stay 7.
        o.AddComponent<ParallaxLayer>().parallaxScale = new Vec3(0.5f, 0.5f, 1f);
        _h.World.Spawn(o);
        // One frame before the camera moves, so that the layer's start and the camera's start
        // belong together.
        _h.Step();
        SceneObject hills = _h.Find(BackgroundObjects.HillsName);
        float hillsY = hills.Position.Y;

        _h.Camera.Owner.Position += new Vec3(2f, 10f, 3f);
        _h.Step();
        Assert.Equal(new Vec3(1f, 5f, 7f), o.Position);
        // The far hills keep 85 % still: they rise 1.5 for a climb of 10.
        Assert.Equal(hillsY + 1.5f, hills.Position.Y, 3);
    }

    [Fact]
    public void CirclingKeepsOtherMotionAndRockingSwingsTwentyDegreesWithItsPeriod()
    {
        var o = new SceneObject("Circler") { LocalPosition = new Vec3(1f, 2f, 0f), LocalRotation = 30f };
        ElipseMovement circle = o.AddComponent<ElipseMovement>();
        circle.size = new Vec2(0.5f, 0.25f);
        circle.speed = 2f;
        SineRotate rock = o.AddComponent<SineRotate>();
        _h.World.Spawn(o);
        _h.Step();

        float minRot = float.MaxValue, maxRot = float.MinValue;
        Vec3 drift = Vec3.Zero;
        // The frames of one full rocking period, 2 pi / 5 or about 1.26 s, rounded up and one
        // more.
        int frames = (int)MathF.Ceiling(2f * MathF.PI / 5f / GameHarness.Dt) + 1;
        for (int i = 0; i < frames; i++)
        {
            // Added before the step: a circling that wrote absolute positions would wipe this out,
            // and the offset below would be wrong.
            o.LocalPosition += new Vec3(0.01f, 0f, 0f); // another mover's motion
            drift += new Vec3(0.01f, 0f, 0f);
            _h.Step();
            // Taking away the start position and the other mover's sum leaves the circling alone.
            Vec3 offset = o.LocalPosition - new Vec3(1f, 2f, 0f) - drift;
            // The phase comes from the component's own clock and offset, so the check holds for
            // any starting angle.
            float phi = circle.timeSum * circle.speed + circle.sineOffset;
            Assert.Equal(MathF.Cos(phi) * 0.5f, offset.X, 3);
            Assert.Equal(MathF.Sin(phi) * 0.25f, offset.Y, 3);
            minRot = MathF.Min(minRot, o.Rotation);
            maxRot = MathF.Max(maxRot, o.Rotation);
        }
        // One period of 2 pi / 5 seconds covers the whole swing about the rest rotation.
        Assert.Equal(30f, rock.originalRotation);
        // The frames may fall just beside the peak of 20 degrees, so half a degree short is
        // accepted but hardly anything above it.
        Assert.InRange(maxRot, 30f + 19.5f, 30f + 20f + 1e-3f);
        Assert.InRange(minRot, 30f - 20f - 1e-3f, 30f - 19.5f);
    }

    [Fact]
    public void TheOctagonMeshCutsTheUnitSquaresCornersAtThreeTenths()
    {
        MeshRenderer r = _h.World.Find("Octagon")!.GetComponent<MeshRenderer>()!;
        Mesh mesh = r.Mesh!;
        Assert.Equal(new Vec3[]
        {
            new(0f, 0.3f, 0f), new(0f, 0.7f, 0f), new(0.3f, 1f, 0f), new(0.7f, 1f, 0f),
            new(1f, 0.7f, 0f), new(1f, 0.3f, 0f), new(0.7f, 0f, 0f), new(0.3f, 0f, 0f),
        }, mesh.Vertices);
        // A fan of six triangles that share corner 0, enough to fill eight corners.
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 5, 0, 5, 6, 0, 6, 7 }, mesh.Triangles);
    }

    public static TheoryData<string> Scenes => new() { GameContent.GameScene, MenuSceneBuilder.Name };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void DecorationsDrawBehindThePlayAndUnderTheInterface(string scene)
    {
        // The constructor has already started the "Game" scene, so that one is closed before the
        // scene under test opens.
        _h.Dispose();
        _h = GameHarness.Start(scene);
        _h.Step(3);
        var renderers = new List<Renderer>();
        foreach (string name in new[] { BackgroundObjects.DotsName, BackgroundObjects.CloudsName, BackgroundObjects.HillsName })
            _h.Find(name).GetComponentsInChildren(renderers, includeInactive: true);
        // These stand at the root of the scene and may be several or none, so they are gathered by
        // name instead of looked up singly.
        foreach (SceneObject root in _h.World.Roots)
            if (root.Name is "Crystal" or "Firefly") root.GetComponentsInChildren(renderers, includeInactive: true);
        // Guards the loop below, which would pass without a word on an empty list.
        Assert.True(renderers.Count > 20);
        foreach (Renderer r in renderers)
        {
            Assert.False(r.IsOverlay, $"{r.Owner.Name} must not draw on the interface");
            // Below the tiles, modules, enemies and the build panel, all of which draw at order 0 or above.
            Assert.True(r.SortingOrder < 0, $"{r.Owner.Name} draws at {r.SortingOrder}");
        }
        Assert.True(_h.World.MainCamera!.Owner.GetComponentInChildren<Canvas>() != null, "the interface is an overlay canvas");
    }
}
