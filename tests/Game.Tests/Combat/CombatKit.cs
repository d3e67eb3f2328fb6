namespace Stackfort.Game.Tests;

/// <summary>
/// A match with the module and projectile templates, and stand-ins for what the combat code meets: enemies
/// (health and a round trigger on the "Enemies" layer), plain objects without health, bare hooks and aims.
/// </summary>
internal sealed class CombatKit : IDisposable
{
    public const float EnemyRadius = 0.3f;

    public CombatKit()
    {
        Modules = new ModuleKit();
        if (!World.Resources.HasTemplate(ProjectileTemplates.BulletPath)) ProjectileTemplates.Register(World);
        if (!SceneObject.Exists(ModuleManager.projectileParent))
            ModuleManager.projectileParent = World.Find("ProjectileParent") ?? World.Spawn(new SceneObject("ProjectileParent"));
        H.Step();
    }

    public ModuleKit Modules { get; }

    public GameHarness H => Modules.H;

    public World World => Modules.World;

    /// <summary>An enemy stand-in: health and a round trigger on the "Enemies" layer, alive at once.</summary>
    public Destructible Enemy(Vec3 at, float health = 1000f, string name = "Enemy")
    {
        var o = new SceneObject(name) { Layer = GameLayers.EnemiesLayer, LocalPosition = at };
        o.AddComponent<Destructible>().startHealth = health;
        o.AddComponent<CircleArea>().Radius = EnemyRadius;
        World.Spawn(o);
        return o.GetComponent<Destructible>()!;
    }

    /// <summary>Something on a layer with a trigger but no health model.</summary>
    public SceneObject Plain(Vec3 at, int layer = GameLayers.EnemiesLayer, string name = "Plain")
    {
        var o = new SceneObject(name) { Layer = layer, LocalPosition = at };
        o.AddComponent<CircleArea>().Radius = EnemyRadius;
        World.Spawn(o);
        return o;
    }

    /// <summary>A hook on a range circle that meets enemies, with a recorder of its events.</summary>
    public (ColliderHook Hook, HookRecorder Events) Hook(Vec3 at, float radius = 3f)
    {
        var o = new SceneObject("Hook") { Layer = GameLayers.EnemySensorsLayer, LocalPosition = at };
        o.AddComponent<CircleArea>().Radius = radius;
        ColliderHook hook = o.AddComponent<ColliderHook>();
        World.Spawn(o);
        return (hook, new HookRecorder(hook));
    }

    /// <summary>A turret with nothing but the aim, after its first frame; its own speed is kept (no module).</summary>
    public BaseAim Aim(Vec3 at, float heading, float rotationSpeed = 60f)
    {
        var o = new SceneObject("Turret") { LocalPosition = at, LocalRotation = heading };
        BaseAim aim = o.AddComponent<BaseAim>();
        World.Spawn(o);
        H.Step();
        // The first frame aimed at the rest point; put the heading back for the case at hand.
        o.LocalRotation = heading;
        aim.rotationSpeed = rotationSpeed;
        return aim;
    }

    /// <summary>A cannon on the lowest floor's middle cell after its first frame.</summary>
    public Cannon Cannon(float zoneUpgrade = 1f) => Modules.PlaceAndStart(zoneUpgrade).GetComponent<Cannon>()!;

    public int Shots => H.Sounds.Count(s => s.Clip == "cannonFire");

    /// <summary>Every bullet in the world that is not on its way out.</summary>
    public List<BulletBehavior> Bullets()
    {
        var list = new List<BulletBehavior>();
        foreach (SceneObject root in World.Roots) root.GetComponentsInChildren(list);
        list.RemoveAll(b => b.Owner.IsDestroyPending || b.IsDestroyed);
        return list;
    }

    /// <summary>A point at a distance and bearing (degrees) from a centre.</summary>
    public static Vec3 At(Vec3 centre, float distance, float bearing)
    {
        float r = bearing * Mathx.Deg2Rad;
        return centre + new Vec3(MathF.Cos(r), MathF.Sin(r), 0f) * distance;
    }

    public void Dispose() => Modules.Dispose();
}

/// <summary>Records a hook's enter and exit events, with the frame each came in.</summary>
internal sealed class HookRecorder
{
    public readonly List<(string Kind, SceneObject Other, int Frame)> Events = new();

    public HookRecorder(ColliderHook hook)
    {
        hook.OnTriggerEnter += c => Events.Add(("enter", c.Owner, c.World.Time.FrameCount));
        hook.OnTriggerExit += c => Events.Add(("exit", c.Owner, c.World.Time.FrameCount));
    }

    public IEnumerable<string> Names => Events.Select(e => e.Kind + " " + e.Other.Name);
}
