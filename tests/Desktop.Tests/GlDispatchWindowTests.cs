using System.Text.RegularExpressions;

namespace Stackfort.Desktop.Tests;

/// <summary>
/// Mesa's threaded GL dispatch in the real window: the game asks for it unless the player's environment says
/// otherwise, and it draws the very same pixels as the GL's work done on the game's own thread.
/// </summary>
[Collection(RealWindow.Name)]
public sealed partial class GlDispatchWindowTests : IDisposable
{
    private const int Frames = 300;

    private readonly VirtualDisplay _display;
    private readonly TempFolder _temp = new();

    public GlDispatchWindowTests(VirtualDisplay display)
    {
        _display = display;
    }

    public void Dispose() => _temp.Dispose();

    // Mesa names its dispatch thread after the program: "dotnet:gl0" here, "stackfort:gl0" when started itself.
    [GeneratedRegex(@":gl\d+$")]
    private static partial Regex DispatchThread();

    [WindowFact]
    public void Threaded_dispatch_is_on_unless_the_environment_turns_it_off_and_draws_the_same_frame()
    {
        string data = Path.Combine(_temp.Path, "data");
        string without = Path.Combine(_temp.Path, "without.png");
        var off = new Dictionary<string, string?> { ["mesa_glthread"] = "false", ["MESA_DEBUG"] = null };
        (StackfortRun live, string[] liveThreads, bool mesa) = Run(off, ["--data-dir", data, "--scene", "Game", "--seed", "4", "--frames", $"{Frames}", "--screenshot", without]);
        Assert.True(live.ExitCode == 0, live.ToString());
        string journal = Assert.Single(Directory.GetFiles(Path.Combine(data, "replays"), "*.replay"));

        // The replay draws the recorded frames again, this time with the game's own choice.
        string with = Path.Combine(_temp.Path, "with.png");
        var unset = new Dictionary<string, string?> { ["mesa_glthread"] = null, ["MESA_DEBUG"] = null };
        (StackfortRun replay, string[] replayThreads, _) = Run(unset, ["--replay", journal, "--frames", $"{Frames}", "--screenshot", with]);
        Assert.True(replay.ExitCode == 0, replay.ToString());

        // Only Mesa has the dispatch thread; other GLs ignore the variable (a display under Xvfb is always Mesa's).
        if (mesa)
        {
            Assert.DoesNotContain(liveThreads, t => DispatchThread().IsMatch(t));
            Assert.Contains(replayThreads, t => DispatchThread().IsMatch(t));
        }
        // Mesa's notice of an option taken from the environment is for a player who set one.
        Assert.DoesNotContain("overridden by environment", replay.Error);

        PngImage a = PngImage.Load(without), b = PngImage.Load(with);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        Assert.Equal(0, a.PixelsDifferingFrom(b));
    }

    /// <summary>Runs the game; the names of its threads and whether it loaded a Mesa driver, once its scene runs.</summary>
    private (StackfortRun run, string[] threads, bool mesa) Run(Dictionary<string, string?> environment, string[] args)
    {
        string[] threads = [];
        bool mesa = false;
        StackfortRun run = StackfortRun.Start(_display.Name, args, environment, game =>
        {
            // Said once the atlas is in the window, by a replay too.
            game.WaitFor(" sprite atlas.", TimeSpan.FromSeconds(60));
            threads = Directory.GetDirectories($"/proc/{game.ProcessId}/task").Select(ThreadName).ToArray();
            mesa = File.ReadAllText($"/proc/{game.ProcessId}/maps").Contains("_dri.so", StringComparison.Ordinal);
        });
        return (run, threads, mesa);
    }

    private static string ThreadName(string task)
    {
        try
        {
            return File.ReadAllText(Path.Combine(task, "comm")).TrimEnd('\n');
        }
        catch (IOException)
        {
            return ""; // a worker that ended meanwhile
        }
    }
}
