using Raylib_cs;
using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>
/// The draw pass's state: premultiplied blending with the sprite shader for the whole pass, and the scissor
/// rectangle of clipped interface parts (kept with the batch's runs, which change only when it differs).
/// Without the shader (it failed to compile) colours are clamped to 1 and flashes are not shown.
/// </summary>
public sealed class RenderState
{
    private readonly Shader? _shader;
    private readonly VertexBatch _batch;

    public RenderState(Shader? shader, VertexBatch batch)
    {
        _shader = shader;
        _batch = batch;
        _lastBytes = shader.HasValue ? ColorBytes.Encoded(_lastTint) : ColorBytes.Premultiplied(_lastTint);
    }

    /// <summary>Starts a pass into a target of this size; no culling, since mirrored quads turn their winding around.</summary>
    public void Begin(int targetWidth, int targetHeight)
    {
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        if (_shader is Shader s) Raylib.BeginShaderMode(s);
        _batch.Begin(targetWidth, targetHeight);
        _batch.SetClip(false, 0, 0, 0, 0);
    }

    // The last tint asked for and its bytes: runs of quads in one colour (white, mostly) are the common case.
    private Rgba _lastTint;
    private Color _lastBytes;

    /// <summary>The vertex colour for a tint: premultiplied, and halved for the shader.</summary>
    public Color Tint(Rgba c)
    {
        if (c == _lastTint) return _lastBytes;
        _lastTint = c;
        return _lastBytes = _shader.HasValue ? ColorBytes.Encoded(c) : ColorBytes.Premultiplied(c);
    }

    /// <summary>The texture-coordinate shift that asks for the white flash (none without the shader).</summary>
    public float FlashShift(bool whiteFlash) => whiteFlash && _shader.HasValue ? SpriteShader.FlashOffset : 0f;

    /// <summary>Limits what follows to a rectangle of target pixels (top-left origin), or lifts the limit.</summary>
    public void SetClip(bool clipped, int x, int y, int w, int h) => _batch.SetClip(clipped, x, y, w, h);

    /// <summary>Draws the pass: everything gathered goes to the GL at once.</summary>
    public void End()
    {
        _batch.Submit();
        if (_shader.HasValue) Raylib.EndShaderMode();
        Raylib.EndBlendMode();
    }
}
