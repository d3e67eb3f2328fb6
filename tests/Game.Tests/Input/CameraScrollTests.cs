/*
 * Checks how dragging and the mouse wheel move the camera along the tower, and what stops them.
 * Input goes through the harness's scripted pointer, and results are read from the camera's Y
 * position. The view reaches 9 units up and down from the camera; its centre ranges from -9.3 at
 * the ground up to GameManager.highestBlockY. Several tests write that static field directly to
 * gain room to scroll without building a tower. The last two tests cover the view's world bounds
 * and the objects that follow the pointer.
 */
using Stackfort.Game.Tests.Tower;

namespace Stackfort.Game.Tests.Input;

/// <summary>Scrolling the camera along the tower by dragging on empty space and with the mouse wheel.</summary>
public sealed class CameraScrollTests
{
    // Empty sky to the right of the tower, in screen pixels; drags start here.
    private static readonly Vec2 SkyPoint = new(420f, 500f);

    /// <summary>
    /// Two frames run before a test reads positions or sends input.
    /// </summary>
    private static GameHarness StartGame(bool dev = false)
    {
        GameHarness h = GameHarness.Start(dev: dev);
        h.Step(2);
        return h;
    }

    private static float CameraY(GameHarness h) => h.Camera.Owner.Position.Y;

    /// <summary>Drags the pointer by this many screen pixels vertically (positive is up the screen).</summary>
    private static void DragBy(GameHarness h, float pixels) =>
        h.DragScreen(SkyPoint, SkyPoint + new Vec2(0f, pixels), frames: 8);

    /// <summary>
    /// A positive notch raises the view by one unit, within the limits. The step is what hands the
    /// notches to the game.
    /// </summary>
    private static void Wheel(GameHarness h, float notches)
    {
        h.Input.Scroll(notches);
        h.Step();
    }

    /// <summary>
    /// The camera's centre at -9.3 less the half height of 9 puts the lower edge at -18.3.
    /// </summary>
    [Fact]
    public void TheLowestViewEndsAtTheGroundAndTheScrollerKnowsIt()
    {
        using GameHarness h = StartGame();
        CameraDragScroll scroll = h.Camera.Owner.GetComponent<CameraDragScroll>()!;

        Assert.Equal(-9.3f, scroll.minY, 4);
        Assert.Equal(-9.3f, CameraY(h), 4);
        Assert.Equal(-18.3f, h.Camera.WorldBounds.MinY, 3);
    }

    /// <summary>
    /// highestBlockY is left as the scene sets it, so both drag directions and the wheel must leave
    /// the camera where it is.
    /// </summary>
    [Fact]
    public void WithOnlyTheLowestFloorTheCameraCannotScroll()
    {
        using GameHarness h = StartGame();
        Vec3 start = h.Camera.Owner.Position;

        DragBy(h, -400f);
        DragBy(h, 400f);
        Wheel(h, 5f);

        Vec3 end = h.Camera.Owner.Position;
        Assert.Equal(start.X, end.X);
        Assert.Equal(start.Y, end.Y, 4);
        Assert.Equal(start.Z, end.Z);
    }

    /// <summary>
    /// The view shows 18 units over 960 pixels, about 53 pixels a unit, yet a drag counts 40, so
    /// the tower moves faster than the pointer.
    /// </summary>
    [Theory]
    [InlineData(-400f, 10f)] // pointer down the screen: the view climbs
    [InlineData(-200f, 5f)]
    [InlineData(-40f, 1f)]
    public void FortyPixelsOfDragScrollOneUnitTheOtherWay(float pixels, float expectedRise)
    {
        using GameHarness h = StartGame();
        GameManager.highestBlockY = 20f;
        float x = h.Camera.Owner.Position.X;

        DragBy(h, pixels);

        Assert.Equal(-9.3f + expectedRise, CameraY(h), 3);
        Assert.Equal(x, h.Camera.Owner.Position.X);
        Assert.Equal(-10f, h.Camera.Owner.Position.Z);

        // Returning by the same distance must end at the start, so no pixels may be lost or
        // counted twice at press and release.
        DragBy(h, -pixels);
        Assert.Equal(-9.3f, CameraY(h), 3);
    }

    /// <summary>
    /// 800 pixels lift the view 20 units, from -9.3 to 10.7, below the limit of 30. The next 400
    /// take it down to 0.7, and the last 800 would reach -19.3 but stop at the ground.
    /// </summary>
    [Fact]
    public void AnUpwardDragOfFourHundredPixelsMovesTheViewTenDownUnlessTheGroundStopsIt()
    {
        using GameHarness h = StartGame();
        GameManager.highestBlockY = 30f;
        DragBy(h, -800f);
        Assert.Equal(10.7f, CameraY(h), 3);

        DragBy(h, 400f);
        Assert.Equal(0.7f, CameraY(h), 3);

        DragBy(h, 800f);
        Assert.Equal(-9.3f, CameraY(h), 3);
    }

    [Fact]
    public void TheViewStopsNineUnitsAboveTheHighestFloor()
    {
        using GameHarness h = StartGame();
        GameManager.highestBlockY = -5f;

        // 50 units of drag would end at 40.7, so the result comes from the upper limit alone.
        DragBy(h, -2000f);

        // The top edge of the view 9 units above the highest floor's cells.
        Assert.Equal(-5f, CameraY(h), 3);
        Assert.Equal(4f, h.Camera.WorldBounds.MaxY, 3);
    }

    [Fact]
    public void AGrownTowerCanBeScrolledByDragAndWheelWithinTheSameLimits()
    {
        using GameHarness h = StartGame(dev: true);
        BuildPanelPlay.GrowTower(h, 10);
        Assert.Equal(-5f, GameManager.highestBlockY);
        // Upper limit: -5 + 9 - 9 = -5.

        DragBy(h, -120f);
        Assert.Equal(-6.3f, CameraY(h), 3);

        Wheel(h, -1f);
        Assert.Equal(-7.3f, CameraY(h), 3);
        Wheel(h, 3f);
        Assert.Equal(-5f, CameraY(h), 3);
        Wheel(h, -50f);
        Assert.Equal(-9.3f, CameraY(h), 3);
    }

    [Fact]
    public void NothingScrollsWhileTheGameIsPaused()
    {
        using GameHarness h = StartGame();
        GameManager.highestBlockY = 20f;
        h.World.Time.TimeScale = 0f;

        DragBy(h, -400f);
        Wheel(h, 4f);

        Assert.Equal(-9.3f, CameraY(h), 4);

        // After the resume only the new four notches count, giving -5.3; input sent during the
        // pause is dropped, not saved up.
        h.World.Time.TimeScale = 1f;
        Wheel(h, 4f);
        Assert.Equal(-5.3f, CameraY(h), 3);
    }

    /// <summary>
    /// The same 400-pixel drag from empty sky would raise the view ten units, so only the starting
    /// point makes the difference.
    /// </summary>
    [Fact]
    public void AHoldThatBeganOnAButtonNeverScrolls()
    {
        using GameHarness h = StartGame();
        GameManager.highestBlockY = 20f;
        Vec2 button = h.ToScreen(h.Find(ModuleManager.OpenModulesButtonName).Position);

        h.DragScreen(button, button + new Vec2(0f, -400f), frames: 8);

        Assert.Equal(-9.3f, CameraY(h), 4);
    }

    [Fact]
    public void AHoldThatBeganOnAModuleNeverScrolls()
    {
        using GameHarness h = StartGame();
        GameManager.highestBlockY = 20f;
        // Selecting and then tapping cell (4, -14) builds the cannon; the cell's centre (4.5,
        // -13.5) is where the hold begins.
        BuildPanelPlay.Select(h, ModuleManager.ModuleTypes.cannon);
        h.TapCell(4, -14);
        Vec2 module = h.ToScreen(new Vec3(4.5f, -13.5f, 0f));

        h.DragScreen(module, module + new Vec2(0f, -400f), frames: 8);

        Assert.Equal(-9.3f, CameraY(h), 4);
    }

    /// <summary>
    /// The first 200 pixels belong to the module and must not move the camera, not even later. Once
    /// the module is gone, the same unbroken hold scrolls from the pointer's position at that time.
    /// </summary>
    [Fact]
    public void AHoldOnAModuleThatDiesUnderThePointerGoesOnAsACameraDrag()
    {
        using GameHarness h = StartGame();
        GameManager.highestBlockY = 20f;
        BuildPanelPlay.Select(h, ModuleManager.ModuleTypes.cannon);
        h.TapCell(4, -14);
        SceneObject cannon = ModuleManager.modulesByPosition[new CellPos(4, -14)];
        Vec2 from = h.ToScreen(new Vec3(4.5f, -13.5f, 0f));

        h.Input.Press(from);
        h.Step();
        h.Input.MoveTo(from + new Vec2(0f, -200f));
        h.Step();
        Assert.Equal(-9.3f, CameraY(h), 4);

        cannon.GetComponent<Destructible>()!.Health = 0f;
        h.Step();
        Assert.False(SceneObject.Exists(cannon));
        for (int i = 1; i <= 4; i++)
        {
            // Four moves of 50 pixels run from -250 to -400, and the release at -400 adds nothing.
            h.Input.MoveTo(from + new Vec2(0f, -200f - 50f * i));
            h.Step();
        }
        h.Input.Release(from + new Vec2(0f, -400f));
        h.StepSeconds(2f); // the death's camera shake settles

        // The 200 pixels dragged down the screen after the death raise the view five units, as on empty space.
        Assert.Equal(-9.3f + 5f, CameraY(h), 3);
        Assert.Empty(h.Exceptions);
    }

    /// <summary>
    /// The game is running and there is room above, so only the switch can hold the view still.
    /// </summary>
    [Fact]
    public void TheWheelDoesNothingWhileInputIsSwitchedOff()
    {
        using GameHarness h = StartGame();
        GameManager.highestBlockY = 20f;
        InputManager.isInputDisabled = true;

        Wheel(h, 3f);

        Assert.Equal(-9.3f, CameraY(h), 4);
    }

    [Fact]
    public void TheWorldBoundsAreTheCornersOfTheView()
    {
        using GameHarness h = StartGame();

        System.Numerics.Vector4 b = h.Camera.GetWorldBounds();

        // Half the width is 9 × 540 / 960 = 5.0625, so X runs from -0.5625 to 9.5625. The vector
        // holds the left, bottom, right and top edges in that order.
        float halfWidth = 9f * 540f / 960f;
        Assert.Equal(4.5f - halfWidth, b.X, 3);
        Assert.Equal(-18.3f, b.Y, 3);
        Assert.Equal(4.5f + halfWidth, b.Z, 3);
        Assert.Equal(-0.3f, b.W, 3);
    }

    [Fact]
    public void TheMarkerSnapsToTheCellUnderThePointerAndTheFlagFollowsTheBox()
    {
        using GameHarness h = StartGame();
        var marker = new SceneObject("Marker");
        marker.AddComponent<MouseFollower>().grid = GridScript.tilemap1;
        h.World.Spawn(marker);
        // One unit square around its position, the box covers X from 1 to 2 and Y from -6 to -5.
        var box = new SceneObject("Box") { LocalPosition = new Vec3(1.5f, -5.5f, 0f) };
        box.AddComponent<BoxArea>().Size = new Vec2(1f, 1f);
        MouseOver over = box.AddComponent<MouseOver>();
        h.World.Spawn(box);

        // The point lies in cell (4, -13), because cells round down for negative values too; its
        // centre is (4.5, -12.5). Cutting off the decimals would give -12 and a marker one cell
        // too high.
        h.Input.MoveTo(h.ToScreen(new Vec3(4.2f, -12.7f, 0f)));
        h.Step();

        Assert.Equal(new Vec3(4.5f, -12.5f, -4f), marker.Position);
        Assert.Equal(new Vec3(0.5f, 0.5f, 1f), marker.LocalScale);
        Assert.False(over.MouseOverB);

        // This point is off the centre but inside the box, so the marker snaps to the cell's
        // centre while the flag turns on.
        h.Input.MoveTo(h.ToScreen(new Vec3(1.8f, -5.2f, 0f)));
        h.Step();

        Assert.Equal(new Vec3(1.5f, -5.5f, -4f), marker.Position);
        Assert.True(over.MouseOverB);
    }
}
