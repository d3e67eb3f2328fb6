using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The upgrade panel riding on the camera: "UpgradePanel" rests just off the view's left edge, measured in canvas
/// units (its scale is the canvas's), with its plate "Background" and the column "VerticalAlign" that stacks the
/// buttons from the top, both centred on the panel so the plate grows evenly around the buttons. The manager that
/// runs it lives on its own object.
/// </summary>
public static class UpgradePanelObjects
{
    /// <summary>The panel's width, canvas units: it slides this far in.</summary>
    public const float PanelWidth = 200f;

    /// <summary>Height of the panel's middle above the view's middle, canvas units: clear of the HUD below.</summary>
    private const float MiddleY = 40f;

    /// <summary>In front of the tower, relative to the camera (as the build panel).</summary>
    private const float PanelDepth = 9f;

    // Over the modules and projectiles, under the interface canvas.
    private const int PlateOrder = 100;

    public static void Build(World world, SceneObject camera)
    {
        var host = new SceneObject("UpgradeManager");
        host.AddComponent<UpgradeManager>();
        world.Spawn(host);

        float halfHeight = camera.GetComponent<Camera>()?.OrthographicSize ?? GameSceneBuilder.CameraHalfHeight;
        float halfWidth = halfHeight * world.Screen.Width / world.Screen.Height;
        float scale = GameSceneBuilder.CanvasScale;
        float widthWorld = PanelWidth * scale;

        // Hidden: the panel's right edge on the view's left edge.
        var panel = new SceneObject(UpgradeManager.UpgradePanelName)
        {
            LocalPosition = new Vec3(-halfWidth - widthWorld * 0.5f, MiddleY * scale, PanelDepth),
            LocalScale = new Vec3(scale, scale, 1f),
        };
        panel.AddComponent<UIRect>().Size = new Vec2(PanelWidth, UpgradeManager.BackgroundPadding);

        var background = new SceneObject(UpgradeManager.BackgroundName);
        SpriteRenderer plate = background.AddComponent<SpriteRenderer>();
        plate.Sprite = world.Resources.TrySprite(GameSceneBuilder.PanelSpritePath, "Upgrade panel");
        plate.StretchedSize = new Vec2(PanelWidth, UpgradeManager.BackgroundPadding);
        plate.SortingOrder = PlateOrder;
        background.SetParent(panel);

        var column = new SceneObject(UpgradeManager.VerticalAlignName);
        column.AddComponent<UIRect>().Size = new Vec2(PanelWidth, UpgradeManager.BackgroundPadding);
        VerticalLayout layout = column.AddComponent<VerticalLayout>();
        float pad = UpgradeManager.BackgroundPadding * 0.5f;
        layout.Padding = new Padding(0f, 0f, pad, pad);
        layout.FitContentHeight = true;
        layout.ChildAlignment = TextAlignment.Centre;
        column.SetParent(panel);

        panel.SetParent(camera);
    }
}
