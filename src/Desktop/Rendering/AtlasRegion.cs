namespace Stackfort.Desktop;

/// <summary>Where a sprite's pixels sit in the atlas: its page's texture and its corners in texture coordinates.</summary>
public sealed class AtlasRegion(uint textureId, int x, int y, int width, int height, int pageWidth, int pageHeight)
{
    public uint TextureId { get; } = textureId;

    /// <summary>Pixel rectangle in the page (without the padding).</summary>
    public int X { get; } = x;
    public int Y { get; } = y;
    public int Width { get; } = width;
    public int Height { get; } = height;

    public float U0 { get; } = x / (float)pageWidth;
    public float V0 { get; } = y / (float)pageHeight;
    public float U1 { get; } = (x + width) / (float)pageWidth;
    public float V1 { get; } = (y + height) / (float)pageHeight;
}
