using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
using Raylib_cs;
using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>
/// Draws the frame's draw list, already sorted back to front, into the current render target. Sprites, tiles,
/// meshes and particles from the atlas and the texts' glyphs from the fonts all go into one vertex array, handed
/// to the GL once at the end and drawn one run of the same texture and clip at a time; texts and particle systems
/// are read from their renderers. Nothing here allocates once the caches have warmed up.
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    private readonly SpriteAtlas _atlas;
    private readonly VertexBatch _batch;
    private readonly RenderState _state;
    private readonly TextDrawer _text;
    private readonly ParticleDrawer _particles;
    private ViewTransform _view;
    private int _targetWidth, _targetHeight;

    public DrawListRenderer(SpriteAtlas atlas, GameFonts fonts, Shader? shader)
    {
        _atlas = atlas;
        _batch = new VertexBatch(shader);
        _state = new RenderState(shader, _batch);
        _text = new TextDrawer(fonts, _state, _batch);
        _particles = new ParticleDrawer(atlas, this);
    }

    /// <summary>Commands drawn in the last frame (the benchmark reports it).</summary>
    public int LastCommandCount { get; private set; }

    /// <summary>Vertex-array submissions so far.</summary>
    public long Submissions => _batch.Submissions;

    /// <summary>Stopwatch ticks spent inside the GL's draw calls for the vertex arrays.</summary>
    public long DrawCallTicks => _batch.DrawCallTicks;

    /// <summary>Stopwatch ticks spent uploading the vertex arrays.</summary>
    public long UploadTicks => _batch.UploadTicks;

    /// <summary>Stopwatch ticks spent in GL and raylib calls while drawing: state, upload and draw calls.</summary>
    public long GlTicks { get; private set; }

    public void Dispose() => _batch.Dispose();

    public void Draw(DrawList list, Camera camera, ScreenSize screen, int targetWidth, int targetHeight)
    {
        _view = new ViewTransform(camera, screen, targetWidth, targetHeight);
        _targetWidth = targetWidth;
        _targetHeight = targetHeight;
        _text.BeginFrame(_view);
        long start = Stopwatch.GetTimestamp();
        _state.Begin(targetWidth, targetHeight);
        long gl = Stopwatch.GetTimestamp() - start, submitted = _batch.SubmitTicks;
        DrawList.Commands items = list.Items;
        bool clipOn = false; // the pass begins unclipped
        for (int i = 0; i < items.Length; i++)
        {
            if (i + PrefetchAhead < items.Length) Prefetch(in items[i + PrefetchAhead]);
            ref readonly DrawCommand c = ref items[i];
            // Nearly every command is unclipped after another unclipped one: only a clip, or the first command
            // after one, changes the clip state.
            if (c.Clipped || clipOn)
            {
                ApplyClip(in c);
                clipOn = c.Clipped;
            }
            switch (c.Kind)
            {
                case DrawKind.Sprite:
                    DrawSprite(in c);
                    break;
                case DrawKind.Mesh:
                    DrawMesh(in c);
                    break;
                case DrawKind.Text:
                    _text.Draw(in c);
                    break;
                case DrawKind.Particles:
                    _particles.Draw(in c);
                    break;
            }
        }
        gl += _batch.SubmitTicks - submitted; // a full batch submitted early
        start = Stopwatch.GetTimestamp();
        _state.End();
        GlTicks += gl + Stopwatch.GetTimestamp() - start;
        LastCommandCount = items.Length;
    }

    // The sorted commands are read in place, out of the order they were written in, so the memory ahead is asked
    // for early: a command spans two cache lines.
    private const int PrefetchAhead = 8;

    private static unsafe void Prefetch(in DrawCommand c)
    {
        if (!Sse.IsSupported) return;
        byte* p = (byte*)Unsafe.AsPointer(ref Unsafe.AsRef(in c)); // only a hint: a stale address cannot fault
        Sse.Prefetch0(p);
        Sse.Prefetch0(p + 64);
    }

    private void ApplyClip(in DrawCommand c)
    {
        if (!c.Clipped)
        {
            _state.SetClip(false, 0, 0, 0, 0);
            return;
        }
        Vec2 a = _view.Apply(new Vec2(c.Clip.MinX, c.Clip.MinY));
        Vec2 b = _view.Apply(new Vec2(c.Clip.MaxX, c.Clip.MaxY));
        Vec2 d = _view.Apply(new Vec2(c.Clip.MinX, c.Clip.MaxY));
        Vec2 e = _view.Apply(new Vec2(c.Clip.MaxX, c.Clip.MinY));
        int x0 = Math.Clamp((int)MathF.Floor(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(d.X, e.X))), 0, _targetWidth);
        int y0 = Math.Clamp((int)MathF.Floor(MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(d.Y, e.Y))), 0, _targetHeight);
        int x1 = Math.Clamp((int)MathF.Ceiling(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(d.X, e.X))), 0, _targetWidth);
        int y1 = Math.Clamp((int)MathF.Ceiling(MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(d.Y, e.Y))), 0, _targetHeight);
        _state.SetClip(true, x0, y0, x1 - x0, y1 - y0);
    }

    private void DrawSprite(in DrawCommand c)
    {
        if (c.Sprite == null) return;
        Vec2 size = c.Size;
        if (size.X == 0f || size.Y == 0f || c.Color.A <= 0f) return;
        AtlasRegion r = _atlas.Region(c.Sprite);
        DrawQuad(r, new Vec2(c.Position.X, c.Position.Y), c.Rotation, size, c.Pivot, c.Color, c.WhiteFlash);
    }

    /// <summary>
    /// One textured quad: the pivot at a world point, the quad's world size (a negative size mirrors it, so a
    /// negative height with a bottom pivot extends downward), rotated counter-clockwise in world space.
    /// </summary>
    public void DrawQuad(AtlasRegion r, Vec2 position, float rotationDegrees, Vec2 size, Vec2 pivot, Rgba color, bool whiteFlash)
    {
        (float sin, float cos) = rotationDegrees == 0f ? (0f, 1f) : MathF.SinCos(rotationDegrees * Mathx.Deg2Rad);
        Vec2 p = _view.Apply(position);
        Vec2 ex = _view.ApplyVector(new Vec2(cos, sin));
        Vec2 ey = _view.ApplyVector(new Vec2(-sin, cos));
        float x0 = -pivot.X * size.X, x1 = x0 + size.X;
        float y0 = -pivot.Y * size.Y, y1 = y0 + size.Y;
        Vec2 bl = p + ex * x0 + ey * y0;
        Vec2 tl = p + ex * x0 + ey * y1;
        Vec2 tr = p + ex * x1 + ey * y1;
        Vec2 br = p + ex * x1 + ey * y0;
        Emit(r, _state.Tint(color), _state.FlashShift(whiteFlash), tl, bl, br, tr);
    }

    private void Emit(AtlasRegion r, Color col, float shift, Vec2 tl, Vec2 bl, Vec2 br, Vec2 tr)
        => _batch.Quad(r.TextureId, col, tl, bl, br, tr, r.U0 + shift, r.V0, r.U1 + shift, r.V1);

    /// <summary>A mesh's triangles in its renderer's colour (times the vertex colours), placed like a sprite.</summary>
    private void DrawMesh(in DrawCommand c)
    {
        if (c.Renderer is not MeshRenderer mr || mr.Mesh is not { } mesh) return;
        Vec3[] verts = mesh.Vertices;
        int[] tris = mesh.Triangles;
        Rgba[]? colors = mesh.Colors;
        float rad = c.Rotation * Mathx.Deg2Rad;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        Vec2 p = _view.Apply(new Vec2(c.Position.X, c.Position.Y));
        Vec2 ex = _view.ApplyVector(new Vec2(cos, sin)) * c.Size.X;
        Vec2 ey = _view.ApplyVector(new Vec2(-sin, cos)) * c.Size.Y;
        AtlasRegion white = _atlas.White;
        float u = (white.U0 + white.U1) * 0.5f, v = (white.V0 + white.V1) * 0.5f;

        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int i0 = tris[t], i1 = tris[t + 1], i2 = tris[t + 2];
            // A bad index skips its triangle rather than taking the frame down.
            if ((uint)i0 >= (uint)verts.Length || (uint)i1 >= (uint)verts.Length || (uint)i2 >= (uint)verts.Length) continue;
            _batch.Triangle(white.TextureId,
                MeshPoint(verts[i0], p, ex, ey), MeshColor(colors, i0, c.Color),
                MeshPoint(verts[i1], p, ex, ey), MeshColor(colors, i1, c.Color),
                MeshPoint(verts[i2], p, ex, ey), MeshColor(colors, i2, c.Color), u, v);
        }
    }

    private static Vec2 MeshPoint(Vec3 local, Vec2 p, Vec2 ex, Vec2 ey) => p + ex * local.X + ey * local.Y;

    private Color MeshColor(Rgba[]? colors, int i, Rgba tint) => _state.Tint(colors != null && i < colors.Length ? colors[i] * tint : tint);
}
