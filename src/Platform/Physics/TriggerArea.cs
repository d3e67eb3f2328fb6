namespace Stackfort.Platform;

/// <summary>
/// A 2D trigger area on its object's layer, following the object's world position, rotation and scale.
/// The world shape is cached: it is rebuilt only when the object's world placement has been worked out anew (after
/// a change to it or a parent) or the area's own shape (offset, radius, size) has changed, so still areas cost
/// nothing to place.
/// Only circles and boxes exist; the trigger system knows how to test every pair of them.
/// </summary>
public abstract class TriggerArea : Component
{
    private Vec2 _offset;
    private int _shapeVersion;
    private int _placedShapeVersion = -1;
    private int _placedWorldVersion = -1;
    private bool _warnedPlacement;
    private float _placedRotation = float.NaN;
    private Vec2 _axisX = Vec2.UnitX;
    private Vec2 _builtCenter, _builtAxisX, _builtScale; // what the world shape was built from

    internal AreaShape Shape;

    /// <summary>Where the area sits in the trigger system's list; -1 while not registered.</summary>
    internal int Slot = -1;

    /// <summary>The area's entry in the broadphase; -1 while it has none.</summary>
    internal int Entry = -1;

    /// <summary>
    /// How many times the world shape has been built anew; the broadphase keeps areas whose count stands. An area
    /// placed again from the same centre, scale and (but for a circle) turn keeps its shape and count, so a circle
    /// on a turning parent stands still.
    /// </summary>
    internal int Placements;

    private protected TriggerArea() { }

    /// <summary>A stable number given when the area joins the world; later areas have larger ids. 0 before that.</summary>
    public int Id { get; internal set; }

    public bool Enabled { get; set; } = true;

    /// <summary>Offset from the object's position, in local units.</summary>
    public Vec2 Offset
    {
        get => _offset;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                Warn($"offset {value} is not a place; the offset stays {_offset}.");
                return;
            }
            _offset = value;
            ShapeChanged();
        }
    }

    public bool IsActive => Enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    /// <summary>The area's centre in the world, at the object's current placement.</summary>
    public Vec2 WorldCenter
    {
        get
        {
            Place();
            return Shape.Center;
        }
    }

    /// <summary>The world rectangle around the area at the object's current placement.</summary>
    public void GetBounds(out Vec2 min, out Vec2 max)
    {
        Place();
        min = Shape.Min + new Vec2(ShapeMath.Touch);
        max = Shape.Max - new Vec2(ShapeMath.Touch);
    }

    /// <summary>Whether the world point lies in the area (its edge included), at the object's current placement.</summary>
    public bool ContainsPoint(Vec2 world)
    {
        Place();
        return Shape.Valid && ShapeMath.Contains(Shape, world);
    }

    /// <summary>The exact shape test against another area at both objects' current placement (touching counts).</summary>
    public bool Overlaps(TriggerArea other)
    {
        Place();
        other.Place();
        return Shape.Valid && other.Shape.Valid && ShapeMath.Overlap(Shape, other.Shape);
    }

    /// <summary>The subclasses call this whenever their radius or size changes.</summary>
    private protected void ShapeChanged() => _shapeVersion++;

    /// <summary>Brings the cached world shape up to date; cheap when nothing moved.</summary>
    internal void Place()
    {
        SceneObject o = Owner;
        // The object alone tells whether its world placement stands, without a walk up its parents.
        if (_shapeVersion == _placedShapeVersion && o.IsWorldPlacementOf(_placedWorldVersion)) return;
        bool sameSize = _shapeVersion == _placedShapeVersion;
        _placedShapeVersion = _shapeVersion;

        o.GetWorldPlacement(out Vec3 p, out float rotation, out Vec3 s);
        _placedWorldVersion = o.WorldVersion;
        if (rotation != _placedRotation)
        {
            // Most moving things only slide, so the turn is worked out again only when it changed.
            _placedRotation = rotation;
            (float sin, float cos) = MathF.SinCos(rotation * Mathx.Deg2Rad);
            _axisX = new Vec2(cos, sin);
        }
        Vec2 axisX = _axisX, axisY = new(-axisX.Y, axisX.X);
        Vec2 center = new Vec2(p.X, p.Y) + axisX * (_offset.X * s.X) + axisY * (_offset.Y * s.Y);
        var scale = new Vec2(s.X, s.Y);
        if (sameSize && Same(center, _builtCenter) && Same(scale, _builtScale) && (!TurnsWithObject || Same(axisX, _builtAxisX))) return;
        _builtCenter = center;
        _builtAxisX = axisX;
        _builtScale = scale;
        Placements++;
        BuildShape(center, axisX, scale, ref Shape);

        if (Shape.Valid) _warnedPlacement = false;
        else if (!_warnedPlacement)
        {
            _warnedPlacement = true;
            Warn($"placed at {center} with bounds {Shape.Min}..{Shape.Max}; it meets nothing until it has a finite place.");
        }
    }

    // The same to the bit, so the shape built from them would be too.
    private static bool Same(Vec2 a, Vec2 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    /// <summary>Whether the world shape turns with the object (a circle's does not).</summary>
    private protected abstract bool TurnsWithObject { get; }

    /// <summary>Writes the world shape for the object's placement: centre, unit x axis and world scale.</summary>
    private protected abstract void BuildShape(Vec2 center, Vec2 axisX, Vec2 scale, ref AreaShape shape);

    /// <summary>Reports bad input on the world's log (once the object is in one).</summary>
    private protected new void Warn(string text) => base.Warn($"{this}: {text}");

    internal override void Register(World world) => world.Triggers.Add(this);

    internal override void Unregister(World world) => world.Triggers.Remove(this);
}
