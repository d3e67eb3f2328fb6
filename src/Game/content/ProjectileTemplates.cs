using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The projectile templates. The cannon's bullet is a small round trigger on the cannon-bullet layer, so it
/// meets enemies only, with its picture's nose along the object's x axis, the direction it flies. The flamer's
/// damage area is an invisible box on the same layer, longer along its flight than across; the fire effect is
/// what the player sees. The enemy shooter's bullet and the bomber's blast sit on the enemy-bullet layer, so they
/// meet modules only; the blast is a disc one unit across at scale 1 that grows by scaling.
/// </summary>
public static class ProjectileTemplates
{
    public const string BulletPath = "Prefabs/Projectiles/Bullet";
    public const string BulletSpritePath = "Sprites/Projectiles/Bullet";
    public const string EnemyBulletPath = EnemyShooter.BulletPrefabPath;
    public const string EnemyBulletSpritePath = "Sprites/Projectiles/EnemyBullet";
    public const string EnemyExplosionPath = EnemyBomb.ExplosionPrefabPath;
    public const string ExplosionSpritePath = "Sprites/Effects/Explosion";

    /// <summary>About the picture's height: a bullet grazing an enemy's edge still hits it.</summary>
    public const float BulletRadius = 0.08f;

    public const string FlamePath = "Prefabs/Projectiles/BulletFlame1";

    /// <summary>Along the flight (x) and across it (y) at launch; the area widens as it flies.</summary>
    public static readonly Vec2 FlameAreaSize = new(0.45f, 0.3f);

    /// <summary>Drawn above the modules, below the interface.</summary>
    public const int BulletOrder = 20;

    /// <summary>The enemy's bullet is round and a little larger than the cannon's, to read as a different shot.</summary>
    public const float EnemyBulletRadius = 0.1f;

    /// <summary>Over the enemies it comes out of and the modules it flies at.</summary>
    public const int EnemyBulletOrder = 25;

    /// <summary>Over everything in the world, under the interface.</summary>
    public const int ExplosionOrder = 30;

    public static void Register(World world)
    {
        world.Resources.RegisterTemplate(BulletPath, () => BuildBullet(world));
        world.Resources.RegisterTemplate(FlamePath, BuildFlame);
        world.Resources.RegisterTemplate(EnemyBulletPath, () => BuildEnemyBullet(world));
        world.Resources.RegisterTemplate(EnemyExplosionPath, () => BuildExplosion(world));
    }

    private static SceneObject BuildFlame()
    {
        var root = new SceneObject("BulletFlame1") { Layer = GameLayers.CannonBulletsLayer };
        root.AddComponent<FlamerBullet>();
        root.AddComponent<BoxArea>().Size = FlameAreaSize;
        return root;
    }

    private static SceneObject BuildBullet(World world) =>
        Bullet(world, "Bullet", GameLayers.CannonBulletsLayer, BulletRadius, BulletOrder, BulletSpritePath);

    private static SceneObject BuildEnemyBullet(World world) =>
        Bullet(world, "EnemyBullet", GameLayers.EnemyBulletsLayer, EnemyBulletRadius, EnemyBulletOrder, EnemyBulletSpritePath);

    private static SceneObject Bullet(World world, string name, int layer, float radius, int order, string spritePath)
    {
        var root = new SceneObject(name) { Layer = layer };
        root.AddComponent<BulletBehavior>();
        root.AddComponent<CircleArea>().Radius = radius;
        SpriteRenderer sr = root.AddComponent<SpriteRenderer>();
        sr.SortingOrder = order;
        sr.Sprite = world.Resources.TrySprite(spritePath, "ProjectileTemplates");
        return root;
    }

    private static SceneObject BuildExplosion(World world)
    {
        var root = new SceneObject("EnemyExplosion") { Layer = GameLayers.EnemyBulletsLayer, LocalScale = new Vec3(0f, 0f, 1f) };
        root.AddComponent<CircleArea>().Radius = 0.5f;
        SpriteRenderer sr = root.AddComponent<SpriteRenderer>();
        sr.SortingOrder = ExplosionOrder;
        sr.Sprite = world.Resources.TrySprite(ExplosionSpritePath, "ProjectileTemplates");
        // Its own material: each blast fades on its own.
        sr.Material = new Material("EnemyExplosion", Rgba.White);
        root.AddComponent<EnemyExplosion>();
        return root;
    }
}
