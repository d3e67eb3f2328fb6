/*
 * Drives InputManager's static pointer dispatch inside a running game and compares what it raises
 * with an InputRecorder's log. A test starts the game, spawns any targets and steps once, attaches
 * the recorder, then presses, moves or releases the scripted pointer and steps so that the input
 * is handled. The recorder subscribes in its constructor, so it has to be made before the first
 * pointer action and again after a scene load, which empties the subscriber lists. Hold state,
 * down positions and the disabled flag are static on InputManager and are read there directly.
 */
namespace Stackfort.Game.Tests.Input;

/// <summary>The pointer dispatcher, driven through the scripted pointer exactly as the window's mouse drives it.</summary>
public sealed class InputManagerTests
{
    // Empty sky to the right of the tower, well inside the lowest view.
    private static readonly Vec3 EmptySpot = new(7.5f, -6.5f, 0);

    /// <summary>
    /// Spawns a box area of 1 by 1 on the UI layer unless told otherwise; UI and modules are the
    /// layers the pointer's ray cast hits. Layer, position and size are set before Spawn, so the
    /// object enters the world complete. Callers step once before they point at it.
    /// </summary>
    private static SceneObject Target(GameHarness h, string name, Vec3 at, int layer = GameLayers.UILayer)
    {
        var o = new SceneObject(name) { Layer = layer, LocalPosition = at };
        o.AddComponent<BoxArea>().Size = new Vec2(1f, 1f);
        h.World.Spawn(o);
        return o;
    }

    /// <summary>
    /// Steps twice so the scene is up before a test subscribes or points at anything. The caller
    /// owns the harness and disposes it.
    /// </summary>
    private static GameHarness StartGame()
    {
        GameHarness h = GameHarness.Start();
        h.Step(2);
        return h;
    }

    [Fact]
    public void ATapOnEmptySpaceRaisesDownHoldAndPressInOrder()
    {
        using GameHarness h = StartGame();
        var rec = new InputRecorder(h.World);
        Vec2 screen = h.ToScreen(EmptySpot);

        h.Input.Press(screen);
        h.Step();
        // Read after the step, so this is the frame that handled the press; the recorder stamps
        // its events from the same counter.
        int downFrame = h.World.Time.FrameCount;
        h.Input.Release(screen);
        h.Step();

        // On the down, the general UpDown event follows the specific one and precedes the first
        // hold; on the release it comes last, after the press.
        Assert.Equal(
            new[] { "DownWithout", "UpDown down", "HoldWithout", "UpWithout", "PressWithout", "UpDown release" },
            rec.Names.ToArray());
        // The first hold fires in the down frame itself with a zero offset, and Single shows that
        // the release frame adds no second one.
        Assert.All(rec.Events.Take(3), e => Assert.Equal(downFrame, e.Frame));
        Assert.Equal(Vec3.Zero, rec.HoldOffsets.Single());

        // One record is kept per UpDown event, so index 0 is the down and index 1 the release.
        InputManager.Data release = rec.Records[1];
        Assert.True(release.isPress);
        Assert.False(release.isDown);
        Assert.Null(release.onDownObject);
        Assert.Null(release.objectBelow);
        Assert.False(InputManager.isHolding);
        Assert.Equal(new Vec3(screen.X, screen.Y, 0), InputManager.onDownScreenPosition);
        // Nothing was hit: the down's world point is the ray's origin on the camera's near plane.
        Camera cam = h.Camera;
        // X and Y still match the spot although this point lies on the near plane, because the
        // camera's rays run parallel to the z axis.
        Assert.Equal(cam.Owner.Position.Z + cam.NearClip, InputManager.onDownWorldPosition.Z, 4);
        Assert.Equal(EmptySpot.X, InputManager.onDownWorldPosition.X, 3);
        Assert.Equal(EmptySpot.Y, InputManager.onDownWorldPosition.Y, 3);
    }

    /// <summary>
    /// The pointer moves straight up over empty space, so the row's distance is the whole distance
    /// between down and release. 0.49 and 0.51 bracket the limit; exactly 0.5 is left out, as
    /// rounding through screen coordinates could tip it either way.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.49f, true)]
    [InlineData(0.51f, false)]
    [InlineData(3f, false)]
    public void AReleaseOnEmptySpacePressesOnlyWithinHalfAUnitOfTheDown(float worldDistance, bool pressed)
    {
        using GameHarness h = StartGame();
        var rec = new InputRecorder(h.World);
        Vec2 from = h.ToScreen(EmptySpot);
        Vec2 to = h.ToScreen(EmptySpot + new Vec3(0, worldDistance, 0));

        h.DragScreen(from, to, frames: 5);

        // A press is reported twice, as its own event and as isPress in the release's record, and
        // the two must agree.
        Assert.Equal(pressed, rec.Names.Contains("PressWithout"));
        Assert.Equal(pressed, rec.Records.Last().isPress);
        // The hold-move offsets add up to the whole way the pointer went.
        Vec3 sum = rec.HoldOffsets.Aggregate(Vec3.Zero, (a, b) => a + b);
        // Offsets are in screen pixels, so their sum is compared with the screen distance and not
        // with worldDistance.
        Assert.Equal(to.Y - from.Y, sum.Y, 3);
        Assert.Equal(0f, sum.X, 3);
    }

    [Fact]
    public void ADragFiresAHoldMoveEveryFrameWithTheStepSinceTheLastOne()
    {
        using GameHarness h = StartGame();
        var rec = new InputRecorder(h.World);
        Vec2 from = h.ToScreen(EmptySpot);

        h.DragScreen(from, from + new Vec2(0, 40), frames: 4);

        // The frame of the down (zero) and four moves of 10 pixels; the release frame does not hold.
        Assert.Equal(new[] { 0f, 10f, 10f, 10f, 10f }, rec.HoldOffsets.Select(o => MathF.Round(o.Y, 3)).ToArray());
    }

    [Fact]
    public void DownOnOneObjectAndReleaseOverAnotherIsNoPress()
    {
        using GameHarness h = StartGame();
        SceneObject a = Target(h, "A", new Vec3(7.5f, -6.5f, 0));
        // B is on the modules layer and A on the UI layer, so the drag also crosses between the
        // two layers the ray cast sees.
        SceneObject b = Target(h, "B", new Vec3(7.5f, -3.5f, 0), GameLayers.ModulesLayer);
        h.Step();
        var rec = new InputRecorder(h.World);

        h.DragScreen(h.ToScreen(a.Position), h.ToScreen(b.Position), frames: 3);

        Assert.Equal(new[] { "DownOver A", "UpDown down", "UpOver B", "UpDown release" }, rec.EdgeEvents);
        // Holds stay tied to the object the down began on, even while the pointer is over empty
        // space or over B.
        Assert.All(rec.Names.Where(n => n.StartsWith("Hold")), n => Assert.Equal("HoldWith A", n));
        InputManager.Data release = rec.Records.Last();
        Assert.False(release.isPress);
        Assert.Same(a, release.onDownObject);
        Assert.Same(b, release.objectBelow);
        // The release hit B, so its world point lies at B's depth, z 0, and not on the near plane.
        Assert.Equal(0f, release.worldPosition.Z);
    }

    [Fact]
    public void DownOnAnObjectDraggedAwayAndBackPressesIt()
    {
        using GameHarness h = StartGame();
        SceneObject a = Target(h, "A", new Vec3(7.5f, -6.5f, 0));
        h.Step();
        var rec = new InputRecorder(h.World);
        Vec2 on = h.ToScreen(a.Position);

        // Only the two ends count: the pointer spends five frames away from A, but goes down and
        // comes up at the same point on it, so the detour does not cancel the press.
        h.Input.Press(on);
        h.Step();
        h.Input.MoveTo(h.ToScreen(new Vec3(1.5f, 0f, 0)));
        h.Step(5);
        h.Input.Release(on);
        h.Step();

        Assert.Equal(new[] { "DownOver A", "UpDown down", "UpOver A", "PressWith A", "UpDown release" }, rec.EdgeEvents);
        Assert.True(rec.Records.Last().isPress);
    }

    [Fact]
    public void ADownOnNothingReleasedOverAnObjectIsNoPressBecauseOfTheDepth()
    {
        using GameHarness h = StartGame();
        // Right next to the down point, so only the near plane's depth keeps them apart.
        SceneObject a = Target(h, "A", new Vec3(7.6f, -6.5f, 0));
        // With the box centred on A at x 7.6, the 1 unit width from Target would reach 7.1 and
        // catch the down at 7.3; 0.2 wide, it begins at 7.5. The release is then 0.3 from the down
        // sideways, inside the half unit that would still press.
        a.GetComponent<BoxArea>()!.Size = new Vec2(0.2f, 0.2f);
        h.Step();
        var rec = new InputRecorder(h.World);

        h.DragScreen(h.ToScreen(new Vec3(7.3f, -6.5f, 0)), h.ToScreen(a.Position), frames: 2);

        Assert.Equal(new[] { "DownWithout", "UpDown down", "UpOver A", "UpDown release" }, rec.EdgeEvents);
        Assert.False(rec.Records.Last().isPress);
    }

    [Fact]
    public void AnObjectDestroyedBeforeTheReleaseCountsAsNone()
    {
        using GameHarness h = StartGame();
        SceneObject a = Target(h, "A", EmptySpot);
        h.Step();
        var rec = new InputRecorder(h.World);
        Vec2 on = h.ToScreen(a.Position);

        h.Input.Press(on);
        h.Step();
        // Destroyed while held, with a step before the release, so the release is handled when the
        // object is already gone.
        a.Destroy();
        h.Step();
        h.Input.Release(on);
        h.Step();

        // The down's world point was the hit (z 0) and the release's the near plane: too far apart for a press.
        Assert.DoesNotContain("PressWith A", rec.Names);
        Assert.DoesNotContain("PressWithout", rec.Names);
        Assert.Contains("UpWithout", rec.Names);
        // Exists is asked instead of comparing with null, so the check holds whether the record
        // carries null or a reference to the destroyed object.
        Assert.False(SceneObject.Exists(rec.Records.Last().onDownObject));
    }

    [Fact]
    public void WithInputDisabledAFullTapRaisesNothingAndTheHoldOutlivesIt()
    {
        using GameHarness h = StartGame();
        var rec = new InputRecorder(h.World);
        Vec2 screen = h.ToScreen(EmptySpot);

        h.Input.Press(screen);
        h.Step();
        // Set between the handled down and the release, so the release and the whole tap after it
        // both fall into the disabled time. The log must still hold just the three events of the
        // down frame.
        InputManager.isInputDisabled = true;
        h.Input.Release(screen);
        h.Step();
        h.TapScreen(screen);

        Assert.Equal(new[] { "DownWithout", "UpDown down", "HoldWithout" }, rec.Names.ToArray());
        // The release was never processed, so the hold is still on.
        Assert.True(InputManager.isHolding);
    }

    [Fact]
    public void GameOverSwitchesInputOffAndTheNextGameSceneSwitchesItOn()
    {
        using GameHarness h = StartGame();
        // Setting the health to zero switches input off within the assignment; no step is needed
        // before the check.
        GameManager.TowerHealth = 0;
        Assert.True(InputManager.isInputDisabled);

        h.World.Scenes.Load(GameContent.GameScene);
        h.Step(2);

        Assert.False(InputManager.isInputDisabled);
    }

    [Fact]
    public void LeavingTheSceneEmptiesEverySubscriberList()
    {
        using GameHarness h = StartGame();
        var rec = new InputRecorder(h.World);

        h.World.Scenes.Load(GameContent.GameScene);
        h.Step(2);
        // Had any subscription outlived the load, this tap and the two-unit drag would have logged
        // down, hold and up events.
        h.TapWorld(EmptySpot);
        h.DragScreen(h.ToScreen(EmptySpot), h.ToScreen(EmptySpot + new Vec3(0, 2, 0)));

        Assert.Empty(rec.Events);
    }

    [Fact]
    public void TheRayCastSeesOnlyModulesAndUiLayers()
    {
        using GameHarness h = StartGame();
        Target(h, "OnDefault", EmptySpot, GameLayers.DefaultLayer);
        Target(h, "OnEnemies", EmptySpot, GameLayers.EnemiesLayer);
        h.Step();

        // Both objects lie exactly under the pointer, yet the cast passes them by. A z other than
        // 0 shows that the returned point is not on their surface.
        SceneObject? hit = InputManager.GetObjectFromRayAtScreen(new Vec3(h.ToScreen(EmptySpot), 0), out Vec3 world);
        Assert.Null(hit);
        Assert.NotEqual(0f, world.Z);

        SceneObject module = Target(h, "OnModules", EmptySpot, GameLayers.ModulesLayer);
        h.Step();
        hit = InputManager.GetObjectFromRayAtScreen(new Vec3(h.ToScreen(EmptySpot), 0), out world);
        Assert.Same(module, hit);
        // X and Y went through screen coordinates and are rounded first; z is compared exactly,
        // since a hit on the module gives its depth of 0.
        Assert.Equal(new Vec3(EmptySpot.X, EmptySpot.Y, 0), new Vec3(MathF.Round(world.X, 3), MathF.Round(world.Y, 3), world.Z));
    }
}
