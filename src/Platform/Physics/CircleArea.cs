namespace Stackfort.Platform;

/// <summary>A circle trigger; its radius scales by the larger of the object's |scale x| and |scale y|.</summary>
public sealed class CircleArea : TriggerArea
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units; may change at any time (range upgrades do).</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            float r = value;
            if (!float.IsFinite(r) || r < 0)
            {
                r = float.IsFinite(r) ? -r : 0;
                Warn($"radius {value} is not a size; using {r}.");
            }
            if (r == _radius) return;
            _radius = r;
            ShapeChanged();
        }
    }

    /// <summary>The radius in world units at the object's current scale.</summary>
    public float WorldRadius
    {
        get
        {
            Place();
            return Shape.Radius;
        }
    }

    private protected override bool TurnsWithObject => false;

    private protected override void BuildShape(Vec2 center, Vec2 axisX, Vec2 scale, ref AreaShape shape)
        => shape.SetCircle(center, _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
}
