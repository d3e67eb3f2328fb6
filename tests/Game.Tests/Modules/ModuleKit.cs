using UpgradeData = Stackfort.Game.SaveManager.UpgradeData;

namespace Stackfort.Game.Tests;

/// <summary>
/// A match with the module templates and the camera shake in place, and helpers that put modules and other
/// objects with health into it the way placement does: fields written after cloning, before the first frame.
/// </summary>
internal sealed class ModuleKit : IDisposable
{
    public ModuleKit()
    {
        H = GameHarness.Start();
        World w = H.World;
        if (!w.Resources.HasTemplate(ModuleTemplates.CannonPath)) ModuleTemplates.Register(w);
        MatchObjects.Ensure(H);
        if (!Component.Exists(GameManager.cameraShake))
        {
            SceneObject cam = H.Camera.Owner;
            GameManager.cameraShake = cam.GetComponent<Shake>() ?? cam.AddComponent<Shake>();
            H.Step();
        }
    }

    public GameHarness H { get; }

    public World World => H.World;

    /// <summary>The lowest floor's middle cell: row -14.</summary>
    public static readonly CellPos FirstFloorMiddle = new(4, -14);

    /// <summary>Clones a module template into a cell as placement does; its first frame has not run yet.</summary>
    public BaseModule Place(string templatePath, CellPos cell, float zoneUpgrade = 1f, List<UpgradeData>? load = null)
    {
        SceneObject o = World.Instantiate(templatePath, null, new Vec3(cell.X + 0.5f, cell.Y + 0.5f, 0f));
        BaseModule module = o.GetComponent<BaseModule>()!;
        module.cellPosition = cell;
        module.heightFromFirstFloor = cell.Y + 15;
        module.zoneUpgrade = zoneUpgrade;
        module.upgradeLoad = load;
        return module;
    }

    /// <summary>A cannon on the lowest floor that has run its first frame.</summary>
    public BaseModule PlaceAndStart(float zoneUpgrade = 1f, CellPos? cell = null)
    {
        BaseModule m = Place(ModuleTemplates.CannonPath, cell ?? FirstFloorMiddle, zoneUpgrade);
        H.Step();
        return m;
    }

    /// <summary>A plain object with health and no module base (like an enemy), alive at once.</summary>
    public Destructible SpawnTarget(float startHealth, string name = "Target")
    {
        var o = new SceneObject(name);
        o.AddComponent<Destructible>().startHealth = startHealth;
        World.Spawn(o);
        return o.GetComponent<Destructible>()!;
    }

    public static Destructible Health(BaseModule m) => m.GetComponent<Destructible>()!;

    public static BaseModule.Upgrade Track(BaseModule m, string name)
        => m.FindUpgrade(name) ?? throw new InvalidOperationException($"No track named '{name}'.");

    public void Dispose() => H.Dispose();
}

/// <summary>Runs test code inside the frame loop, at the every-frame and the late step.</summary>
internal sealed class FrameProbe : Behaviour
{
    public Action? EveryFrame;
    public Action? Late;

    protected override void Update() => EveryFrame?.Invoke();

    protected override void LateUpdate() => Late?.Invoke();

    public static FrameProbe Spawn(World w)
    {
        var o = new SceneObject("FrameProbe");
        FrameProbe p = o.AddComponent<FrameProbe>();
        w.Spawn(o);
        return p;
    }
}

/// <summary>
/// A stand-in for a kind's own behaviour: creates one track before its first frame with a simple price and
/// strength, and records every level-set reaction.
/// </summary>
internal sealed class TrackOwner : Behaviour
{
    public string trackName = "Extra";
    public float pricePerLevel = 10f;
    public BaseModule.Upgrade? track;
    public readonly List<(string Name, int Level, int TotalLevelsSeen)> reactions = new();

    protected override void Start()
    {
        BaseModule module = GetComponent<BaseModule>()!;
        track = new BaseModule.Upgrade(module, null, trackName);
        track.OnGetPrice += level => track._value = pricePerLevel * level;
        track.OnGetEfficency += level => track._value = 1000f + level;
        track.OnLevelSet += u =>
        {
            reactions.Add((u.name, u.Level, u.baseModule.totalLevels));
            u.description = "at " + u.GetEfficency(u.Level);
        };
        track.Level = 0;
    }
}
