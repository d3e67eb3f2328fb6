using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The projectile templates. The cannon's bullet is a small round trigger on the cannon-bullet layer, so it
/// meets enemies only, with its picture's nose along the object's x axis, the direction it flies. The flamer's
/// damage area is an invisible box on the same layer, longer along its flight than across; the fire effect is
/// what the player sees.
/// </summary>
public static class ProjectileTemplates
{
    public const string BulletPath = "Prefabs/Projectiles/Bullet";
    public const string BulletSpritePath = "Sprites/Projectiles/Bullet";

    /// <summary>About the picture's height: a bullet grazing an enemy's edge still hits it.</summary>
    public const float BulletRadius = 0.08f;

    public const string FlamePath = "Prefabs/Projectiles/BulletFlame1";

    /// <summary>Along the flight (x) and across it (y) at launch; the area widens as it flies.</summary>
    public static readonly Vec2 FlameAreaSize = new(0.45f, 0.3f);

    /// <summary>Drawn above the modules, below the interface.</summary>
    public const int BulletOrder = 20;

    public static void Register(World world)
    {
        world.Resources.RegisterTemplate(BulletPath, () => BuildBullet(world));
        world.Resources.RegisterTemplate(FlamePath, BuildFlame);
    }

    private static SceneObject BuildFlame()
    {
        var root = new SceneObject("BulletFlame1") { Layer = GameLayers.CannonBulletsLayer };
        root.AddComponent<FlamerBullet>();
        root.AddComponent<BoxArea>().Size = FlameAreaSize;
        return root;
    }

    private static SceneObject BuildBullet(World world)
    {
        var root = new SceneObject("Bullet") { Layer = GameLayers.CannonBulletsLayer };
        root.AddComponent<BulletBehavior>();
        root.AddComponent<CircleArea>().Radius = BulletRadius;
        SpriteRenderer sr = root.AddComponent<SpriteRenderer>();
        sr.SortingOrder = BulletOrder;
        sr.Sprite = world.Resources.TrySprite(BulletSpritePath, "ProjectileTemplates");
        return root;
    }
}
