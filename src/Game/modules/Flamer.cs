using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The flamer module's turret. Like the cannon it keeps the enemy in its range circle that needs the least
/// turning as its target and hands it to the aim, but it never waits for the nozzle to line up: every 2 seconds,
/// if it has a target, it lights its fire effect and roars, and while the effect emits it sends an invisible
/// damage area down the nozzle every 0.1 seconds. Its tracks are "Health", "Range" and "Rotation Speed"; it has
/// none of its own. The damage areas come from the world's pool, so a burning flamer makes no new objects once warm.
/// </summary>
public sealed class Flamer : Behaviour
{
    public const string FireChildName = "Fire";
    public const string FireClipPath = "Sounds/flamerFire";
    public const string FireColliderPath = "Prefabs/Projectiles/BulletFlame1";

    /// <summary>Damage areas fly this fast, world units per second.</summary>
    public const float FlameSpeed = 14f;

    /// <summary>And this far, world units.</summary>
    public const float FlameDistance = 4f;

    /// <summary>The hook on the range circle, set in the template; the circle's radius is the range.</summary>
    public ColliderHook? colliderHook;

    /// <summary>Countdown to the next burst, seconds.</summary>
    public double timeLeft = 2.0;

    /// <summary>Countdown to the next damage area while the fire emits, seconds.</summary>
    public double timeLeftDamage = 1.0;

    public double damageFrequency = 0.1;

    public double shootFrequency = 2.0;

    /// <summary>Health each damage area takes from each object it meets.</summary>
    public float shootDamage = 4f;

    /// <summary>The lead speed given to the aim.</summary>
    public float projectileSpeed = 5f;

    public BaseAim? baseAim;

    public SceneObject? Fire;

    public ParticleSystem? FireParticleSystem;

    /// <summary>The damage-area template.</summary>
    public Template? PrefabFireCollider;

    private static AudioClip? fireClip;

    private SceneObject? target;

    private readonly ColliderHook.TriggerEnter2DEventHandler _onEnter;
    private readonly ColliderHook.TriggerExit2DEventHandler _onLeave;

    static Flamer()
    {
        StaticState.Register(() => fireClip = null);
    }

    public Flamer()
    {
        _onEnter = OnRangeTriggerEnter;
        _onLeave = OnRangeTriggerLeave;
    }

    /// <summary>The enemy being burnt; writing a different object stores it (a destroyed one counts as none).</summary>
    public SceneObject? Target
    {
        get => target;
        set => target = SceneObject.Exists(value) ? value : null;
    }

    protected override void OnCreate()
    {
        if (colliderHook != null)
        {
            colliderHook.OnTriggerEnter += _onEnter;
            colliderHook.OnTriggerExit += _onLeave;
        }
        else World.Log.Warning($"Flamer on '{Owner.Name}': no range hook is set; it sees no enemies.");

        timeLeft = shootFrequency;
        timeLeftDamage = damageFrequency;

        Fire = Owner.FindChild(FireChildName);
        FireParticleSystem = Fire?.GetComponent<ParticleSystem>();
        if (FireParticleSystem == null) World.Log.Warning($"Flamer on '{Owner.Name}': no fire effect on a child \"{FireChildName}\"; it cannot burn.");

        // The module manager loads the template once per match; a flamer standing before it did looks it up itself.
        PrefabFireCollider = ModuleManager.prefabFireCollider;
        if (PrefabFireCollider == null && World.Resources.HasTemplate(FireColliderPath)) PrefabFireCollider = World.Resources.Template(FireColliderPath);
        if (PrefabFireCollider == null) World.Log.Warning($"Flamer on '{Owner.Name}': no damage-area template at \"{FireColliderPath}\"; its flames do no harm.");

        baseAim = GetComponent<BaseAim>();
        if (baseAim == null) World.Log.Warning($"Flamer on '{Owner.Name}': no BaseAim beside it; it cannot turn.");

        fireClip ??= World.Resources.TryClip(FireClipPath, nameof(Flamer));
    }

    protected override void Start()
    {
        Owner.Right = new Vec3(0f, 1f, 0f);
    }

    protected override void OnDestroy()
    {
        if (colliderHook != null)
        {
            colliderHook.OnTriggerEnter -= _onEnter;
            colliderHook.OnTriggerExit -= _onLeave;
        }
        // Areas in flight go back to the pool by themselves in their next frame, when they find the fire gone.
    }

    /// <summary>A newcomer takes over unless the current target needs strictly less turning.</summary>
    public void OnRangeTriggerEnter(TriggerArea collider) => Target = TurretTargets.OnArrival(target, collider.Owner, Owner);

    /// <summary>The target left (or died): the listed enemy needing the least turning takes over, or the nozzle goes back up.</summary>
    public void OnRangeTriggerLeave(TriggerArea collider)
    {
        if (collider.Owner == target) Target = TurretTargets.AfterLeaving(colliderHook, baseAim, Owner);
    }

    protected override void Update()
    {
        TurretTargets.PruneHead(colliderHook);

        bool hasTarget = SceneObject.Exists(target);
        if (hasTarget)
        {
            if (baseAim != null)
            {
                baseAim.TargetPosition = target!.Position;
                baseAim.projectileSpeed = projectileSpeed;
            }
            if (Fire != null && !Fire.ActiveSelf) Fire.SetActive(true);
        }
        else if (baseAim != null) TurretTargets.Rest(baseAim, Owner);

        double dt = World.Time.DeltaTime;
        timeLeft -= dt;
        if (timeLeft < 0.0)
        {
            if (hasTarget) StartBurst();
            timeLeft = shootFrequency;
        }

        if (FireParticleSystem != null && FireParticleSystem.IsEmitting)
        {
            timeLeftDamage -= dt;
            if (timeLeftDamage < 0.0)
            {
                CreateProjectile();
                timeLeftDamage = damageFrequency;
            }
        }
    }

    /// <summary>Sends one damage area down the nozzle.</summary>
    public void CreateProjectile()
    {
        if (PrefabFireCollider == null) return;
        SceneObject o = World.Pools.Of(PrefabFireCollider).Rent(null, Owner.Position, 0f);
        FlamerBullet? area = o.GetComponent<FlamerBullet>();
        if (area == null)
        {
            World.Log.Error($"Flamer on '{Owner.Name}': the damage-area template \"{PrefabFireCollider.Path}\" has no FlamerBullet; the flame is dropped.");
            o.Release();
            return;
        }
        area.SetBullet(FlameSpeed, shootDamage, Owner, Owner.Rotation, FlameDistance);
    }

    /// <summary>If the flamer is off, the aim must look again before it counts as on target; then on or off.</summary>
    public void SetEnabled(bool value)
    {
        if (!Enabled && baseAim != null) baseAim.IsTargetReached = false;
        Enabled = value;
    }

    private void StartBurst()
    {
        FireParticleSystem?.Play();
        if (fireClip == null) return;
        AudioSource source = Sampler.Play(World, fireClip, Owner.Position, 15f);
        GameRandom random = World.Random;
        source.Volume += random.Range(-0.05f, 0.05f) - 0.6f;
        source.Pitch += random.Range(-0.2f, 0.2f);
    }
}
