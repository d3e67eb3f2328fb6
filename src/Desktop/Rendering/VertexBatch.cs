using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>
/// The frame's textured quads gathered in one managed vertex array and handed to the GL with a single upload
/// when the pass ends, then drawn run by run (the same texture and clip rectangle) in indexed draw calls of at
/// most 170 quads. Four 20-byte vertices a quad and a static index buffer keep the upload small; uploading once means the GL
/// never has to wait for an earlier draw of the same frame before the buffer is written again. Needs a live GL
/// context; without vertex array objects the attributes are bound at every submission.
/// </summary>
public sealed unsafe class VertexBatch : IDisposable
{
    /// <summary>Quads held before the pass is submitted early (16-bit indices reach 65,536 vertices).</summary>
    public const int Capacity = 16384;

    /// <summary>
    /// Quads in one draw call at most. Mesa's software GL cuts a longer indexed draw into pieces of 1,023 indices,
    /// which puts the two halves of some quads into different pieces and, from there on, hides every quad from its
    /// rectangle path (see <see cref="ColorTarget"/>); 170 quads are 1,020 indices.
    /// </summary>
    private const int MaxQuadsPerDraw = 170;

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct Vertex
    {
        public float X, Y, U, V;
        public uint Rgba;
    }

    /// <summary>Quads drawn with one texture and one clip state.</summary>
    private struct Run
    {
        public uint Texture;
        public int First, Count;
        public bool Clipped;
        public int X, Y, W, H;
    }

    private readonly Vertex[] _vertices = new Vertex[Capacity * 4];
    private readonly List<Run> _runs = new(64);
    private readonly uint _shaderId;
    private readonly int* _locs;
    private readonly uint _vao;
    private readonly uint _vbo;
    private readonly uint _ebo;
    private int _quads;
    private int _targetWidth, _targetHeight;
    private Run _current;
    private bool _disposed;

    public VertexBatch(Shader? shader)
    {
        _shaderId = shader?.Id ?? Rlgl.GetShaderIdDefault();
        _locs = shader is Shader s ? s.Locs : Rlgl.GetShaderLocsDefault();
        ushort[] indices = QuadIndices();
        _vao = Rlgl.LoadVertexArray();
        if (_vao != 0) Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, _vertices.Length * sizeof(Vertex), true);
        fixed (ushort* i = indices) _ebo = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        if (_vao != 0)
        {
            BindAttributes();
            Rlgl.DisableVertexArray();
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
    }

    /// <summary>Draw calls made since the start; the benchmark reports them per frame.</summary>
    public long Submissions { get; private set; }

    /// <summary>Stopwatch ticks spent inside the GL's draw calls (a software GL does its vertex work there).</summary>
    public long DrawCallTicks { get; private set; }

    /// <summary>Stopwatch ticks spent handing the vertices to the GL (the one upload of a pass).</summary>
    public long UploadTicks { get; private set; }

    /// <summary>Stopwatch ticks spent in <see cref="Submit"/>: the GL's state calls, the upload and the draw calls.</summary>
    public long SubmitTicks { get; private set; }

    /// <summary>Quads gathered and not yet submitted.</summary>
    public int Pending => _quads;

    /// <summary>A quad, its corners given top-left, bottom-left, bottom-right, top-right.</summary>
    public void Quad(uint texture, Color c, Vec2 tl, Vec2 bl, Vec2 br, Vec2 tr, float u0, float v0, float u1, float v1)
    {
        ref Vertex v = ref Reserve(texture);
        uint rgba = Pack(c);
        Set(ref v, tl, u0, v0, rgba);
        Set(ref Unsafe.Add(ref v, 1), bl, u0, v1, rgba);
        Set(ref Unsafe.Add(ref v, 2), br, u1, v1, rgba);
        Set(ref Unsafe.Add(ref v, 3), tr, u1, v0, rgba);
    }

    /// <summary>One triangle with a colour per corner, all at one texture coordinate (a quad with two corners at one point).</summary>
    public void Triangle(uint texture, Vec2 a, Color ca, Vec2 b, Color cb, Vec2 c, Color cc, float u, float v)
    {
        ref Vertex q = ref Reserve(texture);
        uint last = Pack(cc);
        Set(ref q, a, u, v, Pack(ca));
        Set(ref Unsafe.Add(ref q, 1), b, u, v, Pack(cb));
        Set(ref Unsafe.Add(ref q, 2), c, u, v, last);
        Set(ref Unsafe.Add(ref q, 3), c, u, v, last);
    }

    /// <summary>Starts a pass into a target of this size in pixels (scissor rectangles count from its bottom).</summary>
    public void Begin(int targetWidth, int targetHeight) => (_targetWidth, _targetHeight) = (targetWidth, targetHeight);

    /// <summary>The viewport's margin beyond each edge of the target, in pixels (see <see cref="Submit"/>).</summary>
    private int Margin => Math.Clamp((MaxViewport - Math.Max(_targetWidth, _targetHeight)) / 2, 0, MaxMargin);

    // Well inside the viewport size every GL allows, and more than any sprite sticks out of the view.
    private const int MaxViewport = 8192, MaxMargin = 1024;

    /// <summary>Clips what follows to a rectangle of target pixels (top-left origin), or lifts the clip.</summary>
    public void SetClip(bool clipped, int x, int y, int w, int h)
    {
        if (!clipped) x = y = w = h = 0;
        if (clipped == _current.Clipped && x == _current.X && y == _current.Y && w == _current.W && h == _current.H) return;
        CloseRun();
        _current.Clipped = clipped;
        (_current.X, _current.Y, _current.W, _current.H) = (x, y, w, h);
    }

    /// <summary>
    /// Uploads what has been gathered and draws it, run by run, after whatever raylib itself has queued. Called
    /// when the pass ends (and early when the batch is full); the clip is lifted afterwards.
    /// The viewport reaches a margin beyond the target on every side, and the projection shrinks to match, so each
    /// vertex lands on the same pixel while a quad sticking out of the target stays inside the clip volume: the
    /// GL never has to clip it (a software GL takes a much slower path for a whole draw once anything in it needs
    /// clipping) and simply leaves out what falls off the target.
    /// </summary>
    public void Submit()
    {
        CloseRun();
        if (_quads == 0) return;
        long submitStart = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(_shaderId);
        int margin = Margin;
        Matrix4x4 shrink = Matrix4x4.CreateScale(_targetWidth / (float)(_targetWidth + 2 * margin), _targetHeight / (float)(_targetHeight + 2 * margin), 1f);
        Matrix4x4 projection = Raymath.MatrixMultiply(Rlgl.GetMatrixProjection(), shrink); // the projection, then the shrink
        Rlgl.SetUniformMatrix(_locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), projection));
        Rlgl.Viewport(-margin, -margin, _targetWidth + 2 * margin, _targetHeight + 2 * margin);
        Vector4 white = Vector4.One;
        Rlgl.SetUniform(_locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int unit = 0;
        Rlgl.SetUniform(_locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);

        long start = Stopwatch.GetTimestamp();
        if (_vao != 0) Rlgl.EnableVertexArray(_vao);
        else Rlgl.EnableVertexBuffer(_vbo);
        fixed (Vertex* data = _vertices) Rlgl.UpdateVertexBuffer(_vbo, data, _quads * 4 * sizeof(Vertex), 0);
        if (_vao == 0)
        {
            BindAttributes();
            Rlgl.EnableVertexBufferElement(_ebo);
        }
        UploadTicks += Stopwatch.GetTimestamp() - start;

        bool scissor = false;
        uint texture = 0;
        long drawing = 0;
        for (int i = 0; i < _runs.Count; i++)
        {
            Run r = _runs[i];
            if (r.Clipped)
            {
                if (!scissor) Rlgl.EnableScissorTest();
                scissor = true;
                // GL counts scissor rows from the bottom of the target.
                Rlgl.Scissor(r.X, _targetHeight - (r.Y + r.H), Math.Max(0, r.W), Math.Max(0, r.H));
            }
            else if (scissor)
            {
                Rlgl.DisableScissorTest();
                scissor = false;
            }
            if (r.Texture != texture) Rlgl.EnableTexture(texture = r.Texture);
            long before = Stopwatch.GetTimestamp();
            for (int q = 0; q < r.Count; q += MaxQuadsPerDraw)
            {
                Rlgl.DrawVertexArrayElements((r.First + q) * 6, Math.Min(MaxQuadsPerDraw, r.Count - q) * 6, null);
                Submissions++;
            }
            drawing += Stopwatch.GetTimestamp() - before;
        }
        DrawCallTicks += drawing;
        if (scissor) Rlgl.DisableScissorTest();

        if (_vao != 0) Rlgl.DisableVertexArray();
        else
        {
            Rlgl.DisableVertexBuffer();
            Rlgl.DisableVertexBufferElement();
        }
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.Viewport(0, 0, _targetWidth, _targetHeight);
        SubmitTicks += Stopwatch.GetTimestamp() - submitStart;
        _runs.Clear();
        _quads = 0;
        _current.First = 0;
        _current.Count = 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
    }

    private ref Vertex Reserve(uint texture)
    {
        if (_quads == Capacity) Submit();
        if (texture != _current.Texture)
        {
            CloseRun();
            _current.Texture = texture;
        }
        _current.Count++;
        return ref _vertices[4 * _quads++];
    }

    private void CloseRun()
    {
        if (_current.Count > 0) _runs.Add(_current);
        _current.First = _quads;
        _current.Count = 0;
    }

    private static ushort[] QuadIndices()
    {
        var indices = new ushort[Capacity * 6];
        for (int q = 0; q < Capacity; q++)
        {
            int v = q * 4, i = q * 6;
            // top-left, bottom-left, bottom-right; top-left, bottom-right, top-right
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        return indices;
    }

    private static uint Pack(Color c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    private static void Set(ref Vertex v, Vec2 p, float u, float t, uint rgba)
    {
        v.X = p.X;
        v.Y = p.Y;
        v.U = u;
        v.V = t;
        v.Rgba = rgba;
    }

    // Position, texture coordinate and colour, interleaved; the shader's locations for them.
    private void BindAttributes()
    {
        Attribute(ShaderLocationIndex.VertexPosition, 2, Rlgl.FLOAT, false, 0);
        Attribute(ShaderLocationIndex.VertexTexcoord01, 2, Rlgl.FLOAT, false, 8);
        Attribute(ShaderLocationIndex.VertexColor, 4, Rlgl.UNSIGNED_BYTE, true, 16);
    }

    private void Attribute(ShaderLocationIndex which, int components, int type, bool normalized, int offset)
    {
        int location = _locs[(int)which];
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, sizeof(Vertex), offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }
}
