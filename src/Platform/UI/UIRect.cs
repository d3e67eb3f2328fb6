namespace Stackfort.Platform;

/// <summary>
/// A rectangle of interface: a size in local units (canvas units on a canvas) around a pivot. The object's
/// position is the pivot; its rotation and scale carry the rectangle into the world.
/// </summary>
public sealed class UIRect : Component
{
    private Vec2 _size = new(100, 100);
    private Vec2 _pivot = new(0.5f, 0.5f);

    /// <summary>Width and height in local units; negative or non-finite values read as 0.</summary>
    public Vec2 Size
    {
        get => _size;
        set
        {
            value = new Vec2(Sanitize(value.X), Sanitize(value.Y));
            if (value == _size) return;
            _size = value;
            Version++;
        }
    }

    /// <summary>Where the object's position sits in the rectangle, 0..1 each way, y up (0 = bottom edge).</summary>
    public Vec2 Pivot
    {
        get => _pivot;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) value = new Vec2(0.5f, 0.5f);
            if (value == _pivot) return;
            _pivot = value;
            Version++;
        }
    }

    /// <summary>Bumped whenever the size or pivot changes, so layouts and texts can tell cheaply.</summary>
    public int Version { get; private set; }

    public float Width
    {
        get => _size.X;
        set => Size = new Vec2(value, _size.Y);
    }

    public float Height
    {
        get => _size.Y;
        set => Size = new Vec2(_size.X, value);
    }

    /// <summary>The rectangle's edges in the object's local units (the pivot is the origin).</summary>
    public Vector4Rect LocalBounds
    {
        get
        {
            float minX = -_pivot.X * _size.X, minY = -_pivot.Y * _size.Y;
            return new Vector4Rect(minX, minY, minX + _size.X, minY + _size.Y);
        }
    }

    /// <summary>The world size: the local size times the object's world scale.</summary>
    public Vec2 WorldSize
    {
        get
        {
            Vec3 s = Owner.LossyScale;
            return new Vec2(MathF.Abs(_size.X * s.X), MathF.Abs(_size.Y * s.Y));
        }
    }

    /// <summary>Writes the four world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vec3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("GetWorldCorners needs room for four corners.", nameof(corners));
        Vector4Rect b = LocalBounds;
        SceneObject o = Owner;
        corners[0] = o.TransformPoint(new Vec3(b.MinX, b.MinY, 0));
        corners[1] = o.TransformPoint(new Vec3(b.MinX, b.MaxY, 0));
        corners[2] = o.TransformPoint(new Vec3(b.MaxX, b.MaxY, 0));
        corners[3] = o.TransformPoint(new Vec3(b.MaxX, b.MinY, 0));
    }

    /// <summary>The axis-aligned world rectangle around the (possibly rotated) rectangle.</summary>
    public Vector4Rect WorldBounds
    {
        get
        {
            Span<Vec3> c = stackalloc Vec3[4];
            GetWorldCorners(c);
            return UIGeometry.Enclose(c);
        }
    }

    /// <summary>True when a world point lies inside the rectangle (through rotation and scale).</summary>
    public bool ContainsWorldPoint(Vec2 world)
    {
        SceneObject o = Owner;
        Vec3 s = o.LossyScale;
        if (s.X == 0 || s.Y == 0) return false;
        Vec3 local = o.InverseTransformPoint(new Vec3(world.X, world.Y, o.Position.Z));
        Vector4Rect b = LocalBounds;
        return local.X >= b.MinX && local.X <= b.MaxX && local.Y >= b.MinY && local.Y <= b.MaxY;
    }

    private static float Sanitize(float v) => float.IsFinite(v) && v > 0 ? v : 0;
}
