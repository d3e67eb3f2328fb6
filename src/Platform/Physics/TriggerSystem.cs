namespace Stackfort.Platform;

/// <summary>Trigger overlaps and ray casts. (Placeholder until the broadphase lands.)</summary>
public sealed class TriggerSystem
{
    private readonly World _world;
    private readonly List<TriggerArea> _areas = new();

    internal TriggerSystem(World world) => _world = world;

    public int Count => _areas.Count;

    internal void Add(TriggerArea a) => _areas.Add(a);

    internal void Remove(TriggerArea a) => _areas.Remove(a);

    internal void Step() { }

    /// <summary>Areas on the masked layers met by the ray; a zero direction finds those containing the origin.</summary>
    public int RayCast(Vec2 origin, Vec2 direction, float distance, int layerMask, List<RayHit> results)
    {
        results.Clear();
        for (int i = 0; i < _areas.Count; i++)
        {
            TriggerArea a = _areas[i];
            if (a.IsActive && (layerMask & (1 << a.Owner.Layer)) != 0 && a.ContainsPoint(origin)) results.Add(new RayHit(a, origin, 0));
        }
        _ = _world;
        return results.Count;
    }
}
