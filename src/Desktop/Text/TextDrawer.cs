using System.Buffers;
using System.Text;
using Raylib_cs;
using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>
/// Draws texts from their laid-out placements into the vertex batch, one quad a glyph, laid out the way raylib
/// lays a line (each glyph's offsets and padding, advances without kerning or spacing): each piece is one style
/// (regular or bold face, size, colour) and one line, with its line box's top-left corner at the text's position
/// plus the rotated, scaled offset.
/// </summary>
public sealed class TextDrawer
{
    private readonly GameFonts _fonts;
    private readonly RenderState _state;
    private readonly VertexBatch _batch;
    private readonly GlyphTable _regular;
    private readonly GlyphTable _bold;
    private ViewTransform _view;

    public TextDrawer(GameFonts fonts, RenderState state, VertexBatch batch)
    {
        _fonts = fonts;
        _state = state;
        _batch = batch;
        _regular = new GlyphTable(fonts.Regular.Font);
        _bold = ReferenceEquals(fonts.Bold, fonts.Regular) ? _regular : new GlyphTable(fonts.Bold.Font);
    }

    public void BeginFrame(in ViewTransform view) => _view = view;

    public void Draw(in DrawCommand c)
    {
        if (c.Renderer is not UIText text) return;
        ReadOnlySpan<TextPlacement> placements = text.Placements;
        if (placements.Length == 0) return;

        float rad = c.Rotation * Mathx.Deg2Rad;
        (float sin, float cos) = SinCos(rad);
        var anchor = new Vec2(c.Position.X, c.Position.Y);
        // The line's own axes on the target (y down): the game turns counter-clockwise in world space, the
        // target's rows run downward, so the line turns the other way there.
        float turn = -(c.Rotation - _view.CameraRotation) * Mathx.Deg2Rad;
        (float turnSin, float turnCos) = SinCos(turn);
        var along = new Vec2(turnCos, turnSin);
        var below = new Vec2(-along.Y, along.X);
        float unitPixels = MathF.Abs(c.Size.Y) * _view.PixelsPerUnit;

        for (int i = 0; i < placements.Length; i++)
        {
            ref readonly TextPlacement p = ref placements[i];
            if (p.Chars.IsEmpty) continue;
            FontFace face = _fonts.Face(p.Bold);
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

            GlyphTable glyphs = p.Bold ? _bold : _regular;
            DrawLine(glyphs, p.Chars.Span, top, along, below, face.RaylibSize(em) / glyphs.BaseSize, _state.Tint(color));
        }
    }

    // Texts are nearly always upright: this spares each of them four calls into the maths library.
    // The same values either way, since the sine of either zero is that zero and its cosine is one.
    private static (float Sin, float Cos) SinCos(float radians) => radians == 0f ? (radians, 1f) : (MathF.Sin(radians), MathF.Cos(radians));

    private void DrawLine(GlyphTable glyphs, ReadOnlySpan<char> text, Vec2 top, Vec2 along, Vec2 below, float scale, Color color)
    {
        if (glyphs.IsEmpty) return;
        float pen = 0f;
        for (int i = 0; i < text.Length;)
        {
            // What cannot be decoded is drawn as '?', as raylib draws a bad byte sequence.
            int cp = Rune.DecodeFromUtf16(text[i..], out Rune rune, out int used) == OperationStatus.Done ? rune.Value : '?';
            i += Math.Max(1, used);
            if (cp == '\n') continue; // lines are laid out apart; a stray break draws nothing
            ref readonly GlyphTable.Glyph g = ref glyphs[glyphs.IndexOf(cp)];
            if (cp != ' ' && cp != '\t')
            {
                float x0 = pen + g.X0 * scale, x1 = x0 + g.Width * scale;
                float y0 = g.Y0 * scale, y1 = y0 + g.Height * scale;
                Vec2 left = top + along * x0, right = top + along * x1;
                _batch.Quad(glyphs.Texture, color, left + below * y0, left + below * y1, right + below * y1, right + below * y0, g.U0, g.V0, g.U1, g.V1);
            }
            pen += g.Advance * scale;
        }
    }
}
