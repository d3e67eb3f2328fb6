/*
 * Draws the tower's modules, their plinth and the upgrade ring as layered vector shapes on a
 * square canvas. Register supplies the plinth, ring and modules as separate sprites with the same
 * size and centre, so they line up when stacked. For the panel icons, Icon runs the same drawing
 * methods on one canvas in stacking order, so a change to a module's art also changes its icon.
 * Parts are painted from back to front, with the turret bodies after the barrels, nozzles and
 * necks that they partly cover.
 */
using SkiaSharp;
using Stackfort.AssetGen.Core;
using Stackfort.AssetGen.Drawing;

namespace Stackfort.AssetGen.Themes;

/// <summary>
/// The four module kinds, their plinth and the tintable upgrade ring, plus one build-panel icon per kind.
/// Every turret points its barrel or emitter along +x from the cell centre, where the pivot is.
/// </summary>
public static class ModuleAssets
{
    /// <summary>
    /// The fixed coordinates below, such as a muzzle ending at 122, assume this value. Changing it
    /// alone would move only the parts derived from Cell or C.
    /// </summary>
    private const int Cell = 128;
    private const float C = Cell / 2f;
    private const float Line = 3f;

    /// <summary>
    /// The callbacks drop the width and height because the drawings work from Cell. That leaves the
    /// module methods with a canvas parameter alone, which is the shape Icon needs for its
    /// delegate.
    /// </summary>
    public static void Register(AssetRegistry registry)
    {
        registry.Sprite("Sprites/Modules/Cannon", Cell, Cell, (canvas, _, _) => Cannon(canvas));
        registry.Sprite("Sprites/Modules/Flamer", Cell, Cell, (canvas, _, _) => Flamer(canvas));
        registry.Sprite("Sprites/Modules/Repairer", Cell, Cell, (canvas, _, _) => Repairer(canvas));
        registry.Sprite("Sprites/Modules/Bank", Cell, Cell, (canvas, _, _) => Bank(canvas));
        registry.Sprite("Sprites/Modules/Base", Cell, Cell, (canvas, _, _) => Plinth(canvas));
        // Drawn in white so that the game's tint decides the colour; the grooves and notches
        // become greys that keep their contrast under it.
        registry.Sprite("Sprites/Modules/UpgradeColor", Cell, Cell, (canvas, _, _) => UpgradeRing(canvas, SKColors.White));

        registry.Sprite("Sprites/UI/Icons/Cannon", Cell, Cell, (canvas, _, _) => Icon(canvas, Cannon));
        registry.Sprite("Sprites/UI/Icons/Flamer", Cell, Cell, (canvas, _, _) => Icon(canvas, Flamer));
        registry.Sprite("Sprites/UI/Icons/Repairer", Cell, Cell, (canvas, _, _) => Icon(canvas, Repairer));
        registry.Sprite("Sprites/UI/Icons/Bank", Cell, Cell, (canvas, _, _) => Icon(canvas, Bank));
    }

    /// <summary>The plinth, its ring in a neutral tone and the module on top, slightly enlarged to fill the icon.</summary>
    private static void Icon(SKCanvas canvas, Action<SKCanvas> module)
    {
        // Scales about the cell centre, so the plinth's left edge moves from 8 to 64 - 56 * 1.02 =
        // 6.88. The muzzle already reaches x = 122, so little room is left for a larger factor.
        Painter.Scaled(canvas, C, C, 1.02f, () =>
        {
            // The order matters: the ring lies on the plinth, and the module covers both where its
            // barrel crosses them.
            Plinth(canvas);
            UpgradeRing(canvas, new SKColor(0x9A, 0xB0, 0xD8));
            module(canvas);
        });
    }

    public static void Plinth(SKCanvas canvas)
    {
        var outer = new SKRect(8, 8, Cell - 8, Cell - 8);
        using var block = Shapes.RoundRect(outer, 18f);
        Painter.OutlinedGradient(canvas, block, Palette.PlinthLight, Palette.PlinthDark, Palette.Outline, Line);
        // The inset is 6 px at the top but 9 px at the bottom, so more of the dark lower edge
        // shows and the block looks raised.
        using var top = Shapes.RoundRect(new SKRect(15, 14, Cell - 15, Cell - 17), 13f);
        Painter.Fill(canvas, top, Palette.Plinth);
        // Lifted 1.5 px to y = 62.5, the middle of the top face (14 to 111), rather than the cell
        // centre. The corner rivets are centred on the same height.
        using var socket = Shapes.Circle(C, C - 1.5f, 46f);
        Painter.Fill(canvas, socket, Palette.PlinthDark);
        Painter.Stroke(canvas, socket, Palette.PlinthLight.WithAlpha(0.5f), 2f);
        foreach (var (x, y) in new[] { (21f, 20f), (Cell - 21f, 20f), (21f, Cell - 23f), (Cell - 21f, Cell - 23f) })
        {
            using var rivet = Shapes.Circle(x, y, 3.5f);
            Painter.Outlined(canvas, rivet, Palette.PlinthLight, Palette.PlinthDark, 1.5f);
        }
    }

    /// <summary>A plate ring between the plinth corners and the turret body; the game tints it toward green.</summary>
    public static void UpgradeRing(SKCanvas canvas, SKColor color)
    {
        // Spans radius 42 to 52, outside the round turret bodies of radius 34, so a tint stays
        // visible around them.
        using var ring = Shapes.Ring(C, C, 52f, 42f);
        Painter.Fill(canvas, ring, color);
        // A light inner groove keeps some shape once tinted, without darkening the tint much.
        using var groove = Shapes.Ring(C, C, 45f, 42f);
        // Alpha is forced to full, so the groove is opaque even for a translucent ring colour.
        // White becomes 255 * 0.82, cut to 209.
        Painter.Fill(canvas, groove, color.WithAlpha(1f).WithRgbScale(0.82f));
        for (int i = 0; i < 4; i++)
        {
            // Starts at 45 degrees and steps by 90, which puts the notches on the diagonals, away
            // from a barrel along +x.
            float angle = MathF.PI / 4f + i * MathF.PI / 2f;
            var p = Shapes.Polar(C, C, 47f, angle);
            using var notch = Shapes.Circle(p.X, p.Y, 2.5f);
            Painter.Fill(canvas, notch, color.WithRgbScale(0.7f));
        }
    }

    public static void Cannon(SKCanvas canvas)
    {
        // Starts at x = 60, deep under the body that is painted later, so only the part beyond
        // about x = 98 shows.
        using var barrel = Shapes.RoundRect(new SKRect(C - 4, C - 10, 114, C + 10), 3f);
        Painter.OutlinedGradient(canvas, barrel, Palette.SteelLight, Palette.SteelDark, Palette.Outline, Line);
        // Begins at x = 100, just clear of the body's outline, and its right end is hidden by the
        // muzzle painted next.
        Painter.Line(canvas, new SKPoint(C + 36, C - 4), new SKPoint(108, C - 4), SKColors.White.WithAlpha(0.45f), 2.5f);
        using var muzzle = Shapes.RoundRect(new SKRect(106, C - 14, 122, C + 14), 4f);
        Painter.OutlinedGradient(canvas, muzzle, Palette.Steel, Palette.SteelDark, Palette.Outline, Line);
        using var bore = Shapes.RoundRect(new SKRect(118, C - 6, 122, C + 6), 1.5f);
        Painter.Fill(canvas, bore, Palette.Outline);

        using var body = Shapes.Circle(C, C, 34f);
        Painter.OutlinedGradient(canvas, body, Palette.SteelLight, Palette.SteelDark, Palette.Outline, Line);
        using var hatchRing = Shapes.Circle(C - 2, C, 21f);
        Painter.Fill(canvas, hatchRing, Palette.Steel);
        Painter.Stroke(canvas, hatchRing, Palette.SteelDark, 3f);
        using var hatch = Shapes.Circle(C - 2, C, 11f);
        Painter.Outlined(canvas, hatch, Palette.SteelLight, Palette.SteelDark, 2f);
        // Last, so that the highlight lies over the hatch as well as the body.
        IconStyle.Shine(canvas, body, 0.3f);
    }

    public static void Flamer(SKCanvas canvas)
    {
        // Fuel tanks on the back, a flared red nozzle in front.
        foreach (float y in new[] { C - 26f, C + 10f })
        {
            // The tanks cover y = 38 to 54 and 74 to 90, mirrored about the axis at 64 even though
            // the loop's offsets, -26 and +10, look uneven.
            using var tank = Shapes.RoundRect(new SKRect(14, y, 44, y + 16), 8f);
            Painter.OutlinedGradient(canvas, tank, Palette.FlamerRed, Palette.FlamerDark, Palette.Outline, Line);
        }

        // The half-height grows from 9 to 15 toward the tip, which gives the flare. The narrow end
        // is hidden under the body.
        using var nozzle = Shapes.Polygon(
            new SKPoint(C + 14, C - 9), new SKPoint(112, C - 15), new SKPoint(112, C + 15), new SKPoint(C + 14, C + 9));
        using var roundedNozzle = Shapes.Rounded(nozzle, 3f);
        Painter.OutlinedGradient(canvas, roundedNozzle, new SKColor(0xF0, 0x5A, 0x46), Palette.FlamerDark, Palette.Outline, Line);
        using var band = Shapes.RoundRect(new SKRect(C + 30, C - 13, C + 36, C + 13), 2f);
        Painter.Fill(canvas, band, Palette.Outline.WithAlpha(0.7f));
        using var tip = Shapes.RoundRect(new SKRect(108, C - 18, 120, C + 18), 4f);
        Painter.OutlinedGradient(canvas, tip, Palette.SteelLight, Palette.SteelDark, Palette.Outline, Line);
        using var pilot = Shapes.Circle(121, C, 5f);
        Painter.SoftGlow(canvas, pilot, Palette.FlameMid.WithAlpha(0.9f), 3f);

        // A hexagon with corners every 60 degrees from angle 0, so one corner points along the
        // nozzle. It is centred 2 px behind the cell centre, as are the core and flame on it.
        using var sharpBody = Shapes.Polygon(
            Shapes.Polar(C - 2, C, 35f, 0f), Shapes.Polar(C - 2, C, 35f, MathF.PI / 3f),
            Shapes.Polar(C - 2, C, 35f, 2f * MathF.PI / 3f), Shapes.Polar(C - 2, C, 35f, MathF.PI),
            Shapes.Polar(C - 2, C, 35f, 4f * MathF.PI / 3f), Shapes.Polar(C - 2, C, 35f, 5f * MathF.PI / 3f));
        using var body = Shapes.Rounded(sharpBody, 8f);
        Painter.OutlinedGradient(canvas, body, Palette.FlamerLight, Palette.FlamerOrange, Palette.Outline, Line);
        using var core = Shapes.Circle(C - 2, C, 15f);
        Painter.Outlined(canvas, core, Palette.FlamerRed, Palette.FlamerDark, 2.5f);
        using var flame = Shapes.Polygon(
            new SKPoint(C - 2, C - 10), new SKPoint(C + 5, C + 2), new SKPoint(C - 2, C + 8), new SKPoint(C - 9, C + 2));
        using var roundedFlame = Shapes.Rounded(flame, 3f);
        Painter.Fill(canvas, roundedFlame, Palette.FlameCore);
        IconStyle.Shine(canvas, body, 0.3f);
    }

    public static void Repairer(SKCanvas canvas)
    {
        // A forked emitter with a healing spark between the prongs.
        using var neck = Shapes.RoundRect(new SKRect(C + 22, C - 7, 104, C + 7), 3f);
        Painter.OutlinedGradient(canvas, neck, Palette.SteelLight, Palette.SteelDark, Palette.Outline, Line);
        using var fork = new SKPath();
        fork.AddRoundRect(new SKRect(98, C - 22, 106, C + 22), 3f, 3f);
        fork.AddRoundRect(new SKRect(98, C - 22, 122, C - 13), 4f, 4f);
        fork.AddRoundRect(new SKRect(98, C + 13, 122, C + 22), 4f, 4f);
        // Merges the three overlapping bars into one outline; without this, the stroke would draw
        // their inner edges as seams. Simplify returns null if it fails, and the fallback is a
        // copy, not fork itself, so that the two using declarations dispose separate paths.
        using var forkShape = fork.Simplify() ?? new SKPath(fork);
        Painter.OutlinedGradient(canvas, forkShape, Palette.SteelLight, Palette.SteelDark, Palette.Outline, Line);
        // Covers x = 109 to 121, inside the 26 px gap between the prongs. The glow goes first so
        // that the solid spark stays crisp on top.
        using var spark = Shapes.Circle(115, C, 6f);
        Painter.SoftGlow(canvas, spark, Palette.RepairLight, 4f);
        Painter.Fill(canvas, spark, new SKColor(0xE8, 0xFF, 0xEC));

        using var body = Shapes.Circle(C - 2, C, 34f);
        Painter.OutlinedGradient(canvas, body, Palette.RepairLight, Palette.RepairDark, Palette.Outline, Line);
        using var badge = Shapes.Circle(C - 2, C, 21f);
        Painter.Fill(canvas, badge, Palette.RepairDark);
        // The 28 px span fits within the 42 px badge, leaving a dark margin around the cross.
        using var cross = Shapes.Plus(C - 2, C, 28f, 10f);
        Painter.Outlined(canvas, cross, SKColors.White, Palette.RepairDark, 1.5f);
        IconStyle.Shine(canvas, body, 0.3f);
    }

    /// <summary>
    /// Has no barrel, so it looks the same in any aiming direction only in its coin; the slot and
    /// vault are drawn upright.
    /// </summary>
    public static void Bank(SKCanvas canvas)
    {
        // Two pixels taller than wide, which puts its middle at y = 65; the panel and rivets are
        // centred on that height too.
        var box = new SKRect(24, 24, Cell - 24, Cell - 22);
        using var vault = Shapes.RoundRect(box, 14f);
        Painter.OutlinedGradient(canvas, vault, Palette.GoldLight, Palette.GoldDark, Palette.Outline, 3.5f);
        using var panel = Shapes.RoundRect(new SKRect(32, 32, Cell - 32, Cell - 30), 10f);
        Painter.VerticalGradient(canvas, panel, Palette.Gold, new SKColor(0xD9, 0x9E, 0x2C));
        Painter.Stroke(canvas, panel, Palette.GoldDark, 2.5f);
        using var slot = Shapes.RoundRect(new SKRect(C - 20, 40, C + 20, 50), 5f);
        Painter.Outlined(canvas, slot, Palette.Outline, Palette.GoldLight, 1.5f);
        using var coin = Shapes.Circle(C, 76, 15f);
        Painter.Outlined(canvas, coin, Palette.GoldLight, Palette.GoldDark, 2.5f);
        using var star = Shapes.Star(C, 76.5f, 8.5f, 3.8f, 5);
        Painter.Fill(canvas, star, Palette.GoldDark);
        // The centres fall at the panel's corners, where its rounding leaves the vault's frame
        // exposed. They come after the panel so that its border does not cut across them.
        foreach (var (x, y) in new[] { (31f, 31f), (Cell - 31f, 31f), (31f, Cell - 29f), (Cell - 31f, Cell - 29f) })
        {
            using var rivet = Shapes.Circle(x, y, 3f);
            Painter.Fill(canvas, rivet, Palette.GoldDark);
        }

        IconStyle.Shine(canvas, vault, 0.25f);
    }

    /// <summary>
    /// Scales the colour channels and leaves alpha alone. The cast drops the fraction, so 255 * 0.7
    /// gives 178. Keep scale between 0 and 1, since a product above 255 does not fit in a byte.
    /// </summary>
    private static SKColor WithRgbScale(this SKColor color, float scale) =>
        new((byte)(color.Red * scale), (byte)(color.Green * scale), (byte)(color.Blue * scale), color.Alpha);
}
