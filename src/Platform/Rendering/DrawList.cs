namespace Stackfort.Platform;

/// <summary>
/// The frame's draw list, rebuilt in the draw-snapshot phase and sorted back to front: world before overlay, then
/// the canvas's order (as the pointer sees the interface), then sorting order, then depth (larger z is farther from the camera and drawn first), then the order of emission.
/// The arrays are reused, so building it allocates nothing once it has grown.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];
    private int _count;
    private static readonly Comparison<DrawCommand> BackToFront = Compare;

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

    // A cached comparison over a span sorts without allocating.
    internal void Sort() => new Span<DrawCommand>(_items, 0, _count).Sort(BackToFront);

    private static int Compare(DrawCommand a, DrawCommand b)
    {
        if (a.Overlay != b.Overlay) return a.Overlay ? 1 : -1;
        if (a.CanvasOrder != b.CanvasOrder) return a.CanvasOrder.CompareTo(b.CanvasOrder);
        if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
        if (a.Position.Z != b.Position.Z) return b.Position.Z.CompareTo(a.Position.Z);
        return a.Sequence.CompareTo(b.Sequence);
    }
}
