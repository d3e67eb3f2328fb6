using Stackfort.Game;
using Stackfort.Platform;

namespace Stackfort.SaveSweep;

/// <summary>What one start of the game on a damaged prefs.json did, and what, if anything, it did wrong.</summary>
public sealed record SweepOutcome(
    string Name,
    bool Readable,
    bool Intact,
    bool KeptAside,
    bool Logged,
    bool FromBackup,
    bool Offered,
    bool LoadedWhole,
    int Faults,
    string Loaded)
{
    /// <summary>Null when the game behaved; otherwise what it did wrong.</summary>
    public string? Failure(bool backupPresent)
    {
        if (Faults > 0) return $"{Faults} fault lines in the log";
        if (!Readable && !KeptAside) return "the unreadable file was not kept aside";
        if (!Readable && !Logged) return "the unreadable file got no log line";
        if (Offered && !LoadedWhole) return "Continue was offered for a save that did not load whole";
        if (Readable && Intact && !Offered) return "a whole save was refused";
        if (!Readable && backupPresent && !Offered) return "the backup's whole save was not offered";
        return null;
    }
}

/// <summary>
/// Starts the game on a data folder holding the given prefs.json (and backup), as a player would: the menu, Play,
/// and Continue when it is offered, then checks the continued match against the one that was saved.
/// </summary>
public sealed class SweepCase
{
    private readonly SavedMatchFixture _fixture;
    private readonly string _folder;
    private readonly string _originalChecksumText;

    public SweepCase(SavedMatchFixture fixture, string folder)
    {
        _fixture = fixture;
        _folder = folder;
        _originalChecksumText = SaveValues(fixture.Prefs) ?? throw new InvalidOperationException("The fixture's prefs.json does not read.");
    }

    public SweepOutcome Run(string name, byte[] prefs, bool withBackup)
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, "prefs.json");
        File.WriteAllBytes(path, prefs);
        if (withBackup) File.WriteAllBytes(path + ".bak", _fixture.Backup);

        string? values = SaveValues(prefs);
        bool readable = values != null;
        bool intact = values == _originalChecksumText;

        bool offered, whole = false, fromBackup;
        string loaded = "";
        int faults;
        using (var run = new HeadlessRun(_folder, GameContent.MenuScene))
        {
            run.Step(3);
            MenuCanvas menu = run.World.FindBehaviour<MenuCanvas>() ?? throw new InvalidOperationException("The menu has no MenuCanvas.");
            menu.PlayButtonPress();
            run.Step();
            offered = menu.loadPane != null && menu.loadPane.ActiveSelf;
            fromBackup = run.World.Log.History.Any(e => e.Text.StartsWith("Restored the preferences from the backup", StringComparison.Ordinal));
            if (offered) menu.ContinueGame();
            run.StepUntil(() => run.World.Scenes.Current == GameContent.GameScene && !EventMethods.changingScene, 5f);
            // The modules re-apply their saved levels, then their health, in their first frames.
            run.Step(10);
            if (offered)
            {
                loaded = MatchSnapshot.Live();
                whole = loaded == (fromBackup ? _fixture.BackupSnapshot : _fixture.Snapshot);
            }
            faults = run.FaultLines;
        }

        bool keptAside = Directory.GetFiles(_folder, "prefs.json.corrupt-*").Length + Directory.GetDirectories(_folder, "prefs.json.corrupt-*").Length > 0;
        string logPath = Path.Combine(_folder, "stackfort.log");
        bool logged = File.Exists(logPath) && File.ReadAllText(logPath).Contains("is corrupt", StringComparison.Ordinal);
        return new SweepOutcome(name, readable, intact, keptAside, logged, fromBackup, offered, whole, faults, loaded);
    }

    /// <summary>The positions of the bytes of every "save_" entry in the file: its key, its type and its value.</summary>
    public static List<int> SaveEntryBytes(byte[] prefs)
    {
        var positions = new List<int>();
        string text = System.Text.Encoding.Latin1.GetString(prefs);
        for (int start = text.IndexOf("\"save_", StringComparison.Ordinal); start >= 0; start = text.IndexOf("\"save_", start + 1, StringComparison.Ordinal))
        {
            int end = text.IndexOf('}', text.IndexOf("\"value\"", start, StringComparison.Ordinal));
            for (int i = start; i <= end; i++) positions.Add(i);
        }
        return positions;
    }

    /// <summary>
    /// The saved match's values in a prefs.json (with its checksum), or null when the store cannot read the file:
    /// read from a copy in a folder of its own, so nothing is moved aside in the game's folder.
    /// </summary>
    private static string? SaveValues(byte[] prefs)
    {
        string folder = Path.Combine(Path.GetTempPath(), "stackfort-savesweep-probe-" + Environment.ProcessId);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        try
        {
            string copy = Path.Combine(folder, "prefs.json");
            File.WriteAllBytes(copy, prefs);
            var store = new PreferenceStore(copy, new Log { EchoToConsole = false });
            if (Directory.GetFiles(folder, "prefs.json.corrupt-*").Length > 0) return null;
            return SaveChecksum.Compute(store, Statistics.Count) + " " + store.HasKey(SaveChecksum.Key) + " " + store.GetString(SaveChecksum.Key);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
