using SkiaSharp;
using Stackfort.AssetGen.Core;
using Stackfort.AssetGen.Drawing;

namespace Stackfort.AssetGen.Themes;

/// <summary>Shots and effects. Bullets point along +x, the direction they fly.</summary>
public static class ProjectileAssets
{
    public static void Register(AssetRegistry registry)
    {
        registry.Sprite("Sprites/Projectiles/Bullet", 40, 20, Bullet);
        registry.Sprite("Sprites/Projectiles/EnemyBullet", 40, 40, EnemyBullet);
        registry.Sprite("Sprites/Projectiles/Flame", 64, 64, Flame);
        // One unit across at scale 1: the explosion grows by scaling.
        registry.Sprite("Sprites/Effects/Explosion", 128, 128, Explosion);
        // The shooter's muzzle flash, a short burst pointing along +x.
        registry.Sprite("Sprites/Effects/MuzzleFlash", 48, 40, MuzzleFlash);
        registry.Sprite("Sprites/Effects/Particle", 16, 16, (canvas, w, h) =>
        {
            using var spark = Shapes.RoundRect(new SKRect(4, 4, w - 4, h - 4), 2.5f);
            Painter.SoftGlow(canvas, spark, SKColors.White.WithAlpha(0.7f), 1.6f);
            Painter.Fill(canvas, spark, SKColors.White);
        });
    }

    private static void Bullet(SKCanvas canvas, float w, float h)
    {
        float cy = h / 2f;
        using var shape = new SKPath();
        shape.MoveTo(5, cy - 4.5f);
        shape.LineTo(w - 14, cy - 5f);
        shape.CubicTo(w - 8, cy - 5f, w - 4, cy - 2f, w - 4, cy);
        shape.CubicTo(w - 4, cy + 2f, w - 8, cy + 5f, w - 14, cy + 5f);
        shape.LineTo(5, cy + 4.5f);
        shape.Close();
        Painter.SoftGlow(canvas, shape, Palette.BulletGlow.WithAlpha(0.85f), 2.5f);
        Painter.LinearGradient(canvas, shape, new SKPoint(5, 0), new SKPoint(w - 4, 0),
            [Palette.BulletGlow.WithAlpha(0.6f), Palette.BulletGlow, Palette.BulletCore], [0f, 0.35f, 0.8f]);
        Painter.Stroke(canvas, shape, new SKColor(0x6A, 0x3A, 0x08), 1.2f);
    }

    private static void EnemyBullet(SKCanvas canvas, float w, float h)
    {
        // A hot pink orb with a wide glow: the enemy's shot, unlike the cannon's amber slug, and big enough to follow.
        float c = w / 2f;
        Painter.RadialGradient(canvas, c, c, c,
            [Palette.EnemyShot.WithAlpha(0.85f), Palette.EnemyShot.WithAlpha(0.4f), Palette.EnemyShot.WithAlpha(0f)],
            [0.35f, 0.65f, 1f]);
        using var orb = Shapes.Circle(c, c, 9.5f);
        Painter.Outlined(canvas, orb, Palette.EnemyShot, new SKColor(0x4A, 0x08, 0x20), 1.8f);
        using var core = Shapes.Circle(c - 2f, c - 2f, 4.2f);
        Painter.Fill(canvas, core, new SKColor(0xFF, 0xE0, 0xEA));
    }

    private static void Flame(SKCanvas canvas, float w, float h)
    {
        // A few overlapping blurred lobes make the puff less perfectly round.
        var random = new DeterministicRandom(0xF1A3E);
        for (int i = 0; i < 6; i++)
        {
            float angle = i * MathF.PI / 3f + random.Range(-0.3f, 0.3f);
            var centre = Shapes.Polar(w / 2f, h / 2f, random.Range(6f, 10f), angle);
            using var lobe = Shapes.Circle(centre.X, centre.Y, random.Range(12f, 16f));
            Painter.SoftGlow(canvas, lobe, Palette.FlameEdge.WithAlpha(0.45f), 5f);
        }

        Painter.RadialGradient(canvas, w / 2f, h / 2f, w / 2f - 6f,
            [Palette.FlameCore, Palette.FlameMid.WithAlpha(0.95f), Palette.FlameEdge.WithAlpha(0.55f), Palette.FlameEdge.WithAlpha(0f)],
            [0f, 0.35f, 0.7f, 1f]);
    }

    private static void MuzzleFlash(SKCanvas canvas, float w, float h)
    {
        float cy = h / 2f;
        using var glow = Shapes.Oval(new SKRect(2, cy - 12, w - 4, cy + 12));
        Painter.SoftGlow(canvas, glow, Palette.EnemyShot.WithAlpha(0.7f), 5f);
        // Three tongues: a long one straight ahead, two short ones spreading.
        using var burst = Shapes.Polygon(
            new SKPoint(2, cy - 3), new SKPoint(w - 16, cy - 15), new SKPoint(w - 20, cy - 4), new SKPoint(w - 3, cy),
            new SKPoint(w - 20, cy + 4), new SKPoint(w - 16, cy + 15), new SKPoint(2, cy + 3));
        using var rounded = Shapes.Rounded(burst, 2f);
        Painter.Fill(canvas, rounded, new SKColor(0xFF, 0xC2, 0x5A));
        using var core = Shapes.Oval(new SKRect(2, cy - 4.5f, 30, cy + 4.5f));
        Painter.Fill(canvas, core, new SKColor(0xFF, 0xF6, 0xE0));
    }

    private static void Explosion(SKCanvas canvas, float w, float h)
    {
        // A fireball: white-hot in the middle, orange, then a dark red edge with a bright shock ring, so the blast
        // reads against the night sky and over the stone while it grows and fades.
        float c = w / 2f;
        Painter.RadialGradient(canvas, c, c, c - 1f,
            [Palette.FlameCore, Palette.FlameCore, Palette.FlameMid, Palette.FlameEdge.WithAlpha(0.9f), Palette.FlameEdge.WithAlpha(0f)],
            [0f, 0.22f, 0.55f, 0.82f, 1f]);
        var random = new DeterministicRandom(0xB0B);
        for (int i = 0; i < 9; i++)
        {
            float angle = i * MathF.PI * 2f / 9f + random.Range(-0.2f, 0.2f);
            var centre = Shapes.Polar(c, c, random.Range(c * 0.45f, c * 0.62f), angle);
            using var puff = Shapes.Circle(centre.X, centre.Y, random.Range(c * 0.14f, c * 0.22f));
            Painter.SoftGlow(canvas, puff, Palette.FlameMid.WithAlpha(0.55f), 4f);
        }
        using var rim = Shapes.Circle(c, c, c * 0.84f);
        Painter.SoftStroke(canvas, rim, SKColors.White.WithAlpha(0.85f), 4f, 2f);
    }
}
