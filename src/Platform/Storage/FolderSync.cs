using System.Runtime.InteropServices;

namespace Stackfort.Platform;

/// <summary>
/// Flushes a folder's entries to disk, so a file renamed into it survives a power cut. Only Linux needs and
/// allows it (.NET cannot open a folder as a file, so this goes to libc); elsewhere it does nothing.
/// </summary>
internal static class FolderSync
{
    private const int ReadOnly = 0;

    private static bool _unavailable;

    /// <summary>True once a folder flush has succeeded in this process (tests check the call really happens).</summary>
    public static bool HasFlushed { get; private set; }

    public static void Flush(string folder)
    {
        if (!OperatingSystem.IsLinux() || _unavailable) return;
        try
        {
            int fd = open(folder, ReadOnly);
            if (fd < 0) return;
            try
            {
                if (fsync(fd) == 0) HasFlushed = true;
            }
            finally
            {
                close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A libc without these calls: the rename still happened, it is only less durable.
            _unavailable = true;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
