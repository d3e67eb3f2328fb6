namespace Stackfort.Platform;

/// <summary>One live particle: position in world units, velocity in world units per second, age and lifetime in seconds.</summary>
public struct Particle
{
    public Vec2 Position;
    public Vec2 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>Current size (world units), after the size-over-lifetime factor.</summary>
    public float Size;
    /// <summary>Degrees about z.</summary>
    public float Rotation;
    /// <summary>Current colour, after the alpha-over-lifetime factor.</summary>
    public Rgba Color;

    internal float StartSize;
    internal Rgba StartColor;
}
