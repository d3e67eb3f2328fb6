namespace Stackfort.Platform;

public sealed class BoxArea : TriggerArea
{
    public Vec2 Size { get; set; } = Vec2.One;

    public override bool ContainsPoint(Vec2 world)
    {
        Vec3 local = Owner.InverseTransformPoint(new Vec3(world, 0));
        return MathF.Abs(local.X - Offset.X) <= Size.X / 2 && MathF.Abs(local.Y - Offset.Y) <= Size.Y / 2;
    }
}
