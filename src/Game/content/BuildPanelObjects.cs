using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The build panel and what the module register needs in the scene: "ModuleParent" and "ProjectileParent", and,
/// riding on the camera, "BuyPanel" (a column of the four buy buttons and its own toggle "OpenModulesButtonInside"
/// under "VerticalAlign") resting just off the right edge of the view, with the building button
/// "OpenModulesButton" at the bottom right. Every button is a world sprite with a box area on the "UI" layer,
/// an icon child "Sprite" and a price child "PriceText".
/// </summary>
public static class BuildPanelObjects
{
    public const string BuildingIconPath = "Sprites/UI/Building";
    public const string CrossIconPath = "Sprites/UI/Cross";

    /// <summary>The panel's width in world units: it slides this far when shown.</summary>
    public const float PanelWidth = 1.5f;

    /// <summary>Distance between the centres of neighbouring buttons in the column.</summary>
    public const float ButtonSpacing = 1.35f;

    /// <summary>Camera-local y of the lowest button (the panel's toggle and the building button).</summary>
    public const float LowestButtonY = -7.9f;

    /// <summary>In front of the tower, relative to the camera.</summary>
    private const float PanelDepth = 9f;

    private const float IconScale = 0.62f;
    private const float IconLift = 0.12f;
    private const float PriceDrop = -0.36f;
    private const float PriceFontSize = 24f;
    private static readonly Rgba PriceColor = new(1f, 0.93f, 0.55f, 1f);

    // Over the modules and projectiles, under the interface canvas.
    private const int PanelOrder = 99;
    private const int FaceOrder = 100;
    private const int IconOrder = 101;
    private const int PriceOrder = 102;

    public static void Build(World world, SceneObject camera)
    {
        world.Spawn(new SceneObject(ModuleManager.ModuleParentName));
        world.Spawn(new SceneObject(ModuleManager.ProjectileParentName));

        int layer = world.Layers.NameToLayer(GameLayers.UI);
        if (layer < 0) layer = GameLayers.UILayer;
        float halfHeight = camera.GetComponent<Camera>()?.OrthographicSize ?? GameSceneBuilder.CameraHalfHeight;
        float halfWidth = halfHeight * world.Screen.Width / world.Screen.Height;
        const int rows = 5;
        float panelHeight = rows * ButtonSpacing + 0.15f;
        float middleY = LowestButtonY + (rows - 1) * 0.5f * ButtonSpacing;

        // Hidden: the panel's left edge on the view's right edge.
        var panel = new SceneObject(ModuleManager.BuyPanelName)
        {
            Layer = layer,
            LocalPosition = new Vec3(halfWidth + PanelWidth * 0.5f, middleY, PanelDepth),
        };
        panel.AddComponent<UIRect>().Size = new Vec2(PanelWidth, panelHeight);
        SpriteRenderer back = panel.AddComponent<SpriteRenderer>();
        back.Sprite = LoadSprite(world, GameSceneBuilder.PanelSpritePath);
        back.StretchedSize = new Vec2(PanelWidth, panelHeight);
        back.SortingOrder = PanelOrder;

        var align = new SceneObject(ModuleManager.VerticalAlignName) { Layer = layer };
        align.SetParent(panel);
        float topY = (rows - 1) * 0.5f * ButtonSpacing;
        for (int kind = 0; kind < ModuleManager.KindCount; kind++)
        {
            ModuleKind row = ModuleCatalogue.Kinds[kind];
            SceneObject buy = BuildButton(world, row.BuyButtonName, ModuleManager.ModuleButtonSpritePath, row.IconPath, layer);
            buy.LocalPosition = new Vec3(0f, topY - kind * ButtonSpacing, 0f);
            buy.AddComponent<ModuleButton>().moduleTypeInt = kind;
            buy.SetParent(align);
        }
        SceneObject inside = BuildButton(world, ModuleManager.OpenModulesButtonInsideName, ModuleManager.ModuleButtonSimpleSpritePath, CrossIconPath, layer);
        inside.LocalPosition = new Vec3(0f, topY - (rows - 1) * ButtonSpacing, 0f);
        inside.SetParent(align);
        BuildPanelTooltipObjects.Build(world, panel, layer);
        panel.SetParent(camera);

        // One panel width left of the panel's toggle: where that toggle stands once the panel is out.
        SceneObject building = BuildButton(world, ModuleManager.OpenModulesButtonName, ModuleManager.ModuleButtonSimpleSpritePath, BuildingIconPath, layer);
        building.LocalPosition = new Vec3(halfWidth - PanelWidth * 0.5f, LowestButtonY, PanelDepth);
        building.AddComponent<ModuleButton>().isBuildingButton = true;
        building.SetParent(camera);
    }

    private static SceneObject BuildButton(World world, string name, string facePath, string iconPath, int layer)
    {
        var button = new SceneObject(name) { Layer = layer };
        SpriteRenderer face = button.AddComponent<SpriteRenderer>();
        face.Sprite = LoadSprite(world, facePath);
        face.SortingOrder = FaceOrder;
        button.AddComponent<BoxArea>().Size = face.Sprite?.Size ?? new Vec2(1.2f, 1.2f);
        button.AddComponent<WorldButtonHover>();

        var icon = new SceneObject(ModuleButton.IconChildName)
        {
            Layer = layer,
            LocalPosition = new Vec3(0f, IconLift, 0f),
            LocalScale = new Vec3(IconScale, IconScale, 1f),
        };
        SpriteRenderer iconRenderer = icon.AddComponent<SpriteRenderer>();
        iconRenderer.Sprite = LoadSprite(world, iconPath);
        iconRenderer.SortingOrder = IconOrder;
        icon.SetParent(button);

        var price = new SceneObject(ModuleButton.PriceTextChildName)
        {
            Layer = layer,
            LocalPosition = new Vec3(0f, PriceDrop, 0f),
            LocalScale = new Vec3(GameSceneBuilder.CanvasScale, GameSceneBuilder.CanvasScale, 1f),
        };
        TextObjects.AddText(price, PriceFontSize, PriceColor).SortingOrder = PriceOrder;
        price.SetParent(button);
        return button;
    }

    private static Sprite? LoadSprite(World world, string path) => world.Resources.TrySprite(path, "Build panel");
}
