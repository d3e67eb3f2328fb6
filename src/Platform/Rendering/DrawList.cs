namespace Stackfort.Platform;

/// <summary>
/// The frame's draw list, rebuilt in the draw-snapshot phase and sorted back to front: world before overlay, then
/// the canvas's order (as the pointer sees the interface), then sorting order, then depth (larger z is farther
/// from the camera and drawn first), then the order of emission.
/// The commands stay where they were added; sorting orders small keys and keeps the commands' indices in that
/// order, which <see cref="Items"/> reads through. The arrays are reused, so building and sorting it allocates
/// nothing once it has grown.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];
    private SortKey[] _keys = new SortKey[256];
    // The commands' indices back to front, as the last sort left them (for _orderCount commands).
    private int[] _order = new int[256];
    private int _orderCount = -1;
    private bool _sorted;
    private int _count;

    public int Count => _count;

    /// <summary>The commands back to front once the list is sorted (in the order they were added before that).</summary>
    public Commands Items => new(_items.AsSpan(0, _count), _sorted ? _order.AsSpan(0, _count) : default, _sorted);

    public ref readonly DrawCommand this[int index] => ref Items[index];

    /// <summary>The view used for culling; set by the snapshot from the main camera.</summary>
    public Vector4Rect View { get; internal set; }

    public bool HasView { get; internal set; }

    /// <summary>Full sorts made so far; a frame whose commands keep the last frame's order needs none.</summary>
    internal int SortsDone { get; private set; }

    public void Clear()
    {
        _count = 0;
        _sorted = false;
        _pass = Interlocked.Increment(ref _passes);
    }

    // Every clear of every list is a pass of its own, so an answer an object keeps for one list is never another's.
    private static int _passes;
    private int _pass = Interlocked.Increment(ref _passes);

    /// <summary>Skips the sprites under an object whose draw reach is out of view (a full walk turns it off to compare).</summary>
    internal bool CullsByReach { get; set; } = true;

    /// <summary>
    /// True when the object's draw reach (see <see cref="SceneObject.DrawReach"/>) lies wholly out of view, so no
    /// sprite under it can be seen; worked out once a pass. False for none, or while culling by reach is off.
    /// </summary>
    internal bool ReachOutOfView(SceneObject? root)
    {
        if (root == null || !HasView || !CullsByReach) return false;
        if (root.ReachPass == _pass) return root.ReachOutOfView;
        root.ReachPass = _pass;
        root.GetWorldPlacement(out Vec3 p, out _, out Vec3 s);
        float reach = root.DrawReach * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        return root.ReachOutOfView = !IsVisible(p, reach);
    }

    public void Add(in DrawCommand c)
    {
        if (_count == _items.Length) Grow();
        ref DrawCommand item = ref _items[_count];
        item = c;
        if (c.Renderer is { ClipActive: true } r)
        {
            item.Clipped = true;
            item.Clip = r.ClipRect;
        }
        Added(ref item);
    }

    /// <summary>
    /// A sprite's quad, written straight into its place: sprites are most of a frame's commands, and one built
    /// apart and copied in costs a clearing and a copy of the whole command each.
    /// </summary>
    internal void AddSprite(Renderer renderer, Sprite sprite, Vec3 position, float rotation, Vec2 size, Vec2 pivot, Rgba color, bool whiteFlash, bool overlay, int order)
    {
        if (_count == _items.Length) Grow();
        ref DrawCommand item = ref _items[_count];
        item.Kind = DrawKind.Sprite;
        item.Renderer = renderer;
        item.Sprite = sprite;
        item.Position = position;
        item.Rotation = rotation;
        item.Size = size;
        item.Pivot = pivot;
        item.Color = color;
        item.WhiteFlash = whiteFlash;
        item.Overlay = overlay;
        item.Order = order;
        item.CanvasOrder = 0;
        item.Clipped = renderer.ClipActive;
        item.Clip = renderer.ClipActive ? renderer.ClipRect : default;
        Added(ref item);
    }

    // The command at the end is filled in: it takes its place in the order of emission and its key.
    private void Added(ref DrawCommand item)
    {
        item.Sequence = _count;
        _keys[_count] = SortKey.Of(item, _count);
        _count++;
        _sorted = false;
    }

    private void Grow()
    {
        ArrayGrowth.Resize(ref _items, _items.Length * 2);
        ArrayGrowth.Resize(ref _keys, _items.Length);
    }

    /// <summary>Gives the items from <paramref name="first"/> on their canvas's order.</summary>
    internal void SetCanvasOrder(int first, int canvasOrder)
    {
        for (int i = first; i < _count; i++)
        {
            _items[i].CanvasOrder = canvasOrder;
            _keys[i] = SortKey.Of(_items[i], i);
        }
    }

    /// <summary>False when a world-space item of this radius around this point cannot be seen.</summary>
    public bool IsVisible(Vec3 position, float radius)
    {
        if (!HasView) return true;
        Vector4Rect v = View;
        return position.X + radius >= v.MinX && position.X - radius <= v.MaxX && position.Y + radius >= v.MinY && position.Y - radius <= v.MaxY;
    }

    /// <summary>
    /// Orders the commands. A steady scene emits its commands in the same order frame after frame, so the last
    /// frame's order is tried first: when the keys come out increasing in it (each key holds its command's index,
    /// so no two are equal and increasing is the one sorted order), it stands. Otherwise the keys are put in order
    /// group by group (see <see cref="SortByGroups"/>), or, in a frame of very many groups, the 16-byte keys are
    /// sorted by their own comparison; either way their indices are taken in that order.
    /// </summary>
    internal void Sort()
    {
        if (_order.Length < _count) ArrayGrowth.Resize(ref _order, _items.Length);
        if (!StillInLastOrder())
        {
            if (!SortByGroups())
            {
                Span<SortKey> keys = _keys.AsSpan(0, _count);
                keys.Sort(); // the key's own comparison: no comparer is boxed, no delegate made
                for (int k = 0; k < keys.Length; k++) _order[k] = keys[k].Index;
            }
            _orderCount = _count;
            SortsDone++;
        }
        _sorted = true;
    }

    // A frame has few distinct (overlay, canvas, sorting order) groups, and within one most commands come in
    // emission order at one depth: the keys are dealt out to their groups in order, group after group, and only a
    // group whose depths are out of order is sorted on its own. The one total order comes out, as a full sort's.
    private const int MaxGroups = 64;
    private const int GroupSlots = 128;
    private readonly int[] _groupSlot = new int[GroupSlots];
    private readonly ulong[] _groupMajor = new ulong[MaxGroups];
    private readonly int[] _groupCount = new int[MaxGroups];
    private readonly int[] _groupRank = new int[MaxGroups];
    private readonly int[] _groupAt = new int[MaxGroups];
    private int[] _groupOf = new int[256];
    private ulong[] _dealt = new ulong[256]; // the keys' minor halves, dealt out to their groups

    // False, leaving the order alone, when the frame has more groups than the tables hold.
    private bool SortByGroups()
    {
        if (_groupOf.Length < _count)
        {
            ArrayGrowth.Resize(ref _groupOf, _items.Length);
            ArrayGrowth.Resize(ref _dealt, _items.Length);
        }
        Array.Clear(_groupSlot);
        int groups = 0, group = -1;
        ulong major = 0;
        for (int k = 0; k < _count; k++)
        {
            ulong m = _keys[k].Major;
            if (group < 0 || m != major)
            {
                major = m;
                // Open addressing in a table twice the groups' limit; a slot holds its group's number plus one.
                int h = (int)(((uint)m ^ (uint)(m >> 32)) * 0x9E3779B1u >> 25);
                while (_groupSlot[h] != 0 && _groupMajor[_groupSlot[h] - 1] != m) h = (h + 1) & (GroupSlots - 1);
                if (_groupSlot[h] == 0)
                {
                    if (groups == MaxGroups) return false;
                    _groupMajor[groups] = m;
                    _groupCount[groups++] = 0;
                    _groupSlot[h] = groups;
                }
                group = _groupSlot[h] - 1;
            }
            _groupOf[k] = group;
            _groupCount[group]++;
        }

        // The groups by their key, the few of them sorted by insertion; then where each one's run begins.
        for (int g = 0; g < groups; g++)
        {
            int r = g;
            while (r > 0 && _groupMajor[_groupRank[r - 1]] > _groupMajor[g])
            {
                _groupRank[r] = _groupRank[r - 1];
                r--;
            }
            _groupRank[r] = g;
        }
        for (int r = 0, at = 0; r < groups; r++)
        {
            _groupAt[_groupRank[r]] = at;
            at += _groupCount[_groupRank[r]];
        }

        for (int k = 0; k < _count; k++) _dealt[_groupAt[_groupOf[k]]++] = _keys[k].Minor;
        for (int r = 0, at = 0; r < groups; r++)
        {
            int end = _groupAt[_groupRank[r]];
            Span<ulong> run = _dealt.AsSpan(at, end - at);
            for (int k = 1; k < run.Length; k++)
            {
                if (run[k] > run[k - 1]) continue;
                run.Sort();
                break;
            }
            at = end;
        }
        for (int k = 0; k < _count; k++) _order[k] = (int)(uint)_dealt[k];
        return true;
    }

    private bool StillInLastOrder()
    {
        if (_orderCount != _count) return false;
        for (int k = 1; k < _count; k++)
            if (_keys[_order[k]].CompareTo(_keys[_order[k - 1]]) <= 0) return false;
        return true;
    }

    /// <summary>The list's commands in drawing order, read in place through the sorted indices.</summary>
    public readonly ref struct Commands
    {
        private readonly ReadOnlySpan<DrawCommand> _items;
        private readonly ReadOnlySpan<int> _order;
        private readonly bool _sorted;

        internal Commands(ReadOnlySpan<DrawCommand> items, ReadOnlySpan<int> order, bool sorted)
        {
            _items = items;
            _order = order;
            _sorted = sorted;
        }

        public int Length => _items.Length;

        public ref readonly DrawCommand this[int index] => ref _sorted ? ref _items[_order[index]] : ref _items[index];

        public DrawCommand[] ToArray()
        {
            var copy = new DrawCommand[_items.Length];
            for (int i = 0; i < copy.Length; i++) copy[i] = this[i];
            return copy;
        }

        public Enumerator GetEnumerator() => new(this);

        public ref struct Enumerator
        {
            private readonly Commands _commands;
            private int _index;

            internal Enumerator(Commands commands)
            {
                _commands = commands;
                _index = -1;
            }

            public readonly ref readonly DrawCommand Current => ref _commands[_index];

            public bool MoveNext() => ++_index < _commands.Length;
        }
    }

    /// <summary>
    /// World before overlay, then the canvas's order, then sorting order (all three in Major); then depth, larger z
    /// first, then the order of emission (both in Minor, whose low half is the command's index).
    /// </summary>
    private readonly struct SortKey(ulong major, ulong minor) : IComparable<SortKey>
    {
        public readonly ulong Major = major;
        public readonly ulong Minor = minor;

        public int Index => (int)(uint)Minor;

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
