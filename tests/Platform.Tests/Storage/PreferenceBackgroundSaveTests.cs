/*
 * Controls the timing of PreferenceStore's background writes through a hook called before each
 * one. The hook signals _entered and then blocks on _release, so a test knows that a write has
 * begun and can change values, save again or quit while it is held. Tests that need no fixed
 * timing leave the hook unset and let Save or Flush do the waiting. What reached the disk is
 * mostly checked by opening a fresh store on the same path.
 */
using System.Text;

namespace Stackfort.Platform.Tests.Storage;

/// <summary>Saves written off the main thread: one write in flight, the newest content wins, quit waits for it.</summary>
public sealed class PreferenceBackgroundSaveTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = StoreTesting.QuietLog();
    /// <summary>
    /// Volumes in the order their writes began. The hook adds to it under a lock, and the test
    /// reads it only after Flush has returned.
    /// </summary>
    private readonly List<int> _written = new();
    private readonly SemaphoreSlim _entered = new(0);
    /// <summary>
    /// Stays set once set, so later writes pass the hook without stopping.
    /// </summary>
    private readonly ManualResetEventSlim _release = new(false);

    public void Dispose()
    {
        // Frees a writer still blocked in the hook, as after a failed assertion, before the folder
        // is disposed.
        _release.Set();
        _folder.Dispose();
    }

    private string PrefsPath => _folder.File("prefs.json");

    /// <summary>A store whose background writes note the "volume" they carry and wait for the test's release.</summary>
    private PreferenceStore HeldStore(string? path = null)
    {
        var store = new PreferenceStore(path ?? PrefsPath, _log);
        store.BeforeBackgroundWrite = content =>
        {
            lock (_written) _written.Add(VolumeIn(content));
            _entered.Release();
            _release.Wait();
        };
        return store;
    }

    /// <summary>
    /// Reads the digits after the first "value": that follows the "volume" key, so "value": 12
    /// gives 12. It needs exactly one space after the colon and a number without a sign; if the key
    /// is missing, the second search throws.
    /// </summary>
    private static int VolumeIn(byte[] content)
    {
        string text = Encoding.UTF8.GetString(content);
        int at = text.IndexOf("\"volume\"", StringComparison.Ordinal);
        int value = text.IndexOf("\"value\": ", at, StringComparison.Ordinal) + "\"value\": ".Length;
        int end = value;
        while (end < text.Length && char.IsAsciiDigit(text[end])) end++;
        return int.Parse(text.AsSpan(value, end - value));
    }

    /// <summary>
    /// The time limit turns a writer that never starts into a failed test instead of a hang.
    /// </summary>
    private static void WaitFor(SemaphoreSlim s) => Assert.True(s.Wait(TimeSpan.FromSeconds(30)), "the writer never started");

    [Fact]
    public void ContentSavedWhileAWriteIsInFlightReplacesWhatWaitsSoTheNewestWins()
    {
        PreferenceStore store = HeldStore();
        store.SetInt("volume", 1);
        store.SaveInBackground();
        WaitFor(_entered);
        // While the write of 1 is held, 3 replaces the waiting 2 and 4 replaces 3, so just 1 and 4
        // are written.
        for (int v = 2; v <= 4; v++)
        {
            store.SetInt("volume", v);
            store.SaveInBackground(); // returns at once: the first write is still held
            // Content handed to the writer already counts as saved, although it is not on disk
            // yet.
            Assert.False(store.IsDirty);
        }
        _release.Set();

        Assert.True(store.Flush());
        Assert.Equal([1, 4], _written);
        Assert.Equal(4, new PreferenceStore(PrefsPath, _log).GetInt("volume"));
        Assert.Empty(StoreTesting.Warnings(_log));
    }

    [Fact]
    public void SaveWaitsForTheBackgroundWriteAndThenKeepsEveryPromise()
    {
        var store = new PreferenceStore(PrefsPath, _log);
        store.SetInt("volume", 1);
        store.SaveInBackground();
        // Changed after the save was requested: that write must still carry 1, so its content has
        // to be fixed at the call.
        store.SetInt("volume", 2);
        Assert.True(store.Save());

        // The background write landed first: it is the newest backup, the synchronous one the file.
        Assert.Equal(2, new PreferenceStore(PrefsPath, _log).GetInt("volume"));
        byte[] backup = File.ReadAllBytes(store.BackupPath!);
        Assert.Equal(1, VolumeIn(backup));
    }

    [Fact]
    public void QuittingWaitsForTheWriteInFlight()
    {
        World w = World.Create(new WorldOptions { DataFolder = _folder.Path, EchoLog = false, LogToFile = false, Input = new ScriptedInput() });
        PreferenceStore store = w.Prefs;
        store.BeforeBackgroundWrite = _ =>
        {
            _entered.Release();
            _release.Wait();
        };
        store.SetInt("volume", 7);
        store.SaveInBackground();
        WaitFor(_entered);

        using var quitDone = new ManualResetEventSlim(false);
        // Shutdown blocks until the write ends, so on this thread the release below would never be
        // reached.
        var quit = new Thread(() =>
        {
            w.Shutdown();
            quitDone.Set();
        });
        quit.Start();
        Assert.False(quitDone.Wait(200), "the quit finished while the write was still held");
        _release.Set();
        Assert.True(quitDone.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(7, new PreferenceStore(store.FilePath, _log).GetInt("volume"));
    }

    [Fact]
    public void AFailedBackgroundWriteIsLoggedOnTheMainThreadAndItsValuesCountAsUnsaved()
    {
        var store = new PreferenceStore(PrefsPath, _log);
        store.SetInt("volume", 1);
        Assert.True(store.Save());
        // A directory on the backup's name makes the background write fail while the file itself
        // keeps the value 1.
        string obstacle = store.BackupPath!;
        File.Delete(obstacle);
        Directory.CreateDirectory(obstacle);

        store.SetInt("volume", 2);
        store.SaveInBackground();
        Assert.False(store.Flush());
        Assert.True(store.IsDirty);
        string warning = Assert.Single(StoreTesting.Warnings(_log));
        Assert.Contains(PrefsPath, warning);
        Assert.Equal(1, new PreferenceStore(PrefsPath, StoreTesting.QuietLog()).GetInt("volume"));

        // Not retried every few seconds; once the obstacle is gone, the next save writes the value.
        for (int i = 0; i < 5; i++) store.Tick(5f);
        // A retry during the ticks would have met the directory again and failed, giving false
        // here or a second warning.
        Assert.True(store.Flush());
        Assert.Single(StoreTesting.Warnings(_log));
        Directory.Delete(obstacle);
        Assert.True(store.Save());
        Assert.Equal(2, new PreferenceStore(PrefsPath, _log).GetInt("volume"));
    }
}
