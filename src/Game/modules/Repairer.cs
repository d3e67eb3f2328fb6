using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The repairer module. Its reach circle lists the modules around it; it picks the one missing the most health,
/// turns its emitter there and, in ticks of 1/1.5 s, plays its green beam and hum and adds health until the module
/// is full. With nothing to repair it looks again at growing intervals, from 2/3 s up to 5 s. Its
/// "Repairer Efficency" track sets the healing rate in health per second.
/// </summary>
public sealed class Repairer : Behaviour
{
    public const string EfficiencyTrackName = "Repairer Efficency";
    public const string EfficiencyIconPath = "Sprites/UI/Upgrades/RepairerEfficency";
    public const string FireClipPath = "Sounds/repairerFire";
    public const string BeamChildName = "RepairBeam";

    public const float ticksPerSecond = 1.5f;

    /// <summary>The first search interval and the longest one, seconds.</summary>
    public const float FirstSearchSeconds = 2f;
    public const float LongestSearchSeconds = 5f;

    /// <summary>Each fruitless search waits this much longer for the next.</summary>
    public const float SearchBackOffSeconds = 0.25f;

    /// <summary>The beam's sparks fly this fast, world units per second; their lifetime is set from it.</summary>
    public const float BeamSpeed = 2.2f;

    /// <summary>The object carrying the hook of the reach circle, set in the template.</summary>
    public SceneObject? moduleColliderHookObject;

    public ColliderHook? colliderHook;

    /// <summary>The aim beside it; it never leads (its projectile speed stays -1).</summary>
    public BaseAim? baseAim;

    /// <summary>Seconds since the last tick.</summary>
    public float repairCounter;

    /// <summary>Length of the current tick interval, seconds.</summary>
    public float repairCounterMax = FirstSearchSeconds;

    /// <summary>The beam effect on the child "RepairBeam".</summary>
    public ParticleSystem? particles;

    /// <summary>The health of the module being repaired.</summary>
    public Destructible? targetDestructible;

    /// <summary>Healing rate in health per second, whatever the name says; the track sets it.</summary>
    public float repairPerTick;

    private TriggerArea? _target;

    private static AudioClip? fireClip;

    /// <summary>Set while a search is under way: from the tick that starts it to the end of the next frame.</summary>
    public bool goToNextIndexRunning;

    private int _searchFrame = -1;
    private BaseModule.Upgrade? _track;

    static Repairer()
    {
        StaticState.Register(() => fireClip = null);
    }

    /// <summary>
    /// The trigger area of the module being repaired. Writing one that exists also takes its health; writing none
    /// leaves the health reference as it was.
    /// </summary>
    public TriggerArea? Target
    {
        get => _target;
        set
        {
            _target = value;
            if (Component.Exists(value)) targetDestructible = value.Owner.GetComponent<Destructible>();
        }
    }

    /// <summary>The efficiency track, once created before the first frame.</summary>
    public BaseModule.Upgrade? Track => _track;

    protected override void OnCreate()
    {
        colliderHook = moduleColliderHookObject?.GetComponent<ColliderHook>();
        if (colliderHook == null) World.Log.Warning($"Repairer on '{Owner.Name}': no reach hook is set; it sees no modules.");
        baseAim = GetComponent<BaseAim>();
        if (baseAim == null) World.Log.Warning($"Repairer on '{Owner.Name}': no BaseAim beside it; it cannot turn to repair.");
        particles = Owner.FindChild(BeamChildName)?.GetComponent<ParticleSystem>();
        particles?.Stop(clear: true);
        fireClip ??= World.Resources.TryClip(FireClipPath, nameof(Repairer));
    }

    protected override void Start()
    {
        Owner.Right = new Vec3(0f, 1f, 0f);

        BaseModule? module = GetComponent<BaseModule>();
        if (module == null)
        {
            repairPerTick = EfficiencyAt(0, 1f);
            return;
        }
        Sprite? icon = World.Resources.TrySprite(EfficiencyIconPath, nameof(Repairer));
        _track = new BaseModule.Upgrade(module, icon, EfficiencyTrackName);
        _track.OnGetPrice += SetPrice;
        _track.OnGetEfficency += SetEfficency;
        _track.OnLevelSet += OnLevelSet;
        _track.Level = 0;
    }

    protected override void Update()
    {
        if (goToNextIndexRunning && World.Time.FrameCount > _searchFrame) goToNextIndexRunning = false;

        repairCounter += World.Time.DeltaTime;
        if (repairCounter < repairCounterMax) return;
        repairCounter = 0f;

        if (!Component.Exists(_target))
        {
            if (!goToNextIndexRunning) GoToNextIndex();
            repairCounterMax = Component.Exists(_target)
                ? 1f / ticksPerSecond
                : MathF.Min(repairCounterMax + SearchBackOffSeconds, LongestSearchSeconds);
            return;
        }

        Destructible? health = targetDestructible;
        if (health == null || health.Health >= health.MaxHealth)
        {
            ClearTarget();
            return;
        }

        if (baseAim != null && !baseAim.IsTargetReached) return;
        Heal(health);
    }

    /// <summary>
    /// Picks the module missing the most health in reach (the earliest arrival on a tie) and turns toward it, or
    /// leaves no target. A search counts as running until the next frame is over, so one tick never starts two.
    /// </summary>
    public void GoToNextIndex()
    {
        goToNextIndexRunning = true;
        _searchFrame = World.Time.FrameCount + 1;

        TriggerArea? best = null;
        float bestMissing = 0f;
        if (colliderHook != null)
        {
            List<ColliderHook.ColliderContainer> list = colliderHook.storedColliders;
            for (int i = 0; i < list.Count; i++)
            {
                ColliderHook.ColliderContainer c = list[i];
                Destructible? d = c.destructible;
                if (!Component.Exists(c.collider) || d == null || d.isDead || d.Health >= d.MaxHealth) continue;
                float missing = d.Health - d.MaxHealth;
                // Strictly less: on a tie the one listed first, the earlier arrival, keeps its place.
                if (best == null || missing < bestMissing)
                {
                    best = c.collider;
                    bestMissing = missing;
                }
            }
        }

        Target = best;
        if (best != null && baseAim != null) baseAim.TargetPosition = best.Owner.Position;
    }

    /// <summary>Stops the beam, sends the emitter back up and drops the target.</summary>
    public void ClearTarget()
    {
        particles?.Stop();
        if (baseAim != null) baseAim.TargetPosition = BaseAim.RestPoint(Owner);
        Target = null;
    }

    /// <summary>Health per second at a level and zone factor: 6 at level 0, 2 more per level.</summary>
    public static float EfficiencyAt(int level, float zoneUpgrade) => zoneUpgrade * (6 + 2 * level);

    private void Heal(Destructible health)
    {
        if (particles != null && !particles.IsPlaying)
        {
            float distance = Vec3.Distance(Owner.Position, health.Owner.Position);
            particles.StartLifetime = MathF.Max(0.2f, distance / BeamSpeed);
        }
        PlayFireSound();
        particles?.Play();
        // Not clamped: the last tick may carry the module a little over its maximum.
        health.Health = health.Health + repairPerTick / ticksPerSecond;
    }

    private void PlayFireSound()
    {
        if (fireClip == null) return;
        AudioSource source = Sampler.Play(World, fireClip, Owner.Position, 15f);
        GameRandom random = World.Random;
        source.Volume += random.Range(-0.05f, 0.05f) - 0.6f;
        source.Pitch += random.Range(-0.2f, 0.2f);
    }

    private void SetPrice(int level)
    {
        BaseModule module = _track!.baseModule;
        _track._value = (module.heightFromFirstFloor * BaseModule.additionalPriceOfUpgradePerFloor + 15f) * level + 40f;
    }

    private void SetEfficency(int level)
    {
        _track!._value = EfficiencyAt(level, _track.baseModule.zoneUpgrade);
    }

    private void OnLevelSet(BaseModule.Upgrade upgrade)
    {
        upgrade.description = "Next upgrade: " + NumberText.TwoDecimals(upgrade.GetEfficency(upgrade.Level))
            + " -> " + NumberText.TwoDecimals(upgrade.GetEfficency(upgrade.Level + 1)) + " health per second";
        repairPerTick = upgrade.GetEfficency(upgrade.Level);
    }
}
