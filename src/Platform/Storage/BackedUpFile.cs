using System.Globalization;

namespace Stackfort.Platform;

/// <summary>
/// A stored file with backup generations beside it (".bak", then ".bak2"), for data a player must not lose.
/// Every write is atomic; before it, the file it replaces is checked and, only when whole, becomes the newest
/// backup while the older backups move down a generation, so a damaged file never pushes a good backup out.
/// Reading takes the newest whole generation. A file that cannot be read is moved aside (".corrupt-" and a UTC
/// time), never deleted; one that can be neither read nor moved aside is never overwritten.
/// </summary>
public sealed class BackedUpFile
{
    /// <summary>Backups kept beside the file: with the file itself, three generations.</summary>
    public const int BackupCount = 2;

    private static readonly TimeSpan StaleTemporaryAge = TimeSpan.FromHours(1);

    private readonly Func<byte[], string?> _check;
    private readonly Log _log;
    private readonly string _fileLabel;
    private readonly string _contentLabel;

    /// <param name="path">The file.</param>
    /// <param name="check">Null when the content is whole, otherwise why not.</param>
    /// <param name="fileLabel">How log lines name the file ("preferences file").</param>
    /// <param name="contentLabel">How log lines name what it holds ("preferences").</param>
    public BackedUpFile(string path, Func<byte[], string?> check, Log log, string fileLabel, string contentLabel)
    {
        FilePath = Path.GetFullPath(path);
        _check = check;
        _log = log;
        _fileLabel = fileLabel;
        _contentLabel = contentLabel;
        var backups = new string[BackupCount];
        for (int i = 0; i < BackupCount; i++) backups[i] = BackupName(FilePath, i);
        BackupPaths = backups;
    }

    public string FilePath { get; }

    /// <summary>The backups, newest first.</summary>
    public IReadOnlyList<string> BackupPaths { get; }

    /// <summary>
    /// The file under the real name could be neither read nor moved aside at the last <see cref="Load"/>: writes
    /// are refused so that it is never overwritten.
    /// </summary>
    public bool HoldsUnreadableFile { get; private set; }

    /// <summary>The last <see cref="Load"/> found the file under the real name damaged (and set it aside if it could).</summary>
    public bool FoundDamagedFile { get; private set; }

    /// <summary>The last <see cref="Load"/> found neither the file nor a backup: a first start.</summary>
    public bool FoundNothing { get; private set; }

    /// <summary>Which generation the last <see cref="Load"/> read: 0 the file, 1 and up a backup, -1 none.</summary>
    public int LoadedGeneration { get; private set; } = -1;

    public static string BackupName(string path, int index)
        => index == 0 ? path + ".bak" : path + ".bak" + (index + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The newest whole generation's bytes, or null when there is none (a first start, or all damaged).</summary>
    public byte[]? Load()
    {
        HoldsUnreadableFile = false;
        LoadedGeneration = -1;
        FoundNothing = !Exists(FilePath);
        FoundDamagedFile = false;
        AtomicFile.DeleteStaleTemporaries(FilePath, StaleTemporaryAge);
        foreach (string backup in BackupPaths) AtomicFile.DeleteStaleTemporaries(backup, StaleTemporaryAge);

        bool mainThere = Exists(FilePath);
        if (mainThere)
        {
            byte[]? content = ReadWhole(FilePath, out string reason);
            if (content != null)
            {
                LoadedGeneration = 0;
                return content;
            }
            FoundDamagedFile = true;
            HoldsUnreadableFile = !SetAside(FilePath, reason);
        }

        for (int i = 0; i < BackupPaths.Count; i++)
        {
            string backup = BackupPaths[i];
            if (!Exists(backup)) continue;
            FoundNothing = false;
            byte[]? content = ReadWhole(backup, out string reason);
            if (content != null)
            {
                _log.Warning(mainThere
                    ? $"Restored the {_contentLabel} from the backup '{backup}'."
                    : $"The {_fileLabel} '{FilePath}' is missing; restored the {_contentLabel} from the backup '{backup}'.");
                LoadedGeneration = i + 1;
                return content;
            }
            SetAside(backup, reason);
        }

        if (mainThere) _log.Warning($"Starting with empty {_contentLabel}: nothing whole is left of '{FilePath}'.");
        return null;
    }

    /// <summary>
    /// Replaces the file with <paramref name="content"/>, refreshing the backups first. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it fails; the file under its real
    /// name is then untouched.
    /// </summary>
    public void Write(ReadOnlySpan<byte> content)
    {
        if (HoldsUnreadableFile)
            throw new IOException($"the {_fileLabel} there could not be read nor moved aside, so it is kept as it is");
        AtomicFile.Write(FilePath, content, _log, RefreshBackups);
    }

    /// <summary>The file being replaced becomes the newest backup, if it is whole and not already the newest.</summary>
    private void RefreshBackups()
    {
        byte[]? current = ReadWhole(FilePath, out _);
        if (current == null) return;
        byte[]? newest = ReadWhole(BackupPaths[0], out _);
        if (newest != null && newest.AsSpan().SequenceEqual(current)) return;

        for (int i = BackupPaths.Count - 1; i >= 1; i--)
        {
            byte[]? younger = i == 1 ? newest : ReadWhole(BackupPaths[i - 1], out _);
            if (younger != null) AtomicFile.WriteTemporaryAndReplace(BackupPaths[i], younger, null, FilePath);
        }
        // Backups are as private as the file they keep.
        AtomicFile.WriteTemporaryAndReplace(BackupPaths[0], current, null, FilePath);
    }

    private byte[]? ReadWhole(string path, out string reason)
    {
        if (!Exists(path))
        {
            reason = "it is missing";
            return null;
        }
        byte[]? content = StoredFileReader.TryRead(path, out reason);
        if (content == null) return null;
        string? problem;
        try
        {
            problem = _check(content);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the reader trips over, the file is damaged, not the game.
            problem = $"it cannot be read ({e.GetType().Name}: {e.Message})";
        }
        if (problem == null) return content;
        reason = problem;
        return null;
    }

    /// <summary>Renames an unreadable file (or folder) out of the way, keeping it for whoever wants to look at it.</summary>
    private bool SetAside(string path, string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = path + ".corrupt-" + stamp;
        for (int n = 2; Exists(aside); n++)
            aside = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            _log.Warning($"The {_fileLabel} '{path}' is corrupt ({reason}); kept it as '{aside}'.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The {_fileLabel} '{path}' is corrupt ({reason}) and cannot be moved aside: {e.Message}");
            return false;
        }
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);
}
