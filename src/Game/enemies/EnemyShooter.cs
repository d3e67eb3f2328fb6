using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// A shooter, beside the enemy's <see cref="BaseEnemy"/>. It descends like any enemy, keeps the modules inside its
/// sensor, aims its gun at the nearest and fires a bullet at it each time its cooldown runs out: the cannon's kind
/// of bullet, on the enemy-bullet layer, so it meets modules only. Evolution leaves its gun as it is.
/// </summary>
public sealed class EnemyShooter : Behaviour, IReusable
{
    public const string BulletPrefabPath = "Prefabs/Projectiles/EnemyBullet";
    public const string FireClipPath = "Sounds/enemyFire";
    public const string SensorName = "ModuleCollider";

    /// <summary>The gun: a child turned toward the target, with the muzzle flash at its tip.</summary>
    public const string GunName = "Gun";
    public const string MuzzleFlashName = "MuzzleFlash";

    /// <summary>Seconds the muzzle flash stays lit after a shot.</summary>
    public const float FlashSeconds = 0.1f;

    /// <summary>Degrees a second the gun turns; it rests pointing down, toward the tower.</summary>
    public const float GunTurnSpeed = 360f;

    public const float GunRestHeading = -90f;

    /// <summary>A side wave's shooter hits harder by this factor.</summary>
    public const float SideWaveDamageFactor = 1.1f;

    /// <summary>True while a target search is running; at most one runs at a time.</summary>
    public bool hasMovingTarget;

    /// <summary>The module being fired at.</summary>
    public SceneObject? target;

    public float projectileDamage = 10f;

    /// <summary>World units per second.</summary>
    public float projectileSpeed = 5f;

    /// <summary>Seconds between shots.</summary>
    public float fireCooldown = 5f;

    /// <summary>Time left until the next shot.</summary>
    public float fireCooldownTimer;

    public Template? bulletPrefab;

    /// <summary>The sensor: the hook on the child "ModuleCollider", whose circle meets modules.</summary>
    public ColliderHook? colliderHook;

    /// <summary>The objects inside the sensor, in the order they entered.</summary>
    public readonly List<SceneObject> moduleInSight = new(SightCapacity);

    // Room for every module a sensor this wide takes in beside a full tower, so a shooter built ahead and first
    // used in a wave grows no list as modules come into sight.
    private const int SightCapacity = 64;

    public BaseEnemy? baseEnemy;

    public static AudioClip? fireClip;

    private SceneObject? _gun;
    private SceneObject? _muzzleFlash;
    private float _flashLeft;
    private Destructible? _destructible;

    // A search picks at once and counts as running until the frame after the next, as a routine that waits one
    // frame would; kept as a frame number so the searches of a shooter with nothing in sight allocate nothing.
    private int _searchEndsFrame;

    private float _templateDamage;

    private readonly ColliderHook.TriggerEnter2DEventHandler _onEnter;
    private readonly ColliderHook.TriggerExit2DEventHandler _onExit;

    static EnemyShooter()
    {
        StaticState.Register(() => fireClip = null);
    }

    public EnemyShooter()
    {
        _onEnter = ColliderHook_OnTriggerEnter;
        _onExit = ColliderHook_OnTriggerExit;
    }

    protected override void OnCreate()
    {
        baseEnemy = GetComponent<BaseEnemy>();
        _destructible = GetComponent<Destructible>();
        if (World.Resources.HasTemplate(BulletPrefabPath)) bulletPrefab = World.Resources.Template(BulletPrefabPath);
        else World.Log.Warning($"EnemyShooter on '{Owner.Name}': no bullet template at \"{BulletPrefabPath}\"; it never fires.");
        _templateDamage = projectileDamage;
        fireCooldownTimer = fireCooldown;
        colliderHook = Owner.FindChild(SensorName)?.GetComponent<ColliderHook>();
        if (colliderHook == null) World.Log.Warning($"EnemyShooter on '{Owner.Name}': no \"{SensorName}\" child with a ColliderHook; it never sees a module.");
        fireClip ??= World.Resources.TryClip(FireClipPath, nameof(EnemyShooter));

        _gun = Owner.FindChild(GunName);
        _muzzleFlash = _gun?.FindChild(MuzzleFlashName);
        _muzzleFlash?.SetActive(false);
        if (_gun != null) _gun.Rotation = GunRestHeading;
    }

    protected override void OnEnable()
    {
        if (colliderHook == null) return;
        colliderHook.OnTriggerEnter += _onEnter;
        colliderHook.OnTriggerExit += _onExit;
    }

    protected override void OnDisable()
    {
        if (colliderHook == null) return;
        colliderHook.OnTriggerEnter -= _onEnter;
        colliderHook.OnTriggerExit -= _onExit;
    }

    protected override void Start()
    {
        if (baseEnemy != null && baseEnemy.isSideWave) projectileDamage *= SideWaveDamageFactor;
    }

    /// <summary>A pooled shooter back in play: nothing in sight, a full cooldown, the gun down and unlit.</summary>
    public void ResetForReuse()
    {
        projectileDamage = _templateDamage;
        fireCooldownTimer = fireCooldown;
        target = null;
        hasMovingTarget = false;
        _searchEndsFrame = 0;
        moduleInSight.Clear();
        _flashLeft = 0f;
        _muzzleFlash?.SetActive(false);
        if (_gun != null) _gun.LocalRotation = GunRestHeading;
    }

    public void ColliderHook_OnTriggerEnter(TriggerArea collider) => moduleInSight.Add(collider.Owner);

    public void ColliderHook_OnTriggerExit(TriggerArea collider) => moduleInSight.Remove(collider.Owner);

    protected override void Update()
    {
        if (_destructible != null && _destructible.isDead) return;
        float dt = World.Time.DeltaTime;
        UpdateFlash(dt);
        if (hasMovingTarget && World.Time.FrameCount >= _searchEndsFrame) hasMovingTarget = false;

        if (!hasMovingTarget && !SceneObject.Exists(target)) FindTarget();
        AimGun(dt);

        fireCooldownTimer -= dt;
        if (!(fireCooldownTimer < 0f)) return;

        if (!hasMovingTarget) FindTarget();
        if (SceneObject.Exists(target))
        {
            BulletBehavior? bullet = FireProjectile(target.Rotation);
            if (bullet != null)
            {
                Vec3 d = target.Position - bullet.Owner.Position;
                bullet.Owner.Right = new Vec3(d.X, d.Y, 0f);
            }
        }
        fireCooldownTimer = fireCooldown;
    }

    /// <summary>
    /// Picks the nearest module in sight that still stands (the first to enter wins a tie), or none; while no
    /// module stands anywhere in the tower the old target is left as it is.
    /// </summary>
    public void FindTarget()
    {
        hasMovingTarget = true;
        _searchEndsFrame = World.Time.FrameCount + 2;
        if (ModuleManager.modulesByPosition.Count == 0) return;

        Vec3 here = Owner.Position;
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < moduleInSight.Count; i++)
        {
            SceneObject o = moduleInSight[i];
            if (!SceneObject.Exists(o)) continue;
            // In the plane: the depth offsets that order the drawing must not decide between two modules.
            Vec3 p = o.Position;
            float dx = p.X - here.X, dy = p.Y - here.Y;
            float d = dx * dx + dy * dy;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = o;
            }
        }
        target = best;
    }

    /// <summary>The shot: its sound, one bullet on the enemy-bullet layer from the shooter's spot, and the flash.</summary>
    public BulletBehavior? FireProjectile(float direction)
    {
        PlayFireSound();
        if (bulletPrefab == null) return null;

        SceneObject o = World.Pools.Of(bulletPrefab).Rent(null, Owner.Position, 0f);
        BulletBehavior? bullet = o.GetComponent<BulletBehavior>();
        if (bullet == null)
        {
            World.Log.Error($"EnemyShooter on '{Owner.Name}': the bullet template \"{bulletPrefab.Path}\" has no BulletBehavior; the shot is dropped.");
            o.Release();
            return null;
        }
        bullet.SetBullet(projectileSpeed, projectileDamage, direction, GameLayers.EnemyBulletsLayer, 0f);
        Vec3 local = Owner.LocalPosition;
        o.LocalPosition = new Vec3(local.X, local.Y, 0f);
        Flash();
        return bullet;
    }

    private void PlayFireSound()
    {
        if (fireClip != null) Sampler.PlayVaried(World, fireClip, Owner.Position, -0.35f, 0.2f);
    }

    // The gun follows the target at a turret's pace and goes back to pointing down without one; the shot itself
    // flies straight at the target whatever the gun shows.
    private void AimGun(float dt)
    {
        if (_gun == null) return;
        float wanted = GunRestHeading;
        if (SceneObject.Exists(target))
        {
            Vec3 d = target.Position - _gun.Position;
            if (d.X != 0f || d.Y != 0f) wanted = MathF.Atan2(d.Y, d.X) * Mathx.Rad2Deg;
        }
        float delta = Mathx.DeltaAngle(_gun.Rotation, wanted);
        float step = GunTurnSpeed * dt;
        _gun.Rotation += Math.Clamp(delta, -step, step);
    }

    private void Flash()
    {
        if (_muzzleFlash == null) return;
        if (_gun != null && SceneObject.Exists(target))
        {
            Vec3 d = target.Position - _gun.Position;
            if (d.X != 0f || d.Y != 0f) _gun.Rotation = MathF.Atan2(d.Y, d.X) * Mathx.Rad2Deg;
        }
        _muzzleFlash.SetActive(true);
        _flashLeft = FlashSeconds;
    }

    private void UpdateFlash(float dt)
    {
        if (_flashLeft <= 0f) return;
        _flashLeft -= dt;
        if (_flashLeft <= 0f) _muzzleFlash?.SetActive(false);
    }
}
