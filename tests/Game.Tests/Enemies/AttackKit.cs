namespace Stackfort.Game.Tests.Enemies;

/// <summary>
/// A running "Game" scene for the enemies that attack: modules put into the tower through the module manager's
/// own path (banks, which neither shoot nor heal, so every change of health is the enemies' doing), and bombers
/// and shooters spawned the way the wave director spawns them.
/// </summary>
internal sealed class AttackKit : IDisposable
{
    public AttackKit(int seed = 1)
    {
        Waves = new WaveKit(seed);
        Waves.RemoveFinishLine();
        Manager = World.FindBehaviour<ModuleManager>() ?? throw new InvalidOperationException("The scene has no module manager.");
    }

    public WaveKit Waves { get; }

    public GameHarness H => Waves.H;

    public World World => Waves.World;

    public ModuleManager Manager { get; }

    /// <summary>A module in a cell, standing with full health after its first frame.</summary>
    public Destructible Module(int x, int y)
    {
        SceneObject o = ModulePlacement.Rebuild(Manager, new CellPos(x, y), (int)ModuleManager.ModuleTypes.bank, 100f, null)
            ?? throw new InvalidOperationException($"No module could be placed at {x}, {y}.");
        H.Step();
        return o.GetComponent<Destructible>()!;
    }

    /// <summary>The centre of a cell in the world.</summary>
    public static Vec3 Centre(int x, int y) => new(x + 0.5f, y + 0.5f, 0f);

    /// <summary>A bomber at a world position that takes the first module it sees (or none, at chance 0).</summary>
    public EnemyBomb Bomber(Vec3 at, float chance = 1f, int wave = 0)
    {
        EnemyManager.currentWave = wave;
        EnemyBomb bomb = Waves.Spawn(EnemyTemplates.KoreanPath, at).GetComponent<EnemyBomb>()!;
        bomb.targetChance = chance;
        return bomb;
    }

    /// <summary>A shooter at a world position, held in place unless asked to move.</summary>
    public EnemyShooter Shooter(Vec3 at, bool still = true, int wave = 0, bool sideWave = false)
    {
        EnemyManager.currentWave = wave;
        BaseEnemy enemy = Waves.Spawn(EnemyTemplates.ChunkyPath, at);
        if (still) enemy.isMovementOverridenInt = 1;
        if (sideWave)
        {
            enemy.isSideWave = true;
            enemy.sideWaveDirection = 1;
        }
        return enemy.GetComponent<EnemyShooter>()!;
    }

    /// <summary>Every live object with this behaviour in the world.</summary>
    public List<T> All<T>() where T : Behaviour
    {
        var list = new List<T>();
        foreach (SceneObject root in World.Roots) root.GetComponentsInChildren(list);
        list.RemoveAll(b => b.Owner.IsDestroyPending || b.Owner.IsReleasePending || b.IsDestroyed);
        return list;
    }

    public int SoundsOf(string clip) => H.Sounds.Count(s => s.Clip == clip);

    public void Dispose() => Waves.Dispose();
}
