using System.Text;
using Raylib_cs;

namespace Stackfort.Desktop;

/// <summary>
/// One loaded face: the raylib font (its glyph texture premultiplied, like the sprite atlas), the face's vertical
/// metrics and a table of glyph advances, so that measuring text needs no native call.
/// </summary>
public sealed class FontFace : IDisposable
{
    // Advances of code points below this are kept in an array; the few above it fall back to '?'.
    private const int TableSize = 0x2800;

    private readonly float[] _advance = new float[TableSize];
    private readonly bool _isBuiltIn;
    private readonly float _fallbackAdvance;

    private FontFace(Font font, TrueTypeMetrics metrics, string name, bool isBuiltIn)
    {
        Font = font;
        Metrics = metrics;
        Name = name;
        _isBuiltIn = isBuiltIn;
        unsafe
        {
            for (int i = 0; i < font.GlyphCount; i++)
            {
                GlyphInfo g = font.Glyphs[i];
                float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
                if ((uint)g.Value < TableSize) _advance[g.Value] = adv;
            }
        }
        _fallbackAdvance = _advance['?'] > 0 ? _advance['?'] : font.BaseSize * 0.5f;
    }

    public Font Font { get; }

    public TrueTypeMetrics Metrics { get; }

    /// <summary>The file name, or "raylib default".</summary>
    public string Name { get; }

    /// <summary>raylib's size argument that draws text whose em is this many pixels.</summary>
    public float RaylibSize(float emSize) => emSize * Metrics.HeightPerEm;

    public float LineHeight(float emSize) => emSize * Metrics.LineHeightPerEm;

    /// <summary>The width of one line, the way raylib lays it out (advances, no kerning, no spacing).</summary>
    public float Measure(ReadOnlySpan<char> text, float emSize)
    {
        float units = 0;
        for (int i = 0; i < text.Length;)
        {
            if (Rune.DecodeFromUtf16(text[i..], out Rune r, out int used) != System.Buffers.OperationStatus.Done) used = Math.Max(1, used);
            int cp = r.Value;
            float adv = (uint)cp < TableSize ? _advance[cp] : 0;
            units += adv > 0 ? adv : _fallbackAdvance;
            i += used;
        }
        return units * RaylibSize(emSize) / Font.BaseSize;
    }

    /// <summary>Loads a TrueType file at a large pixel size with bilinear filtering.</summary>
    public static unsafe FontFace? Load(string path, int pixelSize, int[] codePoints)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (!TrueTypeMetrics.TryRead(data, out TrueTypeMetrics metrics)) return null;
        Font font;
        fixed (byte* d = data)
        fixed (int* cps = codePoints)
        {
            byte* ext = stackalloc byte[] { (byte)'.', (byte)'t', (byte)'t', (byte)'f', 0 };
            font = Raylib.LoadFontFromMemory((sbyte*)ext, d, data.Length, pixelSize, cps, codePoints.Length);
        }
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id) return null;
        font.Texture = Premultiplied(font.Texture, unloadOriginal: true);
        return new FontFace(font, metrics, Path.GetFileName(path), isBuiltIn: false);
    }

    /// <summary>raylib's built-in bitmap font, for machines without any of the usual fonts.</summary>
    public static FontFace Default()
    {
        Font font = Raylib.GetFontDefault();
        font.Texture = Premultiplied(font.Texture, unloadOriginal: false);
        return new FontFace(font, TrueTypeMetrics.Neutral, "raylib default", isBuiltIn: true);
    }

    /// <summary>A premultiplied, bilinear copy of a glyph texture.</summary>
    private static unsafe Texture2D Premultiplied(Texture2D texture, bool unloadOriginal)
    {
        Image image = Raylib.LoadImageFromTexture(texture);
        Raylib.ImageAlphaPremultiply(&image);
        Texture2D copy = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (unloadOriginal) Raylib.UnloadTexture(texture);
        Raylib.SetTextureFilter(copy, TextureFilter.Bilinear);
        return copy;
    }

    public void Dispose()
    {
        // A loaded face owns its glyph tables and texture; the built-in font's tables belong to raylib.
        if (_isBuiltIn) Raylib.UnloadTexture(Font.Texture);
        else Raylib.UnloadFont(Font);
    }
}
