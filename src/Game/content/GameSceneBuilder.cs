using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Builds the "Game" scene: the camera with its backdrop, "Misc", the ground, the tower's grid with its price
/// label, the managers, and the HUD canvas on the camera. Objects come alive in the order they are spawned, so
/// the statistics exist before the match state announces the match.
/// </summary>
public static class GameSceneBuilder
{
    public const string BackdropSpritePath = SceneCameraObjects.BackdropSpritePath;
    public const string GroundSpritePath = "Sprites/World/Ground";
    public const string PanelSpritePath = "Sprites/UI/Panel";
    public const string CoinSpritePath = "Sprites/UI/Coin";
    public const string HeartSpritePath = "Sprites/UI/Heart";

    /// <summary>The lowest view the camera may take: the bottom edge at world y -18.3.</summary>
    public static readonly Vec3 CameraStart = new(4.5f, -9.3f, -10f);

    public const float CameraHalfHeight = SceneCameraObjects.CameraHalfHeight;

    /// <summary>The canvas is this many units tall; one unit is 1/60 world unit, so it fills the 18-unit view.</summary>
    public const float CanvasHeight = SceneCameraObjects.CanvasHeight;

    public const float CanvasScale = SceneCameraObjects.CanvasScale;

    private const string Who = "Game scene";

    // Drawing order, back to front.
    private const int GroundOrder = -10;
    private const int LabelOrder = 10;

    public static void Build(World world)
    {
        SceneObject camera = BuildCamera(world);
        world.Spawn(camera);
        world.Spawn(new SceneObject("Misc"));
        var events = new SceneObject("EventMethods");
        events.AddComponent<EventMethods>();
        world.Spawn(events);
        SceneObject ground = BuildGround(world);
        world.Spawn(ground);
        SceneryObjects.AddEarth(world, ground, GroundBottomY(ground));
        SceneryObjects.BuildCore(world);
        BackgroundObjects.BuildGame(world);
        world.Spawn(BuildGrid());
        world.Spawn(BuildPriceLabel());

        // The saved game first: it settles whether this is a continued match before anyone reads the pending flag.
        // Then the statistics: the registry must listen before the match state announces the match.
        world.Spawn(Manager<SaveManager>("SaveManager"));
        world.Spawn(Manager<Statistics>("Statistics"));
        world.Spawn(Manager<GameManager>("GameManager"));
        world.Spawn(Manager<InputManager>("InputManager"));
        world.Spawn(Manager<ModuleManager>("ModuleManager"));
        world.Spawn(Manager<Sampler>("Sampler"));
        world.Spawn(Manager<Ads>("Ads"));
        world.Spawn(Manager<Interstitial>("Interstitial"));
        BuildPanelObjects.Build(world, camera);
        // After the module manager: a tap on a module ends a build selection before it opens the upgrade panel.
        UpgradePanelObjects.Build(world, camera);

        // The HUD comes last, so it reads this match's coins and health, not the last one's.
        SceneObject canvas = BuildCanvas(world, camera.GetComponent<Camera>()!);
        InfoPanelObjects.Build(world, canvas, CanvasHeight);
        PauseObjects.Build(world, camera, canvas);
        AchievementNoticeObjects.Build(world, canvas);
        canvas.SetParent(camera);
        world.Spawn(BuildKeys());
        EnemySceneObjects.Build(world, canvas);
        ErrorOverlayObjects.Build(world, canvas, CanvasHeight);
    }

    // Esc closes the topmost panel, else pauses; F1 pauses and shows the help; the match's own keys.
    private static SceneObject BuildKeys()
    {
        SceneObject o = SceneKeys.Build(Pause.ToggleLive, () => Pause.Live?.OpenHelp());
        o.AddComponent<GameKeys>();
        return o;
    }

    /// <summary>An unspawned object of this name carrying one new manager behaviour.</summary>
    internal static SceneObject Manager<T>(string name) where T : Behaviour, new()
    {
        var o = new SceneObject(name);
        o.AddComponent<T>();
        return o;
    }

    private static SceneObject BuildCamera(World world)
    {
        SceneObject o = SceneCameraObjects.BuildCamera(CameraStart);
        o.AddComponent<Shake>();
        o.AddComponent<CameraDragScroll>();
        SceneCameraObjects.AddBackdrop(world, o, Who);
        return o;
    }

    // Hangs from the lowest floor's bottom edge (its sprite's pivot is the top middle), down past the lowest view.
    private static SceneObject BuildGround(World world)
    {
        var o = new SceneObject("Ground") { LocalPosition = new Vec3(4.5f, GameManager.LowestFloorY, 1f) };
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.Sprite = LoadSprite(world, GroundSpritePath);
        r.SortingOrder = GroundOrder;
        return o;
    }

    // The earth carries on below the strip.
    private static float GroundBottomY(SceneObject ground)
    {
        Sprite? s = ground.GetComponent<SpriteRenderer>()?.Sprite;
        return GameManager.LowestFloorY - (s?.Size.Y ?? 0f);
    }

    private static SceneObject BuildGrid()
    {
        var grid = new SceneObject("Grid");
        grid.AddComponent<GridScript>();
        var tilemap = new SceneObject(GridScript.TilemapChildName) { Tag = "TileMap" };
        tilemap.AddComponent<TileMap>();
        tilemap.AddComponent<TileMapRenderer>();
        tilemap.SetParent(grid);
        return grid;
    }

    // A world-placed text at the canvas's unit size; the grid moves it beside the plus tile.
    private static SceneObject BuildPriceLabel()
    {
        var o = new SceneObject(GridScript.PriceLabelName)
        {
            LocalPosition = new Vec3(0, 0, -1f),
            LocalScale = new Vec3(CanvasScale, CanvasScale, 1f),
        };
        UIText text = TextObjects.AddText(o, 26f, new Rgba(1f, 0.93f, 0.55f, 1f), richText: true);
        text.SortingOrder = LabelOrder;
        text.Alignment = TextAlignment.Right; // it ends just left of the plus tile, whatever the price's width
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// The HUD. The canvas measures in canvas units (1080 tall). "HudPanel" is scaled back to world units, and
    /// its texts carry the canvas unit again: so the coin popup's offset beside the coin count is in world units
    /// and its own 1/60 scale gives it the same text size as the coin count.
    /// </summary>
    private const float HudHeight = 1.95f; // world units
    private const float HudBottomMargin = 112f; // canvas units above the screen's bottom edge, over the build button
    private const float HudUnitsPerWorldUnit = 60f;
    private const float HudRightGap = 1.5f; // world units kept free on the right for the build panel's column

    private static SceneObject BuildCanvas(World world, Camera camera)
    {
        float width = CanvasHeight * camera.Aspect;
        SceneObject canvas = SceneCameraObjects.BuildCanvas(camera);

        var hud = new SceneObject(GameCanvas.HudPanelName)
        {
            // The HUD rests along the bottom, over the ground and clear of the build button: the information panel
            // slides in at the top and pushes the HUD down out of sight while it is shown.
            LocalPosition = new Vec3(-HudRightGap * 0.5f * HudUnitsPerWorldUnit, -CanvasHeight * 0.5f + HudBottomMargin + HudHeight * HudUnitsPerWorldUnit, 0),
            LocalScale = new Vec3(1f / CanvasScale, 1f / CanvasScale, 1f),
        };
        UIRect hudRect = hud.AddComponent<UIRect>();
        hudRect.Size = new Vec2(width * CanvasScale - 0.4f - HudRightGap, HudHeight);
        hudRect.Pivot = new Vec2(0.5f, 1f);
        UIImage panel = hud.AddComponent<UIImage>();
        panel.Sprite = LoadSprite(world, PanelSpritePath);
        panel.RaycastTarget = false;
        hud.SetParent(canvas);

        const float rowY = -0.65f;
        float left = -hudRect.Size.X * 0.5f;
        Icon(world, hud, "CoinIcon", CoinSpritePath, new Vec3(left + 0.55f, rowY, 0));
        HudText(hud, GameCanvas.CoinTextName, new Vec3(left + 1.05f, rowY, 0), 44f, TextAlignment.Left, new Rgba(1f, 0.86f, 0.35f, 1f));
        HudText(hud, GameCanvas.NewCoinsTextName, new Vec3(left + 2.6f, rowY, 0), 40f, TextAlignment.Left, Rgba.White);
        // Coins on the left and tower health on the right of the first row; the wave line ("PREPARE", counts,
        // countdowns) gets the whole second row, so a long one never runs into the numbers.
        Icon(world, hud, GameCanvas.HeartIconName, HeartSpritePath, new Vec3(-left - 2.25f, rowY, 0));
        HudText(hud, GameCanvas.HealthTextName, new Vec3(-left - 0.3f, rowY, 0), 44f, TextAlignment.Right, new Rgba(1f, 0.55f, 0.55f, 1f));
        HudText(hud, GameCanvas.WaveTextName, new Vec3(0f, rowY - 0.78f, 0), 36f, TextAlignment.Centre, Rgba.White);
        WaveLineObjects.Build(world, hud, rowY - 0.78f);
        // The pause and speed buttons stand on the camera under the HUD (PauseObjects); the pause button slides with it.
        // The side panels (build and upgrade) ride on the camera instead, where the pointer's ray finds their buttons.

        canvas.AddComponent<GameCanvas>();
        return canvas;
    }

    private static void Icon(World world, SceneObject parent, string name, string spritePath, Vec3 position)
    {
        var o = new SceneObject(name) { LocalPosition = position };
        o.AddComponent<UIRect>().Size = new Vec2(0.8f, 0.8f);
        UIImage image = o.AddComponent<UIImage>();
        image.Sprite = LoadSprite(world, spritePath);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        o.SetParent(parent);
    }

    internal static SceneObject HudText(SceneObject parent, string name, Vec3 position, float fontSize, TextAlignment alignment, Rgba color)
    {
        var o = new SceneObject(name)
        {
            LocalPosition = position,
            LocalScale = new Vec3(GameCanvas.CanvasUnit, GameCanvas.CanvasUnit, 1f),
        };
        TextObjects.AddText(o, fontSize, color, alignment: alignment);
        o.SetParent(parent);
        return o;
    }

    private static Sprite? LoadSprite(World world, string path) => world.Resources.TrySprite(path, Who);
}
