using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The moving background of the "Game" scene and the menu: the drifting dots, clouds sliding across the sky, far
/// hills on a slow parallax layer, fireflies over the grass, and floating octagon crystals that circle and rock.
/// Everything here draws behind the tower, the modules and the enemies, and the interface draws over all of it,
/// so no decoration ever covers a title, a button or a number.
/// </summary>
public static class BackgroundObjects
{
    public const string DotsName = "BackgroundJuice";
    public const string CloudsName = "Clouds";
    public const string HillsName = "FarHills";
    public const string CloudSpritePath = "Sprites/World/Cloud";
    public const string HillSpritePath = "Sprites/World/Hill";
    public const string WhiteSpritePath = "Sprites/UI/White";
    public const string FireflySpritePath = "Sprites/Juice/BackgroundDot";

    // Back to front, all behind the ground strip (-10) and the backdrop (-100) in front of nothing.
    public const int DotsOrder = -90;
    public const int CloudOrder = -85;
    public const int HillOrder = -60;
    public const int FireflyOrder = -2;
    public const int CrystalOrder = -6;

    /// <summary>The hills keep 85 % still vertically: they drift up slowly as the view climbs the tower.</summary>
    public static readonly Vec3 HillParallax = new(1f, 0.85f, 1f);

    /// <summary>The clouds follow 40 % of the camera's climb, so they pass by slower than the tower.</summary>
    public static readonly Vec3 CloudParallax = new(1f, 0.6f, 1f);

    private static readonly Rgba HillShade = new(0.06f, 0.055f, 0.18f, 1f);
    private static readonly Rgba CloudTint = new(1f, 1f, 1f, 0.55f);
    private static readonly Rgba FireflyColor = new(0.85f, 1f, 0.45f, 0.8f);
    private static readonly Rgba CrystalColor = new(0.25f, 0.5f, 0.95f, 0.9f);
    private static readonly Rgba CrystalGlow = new(0.4f, 0.7f, 1f, 0.35f);
    private static readonly Rgba CrystalShine = new(0.75f, 0.95f, 1f, 0.9f);

    private const string Who = "Background";

    /// <summary>The "Game" scene's background around a tower whose foot is at the world's lowest floor.</summary>
    public static void BuildGame(World world)
    {
        world.Spawn(Dots(14, 1f, 15f));
        world.Spawn(Hills(world, EnemyManager.TowerCentreX, GameManager.LowestFloorY - 0.6f));

        SceneObject clouds = Layer(CloudsName, CloudParallax, 14f);
        // Spread up the sky the tower may grow into, alternating sides and directions.
        for (int i = 0; i < 10; i++)
        {
            float y = -10f + i * 4.3f;
            float x = i % 2 == 0 ? 1.5f : 7.5f;
            float speed = (0.12f + 0.03f * (i % 3)) * (i % 3 == 1 ? 1f : -1f);
            Cloud(world, clouds, new Vec3(x, y, 0f), 0.8f + 0.1f * (i % 3), speed).SetParent(clouds);
        }
        world.Spawn(clouds);

        // Fireflies over the grass on either side of the tower.
        (float X, float Y)[] fireflies = [(0.4f, -13.3f), (2.6f, -12.9f), (6.6f, -13.4f), (8.2f, -12.7f), (7.4f, -12.2f)];
        foreach ((float x, float y) in fireflies) world.Spawn(Firefly(world, new Vec3(x, y, 0.4f)));

        // A crystal shard floating over the core.
        Vec3 core = SceneryObjects.CorePosition;
        world.Spawn(Crystal(world, new Vec3(core.X, core.Y + 2.4f, 0.4f), 0.42f));
    }

    /// <summary>The menu's background: dots, a few clouds, hills along the bottom and crystals beside the buttons.</summary>
    public static void BuildMenu(World world, float viewHalfHeight)
    {
        world.Spawn(Dots(18, 1f, 15f));
        world.Spawn(Hills(world, 0f, -viewHalfHeight - 0.2f));

        var clouds = new SceneObject(CloudsName) { LocalPosition = new Vec3(0f, 0f, 14f) };
        Cloud(world, clouds, new Vec3(-2.5f, 8f, 0f), 0.9f, -0.15f).SetParent(clouds);
        Cloud(world, clouds, new Vec3(3f, -4.5f, 0f), 0.8f, 0.12f).SetParent(clouds);
        Cloud(world, clouds, new Vec3(-3.5f, -8.2f, 0f), 1f, -0.1f).SetParent(clouds);
        world.Spawn(clouds);

        // Beside the button column (6.7 units wide, from y 2.8 down), below the title, inside the 10-unit view.
        world.Spawn(Crystal(world, new Vec3(-4.25f, 1.3f, 0.4f), 0.6f));
        world.Spawn(Crystal(world, new Vec3(4.3f, -1.2f, 0.4f), 0.5f));
        world.Spawn(Crystal(world, new Vec3(-4.3f, -4.4f, 0.4f), 0.45f));
        world.Spawn(Crystal(world, new Vec3(4.25f, -6.2f, 0.4f), 0.55f));
    }

    private static SceneObject Dots(int amount, float strength, float z)
    {
        var o = new SceneObject(DotsName) { LocalPosition = new Vec3(0f, 0f, z) };
        BackgroundJuice dots = o.AddComponent<BackgroundJuice>();
        dots.spriteAmount = amount;
        dots.strength = strength;
        dots.sortingOrder = DotsOrder;
        return o;
    }

    private static SceneObject Layer(string name, Vec3 parallax, float z)
    {
        var o = new SceneObject(name) { LocalPosition = new Vec3(0f, 0f, z) };
        o.AddComponent<ParallaxLayer>().parallaxScale = parallax;
        return o;
    }

    // The ridge stands on the base line; a dark fill hangs under it so its foot never shows as it drifts up.
    private static SceneObject Hills(World world, float centreX, float baseY)
    {
        SceneObject layer = Layer(HillsName, HillParallax, 12f);
        var ridge = new SceneObject("Ridge") { LocalPosition = new Vec3(centreX, baseY, 0f) };
        SpriteRenderer r = ridge.AddComponent<SpriteRenderer>();
        r.Sprite = world.Resources.TrySprite(HillSpritePath, Who);
        r.SortingOrder = HillOrder;
        ridge.SetParent(layer);

        var fill = new SceneObject("Fill") { LocalPosition = new Vec3(centreX, baseY - 4f, 0f) };
        SpriteRenderer f = fill.AddComponent<SpriteRenderer>();
        f.Sprite = world.Resources.TrySprite(WhiteSpritePath, Who);
        f.StretchedSize = new Vec2(16f, 8f);
        f.Color = HillShade;
        f.SortingOrder = HillOrder;
        fill.SetParent(layer);
        return layer;
    }

    private static SceneObject Cloud(World world, SceneObject layer, Vec3 position, float scale, float speed)
    {
        var o = new SceneObject("Cloud") { LocalPosition = position, LocalScale = new Vec3(scale, scale, 1f) };
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.Sprite = world.Resources.TrySprite(CloudSpritePath, Who);
        r.Color = CloudTint;
        r.SortingOrder = CloudOrder;
        BGMoveWrap move = o.AddComponent<BGMoveWrap>();
        move.Velocity = new Vec3(speed, 0f, 0f);
        move.wrapCameraX = true;
        return o;
    }

    private static SceneObject Firefly(World world, Vec3 position)
    {
        var o = new SceneObject("Firefly") { LocalPosition = position, LocalScale = new Vec3(0.3f, 0.3f, 1f) };
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.Sprite = world.Resources.TrySprite(FireflySpritePath, Who);
        r.Color = FireflyColor;
        r.SortingOrder = FireflyOrder;
        ElipseMovement circle = o.AddComponent<ElipseMovement>();
        circle.size = new Vec2(0.35f, 0.2f);
        circle.speed = 1.3f;
        return o;
    }

    // The octagon's origin is its lower-left corner: the gem hangs centred under a pivot that circles and rocks.
    // A pale, smaller octagon set high in a deeper one reads as a lit facet.
    private static SceneObject Crystal(World world, Vec3 position, float size)
    {
        Sprite? glowSprite = world.Resources.TrySprite(FireflySpritePath, Who);
        var pivot = new SceneObject("Crystal") { LocalPosition = position };
        ElipseMovement circle = pivot.AddComponent<ElipseMovement>();
        circle.size = new Vec2(0.12f, 0.22f);
        circle.speed = 0.9f;
        SineRotate rock = pivot.AddComponent<SineRotate>();
        rock.speed = 1.4f;
        rock.range = 14f;
        var glow = new SceneObject("Glow") { LocalScale = new Vec3(size * 2.6f, size * 2.6f, 1f) };
        SpriteRenderer g = glow.AddComponent<SpriteRenderer>();
        g.Sprite = glowSprite;
        g.Color = CrystalGlow;
        g.SortingOrder = CrystalOrder - 1;
        glow.SetParent(pivot);
        Octagon(pivot, size, Vec2.Zero, CrystalColor, CrystalOrder);
        Octagon(pivot, size * 0.5f, new Vec2(-size * 0.08f, size * 0.12f), CrystalShine, CrystalOrder + 1);
        return pivot;
    }

    private static void Octagon(SceneObject pivot, float size, Vec2 offset, Rgba color, int order)
    {
        var gem = new SceneObject("Octagon")
        {
            LocalPosition = new Vec3(offset.X - size / 2f, offset.Y - size / 2f, 0f),
            LocalScale = new Vec3(size, size, 1f),
        };
        MeshRenderer mesh = gem.AddComponent<MeshRenderer>();
        mesh.Color = color;
        mesh.SortingOrder = order;
        gem.AddComponent<MeshTests>();
        gem.SetParent(pivot);
    }
}
