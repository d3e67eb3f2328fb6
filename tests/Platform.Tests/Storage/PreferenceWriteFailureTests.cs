/*
 * Puts an obstacle in the way of a preference store and checks that Save returns false, that one
 * warning names the path, and that the new value can still be read from memory. The first test
 * also compares the old files byte by byte, then removes the obstacle and expects saving to work
 * again. The last test does the same through a whole World, stepping it and shutting it down with
 * an unusable data folder.
 */
namespace Stackfort.Platform.Tests.Storage;

/// <summary>
/// Writes that cannot happen. The tests run as root, where permissions do not stop writes, so the obstacle is a
/// folder standing on a name the store needs, or a data folder that is really a file.
/// </summary>
public sealed class PreferenceWriteFailureTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// xUnit makes a new instance for each test case, so the warnings counted belong to that case
    /// alone.
    /// </summary>
    private readonly Log _log = StoreTesting.QuietLog();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.File("prefs.json");

    [Theory]
    [InlineData("temporary file")]
    [InlineData("backup file")]
    public void AFailedWriteLeavesTheOldFilesAsTheyWereAndTheGameGoesOn(string blocked)
    {
        var store = new PreferenceStore(PrefsPath, _log);
        store.SetInt("volume", 1);
        Assert.True(store.Save());
        store.SetInt("volume", 2);
        Assert.True(store.Save());
        byte[] mainBefore = File.ReadAllBytes(PrefsPath);
        byte[] backupBefore = File.ReadAllBytes(store.BackupPath!);

        // The temporary name is asked for after both saves, so that the folder stands on the name
        // the third one will use.
        string obstacle = blocked == "temporary file" ? AtomicFile.NextTemporaryPath(PrefsPath) : store.BackupPath!;
        // CreateDirectory throws if a file has the name, so the real backup must go first. That is
        // why its bytes are compared in the temporary file case alone.
        if (File.Exists(obstacle)) File.Delete(obstacle);
        Directory.CreateDirectory(obstacle);

        store.SetInt("volume", 3);
        Assert.False(store.Save());

        Assert.Equal(mainBefore, File.ReadAllBytes(PrefsPath));
        if (blocked == "temporary file") Assert.Equal(backupBefore, File.ReadAllBytes(store.BackupPath!));
        string warning = Assert.Single(StoreTesting.Warnings(_log));
        Assert.Contains(PrefsPath, warning);
        // More than five characters must follow the colon, so a warning with an empty reason
        // fails.
        Assert.True(warning.Length > $"Cannot save the preferences to '{PrefsPath}': ".Length + 5, "the warning gives the reason: " + warning);

        // The game goes on with the value in memory, and the failed save is not retried every few seconds.
        Assert.Equal(3, store.GetInt("volume"));
        Assert.True(store.IsDirty);
        // Ten ticks make 50 seconds; a retry in that time would log a second warning.
        for (int i = 0; i < 10; i++) store.Tick(5f);
        Assert.Single(StoreTesting.Warnings(_log));

        // Once the obstacle is gone, the next change saves as usual.
        Directory.Delete(obstacle);
        // Being dirty did not bring on another try during the ticks above, so it takes a new
        // change to start one.
        store.SetInt("volume", 4);
        store.Tick(5f);
        Assert.False(store.IsDirty);
        Assert.True(store.Flush());
        Assert.Equal(4, new PreferenceStore(PrefsPath, _log).GetInt("volume"));
        Assert.Single(StoreTesting.Warnings(_log));
    }

    [Fact]
    public void ADataFolderThatIsAFileMakesSavesFailWithAWarning()
    {
        string notAFolder = _folder.File("data");
        File.WriteAllText(notAFolder, "a file, not a folder");
        string path = Path.Combine(notAFolder, "prefs.json");

        var store = new PreferenceStore(path, _log);
        // Opening the store under an impossible folder neither throws nor warns, so the single
        // warning below comes from the failed save.
        Assert.Equal(0, store.Count);
        store.SetString("name", "x");

        Assert.False(store.Save());
        Assert.Contains(path, Assert.Single(StoreTesting.Warnings(_log)));
        Assert.Equal("x", store.GetString("name"));
        Assert.Equal("a file, not a folder", File.ReadAllText(notAFolder));
    }

    [Fact]
    public void AWorldWhoseDataFolderIsAFileStillRunsAndOnlyWarns()
    {
        string notAFolder = _folder.File("data");
        File.WriteAllText(notAFolder, "a file, not a folder");
        World w = World.Create(new WorldOptions
        {
            Seed = 1,
            EchoLog = false,
            DataFolder = notAFolder,
            Input = new ScriptedInput(),
        });

        w.Prefs.SetInt("music", 1);
        // 240 steps of 1/60 make four seconds of play before the shutdown.
        for (int i = 0; i < 240; i++) w.Step(1f / 60);
        w.Shutdown();

        Assert.Equal(1, w.Prefs.GetInt("music"));
        foreach (LogEntry e in w.Log.History) Assert.True(e.Type is LogType.Message or LogType.Warning, e.Text);
        Assert.Contains(w.Log.History, e => e.Text.Contains("log file"));
        Assert.Contains(w.Log.History, e => e.Text.Contains("Cannot save the preferences"));
    }
}
