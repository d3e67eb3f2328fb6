/*
 * Checks the rich text parser, its tag stripping and its hex colour reader. The parsing cases run
 * RichText.Parse into a list and turn the runs into a compact string with Describe, so one
 * expected string covers both the text and the style of each run. Well-formed b, size and color
 * tags become styles and vanish from the text, while anything else that looks like a tag stays as
 * typed.
 */
using System.Globalization;

namespace Stackfort.Platform.Tests;

public class RichTextTests
{
    /// <summary>Runs as "B:" (bold), "S12:" (size), "C#RRGGBBAA:" (colour) prefixes before the text, joined by '|'.</summary>
    private static string Describe(List<TextRun> runs)
    {
        var parts = new List<string>();
        foreach (TextRun r in runs)
        {
            // The prefix order is fixed and does not depend on how the tags were nested.
            string s = r.Bold ? "B:" : "";
            // The invariant culture keeps 12.5 from printing with a comma on some machines.
            if (r.Size is float size) s += "S" + size.ToString(CultureInfo.InvariantCulture) + ":";
            if (r.Color is Rgba c) s += $"C#{Byte(c.R)}{Byte(c.G)}{Byte(c.B)}{Byte(c.A)}:";
            parts.Add(s + r.Text);
        }
        return string.Join("|", parts);
    }

    /// <summary>
    /// Rounding matters because a channel is stored as a fraction: 128 / 255 times 255 may land
    /// just under 128, and truncating would print 7F.
    /// </summary>
    private static string Byte(float v) => ((int)MathF.Round(v * 255)).ToString("X2");

    /// <summary>
    /// Inner tags override outer ones and closing restores the outer value, as in S10, S20, S10.
    /// Empty runs are dropped and equal neighbours joined, so "x&lt;b&gt;&lt;/b&gt;y" gives one
    /// run. A tag left open lasts to the end, and a closing tag with nothing to close is kept as
    /// text.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("plain", "plain")]
    [InlineData("a<b>bold</b>c", "a|B:bold|c")]
    [InlineData("<B>caps</B>", "B:caps")]
    [InlineData("<b>Floors bought</b>", "B:Floors bought")]
    [InlineData("12\n<size=12>(30)</size>", "12\n|S12:(30)")]
    [InlineData("<size=12.5>x</size>", "S12.5:x")]
    [InlineData("<color=#FF0000>red</color>", "C#FF0000FF:red")]
    [InlineData("<color=#00FF0080>half</color>", "C#00FF0080:half")]
    [InlineData("<color=\"#0000FF\">q</color>", "C#0000FFFF:q")]
    [InlineData("<b>a<size=20>b<color=#FFFFFF>c</color>d</size>e</b>f", "B:a|B:S20:b|B:S20:C#FFFFFFFF:c|B:S20:d|B:e|f")]
    [InlineData("<size=10>a<size=20>b</size>c</size>", "S10:a|S20:b|S10:c")]
    [InlineData("<b>open to the end", "B:open to the end")]
    [InlineData("<b></b>", "")]
    [InlineData("x<b></b>y", "xy")]
    // Broken or unknown tags are text.
    [InlineData("a < b", "a < b")]
    [InlineData("a <b", "a <b")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("<i>no</i>", "<i>no</i>")]
    [InlineData("</b>stray", "</b>stray")]
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>")]
    [InlineData("<size=-3>x</size>", "<size=-3>x</size>")]
    [InlineData("<size=0>x", "<size=0>x")]
    [InlineData("<size>x", "<size>x")]
    [InlineData("<color=red>x</color>", "<color=red>x</color>")]
    [InlineData("<color=#12345>x</color>", "<color=#12345>x</color>")]
    [InlineData("<color=#GG0000>x</color>", "<color=#GG0000>x</color>")]
    [InlineData("<b=1>x", "<b=1>x")]
    [InlineData("<b>x</b=1>", "B:x</b=1>")]
    [InlineData("<>", "<>")]
    [InlineData("<<b>x</b>", "<|B:x")]
    [InlineData("<b>a</b></b>", "B:a|</b>")]
    public void ParsesTagsAndKeepsBrokenOnesAsText(string text, string expected)
    {
        // The list starts with a stale run, so a parser that appended without clearing would fail
        // every case.
        var runs = new List<TextRun> { new("left over", true, 3, null) };
        RichText.Parse(text, runs);
        Assert.Equal(expected, Describe(runs));
    }

    [Fact]
    public void NullParsesToNothingAndStripDropsOnlyGoodTags()
    {
        Assert.Empty(RichText.Parse((string?)null));
        Assert.Equal("ab <i>c", RichText.Strip("<b>a</b><size=3>b</size> <i>c"));
    }

    /// <summary>
    /// The hash is required and so are exactly six or eight digits, in either case. Six digits mean
    /// full alpha.
    /// </summary>
    [Theory]
    [InlineData("#FFFFFF", true, 1, 1, 1, 1)]
    [InlineData("#00000000", true, 0, 0, 0, 0)]
    [InlineData("#ff8000", true, 1, 128 / 255f, 0, 1)]
    [InlineData("FFFFFF", false, 0, 0, 0, 0)]
    [InlineData("#FFF", false, 0, 0, 0, 0)]
    [InlineData("#FFFFFFF", false, 0, 0, 0, 0)]
    public void HexColours(string hex, bool ok, float r, float g, float b, float a)
    {
        Assert.Equal(ok, RichText.TryParseHexColor(hex, out Rgba c));
        if (ok) Assert.Equal(new Rgba(r, g, b, a), c);
    }
}
