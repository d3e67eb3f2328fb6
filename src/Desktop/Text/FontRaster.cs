using Raylib_cs;

namespace Stackfort.Desktop;

/// <summary>
/// One face rasterised on the CPU, laid out as raylib lays out a font it loads: every glyph's code point, offsets,
/// advance and rectangle in the glyph image, and the image itself (premultiplied, in the pixel format raylib left
/// it in, rows top down). Made by
/// raylib's rasteriser or read back from <see cref="FontCache"/>; neither needs the window, so it is made off the
/// main thread, and only <see cref="FontFace.Upload"/> turns it into a texture.
/// </summary>
public sealed class FontRaster
{
    /// <summary>raylib's padding around each glyph of a TrueType font.</summary>
    public const int GlyphPadding = 4;

    /// <summary>A glyph as raylib keeps it: <see cref="GlyphInfo"/> without its image, and its rectangle.</summary>
    public readonly record struct Glyph(int Value, int OffsetX, int OffsetY, int AdvanceX, float X, float Y, float Width, float Height);

    public FontRaster(int baseSize, int padding, Glyph[] glyphs, int width, int height, PixelFormat format, byte[] pixels)
    {
        if (BytesPerPixel(format) == 0 || pixels.Length != width * height * BytesPerPixel(format)) throw new ArgumentException("The pixels do not fill the image.", nameof(pixels));
        BaseSize = baseSize;
        Padding = padding;
        Glyphs = glyphs;
        Width = width;
        Height = height;
        Format = format;
        Pixels = pixels;
    }

    /// <summary>The bytes of one pixel of the formats a glyph image comes in (grey and alpha, or RGBA); 0 for others.</summary>
    public static int BytesPerPixel(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedGrayAlpha => 2,
        PixelFormat.UncompressedR8G8B8A8 => 4,
        _ => 0,
    };

    public int BaseSize { get; }

    public int Padding { get; }

    public Glyph[] Glyphs { get; }

    public int Width { get; }

    public int Height { get; }

    public PixelFormat Format { get; }

    public byte[] Pixels { get; }

    /// <summary>
    /// Two faces in one image, the first above the second with a band of clear rows between them (so filtering at
    /// a glyph's edge reads nothing of the other face): both come back as faces of that one image, the second's
    /// glyphs moved down, so their texts share a texture and a draw pass keeps them in one run. Null when the
    /// faces' pixel formats differ.
    /// </summary>
    public static (FontRaster top, FontRaster bottom)? Stack(FontRaster top, FontRaster bottom)
    {
        if (top.Format != bottom.Format) return null;
        int bpp = BytesPerPixel(top.Format);
        int gap = Math.Max(top.Padding, bottom.Padding);
        int width = Math.Max(top.Width, bottom.Width), below = top.Height + gap;
        var pixels = new byte[width * (below + bottom.Height) * bpp];
        for (int y = 0; y < top.Height; y++)
            top.Pixels.AsSpan(y * top.Width * bpp, top.Width * bpp).CopyTo(pixels.AsSpan(y * width * bpp));
        for (int y = 0; y < bottom.Height; y++)
            bottom.Pixels.AsSpan(y * bottom.Width * bpp, bottom.Width * bpp).CopyTo(pixels.AsSpan((below + y) * width * bpp));
        var moved = new Glyph[bottom.Glyphs.Length];
        for (int i = 0; i < moved.Length; i++) moved[i] = bottom.Glyphs[i] with { Y = bottom.Glyphs[i].Y + below };
        int height = below + bottom.Height;
        return (new FontRaster(top.BaseSize, top.Padding, top.Glyphs, width, height, top.Format, pixels),
            new FontRaster(bottom.BaseSize, bottom.Padding, moved, width, height, bottom.Format, pixels));
    }

    /// <summary>
    /// Rasterises a TrueType file at this pixel size the way raylib's font loading does (same rasteriser, padding
    /// and packing), premultiplied; null when raylib cannot read the file.
    /// </summary>
    public static unsafe FontRaster? Rasterise(ReadOnlySpan<byte> ttf, int pixelSize, int[] codePoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* d = ttf)
        fixed (int* cps = codePoints)
            glyphs = Raylib.LoadFontData(d, ttf.Length, pixelSize, cps, codePoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        try
        {
            Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codePoints.Length, pixelSize, GlyphPadding, 0);
            if (atlas.Data == null || recs == null || atlas.Width <= 0 || atlas.Height <= 0 || BytesPerPixel(atlas.Format) == 0)
            {
                Raylib.UnloadImage(atlas);
                return null;
            }
            try
            {
                // White glyphs with their coverage in alpha get it in their colour too, as the sprites have.
                Raylib.ImageAlphaPremultiply(&atlas);
                int bpp = BytesPerPixel(atlas.Format);
                if (bpp == 0) return null;
                var pixels = new byte[atlas.Width * atlas.Height * bpp];
                new ReadOnlySpan<byte>(atlas.Data, pixels.Length).CopyTo(pixels);
                var list = new Glyph[codePoints.Length];
                for (int i = 0; i < list.Length; i++)
                {
                    GlyphInfo g = glyphs[i];
                    Rectangle r = recs[i];
                    list[i] = new Glyph(g.Value, g.OffsetX, g.OffsetY, g.AdvanceX, r.X, r.Y, r.Width, r.Height);
                }
                return new FontRaster(pixelSize, GlyphPadding, list, atlas.Width, atlas.Height, atlas.Format, pixels);
            }
            finally
            {
                Raylib.UnloadImage(atlas);
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codePoints.Length);
            if (recs != null) Raylib.MemFree(recs);
        }
    }
}
