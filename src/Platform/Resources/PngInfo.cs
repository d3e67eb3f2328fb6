namespace Stackfort.Platform;

/// <summary>Reads a PNG's size from its header; the pixels are decoded by the window backend only.</summary>
public static class PngInfo
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static (int width, int height) ReadSize(Stream s, string path)
    {
        Span<byte> head = stackalloc byte[24];
        if (s.ReadAtLeast(head, 24, throwOnEndOfStream: false) < 24 || !head[..8].SequenceEqual(Signature))
            throw new InvalidDataException($"'{path}' is not a PNG image.");
        int w = (head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19];
        int h = (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23];
        if (w <= 0 || h <= 0) throw new InvalidDataException($"'{path}' has no pixels.");
        return (w, h);
    }
}
