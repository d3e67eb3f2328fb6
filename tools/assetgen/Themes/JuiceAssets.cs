using SkiaSharp;
using Stackfort.AssetGen.Core;
using Stackfort.AssetGen.Drawing;

namespace Stackfort.AssetGen.Themes;

/// <summary>Markers and dots that liven up the tower: the upgrade-zone band, its preview and the drifting dot.</summary>
public static class JuiceAssets
{
    public static void Register(AssetRegistry registry)
    {
        // Three cells by one: the band sits on the middle cell of a zone floor and covers the whole floor.
        registry.Sprite("Sprites/Juice/UpgradeZone", 384, 128, (canvas, w, h) =>
            ZoneBand(canvas, w, h, Palette.ZoneGold, fillAlpha: 0.2f, rimAlpha: 0.9f, dashed: false));
        registry.Sprite("Sprites/Juice/upgradeZoneGhost", 384, 128, (canvas, w, h) =>
            ZoneBand(canvas, w, h, Palette.ZonePale, fillAlpha: 0.1f, rimAlpha: 0.6f, dashed: true));
        registry.Sprite("Sprites/Juice/BackgroundDot", 64, 64, (canvas, w, h) =>
            Painter.RadialGradient(canvas, w / 2f, h / 2f, w / 2f,
                [SKColors.White, SKColors.White.WithAlpha(0.7f), SKColors.White.WithAlpha(0.15f), SKColors.White.WithAlpha(0f)],
                [0f, 0.3f, 0.7f, 1f]));
    }

    private static void ZoneBand(SKCanvas canvas, float w, float h, SKColor color, float fillAlpha, float rimAlpha,
        bool dashed)
    {
        var band = new SKRect(10, 10, w - 10, h - 10);
        const float radius = 20f;
        using var shape = Shapes.RoundRect(band, radius);

        // Outer halo, then a translucent body that brightens toward the rim.
        Painter.SoftStroke(canvas, shape, color.WithAlpha(rimAlpha * 0.55f), 10f, 5f);
        Painter.VerticalGradient(canvas, shape, band.Top, band.Bottom,
            [color.WithAlpha(fillAlpha * 1.8f), color.WithAlpha(fillAlpha * 0.6f), color.WithAlpha(fillAlpha * 1.8f)],
            [0f, 0.5f, 1f]);
        canvas.Save();
        canvas.ClipPath(shape, SKClipOperation.Intersect, antialias: true);
        Painter.SoftStroke(canvas, shape, color.WithAlpha(rimAlpha * 0.5f), 16f, 7f);
        canvas.Restore();

        using var rim = Painter.StrokePaint(color.WithAlpha(rimAlpha), 3.5f);
        if (dashed)
        {
            rim.PathEffect = SKPathEffect.CreateDash([18f, 12f], 0f);
        }

        canvas.DrawPath(shape, rim);

        // Small upward chevrons along the band say "this floor boosts its modules".
        for (int i = 0; i < 3; i++)
        {
            float cx = w * (i + 0.5f) / 3f;
            using var chevron = Shapes.Chevron(cx, h / 2f, 14f, 30f, 5f);
            chevron.Transform(SKMatrix.CreateRotationDegrees(-90f, cx, h / 2f));
            Painter.Fill(canvas, chevron, color.WithAlpha(rimAlpha * 0.45f));
        }
    }
}
