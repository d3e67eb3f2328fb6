namespace Stackfort.Platform;

/// <summary>
/// Writes a file so that the file under its real name always holds either the whole old content or the whole new
/// one, whenever the process dies: the new content goes to a temporary file in the same folder, is flushed to
/// disk, renamed over the old file, and then the folder itself is flushed so the rename lasts too.
/// </summary>
public static class AtomicFile
{
    /// <summary>The temporary file a write goes through before it takes the real name.</summary>
    public static string TemporaryPath(string path) => Path.GetFullPath(path) + ".tmp";

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="content"/>. When <paramref name="backupPath"/> is
    /// given and an old file exists, the backup is first refreshed from the old file. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the write fails, in which case
    /// the file under its real name is untouched.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> content, string? backupPath = null)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? throw new IOException($"'{full}' has no folder.");
        Directory.CreateDirectory(folder);

        string temp = TemporaryPath(full);
        bool tempCreated = false;
        try
        {
            // A temporary file left by a crash is simply overwritten.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                tempCreated = true;
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            if (backupPath != null && File.Exists(full)) RefreshBackup(full, Path.GetFullPath(backupPath));
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            if (tempCreated) TryDelete(temp);
            throw;
        }

        FolderSync.Flush(folder);
    }

    /// <summary>
    /// Copies the current file to the backup through a temporary copy and a rename, so the backup, like the file,
    /// is always whole: either the one before or the current one.
    /// </summary>
    private static void RefreshBackup(string full, string backup)
    {
        string temp = backup + ".tmp";
        try
        {
            using (var source = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read))
            using (var copy = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                source.CopyTo(copy);
                copy.Flush(flushToDisk: true);
            }
            File.Move(temp, backup, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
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
            // Harmless: the next write overwrites it.
        }
    }
}
