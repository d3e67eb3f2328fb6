namespace Stackfort.Platform;

/// <summary>
/// The frame's draw list, rebuilt in the draw-snapshot phase and sorted back to front: world before overlay, then
/// the canvas's order (as the pointer sees the interface), then sorting order, then depth (larger z is farther
/// from the camera and drawn first), then the order of emission.
/// The arrays are reused, so building and sorting it allocates nothing once it has grown.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];
    private DrawCommand[] _gathered = new DrawCommand[256];
    private SortKey[] _keys = new SortKey[256];
    private int _count;

    public int Count => _count;

    public ReadOnlySpan<DrawCommand> Items => new(_items, 0, _count);

    public ref DrawCommand this[int index] => ref _items[index];

    /// <summary>The view used for culling; set by the snapshot from the main camera.</summary>
    public Vector4Rect View { get; internal set; }

    public bool HasView { get; internal set; }

    public void Clear() => _count = 0;

    public void Add(in DrawCommand c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = c;
        _items[_count].Sequence = _count;
        if (c.Renderer is { ClipActive: true } r)
        {
            _items[_count].Clipped = true;
            _items[_count].Clip = r.ClipRect;
        }
        _count++;
    }

    /// <summary>Gives the items from <paramref name="first"/> on their canvas's order.</summary>
    internal void SetCanvasOrder(int first, int canvasOrder)
    {
        for (int i = first; i < _count; i++) _items[i].CanvasOrder = canvasOrder;
    }

    /// <summary>False when a world-space item of this radius around this point cannot be seen.</summary>
    public bool IsVisible(Vec3 position, float radius)
    {
        if (!HasView) return true;
        Vector4Rect v = View;
        return position.X + radius >= v.MinX && position.X - radius <= v.MaxX && position.Y + radius >= v.MinY && position.Y - radius <= v.MaxY;
    }

    /// <summary>
    /// Sorts 16-byte keys, not the commands, by the keys' own comparison, then gathers the commands once in that
    /// order.
    /// </summary>
    internal void Sort()
    {
        if (_keys.Length < _count)
        {
            _keys = new SortKey[_items.Length];
            _gathered = new DrawCommand[_items.Length];
        }
        if (_gathered.Length < _count) _gathered = new DrawCommand[_items.Length];
        for (int i = 0; i < _count; i++) _keys[i] = SortKey.Of(_items[i], i);
        _keys.AsSpan(0, _count).Sort(); // the key's own comparison: no comparer is boxed, no delegate made
        for (int k = 0; k < _count; k++) _gathered[k] = _items[(int)(uint)_keys[k].Minor];
        (_items, _gathered) = (_gathered, _items);
    }

    /// <summary>
    /// World before overlay, then the canvas's order, then sorting order (all three in Major); then depth, larger z
    /// first, then the order of emission (both in Minor, whose low half is the command's index).
    /// </summary>
    private readonly struct SortKey(ulong major, ulong minor) : IComparable<SortKey>
    {
        public readonly ulong Major = major;
        public readonly ulong Minor = minor;

        public static SortKey Of(in DrawCommand c, int index)
        {
            // Canvas orders take 31 bits; no canvas of the game comes near their limits.
            uint canvas = (uint)(Math.Clamp(c.CanvasOrder, -(1 << 30), (1 << 30) - 1) + (1 << 30));
            ulong major = ((c.Overlay ? 1UL : 0UL) << 63) | ((ulong)canvas << 32) | (uint)(c.Order ^ int.MinValue);
            return new SortKey(major, ((ulong)FartherFirst(c.Position.Z) << 32) | (uint)index);
        }

        public int CompareTo(SortKey other) => Major != other.Major ? Major.CompareTo(other.Major) : Minor.CompareTo(other.Minor);

        // The float's bits turned so that unsigned order is descending depth; both zeros are one depth.
        private static uint FartherFirst(float z)
        {
            uint bits = BitConverter.SingleToUInt32Bits(z == 0f ? 0f : z);
            uint ascending = (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
            return ~ascending;
        }
    }
}
