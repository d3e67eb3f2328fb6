/*
 * Paints sprites in code: Register pairs each sprite path and pixel size with a drawing callback
 * that receives a canvas and a width and height. The callbacks build paths with Shapes and paint
 * them back to front through Painter and IconStyle, so statement order decides what covers what.
 * They share no state beyond the constants, so none depends on another having run. The button
 * faces, range ring and selection marker derive their geometry from the size passed in, while the
 * icons ignore it and use coordinates laid out for a 128 pixel square.
 */
using SkiaSharp;
using Stackfort.AssetGen.Core;
using Stackfort.AssetGen.Drawing;

namespace Stackfort.AssetGen.Themes;

/// <summary>The upgrade panel: button faces, one icon per upgrade track, the remove icon, the range ring and the
/// selection marker under the selected module.</summary>
public static class UpgradeAssets
{
    /// <summary>
    /// Changing this alone breaks the icons: shapes placed from C would move, but literal
    /// coordinates such as the bin's corners or the badge at (96, 94) would stay where they are.
    /// </summary>
    private const int IconSize = 128;
    private const float C = IconSize / 2f;

    public static void Register(AssetRegistry registry)
    {
        // Both faces share one size (the shape the panel draws them at) so nothing jumps when a track maxes out.
        registry.Sprite("Sprites/UI/Upgrades/UpgradeButton", 192, 90, (canvas, w, h) =>
            ButtonFace(canvas, w, h, Palette.ButtonFill, Palette.ButtonBorder, 4f, 0.08f));
        registry.Sprite("Sprites/UI/Upgrades/UpgradeButtonThin", 192, 90, (canvas, w, h) =>
            ButtonFace(canvas, w, h, new SKColor(0x1C, 0x22, 0x3E), new SKColor(0x3A, 0x45, 0x6E), 2f, 0.03f));
        registry.Sprite("Sprites/UI/Upgrades/Remove", IconSize, IconSize, Remove);
        // 1.25 units across: it shows around the edges of the module's one-unit plate.
        registry.Sprite("Sprites/UI/SelectedModule", 160, 160, SelectionMarker);

        registry.Sprite("Sprites/UI/Upgrades/Health", IconSize, IconSize, Health);
        registry.Sprite("Sprites/UI/Upgrades/Firerate", IconSize, IconSize, Firerate);
        registry.Sprite("Sprites/UI/Upgrades/RotationSpeed", IconSize, IconSize, RotationSpeed);
        registry.Sprite("Sprites/UI/Upgrades/Range", IconSize, IconSize, Range);
        // One unit across at scale 1, so a ring scaled to twice a radius matches that circle.
        registry.Sprite("Sprites/UI/Upgrades/RangeElipse", 256, 256, RangeRing, pixelsPerUnit: 256f);
        registry.Sprite("Sprites/UI/Upgrades/BankEfficency", IconSize, IconSize, BankEfficiency);
        registry.Sprite("Sprites/UI/Upgrades/RepairerEfficency", IconSize, IconSize, RepairerEfficiency);
    }

    /// <summary>
    /// The face stops 4 px short of the sides, 3 px short of the top and 8 px short of the bottom.
    /// The extra room below holds the shadow: on a 192 x 90 sprite the face ends at y 82 and the
    /// shadow, shifted down by 4, at y 86, leaving 4 px for its blur.
    /// </summary>
    private static void ButtonFace(SKCanvas canvas, float w, float h, SKColor fill, SKColor border, float borderWidth,
        float topLight)
    {
        var face = new SKRect(4, 3, w - 4, h - 8);
        const float radius = 20f;
        using var shadow = Shapes.RoundRect(new SKRect(face.Left, face.Top + 4, face.Right, face.Bottom + 4), radius);
        Painter.SoftGlow(canvas, shadow, SKColors.Black.WithAlpha(0.4f), 2.5f);
        Painter.RoundedPanel(canvas, face, radius, fill, border, borderWidth);
        using var body = Shapes.RoundRect(face, radius);
        // Covers only the upper half and has square corners; the body path passed along with it is
        // what keeps the light within the face's rounded corners.
        using var light = Shapes.RoundRect(new SKRect(face.Left, face.Top, face.Right, face.MidY), 0);
        Painter.Inside(canvas, body, light, SKColors.White.WithAlpha(topLight));
    }

    private static void Health(SKCanvas canvas, float w, float h)
    {
        // The heart sits up and left of the centre to leave the lower right corner to the badge,
        // which is painted second and overlaps it.
        UiAssets.Heart(canvas, C - 6, C - 2, 100f);
        PlusBadge(canvas, 96, 94);
    }

    private static void Firerate(SKCanvas canvas, float w, float h)
    {
        // Two shells racing right, with speed lines behind.
        foreach (float y in new[] { C - 20f, C + 20f })
        {
            // Staggers the pair: the upper shell (y 44) starts from x 34 and its nose reaches 118,
            // the lower one (y 84) starts from 22 and reaches 106.
            float x = y < C ? 34f : 22f;
            for (int i = 0; i < 3; i++)
            {
                // Three lines at y - 8, y and y + 8, each 3 px further right than the one above.
                // The last ends at x + 8, just short of the shell's back at x + 10.
                Painter.Line(canvas, new SKPoint(x - 18 + i * 3, y - 8 + i * 8), new SKPoint(x + 2 + i * 3, y - 8 + i * 8),
                    Palette.Icon.WithAlpha(0.85f), 4f);
            }

            using var shell = new SKPath();
            shell.MoveTo(x + 10, y - 12);
            shell.LineTo(x + 52, y - 12);
            shell.CubicTo(x + 70, y - 12, x + 80, y - 4, x + 84, y);
            shell.CubicTo(x + 80, y + 4, x + 70, y + 12, x + 52, y + 12);
            shell.LineTo(x + 10, y + 12);
            shell.Close();
            using var roundedShell = Shapes.Rounded(shell, 3f);
            IconStyle.Draw(canvas, roundedShell, Palette.BulletGlow);
            // The casing is painted over the rear 16 px of the finished shell, and the shine comes
            // last so that it can fall on both colours.
            using var casing = Shapes.RoundRect(new SKRect(x + 10, y - 12, x + 26, y + 12), 3f);
            Painter.Fill(canvas, casing, Palette.GoldDark);
            IconStyle.Shine(canvas, roundedShell, 0.35f);
        }
    }

    private static void RotationSpeed(SKCanvas canvas, float w, float h)
    {
        // A circular arrow turning clockwise around a turret silhouette.
        const float radius = 40f;
        using var arc = new SKPath();
        // Skia measures angles clockwise from the right because y points down, so this runs from
        // the upper right (-60 degrees) round the bottom to the left side at 210 degrees, leaving
        // a quarter turn open for the arrowhead.
        arc.AddArc(new SKRect(C - radius, C - radius, C + radius, C + radius), -60f, 270f);
        using var stroke = Painter.StrokePaint(SKColors.White, 15f);
        stroke.StrokeCap = SKStrokeCap.Butt;
        using var band = new SKPath();
        // Turns the stroked arc into a closed outline, since the union with the head below works
        // on filled areas and not on a line with a width.
        stroke.GetFillPath(arc, band);
        float endAngle = (-60f + 270f) * MathF.PI / 180f;
        var end = Shapes.Polar(C, C, radius, endAngle);
        // The direction of clockwise travel at the arc's end. At 210 degrees it is about (0.5,
        // -0.87), up and to the right, so the tip lands 24 px further along the turn; the normal
        // points away from the centre and spreads the head's base to 40 px against the band's 15.
        var tangent = new SKPoint(-MathF.Sin(endAngle), MathF.Cos(endAngle));
        var normal = new SKPoint(MathF.Cos(endAngle), MathF.Sin(endAngle));
        using var head = Shapes.Polygon(
            new SKPoint(end.X + normal.X * 20, end.Y + normal.Y * 20),
            new SKPoint(end.X + tangent.X * 24, end.Y + tangent.Y * 24),
            new SKPoint(end.X - normal.X * 20, end.Y - normal.Y * 20));
        // Merging band and head before styling gives the arrow one silhouette, so no outline is
        // drawn across the joint.
        using var arrow = band.Op(head, SKPathOp.Union);
        using var roundedArrow = Shapes.Rounded(arrow, 3f);
        IconStyle.Draw(canvas, roundedArrow, new SKColor(0x7C, 0xC8, 0xFF));

        using var turret = Shapes.Circle(C, C, 13f);
        Painter.Outlined(canvas, turret, Palette.Icon, Palette.IconOutline, 4f);
        using var barrel = Shapes.RoundRect(new SKRect(C + 6, C - 4, C + 24, C + 4), 2f);
        Painter.Outlined(canvas, barrel, Palette.Icon, Palette.IconOutline, 4f);
        // Fills the disc a second time to hide the barrel's outlined inner end, which starts 6 px
        // from the centre and so lies inside the 13 px disc.
        Painter.Fill(canvas, turret, Palette.Icon);
    }

    private static void Range(SKCanvas canvas, float w, float h)
    {
        // Rings spreading out from a turret: reach.
        using var outer = Shapes.Ring(C, C, 54f, 44f);
        IconStyle.Draw(canvas, outer, Palette.PlusGreen);
        using var middle = Shapes.Ring(C, C, 34f, 25f);
        IconStyle.Draw(canvas, middle, Palette.PlusGreen.WithAlpha(1f));
        using var centre = Shapes.Circle(C, C, 11f);
        IconStyle.White(canvas, centre);
        foreach (float angle in new[] { -45f, 45f, 135f, 225f })
        {
            float a = angle * MathF.PI / 180f;
            // Small triangles on the diagonals, pointing outward: the base sits at radius 56, just
            // clear of the outer ring's 54, and the tip at 63. The 0.12 radians to each side make
            // the base about 13 px wide.
            using var tick = Shapes.Polygon(
                Shapes.Polar(C, C, 56f, a - 0.12f), Shapes.Polar(C, C, 63f, a), Shapes.Polar(C, C, 56f, a + 0.12f));
            Painter.Fill(canvas, tick, Palette.IconOutline);
        }
    }

    private static void RangeRing(SKCanvas canvas, float w, float h)
    {
        // The 3 px inset leaves room for the outer half of the 4 px stroke: at 256 px the radius
        // is 125 and the line reaches 127, inside the sprite's edge at 128.
        float radius = w / 2f - 3f;
        using var ring = Shapes.Circle(w / 2f, h / 2f, radius);
        canvas.Save();
        // Limits the soft stroke to the inside of the circle. The clip must be restored before the
        // final stroke, or that line would lose its outer half.
        canvas.ClipPath(ring, SKClipOperation.Intersect, antialias: true);
        Painter.SoftStroke(canvas, ring, SKColors.White.WithAlpha(0.3f), 10f, 5f);
        canvas.Restore();
        // Clear out to 70% of the radius, then rising to 8% white at the rim, so whatever lies
        // under the middle stays visible.
        Painter.RadialGradient(canvas, w / 2f, h / 2f, radius,
            [SKColors.White.WithAlpha(0f), SKColors.White.WithAlpha(0f), SKColors.White.WithAlpha(0.08f)],
            [0f, 0.7f, 1f]);
        Painter.Stroke(canvas, ring, SKColors.White, 4f);
    }

    private static void Remove(SKCanvas canvas, float w, float h)
    {
        // A bin: lid with its handle, a tapered body with three grooves.
        using var body = Shapes.Polygon(new SKPoint(34, 46), new SKPoint(94, 46), new SKPoint(88, 112), new SKPoint(40, 112));
        using var roundedBody = Shapes.Rounded(body, 6f);
        IconStyle.Draw(canvas, roundedBody, Palette.CrossRed);
        foreach (float x in new[] { 50f, 64f, 78f })
            Painter.Line(canvas, new SKPoint(x, 58), new SKPoint(x + (x - 64f) * 0.1f, 100), Palette.HeartDark, 5f);
        using var lid = Shapes.RoundRect(new SKRect(24, 30, 104, 42), 5f);
        IconStyle.Draw(canvas, lid, Palette.CrossRed);
        using var handle = Shapes.RoundRect(new SKRect(50, 18, 78, 32), 5f);
        // Only stroked, so the handle stays open in the middle; its lower edge at y 32 overlaps
        // the lid, which starts at y 30.
        Painter.Stroke(canvas, handle, Palette.IconOutline, 5f);
        IconStyle.Shine(canvas, roundedBody, 0.25f);
    }

    private static void SelectionMarker(SKCanvas canvas, float w, float h)
    {
        // A soft glowing square with bright corner brackets, drawn under the module.
        var square = new SKRect(12, 12, w - 12, h - 12);
        using var frame = Shapes.RoundRect(square, 14f);
        Painter.SoftStroke(canvas, frame, Palette.ZoneGold.WithAlpha(0.55f), 10f, 6f);
        Painter.Stroke(canvas, frame, Palette.ZonePale.WithAlpha(0.6f), 3f);
        const float arm = 34f;
        // Each entry is a corner and the signs that point from it into the square. The top right
        // one, (148, 12) with (-1, 1), runs from (148, 46) to the corner and on to (114, 12).
        foreach ((float x, float y, float dx, float dy) in new[]
                 { (square.Left, square.Top, 1f, 1f), (square.Right, square.Top, -1f, 1f), (square.Left, square.Bottom, 1f, -1f), (square.Right, square.Bottom, -1f, -1f) })
        {
            using var bracket = new SKPath();
            bracket.MoveTo(x, y + dy * arm);
            bracket.LineTo(x, y);
            bracket.LineTo(x + dx * arm, y);
            using SKPaint paint = Painter.StrokePaint(Palette.ZonePale, 8f);
            paint.StrokeCap = SKStrokeCap.Round;
            paint.StrokeJoin = SKStrokeJoin.Round;
            canvas.DrawPath(bracket, paint);
        }
    }

    private static void BankEfficiency(SKCanvas canvas, float w, float h)
    {
        // Runs from the bottom coin to the top one, because each coin is 28 px high but only 16 px
        // above the last and must cover its upper part.
        foreach (float y in new[] { 98f, 82f, 66f })
        {
            using var coin = Shapes.Oval(new SKRect(14, y - 14, 80, y + 14));
            Painter.OutlinedGradient(canvas, coin, Palette.GoldLight, Palette.GoldDark, Palette.IconOutline, 4f);
            using var face = Shapes.Oval(new SKRect(24, y - 9, 70, y + 7));
            Painter.Stroke(canvas, face, Palette.GoldDark, 2.5f);
        }

        UpArrow(canvas, 96, 62);
    }

    private static void RepairerEfficiency(SKCanvas canvas, float w, float h)
    {
        // A wrench across the icon with a green plus.
        canvas.Save();
        // A negative angle turns counterclockwise, so the wrench is laid out flat along y 70 and
        // its jaw ends up at the upper right.
        canvas.RotateDegrees(-45f, C - 6, C + 6);
        using var shaft = Shapes.RoundRect(new SKRect(C - 50, C + 6 - 9, C + 30, C + 6 + 9), 8f);
        using var jaw = Shapes.Circle(C + 34, C + 6, 22f);
        using var gap = Shapes.RoundRect(new SKRect(C + 36, C + 6 - 9, C + 64, C + 6 + 9), 3f);
        // The gap is cut from the jaw before the shaft is joined. The shaft ends at x 94 and the
        // gap starts at x 100, so the opening stays clear.
        using var head = jaw.Op(gap, SKPathOp.Difference);
        using var wrench = shaft.Op(head, SKPathOp.Union);
        IconStyle.Draw(canvas, wrench, Palette.SteelLight);
        // Must come before the badge, which would otherwise be turned and moved along with the
        // wrench.
        canvas.Restore();
        PlusBadge(canvas, 94, 94);
    }

    private static void PlusBadge(SKCanvas canvas, float cx, float cy)
    {
        using var disc = Shapes.Circle(cx, cy, 22f);
        Painter.Outlined(canvas, disc, Palette.RepairGreen, Palette.IconOutline, 4f);
        using var plus = Shapes.Plus(cx, cy, 26f, 9f);
        Painter.Fill(canvas, plus, SKColors.White);
    }

    /// <summary>
    /// The point is the middle of the arrow's 80 px height: called with (96, 62), it spans y 22 to
    /// 102 and x 72 to 120.
    /// </summary>
    private static void UpArrow(SKCanvas canvas, float cx, float cy)
    {
        using var arrow = Shapes.Polygon(
            new SKPoint(cx, cy - 40), new SKPoint(cx + 24, cy - 12), new SKPoint(cx + 10, cy - 12),
            new SKPoint(cx + 10, cy + 40), new SKPoint(cx - 10, cy + 40), new SKPoint(cx - 10, cy - 12),
            new SKPoint(cx - 24, cy - 12));
        using var rounded = Shapes.Rounded(arrow, 3f);
        IconStyle.Draw(canvas, rounded, Palette.PlusGreen);
    }
}
