using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Turns a turret toward a target point at a limited speed; the barrel is the object's own x axis. Given a
/// projectile speed it leads a moving target along the intercept course, estimating the target's velocity from
/// frame to frame. It keeps the angle still to turn for the owner's fire rule, reports when the barrel is on the
/// target, and switches its own per-frame work off once the target has stayed reached for 2 seconds; a differing
/// target point wakes it. It also holds the two "least turning" target choices the turrets use, and owns the
/// module's "Rotation Speed" track.
/// </summary>
public sealed class BaseAim : Behaviour
{
    public const string RotationSpeedTrackName = "Rotation Speed";
    public const string RotationSpeedIconPath = "Sprites/UI/Upgrades/RotationSpeed";

    /// <summary>Below this many degrees the barrel is on the target.</summary>
    public const float ReachedAngle = 0.25f;

    /// <summary>After more than this many seconds on a still target the aim switches itself off.</summary>
    public const float IdleAfterSeconds = 2f;

    /// <summary>Two points closer than this (squared) are the same point.</summary>
    private const float SamePointSqr = 1e-10f;

    /// <summary>No lead: aim straight at the target point.</summary>
    public const float NoLead = -1f;

    public delegate void OnTargetReachedEvent();

    private Vec3 targetPosition;
    private float targetReachedTimeCounter;

    /// <summary>Degrees per second; the "Rotation Speed" track sets it before the first frame.</summary>
    public float rotationSpeed = 180f;

    /// <summary>Speed of the projectile to lead with, world units per second; -1 aims straight at the point.</summary>
    public float projectileSpeed = NoLead;

    private Vec3 lastTargetPosition;

    /// <summary>Unsigned degrees between the barrel and the aim direction after the latest turning frame.</summary>
    public float angleToTarget;

    private bool isTargetReached;

    /// <summary>Whether the latest intercept course could be found.</summary>
    public bool acquireTargetLockSuccess;

    private BaseModule.Upgrade? _rotationTrack;

    public event OnTargetReachedEvent? OnTargetReached;

    /// <summary>
    /// The world point to aim at. A differing point wakes the aim and clears the reached state; writing the same
    /// point again does nothing, so a turret on a still target can rest.
    /// </summary>
    public Vec3 TargetPosition
    {
        get => targetPosition;
        set
        {
            if (Vec3.DistanceSquared(value, targetPosition) < SamePointSqr) return;
            Enabled = true;
            targetReachedTimeCounter = 0f;
            isTargetReached = false;
            targetPosition = value;
        }
    }

    public bool IsTargetReached
    {
        get => isTargetReached;
        set
        {
            isTargetReached = value;
            if (value) OnTargetReached?.Invoke();
        }
    }

    /// <summary>Seconds of game time the target has been reached.</summary>
    public float TargetReachedTime => targetReachedTimeCounter;

    public void SetEnabled(bool setEnabled) => Enabled = setEnabled;

    protected override void Start()
    {
        TargetPosition = RestPoint(Owner);

        BaseModule? module = GetComponent<BaseModule>();
        if (module == null) return; // a bare aim keeps its own speed
        Sprite? icon = World.Resources.TrySprite(RotationSpeedIconPath, nameof(BaseAim));
        _rotationTrack = new BaseModule.Upgrade(module, icon, RotationSpeedTrackName);
        _rotationTrack.OnGetPrice += SetPrice;
        _rotationTrack.OnGetEfficency += SetEfficency;
        _rotationTrack.OnLevelSet += OnLevelSet;
        _rotationTrack.Level = 0;
    }

    /// <summary>Where an idle turret points: straight up from itself.</summary>
    public static Vec3 RestPoint(SceneObject turret) => turret.Position + new Vec3(0f, 1f, 0f);

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (isTargetReached)
        {
            targetReachedTimeCounter += dt;
            if (targetReachedTimeCounter > IdleAfterSeconds) Enabled = false;
            return;
        }
        // Paused: nothing turns, and a zero frame time would make the velocity estimate meaningless.
        if (dt <= 0f) return;

        Vec3 own = Owner.Position;
        Vec2 d = new(targetPosition.X - own.X, targetPosition.Y - own.Y);
        if (projectileSpeed != NoLead)
        {
            Vec3 v = (targetPosition - lastTargetPosition) / dt;
            acquireTargetLockSuccess = false;
            Vec3 course = CalculateInterceptCourse(targetPosition, v, own, projectileSpeed, out acquireTargetLockSuccess);
            if (acquireTargetLockSuccess) d = new Vec2(course.X, course.Y);
        }

        // The bearing is worked out once: the turn, its sense and the angle left all measure from it.
        bool faced = d.X == 0f && d.Y == 0f; // a zero direction counts as already faced
        float bearing = faced ? 0f : MathF.Atan2(d.Y, d.X) * Mathx.Rad2Deg;
        float delta = faced ? 0f : Mathx.DeltaAngle(Owner.Rotation, bearing);
        float a = MathF.Abs(delta);
        if (a > 0f)
        {
            float sense = delta >= 0f ? 1f : -1f;
            float turn = MathF.Min(a, rotationSpeed * dt);
            // Kept within one turn, so a turret circling for a whole match keeps its precision.
            float next = (Owner.LocalRotation + sense * turn) % 360f;
            Owner.LocalRotation = next < 0f ? next + 360f : next;
        }
        lastTargetPosition = targetPosition;

        angleToTarget = faced ? 0f : MathF.Abs(Mathx.DeltaAngle(Owner.Rotation, bearing));
        if (angleToTarget < ReachedAngle) IsTargetReached = true;
    }

    /// <summary>
    /// The direction (not normalised) in which a projectile of the given speed, starting at the interceptor,
    /// meets a target moving at constant velocity: the projectile's velocity scaled by the inverse of the time to
    /// impact. Zero when both solutions lie in the past. Success is cleared when no real solution exists; the
    /// caller then ignores the result. Only x and y take part.
    /// </summary>
    public static Vec3 CalculateInterceptCourse(Vec3 aTargetPos, Vec3 aTargetSpeed, Vec3 aInterceptorPos, float aInterceptorSpeed, out bool aSuccess)
    {
        aSuccess = true;
        Vec2 D = new(aTargetPos.X - aInterceptorPos.X, aTargetPos.Y - aInterceptorPos.Y);
        Vec2 V = new(aTargetSpeed.X, aTargetSpeed.Y);
        float q = aInterceptorSpeed * aInterceptorSpeed;
        float w = V.LengthSquared();
        float k = Vec2.Dot(D, V);
        float m = D.LengthSquared();

        float disc = k * k - m * (w - q);
        if (disc < 0.01f) aSuccess = false;

        float r = MathF.Sqrt(disc);
        float u1 = (-k - r) / m;
        float u2 = (r - k) / m;

        Vec2 result;
        if (u1 < 0.0001f && u2 < 0.0001f) result = Vec2.Zero;
        else if (u1 < 0.0001f) result = u2 * D + V;
        else if (u2 < 0.0001f) result = u1 * D + V;
        else result = (u1 >= u2 ? u1 : u2) * D + V;

        // A target at the muzzle, or no real solution: nothing to aim along.
        if (!float.IsFinite(result.X) || !float.IsFinite(result.Y))
        {
            aSuccess = false;
            result = Vec2.Zero;
        }
        return new Vec3(result.X, result.Y, 0f);
    }

    /// <summary>+1 when the shorter turn from the object's heading to the direction is counter-clockwise (or none), else -1.</summary>
    public static float dirAngle(Vec3 pvector3, SceneObject gobject)
    {
        float bearing = MathF.Atan2(pvector3.Y, pvector3.X) * Mathx.Rad2Deg;
        return Mathx.DeltaAngle(gobject.Rotation, bearing) >= 0f ? 1f : -1f;
    }

    /// <summary>Whichever of a and b needs less turning from checkObject's heading; on a tie the newcomer b.</summary>
    public static SceneObject getObjectByAngleEnter(SceneObject a, SceneObject b, SceneObject checkObject)
        => TurningTo(checkObject, a.Position) < TurningTo(checkObject, b.Position) ? a : b;

    /// <summary>
    /// The object of the listed collider needing the least turning from checkObject's heading; ties keep the
    /// earlier one. Containers whose collider is gone are skipped; none when no live one is listed.
    /// </summary>
    public static SceneObject? getObjectByAngle(List<ColliderHook.ColliderContainer> colliders, SceneObject checkObject)
    {
        SceneObject? best = null;
        float bestTurn = 0f;
        for (int i = 0; i < colliders.Count; i++)
        {
            TriggerArea? c = colliders[i].collider;
            if (!Component.Exists(c)) continue;
            float turn = TurningTo(checkObject, c.Owner.Position);
            if (best == null || turn < bestTurn)
            {
                best = c.Owner;
                bestTurn = turn;
            }
        }
        return best;
    }

    /// <summary>Degrees the object must turn to face the point (0 to 180).</summary>
    public static float TurningTo(SceneObject from, Vec3 point)
    {
        Vec3 c = from.Position;
        float bearing = MathF.Atan2(point.Y - c.Y, point.X - c.X) * Mathx.Rad2Deg;
        return MathF.Abs(Mathx.DeltaAngle(from.Rotation, bearing));
    }

    private void SetPrice(int level)
    {
        BaseModule module = _rotationTrack!.baseModule;
        _rotationTrack._value = (module.heightFromFirstFloor * BaseModule.additionalPriceOfUpgradePerFloor + 20f) * level + 30f;
    }

    private void SetEfficency(int level)
    {
        _rotationTrack!._value = (25f * MathF.Pow(level, 1.5f) + 60f) * _rotationTrack.baseModule.zoneUpgrade;
    }

    private void OnLevelSet(BaseModule.Upgrade upgrade)
    {
        float now = upgrade.GetEfficency(upgrade.Level);
        float next = upgrade.GetEfficency(upgrade.Level + 1);
        upgrade.description = "Next upgrade: " + NumberText.General(now) + " -> " + NumberText.General(next);
        rotationSpeed = upgrade.GetEfficency(upgrade.Level);
    }
}
