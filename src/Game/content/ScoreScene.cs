using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Builds the "Score" scene, where every match ends: its own camera with a canvas, the scene's EventMethods,
/// sampler and statistics registry, the title, the list of the match's results that the score canvas fills, and
/// the buttons back to the menu and to a new match.
/// </summary>
public static class ScoreScene
{
    public const string Name = "Score";

    public const string Title = "GAME OVER";
    public const string MenuLabel = "MENU";
    public const string NewGameLabel = "NEW GAME";
    public const string ChartLabel = "CHART";

    public const string TitleName = "Title";
    public const string LogParentName = "LogParent";
    public const string MenuButtonName = "MenuButton";
    public const string NewGameButtonName = "NewGameButton";
    public const string ChartButtonName = "ChartButton";

    public const string ButtonSpritePath = "Sprites/UI/WideButton";


    /// <summary>The list's top edge as built; the score canvas lowers it by 100 once the rows are in.</summary>
    public static readonly Vec3 LogParentPosition = new(0f, 495f, 0f);

    public static readonly Vec2 NewGameButtonSize = new(260f, 80f);
    private const float ButtonsY = -465f;
    private const float ButtonsX = 140f;
    private const float ChartButtonY = -375f;

    private static readonly Rgba TitleColor = new(1f, 0.86f, 0.35f, 1f);

    public static void Build(World world)
    {
        SceneObject camera = SceneCameraObjects.BuildCamera(new Vec3(0, 0, -10f));
        Camera cam = camera.GetComponent<Camera>()!;
        world.Spawn(camera);

        var eventsObject = new SceneObject("EventMethods");
        EventMethods events = eventsObject.AddComponent<EventMethods>();
        world.Spawn(eventsObject);

        var sampler = new SceneObject("Sampler");
        sampler.AddComponent<Sampler>();
        world.Spawn(sampler);

        // The list reads the registry; it is built once per process, usually long before this scene.
        var statistics = new SceneObject("Statistics");
        statistics.AddComponent<Statistics>();
        world.Spawn(statistics);

        // Esc closes an open window, else goes back to the menu.
        world.Spawn(SceneKeys.Build(events.LoadMenu));

        BuildCanvas(world, cam, events).SetParent(camera);
    }

    private static SceneObject BuildCanvas(World world, Camera cam, EventMethods events)
    {
        SceneObject canvas = SceneCameraObjects.BuildCanvas(cam);

        SceneObject title = Text(TitleName, Title, 64f, TitleColor);
        title.LocalPosition = new Vec3(0, 465f, 0);
        title.SetParent(canvas);

        // Rows stack from the top edge down in child order; the height follows them as they unveil.
        var logParent = new SceneObject(LogParentName) { LocalPosition = LogParentPosition };
        UIRect listRect = logParent.AddComponent<UIRect>();
        listRect.Size = new Vec2(ScoreRowTemplate.Width, 0f);
        listRect.Pivot = new Vec2(0.5f, 1f);
        VerticalLayout layout = logParent.AddComponent<VerticalLayout>();
        layout.FitContentHeight = true;
        layout.ChildAlignment = TextAlignment.Centre;
        logParent.SetParent(canvas);

        Button(world, MenuButtonName, MenuLabel, new Vec3(-ButtonsX, ButtonsY, 0), events.LoadMenu).SetParent(canvas);
        Button(world, NewGameButtonName, NewGameLabel, new Vec3(ButtonsX, ButtonsY, 0), events.StartNewMatch).SetParent(canvas);
        Button(world, ChartButtonName, ChartLabel, new Vec3(0f, ChartButtonY, 0), () => ChartWindow.OpenMatch(world)).SetParent(canvas);

        ScoreCanvas score = canvas.AddComponent<ScoreCanvas>();
        score.logParent = logParent;
        return canvas;
    }

    private static SceneObject Button(World world, string name, string label, Vec3 position, Action onClick)
    {
        var button = new SceneObject(name) { LocalPosition = position };
        button.AddComponent<UIRect>().Size = NewGameButtonSize;
        UIImage image = button.AddComponent<UIImage>();
        image.Sprite = world.Resources.TrySprite(ButtonSpritePath, "Score scene");
        UIButton ui = button.AddComponent<UIButton>();
        ui.OnClick.AddListener(onClick);
        button.AddComponent<DefaultButton>();
        SceneObject text = Text("Text", label, 34f, Rgba.White);
        text.GetComponent<UIText>()!.SortingOrder = 1; // over the button's own image
        text.SetParent(button);
        return button;
    }

    private static SceneObject Text(string name, string content, float fontSize, Rgba color)
    {
        var o = new SceneObject(name);
        TextObjects.AddText(o, fontSize, color, content: content);
        return o;
    }
}
