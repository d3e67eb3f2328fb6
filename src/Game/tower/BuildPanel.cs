using System.Collections;
using System.Globalization;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The build panel: the sliding column of buy buttons, the building button that imitates the selected kind, and
/// the tap handler that turns a tap on a free floor cell into a purchase. Its state is the module manager's static
/// panel fields, so the rest of the game reads one front.
/// </summary>
public static class BuildPanel
{
    private const float PanelSlideSeconds = 0.2f;

    /// <summary>Finds the panel's buttons and loads the building button's faces; the manager calls it at its start.</summary>
    public static void Bind(ModuleManager manager)
    {
        World world = manager.World;
        for (int i = 0; i < ModuleManager.buyButtonNames.Length; i++)
        {
            SceneObject? button = world.Find(ModuleManager.buyButtonNames[i]);
            if (button == null)
            {
                world.Log.Warning($"ModuleManager: no buy button named \"{ModuleManager.buyButtonNames[i]}\".");
                continue;
            }
            ModuleManager.buyModulebuttons.Add(button);
        }

        ModuleManager.buyPanel = FindOrWarn(world, ModuleManager.BuyPanelName);
        SceneObject? building = FindOrWarn(world, ModuleManager.OpenModulesButtonName);
        ModuleManager.openModulesButton = building;
        if (building != null)
        {
            ModuleManager.buildingButtonSpriteRenderer = building.GetComponent<SpriteRenderer>();
            ModuleManager.buildingButtonIcon = building.FindChild(ModuleManager.IconChildName);
            ModuleManager.buildingIconSpriteRenderer = ModuleManager.buildingButtonIcon?.GetComponent<SpriteRenderer>();
            ModuleManager.buildingIconSprite = ModuleManager.buildingIconSpriteRenderer?.Sprite;
            ModuleManager.buildingButtonModuleButton = building.GetComponent<ModuleButton>();
            if (ModuleManager.buildingButtonModuleButton == null)
                world.Log.Warning($"ModuleManager: \"{ModuleManager.OpenModulesButtonName}\" has no ModuleButton.");
        }

        ModuleManager.moduleButtonSimpleSprite = world.Resources.TrySprite(ModuleManager.ModuleButtonSimpleSpritePath, "ModuleManager");
        ModuleManager.moduleButtonSprite = world.Resources.TrySprite(ModuleManager.ModuleButtonSpritePath, "ModuleManager");
    }

    /// <summary>
    /// The building button stands one panel width left of the panel's own toggle (where that toggle will be once
    /// the panel is out).
    /// </summary>
    public static void PlaceBuildingButton()
    {
        SceneObject? inside = ModuleManager.buyPanel?.Find(ModuleManager.VerticalAlignName + "/" + ModuleManager.OpenModulesButtonInsideName);
        if (SceneObject.Exists(ModuleManager.openModulesButton) && SceneObject.Exists(inside))
            ModuleManager.openModulesButton.Position = inside.Position - new Vec3(PanelWorldWidth(), 0f, 0f);
    }

    /// <summary>
    /// Slides the build panel one panel width out to the left (or back), and the building button the other way by
    /// the same amount, so the panel's own toggle lands where the building button stood.
    /// </summary>
    public static void Show(bool show)
    {
        if (ModuleManager.isPanelShown == show) return;
        ModuleManager.isPanelShown = show;
        World world = World.Current;
        Sampler.PlayPanelWhoosh(world, show);

        SceneObject? panel = ModuleManager.buyPanel;
        if (!SceneObject.Exists(panel)) return;
        SceneObject? button = ModuleManager.openModulesButton;
        Vec3 applied = Vec3.Zero;
        // A fresh key: two slides that overlap add their movements instead of stopping each other.
        string key = world.Random.Value.ToString(CultureInfo.InvariantCulture);
        world.Tweens.Start(0f, show ? -1f : 1f, PanelSlideSeconds, Ease.InOutQuad, v =>
        {
            panel.Position -= applied;
            if (SceneObject.Exists(button)) button.Position += applied;
            applied = new Vec3(PanelWorldWidth() * v, 0f, 0f);
            panel.Position += applied;
            if (SceneObject.Exists(button)) button.Position -= applied;
        }, null, panel, key);
    }

    /// <summary>
    /// Selects a kind (the building button takes it on), or with -1 cancels the selection and toggles the panel;
    /// the manager, when alive, hides the information panel once more a while after a cancel.
    /// </summary>
    public static void Select(int moduleEnum, ModuleManager? manager)
    {
        if (ModuleManager.selectedModuleIndex != -1)
        {
            ModuleButton? selectedButton = BuyButton(ModuleManager.selectedModuleIndex);
            selectedButton?.SetSelected(false);
            ModuleManager.selectedModuleIndex = -1;
            if (ModuleManager.buildingIconSpriteRenderer != null) ModuleManager.buildingIconSpriteRenderer.Sprite = ModuleManager.buildingIconSprite;
            ModuleManager.buildingButtonModuleButton?.SetBuildingButtonImitatedTarget(-1, ModuleManager.buildingIconSprite);
            if (ModuleManager.buildingButtonSpriteRenderer != null) ModuleManager.buildingButtonSpriteRenderer.Sprite = ModuleManager.moduleButtonSimpleSprite;
        }

        if (moduleEnum != -1)
        {
            if (!ModuleCatalogue.IsKind(moduleEnum))
            {
                World.Current.Log.Warning($"ModuleManager: there is no module kind {moduleEnum} to select.");
                return;
            }
            ModuleManager.selectedModuleIndex = moduleEnum;
            ModuleManager.buildingButtonModuleButton?.SetBuildingButtonImitatedTarget(moduleEnum, BuyButton(moduleEnum)?.originalSprite);
            if (ModuleManager.buildingButtonSpriteRenderer != null) ModuleManager.buildingButtonSpriteRenderer.Sprite = ModuleManager.moduleButtonSprite;
            Show(false);
            ModuleKind kind = ModuleCatalogue.Kinds[moduleEnum];
            InformationPanel.SetTab(ModuleManager.InformationTag, kind.Name, kind.Description, false);
            InformationPanel.Show(true, ModuleManager.InformationTag);
            return;
        }

        Show(!ModuleManager.isPanelShown);
        InformationPanel.Show(false, ModuleManager.InformationTag);
        string id = World.Current.Random.Value.ToString(CultureInfo.InvariantCulture);
        InformationPanel.currentID = id;
        if (Component.Exists(manager) && manager.IsActiveAndEnabled) manager.StartRoutine(HideInformationPanelDelayed(id));
    }

    /// <summary>Hides the information panel once more after a while, unless a newer cancel has taken over.</summary>
    public static IEnumerator HideInformationPanelDelayed(string id)
    {
        yield return Wait.Seconds(ModuleManager.InformationHideDelay);
        if (InformationPanel.currentID == id) InformationPanel.Show(false, ModuleManager.InformationTag);
    }

    /// <summary>
    /// Every down and release: a release that began on any object but the panel's buttons and the building
    /// button cancels; the panel's own toggle slides it; a press on empty space with a kind selected buys a
    /// module for the floor cell under it, unless that same tap bought a floor.
    /// </summary>
    public static void OnInputUpDown(ModuleManager manager, InputManager.Data data)
    {
        SceneObject? down = SceneObject.Exists(data.onDownObject) ? data.onDownObject : null;

        if (!data.isDown && down != null && !IsInsidePanel(down) && down.Name != ModuleManager.OpenModulesButtonName
            && (ModuleManager.isPanelShown || ModuleManager.selectedModuleIndex != -1))
        {
            Select(-1, manager);
            Show(false);
        }

        if (!data.isPress) return;

        if (down != null && down.Name == ModuleManager.OpenModulesButtonInsideName)
        {
            Show(!ModuleManager.isPanelShown);
            if (Sampler.commonClips.TryGetValue("uiSwitch", out AudioClip? click)) Sampler.PlayUI(manager.World, click);
        }

        TileMap? map = manager.tileMap;
        if (down == null && ModuleManager.selectedModuleIndex != -1 && ModuleManager.lastFloorPlaceTimestamp != manager.World.Time.FrameCount && map != null)
        {
            CellPos cell = map.WorldToCell(InputManager.onDownWorldPosition);
            if (IsFloorTile(map.GetTile(cell))) manager.PurchaseModule(ModuleManager.selectedModuleIndex, cell);
        }
    }

    private static bool IsFloorTile(Tile? tile) =>
        tile != null && tile.Name is "BaseBlockLeft" or "BaseBlockMiddle" or "BaseBlockRight";

    private static bool IsInsidePanel(SceneObject o)
    {
        SceneObject? parent = o.Parent;
        return parent != null && parent.Name == ModuleManager.VerticalAlignName && parent.Parent != null && parent.Parent == ModuleManager.buyPanel;
    }

    private static ModuleButton? BuyButton(int moduleType)
    {
        List<SceneObject> buttons = ModuleManager.buyModulebuttons;
        if (moduleType < 0 || moduleType >= buttons.Count) return null;
        SceneObject button = buttons[moduleType];
        return SceneObject.Exists(button) ? button.GetComponent<ModuleButton>() : null;
    }

    /// <summary>The build panel's current width in world units.</summary>
    private static float PanelWorldWidth()
    {
        SceneObject? panel = ModuleManager.buyPanel;
        UIRect? rect = SceneObject.Exists(panel) ? panel.GetComponent<UIRect>() : null;
        return rect != null ? GameCanvas.GetWorldSizeFromCanvas(rect).X : 0f;
    }

    private static SceneObject? FindOrWarn(World world, string name)
    {
        SceneObject? o = world.Find(name);
        if (o == null) world.Log.Warning($"ModuleManager: the scene has no object named \"{name}\".");
        return o;
    }
}
