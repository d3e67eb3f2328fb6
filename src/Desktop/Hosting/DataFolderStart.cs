using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>
/// Gets the data folder ready before anything is read from it: the folder exists (created if need be) and is
/// locked for this run. A folder that cannot be used is a bad --data-dir (usage, exit 2); a folder another game is
/// running on is said so, and this one leaves with exit 1 without touching it.
/// </summary>
public static class DataFolderStart
{
    public const int InUseExitCode = 1;

    /// <summary>The lock on the folder, or null and the exit code to leave with.</summary>
    public static DataFolderLock? Open(string? requested, LaunchCommand command, TextWriter error, out string folder, out int exitCode)
    {
        folder = requested ?? DataFolder.Default();
        try
        {
            folder = Path.GetFullPath(folder);
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Refuse($"the data folder '{folder}' cannot be used: {e.Message}", command, error, out exitCode);
        }

        DataFolderLock? folderLock = DataFolderLock.TryAcquire(folder, out bool heldElsewhere, out string reason);
        if (folderLock != null)
        {
            exitCode = 0;
            return folderLock;
        }
        if (heldElsewhere)
        {
            error.WriteLine($"stackfort: {reason}; close it first, or start this one with another --data-dir.");
            exitCode = InUseExitCode;
            return null;
        }
        return Refuse(reason, command, error, out exitCode);
    }

    private static DataFolderLock? Refuse(string problem, LaunchCommand command, TextWriter error, out int exitCode)
    {
        error.WriteLine($"stackfort: {problem}");
        error.WriteLine();
        command.WriteUsage(error);
        exitCode = LaunchCommand.UsageExitCode;
        return null;
    }
}
