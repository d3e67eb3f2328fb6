namespace Stackfort.Platform;

/// <summary>
/// Everything a running game has: its scene tree, clocks, input, triggers, tweens, resources, audio, preference
/// store and log. A component reaches the world its object lives in through its own World, and static helpers
/// are handed the world they work on. <see cref="Current"/>, the last world made, is left only to the game's static
/// entry points that are called without one (a scene change, game over, the panels' slides, the games service)
/// and to the native log callback; a test makes a fresh world with <see cref="Create"/>.
/// </summary>
public sealed class World
{
    private static World? _current;

    private readonly List<RayHit> _findScratch = new();

    private World(WorldOptions options)
    {
        TypeTestCache.Fill();
        Log = new Log { EchoToConsole = options.EchoLog };
        DataFolderPath = options.DataFolder;
        if (options.DataFolder != null && options.LogToFile) Log.AttachFile(Path.Combine(options.DataFolder, "stackfort.log"));
        Time = new GameTime();
        Random = new GameRandom(options.Seed);
        Input = new InputState();
        InputSource = options.Input ?? new ScriptedInput();
        Screen = options.Screen;
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Tweens = new Tweens(this);
        Layers = new Layers();
        Triggers = new TriggerSystem(this);
        Resources = new Resources(options.Assets ?? new FolderAssetSource(FolderAssetSource.FindDefaultRoot()), Log);
        Scenes = new SceneManager(this);
        Collections = new CollectionRequests(this) { Enabled = options.RunRequestedCollections };
        Prefs = new PreferenceStore(options.DataFolder == null ? null : Path.Combine(options.DataFolder, "prefs.json"), Log);
        Audio = new AudioSystem(this) { Backend = options.Audio };
        DrawList = new DrawList();
        App = new AppServices(Log);
        UI = new UISystem(this);
        Particles = new ParticleSimulator(this);
        Pools = new Pools(this);
    }

    /// <summary>The running world.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world is running; create one with World.Create.");

    public static bool HasCurrent => _current != null;

    /// <summary>Makes a fresh world and makes it the current one.</summary>
    public static World Create(WorldOptions options)
    {
        _current?.Log.DetachFile();
        _current = new World(options);
        return _current;
    }

    public string? DataFolderPath { get; }

    public Log Log { get; }
    public GameTime Time { get; }
    public GameRandom Random { get; }
    public InputState Input { get; }
    public IInputSource InputSource { get; set; }
    public ScreenSize Screen { get; set; }
    public RoutineRunner Routines { get; }
    public Tweens Tweens { get; }
    public Layers Layers { get; }
    public TriggerSystem Triggers { get; }
    public Resources Resources { get; }
    public SceneManager Scenes { get; }
    public CollectionRequests Collections { get; }
    public PreferenceStore Prefs { get; }
    public AudioSystem Audio { get; }
    public DrawList DrawList { get; }
    public AppServices App { get; }
    public UISystem UI { get; }
    public ITextMeasurer TextMeasurer { get; set; } = new ApproxTextMeasurer();
    public ParticleSimulator Particles { get; }
    public Pools Pools { get; }
    public IGamesService GamesService { get => field ??= LocalGamesService.For(this); set; }
    public IAdvertService Adverts { get => field ??= new LocalAdvertService(Log); set; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>Root objects in scene order.</summary>
    public List<SceneObject> Roots { get; } = new();

    internal RendererTable Renderers { get; } = new();
    internal List<Camera> Cameras { get; } = new();

    /// <summary>Number of live behaviours (benchmarks and tests read it).</summary>
    public int BehaviourCount => Lifecycle.LiveBehaviourCount;

    /// <summary>The camera tagged "MainCamera", else the first camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < Cameras.Count; i++)
            {
                Camera c = Cameras[i];
                if (!c.Owner.ActiveInHierarchy) continue;
                if (c.Owner.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    // ----- objects ---------------------------------------------------------------------------------------------

    /// <summary>Places an unborn object as a root of the scene: its behaviours are created and enabled at once.</summary>
    public SceneObject Spawn(SceneObject root)
    {
        if (root.IsBorn) throw new InvalidOperationException($"'{root.Name}' is already in the world.");
        if (root.Parent != null) throw new InvalidOperationException($"'{root.Name}' has a parent; spawn its root instead.");
        Roots.Add(root);
        Lifecycle.Birth(root);
        return root;
    }

    /// <summary>Clones a template; the clone is placed, then parented (or spawned as a root), and comes alive.</summary>
    public SceneObject Instantiate(string templatePath, SceneObject? parent = null, Vec3? position = null, float? rotation = null)
        => Instantiate(Resources.Template(templatePath), parent, position, rotation);

    public SceneObject Instantiate(Template template, SceneObject? parent = null, Vec3? position = null, float? rotation = null)
    {
        SceneObject o = template.Build();
        Place(o, parent, position, rotation);
        return o;
    }

    /// <summary>Places an unborn object under the parent (a root for none), then brings it to life.</summary>
    internal void Place(SceneObject o, SceneObject? parent, Vec3? position, float? rotation)
    {
        if (parent != null) o.SetParentUnborn(parent);
        if (position.HasValue) o.Position = position.Value;
        if (rotation.HasValue) o.Rotation = rotation.Value;
        if (parent != null) parent.World?.Lifecycle.Birth(o);
        else Spawn(o);
    }

    /// <summary>The first object with this name, searching every root depth-first (inactive objects too).</summary>
    public SceneObject? Find(string name)
    {
        for (int i = 0; i < Roots.Count; i++)
        {
            SceneObject? o = Roots[i].FindInDescendants(name);
            if (o != null && !o.IsDestroyed) return o;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < Roots.Count; i++)
        {
            SceneObject? o = FindTag(Roots[i], tag);
            if (o != null) return o;
        }
        return null;
    }

    private static SceneObject? FindTag(SceneObject o, string tag)
    {
        if (o.Tag == tag && !o.IsDestroyed) return o;
        for (int i = 0; i < o.ChildCount; i++)
        {
            SceneObject? f = FindTag(o.GetChild(i), tag);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every live behaviour of a type (scene-wide search; not for every frame).</summary>
    public T? FindBehaviour<T>() where T : Behaviour
    {
        var all = Lifecycle.Behaviours;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is T t && !t.Dead) return t;
        return null;
    }

    /// <summary>The topmost object under a world point on the masked layers, or null.</summary>
    public SceneObject? ObjectAt(Vec2 point, int layerMask)
    {
        return Triggers.RayCast(point, Vec2.Zero, float.PositiveInfinity, layerMask, _findScratch) > 0 ? _findScratch[0].Object : null;
    }

    // ----- running ---------------------------------------------------------------------------------------------

    /// <summary>Runs one frame of the given real seconds.</summary>
    public void Step(float realDelta) => FrameLoop.RunFrame(this, realDelta);

    /// <summary>Destroys every root that does not survive scene loads, at once.</summary>
    internal void TearDownScene()
    {
        Lifecycle.FlushDestroys();
        SceneObject[] roots = Roots.ToArray(); // a scene load may allocate
        foreach (SceneObject root in roots)
            if (!root.SurvivesSceneLoad) Lifecycle.DestroyNow(root);
        Lifecycle.FlushDestroys();
    }

    /// <summary>
    /// Leaves the scene as a quitting game does (every behaviour, surviving ones too, is disabled and destroyed, so
    /// a match in progress settles its records), then saves the preference store and waits for the games service's
    /// writes. The host calls it on close.
    /// </summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        App.Quit();
        Lifecycle.FlushDestroys();
        SceneObject[] roots = Roots.ToArray();
        foreach (SceneObject root in roots) Lifecycle.DestroyNow(root);
        Lifecycle.FlushDestroys();
        Prefs.Save();
        GamesService.Flush();
        Log.DetachFile();
        if (_current == this) _current = null;
    }

    private bool _shutDown;
}
