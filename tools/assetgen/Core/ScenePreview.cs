/*
 * Composes one still picture of a match from the PNGs in the assets folder and saves it as a PNG.
 * Positions are in world units with y growing upward, and the local function Put turns them into
 * pixels, applying each sprite's scale, pivot, rotation, opacity and tint. Drawing order is the
 * only depth: each Put paints over the earlier ones, so the background comes first and the HUD
 * last. Decoded images are shared between calls through a dictionary that is emptied of its native
 * memory at the end.
 */
using SkiaSharp;

namespace Stackfort.AssetGen.Core;

/// <summary>
/// Lays the written sprites out as a small match scene (sky, hills, ground, a three-floor tower with modules,
/// the plus tile and a few enemies) using each sprite's own pixels-per-unit and pivot, to judge the look as a whole.
/// For review only; written outside the assets folder.
/// </summary>
public static class ScenePreview
{
    /// <summary>
    /// Output pixels per world unit, not to be confused with a sprite's own PixelsPerUnit, which
    /// says how many of its pixels make one unit.
    /// </summary>
    private const float PixelsPerUnit = 96f;
    private const float ViewLeft = 0f;
    private const float ViewWidth = 9f;
    /// <summary>
    /// The view reaches from y = -18.3 up to -18.3 + 16 = -2.3; what lies beyond is cut off by the
    /// surface.
    /// </summary>
    private const float ViewBottom = -18.3f;
    private const float ViewHeight = 16f;

    public static void Write(AssetRegistry registry, string assetsDirectory, string previewPath)
    {
        var byPath = new Dictionary<string, SpriteDefinition>(StringComparer.Ordinal);
        foreach (var sprite in registry.Sprites)
        {
            // Assigning through the indexer lets the last of two equal paths win, where Add would
            // throw.
            byPath[sprite.ResourcePath] = sprite;
        }

        // 9 x 96 by 16 x 96 gives a picture of 864 x 1536 pixels.
        var info = new SKImageInfo((int)(ViewWidth * PixelsPerUnit), (int)(ViewHeight * PixelsPerUnit));
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Black);
        var images = new Dictionary<string, SKImage>(StringComparer.Ordinal);
        try
        {
            // The point (x, y) is where the sprite's pivot lands, in world units. Scale multiplies
            // the sprite's natural size, alpha runs from 0 to 1 and degrees turn
            // counter-clockwise.
            void Put(string path, float x, float y, float scale = 1f, float alpha = 1f, SKColor? tint = null, float degrees = 0f)
            {
                // An unregistered path is skipped silently, so a misspelt name shows only as
                // something missing from the picture.
                if (!byPath.TryGetValue(path, out var sprite))
                {
                    return;
                }

                // Each image is decoded once and reused, as the tower draws the same tiles several
                // times. A failed load is not stored, so the next Put of that path tries again.
                if (!images.TryGetValue(path, out var image))
                {
                    var file = Path.Combine(assetsDirectory, path.Replace('/', Path.DirectorySeparatorChar) + ".png");
                    image = SKImage.FromEncodedData(file);
                    if (image is null)
                    {
                        return;
                    }

                    images[path] = image;
                }

                // A sprite of 128 pixels at 128 pixels per unit is one unit wide and is drawn 96
                // pixels wide at scale 1.
                float units = scale / sprite.PixelsPerUnit;
                float w = sprite.Width * units * PixelsPerUnit;
                float h = sprite.Height * units * PixelsPerUnit;
                float sx = (x - ViewLeft) * PixelsPerUnit;
                // Flips the axis, since the canvas counts y downward from the top edge at -2.3: y
                // = -13.5 becomes (-2.3 + 13.5) x 96 = 1075.2.
                float sy = (ViewBottom + ViewHeight - y) * PixelsPerUnit;
                canvas.Save();
                // Moving the origin to the pivot before rotating makes the sprite turn about its
                // pivot and not about the picture's corner.
                canvas.Translate(sx, sy);
                // Skia turns clockwise for positive angles when y points down, hence the minus
                // sign.
                canvas.RotateDegrees(-degrees);
                // PivotY is measured from the bottom edge but the rectangle starts at its top.
                // With PivotY 0 the top is at -h, so the sprite stands on the point; with 0.5 it
                // is centred on it.
                var target = SKRect.Create(-sprite.PivotX * w, -(1f - sprite.PivotY) * h, w, h);
                // Only the alpha of this colour affects the image: 0.2 becomes 51 of 255.
                using var paint = new SKPaint { Color = SKColors.White.WithAlpha((byte)(alpha * 255)) };
                if (tint is { } color)
                {
                    paint.ColorFilter = SKColorFilter.CreateBlendMode(color, SKBlendMode.Modulate);
                }

                canvas.DrawImage(image, target, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
                canvas.Restore();
            }

            // Background.
            Put("Sprites/World/Backdrop", 4.5f, ViewBottom + ViewHeight / 2f, 16f * 60f / 960f * 1f);
            Put("Sprites/World/Hill", 4.5f, -14f);
            for (int i = 0; i < 6; i++)
            {
                // The remainder spreads the dots over heights from -12 up to below -7 without a
                // random source: i = 3 gives 6.9 % 5 = 1.9, so y = -10.1 at x = 5.2.
                Put("Sprites/Juice/BackgroundDot", 1f + i * 1.4f, -12f + (i * 2.3f % 5f), 0.35f, 0.2f);
            }

            Put("Sprites/World/Ground", 4.5f, -14f);

            // Tower: three floors, the top one an upgrade zone, the plus badge above it.
            string[] tiles = ["Tilemaps/Tiles/BaseBlockLeft", "Tilemaps/Tiles/BaseBlockMiddle", "Tilemaps/Tiles/BaseBlockRight"];
            for (int row = -14; row <= -12; row++)
            {
                for (int column = 3; column <= 5; column++)
                {
                    // Columns and rows name a cell's lower left corner, and adding 0.5 gives its
                    // centre. Column - 3 picks the left, middle or right block.
                    Put(tiles[column - 3], column + 0.5f, row + 0.5f);
                }
            }

            // Row -12 has its centre at y = -11.5. Its zone is drawn over the finished tower, then
            // covered by the blocks again and laid on top once more at 0.9 opacity, so the order
            // of these calls decides what shows.
            Put("Sprites/Juice/UpgradeZone", 4.5f, -11.5f);
            for (int column = 3; column <= 5; column++)
            {
                Put(tiles[column - 3], column + 0.5f, -11.5f);
            }

            Put("Sprites/Juice/UpgradeZone", 4.5f, -11.5f, 1f, 0.9f);
            Put("Tilemaps/Tiles/plus", 4.5f, -10.5f);
            Put("Sprites/Juice/upgradeZoneGhost", 4.5f, -5.5f, 1f, 0.5f);

            (string Kind, int Column, int Row, float Degrees, SKColor Ring)[] modules =
            [
                ("Cannon", 3, -14, 60f, new SKColor(0x9A, 0xB0, 0xD8)),
                ("Flamer", 5, -14, 120f, new SKColor(0x9A, 0xB0, 0xD8)),
                ("Bank", 4, -13, 0f, new SKColor(0x60, 0xC0, 0x60)),
                ("Repairer", 3, -12, 0f, new SKColor(0x9A, 0xB0, 0xD8)),
                ("Cannon", 5, -11, 95f, new SKColor(0x40, 0xC8, 0x40)),
            ];
            // Every module is stacked from three sprites in one cell: base, coloured ring, then
            // the module itself. Only the last is rotated, so the base stays upright while a
            // cannon points at its angle.
            foreach (var (kind, column, row, degrees, ring) in modules)
            {
                float x = column + 0.5f, y = row + 0.5f;
                Put("Sprites/Modules/Base", x, y);
                Put("Sprites/Modules/UpgradeColor", x, y, 1f, 1f, ring);
                Put("Sprites/Modules/" + kind, x, y, 1f, 1f, null, degrees);
            }

            Put("Sprites/UI/HealthBar", 5.5f, -10.9f, 2.5f, 0.9f, new SKColor(0x60, 0xE0, 0x60));
            Put("Sprites/Projectiles/Bullet", 5.7f, -9.6f, 1f, 1f, null, 95f);
            Put("Sprites/Projectiles/Flame", 6.2f, -12.7f, 1.5f);
            Put("Sprites/UI/Upgrades/RangeElipse", 3.5f, -11.5f, 1.5f, 0.8f);

            // Enemies in a few evolution tints.
            Put("Sprites/Enemies/Grunt", 2.2f, -7.5f, 1f, 1f, new SKColor(0xFF, 0x6A, 0x5A));
            Put("Sprites/Enemies/Chunky", 4.6f, -6.6f, 1f, 1f, new SKColor(0x6A, 0xC8, 0xFF));
            Put("Sprites/Enemies/Rat", 7.1f, -8.2f, 1f, 1f, new SKColor(0xA8, 0xFF, 0x70));
            Put("Sprites/Enemies/Spider", 1.4f, -4.8f, 1f, 1f, new SKColor(0xC8, 0x80, 0xFF));
            Put("Sprites/Enemies/Queen", 7.2f, -4.4f, 1f, 1f, new SKColor(0xFF, 0xC8, 0x40));
            Put("Sprites/Enemies/Korean", 4.2f, -3.6f, 1f, 1f, new SKColor(0xFF, 0x90, 0xC0));
            Put("Sprites/Projectiles/EnemyBullet", 3.9f, -8.8f);
            Put("Sprites/Effects/Explosion", 6.6f, -12.2f, 1.6f, 0.8f);
            Put("Sprites/Effects/Particle", 2.6f, -8.2f, 1.2f, 1f, new SKColor(0xFF, 0x6A, 0x5A));

            // HUD strip.
            Put("Sprites/UI/Panel", 4.5f, -3.0f, 1f, 1f);
            // The icons share the strip with the panel and must come after it, or it would cover
            // them.
            Put("Sprites/UI/Coin", 0.6f, -2.85f, 0.45f);
            Put("Sprites/UI/Heart", 1.2f, -2.85f, 0.45f);
            Put("Sprites/UI/SpeedTwo", 8.3f, -2.85f, 0.45f);
            Put("Sprites/UI/Pause", 7.7f, -2.85f, 0.45f);
            Put("Sprites/UI/ModuleButtonSimple", 0.8f, -17.5f);
            // Drawn at the same point as the button before it, so it lies on top; the next pair
            // works the same way.
            Put("Sprites/UI/Building", 0.8f, -17.5f, 0.75f);
            Put("Sprites/UI/ModuleButton", 2.1f, -17.5f);
            Put("Sprites/UI/Icons/Cannon", 2.1f, -17.5f, 0.75f);
        }
        finally
        {
            // The dictionary owns the images, and the finally block releases them even if a draw
            // throws. The surface already holds the drawn pixels, so the snapshot below no longer
            // needs them.
            foreach (var image in images.Values)
            {
                image.Dispose();
            }
        }

        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(previewPath))!);
        File.WriteAllBytes(previewPath, data.ToArray());
    }
}
