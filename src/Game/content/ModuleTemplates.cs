using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The four module templates. Each is a root with the module base and its health, a box trigger of about one
/// cell on the "Modules" layer (the pointer finds modules by it), a base plate, and the picture under
/// "UniversalModuleChild" / "Visual": "UpgradeColor", the ring that tints toward green with upgrades, and
/// "Sprite", the turret itself with its barrel or emitter along the object's x axis, carrying the hit flash.
/// The cannon turns as a whole (its plate is held level) and sees enemies through its child "RangeColliderHook",
/// a circle on the layer that meets enemies only, whose radius its range track sets.
/// </summary>
public static class ModuleTemplates
{
    public const string CannonPath = ModuleCatalogue.CannonPath;
    public const string FlamerPath = ModuleCatalogue.FlamerPath;
    public const string RepairerPath = ModuleCatalogue.RepairerPath;
    public const string BankPath = ModuleCatalogue.BankPath;

    public const string ModulesLayerName = "Modules";
    private const int DefaultModulesLayer = 8;

    public const string RangeHookName = "RangeColliderHook";

    /// <summary>The cannon's range as authored: the range track starts from it.</summary>
    public const float CannonRange = 3f;

    /// <summary>Slightly under a cell, so neighbours' areas do not touch.</summary>
    public static readonly Vec2 AreaSize = new(0.95f, 0.95f);

    /// <summary>The ring's own colour, a cool steel blue that reads as "not upgraded".</summary>
    public static readonly Rgba UpgradeRingColor = new(0.604f, 0.690f, 0.847f, 1f);

    // Drawn above the floor tiles and the upgrade zones: plate, ring, turret.
    public const int BaseOrder = 10;
    public const int UpgradeColorOrder = 11;
    public const int SpriteOrder = 12;

    // The health bar runs along the top of the module's own cell.
    public const float HealthBarHeight = 0.42f;
    public const float HealthBarWidth = 0.8f;

    public static void Register(World world)
    {
        Resources resources = world.Resources;
        resources.RegisterTemplate(CannonPath, () => BuildCannon(world));
        resources.RegisterTemplate(FlamerPath, () => Build(world, "Flamer"));
        resources.RegisterTemplate(RepairerPath, () => Build(world, "Repairer"));
        resources.RegisterTemplate(BankPath, () => Build(world, "Bank"));
    }

    private static SceneObject BuildCannon(World world)
    {
        SceneObject root = Build(world, "Cannon");
        root.AddComponent<BaseAim>();
        Cannon cannon = root.AddComponent<Cannon>();
        root.FindChild("Base")!.AddComponent<KeepUpright>();

        var hookObject = new SceneObject(RangeHookName) { Layer = GameLayers.EnemySensorsLayer };
        hookObject.AddComponent<CircleArea>().Radius = CannonRange;
        cannon.colliderHook = hookObject.AddComponent<ColliderHook>();
        hookObject.SetParent(root);
        root.AddComponent<RangeUpgrade>().colliderHook = cannon.colliderHook;
        return root;
    }

    private static SceneObject Build(World world, string kind)
    {
        int layer = world.Layers.NameToLayer(ModulesLayerName);
        if (layer < 0)
        {
            world.Log.Warning($"ModuleTemplates: no layer is named \"{ModulesLayerName}\"; modules use layer {DefaultModulesLayer}.");
            layer = DefaultModulesLayer;
        }

        var root = new SceneObject(kind) { Layer = layer };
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
