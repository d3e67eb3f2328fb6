namespace Stackfort.Platform;

/// <summary>An area a ray cast found, with the point where the ray met it.</summary>
public readonly record struct RayHit(TriggerArea Area, Vec2 Point, float Distance)
{
    public SceneObject Object => Area.Owner;
}
