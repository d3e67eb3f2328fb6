using Kind = Stackfort.Game.ModuleManager.ModuleTypes;

namespace Stackfort.Game.Tests.Modules;

/// <summary>Plays the upgrade panel as a player does: modules bought with the build panel, every tap through the pointer.</summary>
internal static class UpgradePanelPlay
{
    /// <summary>Longer than a panel slide.</summary>
    public const float SlideSeconds = 0.3f;

    /// <summary>A match with modules of the kinds bought into the lowest floor's cells 3, 4, 5, then the build selection dropped.</summary>
    public static GameHarness StartWith(params Kind[] kinds)
    {
        GameHarness h = Tower.BuildPanelPlay.StartGame(dev: true);
        for (int i = 0; i < kinds.Length; i++)
        {
            Tower.BuildPanelPlay.Select(h, kinds[i]);
            h.TapCell(3 + i, -14);
        }
        // Ends the build selection: the building button gives up the kind.
        if (ModuleManager.selectedModuleIndex != -1) ModuleManager.SelectModule(-1);
        ModuleManager.ShowPanel(false);
        h.StepSeconds(SlideSeconds);
        return h;
    }

    public static SceneObject ModuleIn(int x) => ModuleManager.modulesByPosition[new CellPos(x, -14)];

    /// <summary>Taps the module in the lowest floor's cell and lets the panel slide in.</summary>
    public static void OpenPanel(GameHarness h, int x)
    {
        h.TapCell(x, -14);
        h.StepSeconds(SlideSeconds);
    }

    /// <summary>The panel's buttons, top to bottom (the remove button last).</summary>
    public static List<SceneObject> Buttons() =>
        UpgradeManager.upgradeButtonParent!.Children.Where(c => !c.IsDestroyPending).ToList();

    public static SceneObject TrackButton(string trackName) =>
        UpgradeManager.upgradeByButton.Single(e => e.Value.name == trackName).Key;

    public static UpgradeButton View(SceneObject button) => button.GetComponent<UpgradeButton>()!;

    public static string Price(SceneObject button) => View(button).PriceText!.Text;

    public static string Level(SceneObject button) => View(button).LevelText!.Text;

    public static Rgba FaceColor(SceneObject button) => View(button).Face!.Material.Color;

    public static Rgba PriceColor(SceneObject button) => View(button).PriceText!.Color;

    public static void TapButton(GameHarness h, SceneObject button) => h.TapWorld(button.Position);

    public static void PressKey(GameHarness h, Key key)
    {
        h.Input.KeyDown(key);
        h.Step();
        h.Input.KeyUp(key);
        h.Step();
    }

    public static float BackgroundHeight() => UpgradeManager.background!.GetComponent<SpriteRenderer>()!.Size.Y;

    public static IEnumerable<SceneObject> Rings(GameHarness h) =>
        GameManager.Misc!.Children.Where(c => c.Name == VisualiseRange.RingName && !c.IsDestroyPending);

    public static List<string> SoundsSince(GameHarness h, int from) => h.Sounds.Skip(from).Select(s => s.Clip).ToList();

    public static float StatisticTotal(Statistics.StatisticKey key) => Statistics.statisticsByKey[key].GetTotal(0);
}
