namespace Stackfort.Platform;

/// <summary>
/// Scenes registered by name. Loading replaces the current scene at the end of the frame: every root object that
/// does not survive loads is disabled and destroyed, then the new scene's builder places its objects.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<World>> _builders = new();

    internal SceneManager(World world) => _world = world;

    public string? Current { get; private set; }

    public string? Pending { get; private set; }

    /// <summary>Scenes loaded so far; it changes with every load, so what belonged to the last scene can be told.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? Loaded;

    public void Register(string name, Action<World> build) => _builders[name] = build;

    public bool Has(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Asks for the scene to replace the current one at the end of this frame.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name)) throw new MissingResourceException(name, "scene");
        Pending = name;
    }

    /// <summary>Replaces the current scene now; hosts call it before the first frame, the frame loop at its end.</summary>
    public void LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out Action<World>? build)) throw new MissingResourceException(name, "scene");
        Pending = null;
        _world.TearDownScene();
        LoadCount++;
        Current = name;
        try
        {
            build(_world);
        }
        catch (Exception e)
        {
            _world.Log.Exception(e, $"Building scene '{name}'");
        }
        Loaded?.Invoke(name);
    }

    internal void ApplyPending()
    {
        if (Pending != null) LoadNow(Pending);
    }
}
