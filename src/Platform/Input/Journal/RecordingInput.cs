namespace Stackfort.Platform;

/// <summary>
/// Sits between the host's input source and the world: after every poll it writes the frame's real time, the
/// input exactly as the game will read it and the window focus into the journal. The game itself does not know.
/// </summary>
public sealed class RecordingInput : IInputSource
{
    private readonly IInputSource _inner;
    private readonly World _world;
    private readonly JournalWriter _writer;
    private string? _scene;

    public RecordingInput(IInputSource inner, World world, JournalWriter writer)
    {
        _inner = inner;
        _world = world;
        _writer = writer;
    }

    public JournalWriter Writer => _writer;

    /// <summary>Every scene the run has been in, in the order first seen.</summary>
    public List<string> ScenesSeen { get; } = new();

    public void Poll(InputState state)
    {
        try
        {
            _inner.Poll(state);
        }
        finally
        {
            // Whatever the source managed to fill is what the frame plays with, so that is what is kept.
            _writer.Record(state, _world.Time.UnscaledDeltaTime, _world.App.IsFocused);
            string? scene = _world.Scenes.Current;
            if (!string.Equals(scene, _scene, StringComparison.Ordinal))
            {
                _scene = scene;
                if (scene != null && !ScenesSeen.Contains(scene)) ScenesSeen.Add(scene);
                _writer.Flush();
            }
        }
    }
}
