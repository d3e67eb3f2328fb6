using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Registers everything the game brings to a world: layer names and the overlap matrix, materials, object
/// templates and scenes. Hosts (the window, tests, the simulation) call Register once per world.
/// </summary>
public static class GameContent
{
    /// <summary>Development aids (key shortcuts) are on; the window sets it from --dev.</summary>
    public static bool DevMode { get; set; }

    static GameContent()
    {
        StaticState.Register(() => DevMode = false);
    }

    public const string GameScene = "Game";

    /// <summary>The game's identifier with the advertising service.</summary>
    public const string AdvertisingId = "stackfort-desktop";

    /// <summary>The main menu, where the game starts.</summary>
    public const string MenuScene = MenuSceneBuilder.Name;

    /// <summary>Paints a sprite white, keeping its alpha: the hit flash.</summary>
    public const string FlashWhiteMaterial = "Materials/FlashWhite";

    public static void Register(World world)
    {
        GameLayers.Register(world.Layers);
        world.Resources.RegisterMaterial(FlashWhiteMaterial, new Material("FlashWhite", Rgba.White, whiteFlash: true));
        ModuleTemplates.Register(world);
        EnemyTemplates.Register(world);
        ProjectileTemplates.Register(world);
        UpgradeTemplates.Register(world);
        world.Scenes.Register(GameScene, GameSceneBuilder.Build);
        FadeTemplate.Register(world);
        ScoreRowTemplate.Register(world);
        StatisticLineTemplate.Register(world);
        world.Scenes.Register(ScoreScene.Name, ScoreScene.Build);
        world.Scenes.Register(MenuScene, MenuSceneBuilder.Build);
        GameSettings.ApplyAtStart(world);
    }
}
