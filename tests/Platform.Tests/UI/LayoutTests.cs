/*
 * Checks where VerticalLayout puts a panel's children, when it runs again and how it resizes
 * rects. All but the last two tests build their panel with Column, which gives it uneven padding
 * and narrow rows. Each test steps the scene before it asserts, and steps again after changing a
 * row, because the layout does its work as part of a frame. Expected positions are row centres
 * measured from the panel's pivot. The last two tests build their own trees, one of nested layouts
 * and one with no rect.
 */
namespace Stackfort.Platform.Tests;

public class LayoutTests
{
    /// <summary>
    /// The four paddings all differ (left 20, right 30, top 40, bottom 50), so a mixed-up side
    /// changes the expected numbers. Rows start at (999, 999), so a matching position shows that
    /// the layout wrote it.
    /// </summary>
    private static (UIScene ui, VerticalLayout layout, SceneObject[] rows) Column(params float[] heights)
    {
        var ui = new UIScene();
        SceneObject panel = ui.Rect("Panel", new Vec2(300, 600), Vec2.Zero);
        VerticalLayout layout = panel.AddComponent(new VerticalLayout { Spacing = 10, Padding = new Padding(20, 30, 40, 50) });
        var rows = new SceneObject[heights.Length];
        for (int i = 0; i < heights.Length; i++) rows[i] = ui.Rect($"Row{i}", new Vec2(100, heights[i]), new Vec2(999, 999), parent: panel);
        return (ui, layout, rows);
    }

    [Fact]
    public void ChildrenStackFromTheTopInChildOrder()
    {
        var (ui, _, rows) = Column(50, 80, 20);
        ui.Step();
        // Top edge at 300 - 40 padding; left edge at -150 + 20 padding; centres below.
        Assert.Equal(new Vec3(-80, 235, 0), rows[0].LocalPosition);
        // Row 0 ends at 210 and the spacing of 10 puts the next top at 200, so a row 80 tall
        // centres at 160. The third row starts at 110.
        Assert.Equal(new Vec3(-80, 160, 0), rows[1].LocalPosition);
        Assert.Equal(new Vec3(-80, 100, 0), rows[2].LocalPosition);
    }

    [Fact]
    public void HiddenChildrenTakeNoSpaceAndTheRestCloseUp()
    {
        var (ui, _, rows) = Column(50, 80, 20);
        ui.Step();
        rows[1].SetActive(false);
        ui.Step();
        Assert.Equal(new Vec3(-80, 235, 0), rows[0].LocalPosition);
        // A hidden row gives up its spacing as well as its height: row 2 starts at 260 - 50 - 10 =
        // 200 and centres at 190.
        Assert.Equal(new Vec3(-80, 190, 0), rows[2].LocalPosition);
        rows[1].SetActive(true);
        ui.Step();
        Assert.Equal(new Vec3(-80, 100, 0), rows[2].LocalPosition);
    }

    [Fact]
    public void ASizeChangeMovesTheRowsBelow()
    {
        var (ui, _, rows) = Column(50, 80, 20);
        ui.Step();
        rows[0].GetComponent<UIRect>()!.Height = 0; // a row folded shut, as the score rows start
        ui.Step();
        Assert.Equal(new Vec3(-80, 260, 0), rows[0].LocalPosition);
        // Unlike a hidden row, a row of zero height still costs its spacing: the next top is 260 -
        // 0 - 10 = 250, less half of 80.
        Assert.Equal(new Vec3(-80, 210, 0), rows[1].LocalPosition);
    }

    [Fact]
    public void SteadyLayoutDoesNotRunAgain()
    {
        var (ui, _, rows) = Column(50, 80);
        ui.Step();
        rows[0].LocalPosition = new Vec3(1, 2, 0); // nothing the layout watches has changed
        ui.Step(2);
        // Another layout run would have put the row back at (-80, 235).
        Assert.Equal(new Vec3(1, 2, 0), rows[0].LocalPosition);
    }

    [Fact]
    public void ChildrenAddedLaterAndReorderedAreLaidOut()
    {
        var (ui, _, rows) = Column(50);
        ui.Step();
        SceneObject late = ui.Rect("Late", new Vec2(100, 30), Vec2.Zero, parent: rows[0].Parent);
        ui.Step();
        Assert.Equal(new Vec3(-80, 185, 0), late.LocalPosition);
        late.SetAsFirstSibling();
        ui.Step();
        // As the first child it centres at 260 - 15 = 245, and the old row's top drops to 260 - 30
        // - 10 = 220.
        Assert.Equal(new Vec3(-80, 245, 0), late.LocalPosition);
        Assert.Equal(new Vec3(-80, 195, 0), rows[0].LocalPosition);
    }

    [Fact]
    public void ChildControlWidthAndFitContentHeight()
    {
        var (ui, layout, rows) = Column(50, 80);
        layout.ChildControlWidth = true;
        layout.FitContentHeight = true;
        ui.Step();
        UIRect panel = layout.Owner.GetComponent<UIRect>()!;
        // Top padding, two rows with one gap, then bottom padding: 230 in place of the 600 the
        // panel was built with.
        Assert.Equal(40 + 50 + 10 + 80 + 50, panel.Height);
        Assert.Equal(250, rows[0].GetComponent<UIRect>()!.Width); // 300 minus 20 and 30 of padding
        // The panel keeps its centre pivot: its top edge is at half the new height.
        Assert.Equal(new Vec3(-5, panel.Height / 2 - 40 - 25, 0), rows[0].LocalPosition);
    }

    /// <summary>
    /// The room between the paddings runs from -130 to 120, so a row 100 wide centres at -80, -5 or
    /// 120 - 50 = 70.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.Left, -80)]
    [InlineData(TextAlignment.Centre, -5)]
    [InlineData(TextAlignment.Right, 70)]
    public void NarrowChildrenFollowTheChildAlignment(TextAlignment alignment, float x)
    {
        var (ui, layout, rows) = Column(50);
        layout.ChildAlignment = alignment;
        ui.Step();
        Assert.Equal(x, rows[0].LocalPosition.X);
    }

    [Fact]
    public void NestedFittingLayoutsSettleInOneFrame()
    {
        var ui = new UIScene();
        SceneObject outer = ui.Rect("Outer", new Vec2(300, 10), Vec2.Zero, pivot: new Vec2(0.5f, 1));
        outer.AddComponent(new VerticalLayout { FitContentHeight = true });
        SceneObject inner = ui.Rect("Inner", new Vec2(300, 10), Vec2.Zero, parent: outer, pivot: new Vec2(0.5f, 1));
        inner.AddComponent(new VerticalLayout { FitContentHeight = true, Spacing = 5 });
        ui.Rect("A", new Vec2(100, 40), Vec2.Zero, parent: inner);
        ui.Rect("B", new Vec2(100, 60), Vec2.Zero, parent: inner);
        SceneObject after = ui.Rect("After", new Vec2(100, 20), Vec2.Zero, parent: outer);
        ui.Step();
        // The outer height depends on an inner height computed in the same step: 40 + 5 + 60 =
        // 105, then 105 + 20 = 125. Both pivots lie on the top edge, so After centres at -105 - 10
        // = -115.
        Assert.Equal(105, inner.GetComponent<UIRect>()!.Height);
        Assert.Equal(125, outer.GetComponent<UIRect>()!.Height);
        Assert.Equal(-115, after.LocalPosition.Y);
    }

    [Fact]
    public void LayoutWithoutARectWarnsOnce()
    {
        var ui = new UIScene();
        var o = new SceneObject("NoRect");
        o.AddComponent<VerticalLayout>();
        o.SetParent(ui.Canvas);
        // Three frames, so a warning repeated in each frame would fail the Single below.
        ui.Step(3);
        Assert.Single(ui.World.Log.History, e => e.Type == LogType.Warning && e.Text.Contains("NoRect"));
    }
}
