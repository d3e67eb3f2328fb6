namespace Stackfort.Platform;

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>At the object's position, in any direction.</summary>
    Point,
    /// <summary>Anywhere inside a circle of ShapeRadius, flying outward from its centre.</summary>
    Circle,
    /// <summary>At the object's position, within ShapeAngle degrees either side of the object's right axis.</summary>
    Cone,
}
