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

    public const string GameScene = "Game";

    public static void Register(World world)
    {
        world.Scenes.Register(GameScene, BuildPlaceholderGame);
    }

    // Replaced by the real match scene.
    private static void BuildPlaceholderGame(World world)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.LocalPosition = new Vec3(4.5f, -9.3f, -10f);
        cam.AddComponent<Camera>().OrthographicSize = 9f;
        world.Spawn(cam);
    }
}
