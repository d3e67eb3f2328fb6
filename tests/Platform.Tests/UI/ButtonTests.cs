/*
 * Drives buttons with a scripted pointer and checks which listeners ran. The usual course is to
 * build a UIScene, add buttons that append their names to a list when clicked, step once, then
 * send input and step again. Input is taken in by a step, so a press and a release fall into
 * separate frames unless both are sent before the same step. Where buttons overlap, the order of
 * names in the list tells which one took the click.
 */
namespace Stackfort.Platform.Tests;

public class ButtonTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void ClickFiresOnceWhateverTheTimeScale(float timeScale)
    {
        var ui = new UIScene();
        var clicks = new List<string>();
        UIButton b = ui.Button("Play", new Vec2(200, 80), new Vec2(0, 100), clicks: clicks);
        // At 0 the game clock stands still, so a click that waited on scaled time would never
        // come.
        ui.World.Time.TimeScale = timeScale;
        ui.Step();

        ui.Input.Press(ui.Screen(b.Owner));
        ui.Step();
        Assert.Empty(clicks); // a click needs the pointer to come up
        Assert.True(b.IsPressed);
        ui.Input.Release();
        ui.Step();

        Assert.Equal(["Play"], clicks);
        Assert.False(b.IsPressed);
        // Three idle frames, in which a click left pending would fire again.
        ui.Step(3);
        Assert.Single(clicks);
    }

    [Fact]
    public void PressAndReleaseInOneFrameIsAClick()
    {
        var ui = new UIScene();
        var clicks = new List<string>();
        UIButton b = ui.Button("Play", new Vec2(200, 80), Vec2.Zero, clicks: clicks);
        ui.Step();
        // Both events wait for the same step, so no frame sees the button held. Comparing the
        // pointer's state from one frame to the next would miss this click.
        ui.Input.Press(ui.Screen(b.Owner));
        ui.Input.Release();
        ui.Step();
        Assert.Equal(["Play"], clicks);
    }

    [Fact]
    public void DownOnOneButtonAndUpOnAnotherClicksNeither()
    {
        var ui = new UIScene();
        var clicks = new List<string>();
        UIButton a = ui.Button("A", new Vec2(200, 80), new Vec2(0, 200), clicks: clicks);
        UIButton b = ui.Button("B", new Vec2(200, 80), new Vec2(0, -200), clicks: clicks);
        ui.Step();

        // The drag goes down on A and comes up on B, so either button gets just half of a click.
        ui.Drag(ui.Screen(a.Owner), ui.Screen(b.Owner));
        Assert.Empty(clicks);

        // Going down on A, leaving it and coming back before release still clicks A.
        ui.Input.Press(ui.Screen(a.Owner));
        ui.Step();
        ui.Input.MoveTo(ui.Screen(b.Owner));
        ui.Step();
        ui.Input.MoveTo(ui.Screen(a.Owner));
        ui.Step();
        ui.Input.Release();
        ui.Step();
        // The list was still empty before this press, so it also shows that B got nothing when the
        // held pointer crossed it.
        Assert.Equal(["A"], clicks);
    }

    [Fact]
    public void ReleaseOutsideEveryButtonDoesNotClick()
    {
        var ui = new UIScene();
        var clicks = new List<string>();
        UIButton a = ui.Button("A", new Vec2(200, 80), Vec2.Zero, clicks: clicks);
        ui.Step();
        // The button reaches 100 from its centre, so 300 to the right is well outside it.
        ui.Drag(ui.Screen(a.Owner), ui.Screen(a.Owner, new Vec2(300, 0)));
        Assert.Empty(clicks);
    }

    [Fact]
    public void DisabledButtonNeitherClicksNorLetsTheClickThrough()
    {
        var ui = new UIScene();
        var clicks = new List<string>();
        UIButton behind = ui.Button("Behind", new Vec2(300, 300), Vec2.Zero, clicks: clicks);
        UIButton front = ui.Button("Front", new Vec2(200, 80), Vec2.Zero, clicks: clicks);
        front.Interactable = false;
        ui.Step();

        // Both buttons lie under this point. The empty list shows that the disabled one still
        // takes the hit and swallows it.
        ui.Click(front.Owner);
        Assert.Empty(clicks);
        Assert.False(front.IsPressed);

        front.Interactable = true;
        ui.Click(front.Owner);
        // 120 up is past the front button's half height of 40 but within the 150 of the one
        // behind.
        ui.Click(behind.Owner, new Vec2(0, 120)); // outside the front button
        Assert.Equal(["Front", "Behind"], clicks);
    }

    [Fact]
    public void InactiveButtonIsNotHit()
    {
        var ui = new UIScene();
        var clicks = new List<string>();
        UIButton behind = ui.Button("Behind", new Vec2(300, 300), Vec2.Zero, clicks: clicks);
        UIButton front = ui.Button("Front", new Vec2(200, 80), Vec2.Zero, clicks: clicks);
        // Unlike a button with Interactable off, an inactive object is no target, so the click
        // reaches the one behind.
        front.Owner.SetActive(false);
        ui.Step();
        ui.Click(front.Owner);
        Assert.Equal(["Behind"], clicks);
    }

    [Fact]
    public void ButtonSwitchedOffWhileHeldDoesNotClick()
    {
        var ui = new UIScene();
        var clicks = new List<string>();
        UIButton b = ui.Button("B", new Vec2(200, 80), Vec2.Zero, clicks: clicks);
        ui.Step();
        ui.Input.Press(ui.Screen(b.Owner));
        ui.Step();
        // Off for one frame and on again before the release. Being enabled at both ends is not
        // enough: switching off must cancel the press for good.
        b.Interactable = false;
        ui.Step();
        b.Interactable = true;
        ui.Input.Release();
        ui.Step();
        Assert.Empty(clicks);
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void TopmostTakesTheClick_LaterChildThenSortingOrderThenCanvasOrder()
    {
        var ui = new UIScene();
        var clicks = new List<string>();
        UIButton first = ui.Button("First", new Vec2(200, 200), Vec2.Zero, clicks: clicks);
        UIButton second = ui.Button("Second", new Vec2(200, 200), Vec2.Zero, clicks: clicks);
        ui.Step();
        // Both buttons cover the same area, so a click at the centre of First tests the order and
        // not the position.
        ui.Click(first.Owner);
        Assert.Equal(["Second"], clicks); // later in child order is on top

        first.Image!.SortingOrder = 5;
        ui.Click(first.Owner);
        Assert.Equal("First", clicks[^1]); // a higher sorting order beats child order

        // A second canvas with a higher order is above the first one whatever the renderer orders.
        var top = new SceneObject("TopCanvas") { LocalPosition = new Vec3(0, 0, 10), LocalScale = new Vec3(UIScene.CanvasScale, UIScene.CanvasScale, 1) };
        top.AddComponent(new Canvas { SortingOrder = 1 });
        top.SetParent(ui.CameraObject);
        UIButton overlay = ui.Button("Overlay", new Vec2(200, 200), Vec2.Zero, parent: top, clicks: clicks);
        // Placed first among its siblings, so that child order speaks against it and the canvas's
        // own SortingOrder has to win.
        top.SetAsFirstSibling();
        ui.Step();
        ui.Click(first.Owner);
        Assert.Equal("Overlay", clicks[^1]);
        // And it is drawn over them as well, though its image has the lower sorting order.
        DrawCommand[] drawn = ui.World.DrawList.Items.ToArray();
        // The list is in drawing order, so the higher index is painted later and covers the other.
        // An overlay that was not drawn gives -1 and fails.
        Assert.True(Array.FindIndex(drawn, c => c.Renderer == overlay.Image) > Array.FindIndex(drawn, c => c.Renderer == first.Image));
    }

    [Fact]
    public void OverlayButtonIsAboveAWorldButton()
    {
        var ui = new UIScene();
        var clicks = new List<string>();
        UIButton onCanvas = ui.Button("OnCanvas", new Vec2(120, 120), Vec2.Zero, clicks: clicks);
        // A world-space button placed after the canvas, with a higher renderer order: still below the overlay.
        var worldButton = new SceneObject("InWorld");
        // This button is not under the canvas, so its size of 4 is in world units.
        worldButton.AddComponent(new UIRect { Size = new Vec2(4, 4) });
        worldButton.AddComponent(new UIImage { SortingOrder = 100 });
        worldButton.AddComponent<UIButton>().OnClick.AddListener(() => clicks.Add("InWorld"));
        ui.World.Spawn(worldButton);
        ui.Step();
        ui.Click(onCanvas.Owner);
        // 1.8 is within the world button's half size of 2. The canvas button reaches 60 canvas
        // units from its centre, which at 60 to a world unit is just 1.
        ui.Click(worldButton, new Vec2(1.8f, 1.8f)); // outside the canvas button
        Assert.Equal(["OnCanvas", "InWorld"], clicks);
    }

    [Fact]
    public void ChildImageOfAButtonPassesItsClickToTheButton()
    {
        var ui = new UIScene();
        var clicks = new List<string>();
        UIButton b = ui.Button("B", new Vec2(200, 80), Vec2.Zero, clicks: clicks);
        // The icon spans 30 to 90 to the right of the centre, inside the button's 100. It has an
        // image but no button of its own, so the click has to go up to its parent.
        SceneObject icon = ui.Rect("Icon", new Vec2(60, 60), new Vec2(60, 0), parent: b.Owner);
        icon.AddComponent(new UIImage());
        ui.Step();
        ui.Click(icon);
        Assert.Equal(["B"], clicks);
        Assert.True(ui.World.UI.IsPointerOverUI);
    }

    [Fact]
    public void PanelImageInFrontBlocksTheButtonBehindIt()
    {
        var ui = new UIScene();
        var clicks = new List<string>();
        UIButton b = ui.Button("B", new Vec2(200, 80), Vec2.Zero, clicks: clicks);
        // Added after the button and larger than it, so the panel covers it completely.
        SceneObject panel = ui.Rect("Panel", new Vec2(400, 400), Vec2.Zero);
        var image = panel.AddComponent(new UIImage());
        ui.Step();
        ui.Click(b.Owner);
        Assert.Empty(clicks);
        image.RaycastTarget = false; // a decoration that lets the pointer through
        ui.Click(b.Owner);
        Assert.Equal(["B"], clicks);
    }

    [Fact]
    public void PressedTintShowsWhileHeld()
    {
        var ui = new UIScene();
        UIButton b = ui.Button("B", new Vec2(200, 80), Vec2.Zero);
        b.Image!.Color = new Rgba(1, 0.5f, 1, 1);
        b.PressedTint = new Rgba(0.5f, 0.5f, 0.5f, 1);
        ui.Step();
        ui.Input.Press(ui.Screen(b.Owner));
        ui.Step();
        // The tint multiplies the image's colour channel by channel: 1 x 0.5, 0.5 x 0.5 and 1 x
        // 0.5, with alpha left at 1.
        Assert.Equal(new Rgba(0.5f, 0.25f, 0.5f, 1), Assert.Single(ui.CommandsOf(b.Image)).Color);
        // Released over the button it shows its hover tint; once the pointer leaves, its own colour.
        b.HoverTint = new Rgba(2f, 2f, 2f, 1);
        ui.Input.Release();
        ui.Step();
        // Twice (1, 0.5, 1) is (2, 1, 2): a tint above 1 brightens, and the result is not cut off
        // at 1.
        Assert.Equal(new Rgba(2, 1, 2, 1), Assert.Single(ui.CommandsOf(b.Image)).Color);
        ui.Input.MoveTo(new Vec2(-500, -500));
        ui.Step();
        Assert.Equal(new Rgba(1, 0.5f, 1, 1), Assert.Single(ui.CommandsOf(b.Image)).Color);
    }

    [Fact]
    public void ThrowingListenerIsLoggedAndTheOthersStillRun()
    {
        var ui = new UIScene();
        var clicks = new List<string>();
        UIButton b = ui.Button("B", new Vec2(200, 80), Vec2.Zero);
        // Added before the other listener, so the second one runs only if the exception is caught
        // on the way.
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        // Kept in a variable because RemoveListener has to be given the same delegate; a new
        // lambda with the same body need not match.
        Action second = () => clicks.Add("second");
        b.OnClick.AddListener(second);
        ui.Step();
        ui.Click(b.Owner);
        Assert.Equal(["second"], clicks);
        Assert.Contains(ui.World.Log.History, e => e.Type == LogType.Exception && e.Text.Contains("boom"));

        b.OnClick.RemoveListener(second);
        // The throwing listener is still attached and runs here, while the list keeps its one
        // entry from the first click.
        ui.Click(b.Owner);
        Assert.Single(clicks);
        b.OnClick.RemoveAllListeners();
        Assert.Equal(0, b.OnClick.ListenerCount);
    }

    [Fact]
    public void NoCameraMeansNoHitsAndNoCrash()
    {
        // A bare world is used because a UIScene brings its own camera.
        World w = TestWorld.Create();
        var input = new ScriptedInput();
        w.InputSource = input;
        var clicks = 0;
        var o = new SceneObject("B");
        o.AddComponent(new UIRect { Size = new Vec2(10, 10) });
        o.AddComponent<UIButton>().OnClick.AddListener(() => clicks++);
        w.Spawn(o);
        input.Press(new Vec2(270, 480));
        w.Step(TestWorld.Dt);
        input.Release();
        w.Step(TestWorld.Dt);
        Assert.Equal(0, clicks);
        Assert.False(w.UI.IsPointerOverUI);
    }
}
