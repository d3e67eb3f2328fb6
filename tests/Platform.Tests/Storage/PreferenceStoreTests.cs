/*
 * Covers the everyday behaviour of PreferenceStore: typed reads with defaults, deletion, the file
 * format, exact floats, and when a change reaches the disk. Most tests change one store, save it,
 * and open a second one on the same path to see what was really written. The later tests drive a
 * whole World through Step, scene loads and Shutdown to show that it triggers the saves itself.
 * Saves made by Tick or by the world's steps run in the background, so Flush comes before reading
 * the file.
 */
using System.Text;

namespace Stackfort.Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = StoreTesting.QuietLog();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.File("prefs.json");

    [Fact]
    public void MissingKeysAndKeysOfAnotherTypeReadAsTheCallersDefault()
    {
        // A null path gives a store that lives in memory only, which is enough here as nothing is
        // reloaded.
        var store = new PreferenceStore(null, _log);
        store.SetInt("wave", 7);
        store.SetFloat("volume", 0.25f);
        store.SetString("name", "tower");

        Assert.Equal(7, store.GetInt("wave"));
        Assert.Equal(0.25f, store.GetFloat("volume"));
        Assert.Equal("tower", store.GetString("name"));

        Assert.Equal(-1, store.GetInt("missing", -1));
        // Nothing is converted between types: the int 7 read as a float gives the caller's 1.5,
        // not 7.
        Assert.Equal(1.5f, store.GetFloat("wave", 1.5f));
        Assert.Equal("none", store.GetString("wave", "none"));
        Assert.Equal(3, store.GetInt("volume", 3));
        Assert.Equal(9, store.GetInt("name", 9));
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal("", store.GetString("missing"));

        // A key takes the type of its last write.
        store.SetString("wave", "seven");
        Assert.Equal(-1, store.GetInt("wave", -1));
        Assert.Equal("seven", store.GetString("wave"));
    }

    [Fact]
    public void DeletingKeysForgetsThemAndTheDeletionIsSaved()
    {
        var store = new PreferenceStore(PrefsPath, _log);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);
        store.DeleteKey("b");
        Assert.False(store.HasKey("b"));
        Assert.True(store.HasKey("a"));
        Assert.True(store.Save());

        var reloaded = new PreferenceStore(PrefsPath, _log);
        Assert.True(reloaded.HasKey("a") && reloaded.HasKey("c"));
        Assert.False(reloaded.HasKey("b"));

        // Deletes from a store that was loaded, so the saved file must shrink to no entries and
        // still load.
        reloaded.DeleteAll();
        Assert.Equal(0, reloaded.Count);
        Assert.True(reloaded.Save());
        Assert.Equal(0, new PreferenceStore(PrefsPath, _log).Count);
    }

    [Fact]
    public void ValuesOfEveryKindSurviveAReload()
    {
        var store = new PreferenceStore(PrefsPath, _log);
        store.SetInt("save_p0", 7);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetFloat("save_p2", 0.35f);
        store.SetString("save_p6", "{\"ModuleDataList\":[{\"type\":1}]}");
        store.SetString("odd text", "line one\nline two\t\"quoted\" \\ ü 塔 \u0001 😀");
        store.SetString("empty", "");
        Assert.True(store.Save());

        var reloaded = new PreferenceStore(PrefsPath, _log);
        Assert.Equal(7, reloaded.GetInt("save_p0"));
        Assert.Equal(int.MinValue, reloaded.GetInt("min"));
        Assert.Equal(int.MaxValue, reloaded.GetInt("max"));
        Assert.Equal(0.35f, reloaded.GetFloat("save_p2"));
        Assert.Equal("{\"ModuleDataList\":[{\"type\":1}]}", reloaded.GetString("save_p6"));
        Assert.Equal("line one\nline two\t\"quoted\" \\ ü 塔 \u0001 😀", reloaded.GetString("odd text"));
        // The default "x" tells a stored empty text from a missing key.
        Assert.Equal("", reloaded.GetString("empty", "x"));
        Assert.Equal(7, reloaded.Count);
        Assert.Empty(StoreTesting.Warnings(_log));
    }

    /// <summary>
    /// Values where a text round trip tends to go wrong: 16777216 is 2^24, beyond which floats skip
    /// whole numbers; 1.17549435e-38 is the smallest normal float and 1.1754942e-38 lies just below
    /// it, among the subnormals. NaN and the infinities have no JSON number form, yet they must
    /// come back too.
    /// </summary>
    public static TheoryData<float> FloatEdges => new()
    {
        0.1f, 0.35f, 1f / 3f, -2.5e-7f, 123456.79f, 16777216f,
        float.Epsilon, -float.Epsilon, 1.17549435e-38f, 1.1754942e-38f,
        float.MaxValue, float.MinValue, 0f, -0f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(FloatEdges))]
    public void FloatsRoundTripToTheSameBitsWhateverTheCulture(float value)
    {
        // Under a comma culture, a careless conversion would write 0,1 for 0.1 and break the JSON.
        StoreTesting.WithCommaDecimalCulture(() =>
        {
            var store = new PreferenceStore(PrefsPath, _log);
            store.SetFloat("f", value);
            Assert.True(store.Save());
            float back = new PreferenceStore(PrefsPath, _log).GetFloat("f", 42f);
            // Compares bits, because 0f == -0f would hide a lost sign and NaN equals nothing under
            // ==. The default of 42 shows up if the entry was not read.
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
            Assert.Empty(StoreTesting.Warnings(_log));
        });
    }

    [Fact]
    public void TheFileIsAnObjectOfTypedEntriesInOrdinalKeyOrderWhateverTheInsertionOrder()
    {
        var first = new PreferenceStore(_folder.File("first.json"), _log);
        first.SetString("b", "x");
        first.SetInt("a", 1);
        first.SetFloat("C", 0.5f);
        Assert.True(first.Save());

        var second = new PreferenceStore(_folder.File("second.json"), _log);
        second.SetFloat("C", 0.5f);
        second.SetString("b", "x");
        second.SetInt("a", 1);
        Assert.True(second.Save());

        string text = File.ReadAllText(first.FilePath!);
        Assert.Equal(text, File.ReadAllText(second.FilePath!));
        // Drops the layout so that only content and order count; no key or value here contains a
        // space.
        string compact = text.Replace(" ", "").Replace("\n", "").Replace("\r", "");
        // Ordinal order puts "C" (67) before "a" (97), where a culture-aware sort would put "a"
        // first.
        Assert.Equal(
            "{\"C\":{\"type\":\"float\",\"value\":0.5},\"a\":{\"type\":\"int\",\"value\":1},\"b\":{\"type\":\"string\",\"value\":\"x\"}}",
            compact);
    }

    [Fact]
    public void TickSavesOnceTheFirstUnsavedChangeIsSaveDelaySecondsOld()
    {
        var store = new PreferenceStore(PrefsPath, _log) { SaveDelaySeconds = 3f };
        store.SetInt("volume", 1);
        // Five ticks of 0.5 make 2.5 seconds, short of the delay of 3. The last value written is 2
        // + 4 = 6, which the file must hold later.
        for (int i = 0; i < 5; i++)
        {
            // Rewritten with new values every tick: the delay still runs from the first change.
            store.Tick(0.5f);
            store.SetInt("volume", 2 + i);
        }
        Assert.False(File.Exists(PrefsPath));
        Assert.True(store.IsDirty);

        // The sixth tick reaches 3.0 seconds and saves. If each new value restarted the timer,
        // only 0.5 would have passed.
        store.Tick(0.5f);
        // The store counts as clean once the save is handed over, even if the file is not written
        // yet.
        Assert.False(store.IsDirty);
        Assert.True(store.Flush()); // the tick's save is written off the main thread
        Assert.True(File.Exists(PrefsPath));
        Assert.Equal(6, new PreferenceStore(PrefsPath, _log).GetInt("volume"));

        // Nonsense time steps neither save early nor break the timer.
        store.SetInt("volume", 10);
        store.Tick(float.NaN);
        store.Tick(-100f);
        store.Tick(float.NegativeInfinity);
        // 2.9 is still below 3, and the 0.2 further down makes 3.1. Had the -100 been counted,
        // that last tick would not be enough to save.
        store.Tick(2.9f);
        Assert.Equal(6, new PreferenceStore(PrefsPath, _log).GetInt("volume"));
        store.Tick(0.2f);
        Assert.True(store.Flush());
        Assert.Equal(10, new PreferenceStore(PrefsPath, _log).GetInt("volume"));
    }

    [Fact]
    public void SavingAnUnchangedStoreDoesNotRewriteTheFile()
    {
        var store = new PreferenceStore(PrefsPath, _log);
        store.SetInt("a", 1);
        store.SetFloat("f", 0.5f);
        store.SetString("s", "x");
        Assert.True(store.Save());

        // Mark the file, so any rewrite would show.
        byte[] marker = Encoding.UTF8.GetBytes("{\"marker\":{\"type\":\"int\",\"value\":99}}");
        File.WriteAllBytes(PrefsPath, marker);

        // Nothing has changed since the last save, so this reports success without touching the
        // file, and the marker stays.
        Assert.True(store.Save());
        // The same values again, and deleting an unknown key, are no changes, so even a long tick
        // has nothing to save.
        store.SetInt("a", 1);
        store.SetFloat("f", 0.5f);
        store.SetString("s", "x");
        store.DeleteKey("not there");
        Assert.False(store.IsDirty);
        store.Tick(100f);
        Assert.True(store.Save());
        Assert.Equal(marker, File.ReadAllBytes(PrefsPath));

        // A loaded store is clean too.
        var loaded = new PreferenceStore(PrefsPath, _log);
        Assert.False(loaded.IsDirty);
        Assert.True(loaded.Save());
        Assert.Equal(marker, File.ReadAllBytes(PrefsPath));

        // A real change does rewrite it.
        store.SetInt("a", 2);
        Assert.True(store.Save());
        Assert.NotEqual(marker, File.ReadAllBytes(PrefsPath));
    }

    [Fact]
    public void TheWorldSavesAFewSecondsOfRealTimeAfterAChangeEvenWhilePaused()
    {
        World w = CreateWorld();
        w.Time.TimeScale = 0; // paused: the delay counts real time
        string path = w.Prefs.FilePath!;
        w.Prefs.SetInt("music", 0);

        // 170 steps of 1/60 make about 2.83 seconds, too early for the save; 20 more make about
        // 3.17, by which time it must have started.
        for (int i = 0; i < 170; i++) w.Step(1f / 60);
        Assert.False(File.Exists(path));
        for (int i = 0; i < 20; i++) w.Step(1f / 60);
        Assert.True(w.Prefs.Flush());
        Assert.Equal(0, new PreferenceStore(path, _log).GetInt("music", -1));
    }

    [Fact]
    public void TheWorldSavesOnASceneChange()
    {
        World w = CreateWorld();
        w.Scenes.Register("Score", _ => { });
        w.Step(1f / 60);
        w.Prefs.SetInt("s_t_0", 12);
        w.Scenes.Load("Score");
        // One step is 1/60 of a second, far less than the delay, so the clean store must come from
        // the scene change and not from the timer.
        w.Step(1f / 60);
        Assert.False(w.Prefs.IsDirty);
        Assert.True(w.Prefs.Flush());
        Assert.Equal(12, new PreferenceStore(w.Prefs.FilePath!, _log).GetInt("s_t_0"));
    }

    [Fact]
    public void TheWorldSavesOnQuit()
    {
        World w = CreateWorld();
        w.Step(1f / 60);
        w.Prefs.SetString("save_version", "0.1.0");
        // The file is read right after this without a Flush, so Shutdown has to finish the write
        // before it returns.
        w.Shutdown();
        Assert.Equal("0.1.0", new PreferenceStore(w.Prefs.FilePath!, _log).GetString("save_version"));
    }

    [Fact]
    public void AStoreWithoutAFileKeepsEverythingInMemory()
    {
        var store = new PreferenceStore(null, _log);
        store.SetInt("a", 1);
        Assert.True(store.IsDirty);
        // With no file to write, saving still succeeds and clears the dirty flag, so callers need
        // no special case.
        Assert.True(store.Save());
        Assert.False(store.IsDirty);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Null(store.BackupPath);
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path));
    }

    [Fact]
    public void SavingFlushesTheFolderOnLinux()
    {
        var store = new PreferenceStore(PrefsPath, _log);
        store.SetInt("a", 1);
        Assert.True(store.Save());
        Assert.Equal(OperatingSystem.IsLinux(), FolderSync.HasFlushed);
        // No temporary file may be left once the save has returned.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*" + AtomicFile.TemporaryEnding));
    }

    /// <summary>
    /// Keeps the world's data inside the test's own folder and turns off log output to console and
    /// file. The tests take the path from w.Prefs.FilePath, since the world and not the test
    /// decides the file's name.
    /// </summary>
    private World CreateWorld() => World.Create(new WorldOptions
    {
        Seed = 1,
        EchoLog = false,
        LogToFile = false,
        DataFolder = _folder.Path,
        Input = new ScriptedInput(),
    });
}
