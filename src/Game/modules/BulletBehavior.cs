using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// A straight-flying bullet, shared by the cannon (on the cannon-bullet layer, meeting enemies) and the enemy
/// shooter (on the enemy-bullet layer, meeting modules). It flies along its own x axis at constant speed,
/// damages the first object with health its trigger meets, and goes on impact, after 20 units of flight, or
/// once it has fallen below y -25. Cannons rent bullets from the world's pool; a spent one goes back to it.
/// </summary>
public sealed class BulletBehavior : Behaviour, IReusable
{
    /// <summary>A bullet that has flown farther than this from where it started is removed.</summary>
    public const float MaxFlight = 20f;

    /// <summary>Below this world y a bullet is gone for good.</summary>
    public const float LowestY = -25f;

    private static bool _warnedNoParent;

    /// <summary>World units per second.</summary>
    public float speed;

    /// <summary>Health taken from the object hit.</summary>
    public float damage;

    /// <summary>Where the bullet stood before its first frame; the flight limit is measured from here.</summary>
    public Vec3 startPosition;

    /// <summary>A one-time jump forward before the first frame (out of the barrel); 0 for none.</summary>
    public float customShift;

    private bool _spent;

    static BulletBehavior()
    {
        StaticState.Register(() => _warnedNoParent = false);
    }

    /// <summary>Prepares a fresh clone: speed, damage, heading, physics layer and the muzzle jump.</summary>
    public void SetBullet(float setSpeed, float setDamage, float setTarget, int setLayer, float setCustomShift)
    {
        speed = setSpeed;
        damage = setDamage;
        SceneObject? parent = ModuleManager.projectileParent;
        if (SceneObject.Exists(parent)) Owner.SetParent(parent, keepWorldPlacement: true);
        else if (!_warnedNoParent)
        {
            _warnedNoParent = true;
            World.Log.Warning("BulletBehavior: the scene has no \"ProjectileParent\"; bullets fly from the scene root.");
        }
        if ((uint)setLayer <= 31) Owner.Layer = setLayer;
        else World.Log.Warning($"BulletBehavior: {setLayer} is not a layer; the bullet keeps layer {Owner.Layer}.");
        Owner.Rotation = setTarget;
        customShift = setCustomShift;
    }

    /// <summary>A bullet from the pool flies again from scratch.</summary>
    public void ResetForReuse()
    {
        speed = 0f;
        damage = 0f;
        startPosition = Vec3.Zero;
        customShift = 0f;
        _spent = false;
    }

    protected override void Start()
    {
        startPosition = Owner.Position;
        if (customShift > 0f) Move();
    }

    protected override void Update() => Move();

    private void Move()
    {
        if (_spent) return;
        Vec3 axis = Owner.Right;
        float distance;
        if (customShift != 0f)
        {
            distance = customShift;
            customShift = 0f;
        }
        else distance = speed * World.Time.DeltaTime;

        // The step is taken in the camera's axes, which are the world's while the camera is not turned.
        Vec2 step = new Vec2(axis.X, axis.Y) * distance;
        Camera? cam = World.MainCamera;
        if (cam != null)
        {
            float turn = cam.Owner.Rotation;
            if (turn != 0f) step = Mathx.Rotate(step, turn);
        }
        Vec3 p = Owner.Position;
        p = new Vec3(p.X + step.X, p.Y + step.Y, p.Z);
        Owner.Position = p;

        if (p.Y < LowestY || Vec3.Distance(p, startPosition) > MaxFlight) Spend();
    }

    /// <summary>The first object with health that the bullet meets takes the damage; anything else is flown through.</summary>
    protected override void OnTriggerBegin(TriggerArea other)
    {
        if (_spent) return;
        Destructible? target = other.Owner.GetComponent<Destructible>();
        if (target == null) return;
        target.Health = target.Health - damage;
        Spend();
    }

    private void Spend()
    {
        _spent = true;
        Owner.Release();
    }
}
