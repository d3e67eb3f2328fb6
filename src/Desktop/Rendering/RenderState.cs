using Raylib_cs;
using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>
/// The draw pass's state: premultiplied blending with the sprite shader for the whole pass, and the scissor
/// rectangle of clipped interface parts (changed only when it differs, since a change flushes the batches).
/// Without the shader (it failed to compile) colours are clamped to 1 and flashes are not shown.
/// </summary>
public sealed class RenderState
{
    private readonly Shader? _shader;
    private readonly VertexBatch _batch;
    private bool _scissor;
    private int _sx, _sy, _sw, _sh;

    public RenderState(Shader? shader, VertexBatch batch)
    {
        _shader = shader;
        _batch = batch;
    }

    /// <summary>Starts a pass; no culling, since mirrored quads turn their winding around.</summary>
    public void Begin()
    {
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        if (_shader is Shader s) Raylib.BeginShaderMode(s);
    }

    /// <summary>The vertex colour for a tint: premultiplied, and halved for the shader.</summary>
    public Color Tint(Rgba c) => _shader.HasValue ? ColorBytes.Encoded(c) : ColorBytes.Premultiplied(c);

    /// <summary>The texture-coordinate shift that asks for the white flash (none without the shader).</summary>
    public float FlashShift(bool whiteFlash) => whiteFlash && _shader.HasValue ? SpriteShader.FlashOffset : 0f;

    /// <summary>Limits drawing to a rectangle of target pixels, or lifts the limit.</summary>
    public void SetClip(bool clipped, int x, int y, int w, int h)
    {
        if (!clipped)
        {
            if (!_scissor) return;
            _batch.Flush();
            Raylib.EndScissorMode();
            _scissor = false;
            return;
        }
        if (_scissor && x == _sx && y == _sy && w == _sw && h == _sh) return;
        _batch.Flush();
        Raylib.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
        (_scissor, _sx, _sy, _sw, _sh) = (true, x, y, w, h);
    }

    public void End()
    {
        SetClip(false, 0, 0, 0, 0);
        _batch.Flush();
        if (_shader.HasValue) Raylib.EndShaderMode();
        Raylib.EndBlendMode();
    }
}
