using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The upgrade panel's templates. A track button is a face with a box area on the "UI" layer, the track's icon on
/// the left and its level over its price on the right; the remove button has a bin icon and its label. Both are
/// measured in the panel's units (canvas units) and are as tall as the panel's pitch, so its column needs no
/// spacing. The selection marker is a glowing frame drawn under the selected module.
/// </summary>
public static class UpgradeTemplates
{
    public const string RemoveIconPath = "Sprites/UI/Upgrades/Remove";
    public const string SelectedModuleSpritePath = "Sprites/UI/SelectedModule";
    public const string RemoveLabelName = "Label";
    public const string RemoveLabel = "Remove";

    /// <summary>The button's box, in the panel's units; the layout stacks them one pitch apart.</summary>
    public static readonly Vec2 ButtonSize = new(184f, UpgradeManager.HeightPerButton);

    /// <summary>The drawn face: a little shorter than the pitch, so neighbours do not touch.</summary>
    public static readonly Vec2 FaceSize = new(184f, 86f);

    private static readonly Vec2 IconSize = new(62f, 62f);
    private const float IconX = -52f;
    private const float TextX = 36f;
    private const float TextWidth = 104f;
    private static readonly Rgba LevelColor = new(0.8f, 0.86f, 1f, 1f);

    // Over the panel's plate.
    public const int FaceOrder = 101;
    public const int IconOrder = 102;
    public const int TextOrder = 103;

    /// <summary>Under the module's base plate, over the floor tiles and the upgrade zones.</summary>
    public const int MarkerOrder = 9;

    public static void Register(World world)
    {
        Resources resources = world.Resources;
        resources.RegisterTemplate(UpgradeManager.UpgradeButtonPrefabPath, () => BuildUpgradeButton(world));
        resources.RegisterTemplate(UpgradeManager.RemoveButtonPrefabPath, () => BuildRemoveButton(world));
        resources.RegisterTemplate(UpgradeManager.SelectedModulePrefabPath, () => BuildMarker(world));
    }

    private static SceneObject BuildUpgradeButton(World world)
    {
        SceneObject button = Button(world, "UpgradeButton", null);
        Text(button, UpgradeButton.LevelTextName, new Vec3(TextX, 19f, 0f), 30f, LevelColor);
        Text(button, UpgradeButton.PriceTextName, new Vec3(TextX, -19f, 0f), 32f, Rgba.White);
        return button;
    }

    private static SceneObject BuildRemoveButton(World world)
    {
        SceneObject button = Button(world, "RemoveButton", LoadSprite(world, RemoveIconPath));
        Text(button, RemoveLabelName, new Vec3(TextX - 4f, 0f, 0f), 26f, Rgba.White).Text = RemoveLabel;
        return button;
    }

    private static SceneObject Button(World world, string name, Sprite? icon)
    {
        var button = new SceneObject(name) { Layer = UILayer(world) };
        button.AddComponent<UIRect>().Size = ButtonSize;
        SpriteRenderer face = button.AddComponent<SpriteRenderer>();
        face.Sprite = LoadSprite(world, UpgradeManager.UpgradeButtonSpritePath);
        face.StretchedSize = FaceSize;
        face.SortingOrder = FaceOrder;
        button.AddComponent<BoxArea>().Size = FaceSize;

        var iconObject = new SceneObject(UpgradeButton.IconChildName) { LocalPosition = new Vec3(IconX, 0f, 0f) };
        SpriteRenderer iconRenderer = iconObject.AddComponent<SpriteRenderer>();
        iconRenderer.Sprite = icon;
        iconRenderer.StretchedSize = IconSize;
        iconRenderer.SortingOrder = IconOrder;
        iconObject.SetParent(button);

        button.AddComponent<UpgradeButton>();
        button.AddComponent<WorldButtonHover>();
        return button;
    }

    private static UIText Text(SceneObject parent, string name, Vec3 position, float fontSize, Rgba color)
    {
        var o = new SceneObject(name) { LocalPosition = position };
        o.AddComponent<UIRect>().Size = new Vec2(TextWidth, 40f);
        UIText text = TextObjects.AddText(o, fontSize, color);
        text.SortingOrder = TextOrder;
        o.SetParent(parent);
        return text;
    }

    private static SceneObject BuildMarker(World world)
    {
        var marker = new SceneObject("SelectedModule");
        SpriteRenderer r = marker.AddComponent<SpriteRenderer>();
        r.Sprite = LoadSprite(world, SelectedModuleSpritePath);
        r.SortingOrder = MarkerOrder;
        return marker;
    }

    private static int UILayer(World world)
    {
        int layer = world.Layers.NameToLayer(GameLayers.UI);
        return layer < 0 ? GameLayers.UILayer : layer;
    }

    private static Sprite? LoadSprite(World world, string path) => world.Resources.TrySprite(path, "Upgrade panel");
}
