namespace Stackfort.Platform;

/// <summary>
/// One running game per data folder: the holder keeps a lock file in the folder open and locked for its whole run,
/// so a second game started on the same folder learns it at once instead of overwriting the first one's values.
/// The lock is the operating system's (on Linux and macOS an advisory lock that .NET takes for an exclusive open),
/// so it goes away with the process however the process ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "stackfort.lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>
    /// The lock on <paramref name="folder"/>, or null and why it cannot be had: another game holds it
    /// (<paramref name="heldElsewhere"/>), or the folder cannot take the file.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out bool heldElsewhere, out string reason)
    {
        heldElsewhere = false;
        string path = Path.Combine(Path.GetFullPath(folder), FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            reason = "";
            return new DataFolderLock(stream, path);
        }
        catch (IOException e) when (File.Exists(path))
        {
            heldElsewhere = true;
            reason = $"another Stackfort is running with the data folder '{folder}' ({e.Message})";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            reason = $"the data folder '{folder}' cannot hold the lock file '{FileName}': {e.Message}";
            return null;
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
