namespace Stackfort.Platform;

/// <summary>A box trigger that turns with its object; its width scales by the object's x scale, its height by y.</summary>
public sealed class BoxArea : TriggerArea
{
    private Vec2 _size = Vec2.One;

    /// <summary>Width and height in local units; may change at any time (flame areas grow every frame).</summary>
    public Vec2 Size
    {
        get => _size;
        set
        {
            Vec2 s = value;
            if (!float.IsFinite(s.X) || !float.IsFinite(s.Y) || s.X < 0 || s.Y < 0)
            {
                s = new Vec2(float.IsFinite(s.X) ? MathF.Abs(s.X) : 0, float.IsFinite(s.Y) ? MathF.Abs(s.Y) : 0);
                Warn($"size {value} is not a size; using {s}.");
            }
            if (s == _size) return;
            _size = s;
            ShapeChanged();
        }
    }

    /// <summary>Width and height in world units at the object's current scale.</summary>
    public Vec2 WorldSize
    {
        get
        {
            Place();
            return Shape.Half * 2;
        }
    }

    private protected override bool TurnsWithObject => true;

    private protected override void BuildShape(Vec2 center, Vec2 axisX, Vec2 scale, ref AreaShape shape)
        => shape.SetBox(center, axisX, new Vec2(MathF.Abs(_size.X * scale.X), MathF.Abs(_size.Y * scale.Y)) * 0.5f);
}
