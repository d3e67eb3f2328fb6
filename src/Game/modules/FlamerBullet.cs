using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// One invisible tongue of a flamer's burst: a box trigger that flies straight along its x axis for a few units,
/// widening as it goes, and takes its damage from every object with health it meets, once per overlap. It lives
/// only while the flamer's fire effect emits. Areas are reused: when one is spent its flamer takes it back, and
/// once the flamer is gone a spent area is destroyed.
/// </summary>
public sealed class FlamerBullet : Behaviour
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
    private Flamer? _owner;
    private int _launchFrame = -1;

    /// <summary>The frame the area was last put away; a flamer reuses it only in a later frame, after its overlaps ended.</summary>
    internal int spentFrame = -1;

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
        _owner = setParent.GetComponent<Flamer>();
        _launchFrame = World.Time.FrameCount;
        flamerParticleSystem = setParent.FindChild(Flamer.FireChildName)?.GetComponent<ParticleSystem>();
    }

    protected override void Start()
    {
        SceneObject? projectiles = ModuleManager.projectileParent;
        if (SceneObject.Exists(projectiles)) Owner.SetParent(projectiles, keepWorldPlacement: true);
    }

    protected override void Update()
    {
        // A reused area woken this frame takes its first step next frame, as a fresh one does.
        if (_launchFrame == World.Time.FrameCount) return;
        ParticleSystem? fire = flamerParticleSystem;
        // The burst is over (or its flamer gone): the area still takes this frame's step, then goes.
        bool over = !Component.Exists(fire) || !fire!.IsEmitting;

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
        Destructible? target = other.Owner.GetComponent<Destructible>();
        if (target == null) return;
        target.Health = target.Health - damage;
    }

    // Back to the flamer's spares while the flamer lives; otherwise there is no one to reuse it.
    private void Spend()
    {
        Flamer? owner = _owner;
        _owner = null;
        parent = null;
        flamerParticleSystem = null;
        if (Component.Exists(owner) && owner!.TakeBack(this)) return;
        Owner.Destroy();
    }
}
