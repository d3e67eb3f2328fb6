/*
 * Numbers each save with a "generation" value, so the number found in a file tells which save
 * wrote it. SaveGenerations builds up the file and its backups, a test then damages or removes
 * some of them, and a fresh store shows which generation is still readable. Single files are read
 * through Copy and GenerationIn. The last two tests cover Unix access modes and the logging of a
 * failed folder flush.
 */
using System.Text;

namespace Stackfort.Platform.Tests.Storage;

/// <summary>Backup generations: each one checked whole before it takes its place, the newest whole one read back.</summary>
public sealed class PreferenceBackupTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = StoreTesting.QuietLog();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.File("prefs.json");

    /// <summary>
    /// Three saves leave 3 in the file, 2 in the newest backup and 1 in the older one.
    /// </summary>
    private PreferenceStore SaveGenerations(int count)
    {
        var store = new PreferenceStore(PrefsPath, _log);
        for (int g = 1; g <= count; g++)
        {
            store.SetInt("generation", g);
            Assert.True(store.Save());
        }
        return store;
    }

    /// <summary>
    /// The result is -1 when the store finds no generation value.
    /// </summary>
    private static int GenerationIn(string path) => new PreferenceStore(path, StoreTesting.QuietLog()).GetInt("generation", -1);

    /// <summary>
    /// The copy's unique name has no backups beside it, so the number read comes from this file
    /// alone and the read leaves the real files as they are.
    /// </summary>
    private string Copy(string path)
    {
        string copy = _folder.File("copy-" + Guid.NewGuid().ToString("N"));
        File.Copy(path, copy);
        return copy;
    }

    [Fact]
    public void TwoOlderGenerationsFollowEverySave()
    {
        PreferenceStore store = SaveGenerations(2);
        // The first save had no earlier file to keep, so two saves give only one backup.
        Assert.False(File.Exists(store.BackupPaths[1]));
        for (int g = 3; g <= 5; g++)
        {
            store.SetInt("generation", g);
            Assert.True(store.Save());
            Assert.Equal(g, GenerationIn(Copy(PrefsPath)));
            Assert.Equal(g - 1, GenerationIn(Copy(store.BackupPaths[0])));
            Assert.Equal(g - 2, GenerationIn(Copy(store.BackupPaths[1])));
        }
    }

    [Fact]
    public void AFileDamagedWhileTheGameRunsNeverBecomesTheBackup()
    {
        PreferenceStore store = SaveGenerations(2);
        File.WriteAllBytes(PrefsPath, Encoding.UTF8.GetBytes("{\"generation\":"));

        store.SetInt("generation", 3);
        Assert.True(store.Save());

        // The damage destroyed generation 2, so the save of 3 had no whole file to move into the
        // backup, and 1 stays there.
        Assert.Equal(1, GenerationIn(Copy(store.BackupPaths[0])));
        // Now the file with 3 is damaged too, which forces the next load back to the backup.
        File.WriteAllBytes(PrefsPath, [0xFF, 0xFE]);
        Assert.Equal(1, new PreferenceStore(PrefsPath, _log).GetInt("generation", -1));
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("missing")]
    public void WhenTheFileAndTheNewestBackupAreBadTheOlderOneIsUsed(string state)
    {
        PreferenceStore store = SaveGenerations(3);
        File.WriteAllBytes(PrefsPath, Encoding.UTF8.GetBytes("{}}"));
        if (state == "damaged") File.WriteAllBytes(store.BackupPaths[0], [0x7B, 0xC0, 0x7D]);
        else File.Delete(store.BackupPaths[0]);

        var reloaded = new PreferenceStore(PrefsPath, _log);

        Assert.Equal(1, reloaded.GetInt("generation", -1));
        Assert.Contains(StoreTesting.Warnings(_log), w => w.Contains("backup") && w.Contains(store.BackupPaths[1]));
        // Unreadable files are set aside under a .corrupt- name: the file and the damaged backup
        // make 2, while a missing backup leaves just the file, 1.
        Assert.Equal(state == "damaged" ? 2 : 1, Directory.GetFileSystemEntries(_folder.Path, "*.corrupt-*").Length);

        // The values come back under the real name; the older backup is not pushed out by the copy it served.
        Assert.True(reloaded.Save());
        Assert.Equal(1, GenerationIn(Copy(PrefsPath)));
        reloaded.SetInt("generation", 4);
        Assert.True(reloaded.Save());
        // The recovered save put 1 back in the file, so saving 4 moves that 1 into the newest
        // backup.
        Assert.Equal(1, GenerationIn(Copy(store.BackupPaths[0])));
    }

    [Fact]
    public void SavesKeepTheAccessModeOfTheFileAndGiveItToTheBackups()
    {
        if (OperatingSystem.IsWindows()) return;
        PreferenceStore store = SaveGenerations(1);
        const UnixFileMode privateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // Set once, after the first save. The three saves that follow end with 4, 3 and 2 in the
        // file and its backups, so all three were written after the change.
        File.SetUnixFileMode(PrefsPath, privateMode);

        for (int g = 2; g <= 4; g++)
        {
            store.SetInt("generation", g);
            Assert.True(store.Save());
        }

        Assert.Equal(privateMode, File.GetUnixFileMode(PrefsPath));
        foreach (string backup in store.BackupPaths) Assert.Equal(privateMode, File.GetUnixFileMode(backup));
    }

    [Fact]
    public void AFolderFlushThatFailsIsLoggedOncePerFolder()
    {
        if (!OperatingSystem.IsLinux()) return;
        string missing = _folder.File("gone-" + Guid.NewGuid().ToString("N"));

        // The folder was never created, so both calls must report failure, but only the first may
        // log it.
        Assert.False(FolderSync.Flush(missing, _log));
        Assert.False(FolderSync.Flush(missing, _log));

        string warning = Assert.Single(StoreTesting.Warnings(_log));
        Assert.Contains(missing, warning);
    }
}
