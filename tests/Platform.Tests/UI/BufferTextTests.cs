/*
 * Compares labels filled from characters or numbers with the string that says the same. Label
 * builds a text on the canvas of a UIScene; the tests fill it and read back Text, Lines,
 * Placements and Runs, which must match the formatted or assigned string. AssertNoStrings checks
 * that the pieces do not lie over a string. The last two tests measure allocation after a warm-up
 * and follow LayoutVersion as the text changes or stays the same.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Stackfort.Platform.Tests;

/// <summary>
/// Texts set from characters (a number written into the label's own buffer) rather than from a string: they read,
/// lay out and allocate as they should. Approximate measurer: at size 20 a character is 11 wide, a line 24 tall.
/// </summary>
public class BufferTextTests
{
    /// <summary>
    /// The label gets a UIRect when a size is given; the tests that wrap pass one, since its width
    /// decides where lines break.
    /// </summary>
    private static UIText Label(UIScene ui, Vec2? rectSize = null, bool wrap = false)
    {
        var o = new SceneObject("Label");
        if (rectSize is Vec2 size) o.AddComponent(new UIRect { Size = size, Pivot = Vec2.Zero });
        UIText t = o.AddComponent(new UIText { FontSize = 20, Wrap = wrap });
        o.SetParent(ui.Canvas);
        return t;
    }

    // No placement of a text set from characters is a string: they are ranges of the label's buffer.
    private static void AssertNoStrings(UIText t)
    {
        // TryGetString succeeds for memory that lies over a string, so false means that the
        // characters live elsewhere, as in a char array.
        foreach (TextPlacement p in t.Placements) Assert.False(MemoryMarshal.TryGetString(p.Chars, out _, out _, out _));
        foreach (TextRun r in t.Runs) Assert.False(MemoryMarshal.TryGetString(r.Chars, out _, out _, out _));
    }

    [Theory]
    [InlineData(0f, "G7")]
    [InlineData(7f, "G7")]
    [InlineData(800f, "G7")]
    [InlineData(-26f, "G7")]
    [InlineData(97.5f, "G7")]
    [InlineData(0.045f, "G7")]
    [InlineData(9999999f, "G7")]
    [InlineData(10000000f, "G7")] // past seven digits the general form turns to an exponent
    [InlineData(123456789f, "G7")]
    [InlineData(3.4e38f, "G7")]
    [InlineData(2.375f, "0.00")]
    [InlineData(1234567f, "#,0")]
    [InlineData(float.NaN, "G7")]
    public void AFloatReadsAsItsStringWould(float value, string format)
    {
        var ui = new UIScene();
        UIText t = Label(ui);
        t.SetNumber(value, format);
        // Formatted with the invariant culture, so the label must not pick up the machine's own
        // separators.
        string expected = value.ToString(format, CultureInfo.InvariantCulture);
        Assert.Equal(expected, t.Text);
        Assert.Equal(expected, Assert.Single(t.Placements.ToArray()).Text);
        AssertNoStrings(t);
    }

    /// <summary>
    /// long.MinValue has no positive counterpart in a long, so code that negates first and formats
    /// afterwards would fail on it.
    /// </summary>
    [Theory]
    [InlineData(0L, "+0")]
    [InlineData(5L, "+0")]
    [InlineData(1234567890123L, "+0")]
    [InlineData(0L, "")]
    [InlineData(-26L, "")]
    [InlineData(long.MinValue, "")]
    [InlineData(long.MaxValue, "")]
    [InlineData(-1234567L, "#,0")]
    [InlineData(1234567L, "N0")]
    public void AWholeNumberReadsAsItsStringWould(long value, string format)
    {
        var ui = new UIScene();
        UIText t = Label(ui);
        t.SetNumber(value, format);
        Assert.Equal(value.ToString(format, CultureInfo.InvariantCulture), t.Text);
        AssertNoStrings(t);
    }

    [Theory]
    [InlineData("1204", false, false)]
    [InlineData("Wave 3\nPREPARE", false, false)]
    [InlineData("a\n\nb\n", false, false)]
    [InlineData("aaaa bbbb cccc ", true, false)]
    [InlineData("abcdefghijkl", true, false)] // split between characters
    [InlineData("aaaa bb<b>bb</b> <size=40><color=#FF0000>B</color></size>", true, false)]
    [InlineData("<b>x</b> < y", false, true)]
    public void ATextFromCharactersIsLaidOutAsTheSameString(string text, bool wrap, bool plain)
    {
        var ui = new UIScene();
        UIText fromString = Label(ui, new Vec2(100, 200), wrap);
        UIText fromChars = Label(ui, new Vec2(100, 200), wrap);
        fromString.RichText = fromChars.RichText = !plain;
        fromString.Text = text;
        fromChars.SetText(("junk " + text).AsSpan(5)); // a slice of a longer string: only its range may count

        Assert.Equal(fromString.Lines.ToArray(), fromChars.Lines.ToArray());
        Assert.Equal(Describe(fromString.Placements), Describe(fromChars.Placements));
        Assert.Equal(fromString.Runs.Length, fromChars.Runs.Length);
        Assert.Equal((fromString.PreferredWidth, fromString.PreferredHeight), (fromChars.PreferredWidth, fromChars.PreferredHeight));
        Assert.Equal(fromString.TextBounds, fromChars.TextBounds);
        Assert.Equal(fromString.EndOfText, fromChars.EndOfText);
        Assert.Equal(text, fromChars.Text);
        // Two empty layouts would be equal as well, so there must be something to compare.
        Assert.True(fromString.Placements.Length > 0);
    }

    /// <summary>
    /// Writes out what shows of each placement. The two labels keep their characters in different
    /// memory, so comparing the placements themselves could tell them apart although they look the
    /// same.
    /// </summary>
    private static string[] Describe(ReadOnlySpan<TextPlacement> placements)
    {
        var all = new string[placements.Length];
        for (int i = 0; i < placements.Length; i++)
        {
            TextPlacement p = placements[i];
            all[i] = $"{p.Text}|{p.Offset}|{p.Size}|{p.Bold}|{p.Color}|{p.Width}";
        }
        return all;
    }

    [Fact]
    public void ChangingNumbersAllocateNothingEvenWhenTheyWrapIntoSeveralPieces()
    {
        var ui = new UIScene();
        UIText count = Label(ui);
        UIText wrapped = Label(ui, new Vec2(60, 200), wrap: true); // five characters a line: a number over two lines
        void Show(int i)
        {
            // The remainder keeps the value below 100000: i = 13 gives 102947, shown as 2947.
            count.SetNumber(i * 7919f % 100000f, "G7");
            // Runs from 1,000,000 to 2,734,261 at i = 219, so the text is nine characters long
            // throughout and fills two lines of at most five.
            wrapped.SetNumber(1_000_000L + i * 7919L, "#,0");
            // Reading the width asks for the layout, so measuring is part of what must not
            // allocate.
            _ = count.PreferredWidth;
            _ = wrapped.PreferredWidth;
            ui.Step();
        }
        // Twenty rounds outside the measurement let buffers grow and first-time work happen.
        for (int i = 0; i < 20; i++) Show(i);

        // This counter covers the current thread alone, so tests running in parallel do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 20; i < 220; i++) Show(i);
        // Taken before the asserts, since formatting the expected text allocates.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, bytes);
        Assert.Equal(2, wrapped.Lines.Length);
        Assert.Equal((1_000_000L + 219 * 7919L).ToString("#,0", CultureInfo.InvariantCulture), wrapped.Text);
    }

    [Fact]
    public void TheSameCharactersAgainKeepTheLayoutAndAStringTakesOver()
    {
        var ui = new UIScene();
        UIText t = Label(ui);
        t.SetNumber(42L);
        t.EnsureLayout();
        int version = t.LayoutVersion;
        // A number before, characters now, but the same two characters: the layout must be kept
        // and the version must not move.
        t.SetText("42");
        t.EnsureLayout();
        Assert.Equal(version, t.LayoutVersion);
        Assert.Same(t.Text, t.Text); // one copy, kept until the next change

        t.SetNumber(43L);
        t.EnsureLayout();
        Assert.Equal("43", t.Text);
        // One change of text followed by one EnsureLayout raises the version by exactly one.
        Assert.Equal(version + 1, t.LayoutVersion);

        t.Text = "43"; // the same words as a string: the label now shows the string itself
        string s = "plain";
        t.Text = s;
        Assert.Same(s, t.Text);
        // The opposite of AssertNoStrings: the placement must now lie over the very string that
        // was assigned, with no copy in between.
        Assert.True(MemoryMarshal.TryGetString(Assert.Single(t.Placements.ToArray()).Chars, out string? shown, out _, out _));
        Assert.Same(s, shown);

        t.SetText("");
        Assert.Equal("", t.Text);
        Assert.Empty(t.Placements.ToArray());
    }
}
