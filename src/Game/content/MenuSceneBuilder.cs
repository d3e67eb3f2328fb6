/*
 * Assembles the menu scene in one pass through Build, which spawns the camera, then the scene's
 * managers, then hangs the canvas under the camera. BuildCanvas wires each button to a method of
 * MenuCanvas, or of EventMethods for quitting, and finally gives MenuCanvas the objects it works
 * with. The private helpers return objects without a parent, so the caller decides where they go,
 * and in the panes the order of attaching is the order on screen. Nothing is kept here between
 * calls; the constants are shared with other builders.
 */
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Builds the main menu, where the game starts: its camera with the backdrop, the scene's EventMethods, the
/// sampler for the buttons' clicks, the host of the games service's screens, and the canvas with the title,
/// "mainPane" (Play, Statistics, Leaderboards, Achievements, Settings, How to play, Quit), "loadPane" (Continue,
/// New, Back) and the version.
/// </summary>
public static class MenuSceneBuilder
{
    public const string Name = "Menu";

    public const string Title = "STACKFORT";
    public const string Subtitle = "Build high. Hold the line.";
    public const string LoadHeading = "A MATCH IS STILL OPEN";

    public const string CanvasName = SceneCameraObjects.CanvasName;
    public const string MainPaneName = "mainPane";
    public const string LoadPaneName = "loadPane";
    public const string VersionName = "Version";
    public const string SaveNoticeName = "SaveNotice";
    public const string TitleName = "Title";
    public const string LabelName = "Text";

    public const string PlayButtonName = "PlayButton";
    public const string StatisticsButtonName = "StatisticsButton";
    public const string LeaderboardsButtonName = "LeaderboardsButton";
    public const string AchievementsButtonName = "AchievementsButton";
    public const string QuitButtonName = "QuitButton";
    public const string SettingsButtonName = "SettingsButton";
    public const string HelpButtonName = "HelpButton";
    public const string BackButtonName = "BackButton";
    public const string ContinueButtonName = "ContinueButton";
    public const string NewButtonName = "NewButton";

    /// <summary>
    /// InterstitialObjects and LeaderboardsPanelObjects load their button plates through this
    /// constant too, so a change reaches the interstitial card and the test panel as well as the
    /// menu.
    /// </summary>
    public const string ButtonSpritePath = ButtonObjects.SpritePath;
    public const string EmblemSpritePath = "Sprites/UI/Building";
    private const string Who = "Menu scene";


    /// <summary>
    /// Also the width of both panes and the base of the save notice's width, so widening the
    /// buttons widens those along with them.
    /// </summary>
    public static readonly Vec2 ButtonSize = new(400f, 76f);
    private const float ButtonSpacing = 14f;
    /// <summary>
    /// Height of the panes' top edge over the canvas centre. Seven buttons of 76 with six gaps of
    /// 14 make 616, so the main column runs from 170 down to -446; one more button takes another
    /// 90.
    /// </summary>
    private const float PaneTop = 170f;

    private const int ButtonOrder = 0;

    private static readonly Rgba TitleColor = new(1f, 0.86f, 0.35f, 1f);
    private static readonly Rgba SubtitleColor = new(0.75f, 0.8f, 1f, 1f);
    private static readonly Rgba VersionColor = new(0.62f, 0.68f, 0.9f, 0.8f);
    private static readonly Rgba NoticeColor = new(1f, 0.6f, 0.45f, 1f);

    /// <summary>
    /// The order matters: the canvas needs the camera's Camera component and the EventMethods
    /// instance, and the overlay and test panel need the finished canvas.
    /// </summary>
    public static void Build(World world)
    {
        SceneObject camera = BuildCamera(world);
        world.Spawn(camera);
        BackgroundObjects.BuildMenu(world, SceneCameraObjects.CameraHalfHeight);

        // The registry is made here, before any saved match is pending, so that its statistics clear their match
        // values at every match start for the whole process (the statistics window reads it too).
        world.Spawn(GameSceneBuilder.Manager<Statistics>("Statistics"));

        // Kept in a variable because the quit button is bound to this instance when the canvas is
        // built.
        SceneObject eventsObject = world.Spawn(GameSceneBuilder.Manager<EventMethods>("EventMethods"));
        EventMethods events = eventsObject.GetComponent<EventMethods>()!;
        world.Spawn(GameSceneBuilder.Manager<Sampler>("Sampler"));
        world.Spawn(GameSceneBuilder.Manager<GamesServiceScreens>("GamesServiceScreens"));

        // Esc closes an open window or the Continue/New choice; F1 shows the help.
        world.Spawn(SceneKeys.Build());

        SceneObject canvas = BuildCanvas(world, camera.GetComponent<Camera>()!, events);
        // The camera is already spawned, so the canvas joins the world as its child and gets no
        // Spawn call of its own.
        canvas.SetParent(camera);
        ErrorOverlayObjects.Build(world, canvas, SceneCameraObjects.CanvasHeight);
        // Comes after BuildCanvas because it reads the canvas size from its UIRect; that component
        // has to be there, as the result is not checked for null.
        if (GameContent.DevMode) LeaderboardsPanelObjects.Build(world, canvas, canvas.GetComponent<UIRect>()!.Size);
    }

    private static SceneObject BuildCamera(World world)
    {
        SceneObject o = SceneCameraObjects.BuildCamera(new Vec3(0f, 0f, -10f));
        SceneCameraObjects.AddBackdrop(world, o, Who);
        return o;
    }

    /// <summary>
    /// Builds the whole menu interface and returns the canvas still without a parent; Build
    /// attaches it to the camera.
    /// </summary>
    private static SceneObject BuildCanvas(World world, Camera cam, EventMethods events)
    {
        SceneObject canvas = SceneCameraObjects.BuildCanvas(cam);
        // Added ahead of the panes, since their buttons bind to its methods; its object fields are
        // set only at the end, so those methods must not run before this method is done.
        MenuCanvas menu = canvas.AddComponent<MenuCanvas>();

        var emblem = new SceneObject("Emblem") { LocalPosition = new Vec3(0f, 400f, 0f) };
        emblem.AddComponent<UIRect>().Size = new Vec2(150f, 150f);
        UIImage emblemImage = emblem.AddComponent<UIImage>();
        emblemImage.Sprite = world.Resources.TrySprite(EmblemSpritePath, Who);
        emblemImage.PreserveAspect = true;
        // The emblem is decoration and must not catch clicks.
        emblemImage.RaycastTarget = false;
        emblem.SetParent(canvas);

        Text(TitleName, Title, 84f, TitleColor, true).WithPosition(new Vec3(0f, 270f, 0f)).SetParent(canvas);
        Text("Subtitle", Subtitle, 28f, SubtitleColor, false).WithPosition(new Vec3(0f, 205f, 0f)).SetParent(canvas);

        // The SetParent calls below fix the order from top to bottom; moving a line moves its
        // button.
        SceneObject main = Pane(MainPaneName);
        Button(world, PlayButtonName, "PLAY", menu.PlayButtonPress).SetParent(main);
        Button(world, StatisticsButtonName, "STATISTICS", menu.ShowStatistics).SetParent(main);
        Button(world, LeaderboardsButtonName, "LEADERBOARDS", menu.ShowLeaderboards).SetParent(main);
        Button(world, AchievementsButtonName, "ACHIEVEMENTS", menu.ShowAchievements).SetParent(main);
        Button(world, SettingsButtonName, "SETTINGS", menu.ShowSettings).SetParent(main);
        Button(world, HelpButtonName, "HOW TO PLAY", menu.ShowHelp).SetParent(main);
        Button(world, QuitButtonName, "QUIT", events.QuitGame).SetParent(main);
        main.SetParent(canvas);

        SceneObject load = Pane(LoadPaneName);
        SceneObject heading = Text("LoadHeading", LoadHeading, 34f, SubtitleColor, true);
        // The heading takes part in the column like a button, so it gets a size of its own: 80
        // high, as wide as the pane. With three buttons and three gaps the column comes to 350,
        // from 170 down to -180.
        heading.AddComponent<UIRect>().Size = new Vec2(ButtonSize.X, 80f);
        heading.SetParent(load);
        Button(world, ContinueButtonName, "CONTINUE", menu.ContinueGame).SetParent(load);
        Button(world, NewButtonName, "NEW GAME", menu.NewGame).SetParent(load);
        Button(world, BackButtonName, "BACK", menu.Back).SetParent(load);
        // Both panes hang from the same spot and would cover each other, so the menu begins with
        // only the main one active.
        load.SetActive(false);
        load.SetParent(canvas);

        // Created empty and handed to MenuCanvas below; it sits 40 units above the bottom edge
        // whatever the canvas height is.
        SceneObject version = Text(VersionName, "", 24f, VersionColor, false).WithPosition(new Vec3(0f, -SceneCameraObjects.CanvasHeight * 0.5f + 40f, 0f));
        version.SetParent(canvas);

        // Along the top edge, above the emblem, clear of the panels however many buttons they hold; shown only when
        // stored data had to be refused.
        SceneObject notice = Text(SaveNoticeName, "", 22f, NoticeColor, false).WithPosition(new Vec3(0f, SceneCameraObjects.CanvasHeight * 0.5f - 36f, 0f));
        // 550 wide and 60 high around a centre 36 under the top edge, so it covers 6 to 66 units
        // below that edge; longer messages wrap within the width.
        notice.AddComponent<UIRect>().Size = new Vec2(ButtonSize.X + 150f, 60f);
        notice.GetComponent<UIText>()!.Wrap = true;
        notice.SetActive(false);
        notice.SetParent(canvas);

        // MenuCanvas gets its objects by reference, so a pane or text added for it to control has
        // to be assigned here as well.
        menu.mainPane = main;
        menu.saveNotice = notice;
        menu.loadPane = load;
        menu.versionObject = version;
        return canvas;
    }

    // A column of buttons hanging from the same top edge, laid out in child order.
    private static SceneObject Pane(string name)
    {
        var pane = new SceneObject(name) { LocalPosition = new Vec3(0f, PaneTop, 0f) };
        UIRect rect = pane.AddComponent<UIRect>();
        // Height starts at zero because FitContentHeight lets the layout set it from the children.
        // With the pivot on the top edge the pane then grows downward and its top stays in place.
        rect.Size = new Vec2(ButtonSize.X, 0f);
        rect.Pivot = new Vec2(0.5f, 1f);
        VerticalLayout layout = pane.AddComponent<VerticalLayout>();
        layout.Spacing = ButtonSpacing;
        layout.FitContentHeight = true;
        layout.ChildAlignment = TextAlignment.Centre;
        return pane;
    }

    private static SceneObject Button(World world, string name, string label, Action onClick)
        => ButtonObjects.Wide(world, name, label, onClick, ButtonSize, 32f, ButtonOrder, Who);

    /// <summary>
    /// Returns the object at the default position and without a parent; the caller places it with
    /// WithPosition or leaves that to a pane's layout.
    /// </summary>
    private static SceneObject Text(string name, string content, float fontSize, Rgba color, bool bold)
    {
        var o = new SceneObject(name);
        TextObjects.AddText(o, fontSize, color, bold, content: content);
        return o;
    }

    /// <summary>
    /// Changes the object it is given and returns that same object, so creating, placing and
    /// attaching fit in one chained statement.
    /// </summary>
    private static SceneObject WithPosition(this SceneObject o, Vec3 position)
    {
        o.LocalPosition = position;
        return o;
    }
}
