using System.Diagnostics;
using System.Globalization;
using Stackfort.SaveSweep;

// Damages a real prefs.json holding a saved match in every way a disk can: cut at every length, and single bits
// flipped at random anywhere in the file and within the saved match's own entries; each copy is started with the game (the menu, Play, Continue when offered), which must never
// fail, must keep an unreadable file aside with a log line, and must offer Continue only for a save that then
// loads whole. With --exe, every Nth case also runs the real program in its window (needs DISPLAY).
//
// Usage: stackfort-savesweep [--flips N] [--save-flips N] [--seed N] [--truncate-every N] [--with-backup] [--exe PATH [--exe-every N]]

int flips = 300, saveFlips = 200, seed = 1, truncateEvery = 1, exeEvery = 25;
bool withBackup = false;
string? exe = null;
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
    switch (a)
    {
        case "--flips": flips = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--save-flips": saveFlips = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--truncate-every": truncateEvery = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--with-backup": withBackup = true; break;
        case "--exe": exe = Path.GetFullPath(Next()); break;
        case "--exe-every": exeEvery = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine("Usage: stackfort-savesweep [--flips N] [--save-flips N] [--seed N] [--truncate-every N] [--with-backup] [--exe PATH [--exe-every N]]");
            return 2;
    }
}

string root = Path.Combine(Path.GetTempPath(), "stackfort-savesweep-" + Environment.ProcessId);
SavedMatchFixture fixture = SavedMatchFixture.Make(Path.Combine(root, "fixture"));
var sweep = new SweepCase(fixture, Path.Combine(root, "case"));
Console.WriteLine($"prefs.json of {fixture.Prefs.Length} bytes holding a saved match; backup {(withBackup ? "present" : "absent")}.");

// The untouched file first: it must be offered and load whole, or the sweep proves nothing.
var cases = new List<(string Name, byte[] Bytes)> { ("untouched", fixture.Prefs) };
for (int length = 0; length < fixture.Prefs.Length; length += truncateEvery) cases.Add(($"cut at {length}", fixture.Prefs[..length]));
var random = new Random(seed);
List<int> saveBytes = SweepCase.SaveEntryBytes(fixture.Prefs);
for (int f = 0; f < flips + saveFlips; f++)
{
    int at = f < flips ? random.Next(fixture.Prefs.Length) : saveBytes[random.Next(saveBytes.Count)];
    int bit = random.Next(8);
    byte[] flipped = (byte[])fixture.Prefs.Clone();
    flipped[at] ^= (byte)(1 << bit);
    cases.Add(($"{(f < flips ? "bit" : "save bit")} {bit} of byte {at} ('{(char)fixture.Prefs[at]}')", flipped));
}

var clock = Stopwatch.StartNew();
var outcomes = new List<SweepOutcome>();
var failures = new List<string>();
if (exe != null && !File.Exists(exe)) throw new FileNotFoundException("No program at " + exe);
int exeRuns = 0, exeFailures = 0;
for (int c = 0; c < cases.Count; c++)
{
    SweepOutcome o = sweep.Run(cases[c].Name, cases[c].Bytes, withBackup);
    outcomes.Add(o);
    string? failure = o.Failure(withBackup);
    if (c == 0 && !(o.Offered && o.LoadedWhole)) failure = $"the untouched save was not offered whole: saved\n{fixture.Snapshot}\nloaded\n{o.Loaded}";
    if (failure != null) failures.Add($"{o.Name}: {failure}" + (failures.Count == 0 && o.Offered ? $"\nexpected (from the backup: {o.FromBackup})\n{(o.FromBackup ? fixture.BackupSnapshot : fixture.Snapshot)}\nloaded\n{o.Loaded}" : ""));
    if (exe != null && c % exeEvery == 0)
    {
        exeRuns++;
        string? exeFailure = ExeRun.Check(exe, cases[c].Bytes, withBackup ? fixture.Backup : null, Path.Combine(root, "exe"), o.Readable);
        if (exeFailure != null)
        {
            exeFailures++;
            failures.Add($"{o.Name} (program): {exeFailure}");
        }
    }
}

int Count(Func<SweepOutcome, bool> p) => outcomes.Count(p);
Console.WriteLine($"{outcomes.Count} starts in {clock.Elapsed.TotalSeconds:F0} s: the untouched file, {cases.Count - 1 - flips - saveFlips} truncations, {flips} bit flips anywhere and {saveFlips} within the saved match's entries (seed {seed}).");
Console.WriteLine($"  untouched file: {(outcomes[0].Offered && outcomes[0].LoadedWhole ? "Continue offered, loaded whole" : "NOT offered whole")}");
Console.WriteLine($"  file unreadable: {Count(o => !o.Readable)} (kept aside {Count(o => !o.Readable && o.KeptAside)}, logged {Count(o => !o.Readable && o.Logged)}, restored from the backup {Count(o => o.FromBackup)})");
Console.WriteLine($"  file readable:   {Count(o => o.Readable)} (saved match intact {Count(o => o.Readable && o.Intact)}, damaged {Count(o => o.Readable && !o.Intact)})");
Console.WriteLine($"  Continue offered: {Count(o => o.Offered)}, and the match loaded whole: {Count(o => o.Offered && o.LoadedWhole)}");
Console.WriteLine($"  refused: {Count(o => !o.Offered)} (of them with a readable file whose saved match was damaged: {Count(o => !o.Offered && o.Readable && !o.Intact)})");
Console.WriteLine($"  offered: truncations {Count(o => o.Name.StartsWith("cut") && o.Offered)}, flips anywhere {Count(o => o.Name.StartsWith("bit") && o.Offered)}, flips in the save {Count(o => o.Name.StartsWith("save bit") && o.Offered)}");
Console.WriteLine($"  flips in the save with a readable file: {Count(o => o.Name.StartsWith("save bit") && o.Readable)}, of them refused: {Count(o => o.Name.StartsWith("save bit") && o.Readable && !o.Offered)}");
Console.WriteLine($"  faults in the log: {Count(o => o.Faults > 0)}");
if (exe != null) Console.WriteLine($"  the real program: {exeRuns} runs, {exeRuns - exeFailures} exited 0 with a log and the file kept aside when unreadable");
Console.WriteLine($"failures: {failures.Count}");
foreach (string f in failures.Take(40)) Console.WriteLine("  " + f);
try
{
    Directory.Delete(root, recursive: true);
}
catch (IOException)
{
}
return failures.Count == 0 ? 0 : 1;
