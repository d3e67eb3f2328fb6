using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// What an enemy template carries to attack the modules. Both attacks see modules through the child
/// "ModuleCollider", a circle on the module-sensor layer with a trigger hook. The bomber charges one of them and
/// blows up; the shooter turns its gun (a child "Gun" with the picture and the muzzle flash at its tip, both
/// untinted by the evolution colour) toward the nearest and fires.
/// </summary>
public static class EnemyAttackTemplates
{
    public enum Attack
    {
        None,
        Bomber,
        Shooter,
    }

    /// <summary>
    /// The bomber's values. Falling two to three units beside the tower's centre line, it comes within 1.8 units of
    /// the nearer column of modules; it charges at three and a half times a grunt's pace, and its blast, 2.5 units
    /// across, reaches the module it hits and that module's neighbours on its own floor and on the floors above and
    /// below, taking 20 from each (a fifth of a new module's health).
    /// </summary>
    public const float BomberSensorRadius = 1.8f;
    public const float BomberChargeSpeed = 3.5f;
    public const float BomberExplosionDamage = 20f;
    public const float BomberExplosionSize = 2.5f;

    /// <summary>
    /// The shooter's values: it sees modules 4.5 units away, farther than a cannon reaches at first, so it lands
    /// a shot or two before the cannons can answer; 10 a bullet at 5 units a second, one every 5 seconds.
    /// </summary>
    public const float ShooterSensorRadius = 4.5f;
    public const float ShooterDamage = 10f;
    public const float ShooterBulletSpeed = 5f;
    public const float ShooterCooldown = 5f;

    public const string GunSpritePath = "Sprites/Enemies/Gun";
    public const string MuzzleFlashSpritePath = "Sprites/Effects/MuzzleFlash";

    /// <summary>The gun turns about a point a little under the body's centre; its picture starts there.</summary>
    public static readonly Vec3 GunPivot = new(0f, -0.12f, 0f);

    /// <summary>The picture's centre along the gun, and the tip where the flash goes.</summary>
    public const float GunSpriteOffset = 0.3f;

    public const float MuzzleOffset = 0.62f;

    // Over the enemy's own picture.
    public const int GunOrder = EnemyTemplates.SpriteOrder + 1;
    public const int MuzzleFlashOrder = EnemyTemplates.SpriteOrder + 2;

    public static void Add(World world, SceneObject root, Attack attack, int layer)
    {
        switch (attack)
        {
            case Attack.Bomber:
                AddBomber(root);
                break;
            case Attack.Shooter:
                AddShooter(world, root, layer);
                break;
        }
    }

    private static void AddBomber(SceneObject root)
    {
        EnemyBomb bomb = root.AddComponent<EnemyBomb>();
        bomb.chargeSpeed = BomberChargeSpeed;
        bomb.explosionDamage = BomberExplosionDamage;
        bomb.explosionSize = BomberExplosionSize;
        AddSensor(root, BomberSensorRadius);
    }

    private static void AddShooter(World world, SceneObject root, int layer)
    {
        EnemyShooter shooter = root.AddComponent<EnemyShooter>();
        shooter.projectileDamage = ShooterDamage;
        shooter.projectileSpeed = ShooterBulletSpeed;
        shooter.fireCooldown = ShooterCooldown;
        AddSensor(root, ShooterSensorRadius);

        var gun = new SceneObject(EnemyShooter.GunName) { Layer = layer, LocalPosition = GunPivot };
        gun.SetParent(root);
        var picture = new SceneObject("GunSprite") { Layer = layer, LocalPosition = new Vec3(GunSpriteOffset, 0f, 0f) };
        AddSprite(world, picture, GunSpritePath, GunOrder);
        picture.SetParent(gun);
        var flash = new SceneObject(EnemyShooter.MuzzleFlashName) { Layer = layer, LocalPosition = new Vec3(MuzzleOffset, 0f, 0f) };
        AddSprite(world, flash, MuzzleFlashSpritePath, MuzzleFlashOrder);
        flash.SetParent(gun);
    }

    private static void AddSensor(SceneObject root, float radius)
    {
        var sensor = new SceneObject(EnemyBomb.SensorName) { Layer = GameLayers.ModuleSensorsLayer };
        sensor.AddComponent<CircleArea>().Radius = radius;
        sensor.AddComponent<ColliderHook>();
        sensor.SetParent(root);
    }

    private static void AddSprite(World world, SceneObject o, string path, int order)
    {
        SpriteRenderer sr = o.AddComponent<SpriteRenderer>();
        sr.SortingOrder = order;
        sr.Sprite = world.Resources.TrySprite(path, nameof(EnemyAttackTemplates));
    }
}
