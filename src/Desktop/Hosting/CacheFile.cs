using System.IO.Hashing;
using Microsoft.Win32.SafeHandles;
using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>
/// A file of the data folder's cache: written whole under a temporary name and renamed, with a checksum of its
/// content at its end, so that a start reads it in one go and uses it only when every byte is as written. A cut,
/// flipped or foreign file is simply not used: the caller makes the content afresh and writes it again.
/// </summary>
public static class CacheFile
{
    public const string FolderName = "cache";

    private const int ChecksumLength = 16;

    /// <summary>The cache file of this name in a data folder.</summary>
    public static string PathIn(string dataFolder, string fileName) => Path.Combine(dataFolder, FolderName, fileName);

    /// <summary>
    /// The file's content without its checksum, or null when it is missing, unreadable, longer than
    /// <paramref name="maxLength"/> or not whole. The array may be longer than the content: use the count.
    /// </summary>
    public static ArraySegment<byte>? TryRead(string path, long maxLength)
    {
        try
        {
            using SafeFileHandle file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            long length = RandomAccess.GetLength(file);
            if (length <= ChecksumLength || length > maxLength) return null;
            byte[] bytes = GC.AllocateUninitializedArray<byte>((int)length);
            int read = 0;
            while (read < bytes.Length)
            {
                int n = RandomAccess.Read(file, bytes.AsSpan(read), read);
                if (n == 0) return null;
                read += n;
            }
            int content = bytes.Length - ChecksumLength;
            Span<byte> sum = stackalloc byte[ChecksumLength];
            XxHash128.Hash(bytes.AsSpan(0, content), sum);
            if (!sum.SequenceEqual(bytes.AsSpan(content))) return null;
            return new ArraySegment<byte>(bytes, 0, content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes the content and its checksum, whole or not at all.</summary>
    public static void Write(string path, MemoryStream content)
    {
        // A write cut short by a killed start leaves its temporary file; the data folder's lock means no other
        // process writes here now, so every one left is stale.
        AtomicFile.DeleteStaleTemporaries(path, TimeSpan.Zero);
        Span<byte> sum = stackalloc byte[ChecksumLength];
        XxHash128.Hash(content.GetBuffer().AsSpan(0, (int)content.Length), sum);
        content.Write(sum);
        AtomicFile.Write(path, content.GetBuffer().AsSpan(0, (int)content.Length));
    }

    /// <summary>
    /// Writes on a pool thread; the task ends when the file is written or the write has failed (a failure only
    /// costs the next start its time, so it is not reported: the log belongs to the main thread).
    /// </summary>
    public static Task WriteInBackground(string path, Func<MemoryStream> content) => Task.Run(() =>
    {
        try
        {
            using MemoryStream bytes = content();
            Write(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // The next start simply makes the content again.
        }
    });
}
