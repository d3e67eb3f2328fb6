namespace Stackfort.Platform;

/// <summary>
/// Plays a journal back as the world's input: the host asks for each frame's recorded time with
/// <see cref="TryAdvance"/> and steps the world by it; the poll then gives the frame exactly the pointer, keys,
/// typed characters and window focus the match had.
/// </summary>
public sealed class ReplayInput : IInputSource
{
    private readonly JournalReader _reader;
    private readonly AppServices _app;
    private readonly FrameDecoder _frame = new();
    private bool _ready;

    public ReplayInput(JournalReader reader, AppServices app)
    {
        _reader = reader;
        _app = app;
    }

    public JournalReader Journal => _reader;

    /// <summary>Frames played so far.</summary>
    public long Frame => _reader.FramesRead;

    /// <summary>The next frame's real seconds; false when the journal has no more frames.</summary>
    public bool TryAdvance(out float dt)
    {
        _ready = _reader.NextFrame(_frame);
        dt = _ready ? _frame.Dt : 0f;
        return _ready;
    }

    public void Poll(InputState state)
    {
        if (!_ready) return;
        _ready = false;
        _frame.Fill(state);
        _app.IsFocused = _frame.Focused;
    }

    /// <summary>
    /// A world set up as the recorded run's was: its seed and screen, and the preference store it read, written
    /// into <paramref name="dataFolder"/> (a folder of the replay's own, so the player's saves are never touched).
    /// The caller registers the content and loads <see cref="JournalHeader.StartScene"/>, as the run did.
    /// </summary>
    public static World CreateWorld(JournalReader reader, string dataFolder, bool echoLog, IAssetSource? assets = null)
    {
        Directory.CreateDirectory(dataFolder);
        if (reader.Header.Preferences.Length > 0) File.WriteAllBytes(Path.Combine(dataFolder, "prefs.json"), reader.Header.Preferences);
        World world = World.Create(new WorldOptions
        {
            DataFolder = dataFolder,
            Seed = reader.Header.Seed,
            Screen = reader.Header.Screen,
            EchoLog = echoLog,
            LogToFile = false,
            Assets = assets,
        });
        world.InputSource = new ReplayInput(reader, world.App);
        return world;
    }
}
