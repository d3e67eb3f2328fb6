namespace Stackfort.Game.Tests;

/// <summary>
/// Makes sure the manager objects the statistics and the sounds rely on are in the harness's world: the "Game"
/// scene brings them; whatever it lacks is spawned in the scene's order (registry before the match manager).
/// </summary>
internal static class MatchObjects
{
    public static void Ensure(GameHarness h)
    {
        World w = h.World;
        if (w.FindBehaviour<Statistics>() == null) Spawn<Statistics>(w, "Statistics");
        if (w.Find("Misc") == null) w.Spawn(new SceneObject("Misc"));
        if (w.FindBehaviour<GameManager>() == null) Spawn<GameManager>(w, "GameManager");
        if (w.FindBehaviour<Sampler>() == null) Spawn<Sampler>(w, "Sampler");
        h.Step();
    }

    private static void Spawn<T>(World w, string name) where T : Behaviour, new()
    {
        var o = new SceneObject(name);
        o.AddComponent<T>();
        w.Spawn(o);
    }

    /// <summary>Registers an empty scene and loads it at the end of the next frame: the "Game" scene is left.</summary>
    public static void LeaveGame(GameHarness h)
    {
        if (!h.World.Scenes.Has("Empty")) h.World.Scenes.Register("Empty", _ => { });
        h.World.Scenes.Load("Empty");
        h.Step();
    }

    /// <summary>Loads the "Game" scene again at the end of the next frame and lets its first frame run.</summary>
    public static void EnterGame(GameHarness h)
    {
        h.World.Scenes.Load(GameContent.GameScene);
        h.Step();
        Ensure(h);
    }

    /// <summary>Activates the games service and signs the local player in, answer included.</summary>
    public static void SignIn(GameHarness h)
    {
        GPGSHandler.Activate();
        GPGSHandler.Login();
        h.Step();
    }
}
