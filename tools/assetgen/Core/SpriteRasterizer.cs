/*
 * Turns a sprite's painter into PNG bytes in three steps: draw in premultiplied half floats,
 * convert to 8-bit straight alpha, and spread colour into the transparent pixels around the shape.
 * RenderPng runs the whole path, while RenderStraightRgba and EncodePng can be called alone to get
 * or supply the raw pixels. Both of these share a tightly packed layout of four bytes per pixel,
 * rows from the top. Skia reads and writes managed arrays by address here, so they stay pinned
 * during those calls.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Stackfort.AssetGen.Core;

/// <summary>Renders a sprite definition to PNG bytes with straight (non-premultiplied) alpha.</summary>
public static class SpriteRasterizer
{
    // Enough passes to cover bilinear sampling and a couple of mip levels in the atlas.
    private const int BleedPasses = 4;

    public static byte[] RenderPng(SpriteDefinition definition)
    {
        var pixels = RenderStraightRgba(definition);
        return EncodePng(pixels, definition.Width, definition.Height);
    }

    /// <summary>Straight-alpha RGBA bytes, row by row from the top.</summary>
    public static byte[] RenderStraightRgba(SpriteDefinition definition)
    {
        int width = definition.Width;
        int height = definition.Height;

        // Draw in half floats so that faint glows keep their colour when alpha is divided out.
        var drawInfo = new SKImageInfo(width, height, SKColorType.RgbaF16, SKAlphaType.Premul);
        // With 8-bit premultiplied storage, a channel of 200 at alpha 2 would be kept as 200 x 2 /
        // 255 = 1.57, rounded to 2, and come back as 255.
        using var surface = new SKBitmap(drawInfo);
        using (var canvas = new SKCanvas(surface))
        {
            // A new bitmap's content is not something to rely on, and painters expect a cleared
            // canvas.
            canvas.Clear(SKColors.Transparent);
            definition.Painter(canvas, width, height);
            canvas.Flush();
        }

        var straightInfo = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[width * height * 4];
        using (var source = surface.PeekPixels())
        {
            // Pinning keeps the garbage collector from moving the array while Skia writes to its
            // address; the finally block frees the handle even when the conversion fails.
            var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                using var target = new SKPixmap(straightInfo, handle.AddrOfPinnedObject(), width * 4);
                // ReadPixels does the conversion from half floats to bytes and divides the colour
                // by alpha, because source and target differ in format and alpha type. It reports
                // failure by returning false, which would otherwise leave an empty image.
                if (!source.ReadPixels(target))
                {
                    throw new InvalidOperationException($"Could not convert \"{definition.ResourcePath}\" to straight alpha");
                }
            }
            finally
            {
                handle.Free();
            }
        }

        // Must follow the conversion: premultiplied pixels with alpha 0 have no room for a colour
        // of their own.
        BleedColourIntoTransparency(pixels, width, height);
        return pixels;
    }

    /// <summary>
    /// The array must hold at least width x height x 4 bytes, as Skia gets only an address and
    /// cannot check its length.
    /// </summary>
    public static byte[] EncodePng(byte[] straightRgba, int width, int height)
    {
        // Declaring the data as unpremultiplied lets the colours under alpha 0 reach the file.
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(straightRgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), width * 4);
            // Tries all PNG row filters at the highest compression level, 9: slower, but the
            // pixels stay the same because PNG is lossless.
            using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9));
            if (data is null)
            {
                throw new InvalidOperationException("PNG encoding failed");
            }

            return data.ToArray();
        }
        finally
        {
            handle.Free();
        }
    }

    /// <summary>
    /// Fully transparent pixels take the average colour of their visible neighbours, so bilinear filtering
    /// at sprite edges blends toward the sprite's own colour instead of toward black.
    /// </summary>
    private static void BleedColourIntoTransparency(byte[] pixels, int width, int height)
    {
        // Marks pixels whose colour may be passed on. At first these are the ones with any alpha;
        // each pass adds the pixels it coloured.
        var filled = new bool[width * height];
        for (int i = 0; i < filled.Length; i++)
        {
            filled[i] = pixels[i * 4 + 3] != 0;
        }

        var next = new List<int>();
        // Each pass moves the colour one pixel outward, diagonals included, so it reaches at most
        // four pixels from the shape.
        for (int pass = 0; pass < BleedPasses; pass++)
        {
            next.Clear();
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    int index = y * width + x;
                    if (filled[index])
                    {
                        continue;
                    }

                    int r = 0, g = 0, b = 0, count = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        int ny = y + dy;
                        if (ny < 0 || ny >= height)
                        {
                            continue;
                        }

                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx;
                            if (nx < 0 || nx >= width || (dx == 0 && dy == 0))
                            {
                                continue;
                            }

                            // Neighbours without a colour are left out of the average; counting
                            // their black would darken the edge, which this method is meant to
                            // prevent.
                            int neighbour = ny * width + nx;
                            if (!filled[neighbour])
                            {
                                continue;
                            }

                            r += pixels[neighbour * 4];
                            g += pixels[neighbour * 4 + 1];
                            b += pixels[neighbour * 4 + 2];
                            count++;
                        }
                    }

                    // Nothing coloured is next to this pixel yet; a later pass may reach it.
                    if (count == 0)
                    {
                        continue;
                    }

                    // Adding half the count rounds to the nearest value: a sum of 5 over 2 pixels
                    // gives (5 + 1) / 2 = 3. Eight neighbours at 255 give 2044 / 8 = 255, so the
                    // byte cannot overflow. Alpha is not written, so the pixel stays invisible.
                    pixels[index * 4] = (byte)((r + count / 2) / count);
                    pixels[index * 4 + 1] = (byte)((g + count / 2) / count);
                    pixels[index * 4 + 2] = (byte)((b + count / 2) / count);
                    // Remembered but not yet marked as filled. Marking it now would let the scan
                    // carry the colour on to the right and downward within the same pass.
                    next.Add(index);
                }
            }

            // Ends early when no pixel was coloured, either because none is left or because the
            // image is fully transparent.
            if (next.Count == 0)
            {
                break;
            }

            foreach (int index in next)
            {
                filled[index] = true;
            }
        }
    }
}
