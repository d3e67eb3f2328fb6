using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>
/// Textured triangles gathered in a managed vertex array and handed to the GPU with one upload and one draw call
/// per run of the same texture, instead of a dozen native calls per quad. Whatever raylib itself has queued (texts)
/// is drawn first, so the order of the draw list holds. Needs a live GL context; without vertex array objects the
/// attributes are bound at every submission.
/// </summary>
public sealed unsafe class VertexBatch : IDisposable
{
    /// <summary>Vertices held before a submission is forced (three per triangle, six per quad).</summary>
    public const int Capacity = 6 * 4096;

    // The depth every vertex is drawn at: inside the clip volume of raylib's 2D projection.
    private const float Depth = -0.5f;

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct Vertex
    {
        public float X, Y, Z, U, V;
        public byte R, G, B, A;
    }

    private readonly Vertex[] _vertices = new Vertex[Capacity];
    private readonly uint _shaderId;
    private readonly int* _locs;
    private readonly uint _vao;
    private readonly uint _vbo;
    private int _count;
    private uint _texture;
    private bool _disposed;

    public VertexBatch(Shader? shader)
    {
        _shaderId = shader?.Id ?? Rlgl.GetShaderIdDefault();
        _locs = shader is Shader s ? s.Locs : Rlgl.GetShaderLocsDefault();
        _vao = Rlgl.LoadVertexArray();
        if (_vao != 0) Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, Capacity * sizeof(Vertex), true);
        if (_vao != 0)
        {
            BindAttributes();
            Rlgl.DisableVertexArray();
        }
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>Submissions (draw calls) made since the start; the benchmark reports them per frame.</summary>
    public long Submissions { get; private set; }

    /// <summary>Stopwatch ticks spent inside the GL's draw calls (a software GL does its vertex work there).</summary>
    public long DrawCallTicks { get; private set; }

    /// <summary>A quad as two triangles, its corners given top-left, bottom-left, bottom-right, top-right.</summary>
    public void Quad(uint texture, Color c, Vec2 tl, Vec2 bl, Vec2 br, Vec2 tr, float u0, float v0, float u1, float v1)
    {
        Reserve(texture, 6);
        Span<Vertex> v = _vertices.AsSpan(_count, 6);
        Set(ref v[0], tl, u0, v0, c);
        Set(ref v[1], bl, u0, v1, c);
        Set(ref v[2], br, u1, v1, c);
        Set(ref v[3], tl, u0, v0, c);
        Set(ref v[4], br, u1, v1, c);
        Set(ref v[5], tr, u1, v0, c);
        _count += 6;
    }

    /// <summary>One triangle with a colour per corner, all at one texture coordinate.</summary>
    public void Triangle(uint texture, Vec2 a, Color ca, Vec2 b, Color cb, Vec2 c, Color cc, float u, float v)
    {
        Reserve(texture, 3);
        Set(ref _vertices[_count], a, u, v, ca);
        Set(ref _vertices[_count + 1], b, u, v, cb);
        Set(ref _vertices[_count + 2], c, u, v, cc);
        _count += 3;
    }

    /// <summary>Draws what has been gathered; called before anything else is drawn or the GL state changes.</summary>
    public void Flush()
    {
        if (_count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(_shaderId);
        Rlgl.SetUniformMatrix(_locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        Vector4 white = Vector4.One;
        Rlgl.SetUniform(_locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int unit = 0;
        Rlgl.SetUniform(_locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_texture);

        if (_vao != 0) Rlgl.EnableVertexArray(_vao);
        else Rlgl.EnableVertexBuffer(_vbo);
        fixed (Vertex* data = _vertices) Rlgl.UpdateVertexBuffer(_vbo, data, _count * sizeof(Vertex), 0);
        if (_vao == 0) BindAttributes();
        long before = Stopwatch.GetTimestamp();
        Rlgl.DrawVertexArray(0, _count);
        DrawCallTicks += Stopwatch.GetTimestamp() - before;

        if (_vao != 0) Rlgl.DisableVertexArray();
        else Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _count = 0;
        Submissions++;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Rlgl.UnloadVertexBuffer(_vbo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
    }

    private void Reserve(uint texture, int vertices)
    {
        if (texture != _texture || _count + vertices > Capacity)
        {
            Flush();
            _texture = texture;
        }
    }

    private static void Set(ref Vertex v, Vec2 p, float u, float t, Color c)
    {
        v.X = p.X;
        v.Y = p.Y;
        v.Z = Depth;
        v.U = u;
        v.V = t;
        v.R = c.R;
        v.G = c.G;
        v.B = c.B;
        v.A = c.A;
    }

    // Position, texture coordinate and colour, interleaved; the shader's locations for them.
    private void BindAttributes()
    {
        Attribute(ShaderLocationIndex.VertexPosition, 3, Rlgl.FLOAT, false, 0);
        Attribute(ShaderLocationIndex.VertexTexcoord01, 2, Rlgl.FLOAT, false, 12);
        Attribute(ShaderLocationIndex.VertexColor, 4, Rlgl.UNSIGNED_BYTE, true, 20);
    }

    private void Attribute(ShaderLocationIndex which, int components, int type, bool normalized, int offset)
    {
        int location = _locs[(int)which];
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, sizeof(Vertex), offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }
}
