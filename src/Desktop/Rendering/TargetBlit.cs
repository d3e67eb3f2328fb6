using System.Runtime.InteropServices;
using Raylib_cs;

namespace Stackfort.Desktop;

/// <summary>
/// Copies the render target into the window pixel for pixel with the GL's framebuffer blit. The target always has the letterbox's size, so nothing is scaled: a software GL copies the rows
/// instead of shading a textured quad the size of the window (about 5 ms a frame on Mesa's llvmpipe at 540 x 960).
/// Where the blit is missing (GL ES 2), the window is multisampled, or the window's pixels are not its screen's (a
/// high-density display) the caller draws the target as a texture instead.
/// </summary>
public static unsafe class TargetBlit
{
    private const int ReadFramebuffer = 0x8CA8, ColorBufferBit = 0x4000, Nearest = 0x2600, SampleBuffers = 0x80A8;

    private static bool _loaded;
    private static delegate* unmanaged<int, uint, void> _bind;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blit;

    /// <summary>Copies the target to its letterbox in the window; false when the caller has to draw it.</summary>
    public static bool Copy(RenderTexture2D target, Letterbox box)
    {
        if (!_loaded) Load();
        if (_bind == null || _blit == null || target.Id == 0) return false;
        if (Raylib.GetRenderWidth() != box.WindowWidth || Raylib.GetRenderHeight() != box.WindowHeight) return false;
        int w = target.Texture.Width, h = target.Texture.Height;
        if (w != box.Width || h != box.Height) return false;
        Rlgl.DrawRenderBatchActive();
        // Both count rows from the bottom; the letterbox counts them from the top of the window.
        int bottom = box.WindowHeight - box.Y - h;
        _bind(ReadFramebuffer, target.Id);
        _blit(0, 0, w, h, box.X, bottom, box.X + w, bottom + h, ColorBufferBit, Nearest);
        _bind(ReadFramebuffer, 0);
        return true;
    }

    // raylib's loader keeps the GL's entry points in exported pointer variables, filled once the window is open.
    private static void Load()
    {
        _loaded = true;
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out nint library)) return;
        if (!NativeLibrary.TryGetExport(library, "glad_glBindFramebuffer", out nint bind)) return;
        if (!NativeLibrary.TryGetExport(library, "glad_glBlitFramebuffer", out nint blit)) return;
        if (!NativeLibrary.TryGetExport(library, "glad_glGetIntegerv", out nint getInteger)) return;
        // A blit into a multisampled window fails in the GL: such a window keeps the quad.
        var get = (delegate* unmanaged<int, int*, void>)*(nint*)getInteger;
        if (get == null) return;
        int samples = 0;
        get(SampleBuffers, &samples);
        if (samples != 0) return;
        _bind = (delegate* unmanaged<int, uint, void>)*(nint*)bind;
        _blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)*(nint*)blit;
    }
}
