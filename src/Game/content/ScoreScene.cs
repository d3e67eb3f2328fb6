using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Builds the "Score" scene, where every match ends: its own camera with a canvas, the scene's EventMethods and
/// sampler, the title, and the button that starts a new match. The match's results are listed here later, between
/// the title and the button.
/// </summary>
public static class ScoreScene
{
    public const string Name = "Score";

    public const string Title = "GAME OVER";
    public const string NewGameLabel = "NEW GAME";

    public const string TitleName = "Title";
    public const string NewGameButtonName = "NewGameButton";

    public const string ButtonSpritePath = "Sprites/UI/White";

    /// <summary>The canvas is this many units tall; one unit is 1/60 world unit, so it fills the 18-unit view.</summary>
    public const float CanvasHeight = 1080f;

    public const float CanvasScale = 1f / 60f;

    public const float CameraHalfHeight = 9f;

    public static readonly Vec2 NewGameButtonSize = new(420f, 110f);

    private static readonly Rgba Background = new(0.07f, 0.08f, 0.16f, 1f);
    private static readonly Rgba TitleColor = new(1f, 0.86f, 0.35f, 1f);
    private static readonly Rgba ButtonColor = new(0.3f, 0.36f, 0.62f, 1f);

    public static void Build(World world)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera", LocalPosition = new Vec3(0, 0, -10f) };
        Camera cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = CameraHalfHeight;
        cam.BackgroundColor = Background;
        world.Spawn(camera);

        var eventsObject = new SceneObject("EventMethods");
        EventMethods events = eventsObject.AddComponent<EventMethods>();
        world.Spawn(eventsObject);

        var sampler = new SceneObject("Sampler");
        sampler.AddComponent<Sampler>();
        world.Spawn(sampler);

        BuildCanvas(world, cam, events).SetParent(camera);
    }

    private static SceneObject BuildCanvas(World world, Camera cam, EventMethods events)
    {
        var canvas = new SceneObject("Canvas")
        {
            LocalPosition = new Vec3(0, 0, 1f),
            LocalScale = new Vec3(CanvasScale, CanvasScale, 1f),
        };
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>().Size = new Vec2(CanvasHeight * cam.Aspect, CanvasHeight);

        SceneObject title = Text(TitleName, Title, 72f, TitleColor);
        title.LocalPosition = new Vec3(0, 360f, 0);
        title.SetParent(canvas);

        var button = new SceneObject(NewGameButtonName) { LocalPosition = new Vec3(0, -330f, 0) };
        button.AddComponent<UIRect>().Size = NewGameButtonSize;
        UIImage image = button.AddComponent<UIImage>();
        image.Sprite = LoadSprite(world, ButtonSpritePath);
        image.Color = ButtonColor;
        UIButton ui = button.AddComponent<UIButton>();
        ui.OnClick.AddListener(() => events.ChangeScene(GameContent.GameScene));
        button.AddComponent<DefaultButton>();
        SceneObject label = Text("Text", NewGameLabel, 44f, Rgba.White);
        label.GetComponent<UIText>()!.SortingOrder = 1; // over the button's own image
        label.SetParent(button);
        button.SetParent(canvas);
        return canvas;
    }

    private static SceneObject Text(string name, string content, float fontSize, Rgba color)
    {
        var o = new SceneObject(name);
        UIText text = o.AddComponent<UIText>();
        text.Text = content;
        text.FontSize = fontSize;
        text.Bold = true;
        text.Alignment = TextAlignment.Centre;
        text.VerticalAlignment = VerticalAlignment.Middle;
        text.Color = color;
        text.RichText = false;
        return o;
    }

    private static Sprite? LoadSprite(World world, string path)
    {
        try
        {
            return world.Resources.Sprite(path);
        }
        catch (Exception e) when (e is MissingResourceException or InvalidDataException or IOException)
        {
            world.Log.Error($"Score scene: the sprite '{path}' cannot be loaded: {e.Message}");
            return null;
        }
    }
}
