using Raylib_cs;

namespace Stackfort.Desktop;

/// <summary>
/// One raylib font's glyphs made ready for the vertex batch: for each glyph its quad at the font's base size
/// (offsets and padding as raylib draws it), its texture coordinates and its advance, and a code point lookup
/// without a search. A code point the font lacks is drawn as its '?', as raylib does.
/// </summary>
public sealed class GlyphTable
{
    // Code points below this are looked up in an array; the rare ones above it by a scan.
    private const int TableSize = 0x2800;

    /// <summary>A glyph's quad in base-size pixels from the pen (x right, y down from the line's top).</summary>
    public readonly struct Glyph(float x0, float y0, float width, float height, float u0, float v0, float u1, float v1, float advance)
    {
        public readonly float X0 = x0, Y0 = y0, Width = width, Height = height;
        public readonly float U0 = u0, V0 = v0, U1 = u1, V1 = v1;
        public readonly float Advance = advance;
    }

    private readonly Glyph[] _glyphs;
    private readonly int[] _codePoints;
    private readonly short[] _index = new short[TableSize];
    private readonly int _fallback;

    public unsafe GlyphTable(Font font)
    {
        Texture = (uint)font.Texture.Id;
        BaseSize = font.BaseSize > 0 ? font.BaseSize : 1;
        int count = Math.Max(0, font.GlyphCount);
        _glyphs = new Glyph[count];
        _codePoints = new int[count];
        Array.Fill(_index, (short)-1);
        float tw = Math.Max(1, font.Texture.Width), th = Math.Max(1, font.Texture.Height);
        float pad = font.GlyphPadding;
        for (int i = 0; i < count; i++)
        {
            GlyphInfo g = font.Glyphs[i];
            Rectangle r = font.Recs[i];
            float w = r.Width + 2 * pad, h = r.Height + 2 * pad;
            float sx = r.X - pad, sy = r.Y - pad;
            _glyphs[i] = new Glyph(g.OffsetX - pad, g.OffsetY - pad, w, h, sx / tw, sy / th, (sx + w) / tw, (sy + h) / th,
                g.AdvanceX != 0 ? g.AdvanceX : r.Width);
            _codePoints[i] = g.Value;
            // The first glyph of a code point is the one drawn.
            if ((uint)g.Value < TableSize && _index[g.Value] < 0 && i <= short.MaxValue) _index[g.Value] = (short)i;
        }
        _fallback = '?' < TableSize && _index['?'] >= 0 ? _index['?'] : 0;
    }

    /// <summary>The GL texture the glyphs are in.</summary>
    public uint Texture { get; }

    /// <summary>The pixel size the font was rasterised at: a text drawn at this size uses the quads as they are.</summary>
    public int BaseSize { get; }

    public bool IsEmpty => _glyphs.Length == 0;

    public ref readonly Glyph this[int index] => ref _glyphs[index];

    /// <summary>The glyph drawn for a code point.</summary>
    public int IndexOf(int codePoint)
    {
        if ((uint)codePoint < TableSize)
        {
            int i = _index[codePoint];
            return i >= 0 ? i : _fallback;
        }
        int found = Array.IndexOf(_codePoints, codePoint);
        return found >= 0 ? found : _fallback;
    }
}
