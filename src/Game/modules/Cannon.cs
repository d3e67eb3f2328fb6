using System.Globalization;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The cannon module's turret. It keeps one enemy of those inside its range circle as its target, the one
/// needing the least turning of the barrel, hands the target's position and its bullet speed to the aim, which
/// leads the moving target, and fires a bullet whenever the countdown has run out and the barrel points within
/// 0.1 degrees of the aim direction. Each shot squashes the picture and bangs. It owns the "Firerate" track.
/// </summary>
public sealed class Cannon : Behaviour
{
    public const string FirerateTrackName = "Firerate";
    public const string FirerateIconPath = "Sprites/UI/Upgrades/Firerate";
    public const string FireClipPath = "Sounds/cannonFire";
    public const string BulletPath = "Prefabs/Projectiles/Bullet";

    /// <summary>The barrel must be this close (degrees) to the aim direction for a shot.</summary>
    public const float FireAngle = 0.1f;

    /// <summary>The bullet jumps this far forward before its first frame, out of the barrel.</summary>
    public const float MuzzleShift = 0.5f;

    private const float RecoilStepSeconds = 0.08f;
    private static readonly Vec3 RecoilAxes = new(1f, 0.4f, 0f);

    /// <summary>The hook on the range circle, set in the template; the circle's radius is the range.</summary>
    public ColliderHook? colliderHook;

    /// <summary>Countdown to the next shot, seconds.</summary>
    public float fireTimeCounter = 1f;

    /// <summary>Seconds between shots; the "Firerate" track sets it.</summary>
    public float firerate;

    public float shootDamage = 10f;

    /// <summary>Bullet speed, world units per second; also the speed the aim leads with.</summary>
    public float projectileSpeed = 5f;

    public BaseAim? baseAim;

    public Template? bulletPrefab;

    private static AudioClip? fireClip;

    private SceneObject? target;
    private SceneObject? _visual;

    // One recoil per cannon, its key and callbacks made once: a new shot restarts it from where the last one is.
    private static int _recoilsMade; // keeps the keys of the cannons standing apart
    private Recoil? _recoil;
    private BaseModule.Upgrade? _firerateTrack;

    // Made once: the hook's events are subscribed on creation and taken back on destruction.
    private readonly ColliderHook.TriggerEnter2DEventHandler _onEnter;
    private readonly ColliderHook.TriggerExit2DEventHandler _onLeave;

    static Cannon()
    {
        StaticState.Register(() =>
        {
            fireClip = null;
            _recoilsMade = 0;
        });
    }

    public Cannon()
    {
        _onEnter = OnRangeTriggerEnter;
        _onLeave = OnRangeTriggerLeave;
    }

    /// <summary>
    /// The enemy being aimed at. Writing a different object (a destroyed one counts as none) restarts the
    /// countdown; writing the same object does nothing.
    /// </summary>
    public SceneObject? Target
    {
        get => target;
        set
        {
            SceneObject? v = SceneObject.Exists(value) ? value : null;
            if (v == target) return;
            target = v;
            fireTimeCounter = firerate;
        }
    }

    protected override void OnCreate()
    {
        if (colliderHook != null)
        {
            colliderHook.OnTriggerEnter += _onEnter;
            colliderHook.OnTriggerExit += _onLeave;
        }
        else World.Log.Warning($"Cannon on '{Owner.Name}': no range hook is set; it sees no enemies.");

        // The module manager loads the template once per match; a cannon standing before it did looks it up itself.
        bulletPrefab = ModuleManager.bulletPrefab;
        if (bulletPrefab == null && World.Resources.HasTemplate(BulletPath)) bulletPrefab = World.Resources.Template(BulletPath);
        if (bulletPrefab == null) World.Log.Warning($"Cannon on '{Owner.Name}': no bullet template at \"{BulletPath}\"; it cannot fire.");

        baseAim = GetComponent<BaseAim>();
        if (baseAim == null) World.Log.Warning($"Cannon on '{Owner.Name}': no BaseAim beside it; it cannot turn or fire.");
        _visual = Owner.Find(BaseModule.VisualPath);
        if (_visual != null) _recoil = new Recoil(Owner, _visual, "Recoil " + (++_recoilsMade).ToString(CultureInfo.InvariantCulture));

        fireClip ??= World.Resources.TryClip(FireClipPath, nameof(Cannon));
    }

    protected override void Start()
    {
        Owner.Right = new Vec3(0f, 1f, 0f);

        BaseModule? module = GetComponent<BaseModule>();
        if (module == null)
        {
            // Without a module there is no track; the level-0 rate still applies.
            firerate = FirerateAt(0, 1f);
            return;
        }
        Sprite? icon = World.Resources.TrySprite(FirerateIconPath, nameof(Cannon));
        _firerateTrack = new BaseModule.Upgrade(module, icon, FirerateTrackName);
        _firerateTrack.OnGetPrice += SetPrice;
        _firerateTrack.OnGetEfficency += SetEfficency;
        _firerateTrack.OnLevelSet += OnLevelSet;
        _firerateTrack.Level = 0;
    }

    protected override void OnDestroy()
    {
        if (colliderHook == null) return;
        colliderHook.OnTriggerEnter -= _onEnter;
        colliderHook.OnTriggerExit -= _onLeave;
    }

    /// <summary>A newcomer takes over unless the current target needs strictly less turning.</summary>
    public void OnRangeTriggerEnter(TriggerArea collider) => Target = TurretTargets.OnArrival(target, collider.Owner, Owner);

    /// <summary>
    /// The target left (or died): the listed enemy needing the least turning takes over, or with none listed the
    /// barrel goes back to pointing straight up.
    /// </summary>
    public void OnRangeTriggerLeave(TriggerArea collider)
    {
        if (collider.Owner == target) Target = TurretTargets.AfterLeaving(colliderHook, baseAim, Owner);
    }

    /// <summary>Runs after the aim's step, so the fire rule reads the angle the aim worked out this frame.</summary>
    protected override void LateUpdate()
    {
        TurretTargets.PruneHead(colliderHook);
        if (baseAim == null) return;

        if (SceneObject.Exists(target))
        {
            baseAim.TargetPosition = target.Position;
            baseAim.projectileSpeed = projectileSpeed;
            fireTimeCounter -= World.Time.DeltaTime;
            if (fireTimeCounter < 0f && baseAim.angleToTarget < FireAngle)
            {
                FireBullet();
                fireTimeCounter = firerate;
            }
            return;
        }

        TurretTargets.Rest(baseAim, Owner);
    }

    /// <summary>One shot: the recoil squash, the bang and the bullet.</summary>
    public void FireBullet()
    {
        StartRecoil();
        PlayFireSound();

        if (bulletPrefab == null) return;
        SceneObject bullet = World.Pools.Of(bulletPrefab).Rent(null, Owner.Position, 0f);
        BulletBehavior? behaviour = bullet.GetComponent<BulletBehavior>();
        if (behaviour == null)
        {
            World.Log.Error($"Cannon on '{Owner.Name}': the bullet template \"{bulletPrefab.Path}\" has no BulletBehavior; the shot is dropped.");
            bullet.Destroy();
            return;
        }
        behaviour.SetBullet(projectileSpeed, shootDamage, Owner.Rotation, GameLayers.CannonBulletsLayer, MuzzleShift);
        Vec3 local = Owner.LocalPosition;
        bullet.LocalPosition = new Vec3(local.X, local.Y, 0f);
    }

    /// <summary>If the cannon is off, the aim must look again before it counts as on target; then on or off.</summary>
    public void SetEnabled(bool value)
    {
        if (!Enabled && baseAim != null) baseAim.IsTargetReached = false;
        Enabled = value;
    }

    /// <summary>Seconds between shots at a level and zone factor: 0.5 at level 0, 0.08 less per level.</summary>
    public static float FirerateAt(int level, float zoneUpgrade) => ((zoneUpgrade - 1f) + level) * -0.08f + 0.5f;

    // The picture shrinks along the barrel, stretches, then settles: three chained steps.
    private void StartRecoil()
    {
        Recoil? recoil = _recoil;
        if (recoil == null || !SceneObject.Exists(_visual)) return;
        World.Tweens
            .Start(0f, -0.15f, RecoilStepSeconds, Ease.InOutCubic, recoil.OnStep, null, Owner, recoil.Key)
            .Then(-0.15f, 0.2f, RecoilStepSeconds, Ease.InOutCubic, recoil.OnStep, null, Owner, recoil.Key)
            .Then(0.2f, 0f, RecoilStepSeconds, Ease.InOutCubic, recoil.OnStep, recoil.OnEnd, Owner, recoil.Key);
    }

    private void PlayFireSound()
    {
        if (fireClip == null) return;
        AudioSource source = Sampler.Play(World, fireClip, Owner.Position, 15f);
        GameRandom random = World.Random;
        source.Volume *= 0.5f + random.Range(-0.05f, 0.05f);
        source.Pitch = 1f + random.Range(-0.2f, 0.2f);
    }

    private void SetPrice(int level)
    {
        BaseModule module = _firerateTrack!.baseModule;
        _firerateTrack._value = (module.heightFromFirstFloor * BaseModule.additionalPriceOfUpgradePerFloor + 15f) * level + 40f;
    }

    private void SetEfficency(int level)
    {
        _firerateTrack!._value = FirerateAt(level, _firerateTrack.baseModule.zoneUpgrade);
    }

    private void OnLevelSet(BaseModule.Upgrade upgrade)
    {
        float now = upgrade.GetEfficency(upgrade.Level);
        float next = upgrade.GetEfficency(upgrade.Level + 1);
        upgrade.description = "Rounds per second \n " + NumberText.TwoDecimals(1f / now) + " -> " + NumberText.TwoDecimals(1f / next);
        firerate = upgrade.GetEfficency(upgrade.Level);
    }

    /// <summary>The scale offset the recoil has added to the picture, taken back at every step.</summary>
    private sealed class Recoil
    {
        private readonly SceneObject cannon;
        private readonly SceneObject visual;
        private Vec3 _added;

        public Recoil(SceneObject cannon, SceneObject visual, string key)
        {
            this.cannon = cannon;
            this.visual = visual;
            Key = key;
            OnStep = Step;
            OnEnd = End;
        }

        public string Key { get; }

        public Action<float> OnStep { get; }

        public Action OnEnd { get; }

        public void Step(float value)
        {
            if (!SceneObject.Exists(cannon) || !SceneObject.Exists(visual)) return;
            visual.LocalScale -= _added;
            _added = RecoilAxes * value;
            visual.LocalScale += _added;
        }

        public void End()
        {
            if (!SceneObject.Exists(cannon) || !SceneObject.Exists(visual)) return;
            visual.LocalScale -= _added;
            _added = Vec3.Zero;
        }
    }
}
