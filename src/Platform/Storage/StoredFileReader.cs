using System.Runtime.InteropServices;

namespace Stackfort.Platform;

/// <summary>
/// Reads a stored file whole, but only a regular file of a sane size: a FIFO would block the start forever, a
/// device or a runaway file would read without end. Every refusal comes back as a reason, never as an exception.
/// </summary>
internal static class StoredFileReader
{
    /// <summary>Far above any real preference or state file, far below what could stall the start.</summary>
    public const long MaxBytes = 32L * 1024 * 1024;

    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int StatxSize = 256;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int FolderType = 0x4000;

    private static bool _statxUnavailable;

    /// <summary>The file's bytes, or null and why they cannot be read.</summary>
    public static byte[]? TryRead(string path, out string reason)
    {
        if (Directory.Exists(path))
        {
            reason = "a folder stands where the file should be";
            return null;
        }
        if (!IsRegularFile(path, out reason)) return null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            long length = stream.Length;
            if (length > MaxBytes)
            {
                reason = $"it is {length} bytes long, more than the {MaxBytes} a stored file may have";
                return null;
            }
            var content = new byte[length];
            stream.ReadExactly(content);
            reason = "";
            return content;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            reason = "it cannot be read: " + e.Message;
            return null;
        }
    }

    /// <summary>
    /// False for a FIFO, a socket or a device standing under the name (the check follows symbolic links). Only Linux
    /// can tell cheaply; elsewhere every non-folder counts as a regular file.
    /// </summary>
    public static bool IsRegularFile(string path, out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() || _statxUnavailable) return true;
        var buffer = new byte[StatxSize];
        try
        {
            if (statx(AtCurrentFolder, path, 0, StatxType, buffer) != 0) return true; // gone or unreadable: the open says why
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _statxUnavailable = true;
            return true;
        }
        int type = BitConverter.ToUInt16(buffer, StatxModeOffset) & TypeMask;
        if (type == RegularType || type == FolderType) return true;
        reason = "it is not a regular file (a pipe, a socket or a device stands under its name)";
        return false;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
