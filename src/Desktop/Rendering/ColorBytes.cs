using Raylib_cs;
using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>Game colours to raylib's vertex colour bytes.</summary>
public static class ColorBytes
{
    private static byte Byte(float v, float one) => v <= 0f ? (byte)0 : v * one >= 255f ? (byte)255 : (byte)(v * one + 0.5f);

    /// <summary>Clamped to 0..1 and premultiplied by alpha (for raylib's default shader).</summary>
    public static Color Premultiplied(Rgba c)
    {
        float a = Mathx.Clamp01(c.A);
        return new Color(Byte(c.R * a, 255f), Byte(c.G * a, 255f), Byte(c.B * a, 255f), Byte(a, 255f));
    }

    /// <summary>
    /// Premultiplied and halved for the sprite shader: 128 stands for 1, so channels up to almost 2 survive and
    /// the shader draws them brightened (a button tinted (1.5, 1.25, 1.5) glows instead of turning white).
    /// </summary>
    public static Color Encoded(Rgba c)
    {
        float a = Mathx.Clamp01(c.A);
        return new Color(Byte(c.R * a, SpriteShader.One), Byte(c.G * a, SpriteShader.One), Byte(c.B * a, SpriteShader.One), Byte(a, SpriteShader.One));
    }

    /// <summary>An opaque colour for clearing (the camera's background).</summary>
    public static Color Opaque(Rgba c) => new(Byte(c.R, 255f), Byte(c.G, 255f), Byte(c.B, 255f), (byte)255);
}
