using Raylib_cs;
using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>
/// Plays a journal in the window (--replay FILE). The world is made as the recorded run's was, in a folder of
/// its own that is deleted afterwards, so the player's saves and records are never touched; it is stepped by the
/// recorded frame times, paced by the real clock at 1x, 2x or 4x (keys 1, 2 and 4; Space holds and resumes it).
/// The viewer's own keys and pointer never reach the game. A marker in the window's top left corner, outside the
/// game's picture (so screenshots are the match's own), says that this is a replay, its speed, and how it ended.
/// </summary>
public sealed class ReplayViewer : IDisposable
{
    /// <summary>No drawn frame runs more recorded frames than this, however far the clock got ahead.</summary>
    private const int MaxStepsPerDraw = 16;

    private readonly Utf8Cache _text = new();
    private string _marker = "";
    private int _speed = 1;
    private bool _held;
    private double _debt;
    private bool _hasNext;
    private float _nextDt;

    private ReplayViewer(JournalReader journal, string folder, string path)
    {
        Journal = journal;
        Folder = folder;
        FilePath = path;
    }

    public JournalReader Journal { get; }

    /// <summary>The replay's own data folder.</summary>
    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>Recorded frames played so far (the world has been stepped by each).</summary>
    public long Frames { get; private set; }

    /// <summary>The journal has no more frames to play.</summary>
    public bool Ended => Journal.Ended && !_hasNext;

    private ReplayInput? Input { get; set; }

    /// <summary>The journal of the file, or null with the problem and the usage written and exit code 2.</summary>
    public static ReplayViewer? Open(string path, LaunchCommand command, TextWriter error, out int exitCode)
    {
        JournalReader? journal = JournalReader.Open(path, out string problem);
        if (journal == null) return Refuse(path, problem, command, error, out exitCode);
        string folder = Path.Combine(Path.GetTempPath(), "stackfort-replay-" + Guid.NewGuid().ToString("N"));
        exitCode = 0;
        return new ReplayViewer(journal, folder, path);
    }

    /// <summary>The world of the recorded run; null, with the refusal written and exit code 2, for a journal of another version.</summary>
    public World? CreateWorld(LaunchCommand command, TextWriter error, out int exitCode)
    {
        World world = ReplayInput.CreateWorld(Journal, Folder, echoLog: true);
        if (Journal.RefusalFor(world.App.Version) is string refusal)
        {
            world.Shutdown();
            Refuse(FilePath, refusal, command, error, out exitCode);
            return null;
        }
        Input = (ReplayInput)world.InputSource;
        world.Log.Message($"Replaying '{FilePath}': Stackfort {Journal.Header.GameVersion}, seed {Journal.Header.Seed}, recorded {Journal.Header.StartedUtc:yyyy-MM-dd HH:mm} UTC.");
        exitCode = 0;
        return world;
    }

    /// <summary>Reads the viewer's keys, then steps the world by as many recorded frames as the clock asks; returns how many.</summary>
    public int Advance(World world, float realSeconds, Action<World> afterStep, int frameLimit)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.One) || Raylib.IsKeyPressed(KeyboardKey.Kp1)) _speed = 1;
        if (Raylib.IsKeyPressed(KeyboardKey.Two) || Raylib.IsKeyPressed(KeyboardKey.Kp2)) _speed = 2;
        if (Raylib.IsKeyPressed(KeyboardKey.Four) || Raylib.IsKeyPressed(KeyboardKey.Kp4)) _speed = 4;
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) _held = !_held;

        int steps = 0;
        if (!_held) _debt += realSeconds * _speed;
        while (!_held && steps < MaxStepsPerDraw * _speed && Frames < frameLimit)
        {
            if (!_hasNext) _hasNext = Input!.TryAdvance(out _nextDt);
            if (!_hasNext || _debt < _nextDt) break;
            _debt -= _nextDt;
            _hasNext = false;
            world.Step(_nextDt);
            Frames++;
            afterStep(world);
            steps++;
        }
        if (Ended) ReportEnd(world);
        // A clock that ran ahead while the window hung does not turn into a burst later.
        if (steps == MaxStepsPerDraw * _speed) _debt = 0;
        return steps;
    }

    private bool _reported;

    private void ReportEnd(World world)
    {
        if (_reported) return;
        _reported = true;
        if (Journal.Problem is string problem) world.Log.Warning($"Replay: '{FilePath}': {problem}; the replay stops there.");
        else world.Log.Message($"Replay: the journal has ended, after {Frames} frames.");
    }

    /// <summary>The marker, drawn into the window over the game's picture.</summary>
    public unsafe void DrawMarker(GameFonts fonts, Letterbox box)
    {
        string text = MarkerText();
        float size = Math.Max(14f, box.Height / 48f);
        Font font = fonts.Bold.Font;
        float raylibSize = fonts.Bold.RaylibSize(size);
        float width = fonts.Bold.Measure(text, size);
        var panel = new Rectangle(box.X + size * 0.5f, box.Y + size * 0.5f, width + size, size * 1.6f);
        Raylib.DrawRectangleRec(panel, new Color(0, 0, 0, 150));
        Raylib.DrawCircle((int)(panel.X + size * 0.55f), (int)(panel.Y + panel.Height / 2), size * 0.22f, Ended && Journal.Problem != null ? new Color(255, 170, 60, 255) : new Color(235, 60, 60, 255));
        fixed (byte* p = _text.Get(text))
            Raylib.DrawTextEx(font, (sbyte*)p, new Vec2(panel.X + size * 0.95f, panel.Y + size * 0.3f), raylibSize, 0f, Color.White);
        _text.NextFrame();
    }

    private string MarkerText()
    {
        // The text is made again only when what it says changes, so the marker costs no allocation a frame.
        int state = Ended ? (Journal.Problem != null ? -2 : -1) : _held ? 0 : _speed;
        if (state == _markerState && _marker.Length > 0) return _marker;
        _markerState = state;
        _marker = "REPLAY " + state switch
        {
            -2 => $"damaged: stopped at frame {Frames}",
            -1 => "ended",
            0 => "held (Space)",
            _ => $"{_speed}x",
        };
        return _marker;
    }

    private int _markerState;

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static ReplayViewer? Refuse(string path, string problem, LaunchCommand command, TextWriter error, out int exitCode)
    {
        error.WriteLine($"stackfort: cannot replay '{path}': {problem.TrimEnd('.')}.");
        error.WriteLine();
        command.WriteUsage(error);
        exitCode = LaunchCommand.UsageExitCode;
        return null;
    }
}
