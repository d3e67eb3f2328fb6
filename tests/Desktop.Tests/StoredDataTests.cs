/*
 * Runs the built game as a child process against a data folder prepared in a bad state, shared
 * with a second game, or ended by a signal, then judges it by exit code, stderr and the files left
 * behind. A test first puts its files in place, then calls StackfortRun.Start, which returns only
 * once the game has exited, so the folder is read after the last write. Tests that must act on a
 * live game do so in the whileRunning callback, after waiting for its start line.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Stackfort.Desktop.Tests;

/// <summary>
/// The real game against damaged or shared data folders and against quit signals: it starts, says what it found,
/// keeps what it could not read, and never loses what a clean quit would have saved.
/// </summary>
[Collection(RealWindow.Name)]
public sealed class StoredDataTests : IDisposable
{
    private const int SIGHUP = 1;
    private const int SIGINT = 2;
    private const int SIGTERM = 15;

    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    private readonly VirtualDisplay _display;
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives every case its own
    /// empty folder.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "stackfort-stored-data-" + Guid.NewGuid().ToString("N"));

    public StoredDataTests(VirtualDisplay display)
    {
        _display = display;
        Directory.CreateDirectory(_data);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is not worth failing a test over.
        }
    }

    private string Prefs => Path.Combine(_data, "prefs.json");

    /// <summary>
    /// Entry("kept", 41) gives {"kept":{"type":"int","value":41}}. The key goes in unescaped, so it
    /// must need no JSON escaping.
    /// </summary>
    private static byte[] Entry(string key, int value) => Encoding.UTF8.GetBytes($"{{\"{key}\":{{\"type\":\"int\",\"value\":{value}}}}}");

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_preference_file_with_one_invalid_UTF8_byte_is_kept_aside_and_the_game_starts(bool withBackup)
    {
        // 0xFF occurs nowhere in valid UTF-8 and no string would encode to it, so it is spliced in
        // as a raw byte; the JSON around it is well formed.
        byte[] spoiled = [.. Encoding.UTF8.GetBytes("{\"player\":{\"type\":\"string\",\"value\":\"Ann"), 0xFF, .. Encoding.UTF8.GetBytes("\"}}")];
        File.WriteAllBytes(Prefs, spoiled);
        if (withBackup) File.WriteAllBytes(Prefs + ".bak", Entry("kept", 41));

        StackfortRun run = StackfortRun.Start(_display.Name, ["--data-dir", _data, "--frames", "5"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("is corrupt", run.Error);
        string aside = Assert.Single(Directory.GetFiles(_data, "prefs.json.corrupt-*"));
        Assert.Equal(spoiled, File.ReadAllBytes(aside));
        string saved = File.ReadAllText(Prefs);
        Assert.Contains("window_width", saved);
        // The marker key must be present with a backup and absent without one.
        Assert.Equal(withBackup, saved.Contains("\"kept\""));
        if (withBackup) Assert.Contains("Restored the preferences from the backup", run.Error);
    }

    [WindowFact]
    public void A_pipe_standing_for_the_preference_file_neither_hangs_nor_stops_the_start()
    {
        // Opening a pipe for reading blocks until a writer appears, so a game that simply opened
        // it would run into Start's timeout.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [Prefs])) mkfifo.WaitForExit();

        StackfortRun run = StackfortRun.Start(_display.Name, ["--data-dir", _data, "--frames", "5"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("not a regular file", run.Error);
        // Checked before the read below, which could itself block if the pipe were still at that
        // path.
        Assert.Single(Directory.GetFileSystemEntries(_data, "prefs.json.corrupt-*"));
        Assert.Contains("window_width", File.ReadAllText(Prefs));
    }

    [WindowTheory]
    [InlineData(SIGTERM, "SIGTERM")]
    [InlineData(SIGINT, "SIGINT")]
    [InlineData(SIGHUP, "SIGHUP")]
    public void A_quit_signal_is_a_normal_quit_that_saves(int signal, string name)
    {
        StackfortRun run = StackfortRun.Start(_display.Name, ["--data-dir", _data], whileRunning: game =>
        {
            game.WaitFor("is running.", StartTimeout);
            // kill returns 0 once the signal is sent; without --frames, nothing else here tells
            // the game to quit. A failed assertion makes Start kill the game and rethrow.
            Assert.Equal(0, kill(game.ProcessId, signal));
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"Quitting on {name}.", run.Error);
        Assert.Contains("Stopped after", run.Error);
        Assert.Contains("window_width", File.ReadAllText(Prefs));
    }

    [WindowFact]
    public void A_second_game_on_the_same_data_folder_says_so_and_leaves_the_first_alone()
    {
        StackfortRun? second = null;
        StackfortRun first = StackfortRun.Start(_display.Name, ["--data-dir", _data], whileRunning: game =>
        {
            game.WaitFor("is running.", StartTimeout);
            // This inner call blocks until the second game exits, so the first is signalled only
            // afterwards.
            second = StackfortRun.Start(_display.Name, ["--data-dir", _data, "--frames", "3"]);
            Assert.Equal(0, kill(game.ProcessId, SIGTERM));
        });

        Assert.NotNull(second);
        Assert.True(second.ExitCode == 1, second.ToString());
        Assert.Contains("another Stackfort is running", second.Error);
        Assert.True(first.ExitCode == 0, first.ToString());
        string log = File.ReadAllText(Path.Combine(_data, "stackfort.log"));
        Assert.Contains("is running.", log);
        Assert.Contains("Stopped after", log);
        // The first game has no frame limit, so this line would point to the second, started with
        // --frames 3, having written to the shared log.
        Assert.DoesNotContain("Stopped after 3 frames.", log);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
