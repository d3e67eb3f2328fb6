using SkiaSharp;
using Stackfort.AssetGen.Core;
using Stackfort.AssetGen.Drawing;

namespace Stackfort.AssetGen.Themes;

/// <summary>Scene dressing: the night sky, the ground strip under the tower and the far hills.</summary>
public static class WorldAssets
{
    public static void Register(AssetRegistry registry)
    {
        // 540 x 960 at 60 px per unit is 9 x 16 units: the portrait view around the tower.
        registry.Sprite("Sprites/World/Backdrop", 540, 960, Backdrop, pixelsPerUnit: 60f);
        // 16 x 4 units, hung from its top edge so the pivot is the ground surface.
        registry.Sprite("Sprites/World/Ground", 1024, 256, Ground, pixelsPerUnit: 64f, pivotX: 0.5f, pivotY: 1f);
        // 16 x 4 units standing on its bottom edge; both ends match so it can wrap sideways.
        registry.Sprite("Sprites/World/Hill", 1024, 256, Hill, pixelsPerUnit: 64f, pivotX: 0.5f, pivotY: 0f);
    }

    private static void Backdrop(SKCanvas canvas, float w, float h)
    {
        using var sky = Shapes.RoundRect(new SKRect(0, 0, w, h), 0);
        Painter.VerticalGradient(canvas, sky, 0, h,
            [Palette.SkyTop, Palette.SkyMiddle, Palette.SkyBottom], [0f, 0.55f, 1f]);

        // A faint haze near the horizon and a soft nebula higher up keep the gradient from looking flat.
        Painter.RadialGradient(canvas, w * 0.5f, h * 1.05f, w * 0.9f,
            [new SKColor(0x8A, 0x4F, 0xB0, 0x55), new SKColor(0x8A, 0x4F, 0xB0, 0)], null);
        Painter.RadialGradient(canvas, w * 0.78f, h * 0.22f, w * 0.45f,
            [new SKColor(0x5A, 0x5F, 0xC8, 0x30), new SKColor(0x5A, 0x5F, 0xC8, 0)], null);

        var random = new DeterministicRandom(0x5EED_57A2);
        for (int i = 0; i < 70; i++)
        {
            float x = random.Range(6f, w - 6f);
            // Denser toward the top, where the sky is darkest.
            float y = (float)(Math.Pow(random.NextDouble(), 1.6) * h * 0.8);
            float size = random.Range(0.6f, 1.6f);
            float alpha = random.Range(0.35f, 0.95f) * (1f - y / h * 0.6f);
            Painter.RadialGradient(canvas, x, y, size * 2.6f,
                [Palette.Star.WithAlpha(alpha), Palette.Star.WithAlpha(alpha * 0.35f), Palette.Star.WithAlpha(0f)],
                [0f, 0.4f, 1f]);
        }

        // A handful of bright stars with a small cross sparkle.
        for (int i = 0; i < 7; i++)
        {
            float x = random.Range(30f, w - 30f);
            float y = random.Range(30f, h * 0.55f);
            float arm = random.Range(7f, 12f);
            Painter.RadialGradient(canvas, x, y, arm * 0.9f,
                [Palette.Star, Palette.Star.WithAlpha(0.35f), Palette.Star.WithAlpha(0f)], [0f, 0.3f, 1f]);
            Painter.Line(canvas, new SKPoint(x - arm, y), new SKPoint(x + arm, y), Palette.Star.WithAlpha(0.55f), 1.2f);
            Painter.Line(canvas, new SKPoint(x, y - arm), new SKPoint(x, y + arm), Palette.Star.WithAlpha(0.55f), 1.2f);
        }

        // A low crescent moon.
        float mx = w * 0.22f, my = h * 0.16f, mr = 26f;
        Painter.RadialGradient(canvas, mx, my, mr * 3f,
            [new SKColor(0xFF, 0xF4, 0xD8, 0x40), new SKColor(0xFF, 0xF4, 0xD8, 0)], null);
        using var moon = Shapes.Circle(mx, my, mr);
        using var bite = Shapes.Circle(mx + mr * 0.45f, my - mr * 0.25f, mr * 0.9f);
        using var crescent = moon.Op(bite, SKPathOp.Difference);
        Painter.Fill(canvas, crescent, new SKColor(0xFF, 0xF1, 0xC8));
    }

    private static void Ground(SKCanvas canvas, float w, float h)
    {
        const float grassDepth = 34f;
        using var earth = Shapes.RoundRect(new SKRect(0, grassDepth - 6f, w, h), 0);
        Painter.VerticalGradient(canvas, earth, grassDepth, h, [Palette.EarthTop, Palette.EarthBottom], null);

        var random = new DeterministicRandom(0x6A0D);
        // Soil layers: wavy darker bands.
        for (int layer = 0; layer < 3; layer++)
        {
            float baseY = grassDepth + 50f + layer * 55f;
            using var band = new SKPath();
            band.MoveTo(0, baseY);
            for (float x = 0; x <= w; x += 16f)
            {
                band.LineTo(x, baseY + 6f * MathF.Sin(x / w * MathF.PI * 2f * (3 + layer) + layer));
            }

            Painter.Stroke(canvas, band, Palette.EarthBottom.WithAlpha(0.35f), 5f);
        }

        // Pebbles.
        for (int i = 0; i < 55; i++)
        {
            float x = random.Range(8f, w - 8f);
            float y = random.Range(grassDepth + 14f, h - 10f);
            float rx = random.Range(4f, 10f);
            float ry = rx * random.Range(0.55f, 0.8f);
            using var pebble = Shapes.Oval(new SKRect(x - rx, y - ry, x + rx, y + ry));
            Painter.Fill(canvas, pebble, Palette.Pebble.WithAlpha(random.Range(0.35f, 0.7f)));
            using var lit = Shapes.Oval(new SKRect(x - rx * 0.6f, y - ry * 0.8f, x + rx * 0.3f, y - ry * 0.1f));
            Painter.Fill(canvas, lit, SKColors.White.WithAlpha(0.12f));
        }

        // Grass: a solid turf band with a tufted top edge.
        using var turf = new SKPath();
        turf.MoveTo(0, grassDepth);
        turf.LineTo(0, 10f);
        for (float x = 0; x < w; x += 8f)
        {
            float tip = random.Range(0f, 8f);
            turf.LineTo(x + 4f, tip);
            turf.LineTo(x + 8f, 10f);
        }

        turf.LineTo(w, grassDepth);
        for (float x = w; x > 0; x -= 12f)
        {
            turf.LineTo(x - 6f, grassDepth + random.Range(2f, 9f));
            turf.LineTo(x - 12f, grassDepth);
        }

        turf.Close();
        Painter.VerticalGradient(canvas, turf, 0, grassDepth + 8f, [Palette.GrassLight, Palette.GrassDark], null);
        for (float x = 6f; x < w; x += random.Range(14f, 30f))
        {
            float top = random.Range(4f, 12f);
            Painter.Line(canvas, new SKPoint(x, top + 10f), new SKPoint(x + random.Range(-3f, 3f), top),
                new SKColor(0xA8, 0xE8, 0x8A, 0xB0), 2f);
        }
    }

    private static void Hill(SKCanvas canvas, float w, float h)
    {
        // Whole numbers of waves across the width, so the left and right edges meet when wrapped.
        HillRidge(canvas, w, h, Palette.HillFar, baseHeight: 0.55f, [(2, 0.16f, 0.4f), (5, 0.07f, 1.7f), (11, 0.025f, 0.3f)]);
        HillRidge(canvas, w, h, Palette.HillNear, baseHeight: 0.32f, [(3, 0.12f, 2.1f), (7, 0.05f, 0.9f), (13, 0.02f, 2.6f)]);
    }

    private static void HillRidge(SKCanvas canvas, float w, float h, SKColor color, float baseHeight,
        (int Waves, float Amplitude, float Phase)[] components)
    {
        using var crest = new SKPath();
        for (float x = 0; x <= w; x += 4f)
        {
            float height = baseHeight;
            foreach (var (waves, amplitude, phase) in components)
            {
                height += amplitude * MathF.Sin(x / w * MathF.PI * 2f * waves + phase);
            }

            if (x == 0)
            {
                crest.MoveTo(x, h - height * h);
            }
            else
            {
                crest.LineTo(x, h - height * h);
            }
        }

        using var ridge = new SKPath(crest);
        ridge.LineTo(w, h);
        ridge.LineTo(0, h);
        ridge.Close();
        Painter.VerticalGradient(canvas, ridge, h * (1f - baseHeight - 0.25f), h,
            [color, new SKColor((byte)(color.Red * 0.7f), (byte)(color.Green * 0.7f), (byte)(color.Blue * 0.8f))], null);
        // A faint moonlit rim along the crest.
        Painter.Stroke(canvas, crest, new SKColor(0x9A, 0x8C, 0xE0, 0x30), 2f);
    }
}
