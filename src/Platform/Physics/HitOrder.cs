namespace Stackfort.Platform;

/// <summary>
/// A ray-cast hit with the keys that order the results: nearest first; at the same distance (always, for a
/// point) what the player sees on top: overlay above world, higher sorting order above, smaller z (nearer the
/// camera) above; last, the most recently registered area first.
/// </summary>
internal struct HitOrder : IComparable<HitOrder>
{
    public RayHit Hit;
    public bool Overlay;
    public int Order;
    public float Depth;
    public int Id;

    public readonly int CompareTo(HitOrder other)
    {
        int c = Hit.Distance.CompareTo(other.Hit.Distance);
        if (c != 0) return c;
        if (Overlay != other.Overlay) return Overlay ? -1 : 1;
        if (Order != other.Order) return Order > other.Order ? -1 : 1;
        c = Depth.CompareTo(other.Depth);
        if (c != 0) return c;
        return other.Id.CompareTo(Id);
    }
}
