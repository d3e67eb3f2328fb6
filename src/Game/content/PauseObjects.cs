using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Pause and game speed in the "Game" scene. On the camera, along the bottom left under the HUD: the pause
/// button "PauseButton", and the "Pause" object that carries <see cref="Pause"/> and <see cref="SpeedControl"/>
/// with what pausing hides (the speed button "SpeedButton"). The buttons are world sprites with a box area on
/// the "UI" layer and an icon child "Icon", like the build panel's. On the canvas: the pause panel, a modal
/// window with Resume, Settings, How to play, the end-game button and the volume slider; hidden until paused.
/// </summary>
public static class PauseObjects
{
    public const string PauseObjectName = "Pause";
    public const string PausePanelName = "PausePanel";
    public const string Heading = "PAUSED";
    public const string ResumeButtonName = "ResumeButton";
    public const string SettingsButtonName = "SettingsButton";
    public const string HelpButtonName = "HelpButton";
    public const string ExitButtonName = "ExitToMenuButton";

    public const string FaceSpritePath = "Sprites/UI/ModuleButtonSimple";

    /// <summary>Camera-local x of the pause button's centre, from the view's left edge.</summary>
    public const float PauseButtonInset = 0.8f;

    private static readonly Vec2 PanelSize = new(560f, 640f);
    private static readonly Vec2 ButtonSize = new(400f, 88f);
    private const float ButtonStep = 100f;
    private const float FirstButtonY = 160f;
    private const float ButtonFontSize = 34f;
    private const float IconScale = 0.62f;
    private const float ButtonDepth = 9f; // in front of the tower, like the build panel
    private const int FaceOrder = 100;
    private const int IconOrder = 101;
    private const string Who = "Pause";

    public static void Build(World world, SceneObject camera, SceneObject canvas)
    {
        int layer = world.Layers.NameToLayer(GameLayers.UI);
        if (layer < 0) layer = GameLayers.UILayer;
        float halfHeight = camera.GetComponent<Camera>()?.OrthographicSize ?? GameSceneBuilder.CameraHalfHeight;
        float halfWidth = halfHeight * world.Screen.Width / world.Screen.Height;
        float x = -halfWidth + PauseButtonInset;

        SceneObject pauseButton = WorldButton(world, Pause.PauseButtonName, Pause.PauseIconPath, layer);
        pauseButton.LocalPosition = new Vec3(x, BuildPanelObjects.LowestButtonY, ButtonDepth);
        pauseButton.SetParent(camera);

        var holder = new SceneObject(PauseObjectName) { LocalPosition = new Vec3(0f, 0f, ButtonDepth) };
        Pause pause = holder.AddComponent<Pause>();
        holder.AddComponent<SpeedControl>();
        SceneObject speedButton = WorldButton(world, SpeedControl.SpeedButtonName, SpeedControl.SpritePaths[0], layer);
        speedButton.LocalPosition = new Vec3(x + BuildPanelObjects.ButtonSpacing, BuildPanelObjects.LowestButtonY, 0f);
        speedButton.SetParent(holder);
        holder.SetParent(camera);

        SceneObject panel = BuildPanel(world, canvas, pause);
        pause._pausePanel = panel;
    }

    private static SceneObject BuildPanel(World world, SceneObject canvas, Pause pause)
    {
        SceneObject root = ModalWindowObjects.BuildFrame(world, canvas, PausePanelName, Heading, 52f, Who, out SceneObject plate, PanelSize);
        int order = ModalWindowObjects.ListOrder;
        ModalWindowObjects.BlockPointer(root);
        string[] names = [ResumeButtonName, SettingsButtonName, HelpButtonName, ExitButtonName];
        string[] labels = ["RESUME", "SETTINGS", "HOW TO PLAY", Pause.EndGameText.ToUpperInvariant()];
        Action[] clicks = [pause.Toggle, pause.OpenSettings, pause.OpenHelp, pause.OnExitToMenuButtonClick];
        for (int i = 0; i < names.Length; i++)
        {
            SceneObject b = ButtonObjects.Wide(world, names[i], labels[i], clicks[i], ButtonSize, ButtonFontSize, order, Who);
            b.LocalPosition = new Vec3(0f, FirstButtonY - i * ButtonStep, 0f);
            b.SetParent(plate);
        }
        pause.ExitToMenuButton = plate.FindChild(ExitButtonName);
        SceneObject volume = SettingsWindowObjects.VolumeRow(world, FirstButtonY - names.Length * ButtonStep - 10f, order, pause.SetAudioVolume, Who);
        volume.SetParent(plate);
        pause.volumeSlider = volume.FindChild(SettingsWindowObjects.VolumeSliderName)?.GetComponent<Slider>();
        root.SetActive(false);
        root.SetParent(canvas);
        return root;
    }

    private static SceneObject WorldButton(World world, string name, string iconPath, int layer)
    {
        var button = new SceneObject(name) { Layer = layer };
        SpriteRenderer face = button.AddComponent<SpriteRenderer>();
        face.Sprite = world.Resources.TrySprite(FaceSpritePath, Who);
        face.SortingOrder = FaceOrder;
        button.AddComponent<BoxArea>().Size = face.Sprite?.Size ?? new Vec2(1.2f, 1.2f);
        button.AddComponent<WorldButtonHover>();
        var icon = new SceneObject(Pause.IconChildName) { Layer = layer, LocalScale = new Vec3(IconScale, IconScale, 1f) };
        SpriteRenderer r = icon.AddComponent<SpriteRenderer>();
        r.Sprite = world.Resources.TrySprite(iconPath, Who);
        r.SortingOrder = IconOrder;
        icon.SetParent(button);
        return button;
    }
}
