/*
 * Decodes a PNG file into four bytes per pixel and answers questions about its colours. Load hands
 * the file's bytes to Decode, which gathers the chunks, inflates the pixel data, undoes each row's
 * filter and widens the result to RGBA. The constructor is private, so an image exists only once
 * decoding has succeeded. Pixel, Mean and PixelsDifferingFrom then only read that array.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Stackfort.Desktop.Tests;

/// <summary>
/// A small PNG reader for the tests: 8-bit grey, grey+alpha, RGB and RGBA images without interlacing, which is
/// what raylib writes and what the asset generator writes.
/// </summary>
public sealed class PngImage
{
    /// <summary>
    /// Rows from the top without padding, Width * Height * 4 bytes in all.
    /// </summary>
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel at (x, y), y counted from the top.</summary>
    public (byte r, byte g, byte b, byte a) Pixel(int x, int y)
    {
        // In an image 540 wide, (3, 2) starts at byte (2 * 540 + 3) * 4 = 4332. Callers keep x
        // below Width, because a larger x runs on into the next row.
        int i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    /// <summary>The mean colour of a rectangle of pixels [x0, x1) x [y0, y1), y from the top.</summary>
    public (double r, double g, double b, double a) Mean(int x0, int y0, int x1, int y1)
    {
        // Each start is clamped first, as it is the lower bound for its end. At width 100, 90 to
        // 120 becomes 90 to 100, and a reversed 50 to 40 becomes the empty 50 to 50.
        x0 = Math.Clamp(x0, 0, Width);
        x1 = Math.Clamp(x1, x0, Width);
        y0 = Math.Clamp(y0, 0, Height);
        y1 = Math.Clamp(y1, y0, Height);
        double r = 0, g = 0, b = 0, a = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                (byte pr, byte pg, byte pb, byte pa) = Pixel(x, y);
                r += pr;
                g += pg;
                b += pb;
                a += pa;
                n++;
            }
        // Dividing by zero would give NaN, which makes comparisons in a test meaningless.
        if (n == 0) throw new ArgumentException("The rectangle holds no pixels.");
        return (r / n, g / n, b / n, a / n);
    }

    public (double r, double g, double b, double a) Mean((int x0, int y0, int x1, int y1) r) => Mean(r.x0, r.y0, r.x1, r.y1);

    /// <summary>How many pixels differ from an image of the same size.</summary>
    public int PixelsDifferingFrom(PngImage other)
    {
        // Needed besides the byte count: 2 x 3 and 3 x 2 images have arrays of equal length.
        if ((Width, Height) != (other.Width, other.Height)) throw new ArgumentException("The images differ in size.");
        int differing = 0;
        // A pixel counts once however many of its channels differ, alpha included.
        for (int i = 0; i < _rgba.Length; i += 4)
            if (_rgba.AsSpan(i, 4).SequenceCompareTo(other._rgba.AsSpan(i, 4)) != 0) differing++;
        return differing;
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("Not a PNG file.");
        int width = 0, height = 0, colorType = -1;
        using var idat = new MemoryStream();
        int pos = 8;
        // A chunk is 4 bytes of length, 4 of type, the data and a 4-byte CRC, so 12 bytes besides
        // its data. The 13-byte IHDR at 8 puts the next chunk at 33.
        while (pos + 12 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                int bitDepth = data[8];
                colorType = data[9];
                if (bitDepth != 8 || data[12] != 0) throw new NotSupportedException($"Only 8-bit, non-interlaced PNGs are read (depth {bitDepth}, interlace {data[12]}).");
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            pos += 12 + length;
        }
        // Bytes per pixel. Palette images (type 3) are refused here, and so is a file without an
        // IHDR, which leaves -1.
        int channels = colorType switch
        {
            0 => 1,
            2 => 3,
            4 => 2,
            6 => 4,
            _ => throw new NotSupportedException($"PNG colour type {colorType} is not read."),
        };
        int stride = width * channels;
        // Each row is preceded by its filter byte: an RGB row of 540 pixels takes 1 + 1620 bytes.
        byte[] raw = new byte[height * (stride + 1)];
        // The IDAT chunks are pieces of one zlib stream, so they are joined first and then read
        // from the start. ReadExactly throws if they hold too little.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);

        byte[] pixels = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            ReadOnlySpan<byte> line = raw.AsSpan(y * (stride + 1) + 1, stride);
            Span<byte> cur = pixels.AsSpan(y * stride, stride);
            // Filters refer to finished bytes of the row above, so rows go from top to bottom; the
            // first row sees zeros.
            ReadOnlySpan<byte> prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // The same channel of the pixel to the left, zero for the first pixel.
                int left = i >= channels ? cur[i - channels] : 0;
                int up = prev[i];
                int upLeft = i >= channels ? prev[i - channels] : 0;
                int predictor = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
                };
                // The cast keeps the sum modulo 256, as the format requires: 200 + 100 gives 44.
                cur[i] = (byte)(line[i] + predictor);
            }
        }

        byte[] rgba = new byte[width * height * 4];
        // Grey is repeated into red, green and blue, and images without alpha become opaque.
        for (int i = 0, o = 0; i < pixels.Length; i += channels, o += 4)
        {
            switch (channels)
            {
                case 1:
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = pixels[i];
                    rgba[o + 3] = 255;
                    break;
                case 2:
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = pixels[i];
                    rgba[o + 3] = pixels[i + 1];
                    break;
                case 3:
                    rgba[o] = pixels[i];
                    rgba[o + 1] = pixels[i + 1];
                    rgba[o + 2] = pixels[i + 2];
                    rgba[o + 3] = 255;
                    break;
                default:
                    pixels.AsSpan(i, 4).CopyTo(rgba.AsSpan(o, 4));
                    break;
            }
        }
        return new PngImage(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 50, 80 and
        // 60 the estimate is 70, the distances are 20, 10 and 10, and the result is 80.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
