namespace Stackfort.Desktop;

/// <summary>
/// The code points the game's texts use: printable ASCII, Latin-1, the typographic punctuation, the currency signs,
/// the arrows and the handful of symbols the interface shows. raylib rasterises only what it is given.
/// </summary>
public static class GlyphSet
{
    private static readonly int[] Extra =
    [
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2030, 0x2039, 0x203A, // dashes, quotes, bullet, ellipsis
        0x20AC, 0x2122, // euro, trade mark
        0x2190, 0x2191, 0x2192, 0x2193, 0x2194, 0x2195, 0x21BA, 0x21BB, // arrows, circular arrows
        0x2212, 0x221E, 0x2248, 0x2260, 0x2264, 0x2265, // minus, infinity, comparisons
        0x25A0, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, // squares and triangles (play buttons), dot
        0x2605, 0x2606, 0x2665, 0x2713, 0x2715, // stars, heart, check, cross
    ];

    /// <summary>Every code point to load, in ascending order.</summary>
    public static int[] CodePoints()
    {
        var list = new List<int>(256);
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange(Extra);
        list.Sort();
        return list.ToArray();
    }
}
