/*
 * Passes one new registry through the themes' Register calls in a fixed order; a new theme takes
 * part only once its call is added to Build.
 */
using Stackfort.AssetGen.Core;

namespace Stackfort.AssetGen.Themes;

/// <summary>Collects every theme's definitions into one registry.</summary>
public static class AssetCatalog
{
    /// <summary>
    /// Program.Main reports an ArgumentException from here as invalid definitions.
    /// </summary>
    public static AssetRegistry Build()
    {
        var registry = new AssetRegistry();
        TileAssets.Register(registry);
        JuiceAssets.Register(registry);
        WorldAssets.Register(registry);
        UiAssets.Register(registry);
        UpgradeAssets.Register(registry);
        ModuleAssets.Register(registry);
        EnemyAssets.Register(registry);
        ProjectileAssets.Register(registry);
        EffectAssets.Register(registry);
        SceneryAssets.Register(registry);
        SoundAssets.Register(registry);
        return registry;
    }
}
