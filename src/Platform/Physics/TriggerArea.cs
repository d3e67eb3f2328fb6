namespace Stackfort.Platform;

/// <summary>A 2D trigger area on its object's layer, following the object's world position, rotation and scale.</summary>
public abstract class TriggerArea : Component
{
    public bool Enabled { get; set; } = true;

    /// <summary>Offset from the object's position, in local units.</summary>
    public Vec2 Offset { get; set; }

    public bool IsActive => Enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    public abstract bool ContainsPoint(Vec2 world);

    internal override void Register(World world) => world.Triggers.Add(this);

    internal override void Unregister(World world) => world.Triggers.Remove(this);
}
