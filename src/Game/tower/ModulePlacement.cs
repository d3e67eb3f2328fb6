using System.Collections;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Purchase and placement of modules on floor cells: a bought module is paid for, counted and announced; a saved
/// one is put back as it was. Both go into the module manager's register.
/// </summary>
public static class ModulePlacement
{
    private const float SoundDistance = 15f;
    private const float ModuleDepthJitter = 0.04f;

    /// <summary>
    /// Buys one module of a kind for a floor cell: refused with a line and a sound when the coins fall short,
    /// silently when the cell is taken; otherwise counted, placed, announced and paid for, in that order.
    /// </summary>
    public static SceneObject? Purchase(ModuleManager manager, int moduleType, CellPos cell)
    {
        World world = manager.World;
        float price = ModuleManager.GetModulePrice(moduleType);
        if (price > GameManager.Coins)
        {
            world.Log.Message(ModuleManager.NotEnoughMoniesLine);
            if (Sampler.commonClips.TryGetValue("uiDecline", out AudioClip? decline)) Sampler.PlayUI(world, decline);
            return null;
        }
        if (ModuleManager.modulesByPosition.ContainsKey(cell)) return null;

        Template? template = manager.PrefabOf(moduleType);
        if (template == null)
        {
            world.Log.Error($"ModuleManager: no template for module kind {moduleType}; nothing was bought.");
            return null;
        }

        AddStatistic(Statistics.StatisticKey.modulesBought);
        AddStatistic(ModuleCatalogue.Kinds[moduleType].BoughtStatistic);

        SceneObject module = Spawn(manager, template, moduleType, cell, out _);
        ModuleManager.moduleCount[moduleType]++;
        PlayPlaceSound(world, module.Position);
        TakeHighest(module);
        ModuleManager.RaiseModuleCountChange();
        GameManager.Coins = GameManager.Coins - price;
        ModuleManager.RaiseModulePlaced(module);
        return module;
    }

    /// <summary>
    /// Puts back a saved module: no coins, statistics, sound or purchase event. The saved health is written once
    /// the module has re-applied its saved upgrade levels, so the levels' rise of the maximum does not add to it.
    /// </summary>
    public static SceneObject? Rebuild(ModuleManager manager, CellPos cellPosition, int type, float health, List<SaveManager.UpgradeData>? upgrades)
    {
        World world = manager.World;
        if (!ModuleManager.IsKind(type))
        {
            world.Log.Warning($"ModuleManager: a saved module of unknown kind {type} at {cellPosition} is skipped.");
            return null;
        }
        Template? template = manager.PrefabOf(type);
        if (template == null)
        {
            world.Log.Error($"ModuleManager: no template for module kind {type}; the saved module at {cellPosition} is skipped.");
            return null;
        }
        if (ModuleManager.modulesByPosition.TryGetValue(cellPosition, out SceneObject? standing) && SceneObject.Exists(standing))
        {
            world.Log.Warning($"ModuleManager: two saved modules share the cell {cellPosition}; the later one is skipped.");
            return null;
        }

        SceneObject module = Spawn(manager, template, type, cellPosition, out BaseModule? baseModule, upgrades);
        ModuleManager.moduleCount[type]++;
        Destructible? destructible = module.GetComponent<Destructible>();
        if (baseModule != null && destructible != null)
        {
            if (float.IsFinite(health) && health > 0f) manager.StartRoutine(RestoreSavedHealth(baseModule, destructible, health));
            else world.Log.Warning($"ModuleManager: the saved module at {cellPosition} has no usable health ({health}); it keeps its full health.");
        }
        TakeHighest(module);
        ModuleManager.RaiseModuleCountChange();
        return module;
    }

    /// <summary>
    /// Clones a kind's template into a cell: registered, parented to the module parent, placed at the cell's centre
    /// with a little depth jitter, with its kind, cell, height and zone factor written before it comes alive.
    /// </summary>
    private static SceneObject Spawn(ModuleManager manager, Template template, int moduleType, CellPos cell, out BaseModule? baseModule, List<SaveManager.UpgradeData>? upgrades = null)
    {
        World world = manager.World;
        SceneObject module = template.Build();
        ModuleManager.modulesByPosition[cell] = module;
        baseModule = module.GetComponent<BaseModule>();
        if (baseModule != null)
        {
            baseModule.moduleType = moduleType;
            baseModule.cellPosition = cell;
            baseModule.heightFromFirstFloor = cell.Y + 15;
            if (ModuleManager.upgradeZoneList.ContainsKey(cell.Y)) baseModule.zoneUpgrade = ModuleManager.ZoneUpgradeFactor;
            baseModule.upgradeLoad = upgrades;
        }
        else world.Log.Warning($"ModuleManager: the template \"{template.Path}\" has no BaseModule.");

        Vec3 corner = manager.tileMap != null ? manager.tileMap.CellToWorld(cell) : new Vec3(cell.X, cell.Y, 0f);
        module.Position = corner + new Vec3(0.5f, 0.5f, 0f);
        if (SceneObject.Exists(ModuleManager.moduleParent)) module.SetParent(ModuleManager.moduleParent, keepWorldPlacement: true);
        else world.Spawn(module);
        Vec3 local = module.LocalPosition;
        module.LocalPosition = new Vec3(local.X, local.Y, world.Random.Range(-ModuleDepthJitter, ModuleDepthJitter));
        return module;
    }

    /// <summary>
    /// Waits until the module has run its first frame (its tracks exist and the saved levels are re-applied), then
    /// writes the saved health. Restoring a value is not a hit: the module's hit reaction is kept out of it.
    /// </summary>
    private static IEnumerator RestoreSavedHealth(BaseModule module, Destructible destructible, float health)
    {
        while (Component.Exists(module) && (module.upgradeLoad != null || module.FindUpgrade(Destructible.HealthTrackName) == null))
            yield return null;
        if (!Component.Exists(destructible) || destructible.isDead) yield break;
        destructible.OnHit -= module.Destructible_OnHit;
        destructible.Health = health;
        if (module.IsActiveAndEnabled) destructible.OnHit += module.Destructible_OnHit;
    }

    /// <summary>A new module becomes the highest only when it stands strictly higher: ties keep the old one.</summary>
    private static void TakeHighest(SceneObject module)
    {
        if (!SceneObject.Exists(ModuleManager.highestModuleObject) || ModuleManager.highestModuleObject.Position.Y < module.Position.Y)
            ModuleManager.highestModuleObject = module;
    }

    private static void PlayPlaceSound(World world, Vec3 position)
    {
        if (ModuleManager.modulePlaceClip == null) return;
        AudioSource source = Sampler.Play(world, ModuleManager.modulePlaceClip, position, SoundDistance);
        GameRandom random = world.Random;
        source.Volume += random.Range(-0.05f, 0.05f) - 0.2f;
        source.Pitch += random.Range(-0.2f, 0.2f);
    }

    private static void AddStatistic(Statistics.StatisticKey key)
    {
        if (Statistics.statisticsByKey.TryGetValue(key, out Statistics.Statistic? s)) s.AddTotal(1, 0);
    }
}
