/*
 * Draws the registered sprites into a grid of labelled cells and saves it as numbered PNG pages.
 * Write builds one list of entries, first every sprite untinted and then each enemy once per
 * sample tint, and cuts it into pages that WritePage draws on a surface of their own. The images
 * come from the assets folder, so the sheet shows what was last written there and not a fresh
 * render.
 */
using SkiaSharp;

namespace Stackfort.AssetGen.Core;

/// <summary>
/// A review image of every sprite read back from disk, on a checkerboard so alpha shows, with the enemies
/// repeated under a few evolution tints. Written outside the assets folder; it is never part of the game.
/// </summary>
public static class ContactSheet
{
    /// <summary>
    /// Sizes are in pixels. A cell is a 176-pixel square with a 16-pixel label strip below, so a
    /// full page is 8 x 176 = 1408 wide and 4 x 192 = 768 high.
    /// </summary>
    private const int Cell = 176;
    private const int Padding = 10;
    private const int LabelHeight = 16;
    private const int Columns = 8;

    private static readonly SKColor[] SampleTints =
    [
        new(0xFF, 0x5A, 0x5A), new(0x5A, 0xC8, 0xFF), new(0x8C, 0xFF, 0x6A), new(0xC8, 0x78, 0xFF), new(0xFF, 0xC8, 0x40),
    ];

    private const int RowsPerPage = 4;

    /// <summary>Writes the sheet in pages of a few rows each ("sheet-1.png", "sheet-2.png", ...); returns their paths.</summary>
    public static IReadOnlyList<string> Write(AssetRegistry registry, string assetsDirectory, string sheetPath)
    {
        var entries = new List<(SpriteDefinition Sprite, SKColor? Tint)>();
        foreach (var sprite in registry.Sprites)
        {
            entries.Add((sprite, null));
        }

        // A second pass keeps the tinted copies together after the plain sprites; each enemy adds
        // five entries in a row.
        foreach (var sprite in registry.Sprites)
        {
            if (sprite.ResourcePath.StartsWith("Sprites/Enemies/", StringComparison.Ordinal))
            {
                foreach (var tint in SampleTints)
                {
                    entries.Add((sprite, tint));
                }
            }
        }

        var pages = new List<string>();
        int perPage = Columns * RowsPerPage;
        // Pages hold 32 entries and the last takes the rest: 70 entries give 32, 32 and 6. An
        // empty registry gives no page.
        for (int first = 0; first < entries.Count; first += perPage)
        {
            var page = entries.GetRange(first, Math.Min(perPage, entries.Count - first));
            // The extension is removed before the number is added, so "out/sheet.png" becomes
            // "out/sheet-1.png".
            var path = Path.ChangeExtension(sheetPath, null) + "-" + (pages.Count + 1) + ".png";
            WritePage(page, assetsDirectory, path);
            pages.Add(Path.GetFullPath(path));
        }

        return pages;
    }

    private static void WritePage(List<(SpriteDefinition Sprite, SKColor? Tint)> entries, string assetsDirectory, string path)
    {
        // Rounds up so that a part-filled row still gets its height: 9 entries give (9 + 7) / 8 =
        // 2 rows.
        int rows = (entries.Count + Columns - 1) / Columns;
        var info = new SKImageInfo(Columns * Cell, rows * (Cell + LabelHeight), SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x30, 0x30, 0x38));
        using var font = new SKFont(SKTypeface.Default, 11f);
        using var textPaint = new SKPaint { Color = SKColors.White, IsAntialias = true };

        for (int i = 0; i < entries.Count; i++)
        {
            var (sprite, tint) = entries[i];
            float left = i % Columns * Cell;
            // The integer division must happen before the multiplication to give a whole row:
            // entry 10 is in column 2 and row 1, so left is 352 and top is 192.
            float top = i / Columns * (Cell + LabelHeight);
            DrawChecker(canvas, new SKRect(left + 2, top + 2, left + Cell - 2, top + Cell - 2));

            var file = Path.Combine(assetsDirectory, sprite.ResourcePath.Replace('/', Path.DirectorySeparatorChar) + ".png");
            using var image = SKImage.FromEncodedData(file);
            // Without an image the cell keeps its checkerboard and label, so a missing sprite
            // shows as a gap and does not stop the sheet.
            if (image is not null)
            {
                float room = Cell - 2 * Padding;
                // The smaller ratio keeps the proportions and fits both sides into the 156 pixels
                // left inside the padding.
                float scale = Math.Min(room / image.Width, room / image.Height);
                // Enlargement is cut to whole factors so that source pixels grow evenly: 48 pixels
                // give 3.25, used as 3. Shrinking keeps its fraction, as a floor would make it 0.
                scale = scale >= 1f ? MathF.Floor(scale) : scale;
                float w = image.Width * scale;
                float h = image.Height * scale;
                var target = SKRect.Create(left + (Cell - w) / 2f, top + (Cell - h) / 2f, w, h);
                using var paint = new SKPaint();
                if (tint is { } color)
                {
                    // Modulate multiplies each channel by the tint: white takes the tint's colour,
                    // black stays black, and alpha is kept because the tints are opaque.
                    paint.ColorFilter = SKColorFilter.CreateBlendMode(color, SKBlendMode.Modulate);
                }

                canvas.DrawImage(image, target, new SKSamplingOptions(SKFilterMode.Linear), paint);
            }

            var name = sprite.ResourcePath[(sprite.ResourcePath.LastIndexOf('/') + 1)..];
            canvas.DrawText($"{name} {sprite.Width}x{sprite.Height}", left + 4, top + Cell + 12, font, textPaint);
        }

        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        // The directory is taken from the absolute path because a bare file name has none of its
        // own.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, data.ToArray());
    }

    private static void DrawChecker(SKCanvas canvas, SKRect rect)
    {
        using var dark = new SKPaint { Color = new SKColor(0x50, 0x54, 0x60) };
        using var light = new SKPaint { Color = new SKColor(0x7A, 0x7E, 0x8A) };
        // The dark colour fills the whole area first, so only the light squares need drawing.
        canvas.DrawRect(rect, dark);
        const float square = 12f;
        canvas.Save();
        // The area is 172 pixels wide, which is not a multiple of 12, so the clip cuts the last
        // squares at the edge.
        canvas.ClipRect(rect);
        for (float y = rect.Top; y < rect.Bottom; y += square)
        {
            for (float x = rect.Left; x < rect.Right; x += square)
            {
                // Column plus row decides the colour: column 2, row 1 gives 3, odd, and stays
                // dark.
                int parity = (int)((x - rect.Left) / square) + (int)((y - rect.Top) / square);
                if (parity % 2 == 0)
                {
                    canvas.DrawRect(SKRect.Create(x, y, square, square), light);
                }
            }
        }

        canvas.Restore();
    }
}
