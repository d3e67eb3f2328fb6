using System.Collections;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// A bomber, beside the enemy's <see cref="BaseEnemy"/>. It descends like any enemy until a module comes into its
/// sensor; each module that does is picked with a chance of one in three. Then the bomber stops, turns its
/// underside to the module, and after a moment charges it in a straight line and blows up at it, leaving an
/// <see cref="EnemyExplosion"/>. It dies in the blast without paying a reward. Evolution makes the charge faster
/// and the blast a little larger.
/// </summary>
public sealed class EnemyBomb : Behaviour, IReusable
{
    public const string ExplosionPrefabPath = "Prefabs/Projectiles/EnemyExplosion";
    public const string SensorName = "ModuleCollider";

    /// <summary>The usual chance that a module entering the sensor becomes the target.</summary>
    public const float TargetChance = 0.33f;

    /// <summary>Seconds the turn toward the target takes.</summary>
    public const float TurnSeconds = 1f;

    /// <summary>Seconds from choosing the target to the start of the charge.</summary>
    public const float ChargeDelay = 1.2f;
    private static readonly WaitSeconds ChargeWait = new(ChargeDelay);

    /// <summary>Closer than this to the target (world units), the bomber goes off in the next frame.</summary>
    public const float ReachDistance = 0.5f;

    /// <summary>Speed of the charge, world units per second; evolution raises it.</summary>
    public float chargeSpeed = 3f;

    /// <summary>Health the blast takes from each object it touches.</summary>
    public float explosionDamage = 19f;

    /// <summary>Final scale of the blast (one unit across at scale 1); evolution raises it.</summary>
    public float explosionSize = 2f;

    /// <summary>The chance, for each module that enters the sensor, that the bomber goes after it.</summary>
    public float targetChance = TargetChance;

    /// <summary>The sensor: the hook on the child "ModuleCollider", whose circle meets modules.</summary>
    public ColliderHook? moduleCollider;

    public BaseEnemy? baseEnemy;

    /// <summary>The module being charged; empty while the bomber has none.</summary>
    public SceneObject? target;

    /// <summary>Loaded by the first bomber of the match.</summary>
    public static Template? explosionPrefab;

    private Destructible? _destructible;

    // Once a target is chosen the bomber is committed: later entries never start a second charge, even while a
    // vanished target is being replaced by the blast.
    private bool _committed;

    private float _templateChance;
    private Vec3 _turnFrom;
    private Vec3 _turnTo;
    private readonly Action<float> _turn;

    // The template's charge speed and blast size, which every level scales; the handler is made when the bomber is
    // built, so a pooled one built ahead subscribes at its first use without a new delegate.
    private float _baseChargeSpeed;
    private float _baseExplosionSize;
    private readonly BaseEnemy.OnEvolutionSetEvent _onEvolutionSet;
    private readonly ColliderHook.TriggerEnter2DEventHandler _onModuleEnter;

    // The charge's steps and routine, made with the bomber and kept for every use of it, so a charge allocates nothing.
    private ChargeSteps _charge;
    private Routine? _chargeRoutine;

    static EnemyBomb()
    {
        StaticState.Register(() => explosionPrefab = null);
    }

    public EnemyBomb()
    {
        _turn = Turn;
        _onEvolutionSet = OnEvolutionSet;
        _onModuleEnter = ModuleCollider_OnTriggerEnter;
        _charge = new ChargeSteps(this);
        _chargeRoutine = IdleRoutine(_charge);
    }

    protected override void OnCreate()
    {
        _templateChance = targetChance;
        baseEnemy = GetComponent<BaseEnemy>();
        _destructible = GetComponent<Destructible>();
        if (baseEnemy == null)
        {
            World.Log.Warning($"EnemyBomb on '{Owner.Name}': no BaseEnemy beside it; it cannot stop to charge.");
        }
        else
        {
            // The level is applied right after creation; the template's values are the level-0 ones.
            _baseChargeSpeed = chargeSpeed;
            _baseExplosionSize = explosionSize;
            baseEnemy.OnEvolutionSet += _onEvolutionSet;
        }

        // Listening from creation on, not only from the first frame, so a module inside the sensor at the first
        // overlap step is not missed. The hook dies with the bomber, so the subscription is never taken back.
        moduleCollider = Owner.FindChild(SensorName)?.GetComponent<ColliderHook>();
        if (moduleCollider != null) moduleCollider.OnTriggerEnter += _onModuleEnter;
        else World.Log.Warning($"EnemyBomb on '{Owner.Name}': no \"{SensorName}\" child with a ColliderHook; it never sees a module.");
    }

    protected override void Start()
    {
        if (explosionPrefab == null && World.Resources.HasTemplate(ExplosionPrefabPath))
            explosionPrefab = World.Resources.Template(ExplosionPrefabPath);
        if (explosionPrefab == null) World.Log.Warning($"EnemyBomb on '{Owner.Name}': no explosion template at \"{ExplosionPrefabPath}\"; it dies without a blast.");
    }

    /// <summary>A pooled bomber back in play: no target, not committed; its level sets the charge and the blast again.</summary>
    public void ResetForReuse()
    {
        target = null;
        _committed = false;
        targetChance = _templateChance;
    }

    private void OnEvolutionSet(int evolution)
    {
        chargeSpeed = _baseChargeSpeed * ChargeSpeedFactor(evolution);
        explosionSize = _baseExplosionSize * ExplosionSizeFactor(evolution);
    }

    /// <summary>1 + 0.15 per level: 1.6 at level 4.</summary>
    public static float ChargeSpeedFactor(int evolution) => 1f + 0.15f * evolution;

    /// <summary>1 + 0.025 per level: 1.1 at level 4.</summary>
    public static float ExplosionSizeFactor(int evolution) => 1f + 0.025f * evolution;

    /// <summary>A module came into the sensor: one chance in three that the bomber goes after it.</summary>
    public void ModuleCollider_OnTriggerEnter(TriggerArea collider)
    {
        if (_committed || SceneObject.Exists(target) || IsDying) return;
        if (!(World.Random.Value < targetChance)) return;
        _committed = true;
        target = collider.Owner;
        if (baseEnemy != null)
        {
            baseEnemy.speed = 0f;
            baseEnemy.isMovementOverridenInt += 1;
        }
        // A charge still running (never so far) keeps its steps; this one gets its own.
        if (_chargeRoutine is { IsRunning: true }) _charge = new ChargeSteps(this);
        _charge.Reset();
        _chargeRoutine = StartRoutine(_charge, _chargeRoutine);
    }

    /// <summary>The turn toward the target, which the pause before the charge leaves time for.</summary>
    private void BeginTurn()
    {
        if (!SceneObject.Exists(target)) return;
        SceneObject self = Owner;
        _turnFrom = self.Up;
        _turnTo = AwayFrom(target.Position - self.Position);
        World.Tweens.Start(0f, 1f, TurnSeconds, Ease.OutQuad, _turn, null, self, TweenKeys.Unkeyed(World));
    }

    /// <summary>One frame of the charge, at the end of the frame; false once it is over.</summary>
    private bool ChargeStep()
    {
        // Shot down on the way: the turrets' kill leaves no blast.
        if (IsDying) return false;
        if (!SceneObject.Exists(target))
        {
            Explode();
            return false;
        }

        SceneObject self = Owner;
        Vec3 d = target.Position - self.Position;
        d.Z = 0f;
        float distance = d.Length();
        if (distance > 0f)
        {
            Vec3 heading = d / distance;
            self.Position += heading * (chargeSpeed * World.Time.DeltaTime);
            self.Up = new Vec3(-heading.X, -heading.Y, 0f);
        }
        if (distance < ReachDistance) target = null;
        return true;
    }

    /// <summary>Leaves the blast where the bomber is and dies in it without a reward.</summary>
    public void Explode()
    {
        SceneObject self = Owner;
        if (explosionPrefab != null)
        {
            SceneObject? parent = SceneObject.Exists(ModuleManager.projectileParent) ? ModuleManager.projectileParent : null;
            Vec3 at = self.Position;
            float z = self.Parent?.Position.Z ?? 0f;
            SceneObject blast = World.Pools.Of(explosionPrefab).Rent(parent, new Vec3(at.X, at.Y, z), 0f);
            EnemyExplosion? explosion = blast.GetComponent<EnemyExplosion>();
            if (explosion != null)
            {
                explosion.damage = explosionDamage;
                explosion.finalSize = explosionSize;
            }
            else World.Log.Error($"EnemyBomb on '{self.Name}': the explosion template \"{explosionPrefab.Path}\" has no EnemyExplosion; the blast does no harm.");
        }

        if (baseEnemy != null) baseEnemy.killCoinReward = 0f;
        if (_destructible != null) _destructible.Health = -1f;
        else self.Destroy();
    }

    private bool IsDying => (_destructible != null && _destructible.isDead) || Owner.IsDestroyPending;

    // The up side points away from the module, so the underside faces it.
    private static Vec3 AwayFrom(Vec3 d)
    {
        var away = new Vec3(-d.X, -d.Y, 0f);
        float length = away.Length();
        return length > 0f ? away / length : Vec3.UnitY;
    }

    private void Turn(float value)
    {
        if (!SceneObject.Exists(Owner) || IsDestroyed) return;
        Owner.Up = Vec3.Lerp(_turnFrom, _turnTo, value);
    }

    /// <summary>
    /// The charge as a routine's steps: the turn, the pause, then one charge step at the end of every frame. Written
    /// out rather than as an iterator so that one object, rewound, serves every charge of a pooled bomber.
    /// </summary>
    private sealed class ChargeSteps(EnemyBomb bomb) : IEnumerator
    {
        private const int Turning = 0, Pausing = 1, Charging = 2, Over = 3;
        private int _step;

        public object? Current { get; private set; }

        public void Reset()
        {
            _step = Turning;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case Turning:
                    bomb.BeginTurn();
                    Current = ChargeWait;
                    _step = Pausing;
                    return true;
                case Pausing:
                    Current = Wait.EndOfFrame;
                    _step = Charging;
                    return true;
                case Charging:
                    if (bomb.ChargeStep()) return true;
                    _step = Over;
                    return false;
                default:
                    return false;
            }
        }
    }
}
