/*
 * Compares the wave-end save with a second, independent calculation and measures what it costs.
 * ReferenceChecksum rebuilds the checksum text from a PreferenceStore through its public getters,
 * and the tests hold SaveChecksum to that answer. The theory fills a store by hand; the two facts
 * start a GameHarness world, add modules, set the static wave number and call SaveManager.Save.
 * Order matters in the facts: whatever would allocate or compile on its own account is done before
 * the counters are read, and Flush comes before the file is opened again.
 */
using System.Globalization;
using System.Runtime;
using System.Security.Cryptography;
using System.Text;
using static Stackfort.Game.SaveManager;
using Kind = Stackfort.Game.ModuleManager.ModuleTypes;

namespace Stackfort.Game.Tests.Persistence;

/// <summary>
/// The wave-end save as it reuses its records and buffers: its checksum is the one the stored format defines,
/// a changed tower reaches the store and the disk, and a save after the first allocates nothing.
/// </summary>
public sealed class WaveEndSaveTests
{
    /// <summary>The checksum as the format defines it: the text of every line, built whole, hashed as UTF-8.</summary>
    private static string ReferenceChecksum(PreferenceStore prefs)
    {
        var text = new StringBuilder();
        // The order of the keys is part of the hash. The statistics follow the fixed keys in
        // pairs, save_s0, save_rs0, save_s1 and so on, and the clear flag and version close the
        // list.
        var keys = new List<string> { WaveKey, TowerHeightKey, IsSideWaveKey, FloorPlusLeftKey, SideWaveChanceKey, CoinsKey, TowerHealthKey, ModulesKey };
        for (int i = 0; i < Statistics.Count; i++)
        {
            keys.Add("save_s" + i.ToString(CultureInfo.InvariantCulture));
            keys.Add("save_rs" + i.ToString(CultureInfo.InvariantCulture));
        }
        keys.Add(IsClearKey);
        keys.Add(VersionKey);
        foreach (string key in keys)
        {
            text.Append(key).Append('=');
            // The type of a stored value is found by asking twice with different defaults. The
            // answers agree only when neither default came back, so the key holds that type; a
            // stored 1 gives 1 and 1, a missing key gives 0 and 1. Floats are compared with Equals
            // because NaN == NaN is false and a stored NaN would end up as a dash.
            if (prefs.HasKey(key) && prefs.GetInt(key, 0) == prefs.GetInt(key, 1)) text.Append("i:").Append(prefs.GetInt(key).ToString(CultureInfo.InvariantCulture));
            else if (prefs.HasKey(key) && prefs.GetFloat(key, 0f).Equals(prefs.GetFloat(key, 1f)))
                text.Append("f:").Append(BitConverter.SingleToInt32Bits(prefs.GetFloat(key)).ToString("x8", CultureInfo.InvariantCulture));
            else if (prefs.HasKey(key) && prefs.GetString(key, "") == prefs.GetString(key, "-"))
                text.Append("s:").Append(prefs.GetString(key).Length.ToString(CultureInfo.InvariantCulture)).Append(':').Append(prefs.GetString(key));
            else text.Append('-');
            text.Append('\n');
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    /// <summary>
    /// The first item only labels the case, and the last chooses SetStringUtf8 over SetString.
    /// Outside ASCII the two lengths differ: 😀 is two chars but four UTF-8 bytes, and the checksum
    /// line counts chars.
    /// </summary>
    public static TheoryData<string, string, bool> Stores() => new()
    {
        { "a plain save", "{\"ModuleDataList\":[]}", false },
        { "texts beyond ASCII, held as bytes", "{\"ModuleDataList\":[{\"Name\":\"Énergie ↑ 😀 塔\"}]}" + new string('x', 3000), true },
        { "texts beyond ASCII, held as strings", "\"quoted\" \\ \u0001 😀", false },
        { "an empty module list", "", true },
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void TheChecksumIsTheOneTheFormatDefinesWhateverHowTheTextsAreHeld(string _, string modules, bool asBytes)
    {
        var prefs = new PreferenceStore(null, new Log { EchoToConsole = false });
        prefs.SetInt(WaveKey, 12);
        prefs.SetInt(TowerHeightKey, -3);
        prefs.SetFloat(CoinsKey, float.NaN);
        // Floats are hashed by their bits, so -0 gives 80000000 and stays apart from 0, which
        // gives 00000000.
        prefs.SetFloat(TowerHealthKey, -0f);
        // A value of the wrong type and a missing one are lines of their own.
        prefs.SetString(IsSideWaveKey, "1");
        if (asBytes) prefs.SetStringUtf8(ModulesKey, Encoding.UTF8.GetBytes(modules));
        else prefs.SetString(ModulesKey, modules);
        // Only even indexes are set, which leaves the odd match keys absent and gives the checksum
        // lines with a dash.
        for (int i = 0; i < Statistics.Count; i += 2) prefs.SetInt(StatisticMatchKey(i), i * 7);
        prefs.SetInt(IsClearKey, 0);
        prefs.SetString(VersionKey, "0.9-ü");

        string expected = ReferenceChecksum(prefs);
        Assert.Equal(expected, SaveChecksum.Compute(prefs, Statistics.Count));
        SaveChecksum.Store(prefs, Statistics.Count);
        Assert.Equal(expected, prefs.GetString(SaveChecksum.Key));
        Assert.True(SaveChecksum.Matches(prefs, Statistics.Count, out string reason), reason);

        // Index 1 was skipped by the loop above, so its line turns from a dash into i:5 and the
        // stored checksum no longer fits.
        prefs.SetInt(StatisticMatchKey(1), 5);
        Assert.False(SaveChecksum.Matches(prefs, Statistics.Count, out _));
    }

    [Fact]
    public void ASaveAfterTheTowerChangedStoresTheNewTowerAndARepeatedSaveAllocatesNothing()
    {
        using GameHarness h = GameHarness.Start();
        h.Step(2);
        ModuleManager modules = h.World.FindBehaviour<ModuleManager>()!;
        SceneObject bank = modules.PlaceModule(new CellPos(3, -14), (int)Kind.bank, 100f, [new UpgradeData(Destructible.HealthTrackName, 2)])!;
        modules.PlaceModule(new CellPos(4, -14), (int)Kind.cannon, 100f, null);
        h.Step(3);
        SaveManager saving = h.World.FindBehaviour<SaveManager>()!;
        PreferenceStore p = h.World.Prefs;
        EnemyManager.currentWave = 4;
        saving.Save();
        string first = p.GetString(ModulesKey);
        // The comma closes the number, so a health such as 100.5 would not pass for 100.
        Assert.Contains("\"Health\":100,", first, StringComparison.Ordinal);

        bank.GetComponent<Destructible>()!.Health = 61.5f;
        GameManager.Coins = 777f;
        saving.Save();

        string second = p.GetString(ModulesKey);
        Assert.Contains("\"Health\":61.5,", second, StringComparison.Ordinal);
        // "61.5" is one character longer than "100", so a difference of exactly one shows that the
        // rest of the text kept its length.
        Assert.Equal(first.Length + 1, second.Length);
        Assert.Equal(ReferenceChecksum(p), p.GetString(SaveChecksum.Key));
        Assert.True(HasValidSave(h.World, out string reason), reason);
        Assert.True(p.Flush());
        // A second store on the same path has to load from disk, so it cannot answer from the
        // values the first one holds in memory.
        var reread = new PreferenceStore(p.FilePath, new Log { EchoToConsole = false });
        Assert.Equal(second, reread.GetString(ModulesKey));
        Assert.Equal(777f, reread.GetFloat(CoinsKey));

        // Once the first saves have grown the records and buffers, and the last write is done, a save allocates nothing.
        bank.GetComponent<Destructible>()!.Health = 60.5f;
        // The counter covers the current thread only. The new health 60.5 has as many characters
        // as 61.5, so the text needs no more room than the save before it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        saving.Save();
        // The difference is taken before Flush and the assertions, which may allocate themselves.
        // The written health is then checked ahead of the zero, so a save that did nothing could
        // not pass.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(p.Flush());
        Assert.Contains("\"Health\":60.5,", new PreferenceStore(p.FilePath, new Log { EchoToConsole = false }).GetString(ModulesKey), StringComparison.Ordinal);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void TheFirstSaveOfAFirstMatchCompilesNothingAndAllocatesLittleMoreThanItsNewTexts()
    {
        using GameHarness h = GameHarness.Start();
        h.Step(2);
        PreferenceStore p = h.World.Prefs;
        // Without a stored module list, the save measured below is the first one to write that
        // key.
        Assert.False(p.HasKey(ModulesKey));
        h.World.FindBehaviour<ModuleManager>()!.PurchaseModule((int)Kind.cannon, new CellPos(4, -14));
        h.Step(3);
        SaveManager saving = h.World.FindBehaviour<SaveManager>()!;
        // The delegate is created here because creating it allocates, and that must not fall
        // between the two readings.
        Action save = saving.Save;
        EnemyManager.currentWave = 0;

        // This call's result is thrown away: it gets the counter method itself compiled, so that
        // it does not show up in the count that starts on the next line.
        _ = JitInfo.GetCompiledMethodCount(currentThread: true);
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        save();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The variable changes meaning here, from the count at the start to the number of methods
        // compiled on this thread in between.
        compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - compiled;

        Assert.True(HasValidSave(h.World, out string reason), reason);
        Assert.Equal(0, compiled);
        // The module list, the history and the checksum are new texts: a few hundred bytes each, and no table grows.
        Assert.True(allocated < 4096, $"{allocated} B");
        Assert.True(p.Flush());
    }
}
