namespace Stackfort.Platform;

/// <summary>
/// The object's placement: local position (with depth), rotation about z in degrees and scale, and the world
/// placement worked out from them on demand. A change marks the world placement of the subtree stale, and
/// <see cref="TransformVersion"/> moves on by the time it is next read; setting the value it already has is no
/// change (aims and shakes set theirs every frame, most often to where it was).
/// </summary>
public sealed partial class SceneObject
{
    private Vec3 _localPosition;
    private float _localRotation;
    private Vec3 _localScale = Vec3.One;

    private bool _worldDirty = true;
    private Vec3 _worldPosition;
    private float _worldRotation;
    private Vec3 _worldScale = Vec3.One;
    private int _worldVersion; // moves on every time the world placement is worked out anew

    public Vec3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value) return;
            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            if (_localRotation == value) return;
            _localRotation = value;
            MarkDirty();
        }
    }

    public Vec3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value) return;
            _localScale = value;
            MarkDirty();
        }
    }

    public Vec3 Position
    {
        get
        {
            UpdateWorld();
            return _worldPosition;
        }
        set
        {
            if (_parent == null)
            {
                LocalPosition = value;
                return;
            }
            _parent.UpdateWorld();
            Vec2 d = Mathx.Rotate(new Vec2(value.X - _parent._worldPosition.X, value.Y - _parent._worldPosition.Y), -_parent._worldRotation);
            Vec3 s = _parent._worldScale;
            LocalPosition = new Vec3(s.X == 0 ? 0 : d.X / s.X, s.Y == 0 ? 0 : d.Y / s.Y, value.Z - _parent._worldPosition.Z);
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }
        set => LocalRotation = _parent == null ? value : value - _parent.Rotation;
    }

    /// <summary>World scale (the product of the scales up the hierarchy).</summary>
    public Vec3 LossyScale
    {
        get
        {
            UpdateWorld();
            return _worldScale;
        }
    }

    /// <summary>The world position, rotation and scale together, brought up to date once (trigger areas read all three).</summary>
    internal void GetWorldPlacement(out Vec3 position, out float rotation, out Vec3 scale)
    {
        UpdateWorld();
        position = _worldPosition;
        rotation = _worldRotation;
        scale = _worldScale;
    }

    private void SetLossyScale(Vec3 s)
    {
        Vec3 p = _parent?.LossyScale ?? Vec3.One;
        LocalScale = new Vec3(p.X == 0 ? 0 : s.X / p.X, p.Y == 0 ? 0 : s.Y / p.Y, p.Z == 0 ? 0 : s.Z / p.Z);
    }

    /// <summary>The object's x axis in world space; writing it turns the object.</summary>
    public Vec3 Right
    {
        get
        {
            float r = Rotation * Mathx.Deg2Rad;
            return new Vec3(MathF.Cos(r), MathF.Sin(r), 0);
        }
        set
        {
            if (value.X == 0 && value.Y == 0) return;
            Rotation = MathF.Atan2(value.Y, value.X) * Mathx.Rad2Deg;
        }
    }

    /// <summary>The object's y axis in world space; writing it turns the object.</summary>
    public Vec3 Up
    {
        get
        {
            float r = Rotation * Mathx.Deg2Rad;
            return new Vec3(-MathF.Sin(r), MathF.Cos(r), 0);
        }
        set
        {
            if (value.X == 0 && value.Y == 0) return;
            Rotation = MathF.Atan2(-value.X, value.Y) * Mathx.Rad2Deg;
        }
    }

    /// <summary>A local point of this object in world space.</summary>
    public Vec3 TransformPoint(Vec3 local)
    {
        UpdateWorld();
        Vec2 p = Mathx.Rotate(new Vec2(local.X * _worldScale.X, local.Y * _worldScale.Y), _worldRotation);
        return new Vec3(_worldPosition.X + p.X, _worldPosition.Y + p.Y, _worldPosition.Z + local.Z);
    }

    /// <summary>A world point in this object's local space.</summary>
    public Vec3 InverseTransformPoint(Vec3 world)
    {
        UpdateWorld();
        Vec2 d = Mathx.Rotate(new Vec2(world.X - _worldPosition.X, world.Y - _worldPosition.Y), -_worldRotation);
        return new Vec3(_worldScale.X == 0 ? 0 : d.X / _worldScale.X, _worldScale.Y == 0 ? 0 : d.Y / _worldScale.Y, world.Z - _worldPosition.Z);
    }

    public void Translate(Vec3 delta) => Position += delta;

    // One clock for every object. A change only marks the stamp stale; the tick is taken when the version is next
    // read, so objects that move every frame without anyone asking (most sprites) never touch the shared clock.
    private static long _placementClock;
    private long _placementStamp;
    private bool _stampStale;

    /// <summary>
    /// Moves on whenever this object's world placement may have changed, its own or an ancestor's (re-parenting
    /// included). It is the newest placement tick up the parent chain.
    /// </summary>
    public long TransformVersion
    {
        get
        {
            long v = Stamp();
            for (SceneObject? p = _parent; p != null; p = p._parent)
            {
                long s = p.Stamp();
                if (s > v) v = s;
            }
            return v;
        }
    }

    // A stale stamp takes the clock's next tick, which is newer than every stamp read before it.
    private long Stamp()
    {
        if (_stampStale)
        {
            _stampStale = false;
            _placementStamp = Interlocked.Increment(ref _placementClock); // worlds of parallel tests share the clock
        }
        return _placementStamp;
    }

    private void MarkDirty()
    {
        _stampStale = true;
        if (!_worldDirty) InvalidateWorld(); // a second change in the same frame finds it dirty already: no call
    }

    // A dirty object's descendants are all dirty already (a clean one has clean ancestors), so the walk stops there.
    private void InvalidateWorld()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (SceneObject child in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_children)) child.InvalidateWorld();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        if (_parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            _parent.UpdateWorld();
            Vec3 ps = _parent._worldScale;
            Vec2 p = Mathx.Rotate(new Vec2(_localPosition.X * ps.X, _localPosition.Y * ps.Y), _parent._worldRotation);
            _worldPosition = new Vec3(_parent._worldPosition.X + p.X, _parent._worldPosition.Y + p.Y, _parent._worldPosition.Z + _localPosition.Z);
            _worldRotation = _parent._worldRotation + _localRotation;
            _worldScale = ps * _localScale;
        }
        _worldDirty = false;
        _worldVersion++;
    }

    /// <summary>
    /// Moves on every time the world placement is worked out anew. While the placement is not stale and this
    /// stands, the world placement is the one read when it was noted: a test of the object alone, where
    /// <see cref="TransformVersion"/> walks the parents.
    /// </summary>
    internal int WorldVersion => _worldVersion;

    /// <summary>Whether the world placement is the one it was when <see cref="WorldVersion"/> was this.</summary>
    internal bool IsWorldPlacementOf(int version) => !_worldDirty && _worldVersion == version;
}
