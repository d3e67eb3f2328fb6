using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The "Game" scene's objects for the waves: "EnemyParent", the finish line under the lowest floor, the arrows that
/// mark a side wave's row (beside the tower in the world, and at the view's right edge on the HUD canvas when the
/// row is out of view), and the wave director itself.
/// </summary>
public static class EnemySceneObjects
{
    public const string FinishLineName = "EnemyFinishLine";
    public const string EnemyManagerName = "EnemyManager";
    public const string ArrowSpritePath = "Sprites/UI/Play";

    private const int DefaultFinishLineLayer = 13;

    /// <summary>Half a unit under the lowest floor, wide enough for enemies that come in from the sides.</summary>
    public static readonly Vec3 FinishLinePosition = new(4.5f, GameManager.LowestFloorY - 1f, 0f);

    public static readonly Vec2 FinishLineSize = new(40f, 1f);

    /// <summary>The side arrows sit at the view's side edges, pointing in, half a unit above the row's lower edge.</summary>
    public const float SideArrowOffsetX = 4.1f;

    public const float SideArrowScale = 0.8f;

    /// <summary>
    /// The lower pointer sits above the build button in the bottom right corner, the upper one below the HUD panel
    /// (canvas units, the canvas being 1080 tall). Both are narrow enough to stay inside the 25 units the wave
    /// director leaves them at the right edge.
    /// </summary>
    public const float LowerArrowY = -290f; // just above the HUD along the bottom

    public const float UpperArrowY = 380f;
    public const float VerticalArrowSize = 44f;

    public static readonly Rgba ArrowColor = new(1f, 0.42f, 0.25f, 1f);

    // Over the enemies, under nothing in the world.
    private const int ArrowOrder = 40;

    /// <summary>Spawns the wave objects; the vertical pointers go on the HUD canvas.</summary>
    public static void Build(World world, SceneObject canvas)
    {
        world.Spawn(new SceneObject(EnemyManager.EnemyParentName));
        world.Spawn(BuildFinishLine(world));
        world.Spawn(BuildSideArrows(world));
        BuildVerticalArrows(world).SetParent(canvas);

        var manager = new SceneObject(EnemyManagerName);
        EnemyManager director = manager.AddComponent<EnemyManager>();
        director.fadeBuilder = EffectObjects.EnemyFadeBuilder;
        director.spidersPerQueen = EnemyTemplates.Queen.Releases;
        world.Spawn(manager);
    }

    private static SceneObject BuildFinishLine(World world)
    {
        int layer = world.Layers.NameToLayer(GameLayers.FinishLine);
        if (layer < 0)
        {
            world.Log.Warning($"EnemySceneObjects: no layer is named \"{GameLayers.FinishLine}\"; the finish line uses layer {DefaultFinishLineLayer}.");
            layer = DefaultFinishLineLayer;
        }
        var line = new SceneObject(FinishLineName) { Layer = layer, LocalPosition = FinishLinePosition };
        line.AddComponent<BoxArea>().Size = FinishLineSize;
        line.AddComponent<EnemyFinishLine>();
        return line;
    }

    // Hidden until a side wave is chosen; the wave director moves it to the row.
    private static SceneObject BuildSideArrows(World world)
    {
        Sprite? arrow = LoadSprite(world);
        var arrows = new SceneObject(EnemyManager.SideWaveSideArrowName) { LocalPosition = new Vec3(EnemyManager.TowerCentreX, 0f, -0.5f) };
        SideArrow(arrows, "SideWaveArrowLeft", arrow, -SideArrowOffsetX, 0f);
        SideArrow(arrows, "SideWaveArrowRight", arrow, SideArrowOffsetX, 180f);
        arrows.SetActive(false);
        return arrows;
    }

    private static void SideArrow(SceneObject parent, string name, Sprite? sprite, float x, float rotation)
    {
        var o = new SceneObject(name)
        {
            LocalPosition = new Vec3(x, 0.5f, 0f),
            LocalRotation = rotation,
            LocalScale = new Vec3(SideArrowScale, SideArrowScale, 1f),
        };
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = ArrowColor;
        r.SortingOrder = ArrowOrder;
        o.SetParent(parent);
    }

    // The wave director moves the pair to the canvas's right edge and shows each pointer when the row is past it.
    private static SceneObject BuildVerticalArrows(World world)
    {
        Sprite? arrow = LoadSprite(world);
        var arrows = new SceneObject(EnemyManager.WaveArrowsVerticalName);
        VerticalArrow(arrows, EnemyManager.WaveArrowV1Name, arrow, LowerArrowY, -90f);
        VerticalArrow(arrows, EnemyManager.WaveArrowV2Name, arrow, UpperArrowY, 90f);
        return arrows;
    }

    private static void VerticalArrow(SceneObject parent, string name, Sprite? sprite, float y, float rotation)
    {
        var o = new SceneObject(name) { LocalPosition = new Vec3(0f, y, 0f), LocalRotation = rotation };
        o.AddComponent<UIRect>().Size = new Vec2(VerticalArrowSize, VerticalArrowSize);
        UIImage image = o.AddComponent<UIImage>();
        image.Sprite = sprite;
        image.Color = ArrowColor;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        o.SetActive(false);
        o.SetParent(parent);
    }

    private static Sprite? LoadSprite(World world) => world.Resources.TrySprite(ArrowSpritePath, "EnemySceneObjects");
}
