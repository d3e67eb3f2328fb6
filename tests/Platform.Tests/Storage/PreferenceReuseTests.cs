/*
 * Checks that the storage a PreferenceStore reuses between saves stays invisible from outside.
 * Tests save long values and then short ones, mix strings with UTF-8 bytes, change values while a
 * background write is held up, and compare memory, file bytes and a freshly opened store. The last
 * two measure allocations on the calling thread after WarmUp. A background save is done only once
 * Flush returns, so the tests flush before they read the file.
 */
using System.Text;

namespace Stackfort.Platform.Tests.Storage;

/// <summary>
/// Saving reuses its snapshots, buffers and texts held as bytes: none of it may leak an older value into a newer
/// save, change the file's bytes, or write anything before a real save.
/// </summary>
public sealed class PreferenceReuseTests : IDisposable
{
    /// <summary>
    /// Mixes characters that JSON must escape, a control character, and characters of two to four
    /// UTF-8 bytes, so byte length, character count and escaped length all differ.
    /// </summary>
    private const string OddText = "line one\nline two\t\"quoted\" \\ ü 塔 \u0001 😀 <b>&amp;</b>";

    private readonly TempFolder _folder = new();
    private readonly Log _log = StoreTesting.QuietLog();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.File("prefs.json");

    /// <summary>
    /// Either way the file is complete on return: Flush waits for the background write, so callers
    /// can read the file straight away.
    /// </summary>
    private static void Save(PreferenceStore store, bool background)
    {
        if (background)
        {
            store.SaveInBackground();
            Assert.True(store.Flush());
        }
        else Assert.True(store.Save());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void AShorterSaveAfterALongerOneHoldsExactlyTheShorterValues(bool background, bool asBytes)
    {
        var store = new PreferenceStore(PrefsPath, _log);
        void Set(string key, string value)
        {
            if (asBytes) store.SetStringUtf8(key, Encoding.UTF8.GetBytes(value));
            else store.SetString(key, value);
        }

        // Over 20000 characters now and a few dozen in the second save: any leftover of the longer
        // content would show as a tail or as broken JSON.
        Set("modules", new string('x', 20000) + OddText);
        Set("extra", "gone after the first save");
        store.SetInt("wave", 12345678);
        Save(store, background);

        Set("modules", "short " + OddText);
        store.DeleteKey("extra");
        store.SetInt("wave", 1);
        Save(store, background);

        byte[] onDisk = File.ReadAllBytes(PrefsPath);
        Assert.Equal(store.ToFileBytes(), onDisk);
        var reread = new PreferenceStore(PrefsPath, _log);
        Assert.Equal("short " + OddText, reread.GetString("modules"));
        Assert.False(reread.HasKey("extra"));
        Assert.Equal(1, reread.GetInt("wave"));
        // Only "modules" and "wave" remain, since "extra" was deleted between the saves.
        Assert.Equal(2, reread.Count);
        Assert.Empty(StoreTesting.Warnings(_log));
    }

    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData(OddText)]
    public void ATextStoredAsBytesIsTheSameValueAsTheStringInMemoryAndOnDisk(string text)
    {
        var asString = new PreferenceStore(_folder.File("string.json"), _log);
        var asBytes = new PreferenceStore(_folder.File("bytes.json"), _log);
        asString.SetString("t", text);
        asBytes.SetStringUtf8("t", Encoding.UTF8.GetBytes(text));

        Assert.Equal(text, asBytes.GetString("t"));
        Assert.Equal(asString.ToFileBytes(), asBytes.ToFileBytes());
        foreach (PreferenceStore store in new[] { asString, asBytes })
        {
            // Both stores must hand out bytes, no matter whether the text was set as a string or
            // as bytes.
            Assert.True(store.TryGetStringUtf8("t", out ReadOnlySpan<byte> utf8, out int chars));
            Assert.Equal(Encoding.UTF8.GetBytes(text), utf8.ToArray());
            // Counts UTF-16 units and not bytes: the emoji in OddText is four bytes but two chars.
            Assert.Equal(text.Length, chars);
        }
        Assert.False(asBytes.TryGetStringUtf8("missing", out _, out _));
        asBytes.SetInt("n", 1);
        // The key exists but holds an int, so it reads as if it were missing.
        Assert.False(asBytes.TryGetStringUtf8("n", out _, out _));
    }

    [Fact]
    public void BytesEqualToTheStoredTextChangeNothingAndBytesThatAreNotUtf8AreDecodedWithReplacements()
    {
        var store = new PreferenceStore(PrefsPath, _log);
        store.SetString("t", OddText);
        Assert.True(store.Save());

        // The store compares the bytes with the saved text, so an equal value must not mark it
        // dirty, whether the text was first set as a string or, further down, as bytes.
        store.SetStringUtf8("t", Encoding.UTF8.GetBytes(OddText));
        Assert.False(store.IsDirty);
        store.SetStringUtf8("t", Encoding.UTF8.GetBytes(OddText + "!"));
        Assert.True(store.IsDirty);
        Assert.True(store.Save());
        store.SetStringUtf8("t", Encoding.UTF8.GetBytes(OddText + "!"));
        Assert.False(store.IsDirty);

        // 0xFF is not valid UTF-8, so it becomes U+FFFD, and the letters around it survive.
        store.SetStringUtf8("t", [(byte)'a', 0xFF, (byte)'b']);
        Assert.Equal("a\uFFFDb", store.GetString("t"));
    }

    [Fact]
    public void ABackgroundSaveWritesTheValuesOfItsMomentEvenWhenTheBytesChangeInPlaceBeforeItIsWritten()
    {
        var store = new PreferenceStore(PrefsPath, _log);
        var written = new List<string>();
        using var entered = new SemaphoreSlim(0);
        using var release = new ManualResetEventSlim(false);
        // Runs off the calling thread just before a write; on the calling thread, release.Wait
        // would never return. Each call records its content, reports that it has begun and then
        // blocks until the test lets it go.
        store.BeforeBackgroundWrite = content =>
        {
            lock (written) written.Add(Encoding.UTF8.GetString(content));
            entered.Release();
            release.Wait();
        };

        // "first", "saved" and "later" are all five bytes long, so each can overwrite the one
        // before it in place.
        store.SetStringUtf8("t", "first"u8);
        store.SaveInBackground();
        // The first write must be under way before the next save is requested; otherwise the
        // second would not have to wait behind it. The time limit turns a hang into a failure.
        Assert.True(entered.Wait(TimeSpan.FromSeconds(30)));
        store.SetStringUtf8("t", "saved"u8);
        store.SaveInBackground(); // waits behind the first write
        store.SetStringUtf8("t", "later"u8); // the same buffer, overwritten before the waiting save is written
        // The event stays set, so the second write passes the hook without a further signal.
        release.Set();
        Assert.True(store.Flush());

        Assert.Equal(2, written.Count);
        Assert.Contains("\"saved\"", written[1], StringComparison.Ordinal);
        Assert.Equal("saved", new PreferenceStore(PrefsPath, _log).GetString("t"));
        // "later" was set after the last save was requested, so it is still unsaved.
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void WarmingUpWritesNothingAndKeepsTheChangesUnsaved()
    {
        var store = new PreferenceStore(PrefsPath, _log);
        store.SetString("t", OddText);
        store.WarmUp();
        Assert.True(store.Flush());
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path));
        Assert.True(store.IsDirty);

        Assert.True(store.Save());
        byte[] before = File.ReadAllBytes(PrefsPath);
        store.SetInt("n", 2);
        store.WarmUp();
        Assert.True(store.Flush());
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        // Only the main file may exist: a backup would show that WarmUp had made a second real
        // save.
        Assert.Equal([PrefsPath], Directory.GetFileSystemEntries(_folder.Path));
    }

    [Fact]
    public void AfterTheWarmUpChangingATextInPlaceAndSavingInTheBackgroundAllocateNothing()
    {
        var store = new PreferenceStore(PrefsPath, _log);
        byte[] text = Encoding.UTF8.GetBytes(new string('m', 30000) + OddText);
        store.SetStringUtf8("modules", text);
        for (int i = 0; i < 40; i++) store.SetInt("s_" + i, i);
        Assert.True(store.Save());
        // Must come before the measured rounds, as it makes the one-time allocations they must not
        // show.
        store.WarmUp();

        long most = 0;
        for (int round = 0; round < 10; round++)
        {
            // Changes one byte and keeps the length, so each round has a real change that fits in
            // place. Rounds 0 to 9 stay within the run of 'm'.
            text[round] = (byte)'0';
            // Counts the calling thread only; what the background writer allocates does not matter
            // here.
            long before = GC.GetAllocatedBytesForCurrentThread();
            store.SetStringUtf8("modules", text);
            store.SetInt("s_3", round);
            store.SaveInBackground();
            most = Math.Max(most, GC.GetAllocatedBytesForCurrentThread() - before);
            // Outside the measurement, and it ends this write before the next round starts.
            Assert.True(store.Flush());
        }
        Assert.Equal(0, most);
        Assert.Equal(Encoding.UTF8.GetString(text), new PreferenceStore(PrefsPath, _log).GetString("modules"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReservedRoomLetsASaveAddKeysWithoutAllocating(bool reserve)
    {
        var store = new PreferenceStore(PrefsPath, _log);
        store.SetInt("old", 1);
        Assert.True(store.Save());
        // Built before measuring, so that the key strings do not count as the store's allocations.
        string[] keys = Enumerable.Range(0, 120).Select(i => "new_" + i).ToArray();
        // Takes the total and not the extra: 1 existing key plus 120 new ones makes 121.
        if (reserve) store.Reserve(store.Count + keys.Length);
        store.WarmUp();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < keys.Length; i++) store.SetInt(keys[i], i);
        store.SaveInBackground();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(store.Flush());
        Assert.Equal(keys.Length + 1, new PreferenceStore(PrefsPath, _log).Count);
        // Without the room the tables grow, which is what the room is for.
        if (reserve) Assert.Equal(0, allocated);
        else Assert.True(allocated > 0);
    }
}
