namespace Stackfort.Platform;

/// <summary>
/// The trigger system's queries: ray casts and point and circle overlaps. They test the areas where they are at
/// the moment of the call, not where the last step saw them, walking every registered area; they fill the
/// caller's list and allocate nothing once their scratch space has grown to the largest answer.
/// </summary>
internal sealed class TriggerQueries
{
    private readonly World _world;
    private readonly TriggerSystem _system;
    private readonly List<SceneObject> _search = new();
    private HitOrder[] _hits = new HitOrder[16];

    public TriggerQueries(World world, TriggerSystem system)
    {
        _world = world;
        _system = system;
    }

    /// <summary>
    /// Areas on the masked layers met by the ray from origin along direction for up to distance units, nearest
    /// first, each with its entry point (the origin when the origin is inside). A zero direction finds the areas
    /// containing the origin, with the hit point at the origin, topmost as drawn first.
    /// </summary>
    public int RayCast(Vec2 origin, Vec2 direction, float distance, int layerMask, List<RayHit> results)
    {
        if (results == null)
        {
            _world.Log.Error("[Triggers] RayCast needs a list to fill; nothing was cast.");
            return 0;
        }
        results.Clear();
        if (!IsFinite(origin) || !IsFinite(direction) || float.IsNaN(distance))
        {
            _world.Log.Warning($"[Triggers] RayCast from {origin} along {direction} for {distance} is not a ray; it found nothing.");
            return 0;
        }
        if (distance < 0)
        {
            _world.Log.Warning($"[Triggers] RayCast distance {distance} is negative; using 0.");
            distance = 0;
        }

        float length = direction.Length();
        bool point = length == 0;
        Vec2 dir = point ? Vec2.Zero : direction / length;
        int n = 0;
        BeginWalk();
        for (int s = 0, slots = _system.SlotCount; s < slots; s++)
        {
            TriggerArea? a = Candidate(s, layerMask);
            if (a == null) continue;
            float t = 0;
            if (point ? !ShapeMath.Contains(a.Shape, origin) : !ShapeMath.RayEntry(a.Shape, origin, dir, distance, out t)) continue;
            n = AddHit(n, a, point ? origin : origin + dir * t, t);
        }
        Span<HitOrder> hits = _hits.AsSpan(0, n);
        hits.Sort();
        for (int i = 0; i < n; i++) results.Add(hits[i].Hit);
        hits.Clear();
        return n;
    }

    /// <summary>Areas on the masked layers containing the point, topmost as drawn first (as a zero-direction cast).</summary>
    public int OverlapPoint(Vec2 point, int layerMask, List<TriggerArea> results)
    {
        if (results == null)
        {
            _world.Log.Error("[Triggers] OverlapPoint needs a list to fill; nothing was tested.");
            return 0;
        }
        results.Clear();
        if (!IsFinite(point))
        {
            _world.Log.Warning($"[Triggers] OverlapPoint at {point} is not a place; it found nothing.");
            return 0;
        }
        int n = 0;
        BeginWalk();
        for (int s = 0, slots = _system.SlotCount; s < slots; s++)
        {
            TriggerArea? a = Candidate(s, layerMask);
            if (a != null && ShapeMath.Contains(a.Shape, point)) n = AddHit(n, a, point, 0);
        }
        Span<HitOrder> hits = _hits.AsSpan(0, n);
        hits.Sort();
        for (int i = 0; i < n; i++) results.Add(hits[i].Hit.Area);
        hits.Clear();
        return n;
    }

    /// <summary>Areas on the masked layers that overlap the circle (touching counts), in registration order.</summary>
    public int OverlapCircle(Vec2 centre, float radius, int layerMask, List<TriggerArea> results)
    {
        if (results == null)
        {
            _world.Log.Error("[Triggers] OverlapCircle needs a list to fill; nothing was tested.");
            return 0;
        }
        results.Clear();
        if (!IsFinite(centre) || !float.IsFinite(radius))
        {
            _world.Log.Warning($"[Triggers] OverlapCircle at {centre} with radius {radius} is not a circle; it found nothing.");
            return 0;
        }
        if (radius < 0)
        {
            _world.Log.Warning($"[Triggers] OverlapCircle radius {radius} is negative; using 0.");
            radius = 0;
        }
        AreaShape circle = AreaShape.Circle(centre, radius);
        BeginWalk();
        for (int s = 0, slots = _system.SlotCount; s < slots; s++)
        {
            TriggerArea? a = Candidate(s, layerMask);
            if (a == null) continue;
            ref readonly AreaShape shape = ref a.Shape;
            if (shape.Max.X < circle.Min.X || circle.Max.X < shape.Min.X || shape.Max.Y < circle.Min.Y || circle.Max.Y < shape.Min.Y) continue;
            if (ShapeMath.Overlap(circle, shape)) results.Add(a);
        }
        return results.Count;
    }

    // Each slot's area as the queries last saw it, with its object's layer bit: a query skips the areas of the
    // layers it does not ask for from these two arrays, without reading the areas or their objects (most of the
    // world's areas are on other layers than a pointer's cast asks for). A slot holding another area is read
    // afresh, and all of them once any object's layer has changed since.
    private TriggerArea?[] _seen = new TriggerArea?[256];
    private int[] _seenLayerBit = new int[256];
    private int _seenSlots;
    private int _seenLayerChanges = -1;

    // Before a query's walk: room for every slot, and what may have gone stale forgotten.
    private void BeginWalk()
    {
        int slots = _system.SlotCount;
        if (_seen.Length < slots)
        {
            ArrayGrowth.Resize(ref _seen, Math.Max(slots, _seen.Length * 2));
            ArrayGrowth.Resize(ref _seenLayerBit, _seen.Length);
        }
        int changes = SceneObject.LayerChanges;
        if (changes != _seenLayerChanges)
        {
            Array.Clear(_seen);
            _seenLayerChanges = changes;
        }
        // Slots past the end after the areas were closed up: their areas are not kept alive from here.
        else if (_seenSlots > slots) Array.Clear(_seen, slots, _seenSlots - slots);
        _seenSlots = slots;
    }

    /// <summary>The area in a slot if it is active, on a masked layer and placed somewhere finite.</summary>
    private TriggerArea? Candidate(int slot, int layerMask)
    {
        TriggerArea? a = _system.AreaAt(slot);
        if (a != _seen[slot])
        {
            _seen[slot] = a;
            if (a != null) _seenLayerBit[slot] = 1 << a.Owner.Layer;
        }
        if (a == null || (layerMask & _seenLayerBit[slot]) == 0 || a.IsDestroyed || !a.IsActive) return null;
        a.Place();
        return a.Shape.Valid ? a : null;
    }

    private int AddHit(int n, TriggerArea area, Vec2 point, float distance)
    {
        if (n == _hits.Length) ArrayGrowth.Resize(ref _hits, _hits.Length * 2);
        ref HitOrder h = ref _hits[n];
        h.Hit = new RayHit(area, point, distance);
        h.Id = area.Id;
        SetDrawKey(area.Owner, ref h);
        return n + 1;
    }

    /// <summary>
    /// The draw order of the object's renderer; without one, that of the nearest renderer below it (breadth
    /// first); without any, the world at order 0 and the object's own depth.
    /// </summary>
    private void SetDrawKey(SceneObject o, ref HitOrder h)
    {
        Renderer? r = o.GetComponent<Renderer>() ?? NearestRendererBelow(o);
        if (r != null)
        {
            (bool overlay, int order, float depth) = r.SortKey;
            h.Overlay = overlay;
            h.Order = order;
            h.Depth = depth;
        }
        else
        {
            h.Overlay = false;
            h.Order = 0;
            h.Depth = o.Position.Z;
        }
    }

    private Renderer? NearestRendererBelow(SceneObject o)
    {
        _search.Clear();
        _search.Add(o);
        Renderer? found = null;
        for (int i = 0; i < _search.Count && found == null; i++)
        {
            SceneObject s = _search[i];
            for (int c = 0; c < s.ChildCount; c++)
            {
                SceneObject child = s.GetChild(c);
                if (!child.ActiveSelf) continue;
                found = child.GetComponent<Renderer>();
                if (found != null) break;
                _search.Add(child);
            }
        }
        _search.Clear();
        return found;
    }

    private static bool IsFinite(Vec2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
