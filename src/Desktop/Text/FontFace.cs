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
    private readonly bool _ownsTexture;
    private readonly float _fallbackAdvance;

    private FontFace(Font font, TrueTypeMetrics metrics, string name, bool isBuiltIn, bool ownsTexture = true)
    {
        _ownsTexture = ownsTexture;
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

    /// <summary>
    /// Uploads a rasterised face as a raylib font with bilinear filtering; null when the texture cannot be made. Its
    /// glyph tables are raylib's own allocations (so raylib frees them with the font); the glyphs carry no images of
    /// their own, which drawing and measuring never read.
    /// </summary>
    public static unsafe FontFace? Upload(FontRaster raster, TrueTypeMetrics metrics, string name)
    {
        Texture2D texture;
        fixed (byte* p = raster.Pixels)
        {
            var image = new Image { Data = p, Width = raster.Width, Height = raster.Height, Mipmaps = 1, Format = raster.Format };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Id == 0) return null;
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new FontFace(FontOf(raster, texture), metrics, name, isBuiltIn: false);
    }

    /// <summary>A face whose glyphs are in another face's texture (the two were rasterised into one image); the texture stays the other's.</summary>
    public static FontFace OnTextureOf(FontFace owner, FontRaster raster, TrueTypeMetrics metrics, string name)
        => new(FontOf(raster, owner.Font.Texture), metrics, name, isBuiltIn: false, ownsTexture: false);

    private static unsafe Font FontOf(FontRaster raster, Texture2D texture)
    {
        int count = raster.Glyphs.Length;
        var font = new Font
        {
            BaseSize = raster.BaseSize,
            GlyphCount = count,
            GlyphPadding = raster.Padding,
            Texture = texture,
            Recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle))),
            Glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo))),
        };
        for (int i = 0; i < count; i++)
        {
            FontRaster.Glyph g = raster.Glyphs[i];
            font.Recs[i] = new Rectangle(g.X, g.Y, g.Width, g.Height);
            font.Glyphs[i] = new GlyphInfo { Value = g.Value, OffsetX = g.OffsetX, OffsetY = g.OffsetY, AdvanceX = g.AdvanceX };
        }
        return font;
    }

    /// <summary>raylib's built-in bitmap font, for machines without any of the usual fonts.</summary>
    public static FontFace Default()
    {
        Font font = Raylib.GetFontDefault();
        font.Texture = Premultiplied(font.Texture);
        return new FontFace(font, TrueTypeMetrics.Neutral, "raylib default", isBuiltIn: true);
    }

    /// <summary>A premultiplied, bilinear copy of a glyph texture (the original stays raylib's).</summary>
    private static unsafe Texture2D Premultiplied(Texture2D texture)
    {
        Image image = Raylib.LoadImageFromTexture(texture);
        Raylib.ImageAlphaPremultiply(&image);
        Texture2D copy = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(copy, TextureFilter.Bilinear);
        return copy;
    }

    public unsafe void Dispose()
    {
        // A loaded face owns its glyph tables and, unless it shares another's, its texture; the built-in font's
        // tables belong to raylib.
        if (_isBuiltIn) Raylib.UnloadTexture(Font.Texture);
        else if (_ownsTexture) Raylib.UnloadFont(Font);
        else
        {
            Raylib.UnloadFontData(Font.Glyphs, Font.GlyphCount);
            Raylib.MemFree(Font.Recs);
        }
    }
}
