using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// One invisible tongue of a flamer's burst: a box trigger that flies straight along its x axis for a few units,
/// widening as it goes, and takes its damage from every object with health it meets, once per overlap. It lives
/// only while the flamer's fire effect emits. Flamers rent their areas from the world's pool; a spent one goes
/// back to it.
/// </summary>
public sealed class FlamerBullet : Behaviour, IReusable
{
    /// <summary>Below this world y an area is gone for good.</summary>
    public const float LowestY = -25f;

    /// <summary>The box widens across its flight by this much per second (0.02 per frame at 60 frames a second).</summary>
    public const float GrowthPerSecond = 1.2f;

    /// <summary>World units per second.</summary>
    public float speed;

    /// <summary>Health taken from each object met.</summary>
    public float damage;

    /// <summary>The flamer that launched the area.</summary>
    public SceneObject? parent;

    /// <summary>Flight left, world units.</summary>
    public float flameDistance;

    /// <summary>The launching flamer's fire effect; the area goes when it stops emitting.</summary>
    public ParticleSystem? flamerParticleSystem;

    private BoxArea? _box;
    private Vec2 _startSize;
    private bool _spent;

    protected override void OnCreate()
    {
        _box = GetComponent<BoxArea>();
        if (_box != null) _startSize = _box.Size;
        else World.Log.Warning($"FlamerBullet on '{Owner.Name}': no box trigger; it burns nothing.");
    }

    /// <summary>Prepares the area for a flight: speed, damage, the launching flamer, the heading and the distance.</summary>
    public void SetBullet(float setSpeed, float setDamage, SceneObject setParent, float setTarget, float setFlameDistance)
    {
        speed = setSpeed;
        damage = setDamage;
        parent = setParent;
        flameDistance = setFlameDistance;
        Owner.Rotation = setTarget;
        if (_box != null) _box.Size = _startSize;
        flamerParticleSystem = setParent.FindChild(Flamer.FireChildName)?.GetComponent<ParticleSystem>();
    }

    /// <summary>An area from the pool flies again from scratch, at its authored size.</summary>
    public void ResetForReuse()
    {
        speed = 0f;
        damage = 0f;
        parent = null;
        flameDistance = 0f;
        flamerParticleSystem = null;
        _spent = false;
        if (_box != null) _box.Size = _startSize;
    }

    protected override void Start()
    {
        SceneObject? projectiles = ModuleManager.projectileParent;
        if (SceneObject.Exists(projectiles)) Owner.SetParent(projectiles, keepWorldPlacement: true);
    }

    protected override void Update()
    {
        if (_spent) return;
        ParticleSystem? fire = flamerParticleSystem;
        // The burst is over (or its flamer gone): the area still takes this frame's step, then goes.
        bool over = !Component.Exists(fire) || !fire.IsEmitting;

        float dt = World.Time.DeltaTime;
        float distance = speed * dt;
        Vec3 axis = Owner.Right;
        Vec2 step = new Vec2(axis.X, axis.Y) * distance;
        Camera? cam = World.MainCamera;
        if (cam != null && cam.Owner.Rotation != 0f) step = Mathx.Rotate(step, cam.Owner.Rotation);
        Vec3 p = Owner.Position;
        p = new Vec3(p.X + step.X, p.Y + step.Y, p.Z);
        Owner.Position = p;
        if (_box != null) _box.Size = new Vec2(_box.Size.X, _box.Size.Y + GrowthPerSecond * dt);

        flameDistance -= distance;
        if (over || flameDistance <= 0f || p.Y < LowestY) Spend();
    }

    /// <summary>Everything with health the area meets loses its damage; the area flies on.</summary>
    protected override void OnTriggerBegin(TriggerArea other)
    {
        if (_spent) return;
        Destructible? target = other.Owner.GetComponent<Destructible>();
        if (target == null) return;
        target.Health = target.Health - damage;
    }

    private void Spend()
    {
        _spent = true;
        flamerParticleSystem = null;
        parent = null;
        Owner.Release();
    }
}
