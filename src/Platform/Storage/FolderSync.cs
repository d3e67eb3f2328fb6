using System.Runtime.InteropServices;

namespace Stackfort.Platform;

/// <summary>
/// Flushes a folder's entries to disk, so a file renamed into it survives a power cut. Only Linux needs and
/// allows it (.NET cannot open a folder as a file, so this goes to libc); elsewhere it does nothing. A flush that
/// fails is said once per folder and process: the rename still happened, it is only less durable.
/// </summary>
internal static class FolderSync
{
    private const int ReadOnly = 0;

    private static bool _unavailable;
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    /// <summary>True once a folder flush has succeeded in this process (tests check the call really happens).</summary>
    public static bool HasFlushed { get; private set; }

    /// <summary>Whether the flush happened (or is not needed here); a failure is logged once.</summary>
    public static bool Flush(string folder, Log? log)
    {
        if (!OperatingSystem.IsLinux() || _unavailable) return true;
        try
        {
            int fd = open(folder, ReadOnly);
            if (fd < 0) return Failed(folder, "cannot open it", Marshal.GetLastPInvokeError(), log);
            try
            {
                if (fsync(fd) != 0) return Failed(folder, "fsync failed", Marshal.GetLastPInvokeError(), log);
                HasFlushed = true;
                return true;
            }
            finally
            {
                close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            log?.Warning($"Cannot flush folders to disk on this system ({e.Message}); saved files may not survive a power cut.");
            return false;
        }
    }

    private static bool Failed(string folder, string what, int errno, Log? log)
    {
        bool first;
        lock (Warned) first = Warned.Add(folder);
        if (first)
            log?.Warning($"Cannot flush the folder '{folder}' to disk ({what}, error {errno}); the last save may not survive a power cut.");
        return false;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
