namespace Stackfort.Platform;

/// <summary>
/// Writes a file so that the file under its real name always holds either the whole old content or the whole new
/// one, whenever the process dies and however many processes write it at once: the new content goes to a
/// temporary file of its own in the same folder (a name no other write uses), is flushed to disk, renamed over
/// the old file, and then the folder itself is flushed so the rename lasts too. The old file's access mode is
/// kept.
/// </summary>
public static class AtomicFile
{
    /// <summary>The ending of every temporary file; a crash may leave one behind (see <see cref="DeleteStaleTemporaries"/>).</summary>
    public const string TemporaryEnding = ".tmp";

    private static long _sequence;

    /// <summary>The temporary file the next write of <paramref name="path"/> in this process goes through.</summary>
    internal static string NextTemporaryPath(string path)
        => TemporaryName(Path.GetFullPath(path), Interlocked.Read(ref _sequence) + 1);

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="content"/>. <paramref name="beforeReplace"/>, when
    /// given, runs once the new content is safe on disk and before it takes the real name (the place to refresh
    /// backups from the old file). Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// when the write fails, in which case the file under its real name is untouched. A folder flush that fails
    /// is logged once to <paramref name="log"/>.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> content, Log? log = null, Action? beforeReplace = null)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? throw new IOException($"'{full}' has no folder.");
        Directory.CreateDirectory(folder);
        WriteTemporaryAndReplace(full, content, beforeReplace);
        FolderSync.Flush(folder, log);
    }

    /// <summary>
    /// The same write without the folder flush, for a caller that writes several files and flushes once. The new
    /// file takes the access mode of <paramref name="modeFrom"/> (by default the file it replaces).
    /// </summary>
    internal static void WriteTemporaryAndReplace(string full, ReadOnlySpan<byte> content, Action? beforeReplace, string? modeFrom = null)
    {
        string temp = TemporaryName(full, Interlocked.Increment(ref _sequence));
        bool tempCreated = false;
        try
        {
            // CreateNew: the name is this write's own, so finding a file there means something is badly wrong.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                tempCreated = true;
                KeepAccessMode(modeFrom ?? full, stream);
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            beforeReplace?.Invoke();
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            if (tempCreated) TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Deletes temporary files of <paramref name="path"/> that crashed writes left behind; only old ones, so a
    /// write still running in another process keeps its own.
    /// </summary>
    public static void DeleteStaleTemporaries(string path, TimeSpan olderThan)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder)) return;
        DateTime limit = DateTime.UtcNow - olderThan;
        try
        {
            foreach (string temp in Directory.EnumerateFiles(folder, Path.GetFileName(full) + ".*" + TemporaryEnding))
            {
                if (File.GetLastWriteTimeUtc(temp) < limit) TryDelete(temp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers cost only disk space; the next start tries again.
        }
    }

    private static string TemporaryName(string full, long sequence)
        => $"{full}.{Environment.ProcessId}-{sequence}{TemporaryEnding}";

    // A player who made the file private keeps it private across saves.
    private static void KeepAccessMode(string source, FileStream temp)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            if (File.Exists(source)) File.SetUnixFileMode(temp.SafeFileHandle, File.GetUnixFileMode(source));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The content matters more than its mode; the write goes on with the default mode.
        }
    }

    private static void TryDelete(string temp)
    {
        try
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: a later start deletes stale temporaries.
        }
    }
}
