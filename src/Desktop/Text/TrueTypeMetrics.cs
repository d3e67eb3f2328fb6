using System.Buffers.Binary;

namespace Stackfort.Desktop;

/// <summary>
/// The vertical metrics of a TrueType font, read from its 'head' and 'hhea' tables: units per em, ascender,
/// descender and line gap. raylib sizes glyphs by ascender-to-descender height; the game sizes text by the em,
/// as type is usually sized, so the two are converted with these numbers.
/// </summary>
public readonly record struct TrueTypeMetrics(int UnitsPerEm, int Ascender, int Descender, int LineGap)
{
    /// <summary>Ascender to descender, in ems (raylib's pixel height for a one-pixel em).</summary>
    public float HeightPerEm => (Ascender - Descender) / (float)UnitsPerEm;

    /// <summary>One line's top to the next line's top, in ems.</summary>
    public float LineHeightPerEm => (Ascender - Descender + LineGap) / (float)UnitsPerEm;

    /// <summary>Metrics that treat raylib's size as the em; used for the built-in font.</summary>
    public static readonly TrueTypeMetrics Neutral = new(1000, 800, -200, 200);

    public static bool TryRead(ReadOnlySpan<byte> font, out TrueTypeMetrics metrics)
    {
        metrics = default;
        if (font.Length < 12) return false;
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version != 0x00010000 && version != 0x74727565 && version != 0x4F54544F) return false; // TrueType, 'true', 'OTTO'
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        int unitsPerEm = 0, ascender = 0, descender = 0, lineGap = 0;
        bool head = false, hhea = false;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > font.Length) return false;
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(font[rec..]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font[(rec + 8)..]);
            if (tag == 0x68656164 && offset >= 0 && offset + 20 <= font.Length) // 'head'
            {
                unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(font[(offset + 18)..]);
                head = true;
            }
            else if (tag == 0x68686561 && offset >= 0 && offset + 10 <= font.Length) // 'hhea'
            {
                ascender = BinaryPrimitives.ReadInt16BigEndian(font[(offset + 4)..]);
                descender = BinaryPrimitives.ReadInt16BigEndian(font[(offset + 6)..]);
                lineGap = BinaryPrimitives.ReadInt16BigEndian(font[(offset + 8)..]);
                hhea = true;
            }
        }
        if (!head || !hhea || unitsPerEm <= 0 || ascender - descender <= 0) return false;
        metrics = new TrueTypeMetrics(unitsPerEm, ascender, descender, Math.Max(0, lineGap));
        return true;
    }
}
