namespace Stackfort.Desktop;

/// <summary>An RGBA image in managed memory, as the atlas assembles its pages.</summary>
public sealed class PixelImage(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;

    public static PixelImage Solid(int width, int height, byte r, byte g, byte b, byte a)
    {
        var px = new byte[width * height * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = a;
        }
        return new PixelImage(width, height, px);
    }

    /// <summary>Multiplies colour by alpha, so filtering and blending never darken the edges.</summary>
    public void Premultiply()
    {
        byte[] p = Rgba;
        for (int i = 0; i < p.Length; i += 4)
        {
            int a = p[i + 3];
            if (a == 255) continue;
            p[i] = (byte)((p[i] * a + 127) / 255);
            p[i + 1] = (byte)((p[i + 1] * a + 127) / 255);
            p[i + 2] = (byte)((p[i + 2] * a + 127) / 255);
        }
    }

    /// <summary>
    /// Copies the image into a larger buffer with its top-left at (x + pad, y + pad), repeating its edge pixels
    /// into the pad around it.
    /// </summary>
    public void CopyPaddedInto(byte[] target, int targetWidth, int x, int y, int pad)
    {
        for (int row = -pad; row < Height + pad; row++)
        {
            int sy = Math.Clamp(row, 0, Height - 1);
            int ty = y + pad + row;
            for (int col = -pad; col < Width + pad; col++)
            {
                int sx = Math.Clamp(col, 0, Width - 1);
                int s = (sy * Width + sx) * 4;
                int t = (ty * targetWidth + x + pad + col) * 4;
                target[t] = Rgba[s];
                target[t + 1] = Rgba[s + 1];
                target[t + 2] = Rgba[s + 2];
                target[t + 3] = Rgba[s + 3];
            }
        }
    }
}
