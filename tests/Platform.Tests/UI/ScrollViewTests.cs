/*
 * Checks scrolling by drag, wheel and code, together with clipping, click routing and the
 * ScrollText control built on ScrollView. Most tests use List for a viewport whose content is
 * sized by a VerticalLayout, so they step once first: the scroll range is known only when the
 * layout has given the content its height. They then send pointer input or set the scroll
 * position, and read back the position, the content's placement or the draw commands. Scroll
 * position runs from 0 at the top to MaxScroll at the bottom.
 */
namespace Stackfort.Platform.Tests;

public class ScrollViewTests
{
    /// <summary>A 300 x 200 viewport at the canvas centre over ten rows of 50 (content 500 tall: 300 to scroll).</summary>
    private static (ScrollView view, SceneObject[] rows) List(UIScene ui)
    {
        SceneObject viewport = ui.Rect("List", new Vec2(300, 200), Vec2.Zero);
        viewport.AddComponent(new UIImage());
        ScrollView view = viewport.AddComponent<ScrollView>();
        // The top pivot makes the content grow downwards when the layout raises its height from 0
        // to 500. Nothing here assigns Content; the view finds this child itself.
        SceneObject content = ui.Rect("Content", new Vec2(300, 0), Vec2.Zero, parent: viewport, pivot: new Vec2(0.5f, 1));
        content.AddComponent(new VerticalLayout { ChildControlWidth = true, FitContentHeight = true });
        var rows = new SceneObject[10];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = ui.Rect($"Row{i}", new Vec2(10, 50), Vec2.Zero, parent: content);
            rows[i].AddComponent(new UIImage());
        }
        return (view, rows);
    }

    [Fact]
    public void DragScrollsTheContentWithinItsLimits()
    {
        var ui = new UIScene();
        var (view, rows) = List(ui);
        ui.Step();
        Assert.Equal(300, view.MaxScroll, 3);
        Assert.Equal(100, view.Content!.LocalPosition.Y, 3); // content top on the viewport top

        // Dragging up by 100 moves the content up by 100, from 100 to 200, and reveals lower rows.
        ui.Drag(ui.Screen(view.Owner, new Vec2(0, -50)), ui.Screen(view.Owner, new Vec2(0, 50)));
        Assert.Equal(100, view.ScrollPosition, 1);
        Assert.Equal(200, view.Content.LocalPosition.Y, 1);

        ui.Drag(ui.Screen(view.Owner, new Vec2(0, -90)), ui.Screen(view.Owner, new Vec2(0, 90)));
        // Two drags of 180 on top of 100 would reach 460, so this runs into the limit of 300.
        ui.Drag(ui.Screen(view.Owner, new Vec2(0, -90)), ui.Screen(view.Owner, new Vec2(0, 90)));
        Assert.Equal(300, view.ScrollPosition, 3); // the last row's bottom on the viewport's bottom
        Span<Vec3> corners = stackalloc Vec3[4];
        rows[9].GetComponent<UIRect>()!.GetWorldCorners(corners);
        Assert.Equal(view.Rect!.WorldBounds.MinY, corners[0].Y, 3);

        ui.Drag(ui.Screen(view.Owner, new Vec2(0, 90)), ui.Screen(view.Owner, new Vec2(0, -90)));
        // Two drags back ask for 360, more than the 300 available, to test the upper limit too.
        ui.Drag(ui.Screen(view.Owner, new Vec2(0, 90)), ui.Screen(view.Owner, new Vec2(0, -90)));
        Assert.Equal(0, view.ScrollPosition, 3);
    }

    [Fact]
    public void WheelScrollsDownWithNegativeNotchesAndOnlyOverTheView()
    {
        var ui = new UIScene();
        var (view, _) = List(ui);
        ui.Step();
        ui.Input.MoveTo(ui.Screen(view.Owner, new Vec2(0, 60)));
        ui.Input.Scroll(-2);
        ui.Step();
        // Each notch is worth 40 units, so two notches down give 80.
        Assert.Equal(80, view.ScrollPosition, 3);
        ui.Input.Scroll(1);
        ui.Step();
        Assert.Equal(40, view.ScrollPosition, 3);
        // Five notches up would give 40 - 200 = -160, which is held at 0.
        ui.Input.Scroll(5);
        ui.Step();
        Assert.Equal(0, view.ScrollPosition);

        // The viewport reaches only 100 above its centre.
        ui.Input.MoveTo(ui.Screen(view.Owner, new Vec2(0, 300))); // off the view
        ui.Input.Scroll(-2);
        ui.Step();
        Assert.Equal(0, view.ScrollPosition);
    }

    [Fact]
    public void ContentIsClippedToTheViewportAndHiddenWhenWhollyOutside()
    {
        var ui = new UIScene();
        var (view, rows) = List(ui);
        SceneObject background = view.Owner;
        ui.Step();
        Vector4Rect viewport = view.Rect!.WorldBounds;

        DrawCommand first = Assert.Single(ui.CommandsOf(rows[0].GetComponent<UIImage>()!));
        Assert.True(first.Clipped);
        Assert.Equal(viewport, first.Clip);
        // Row 6 starts 300 below the content's top, past the viewport's 200, so it emits no
        // command at all instead of a clipped one.
        Assert.Empty(ui.CommandsOf(rows[6].GetComponent<UIImage>()!));
        Assert.Empty(ui.CommandsOf(rows[9].GetComponent<UIImage>()!));
        Assert.False(Assert.Single(ui.CommandsOf(background.GetComponent<UIImage>()!)).Clipped); // the view itself is not clipped

        view.ScrollPosition = 300;
        ui.Step();
        // Scrolled by 300, the viewport shows the content from 300 to 500: row 0 is now above it
        // and row 9 is the last one in view.
        Assert.Empty(ui.CommandsOf(rows[0].GetComponent<UIImage>()!));
        Assert.Single(ui.CommandsOf(rows[9].GetComponent<UIImage>()!));

        // Taken out of the content, a renderer is no longer clipped.
        rows[0].SetParent(ui.Canvas, keepWorldPlacement: true);
        // The row still sits above the viewport because its world placement was kept, so a clip
        // left over from the old parent would hide it.
        ui.Step();
        Assert.False(Assert.Single(ui.CommandsOf(rows[0].GetComponent<UIImage>()!)).Clipped);
    }

    [Fact]
    public void ButtonsInTheContentTakeClicksOnlyInsideTheViewport()
    {
        var ui = new UIScene();
        var (view, rows) = List(ui);
        var clicks = new List<string>();
        UIButton top = ui.Button("Top", new Vec2(100, 40), Vec2.Zero, parent: rows[0], clicks: clicks);
        UIButton hidden = ui.Button("Hidden", new Vec2(100, 40), Vec2.Zero, parent: rows[6], clicks: clicks);
        ui.Step();
        ui.Click(top.Owner);
        // Row 6 centres at 100 - 325 = -225, well under the viewport's bottom edge at -100.
        ui.Click(hidden.Owner); // below the viewport
        Assert.Equal(["Top"], clicks);
    }

    [Fact]
    public void DraggingFromAButtonInsideScrollsInsteadOfClicking()
    {
        var ui = new UIScene();
        var (view, rows) = List(ui);
        var clicks = new List<string>();
        UIButton b = ui.Button("Item", new Vec2(280, 40), Vec2.Zero, parent: rows[2], clicks: clicks);
        ui.Step();
        Vec2 start = ui.Screen(b.Owner);
        // The press lands on the button, but once the pointer has moved far enough the view takes
        // over the gesture and the button gets no click.
        ui.Drag(start, start + new Vec2(0, 60), steps: 6);
        Assert.Empty(clicks);
        Assert.False(b.IsPressed);
        // The drag is given in screen units and scrolls in canvas units, so 60 becomes 67.5.
        // Movement made before the drag was recognised is included.
        Assert.Equal(60 * 1080 / 960f, view.ScrollPosition, 1); // the whole drag counts, from where it began

        // A small wobble stays a click.
        ui.Step();
        // The button moved with the content, so its screen point has to be worked out again.
        Vec2 at = ui.Screen(b.Owner);
        ui.Drag(at, at + new Vec2(0, 3), steps: 2);
        Assert.Equal(["Item"], clicks);
    }

    [Fact]
    public void ScrollTextSizesItsContentToTheWrappedText()
    {
        var ui = new UIScene();
        SceneObject log = ScrollText.Create("ErrorLog", new Vec2(220, 100), fontSize: 20);
        log.SetParent(ui.Canvas);
        ScrollText st = log.GetComponent<ScrollText>()!;
        st.Text = string.Join("\n", Enumerable.Range(0, 10).Select(i => $"line {i}"));
        ui.Step();
        ScrollView view = st.View!;
        UIRect content = view.Content!.GetComponent<UIRect>()!;
        // A font size of 20 gives lines of 24, and 240 - 100 of viewport leaves 140 to scroll.
        Assert.Equal(240, content.Height, 3); // ten lines of 24
        Assert.Equal(140, view.MaxScroll, 3);
        Assert.Equal(220, content.Width, 3);

        st.Text = "[t:12][c:boom][st:at Game.Update()]\n" + st.Text; // a long line wraps and adds height
        ui.Step();
        // The added line wraps into two, which makes twelve lines with the ten already there.
        Assert.Equal(12 * 24, content.Height, 3);

        view.ScrollToBottom();
        Assert.Equal(view.MaxScroll, view.ScrollPosition);
    }

    [Fact]
    public void ViewWithoutContentWarnsAndStaysPut()
    {
        var ui = new UIScene();
        SceneObject o = ui.Rect("Empty", new Vec2(100, 100), Vec2.Zero);
        ScrollView view = o.AddComponent<ScrollView>();
        ui.Step(3);
        view.ScrollBy(50);
        // With no content there is nothing to scroll, so the request for 50 has no effect.
        Assert.Equal(0, view.ScrollPosition);
        Assert.Single(ui.World.Log.History, e => e.Type == LogType.Warning && e.Text.Contains("Empty"));
    }
}
