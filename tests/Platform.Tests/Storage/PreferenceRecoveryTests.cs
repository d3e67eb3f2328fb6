/*
 * Checks what a PreferenceStore does on opening when its main file is damaged or missing: it moves
 * the bad entry aside, takes the values from the backup, and starts empty when there is no usable
 * backup. A typical test saves one or two generations, damages the file through Spoil or a direct
 * write, then opens another store on the same path and compares values, set-aside entries and
 * warnings. All stores in a test share one log, so warning counts add up over every store opened.
 * xUnit builds a new instance for each case, so folder and log start fresh.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Stackfort.Platform.Tests.Storage;

public sealed class PreferenceRecoveryTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = StoreTesting.QuietLog();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.File("prefs.json");

    private string BackupPath => PrefsPath + ".bak";

    /// <summary>
    /// Each name is both the case label and the key Spoil selects on. A name added here without a
    /// branch there ends in the ArgumentException.
    /// </summary>
    public static TheoryData<string> Damage => new()
    {
        "garbage bytes",
        "truncated JSON",
        "empty file",
        "a folder where the file should be",
        "top level is an array",
        "int entry holding text",
        "int entry beyond 32 bits",
        "float entry holding text",
        "string entry holding a number",
        "unknown type",
        "entry without a value",
        "entry that is a bare number",
        "trailing text",
        "invalid UTF-8 in a text value",
        "invalid UTF-8 in a key",
        "a UTF-16 surrogate encoded in UTF-8",
        "a key written twice",
        "an entry with a third member",
        "a pipe where the file should be",
        "a file far too long",
    };

    // Stand-ins for the file that cannot be compared byte for byte: reading them is what must never happen.
    private static readonly string[] Unreadable = ["a folder where the file should be", "a pipe where the file should be", "a file far too long"];

    /// <summary>Puts a damaged main file in place; returns its bytes (null for the folder case).</summary>
    private byte[]? Spoil(string damage)
    {
        if (damage == "a folder where the file should be")
        {
            // The file has to go first: a folder cannot be created under a name that a file still
            // holds.
            File.Delete(PrefsPath);
            Directory.CreateDirectory(PrefsPath);
            // The inner file lets the test show that the folder was set aside with its contents.
            File.WriteAllText(Path.Combine(PrefsPath, "inside.txt"), "keep me");
            return null;
        }
        if (damage == "a pipe where the file should be")
        {
            File.Delete(PrefsPath);
            // mkfifo refuses an existing name, hence the delete. Opening a pipe to read normally
            // blocks until a writer appears, so a store that tried it would hang the test.
            MakePipe(PrefsPath);
            return null;
        }
        if (damage == "a file far too long")
        {
            using var stream = new FileStream(PrefsPath, FileMode.Create);
            // One byte over the limit is the shortest length that has to be refused.
            stream.SetLength(StoredFileReader.MaxBytes + 1); // sparse: costs no disk
            return null;
        }

        // Needs a main file that was already saved. Only the truncated and trailing-text cases
        // build on its bytes; the others replace it entirely.
        byte[] whole = File.ReadAllBytes(PrefsPath);
        // Each case breaks one rule. 3000000000 is valid JSON but above int.MaxValue, 2147483647.
        // 0xFF occurs nowhere in UTF-8; 0xC3 opens a two-byte sequence, but the quote after it is
        // no continuation byte; 0xED 0xA0 0x80 would be U+D800, a lone surrogate, which UTF-8
        // forbids. The repeated key and the third member are well-formed JSON, so a parser alone
        // would let them through.
        byte[] bytes = damage switch
        {
            "garbage bytes" => RandomBytes(777, 3),
            "truncated JSON" => whole[..(whole.Length / 2)],
            "empty file" => [],
            "top level is an array" => Utf8("[1, 2, 3]"),
            "int entry holding text" => Utf8("{\"a\":{\"type\":\"int\",\"value\":\"seven\"}}"),
            "int entry beyond 32 bits" => Utf8("{\"a\":{\"type\":\"int\",\"value\":3000000000}}"),
            "float entry holding text" => Utf8("{\"a\":{\"type\":\"float\",\"value\":\"1.5\"}}"),
            "string entry holding a number" => Utf8("{\"a\":{\"type\":\"string\",\"value\":12}}"),
            "unknown type" => Utf8("{\"a\":{\"type\":\"bool\",\"value\":true}}"),
            "entry without a value" => Utf8("{\"a\":{\"type\":\"int\"}}"),
            "entry that is a bare number" => Utf8("{\"a\":5}"),
            "trailing text" => [.. whole, .. Utf8("}{")],
            "invalid UTF-8 in a text value" => [.. Utf8("{\"a\":{\"type\":\"string\",\"value\":\"x"), 0xFF, .. Utf8("\"}}")],
            "invalid UTF-8 in a key" => [.. Utf8("{\"a"), 0xC3, .. Utf8("\":{\"type\":\"int\",\"value\":1}}")],
            "a UTF-16 surrogate encoded in UTF-8" => [.. Utf8("{\"a\":{\"type\":\"string\",\"value\":\""), 0xED, 0xA0, 0x80, .. Utf8("\"}}")],
            "a key written twice" => Utf8("{\"a\":{\"type\":\"int\",\"value\":1},\"a\":{\"type\":\"int\",\"value\":2}}"),
            "an entry with a third member" => Utf8("{\"a\":{\"type\":\"int\",\"value\":1,\"valve\":2}}"),
            _ => throw new ArgumentException(damage),
        };
        File.WriteAllBytes(PrefsPath, bytes);
        return bytes;
    }

    /// <summary>Two saves: the main file holds the second, the backup the first.</summary>
    private void SaveTwoGenerations()
    {
        var store = new PreferenceStore(PrefsPath, _log);
        store.SetInt("generation", 1);
        store.SetString("keep", "first");
        Assert.True(store.Save());
        store.SetInt("generation", 2);
        store.SetString("keep", "second");
        // This save turns the generation 1 file into the backup, so a recovered store is told from
        // an undamaged one by reading 1 instead of 2.
        Assert.True(store.Save());
    }

    [Fact]
    public void TheBackupHoldsThePreviousGoodFileAndFollowsEverySave()
    {
        var store = new PreferenceStore(PrefsPath, _log);
        store.SetInt("generation", 1);
        Assert.True(store.Save());
        // The first save had no earlier file to keep, so no backup exists yet.
        Assert.False(File.Exists(BackupPath));

        for (int generation = 2; generation <= 4; generation++)
        {
            // Taken before the save, because these exact bytes must become the backup. In the
            // round for generation 3, the backup ends up as the file that held 2.
            byte[] before = File.ReadAllBytes(PrefsPath);
            store.SetInt("generation", generation);
            Assert.True(store.Save());
            Assert.Equal(before, File.ReadAllBytes(BackupPath));
            Assert.Equal(generation, new PreferenceStore(PrefsPath, _log).GetInt("generation"));
        }
    }

    /// <summary>
    /// Recovery costs only the last save: the store must come up with generation 1 and "first",
    /// whatever the damage was.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void ACorruptFileIsKeptAsideAndTheBackupTakesOver(string damage)
    {
        SaveTwoGenerations();
        byte[]? spoiled = Spoil(damage);

        var store = new PreferenceStore(PrefsPath, _log);

        Assert.Equal(1, store.GetInt("generation"));
        Assert.Equal("first", store.GetString("keep"));
        string aside = SingleCorruptEntry(PrefsPath);
        // Bytes are compared where Spoil returned some, and the folder is known by its inner file.
        // For the pipe and the oversized file, the set-aside name found above is the whole check,
        // since reading a pipe here would block as well.
        if (spoiled != null) Assert.Equal(spoiled, File.ReadAllBytes(aside));
        else if (damage == "a folder where the file should be") Assert.Equal("keep me", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        else Assert.Contains(damage, Unreadable);

        List<string> warnings = StoreTesting.Warnings(_log);
        Assert.Contains(warnings, w => w.Contains("corrupt") && w.Contains(PrefsPath) && w.Contains(aside));
        Assert.Contains(warnings, w => w.Contains("backup") && w.Contains(BackupPath));

        // The recovered values go back under the real name on the next save.
        Assert.True(store.IsDirty);
        // The damaged entry was moved away, so this save puts a file back under the main name. It
        // only writes because recovery left the store dirty.
        Assert.True(store.Save());
        var reloaded = new PreferenceStore(PrefsPath, _log);
        Assert.Equal(1, reloaded.GetInt("generation"));
        // The two warnings came from the first opening, one for the corrupt file and one for the
        // backup. The count staying at two shows that the reload found a clean file.
        Assert.Equal(2, StoreTesting.Warnings(_log).Count);
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void ACorruptFileWithoutABackupStartsTheStoreEmpty(string damage)
    {
        var first = new PreferenceStore(PrefsPath, _log);
        first.SetInt("generation", 1);
        // A single save leaves no backup behind, which is the situation this test needs.
        Assert.True(first.Save());
        Spoil(damage);

        var store = new PreferenceStore(PrefsPath, _log);

        Assert.Equal(0, store.Count);
        // The default of -1 shows that the key is absent; a stored zero would read as 0.
        Assert.Equal(-1, store.GetInt("generation", -1));
        // Called for its assertion alone: exactly one set-aside entry must exist.
        SingleCorruptEntry(PrefsPath);
        List<string> warnings = StoreTesting.Warnings(_log);
        Assert.Contains(warnings, w => w.Contains("corrupt") && w.Contains(PrefsPath));
        Assert.Contains(warnings, w => w.Contains("empty"));

        // The game goes on: the store works and saves normally.
        store.SetInt("generation", 5);
        Assert.True(store.Save());
        Assert.Equal(5, new PreferenceStore(PrefsPath, _log).GetInt("generation"));
    }

    [Fact]
    public void WhenTheBackupIsCorruptTooBothAreKeptAsideAndTheStoreStartsEmpty()
    {
        SaveTwoGenerations();
        File.WriteAllBytes(PrefsPath, RandomBytes(100, 1));
        // JSON cut off in the middle, so the backup fails to parse while its bytes stay easy to
        // compare.
        File.WriteAllBytes(BackupPath, Utf8("{\"a\":"));

        var store = new PreferenceStore(PrefsPath, _log);

        Assert.Equal(0, store.Count);
        SingleCorruptEntry(PrefsPath);
        SingleCorruptEntry(BackupPath);
        Assert.Equal(Utf8("{\"a\":"), File.ReadAllBytes(SingleCorruptEntry(BackupPath)));
        // One opening gives three warnings here, against two when the backup can be used.
        Assert.Equal(3, StoreTesting.Warnings(_log).Count);
    }

    [Fact]
    public void AMissingMainFileIsRestoredFromTheBackup()
    {
        SaveTwoGenerations();
        // With the backup left in place, a missing main file counts as a loss and not as a fresh
        // start, so a warning is expected.
        File.Delete(PrefsPath);

        var store = new PreferenceStore(PrefsPath, _log);

        Assert.Equal(1, store.GetInt("generation"));
        Assert.Contains(StoreTesting.Warnings(_log), w => w.Contains("missing") && w.Contains(BackupPath));
    }

    [Fact]
    public void CorruptFilesAreNeverDeletedEvenWhenTheyRecurWithinASecond()
    {
        SaveTwoGenerations();
        File.WriteAllBytes(PrefsPath, Utf8("first bad"));
        var store = new PreferenceStore(PrefsPath, _log);
        // Recovery left the store dirty, so this writes a good main file again before it is
        // spoiled a second time.
        Assert.True(store.Save());
        File.WriteAllBytes(PrefsPath, Utf8("second bad"));
        // Opening is what sets the bad file aside; the store itself is not needed.
        _ = new PreferenceStore(PrefsPath, _log);

        string[] aside = CorruptEntries(PrefsPath);
        Assert.Equal(2, aside.Length);
        // Compared as a set, because the order of a directory listing is not guaranteed.
        var contents = new HashSet<string>();
        foreach (string a in aside) contents.Add(File.ReadAllText(a));
        Assert.Equal(new HashSet<string> { "first bad", "second bad" }, contents);
    }

    [Fact]
    public void NoFileAtAllIsAFreshStartWithoutWarnings()
    {
        var store = new PreferenceStore(PrefsPath, _log);
        Assert.Equal(0, store.Count);
        Assert.False(store.IsDirty);
        // The whole history must be empty, which is stricter than having no warnings.
        Assert.Empty(_log.History);
    }

    /// <summary>
    /// Matches the file name, ".corrupt-", eight digits, T, six digits, Z and an optional "-number"
    /// that keeps names apart within one second. The pattern is anchored at both ends, so a
    /// set-aside backup, whose name goes on with ".bak", is not counted for the main file. Folders
    /// are listed too, which the folder case relies on.
    /// </summary>
    private static string[] CorruptEntries(string path)
    {
        var found = new List<string>();
        var pattern = new Regex("^" + Regex.Escape(Path.GetFileName(path)) + @"\.corrupt-\d{8}T\d{6}Z(-\d+)?$");
        foreach (string entry in Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!))
            if (pattern.IsMatch(Path.GetFileName(entry))) found.Add(entry);
        return found.ToArray();
    }

    private static string SingleCorruptEntry(string path) => Assert.Single(CorruptEntries(path));

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Runs the mkfifo tool, so it must be on the path of the machine running the tests. A non-zero
    /// exit code fails the test here, before a missing pipe could mislead it.
    /// </summary>
    private static void MakePipe(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// The fixed seed gives the same bytes on every run, so a failing case can be repeated.
    /// </summary>
    private static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
