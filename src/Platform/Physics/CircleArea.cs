namespace Stackfort.Platform;

public sealed class CircleArea : TriggerArea
{
    public float Radius { get; set; } = 0.5f;

    public override bool ContainsPoint(Vec2 world)
    {
        Vec3 c = Owner.TransformPoint(new Vec3(Offset, 0));
        Vec3 s = Owner.LossyScale;
        float r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        return Vec2.DistanceSquared(world, new Vec2(c.X, c.Y)) <= r * r;
    }
}
