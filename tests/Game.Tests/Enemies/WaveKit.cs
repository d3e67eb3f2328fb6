namespace Stackfort.Game.Tests.Enemies;

/// <summary>
/// A running "Game" scene with the wave director in place, and helpers to put single enemies into it the way the
/// director does (cloned, parented, evolved; fields written before their first frame).
/// </summary>
internal sealed class WaveKit : IDisposable
{
    public WaveKit(int seed = 1)
    {
        H = GameHarness.Start(seed: seed);
        H.Step(2);
        Manager = World.FindBehaviour<EnemyManager>() ?? throw new InvalidOperationException("The scene has no wave director.");
    }

    public GameHarness H { get; }

    public World World => H.World;

    public EnemyManager Manager { get; }

    public SceneObject EnemyParent => EnemyManager.enemyParent ?? throw new InvalidOperationException("No enemy parent.");

    public string WaveText => GameCanvas.waveText!.Text;

    /// <summary>An enemy of the template at a world position; its first frame has not run yet.</summary>
    public BaseEnemy Spawn(string templatePath, Vec3 at)
    {
        SceneObject o = EnemyManager.InstantiateEnemy(World.Resources.Template(templatePath));
        o.Position = new Vec3(at.X, at.Y, o.Position.Z);
        return o.GetComponent<BaseEnemy>()!;
    }

    /// <summary>A stand-in for the highest module: the enemies only read its world position.</summary>
    public SceneObject SetHighestModule(float y)
    {
        var module = new SceneObject("HighestModule") { LocalPosition = new Vec3(4.5f, y, 0f) };
        World.Spawn(module);
        ModuleManager.highestModuleObject = module;
        return module;
    }

    /// <summary>Takes the finish line away so enemies fall on undisturbed.</summary>
    public void RemoveFinishLine()
    {
        H.Find(EnemySceneObjects.FinishLineName).Destroy();
        H.Step();
    }

    public static int Total(Statistics.StatisticKey key) => Statistics.statisticsByKey[key].GetTotal(0);

    public static int Match(Statistics.StatisticKey key) => Statistics.statisticsByKey[key].GetMatch(0);

    public void Dispose() => H.Dispose();
}

/// <summary>Writes down every enemy that appears under the enemy parent, with the game time of its first frame seen.</summary>
internal sealed class SpawnRecorder
{
    private readonly WaveKit _kit;
    private readonly HashSet<SceneObject> _seen = new();

    public SpawnRecorder(WaveKit kit)
    {
        _kit = kit;
        foreach (SceneObject o in kit.EnemyParent.Children) _seen.Add(o);
    }

    public List<(double Time, string Kind, SceneObject Enemy)> Spawns { get; } = new();

    /// <summary>Looks for new enemies now (call right after a step or a spawning call).</summary>
    public void Look()
    {
        double now = _kit.World.Time.Time;
        foreach (SceneObject o in _kit.EnemyParent.Children)
        {
            if (!_seen.Add(o)) continue;
            Spawns.Add((now, o.GetComponent<BaseEnemy>()!.typeTag, o));
        }
    }

    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / GameHarness.Dt);
        for (int i = 0; i < frames; i++)
        {
            _kit.H.Step();
            Look();
        }
    }

    /// <summary>The groups: consecutive spawns in the same frame, as (seconds after the first group, kind, count).</summary>
    public List<(double At, string Kind, int Count)> Groups()
    {
        var groups = new List<(double At, string Kind, int Count)>();
        if (Spawns.Count == 0) return groups;
        double start = Spawns[0].Time;
        foreach ((double time, string kind, _) in Spawns)
        {
            int last = groups.Count - 1;
            if (last >= 0 && Math.Abs(groups[last].At - (time - start)) < 1e-6 && groups[last].Kind == kind)
                groups[last] = (groups[last].At, kind, groups[last].Count + 1);
            else groups.Add((time - start, kind, 1));
        }
        return groups;
    }
}
