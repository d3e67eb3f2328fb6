/*
 * Checks how UIText breaks text into lines, measures and places it, and when it lays out again or
 * emits a draw command. Each test builds its own UIScene, and most get their text from Label,
 * which hangs it under the canvas with or without a UIRect. Reading a property such as
 * PreferredWidth or Lines straight after a change already gives the new layout, so only the tests
 * of draw commands and LayoutVersion step frames. Expected numbers follow from the measurer's
 * widths and heights at Label's font size, so changing either shifts nearly all of them.
 */
namespace Stackfort.Platform.Tests;

/// <summary>Text layout with the approximate measurer: at size 20 a character is 11 wide (bold 12) and a line 24 tall.</summary>
public class TextTests
{
    /// <summary>
    /// Without rectSize the object gets no UIRect, and pivot is then ignored; with one, the pivot
    /// defaults to the centre.
    /// </summary>
    private static UIText Label(UIScene ui, string text, Vec2? rectSize = null, Vec2? pivot = null)
    {
        var o = new SceneObject("Label");
        if (rectSize is Vec2 size) o.AddComponent(new UIRect { Size = size, Pivot = pivot ?? new Vec2(0.5f, 0.5f) });
        UIText t = o.AddComponent(new UIText { Text = text, FontSize = 20 });
        o.SetParent(ui.Canvas);
        return t;
    }

    /// <summary>
    /// Rebuilds each line's string from its slice of Placements, since a line holds only a start
    /// index and a count. A blank line comes out as "", so it still shows in the expected arrays.
    /// </summary>
    private static string[] LineTexts(UIText t)
    {
        var lines = new List<string>();
        ReadOnlySpan<TextPlacement> placements = t.Placements;
        foreach (TextLine line in t.Lines)
        {
            string s = "";
            for (int i = line.FirstPlacement; i < line.FirstPlacement + line.PlacementCount; i++) s += placements[i].Text;
            lines.Add(s);
        }
        return lines.ToArray();
    }

    [Fact]
    public void AChangingPlainNumberIsLaidOutAgainWithoutAllocating()
    {
        var ui = new UIScene();
        UIText t = Label(ui, "0");
        string[] counts = ["1204", "+15", "98765", "-3", "1204"];
        // One pass over every string first, so that one-off allocations fall outside the measured
        // loop.
        foreach (string c in counts)
        {
            t.Text = c;
            _ = t.PreferredWidth;
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            t.Text = counts[i % counts.Length];
            _ = t.PreferredWidth;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, bytes);
        // The loop ends on i = 199, and 199 % 5 = 4 picks the last entry, "1204".
        Assert.Equal(["1204"], LineTexts(t));
        Assert.Equal(4 * 11, t.PreferredWidth, 3);
        // A tag still styles its part.
        t.Text = "<b>12</b>3";
        Assert.Equal(2, t.Runs.Length);
        Assert.True(t.Runs[0].Bold);
    }

    [Fact]
    public void PreferredSizeOfLinesAndBreaks()
    {
        var ui = new UIScene();
        UIText t = Label(ui, "abcd\nab");
        // The widest line decides the width: 4 x 11 = 44, with two lines of 24 below each other.
        Assert.Equal(44, t.PreferredWidth, 3);
        Assert.Equal(48, t.PreferredHeight, 3);
        Assert.Equal(["abcd", "ab"], LineTexts(t));

        t.Text = "a\n\nb\n";
        // A newline at the very end opens one more empty line, so there are four lines and 4 x 24
        // = 96. Empty text, further down, has no line at all.
        Assert.Equal(["a", "", "b", ""], LineTexts(t));
        Assert.Equal(96, t.PreferredHeight, 3);

        t.Text = "";
        Assert.Equal(0, t.PreferredWidth);
        Assert.Equal(0, t.PreferredHeight);
        Assert.Empty(t.Lines.ToArray());
    }

    [Fact]
    public void BoldTextMeasuresWider()
    {
        var ui = new UIScene();
        UIText t = Label(ui, "ab");
        t.Bold = true;
        Assert.Equal(24, t.PreferredWidth, 3);
        t.Bold = false;
        t.Text = "a<b>b</b>";
        // Each run is measured in its own weight: 11 for the plain character plus 12 for the bold
        // one.
        Assert.Equal(23, t.PreferredWidth, 3);
    }

    [Fact]
    public void WrapsBetweenWordsAtTheRectWidth()
    {
        var ui = new UIScene();
        UIText t = Label(ui, "aaaa bbbb cccc", new Vec2(100, 200), Vec2.Zero);
        t.Wrap = true;
        // "aaaa bbbb" is 9 x 11 = 99 and fits in 100. The space after it would make 110, but it
        // stays on the first line instead of forcing a break.
        Assert.Equal(["aaaa bbbb ", "cccc"], LineTexts(t));
        Assert.Equal(99, t.Lines[0].Width, 3); // the trailing space does not count
        Assert.Equal(48, t.PreferredHeight, 3);
        Assert.Equal(154, t.PreferredWidth, 3); // the width it would like unwrapped

        t.Wrap = false;
        Assert.Equal(["aaaa bbbb cccc"], LineTexts(t));
    }

    [Fact]
    public void WordsSpanningRunsMoveAsAWholeAndLongWordsSplit()
    {
        var ui = new UIScene();
        UIText t = Label(ui, "aaaa bb<b>bb</b>", new Vec2(80, 200), Vec2.Zero);
        t.Wrap = true;
        // "aaaa bb" would fit at 77, but the bold half belongs to the same word: 55 + 22 + 24 =
        // 101 exceeds 80, so both runs move down together.
        Assert.Equal(["aaaa ", "bbbb"], LineTexts(t));

        t.Text = "abcdefgh";
        t.Owner.GetComponent<UIRect>()!.Width = 50;
        // A word wider than the rect is split where it stops fitting: four characters take 44 of
        // the 50, a fifth would need 55.
        Assert.Equal(["abcd", "efgh"], LineTexts(t));
    }

    [Fact]
    public void WrappingFollowsTheRectWhenItIsResized()
    {
        var ui = new UIScene();
        UIText t = Label(ui, "aaaa bbbb cccc", new Vec2(100, 200), Vec2.Zero);
        t.Wrap = true;
        Assert.Equal(2, t.Lines.Length);
        t.Owner.GetComponent<UIRect>()!.Width = 50;
        // At 50 each 44-wide word still fits, but two with a space need 99, so every word gets its
        // own line.
        Assert.Equal(3, t.Lines.Length);
    }

    /// <summary>
    /// Offset is the top left corner of the piece, y up. The centred rect spans -100..100 by
    /// -50..50 and "ab" is 22 x 24, so right gives 100 - 22 = 78 and bottom gives -50 + 24 = -26.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.Left, VerticalAlignment.Top, -100, 50)]
    [InlineData(TextAlignment.Centre, VerticalAlignment.Middle, -11, 12)]
    [InlineData(TextAlignment.Right, VerticalAlignment.Bottom, 78, -26)]
    public void AlignsInsideItsRect(TextAlignment h, VerticalAlignment v, float x, float y)
    {
        var ui = new UIScene();
        UIText t = Label(ui, "ab", new Vec2(200, 100));
        t.Alignment = h;
        t.VerticalAlignment = v;
        TextPlacement p = Assert.Single(t.Placements.ToArray());
        Assert.Equal(x, p.Offset.X, 3);
        Assert.Equal(y, p.Offset.Y, 3);
    }

    /// <summary>
    /// With no rect the object's own position serves as the edge or centre to align to: right puts
    /// the text's right end at 0, so it starts at -22, and bottom puts its top at 24.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.Left, VerticalAlignment.Top, 0, 0)]
    [InlineData(TextAlignment.Centre, VerticalAlignment.Middle, -11, 12)]
    [InlineData(TextAlignment.Right, VerticalAlignment.Bottom, -22, 24)]
    public void AlignsAroundItsPositionWithoutARect(TextAlignment h, VerticalAlignment v, float x, float y)
    {
        var ui = new UIScene();
        UIText t = Label(ui, "ab");
        t.Alignment = h;
        t.VerticalAlignment = v;
        TextPlacement p = Assert.Single(t.Placements.ToArray());
        Assert.Equal(x, p.Offset.X, 3);
        Assert.Equal(y, p.Offset.Y, 3);
    }

    [Fact]
    public void MixedSizesShareTheLineBottomAndKeepTheirStyle()
    {
        var ui = new UIScene();
        UIText t = Label(ui, "a<size=40><color=#FF0000>B</color></size>");
        TextPlacement[] p = t.Placements.ToArray();
        Assert.Equal(2, p.Length);
        // The size 40 run sets the line height, 2 x 24 = 48. The small letter's top drops to -24
        // so that both bottoms meet at -48.
        Assert.Equal(48, t.PreferredHeight, 3);
        Assert.Equal((20f, -24f, 11f), (p[0].Size, p[0].Offset.Y, p[0].Width));
        Assert.Equal((40f, 0f, 22f, 11f), (p[1].Size, p[1].Offset.Y, p[1].Width, p[1].Offset.X));
        // A colour tag replaces red, green and blue but keeps the alpha of the colour passed in,
        // so a faded text fades its tagged parts too.
        Assert.Equal(new Rgba(1, 0, 0, 0.5f), p[1].ResolveColor(new Rgba(0, 1, 1, 0.5f)));
        Assert.Equal(new Rgba(0, 1, 1, 0.5f), p[0].ResolveColor(new Rgba(0, 1, 1, 0.5f)));
    }

    [Fact]
    public void RichTextOffDrawsTagsAsWritten()
    {
        var ui = new UIScene();
        UIText t = Label(ui, "<b>x</b>");
        t.RichText = false;
        Assert.Equal("<b>x</b>", Assert.Single(t.Runs.ToArray()).Text);
        // All eight characters count, tags included: 8 x 11 = 88.
        Assert.Equal(88, t.PreferredWidth, 3);
    }

    [Fact]
    public void EmitsOneTextCommandWithTheAnchorScaleAndColour()
    {
        var ui = new UIScene();
        UIText t = Label(ui, "Wave 3\n<b>PREPARE</b>", new Vec2(300, 100));
        t.Owner.LocalPosition = new Vec3(60, -120, 0);
        t.Color = new Rgba(1, 1, 0, 1);
        t.SortingOrder = 4;
        ui.Step();
        // Two lines and two runs still make a single command for the renderer.
        DrawCommand c = Assert.Single(ui.CommandsOf(t));
        Assert.Equal(DrawKind.Text, c.Kind);
        Assert.True(c.Overlay);
        Assert.Equal(4, c.Order);
        Assert.Equal(new Rgba(1, 1, 0, 1), c.Color);
        // The canvas scale of 1/60 turns (60, -120) into (1, -2), and the canvas's z of 10 cancels
        // the camera's -10.
        Assert.True(Vec3.Distance(new Vec3(1, -2, 0), c.Position) < 1e-4f);
        Assert.Equal(UIScene.CanvasScale, c.Size.X, 5);
        Assert.Equal(UIScene.CanvasScale, c.Size.Y, 5);

        t.Text = "";
        ui.Step();
        Assert.Empty(ui.CommandsOf(t));
    }

    [Fact]
    public void WorldTextOutsideTheViewIsCulled()
    {
        var ui = new UIScene();
        var o = new SceneObject("Price") { LocalPosition = new Vec3(0, 0, 0), LocalScale = new Vec3(0.02f, 0.02f, 1) };
        UIText t = o.AddComponent(new UIText { Text = "12", FontSize = 30 });
        // This object is not under the canvas, so it has to be spawned itself to be drawn.
        ui.World.Spawn(o);
        ui.Step();
        Assert.Single(ui.CommandsOf(t));
        // The camera shows y from -9 to 9, so 40 is far outside.
        o.LocalPosition = new Vec3(0, 40, 0);
        ui.Step();
        Assert.Empty(ui.CommandsOf(t));
    }

    [Fact]
    public void LayoutIsCachedUntilSomethingItDependsOnChanges()
    {
        var ui = new UIScene();
        UIText t = Label(ui, "steady", new Vec2(200, 100));
        ui.Step();
        int v = t.LayoutVersion;
        ui.Step(3);
        t.Color = new Rgba(1, 0, 0, 0.5f); // colour is applied at draw time
        // Assigning an equal string must not count as a change.
        t.Text = "steady";
        ui.Step();
        Assert.Equal(v, t.LayoutVersion);

        t.Text = "changed";
        ui.Step();
        // Exactly one more each time: a single change may cost only one new layout, even with a
        // frame stepped after it.
        Assert.Equal(v + 1, t.LayoutVersion);
        t.Owner.GetComponent<UIRect>()!.Width = 300;
        ui.Step();
        Assert.Equal(v + 2, t.LayoutVersion);
        t.FontSize = 30;
        ui.Step();
        Assert.Equal(v + 3, t.LayoutVersion);
    }

    /// <summary>
    /// Ignores size and weight and differs from the default measurer in both width and height, so
    /// results show which one was used.
    /// </summary>
    private sealed class TenPerChar : ITextMeasurer
    {
        public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * 10;

        public float LineHeight(float fontSize) => 50;
    }

    [Fact]
    public void TheWorldsMeasurerIsUsedAndASwapReLaysOut()
    {
        var ui = new UIScene();
        UIText t = Label(ui, "abc");
        Assert.Equal(33, t.PreferredWidth, 3);
        // Only the measurer changes here, not the text, so a layout cached from the read above
        // would still give 33.
        ui.World.TextMeasurer = new TenPerChar();
        Assert.Equal(30, t.PreferredWidth, 3);
        Assert.Equal(50, t.PreferredHeight, 3);
    }

    [Fact]
    public void EndOfTextIsAfterTheLastCharacter()
    {
        var ui = new UIScene();
        UIText t = Label(ui, "ab \nabc ", new Vec2(200, 100));
        // Left/top in a 200 x 100 rect: the second line runs 4 characters from x = -100, its middle at 50 - 24 - 12.
        Assert.Equal(new Vec2(-56, 14), t.EndOfText);
        t.Text = "";
        // Empty text has no lines, yet the point is where a first line would start, at its middle:
        // 50 - 12 = 38.
        Assert.Equal(new Vec2(-100, 38), t.EndOfText);
    }
}
