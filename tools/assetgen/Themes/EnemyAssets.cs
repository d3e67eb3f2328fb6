/*
 * Draws the enemy sprites as layered vector shapes in pixel coordinates, with y growing downward.
 * Register pairs an asset path and canvas size with a drawing method, which the registry receives
 * as a callback taking the canvas, its width and its height. The drawing methods share no state,
 * but the order of calls within them matters: they paint from back to front, so a body hides the
 * roots of limbs, horns or ears drawn before it. Spider and Queen both go through SpiderBody,
 * which places its shapes from a centre and a scale. The other creatures use fixed coordinates
 * that suit their registered size.
 */
using SkiaSharp;
using Stackfort.AssetGen.Core;
using Stackfort.AssetGen.Drawing;

namespace Stackfort.AssetGen.Themes;

/// <summary>
/// The six enemy kinds, facing the viewer, in white and light grey with dark outlines; the game tints them
/// with the wave's evolution colour. Pivots are centred.
/// </summary>
public static class EnemyAssets
{
    /// <summary>
    /// The unit sizes noted beside the entries are pixels divided by 128, so 96 px gives 0.75
    /// units. Changing a size here does not rescale Grunt, Chunky, Rat or Bomber, because they
    /// ignore the width and height passed to them; their coordinates must change too.
    /// </summary>
    public static void Register(AssetRegistry registry)
    {
        registry.Sprite("Sprites/Enemies/Grunt", 96, 96, Grunt);     // 0.75 units
        registry.Sprite("Sprites/Enemies/Chunky", 144, 144, Chunky); // 1.125 units
        registry.Sprite("Sprites/Enemies/Rat", 72, 72, Rat);         // 0.56 units
        registry.Sprite("Sprites/Enemies/Spider", 112, 112, Spider); // 0.875 units
        registry.Sprite("Sprites/Enemies/Queen", 154, 154, Queen);   // 1.2 units
        // The asset path and the drawing method have different names here, so a search for one
        // does not find the other.
        registry.Sprite("Sprites/Enemies/Korean", 104, 104, Bomber); // 0.81 units
        // The shooter's gun, breech on the left, muzzle along +x; in gunmetal, since the evolution tint is the body's.
        registry.Sprite("Sprites/Enemies/Gun", 80, 34, Gun);        // 0.625 units long
    }

    /// <summary>
    /// Only the right end and the grip's foot follow the canvas size; the breech keeps fixed x
    /// positions. At 80 x 34 the axis is y = 17 and the barrel runs from x = 24 to 74.
    /// </summary>
    private static void Gun(SKCanvas canvas, float w, float h)
    {
        float cy = h / 2f;
        // The grip the creature holds, under the breech.
        using var grip = Shapes.RoundRect(new SKRect(10, cy, 22, h - 3), 3f);
        Painter.Outlined(canvas, grip, Palette.SteelDark, Palette.EnemyOutline, 2.5f);

        // Starts 8 px inside the breech, which is painted later and so covers the barrel's rounded
        // left end.
        using var barrel = Shapes.RoundRect(new SKRect(24, cy - 5, w - 6, cy + 5), 3f);
        Painter.OutlinedGradient(canvas, barrel, Palette.SteelLight, Palette.SteelDark, Palette.EnemyOutline, 2.5f);
        using var breech = Shapes.RoundRect(new SKRect(4, cy - 9, 32, cy + 8), 5f);
        Painter.OutlinedGradient(canvas, breech, Palette.Steel, Palette.PlinthDark, Palette.EnemyOutline, 2.5f);
        // A hot red sight and a muzzle ring, so the gun reads as the enemy's, not the tower's.
        using var sight = Shapes.Circle(18, cy - 1, 3f);
        Painter.Fill(canvas, sight, Palette.EnemyShot);
        // Painted after the barrel and 2 px taller on either side, so it reads as a collar around
        // the barrel's end.
        using var muzzle = Shapes.RoundRect(new SKRect(w - 12, cy - 7, w - 4, cy + 7), 2.5f);
        Painter.Outlined(canvas, muzzle, Palette.SteelDark, Palette.EnemyOutline, 2.5f);
    }

    /// <summary>
    /// Coordinates assume a 96 px canvas and mirror about x = 48.
    /// </summary>
    private static void Grunt(SKCanvas canvas, float w, float h)
    {
        // Stubby feet and horns first, so the body overlaps their roots.
        foreach (float x in new[] { 30f, 66f })
        {
            using var foot = Shapes.Oval(new SKRect(x - 11, 74, x + 11, 89));
            CreatureStyle.Body(canvas, foot);
        }

        // The two lower corners of a horn lie where the body will cover them, so only the tip
        // stays in view. The right horn is the left one mirrored: x = 17 becomes 96 - 17 = 79.
        using var leftHorn = Shapes.Polygon(new SKPoint(24, 30), new SKPoint(17, 7), new SKPoint(40, 22));
        using var rightHorn = Shapes.Polygon(new SKPoint(72, 30), new SKPoint(79, 7), new SKPoint(56, 22));
        using var leftRounded = Shapes.Rounded(leftHorn, 3f);
        using var rightRounded = Shapes.Rounded(rightHorn, 3f);
        CreatureStyle.Body(canvas, leftRounded);
        CreatureStyle.Body(canvas, rightRounded);

        // Four curves run clockwise from the top centre, giving a body from x = 10 to 86 and y =
        // 16 to 84. Both curves meeting at a side have vertical tangents there, so moving one
        // control point alone can leave a kink.
        using var body = new SKPath();
        body.MoveTo(48, 16);
        body.CubicTo(72, 16, 86, 34, 86, 56);
        body.CubicTo(86, 74, 70, 84, 48, 84);
        body.CubicTo(26, 84, 10, 74, 10, 56);
        body.CubicTo(10, 34, 24, 16, 48, 16);
        body.Close();
        CreatureStyle.Body(canvas, body);

        // The two brow tilts have opposite signs so that the brows mirror each other.
        CreatureStyle.Eye(canvas, 36, 48, 6.5f, 8f, browTilt: 4f);
        CreatureStyle.Eye(canvas, 60, 48, 6.5f, 8f, browTilt: -4f);
        // Left open on purpose of shape: closing the zigzag would add a straight line back from
        // (63, 63) to (34, 66).
        using var mouth = new SKPath();
        mouth.MoveTo(34, 66);
        mouth.LineTo(40, 62);
        mouth.LineTo(46, 67);
        mouth.LineTo(52, 62);
        mouth.LineTo(58, 67);
        mouth.LineTo(63, 63);
        Painter.Stroke(canvas, mouth, Palette.EnemyOutline, 3.5f);
    }

    /// <summary>
    /// Coordinates assume a 144 px canvas and mirror about x = 72. Fists and legs come first so the
    /// body overlaps their inner and upper edges; a leg starts at y = 112 while the body reaches
    /// 124.
    /// </summary>
    private static void Chunky(SKCanvas canvas, float w, float h)
    {
        foreach (float x in new[] { 20f, 124f })
        {
            using var fist = Shapes.RoundRect(new SKRect(x - 17, 82, x + 17, 116), 12f);
            CreatureStyle.Body(canvas, fist);
            Painter.Line(canvas, new SKPoint(x - 8, 92), new SKPoint(x - 8, 104), Palette.EnemyDeep, 3f);
            Painter.Line(canvas, new SKPoint(x + 2, 92), new SKPoint(x + 2, 104), Palette.EnemyDeep, 3f);
        }

        foreach (float x in new[] { 50f, 94f })
        {
            using var leg = Shapes.RoundRect(new SKRect(x - 15, 112, x + 15, 136), 8f);
            CreatureStyle.Body(canvas, leg);
        }

        var bodyRect = new SKRect(26, 22, 118, 124);
        using var body = Shapes.RoundRect(bodyRect, 30f);
        CreatureStyle.Body(canvas, body, 5f);

        // A heavy brow plate with rivets.
        using var plate = Shapes.RoundRect(new SKRect(26, 22, 118, 58), 30f);
        // Cuts the plate off at y = 46, leaving a flat lower edge where the brow line is then
        // drawn. The cutter is 6 px wider than the plate on both sides, so no slivers remain.
        using var plateCut = Shapes.RoundRect(new SKRect(20, 46, 124, 80), 0);
        using var helmet = plate.Op(plateCut, SKPathOp.Difference);
        // Clipped to the body because the plate's corners need not match the body's own rounding.
        Painter.Inside(canvas, body, helmet, Palette.EnemyShade);
        Painter.Line(canvas, new SKPoint(32, 46), new SKPoint(112, 46), Palette.EnemyOutline, 4f);
        foreach (float x in new[] { 46f, 72f, 98f })
        {
            // y = 34 is midway between the plate's top at 22 and its cut edge at 46.
            using var rivet = Shapes.Circle(x, 34, 4f);
            Painter.Outlined(canvas, rivet, Palette.EnemyWhite, Palette.EnemyDeep, 1.5f);
        }

        CreatureStyle.Eye(canvas, 56, 62, 7f, 6f, browTilt: 3f);
        CreatureStyle.Eye(canvas, 88, 62, 7f, 6f, browTilt: -3f);

        // Underbite with two teeth.
        using var jaw = Shapes.RoundRect(new SKRect(46, 86, 98, 106), 8f);
        Painter.Fill(canvas, jaw, Palette.EnemyOutline);
        foreach (float x in new[] { 56f, 88f })
        {
            // The tip at y = 84 rises 2 px above the jaw's top edge at 86, which makes the teeth
            // stick out of the mouth.
            using var tooth = Shapes.Polygon(new SKPoint(x - 6, 98), new SKPoint(x, 84), new SKPoint(x + 6, 98));
            Painter.Fill(canvas, tooth, Palette.EnemyWhite);
        }

        // Armour seams across the belly.
        Painter.Line(canvas, new SKPoint(40, 114), new SKPoint(104, 114), Palette.EnemyDeep, 3f);
    }

    /// <summary>
    /// Coordinates assume a 72 px canvas. The head mirrors about x = 36, while the tail is on the
    /// right only.
    /// </summary>
    private static void Rat(SKCanvas canvas, float w, float h)
    {
        // The tail curls out to the lower right, behind the head.
        using var tail = new SKPath();
        // The tail starts just inside the head's outline, so the head painted later hides the
        // joint.
        tail.MoveTo(44, 58);
        tail.CubicTo(54, 65, 62, 60, 59, 51);
        tail.CubicTo(58, 47, 60, 44, 62, 45);
        CreatureStyle.Limb(canvas, tail, 3f);

        foreach (float x in new[] { 18f, 54f })
        {
            using var ear = Shapes.Circle(x, 20, 10.5f);
            CreatureStyle.Body(canvas, ear, 4f);
            using var inner = Shapes.Circle(x, 21, 5.5f);
            Painter.Fill(canvas, inner, Palette.EnemyDeep);
        }

        // The side curves meet at (36, 66) without a shared tangent, which makes the pointed snout
        // that carries the nose and teeth.
        using var head = new SKPath();
        head.MoveTo(36, 16);
        head.CubicTo(52, 16, 58, 28, 58, 38);
        head.CubicTo(58, 50, 46, 60, 36, 66);
        head.CubicTo(26, 60, 14, 50, 14, 38);
        head.CubicTo(14, 28, 20, 16, 36, 16);
        head.Close();
        CreatureStyle.Body(canvas, head, 4f);

        CreatureStyle.Eye(canvas, 28, 36, 4f, 5f);
        CreatureStyle.Eye(canvas, 44, 36, 4f, 5f);
        using var nose = Shapes.Oval(new SKRect(32, 56, 40, 62));
        Painter.Fill(canvas, nose, Palette.EnemyOutline);
        foreach (float side in new[] { -1f, 1f })
        {
            // Multiplying the offsets by side mirrors the whiskers about x = 36: this one runs
            // from 30 to 16 on the left and from 42 to 56 on the right.
            Painter.Line(canvas, new SKPoint(36 + side * 6, 52), new SKPoint(36 + side * 20, 49), Palette.EnemyOutline, 1.8f);
            Painter.Line(canvas, new SKPoint(36 + side * 6, 55), new SKPoint(36 + side * 20, 57), Palette.EnemyOutline, 1.8f);
        }

        // Comes after the head because the teeth start at y = 62, above the chin's tip at 66, and
        // would otherwise be partly covered.
        using var teeth = Shapes.RoundRect(new SKRect(33, 62, 39, 68), 1.5f);
        Painter.Outlined(canvas, teeth, Palette.EnemyWhite, Palette.EnemyOutline, 1.5f);
    }

    /// <summary>
    /// Scale 1 on the 112 px canvas puts the centre at (56, 60).
    /// </summary>
    private static void Spider(SKCanvas canvas, float w, float h) =>
        SpiderBody(canvas, w / 2f, h / 2f + 4f, 1f, crown: false);

    /// <summary>
    /// The centre sits 10 px below the middle to leave headroom for the crown. With cy = 87 and s =
    /// 1.42 its middle point reaches y = 87 - 48 * 1.42, about 19.
    /// </summary>
    private static void Queen(SKCanvas canvas, float w, float h) =>
        SpiderBody(canvas, w / 2f, h / 2f + 10f, 1.42f, crown: true);

    /// <summary>A spider seen from above the wall: eight bent legs, a round abdomen and a head with many eyes.</summary>
    private static void SpiderBody(SKCanvas canvas, float cx, float cy, float s, bool crown)
    {
        // Legs: knee out and up, foot further out; four per side.
        float[] kneeAngles = [-52f, -22f, 10f, 40f];
        // Angles are in degrees from the horizontal, and negative ones point up because y grows
        // downward. Legs precede the abdomen and head, which cover the hips.
        for (int i = 0; i < kneeAngles.Length; i++)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                float a = kneeAngles[i] * MathF.PI / 180f;
                // Hips step down 4 * s per leg so that the legs fan out from a short line instead
                // of a single point.
                var hip = new SKPoint(cx + side * 10f * s, cy - 2f * s + i * 4f * s);
                // Side multiplies only the x offset, which mirrors the leg. For -52 degrees at s =
                // 1 the right knee is about (+20.9, -35.6) from the centre and the foot (+28.3,
                // -14.8). The -12 here and +12 below keep the knee above its foot at all four
                // angles.
                var knee = new SKPoint(cx + side * MathF.Cos(a) * 34f * s, cy + MathF.Sin(a) * 30f * s - 12f * s);
                var foot = new SKPoint(cx + side * MathF.Cos(a) * 46f * s, cy + MathF.Sin(a) * 34f * s + 12f * s);
                using var leg = new SKPath();
                leg.MoveTo(hip);
                leg.LineTo(knee);
                leg.LineTo(foot);
                CreatureStyle.Limb(canvas, leg, 6f * s);
            }
        }

        using var abdomen = Shapes.Oval(new SKRect(cx - 26 * s, cy - 8 * s, cx + 26 * s, cy + 40 * s));
        // The outline stops growing at 1.2 times its normal width, so at s = 1.42 it thickens less
        // than the body does.
        CreatureStyle.Body(canvas, abdomen, CreatureStyle.OutlineWidth * Math.Min(s, 1.2f));
        if (crown)
        {
            // The queen's hourglass mark.
            using var mark = Shapes.Polygon(
                new SKPoint(cx - 9 * s, cy + 6 * s), new SKPoint(cx + 9 * s, cy + 6 * s), new SKPoint(cx + 2 * s, cy + 15 * s),
                new SKPoint(cx + 9 * s, cy + 25 * s), new SKPoint(cx - 9 * s, cy + 25 * s), new SKPoint(cx - 2 * s, cy + 15 * s));
            using var roundedMark = Shapes.Rounded(mark, 2f * s);
            Painter.Fill(canvas, roundedMark, Palette.EnemyOutline);
        }
        else
        {
            // Chevron stripes down the abdomen.
            for (int i = 0; i < 3; i++)
            {
                // Stripes sit 8 * s apart and their half-width shrinks from 10 * s to 8 * s to 6 *
                // s, following the abdomen as it narrows. The middle point is lowest, so they
                // point down.
                float y = cy + 10 * s + i * 8 * s;
                using var stripe = new SKPath();
                stripe.MoveTo(cx - 10 * s + i * 2 * s, y - 3 * s);
                stripe.LineTo(cx, y + 2 * s);
                stripe.LineTo(cx + 10 * s - i * 2 * s, y - 3 * s);
                Painter.Stroke(canvas, stripe, Palette.EnemyDeep, 3.5f);
            }
        }

        // Overlaps the top 6 * s of the abdomen, and must be painted after it to appear in front.
        using var head = Shapes.Oval(new SKRect(cx - 17 * s, cy - 30 * s, cx + 17 * s, cy - 2 * s));
        CreatureStyle.Body(canvas, head, CreatureStyle.OutlineWidth * Math.Min(s, 1.2f));
        CreatureStyle.Eye(canvas, cx - 7 * s, cy - 17 * s, 4.2f * s, 4.6f * s);
        CreatureStyle.Eye(canvas, cx + 7 * s, cy - 17 * s, 4.2f * s, 4.6f * s);
        CreatureStyle.Eye(canvas, cx - 12 * s, cy - 24 * s, 2.2f * s, 2.2f * s);
        CreatureStyle.Eye(canvas, cx + 12 * s, cy - 24 * s, 2.2f * s, 2.2f * s);
        foreach (float side in new[] { -1f, 1f })
        {
            // Spans the head's lower edge at cy - 2 * s, so the fangs hang from the head onto the
            // abdomen.
            using var fang = Shapes.Polygon(
                new SKPoint(cx + side * 3 * s, cy - 6 * s), new SKPoint(cx + side * 8 * s, cy - 6 * s),
                new SKPoint(cx + side * 5 * s, cy + 2 * s));
            Painter.Outlined(canvas, fang, Palette.EnemyWhite, Palette.EnemyOutline, 1.5f);
        }

        // Tested a second time because the crown has to go over the head, whereas the mark belongs
        // beneath it on the abdomen.
        if (crown)
        {
            // The head's top edge. The crown's base lies 2 * s below it, so no gap shows between
            // them.
            float top = cy - 30 * s;
            using var crownShape = Shapes.Polygon(
                new SKPoint(cx - 15 * s, top + 2 * s), new SKPoint(cx - 17 * s, top - 14 * s), new SKPoint(cx - 8 * s, top - 6 * s),
                new SKPoint(cx, top - 18 * s), new SKPoint(cx + 8 * s, top - 6 * s), new SKPoint(cx + 17 * s, top - 14 * s),
                new SKPoint(cx + 15 * s, top + 2 * s));
            using var roundedCrown = Shapes.Rounded(crownShape, 2f);
            Painter.Outlined(canvas, roundedCrown, Palette.EnemyShade, Palette.EnemyOutline, 3.5f);
            foreach (var (x, y) in new[] { (cx, top - 7 * s), (cx - 11 * s, top - 4 * s), (cx + 11 * s, top - 4 * s) })
            {
                using var jewel = Shapes.Circle(x, y, 2.6f * s);
                Painter.Fill(canvas, jewel, Palette.EnemyOutline);
            }
        }
    }

    /// <summary>
    /// Coordinates assume a 104 px canvas, whose size is not read.
    /// </summary>
    private static void Bomber(SKCanvas canvas, float w, float h)
    {
        // The centre is 4 px left of the canvas middle, which leaves room on the right for the
        // spark: its points reach x = 82 + 11.5 = 93.5.
        const float cx = 48f, cy = 62f, r = 34f;
        // The fuse curls up and right from the cap and ends in a spark.
        using var fuse = new SKPath();
        fuse.MoveTo(cx + 10, cy - r - 4);
        fuse.CubicTo(cx + 16, cy - r - 16, cx + 30, cy - r - 4, cx + 33, cy - r - 12);
        // The wide dark stroke shows past the narrower one as an outline of (10 - 4.5) / 2 = 2.75
        // px on either side.
        Painter.Stroke(canvas, fuse, Palette.EnemyOutline, 10f);
        Painter.Stroke(canvas, fuse, Palette.EnemyDeep, 4.5f);
        var sparkCentre = new SKPoint(cx + 34, cy - r - 14);
        using var sparkGlow = Shapes.Circle(sparkCentre.X, sparkCentre.Y, 11f);
        Painter.SoftGlow(canvas, sparkGlow, SKColors.White.WithAlpha(0.85f), 4f);
        using var sharpSpark = Shapes.Star(sparkCentre.X, sparkCentre.Y, 11.5f, 5f, 6);
        using var spark = Shapes.Rounded(sharpSpark, 1.5f);
        Painter.Outlined(canvas, spark, SKColors.White, Palette.EnemyOutline, 2f);

        using var cap = Shapes.RoundRect(new SKRect(cx - 2, cy - r - 10, cx + 22, cy - r + 8), 4f);
        // Turns the path in place, clockwise on screen, so the cap leans toward the fuse. It is
        // painted between fuse and body, covering the fuse's root while the body covers its own
        // lower edge.
        cap.Transform(SKMatrix.CreateRotationDegrees(30f, cx + 10, cy - r));
        Painter.Outlined(canvas, cap, Palette.EnemyShade, Palette.EnemyOutline, CreatureStyle.OutlineWidth);

        using var body = Shapes.Circle(cx, cy, r);
        CreatureStyle.Body(canvas, body, 5f);
        CreatureStyle.Eye(canvas, cx - 12, cy - 2, 6f, 8f, browTilt: 4f);
        CreatureStyle.Eye(canvas, cx + 12, cy - 2, 6f, 8f, browTilt: -4f);
        using var grin = new SKPath();
        grin.MoveTo(cx - 14, cy + 16);
        // The curve passes halfway between its ends and the control point, so the grin's lowest
        // point is cy + 21, not cy + 26.
        grin.QuadTo(cx, cy + 26, cx + 14, cy + 16);
        Painter.Stroke(canvas, grin, Palette.EnemyOutline, 4f);
    }
}
