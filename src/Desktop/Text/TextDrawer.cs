using Raylib_cs;
using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>
/// Draws texts from their laid-out placements: each piece is one style (regular or bold face, size, colour) and
/// one line, with its line box's top-left corner at the text's position plus the rotated, scaled offset.
/// </summary>
public sealed class TextDrawer(GameFonts fonts, RenderState state)
{
    private readonly Utf8Cache _utf8 = new();
    private ViewTransform _view;

    public void BeginFrame(in ViewTransform view)
    {
        _view = view;
        _utf8.NextFrame();
    }

    public void Draw(in DrawCommand c)
    {
        if (c.Renderer is not UIText text) return;
        ReadOnlySpan<TextPlacement> placements = text.Placements;
        if (placements.Length == 0) return;

        float rad = c.Rotation * Mathx.Deg2Rad;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        var anchor = new Vec2(c.Position.X, c.Position.Y);
        // raylib turns clockwise on a y-down target; the game turns counter-clockwise in world space.
        float rotation = -(c.Rotation - _view.CameraRotation);
        float unitPixels = MathF.Abs(c.Size.Y) * _view.PixelsPerUnit;

        for (int i = 0; i < placements.Length; i++)
        {
            ref readonly TextPlacement p = ref placements[i];
            if (p.Text.Length == 0) continue;
            FontFace face = fonts.Face(p.Bold);
            float em = p.Size * unitPixels;
            if (em < 0.5f) continue;
            Rgba color = p.ResolveColor(c.Color);
            if (color.A <= 0f) continue;

            // The line box's top-left corner, then down by half the face's line gap to the ascender line.
            var local = new Vec2(p.Offset.X * c.Size.X, p.Offset.Y * c.Size.Y);
            Vec2 world = anchor + new Vec2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
            Vec2 top = _view.Apply(world);
            float halfGap = em * face.Metrics.LineGap / face.Metrics.UnitsPerEm * 0.5f;
            Vec2 down = _view.ApplyVector(new Vec2(sin, -cos));
            if (down != Vec2.Zero) top += Vec2.Normalize(down) * halfGap;

            DrawLine(face, _utf8.Get(p.Text), top, rotation, face.RaylibSize(em), state.Tint(color));
        }
    }

    private static unsafe void DrawLine(FontFace face, byte[] utf8, Vec2 position, float rotation, float size, Color color)
    {
        fixed (byte* t = utf8) Raylib.DrawTextPro(face.Font, (sbyte*)t, position, Vec2.Zero, rotation, size, 0f, color);
    }
}
