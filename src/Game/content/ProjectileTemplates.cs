using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The projectile templates. The cannon's bullet is a small round trigger on the cannon-bullet layer, so it
/// meets enemies only, with its picture's nose along the object's x axis, the direction it flies.
/// </summary>
public static class ProjectileTemplates
{
    public const string BulletPath = "Prefabs/Projectiles/Bullet";
    public const string BulletSpritePath = "Sprites/Projectiles/Bullet";

    /// <summary>About the picture's height: a bullet grazing an enemy's edge still hits it.</summary>
    public const float BulletRadius = 0.08f;

    /// <summary>Drawn above the modules, below the interface.</summary>
    public const int BulletOrder = 20;

    public static void Register(World world)
    {
        world.Resources.RegisterTemplate(BulletPath, () => BuildBullet(world));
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
