namespace Stackfort.Game.Tests.Menu;

/// <summary>Starting the menu, tapping its buttons through the real pointer path, and leaving a real save behind.</summary>
internal static class MenuKit
{
    /// <summary>Credits the saved match holds, so a continued match tells itself apart from a fresh one (800).</summary>
    public const float SavedCoins = 1234f;

    public static GameHarness StartMenu()
    {
        GameHarness h = GameHarness.Start(GameContent.MenuScene);
        h.Step(2);
        return h;
    }

    /// <summary>
    /// A menu run whose store holds an open save of this version, written by the real save of a live match, as a
    /// wave end writes it; the run before it quit as the window does.
    /// </summary>
    /// <param name="damage">Runs on the store after the save, before the restart: a stand-in for a damaged file.</param>
    public static GameHarness StartMenuWithSave(Action<World>? damage = null)
    {
        GameHarness game = GameHarness.Start(GameContent.GameScene);
        game.Step(3);
        GameManager.Coins = SavedCoins;
        EnemyManager.currentWave = 2; // the third wave has just ended
        SaveManager saver = game.World.FindBehaviour<SaveManager>() ?? throw new InvalidOperationException("The Game scene has no SaveManager.");
        saver.Save();
        damage?.Invoke(game.World);
        GameHarness h = game.Restart(GameContent.MenuScene);
        h.Step(2);
        return h;
    }

    public static void Tap(GameHarness h, string objectName) => h.TapWorld(h.Find(objectName).Position);

    public static void PressKey(GameHarness h, Key key)
    {
        h.Input.KeyDown(key);
        h.Step();
        h.Input.KeyUp(key);
        h.Step();
    }

    /// <summary>Steps through the fade-in until the named scene is running.</summary>
    public static void WaitForScene(GameHarness h, string scene)
        => h.StepUntil(() => h.World.Scenes.Current == scene && !EventMethods.changingScene, 3f);

    public static SceneObject Pane(GameHarness h, string name) => h.Find(name);

    public static string Label(SceneObject o, string child) => o.FindChild(child)!.GetComponent<UIText>()!.Text;
}
