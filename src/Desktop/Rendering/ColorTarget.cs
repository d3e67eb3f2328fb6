using System.Runtime.InteropServices;
using Raylib_cs;

namespace Stackfort.Desktop;

/// <summary>
/// The render target the game is drawn into: a colour texture stored blue-first and no depth buffer (nothing in a
/// 2D frame tests depth). Mesa's software GL (llvmpipe) sets up and bins an axis-aligned quad as one rectangle
/// instead of two triangles, for about half the cost, only when it draws into such a target; any GL draws the same
/// pixels into it. Where raylib's GL loader does not hand out glTexImage2D (its symbols are not exported on every
/// platform) or the GL refuses the target, raylib's own target (RGBA with a depth buffer) is used instead.
/// </summary>
public static unsafe class ColorTarget
{
    private const int Texture2D = 0x0DE1, Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401;

    /// <summary>A target of this size in pixels; free it with <see cref="Raylib.UnloadRenderTexture"/>.</summary>
    public static RenderTexture2D Load(int width, int height)
    {
        var texImage2D = TexImage2D();
        if (texImage2D == null) return Raylib.LoadRenderTexture(width, height);
        uint texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        // The same image again with an unsized format and blue-first pixels: Mesa then stores it blue-first.
        Rlgl.EnableTexture(texture);
        texImage2D(Texture2D, 0, Rgba, width, height, 0, Bgra, UnsignedByte, null);
        Rlgl.DisableTexture();
        uint framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (framebuffer == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
            Rlgl.UnloadTexture(texture);
            return Raylib.LoadRenderTexture(width, height);
        }
        return new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    // raylib's loader keeps the GL's entry points in exported pointer variables, filled once the window is open.
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D()
    {
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out nint library)) return null;
        if (!NativeLibrary.TryGetExport(library, "glad_glTexImage2D", out nint slot)) return null;
        return (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)*(nint*)slot;
    }
}
