using System.IO.Hashing;
using System.Text;
using Raylib_cs;

namespace Stackfort.Desktop;

/// <summary>
/// The rasterised faces kept in the data folder, so that a start with the same font files skips rasterising them.
/// It is keyed by a hash of the font files' bytes, the pixel size, the glyph set and raylib's version (its
/// rasteriser made the pixels): another font, size or glyph set rasterises anew and replaces the file. The file is
/// a <see cref="CacheFile"/>; one that is cut, damaged, of another version or whose glyphs do not match the glyph
/// set is simply not used.
/// </summary>
public static class FontCache
{
    public const string FileName = "fonts.cache";

    // Bumped whenever the file's layout changes.
    private const string Format = "stackfort-fonts-1";

    private const int MaxImageSide = 8192;
    private const long MaxFileLength = 4L * MaxImageSide * MaxImageSide * 4 + 1024 * 1024;

    /// <summary>A hash of what the faces are made from: the font files (in order), the pixel size and the glyph set.</summary>
    public static byte[] Key(IReadOnlyList<byte[]> fontFiles, int pixelSize, int[] codePoints)
    {
        var hash = new XxHash128();
        hash.Append(Encoding.UTF8.GetBytes($"{Format}\n{Raylib.RAYLIB_VERSION}\n{pixelSize}\n{codePoints.Length}\n{fontFiles.Count}\n"));
        foreach (int cp in codePoints) hash.Append(BitConverter.GetBytes(cp));
        foreach (byte[] file in fontFiles)
        {
            hash.Append(BitConverter.GetBytes((long)file.Length));
            hash.Append(file);
        }
        return hash.GetCurrentHash();
    }

    /// <summary>The faces kept under this key, each with exactly these glyphs; null when there are none that fit.</summary>
    public static FontRaster[]? TryLoad(string path, byte[] key, int faceCount, int[] codePoints)
    {
        if (CacheFile.TryRead(path, MaxFileLength) is not { } content) return null;
        try
        {
            using var reader = new BinaryReader(new MemoryStream(content.Array!, content.Offset, content.Count, writable: false), Encoding.UTF8);
            if (reader.ReadString() != Format) return null;
            if (!reader.ReadBytes(key.Length).AsSpan().SequenceEqual(key)) return null;
            if (reader.ReadInt32() != faceCount) return null;
            var faces = new FontRaster[faceCount];
            for (int f = 0; f < faceCount; f++)
            {
                FontRaster? face = ReadFace(reader, codePoints);
                if (face == null) return null;
                faces[f] = face;
            }
            return reader.BaseStream.Position == reader.BaseStream.Length ? faces : null;
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or FormatException or ArgumentException)
        {
            return null;
        }
    }

    private static FontRaster? ReadFace(BinaryReader reader, int[] codePoints)
    {
        int baseSize = reader.ReadInt32(), padding = reader.ReadInt32(), count = reader.ReadInt32();
        if (baseSize <= 0 || padding < 0 || count != codePoints.Length) return null;
        var glyphs = new FontRaster.Glyph[count];
        for (int i = 0; i < count; i++)
        {
            glyphs[i] = new FontRaster.Glyph(reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(),
                reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
            if (glyphs[i].Value != codePoints[i]) return null;
        }
        int width = reader.ReadInt32(), height = reader.ReadInt32();
        var format = (PixelFormat)reader.ReadInt32();
        int bpp = FontRaster.BytesPerPixel(format);
        if (width <= 0 || height <= 0 || width > MaxImageSide || height > MaxImageSide || bpp == 0) return null;
        foreach (FontRaster.Glyph g in glyphs)
        {
            // A glyph's rectangle and its padding stay inside the image (raylib draws the padding too).
            if (!(g.Width >= 0 && g.Height >= 0 && g.X - padding >= 0 && g.Y - padding >= 0 && g.X + g.Width + padding <= width && g.Y + g.Height + padding <= height))
                return null;
        }
        byte[] pixels = reader.ReadBytes(width * height * bpp);
        if (pixels.Length != width * height * bpp) return null;
        return new FontRaster(baseSize, padding, glyphs, width, height, format, pixels);
    }

    /// <summary>Writes the faces under the key on a pool thread; the task ends when they are written or the write failed.</summary>
    public static Task SaveInBackground(string path, byte[] key, IReadOnlyList<FontRaster> faces) => CacheFile.WriteInBackground(path, () => Serialize(key, faces));

    /// <summary>Writes the faces under the key, whole or not at all.</summary>
    public static void Write(string path, byte[] key, IReadOnlyList<FontRaster> faces)
    {
        using MemoryStream content = Serialize(key, faces);
        CacheFile.Write(path, content);
    }

    private static MemoryStream Serialize(byte[] key, IReadOnlyList<FontRaster> faces)
    {
        var content = new MemoryStream(faces.Sum(f => f.Pixels.Length + 32 * f.Glyphs.Length) + 256);
        using var writer = new BinaryWriter(content, Encoding.UTF8, leaveOpen: true);
        writer.Write(Format);
        writer.Write(key);
        writer.Write(faces.Count);
        foreach (FontRaster face in faces)
        {
            writer.Write(face.BaseSize);
            writer.Write(face.Padding);
            writer.Write(face.Glyphs.Length);
            foreach (FontRaster.Glyph g in face.Glyphs)
            {
                writer.Write(g.Value);
                writer.Write(g.OffsetX);
                writer.Write(g.OffsetY);
                writer.Write(g.AdvanceX);
                writer.Write(g.X);
                writer.Write(g.Y);
                writer.Write(g.Width);
                writer.Write(g.Height);
            }
            writer.Write(face.Width);
            writer.Write(face.Height);
            writer.Write((int)face.Format);
            writer.Write(face.Pixels);
        }
        writer.Flush();
        return content;
    }
}
