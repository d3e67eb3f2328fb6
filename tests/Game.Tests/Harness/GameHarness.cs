namespace Stackfort.Game.Tests;

/// <summary>
/// Runs the game headless: a fresh world with its own data folder and a fixed seed, the real scenes, a fixed time
/// step, and a scripted pointer that goes through the same input path as the window's mouse.
/// Every case starts from clean process state: the managers' static state is reset before the scene loads.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly bool _ownsFolder;

    private GameHarness(string dataFolder, bool ownsFolder, int seed, string scene, bool dev, bool record = false, IAssetSource? assets = null)
    {
        DataFolder = dataFolder;
        _ownsFolder = ownsFolder;
        Seed = seed;
        Input = new ScriptedInput();
        StaticState.ResetAll();
        GameContent.DevMode = dev;
        World = World.Create(new WorldOptions
        {
            DataFolder = dataFolder,
            Seed = seed,
            Input = Input,
            EchoLog = false,
            Assets = assets ?? new FolderAssetSource(FolderAssetSource.FindDefaultRoot()),
        });
        // As the window does: the journal starts before the content touches the preference store.
        if (record) Recording = ReplayRecording.Start(World, scene, dev, null) ?? throw new InvalidOperationException("The journal could not be started.");
        GameContent.Register(World);
        World.Scenes.LoadNow(scene);
    }

    public World World { get; private set; }
    public ScriptedInput Input { get; }
    public string DataFolder { get; }
    public int Seed { get; }

    /// <summary>The journal of this run, when it was started with one.</summary>
    public ReplayRecording? Recording { get; }

    /// <summary>A fresh harness with a new temporary data folder.</summary>
    public static GameHarness Start(string scene = GameContent.GameScene, int seed = 1, bool dev = false, bool record = false, IAssetSource? assets = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "stackfort-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return new GameHarness(folder, true, seed, scene, dev, record, assets);
    }

    /// <summary>Quits this run (saving the store as the window does) and starts a new process-like run on the same data.</summary>
    public GameHarness Restart(string scene = GameContent.GameScene)
    {
        World.Shutdown();
        return new GameHarness(DataFolder, _ownsFolder, Seed, scene, GameContent.DevMode);
    }

    public Camera Camera => World.MainCamera ?? throw new InvalidOperationException("The scene has no main camera.");

    /// <summary>Called after every frame the harness steps (a test's per-frame watch).</summary>
    public event Action? Stepped;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) StepOnce();
    }

    private void StepOnce()
    {
        World.Step(Dt);
        Stepped?.Invoke();
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Dt));

    /// <summary>Steps until the condition holds; fails after the limit.</summary>
    public void StepUntil(Func<bool> condition, float maxSeconds = 60f)
    {
        int limit = (int)MathF.Ceiling(maxSeconds / Dt);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return;
            StepOnce();
        }
        if (!condition()) throw new TimeoutException($"Condition not met within {maxSeconds} s of game frames.");
    }

    public Vec2 ToScreen(Vec3 world)
    {
        Vec3 s = Camera.WorldToScreenPoint(world);
        return new Vec2(s.X, s.Y);
    }

    /// <summary>Pointer down in one frame, up in the next, without moving.</summary>
    public void TapScreen(Vec2 screen)
    {
        Input.Press(screen);
        Step();
        Input.Release(screen);
        Step();
    }

    public void TapWorld(Vec3 world) => TapScreen(ToScreen(world));

    /// <summary>Taps the centre of a tile-grid cell.</summary>
    public void TapCell(int x, int y) => TapWorld(new Vec3(x + 0.5f, y + 0.5f, 0));

    /// <summary>Presses at from, moves in even steps over the frames, releases at to.</summary>
    public void DragScreen(Vec2 from, Vec2 to, int frames = 10)
    {
        Input.Press(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Input.MoveTo(Vec2.Lerp(from, to, i / (float)frames));
            Step();
        }
        Input.Release(to);
        Step();
    }

    public IEnumerable<string> LogLines => World.Log.History.Select(e => e.Text);

    public bool Logged(string text) => World.Log.History.Any(e => e.Text == text);

    public IEnumerable<LogEntry> Exceptions => World.Log.History.Where(e => e.Type == LogType.Exception);

    public List<PlayedSound> Sounds => World.Audio.Played;

    public SceneObject Find(string name) => World.Find(name) ?? throw new InvalidOperationException($"No object named '{name}'.");

    public void Dispose()
    {
        World.Shutdown();
        if (_ownsFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
