/*
 * Draws the interface art: stretchable panels, button faces and white or coloured icons, and
 * registers each as a sprite. Simple pictures are inline lambdas, while those with several layers
 * or variants have their own methods. Layers go from back to front, so shadows and glows come
 * before the face and highlights come last. Some icons scale from the width and height they are
 * given, but Pause and Building use fixed coordinates that assume a 128 px canvas.
 */
using SkiaSharp;
using Stackfort.AssetGen.Core;
using Stackfort.AssetGen.Drawing;

namespace Stackfort.AssetGen.Themes;

/// <summary>Panels, buttons and HUD icons.</summary>
public static class UiAssets
{
    private const int IconSize = 128;
    private const int ModuleButtonSize = 154; // about 1.2 units

    public static void Register(AssetRegistry registry)
    {
        // Flat fill and a 2 px border: 9-slice it by the 14 px corners.
        registry.Sprite("Sprites/UI/Panel", 64, 64, (canvas, w, h) =>
            Painter.RoundedPanel(canvas, new SKRect(0, 0, w, h), 14f, Palette.PanelFill, Palette.PanelBorder, 2f));
        // Big enough to show unscaled at the window's usual size, so its corners and border stay crisp.
        registry.Sprite("Sprites/UI/Window", 512, 840, (canvas, w, h) =>
            Painter.RoundedPanel(canvas, new SKRect(0, 0, w, h), 28f, Palette.PanelFill, Palette.PanelBorder, 4f));
        registry.Sprite("Sprites/UI/WideButton", 264, 84, (canvas, w, h) =>
            SquareButton(canvas, w, h, Palette.ButtonFill, Palette.ButtonBorder, 4f, glow: false));
        registry.Sprite("Sprites/UI/ModuleButtonSimple", ModuleButtonSize, ModuleButtonSize, (canvas, w, h) =>
            SquareButton(canvas, w, h, Palette.ButtonFill, Palette.ButtonBorder, 4f, glow: false));
        // The active twin of the simple button: same size and face geometry, so the two can be
        // swapped without a shift, with brighter colours, a thicker border and the glow.
        registry.Sprite("Sprites/UI/ModuleButton", ModuleButtonSize, ModuleButtonSize, (canvas, w, h) =>
            SquareButton(canvas, w, h, Palette.ButtonActiveFill, Palette.ButtonActiveBorder, 5f, glow: true));

        registry.Sprite("Sprites/UI/Cross", IconSize, IconSize, (canvas, w, h) =>
        {
            using var cross = Shapes.Cross(w / 2f, h / 2f, 96f, 26f);
            IconStyle.Draw(canvas, cross, Palette.CrossRed);
            IconStyle.Shine(canvas, cross, 0.25f);
        });
        registry.Sprite("Sprites/UI/Building", IconSize, IconSize, Building);
        registry.Sprite("Sprites/UI/Coin", IconSize, IconSize, (canvas, w, h) => Coin(canvas, w / 2f, h / 2f, 52f));
        // The heart's centre is lowered by 2 px from the middle of the canvas.
        registry.Sprite("Sprites/UI/Heart", IconSize, IconSize, (canvas, w, h) => Heart(canvas, w / 2f, h / 2f + 2f, 108f));
        registry.Sprite("Sprites/UI/SpeedOne", IconSize, IconSize, (canvas, w, h) => Chevrons(canvas, w, h, 1));
        registry.Sprite("Sprites/UI/SpeedTwo", IconSize, IconSize, (canvas, w, h) => Chevrons(canvas, w, h, 2));
        registry.Sprite("Sprites/UI/SpeedThree", IconSize, IconSize, (canvas, w, h) => Chevrons(canvas, w, h, 3));
        registry.Sprite("Sprites/UI/Pause", IconSize, IconSize, (canvas, _, _) =>
        {
            // The bars mirror each other about x = 64, with a 16 px gap, and run from 26 to 102,
            // so they are centred only on a 128 px canvas.
            using var left = Shapes.RoundRect(new SKRect(32, 26, 56, 102), 7f);
            using var right = Shapes.RoundRect(new SKRect(72, 26, 96, 102), 7f);
            IconStyle.White(canvas, left);
            IconStyle.White(canvas, right);
        });
        registry.Sprite("Sprites/UI/Play", IconSize, IconSize, (canvas, w, h) =>
        {
            // Moved 4 px right of centre, because a play triangle carries more of its area on the
            // flat side and would otherwise look off balance.
            using var triangle = Shapes.PlayTriangle(w / 2f + 4f, h / 2f, 84f, 10f);
            IconStyle.White(canvas, triangle);
        });
        registry.Sprite("Sprites/UI/White", 4, 4, (canvas, _, _) => canvas.Clear(SKColors.White));
        // Tinted and scaled per bar by the game; the rounding keeps its ends soft.
        registry.Sprite("Sprites/UI/HealthBar", 32, 6, (canvas, w, h) =>
        {
            // A radius of 3 is half the 6 px height, so the ends are full half circles. White lets
            // a tint show as its own colour.
            using var bar = Shapes.RoundRect(new SKRect(0, 0, w, h), 3f);
            Painter.Fill(canvas, bar, SKColors.White);
        });
    }

    /// <summary>A rounded square face with a drop shadow; the active variant glows.</summary>
    public static void SquareButton(SKCanvas canvas, float w, float h, SKColor fill, SKColor border, float borderWidth,
        bool glow)
    {
        // The larger bottom margin makes room for the shadow. At a height of 84 the face runs from
        // 4 to 75 and the shadow from 9 to 80, leaving 4 px for its blur.
        var face = new SKRect(5, 4, w - 5, h - 9);
        const float radius = 26f;
        using var shadow = Shapes.RoundRect(new SKRect(face.Left, face.Top + 5, face.Right, face.Bottom + 5), radius);
        Painter.SoftGlow(canvas, shadow, SKColors.Black.WithAlpha(0.45f), 2.5f);
        if (glow)
        {
            using var halo = Shapes.RoundRect(face, radius);
            // Painted before the panel, so the face covers the middle of the halo and the spill
            // around the edge is what stays visible.
            Painter.SoftGlow(canvas, halo, border.WithAlpha(0.55f), 4f);
        }

        Painter.RoundedPanel(canvas, face, radius, fill, border, borderWidth);
        using var body = Shapes.RoundRect(face, radius);
        // A faint sheen over the top 45% of the face. The band has square corners, so it goes
        // through Inside to keep to the rounded body.
        using var topLight = Shapes.RoundRect(new SKRect(face.Left, face.Top, face.Right, face.Top + face.Height * 0.45f), 0);
        Painter.Inside(canvas, body, topLight, SKColors.White.WithAlpha(0.07f));
        if (glow)
        {
            canvas.Save();
            // The clip hides the outer half of the 14 px soft stroke, turning it into an inner
            // glow that starts at the edge and fades inward. Save and Restore keep the clip from
            // affecting later drawing.
            canvas.ClipPath(body, SKClipOperation.Intersect, antialias: true);
            Painter.SoftStroke(canvas, body, border.WithAlpha(0.35f), 14f, 6f);
            canvas.Restore();
        }
    }

    /// <summary>
    /// Builds the coin from an outlined rim, a smaller inner face and an embossed star. Apart from
    /// the line widths, corner rounding and star shift, sizes follow the radius: at 52 the face has
    /// a radius of 39.52 and the star's points reach 26.
    /// </summary>
    public static void Coin(SKCanvas canvas, float cx, float cy, float radius)
    {
        using var rim = Shapes.Circle(cx, cy, radius);
        Painter.OutlinedGradient(canvas, rim, Palette.GoldLight, Palette.GoldDark, Palette.IconOutline, 4f);
        using var face = Shapes.Circle(cx, cy, radius * 0.76f);
        Painter.VerticalGradient(canvas, face, Palette.Gold, new SKColor(0xD8, 0x9C, 0x2A));
        Painter.Stroke(canvas, face, Palette.GoldDark, 3f);
        using var star = Shapes.Star(cx, cy + radius * 0.02f, radius * 0.5f, radius * 0.22f, 5);
        using var rounded = Shapes.Rounded(star, 3f);
        Painter.Fill(canvas, rounded, Palette.GoldDark);
        // Offset moves the path itself, so the same star is drawn twice: first dark in place, then
        // light and slightly up and left. The dark edge left showing makes the star look raised,
        // and swapping the two fills would bury it.
        rounded.Offset(-1.5f, -2f);
        Painter.Fill(canvas, rounded, Palette.GoldLight);
        IconStyle.Shine(canvas, rim, 0.3f);
    }

    public static void Heart(SKCanvas canvas, float cx, float cy, float size)
    {
        using var heart = Shapes.Heart(cx, cy, size);
        // Stroked at double width before the fill. The fill then covers the inner half, leaving an
        // outline of exactly OutlineWidth outside the heart.
        Painter.Stroke(canvas, heart, Palette.IconOutline, IconStyle.OutlineWidth * 2f);
        Painter.VerticalGradient(canvas, heart, Palette.HeartRed, Palette.HeartDark);
        var b = heart.Bounds;
        // The highlight is placed by fractions of the real bounds, so it stays on the upper left
        // lobe at any size.
        using var shine = Shapes.Oval(new SKRect(b.Left + b.Width * 0.14f, b.Top + b.Height * 0.12f,
            b.Left + b.Width * 0.42f, b.Top + b.Height * 0.36f));
        Painter.Inside(canvas, heart, shine, SKColors.White.WithAlpha(0.45f));
    }

    /// <summary>
    /// Draws a row of identical chevrons whose count shows the speed step, spread evenly around the
    /// middle of the canvas.
    /// </summary>
    private static void Chevrons(SKCanvas canvas, float w, float h, int count)
    {
        const float spacing = 26f;
        // Steps back half the row's span from the centre. On a 128 px canvas one chevron sits at
        // 64, two at 51 and 77, and three at 38, 64 and 90.
        float start = w / 2f - (count - 1) * spacing / 2f;
        for (int i = 0; i < count; i++)
        {
            using var chevron = Shapes.Chevron(start + i * spacing, h / 2f, 24f, 56f, 15f);
            IconStyle.White(canvas, chevron);
        }
    }

    private static void Building(SKCanvas canvas, float w, float h)
    {
        // A little stone tower of two floors with a hammer leaning on it.
        BuildingBlock(canvas, new SKRect(14, 76, 82, 112));
        // The upper floor is narrower and its bottom edge meets the lower floor's top at y = 76.
        // The battlement below likewise stands on y = 40, so moving one piece opens a gap unless
        // the others follow.
        BuildingBlock(canvas, new SKRect(22, 40, 74, 76));
        // Traces three raised blocks from left to right, with the two notches between them cut
        // down to y = 33.
        using var battlement = Shapes.Polygon(
            new SKPoint(22, 40), new SKPoint(22, 26), new SKPoint(33, 26), new SKPoint(33, 33), new SKPoint(42, 33),
            new SKPoint(42, 26), new SKPoint(54, 26), new SKPoint(54, 33), new SKPoint(63, 33), new SKPoint(63, 26),
            new SKPoint(74, 26), new SKPoint(74, 40));
        Painter.Outlined(canvas, battlement, Palette.StoneLight, Palette.IconOutline, 4f);

        canvas.Save();
        // The hammer is laid out upright and then turned 32 degrees clockwise about (90, 66), a
        // point on the handle's centre line, so edit its parts as if it stood straight.
        canvas.RotateDegrees(32f, 90f, 66f);
        using var handle = Shapes.RoundRect(new SKRect(84, 44, 96, 120), 5f);
        Painter.OutlinedGradient(canvas, handle, Palette.Wood, Palette.WoodDark, Palette.IconOutline, 4f);
        // Drawn after the handle, whose top 4 px it overlaps, so the two look joined.
        using var head = Shapes.RoundRect(new SKRect(64, 22, 118, 48), 6f);
        Painter.OutlinedGradient(canvas, head, Palette.SteelLight, Palette.SteelDark, Palette.IconOutline, 4f);
        using var face = Shapes.RoundRect(new SKRect(108, 22, 118, 48), 3f);
        Painter.Fill(canvas, face, Palette.Steel);
        canvas.Restore();
    }

    private static void BuildingBlock(SKCanvas canvas, SKRect rect)
    {
        using var block = Shapes.RoundRect(rect, 4f);
        Painter.OutlinedGradient(canvas, block, Palette.StoneLight, Palette.StoneDark, Palette.IconOutline, 4f);
        // The horizontal seam halves the block and the vertical one below splits only the upper
        // half, giving two stones over one. The 2 px insets keep the seam ends off the outer edge.
        Painter.Line(canvas, new SKPoint(rect.Left + 2, rect.MidY), new SKPoint(rect.Right - 2, rect.MidY), Palette.StoneSeam, 3f);
        Painter.Line(canvas, new SKPoint(rect.MidX, rect.Top + 2), new SKPoint(rect.MidX, rect.MidY), Palette.StoneSeam, 3f);
    }
}
