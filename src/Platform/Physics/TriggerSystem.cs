namespace Stackfort.Platform;

/// <summary>
/// Trigger overlaps and area queries.
///
/// <see cref="Step"/> runs once per frame, before the behaviours' updates, so it sees where last frame's movement
/// left every object. It places every active area (enabled, on an object active in the hierarchy; an area whose
/// object, parents and shape did not change keeps its world shape and its entry in the grid), finds through
/// the spatial hash the overlapping pairs whose layers meet in the world's layer matrix, and compares them with
/// last step's pairs. A pair of two areas that both stood as they were (same shape, layer and layers met, in the
/// grid at both steps) is taken over from the last step as it was, untested. A new pair sends OnTriggerBegin and a
/// vanished pair OnTriggerEnd to every active and enabled behaviour of both objects: those on A's object get B's
/// area, those on B's object get A's area. Two areas of the same object never pair. Pairs are keyed by (lower id,
/// higher id) and each step's are matched one to one with the last step's, so every begin and every end goes out
/// once; ends go out before begins, each in key order.
///
/// Moving, teleporting and resizing are all just a new placement at the next step; an area created overlapping
/// something begins at the next step. Disabling an area, or deactivating its object, ends its overlaps at the next
/// step with end calls to both sides (the behaviours of a deactivated object are off, so they get nothing).
/// Destroying an area's object takes the area out when the object leaves the world at the end of the frame; at the
/// next step the surviving side of each of its pairs gets OnTriggerEnd(the destroyed area), while the destroyed
/// side's behaviours are gone and get nothing.
///
/// Queries (<see cref="RayCast"/>, <see cref="OverlapPoint"/>, <see cref="OverlapCircle"/>, answered by
/// <see cref="TriggerQueries"/>) test the areas where they are at the moment of the call, not where the last step
/// saw them; they fill the caller's list and allocate nothing once their scratch space has grown to the largest
/// answer.
/// </summary>
public sealed class TriggerSystem
{
    private readonly World _world;
    private readonly SpatialHash _hash = new();
    private readonly TriggerQueries _queries;

    // Registered areas in registration order; destroyed ones leave holes until the next compaction.
    private TriggerArea?[] _areas = new TriggerArea?[256];
    private int _areaCount;
    private int _holes;
    private int _nextId = 1;

    // This step's pairs and last step's, swapped after every step; last step's listed by first entry when a pair
    // is not found again by its place.
    private PairBuffer _now = new();
    private PairBuffer _before = new();
    private readonly PairIndex _beforeIndex = new();

    // Last step's pair keys, put in a table only when asked whether two areas overlap.
    private readonly KeyTable _overlapKeys = new();
    private bool _overlapKeysStale = true;

    private bool[] _stillThere = new bool[256]; // by last step's pair: found again this step

    private TriggerEvent[] _events = new TriggerEvent[64];
    private int _eventCount;

    // One area in this many kept as it stood, and the step takes their pairs over rather than search for them.
    private const int KeptShareToCarry = 5;

    internal TriggerSystem(World world)
    {
        _world = world;
        _queries = new TriggerQueries(world, this);
    }

    /// <summary>Areas registered in the world.</summary>
    public int Count => _areaCount - _holes;

    /// <summary>Overlapping pairs found by the last step.</summary>
    public int OverlapCount => _before.Count;

    /// <summary>The grid's cell size in world units; 0 (the default) picks it every step from the typical area size.</summary>
    public float CellSize { get; set; }

    /// <summary>The cell size the last step used.</summary>
    public float LastCellSize { get; private set; }

    /// <summary>Grid cells the last step filled, and areas too large for the grid (tested against all).</summary>
    public int LastCellCount => _hash.CellCount;

    public int LastOversizedCount => _hash.OversizedCount;

    /// <summary>Areas the last step took as they stood, their placement unchanged since the step before.</summary>
    public int LastKeptCount => _hash.KeptCount;

    /// <summary>Pairs the last step took over untested from the step before, both areas having stood as they were.</summary>
    public int LastCarriedCount { get; private set; }

    // ----- registration ----------------------------------------------------------------------------------------

    internal void Add(TriggerArea area)
    {
        if (area.Slot >= 0) return;
        if (_areaCount == _areas.Length) ArrayGrowth.Resize(ref _areas, _areas.Length * 2);
        area.Id = _nextId++;
        area.Slot = _areaCount;
        _areas[_areaCount++] = area;
    }

    internal void Remove(TriggerArea area)
    {
        int s = area.Slot;
        if ((uint)s >= (uint)_areaCount || _areas[s] != area) return;
        _areas[s] = null;
        area.Slot = -1;
        _hash.Forget(area);
        _holes++;
    }

    /// <summary>
    /// Makes room in the grid for every area registered now, for the quiet frames between fights: an area's first
    /// time in the grid (a pooled object built ahead, first used in a fight) then grows nothing, nor do the cells'
    /// runs when a crowd gathers in a few of them. The step's pair
    /// buffers and its events get room for the most pairs a step has found, a quarter more and some besides, so a
    /// crowd a little bigger than any before grows none of them either.
    /// </summary>
    public void ReserveForRegistered()
    {
        _hash.ReserveEntries(Count + _hash.RetiredCount);
        _beforeIndex.ReserveEntries(_hash.EntryCapacity);
        _hash.ReserveRuns();
        int peak = Math.Max(_now.Peak, _before.Peak);
        int pairs = peak + peak / 4 + PairSpare;
        _now.Reserve(pairs);
        _before.Reserve(pairs);
        _beforeIndex.ReservePairs(pairs);
        if (_stillThere.Length < pairs) _stillThere = new bool[pairs];
        if (_events.Length < pairs) ArrayGrowth.Resize(ref _events, pairs); // a crowd arriving begins every pair at once
    }

    private const int PairSpare = 64;

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _areaCount; r++)
        {
            TriggerArea? a = _areas[r];
            if (a == null) continue;
            a.Slot = w;
            _areas[w++] = a;
        }
        Array.Clear(_areas, w, _areaCount - w);
        _areaCount = w;
        _holes = 0;
    }

    // ----- the step --------------------------------------------------------------------------------------------

    /// <summary>Recomputes the overlapping pairs and sends the begin and end calls.</summary>
    internal void Step()
    {
        if (_holes > 0) Compact();
        int retired = _hash.RetiredCount;

        Layers layers = _world.Layers;
        _hash.Begin(_areaCount);
        for (int s = 0; s < _areaCount; s++)
        {
            TriggerArea a = _areas[s]!;
            SceneObject o = a.Owner;
            int layer = o.Layer;
            uint meets = 0;
            if (a.Enabled && !o.IsDestroyed && o.ActiveInHierarchy) // IsActive, the owner read once
            {
                a.Place();
                if (a.Shape.Valid) meets = layers.CollisionMask(layer);
            }
            // An inactive area, one placed nowhere, and one on a layer that meets none are out of the grid.
            if (meets == 0) _hash.Leave(a);
            else _hash.Add(a, 1u << layer, meets);
        }

        float cell = CellSize > 0 && float.IsFinite(CellSize) ? CellSize : Settled(_hash.SuggestedCellSize);
        LastCellSize = cell;
        _now.Clear();
        // Taking pairs over costs a pass over all of last step's; it pays only when a good share of the areas stood
        // (then the search skips their pairs), so in a busy scene every pair is searched for instead.
        bool carry = _hash.KeptCount * KeptShareToCarry >= _hash.Count;
        int carried = CarryKeptPairs(carry);
        _hash.FindPairs(cell, _now, carry);

        CollectChanges(carried);
        (_now, _before) = (_before, _now);
        _overlapKeysStale = true;
        Dispatch();
        _hash.Release(retired); // their ends have gone out
    }

    /// <summary>
    /// The picked cell size, kept while the typical area size drifts less than half as much again either way: any
    /// size finds the same pairs, and a new one builds the grid afresh.
    /// </summary>
    private float Settled(float suggested)
    {
        float last = LastCellSize;
        return last > 0 && suggested < last * 1.5f && suggested * 1.5f > last ? last : suggested;
    }

    /// <summary>
    /// Takes last step's pairs of two areas both kept as they stood into this step's, found again without a search
    /// (it leaves such pairs out), unless told not to; returns how many.
    /// </summary>
    private int CarryKeptPairs(bool carry)
    {
        int count = _before.Count;
        if (_stillThere.Length < count) _stillThere = new bool[Math.Max(count, _stillThere.Length * 2)];
        bool[] still = _stillThere;
        if (!carry)
        {
            Array.Clear(still, 0, count);
            return LastCarriedCount = 0;
        }
        Span<TriggerPair> into = _now.Room(count);
        ReadOnlySpan<TriggerPair> before = _before.Pairs;
        ReadOnlySpan<int> keptAt = _hash.KeptAt;
        int step = _hash.Step;
        // Every pair is written and counted in only when both areas were kept: most are not, and a branch on it
        // would guess wrong all the time.
        int n = 0;
        for (int b = 0; b < before.Length; b++)
        {
            ref readonly TriggerPair p = ref before[b];
            bool kept = (keptAt[p.First] == step) & (keptAt[p.Second] == step);
            into[n] = p;
            n += kept ? 1 : 0;
            still[b] = kept;
        }
        _now.Grow(n);
        return LastCarriedCount = n;
    }

    /// <summary>
    /// Begins for pairs new this step, ends for pairs gone since the last; ends first, each in key order. The first
    /// so many of this step's pairs were carried over and are known to be last step's.
    /// </summary>
    private void CollectChanges(int carried)
    {
        _eventCount = 0;
        // The search finds pairs in much the same order every step, so last step's pair after the one matched is
        // tried first; last step's pairs are listed by entry at the first pair that is not found so.
        bool listed = false;
        int next = 0;
        ReadOnlySpan<TriggerPair> now = _now.Pairs, before = _before.Pairs;
        Span<bool> still = _stillThere.AsSpan(0, before.Length);
        for (int n = carried; n < now.Length; n++)
        {
            ref readonly TriggerPair p = ref now[n];
            int b = next;
            if (b >= before.Length || before[b].Key != p.Key)
            {
                if (!listed) _beforeIndex.Build(_before, _hash.EntryCount);
                listed = true;
                b = _beforeIndex.Find(p.First, p.Second);
            }
            if (b < 0) AddEvent(p, true);
            else
            {
                still[b] = true;
                next = b + 1;
            }
        }
        for (int b = 0; b < before.Length; b++)
        {
            if (!still[b]) AddEvent(before[b], false);
        }
        _events.AsSpan(0, _eventCount).Sort();
    }

    private void AddEvent(in TriggerPair pair, bool begin)
    {
        if (_eventCount == _events.Length) ArrayGrowth.Resize(ref _events, _events.Length * 2);
        _events[_eventCount++] = new TriggerEvent(pair, begin);
    }

    private void Dispatch()
    {
        // Callbacks may create, disable or destroy areas; that only shapes the next step.
        for (int k = 0; k < _eventCount; k++)
        {
            TriggerEvent e = _events[k];
            TriggerArea first = _hash.AreaOf(e.First), second = _hash.AreaOf(e.Second);
            Send(first, second, e.Begin);
            Send(second, first, e.Begin);
        }
        _eventCount = 0;
    }

    /// <summary>Every active and enabled behaviour on self's object hears about other.</summary>
    private void Send(TriggerArea self, TriggerArea other, bool begin)
    {
        if (self.IsDestroyed) return;
        IReadOnlyList<Component> components = self.Owner.Components;
        int count = components.Count; // behaviours added by a callback wait for the next change
        for (int i = 0; i < count && i < components.Count; i++)
            if (components[i] is Behaviour b && b.IsActiveAndEnabled) _world.Lifecycle.CallTrigger(b, other, begin);
    }

    /// <summary>Copies the pairs the last step found, each with the lower id first.</summary>
    public void CopyOverlaps(List<(TriggerArea First, TriggerArea Second)> into)
    {
        into.Clear();
        for (int i = 0; i < _before.Count; i++) into.Add((_hash.AreaOf(_before[i].First), _hash.AreaOf(_before[i].Second)));
    }

    /// <summary>Whether the last step found the two areas overlapping.</summary>
    public bool AreOverlapping(TriggerArea a, TriggerArea b)
    {
        if (a.Id == 0 || b.Id == 0 || a.Id == b.Id) return false;
        if (_overlapKeysStale)
        {
            _overlapKeys.Reset(_before.Count);
            for (int i = 0; i < _before.Count; i++) _overlapKeys.Add(_before[i].Key, i);
            _overlapKeysStale = false;
        }
        return _overlapKeys.Find(TriggerPair.KeyOf(a.Id, b.Id)) >= 0;
    }

    // ----- queries ---------------------------------------------------------------------------------------------

    /// <summary>
    /// Areas on the masked layers met by the ray from origin along direction for up to distance units, nearest
    /// first, each with its entry point (the origin when the origin is inside). A zero direction finds the areas
    /// containing the origin, with the hit point at the origin, topmost as drawn first.
    /// </summary>
    public int RayCast(Vec2 origin, Vec2 direction, float distance, int layerMask, List<RayHit> results)
        => _queries.RayCast(origin, direction, distance, layerMask, results);

    /// <summary>Areas on the masked layers containing the point, topmost as drawn first (as a zero-direction cast).</summary>
    public int OverlapPoint(Vec2 point, int layerMask, List<TriggerArea> results) => _queries.OverlapPoint(point, layerMask, results);

    /// <summary>Areas on the masked layers that overlap the circle (touching counts), in registration order.</summary>
    public int OverlapCircle(Vec2 centre, float radius, int layerMask, List<TriggerArea> results)
        => _queries.OverlapCircle(centre, radius, layerMask, results);

    /// <summary>Slots in registration order, up to the last one taken (the queries walk them).</summary>
    internal int SlotCount => _areaCount;

    /// <summary>The area in a slot; null where a destroyed one left a hole.</summary>
    internal TriggerArea? AreaAt(int slot) => _areas[slot];
}
