using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The four module templates. Each is a root with the module base and its health, a box trigger of about one
/// cell on the "Modules" layer (the pointer finds modules by it), a base plate, and the picture under
/// "UniversalModuleChild" / "Visual": "UpgradeColor", the ring that tints toward green with upgrades, and
/// "Sprite", the turret itself with its barrel or emitter along the object's x axis, carrying the hit flash.
/// The cannon, the flamer and the repairer turn as a whole (their plate is held level) and see through their child
/// "RangeColliderHook", a circle whose radius the range track sets: the turrets' meets enemies only, the repairer's
/// meets modules only. The flamer's fire ("Fire"), the repairer's beam ("RepairBeam") and the bank's coins
/// ("Payout") are particle children.
/// </summary>
public static class ModuleTemplates
{
    public const string CannonPath = ModuleCatalogue.CannonPath;
    public const string FlamerPath = ModuleCatalogue.FlamerPath;
    public const string RepairerPath = ModuleCatalogue.RepairerPath;
    public const string BankPath = ModuleCatalogue.BankPath;

    public const string RangeHookName = VisualiseRange.RangeHookName;

    /// <summary>The cannon's range as authored: the range track starts from it.</summary>
    public const float CannonRange = 3f;

    /// <summary>The flamer's range as authored: a little short of the 4 units its flames carry.</summary>
    public const float FlamerRange = 3f;

    /// <summary>The repairer's reach as authored: the eight neighbouring cells and the cells two floors up and down.</summary>
    public const float RepairerReach = 1.6f;

    /// <summary>The fire starts at the nozzle's tip, this far along the turret's x axis.</summary>
    public const float NozzleLength = 0.4f;

    /// <summary>Slightly under a cell, so neighbours' areas do not touch.</summary>
    public static readonly Vec2 AreaSize = new(0.95f, 0.95f);

    /// <summary>The ring's own colour, a cool steel blue that reads as "not upgraded".</summary>
    public static readonly Rgba UpgradeRingColor = new(0.604f, 0.690f, 0.847f, 1f);

    // Drawn above the floor tiles and the upgrade zones: plate, ring, turret.
    public const int BaseOrder = 10;
    public const int UpgradeColorOrder = 11;
    public const int SpriteOrder = 12;

    // The health bar runs along the top of the module's own cell.
    /// <summary>
    /// How far a module's pictures reach from its centre for the draw list's culling (see SceneObject.DrawReach):
    /// they fill the one-unit cell, and the widest with its quad reach (width plus height) and a hit squash comes
    /// to about 2.3, so 4 holds them with room to spare. Its health bar keeps a reach of its own.
    /// </summary>
    public const float DrawReach = 4f;

    public const float HealthBarHeight = 0.42f;
    public const float HealthBarWidth = 0.8f;

    public static void Register(World world)
    {
        Resources resources = world.Resources;
        resources.RegisterTemplate(CannonPath, () => BuildCannon(world));
        resources.RegisterTemplate(FlamerPath, () => BuildFlamer(world));
        resources.RegisterTemplate(RepairerPath, () => BuildRepairer(world));
        resources.RegisterTemplate(BankPath, () => BuildBank(world));
    }

    private static SceneObject BuildCannon(World world)
    {
        SceneObject root = Turret(world, "Cannon");
        Cannon cannon = root.AddComponent<Cannon>();
        cannon.colliderHook = RangeHook(root, GameLayers.EnemySensorsLayer, CannonRange);
        return root;
    }

    private static SceneObject BuildFlamer(World world)
    {
        SceneObject root = Turret(world, "Flamer");
        Flamer flamer = root.AddComponent<Flamer>();
        flamer.colliderHook = RangeHook(root, GameLayers.EnemySensorsLayer, FlamerRange);
        SceneObject fire = ModuleEffects.Fire(world);
        fire.SetParent(root);
        fire.LocalPosition = new Vec3(NozzleLength, 0f, 0f);
        return root;
    }

    private static SceneObject BuildRepairer(World world)
    {
        SceneObject root = Turret(world, "Repairer");
        Repairer repairer = root.AddComponent<Repairer>();
        // Its reach meets the modules' own areas, its own included.
        RangeHook(root, GameLayers.ModuleSensorsLayer, RepairerReach);
        repairer.moduleColliderHookObject = root.FindChild(RangeHookName);
        SceneObject beam = ModuleEffects.RepairBeam(world);
        beam.SetParent(root);
        return root;
    }

    private static SceneObject BuildBank(World world)
    {
        SceneObject root = Build(world, "Bank");
        root.AddComponent<Bank>();
        ModuleEffects.Payout(world).SetParent(root);
        return root;
    }

    /// <summary>A module that turns as a whole with its aim, its base plate held level.</summary>
    private static SceneObject Turret(World world, string kind)
    {
        SceneObject root = Build(world, kind);
        root.AddComponent<BaseAim>();
        root.FindChild("Base")!.AddComponent<KeepUpright>();
        return root;
    }

    /// <summary>
    /// The range circle on a child, with the hook that lists what it meets, the range track that widens it and the
    /// ring that shows it while the module is selected.
    /// </summary>
    private static ColliderHook RangeHook(SceneObject root, int layer, float radius)
    {
        var hookObject = new SceneObject(RangeHookName) { Layer = layer };
        hookObject.AddComponent<CircleArea>().Radius = radius;
        ColliderHook hook = hookObject.AddComponent<ColliderHook>();
        hookObject.SetParent(root);
        root.AddComponent<RangeUpgrade>().colliderHook = hook;
        root.AddComponent<VisualiseRange>();
        return hook;
    }

    private static SceneObject Build(World world, string kind)
    {
        int layer = world.Layers.NameToLayer(GameLayers.Modules);
        if (layer < 0)
        {
            world.Log.Warning($"ModuleTemplates: no layer is named \"{GameLayers.Modules}\"; modules use layer {GameLayers.ModulesLayer}.");
            layer = GameLayers.ModulesLayer;
        }

        var root = new SceneObject(kind) { Layer = layer, DrawReach = DrawReach };
        root.AddComponent<BaseModule>();
        root.AddComponent<Destructible>().startHealth = 100f;
        root.AddComponent<BoxArea>().Size = AreaSize;

        var plate = new SceneObject("Base") { Layer = layer };
        AddSprite(world, plate, "Sprites/Modules/Base", BaseOrder);
        plate.SetParent(root);

        var universal = new SceneObject("UniversalModuleChild") { Layer = layer };
        universal.SetParent(root);
        var visual = new SceneObject("Visual") { Layer = layer };
        visual.SetParent(universal);

        var ring = new SceneObject("UpgradeColor") { Layer = layer };
        SpriteRenderer ringRenderer = AddSprite(world, ring, "Sprites/Modules/UpgradeColor", UpgradeColorOrder);
        ringRenderer.Material = new Material("UpgradeColor", UpgradeRingColor);
        ring.AddComponent<ModuleSprite>();
        ring.SetParent(visual);

        var sprite = new SceneObject("Sprite") { Layer = layer };
        AddSprite(world, sprite, "Sprites/Modules/" + kind, SpriteOrder);
        sprite.AddComponent<Flash>();
        sprite.AddComponent<ModuleSprite>();
        EffectObjects.AddDeathBurst(world, sprite, isEnemy: false, radius: 0.45f);
        sprite.SetParent(visual);
        EffectObjects.AddHealthBar(world, universal, HealthBarHeight, HealthBarWidth, EffectObjects.ModuleBarFill);

        return root;
    }

    private static SpriteRenderer AddSprite(World world, SceneObject o, string path, int order)
    {
        SpriteRenderer sr = o.AddComponent<SpriteRenderer>();
        sr.SortingOrder = order;
        sr.Sprite = world.Resources.TrySprite(path, "ModuleTemplates");
        return sr;
    }
}
