namespace Stackfort.Game.Tests.Tower;

/// <summary>
/// Plays the build panel through the real pointer path: taps on its buttons where they stand on the screen, with
/// time for the slides to end, and small readers for what the tests check.
/// </summary>
internal static class BuildPanelPlay
{
    /// <summary>Longer than a panel slide.</summary>
    public const float SlideSeconds = 0.3f;

    public static GameHarness StartGame(bool dev = false)
    {
        GameHarness h = GameHarness.Start(dev: dev);
        h.Step(2);
        return h;
    }

    /// <summary>Taps the centre of a named button and lets any slide it starts finish.</summary>
    public static void TapButton(GameHarness h, string name)
    {
        h.TapWorld(h.Find(name).Position);
        h.StepSeconds(SlideSeconds);
    }

    /// <summary>Opens the panel with the building button and picks a kind from it.</summary>
    public static void Select(GameHarness h, ModuleManager.ModuleTypes kind)
    {
        TapButton(h, ModuleManager.OpenModulesButtonName);
        TapButton(h, ModuleManager.buyButtonNames[(int)kind]);
    }

    /// <summary>Picks a kind and taps each cell, checking a module of it stands there after.</summary>
    public static void Buy(GameHarness h, ModuleManager.ModuleTypes kind, params (int X, int Y)[] cells)
    {
        Select(h, kind);
        foreach ((int x, int y) in cells)
        {
            h.TapCell(x, y);
            h.Step(2);
            Assert.NotNull(ModuleAt(x, y));
        }
    }

    public static SceneObject? ModuleAt(int x, int y) =>
        ModuleManager.modulesByPosition.TryGetValue(new CellPos(x, y), out SceneObject? o) ? o : null;

    public static ModuleButton Building(GameHarness h) => h.Find(ModuleManager.OpenModulesButtonName).GetComponent<ModuleButton>()!;

    public static ModuleButton BuyButton(GameHarness h, ModuleManager.ModuleTypes kind) =>
        h.Find(ModuleManager.buyButtonNames[(int)kind]).GetComponent<ModuleButton>()!;

    public static SpriteRenderer Icon(ModuleButton b) => b.Owner.FindChild("Sprite")!.GetComponent<SpriteRenderer>()!;

    public static UIText Price(ModuleButton b) => b.Owner.FindChild("PriceText")!.GetComponent<UIText>()!;

    public static Rgba Face(ModuleButton b) => b.Owner.GetComponent<SpriteRenderer>()!.Material.Color;

    public static int Played(GameHarness h, string clip) => h.Sounds.Count(s => s.Clip == clip);

    /// <summary>Buys floors until the tower has this many, letting the dev shortcut "u" allow more when none are left.</summary>
    public static void GrowTower(GameHarness h, int floors)
    {
        for (int guard = 0; ModuleManager.TowerHeight < floors; guard++)
        {
            if (guard > 4 * floors) throw new InvalidOperationException($"The tower stopped growing at {ModuleManager.TowerHeight} floors.");
            if (ModuleManager.FloorPlusLeft < 1)
            {
                h.Input.KeyDown(Key.U);
                h.Step();
                h.Input.KeyUp(Key.U);
                h.Step();
            }
            h.TapCell(GridScript.plusCellPosition.X, GridScript.plusCellPosition.Y);
        }
    }
}
