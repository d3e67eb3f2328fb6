using System.IO.Hashing;
using System.Text;
using Raylib_cs;
using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>
/// The packed main atlas page kept in the data folder, so that a start with the same sprites uploads it instead of
/// decoding, premultiplying and packing every PNG again. It is keyed by a hash of every sprite file's name and
/// bytes, of the packing's settings and of raylib's version (its decoder made the pixels): any change of a sprite
/// builds the atlas anew and replaces the file. The file is a <see cref="CacheFile"/>: one that is cut, damaged,
/// of another version or of other sprites is simply not used.
/// </summary>
public static class AtlasCache
{
    public const string FileName = "atlas.cache";

    // Bumped whenever the packing or the file's layout changes.
    private const string Format = "stackfort-atlas-4";

    private const long MaxFileLength = 16384L * 16384 * 4 + 16 * 1024 * 1024;

    /// <summary>A placed image of the page: a sprite's path, or "" for the white and the missing blocks.</summary>
    public readonly record struct Placement(string Path, int X, int Y, int Width, int Height);

    /// <summary>The page as it was packed: size, pixels (premultiplied RGBA, rows top down) and placements.</summary>
    public sealed record Page(int Width, int Height, ReadOnlyMemory<byte> Pixels, Placement[] Placements);

    /// <summary>A hash of the sprite files (sorted by name) and of the packing settings.</summary>
    public static byte[] Fingerprint(IAssetSource source, IEnumerable<string> files, int pageWidth, int padding)
    {
        var hash = new XxHash128();
        hash.Append(Encoding.UTF8.GetBytes($"{Format}\n{Raylib.RAYLIB_VERSION}\n{pageWidth}\n{padding}\n"));
        var buffer = new byte[64 * 1024];
        foreach (string file in files.Order(StringComparer.Ordinal))
        {
            hash.Append(Encoding.UTF8.GetBytes(file + "\n"));
            try
            {
                using Stream s = source.Open(file);
                long length = 0;
                int n;
                while ((n = s.Read(buffer, 0, buffer.Length)) > 0)
                {
                    hash.Append(buffer.AsSpan(0, n));
                    length += n;
                }
                // The length ends each file, so that bytes moved from one file to the next change the hash.
                hash.Append(BitConverter.GetBytes(length));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                hash.Append(Encoding.UTF8.GetBytes("unreadable\n"));
            }
        }
        return hash.GetCurrentHash();
    }

    /// <summary>The cached page for this fingerprint, or null when there is none that fits.</summary>
    public static Page? TryLoad(string path, byte[] fingerprint)
    {
        if (CacheFile.TryRead(path, MaxFileLength) is not { } content) return null;
        try
        {
            using var reader = new BinaryReader(new MemoryStream(content.Array!, content.Offset, content.Count, writable: false), Encoding.UTF8);
            if (reader.ReadString() != Format) return null;
            if (!reader.ReadBytes(fingerprint.Length).AsSpan().SequenceEqual(fingerprint)) return null;
            int width = reader.ReadInt32(), height = reader.ReadInt32(), count = reader.ReadInt32();
            if (width <= 0 || height <= 0 || width > 16384 || height > 16384 || count < 0 || count > 100_000) return null;
            var placements = new Placement[count];
            for (int i = 0; i < count; i++)
                placements[i] = new Placement(reader.ReadString(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32());
            int start = content.Offset + (int)reader.BaseStream.Position;
            int length = width * height * 4;
            if (content.Offset + content.Count - start != length) return null;
            foreach (Placement p in placements)
                if (p.X < 0 || p.Y < 0 || p.Width <= 0 || p.Height <= 0 || p.X + p.Width > width || p.Y + p.Height > height) return null;
            return new Page(width, height, new ReadOnlyMemory<byte>(content.Array, start, length), placements);
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Writes the page under the fingerprint on a pool thread; the task ends when it is written or has failed (a
    /// failure only costs the next start its time, so it is not reported).
    /// </summary>
    public static Task SaveInBackground(string path, byte[] fingerprint, Page page) => CacheFile.WriteInBackground(path, () => Serialize(fingerprint, page));

    /// <summary>Writes the page under the fingerprint, whole or not at all.</summary>
    public static void Write(string path, byte[] fingerprint, Page page)
    {
        using MemoryStream content = Serialize(fingerprint, page);
        CacheFile.Write(path, content);
    }

    private static MemoryStream Serialize(byte[] fingerprint, Page page)
    {
        var content = new MemoryStream(page.Pixels.Length + 64 * page.Placements.Length + 256);
        using (var writer = new BinaryWriter(content, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Format);
            writer.Write(fingerprint);
            writer.Write(page.Width);
            writer.Write(page.Height);
            writer.Write(page.Placements.Length);
            foreach (Placement p in page.Placements)
            {
                writer.Write(p.Path);
                writer.Write(p.X);
                writer.Write(p.Y);
                writer.Write(p.Width);
                writer.Write(p.Height);
            }
            writer.Write(page.Pixels.Span);
        }
        return content;
    }
}
