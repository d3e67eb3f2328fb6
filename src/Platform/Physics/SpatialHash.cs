namespace Stackfort.Platform;

/// <summary>
/// The broadphase: a uniform grid kept from step to step. Every registered area has an entry (its bounds, the
/// cells it is in and a copy of its shape); an area whose placement, layer and layer-matrix row are what they
/// were at the last step is not looked at again, one that moved within its cells stays in them (its new bounds
/// are read from its entry when they are searched), and only one that crossed into other cells or changed layer
/// is taken out of the old and put into the new. Cells are numbered through a hash table of their coordinates (<see cref="CellTable"/>) and hold their
/// areas side by side (<see cref="GridCells"/>). A pair is tested only in the first cell both cover (the cell
/// at the larger of their lower-left cells), so each pair is found once without a set. An area covering more
/// than <see cref="MaxCellsPerArea"/> cells (a huge or far-flung one) stays out of the grid and is tested
/// against every area instead. A cell whose layers meet none of its own is skipped whole (modules among
/// modules). A new cell size, or a grid left with far more empty cells than areas, starts the grid afresh.
/// All buffers grow to the largest scene seen and are reused.
/// </summary>
internal sealed class SpatialHash
{
    /// <summary>More cells than this and an area is cheaper to test against everything.</summary>
    public const int MaxCellsPerArea = 256;

    /// <summary>Cells this many times the typical area size hold a handful of areas each, tested in one sweep.</summary>
    public const float CellsPerTypicalSize = 4f;

    // Empty cells are searched too, so a grid with this many cells per placement (and at least MinCells) is
    // started afresh.
    private const int CellsPerPlacement = 4;
    private const int MinCells = 1024;

    private const float CellLimit = 1e9f;

    /// <summary>An entry's bounds, the lower-left cell it is in, its layer's bit and the layers it meets.</summary>
    internal struct Hot
    {
        public float MinX, MinY, MaxX, MaxY;
        public int Cx0, Cy0;
        public uint LayerBit, Meets;
    }

    private enum Where : byte
    {
        Out, // in no cell
        Grid, // in the cells Cx0..Cx1 by Cy0..Cy1
        Oversized, // in the list of areas tested against all
    }

    // What the exact test of a candidate pair reads, apart from the rest so the tests run through little memory.
    internal struct Tested
    {
        public AreaShape Shape;
        public SceneObject? Owner;
        public int Id;
    }

    // What tells whether the entry is still good, and where it is in the grid.
    private struct Cold
    {
        public TriggerArea? Area;
        public int Placement; // the area's placement count when the entry was filled
        public int Cx1, Cy1;
        public int FirstCell; // the number of the cell (Cx0, Cy0)
        public int OversizedAt;
        public float Size;
        public int SizeClass;
        public Where Where;
        public bool Changed; // filled again this step
        public bool Relayered; // with another layer or layers met than it had
    }

    private Hot[] _hot = new Hot[256];
    private Cold[] _cold = new Cold[256];
    private Tested[] _tested = new Tested[256];
    private int[] _keptAt = new int[256]; // by entry: the step that last took it as it stood
    private int _step;
    private const int NoStep = -1; // a step no entry was kept at
    private int _entries; // entries ever handed out; freed ones wait in _free
    private int[] _free = new int[64];
    private int _freeCount;
    private int[] _retired = new int[64]; // entries of areas gone from the world, not yet handed out again
    private int _retiredCount;

    private int[] _live = new int[256]; // the entries in the grid this step
    private int _count;
    private int[] _changed = new int[256]; // the entries filled again this step
    private int _changedCount;
    private readonly AreaSizes _sizes = new();

    private int[] _oversized = new int[16];
    private int _oversizedCount;

    private readonly CellTable _table = new();
    private readonly GridCells _cells = new();
    private float _cellSize = float.NaN; // the cell size the grid is built for
    private float _inverseCellSize = float.NaN;
    private long _placements; // (cell, area) placements in the grid

    public int Count => _count;

    /// <summary>Grid cells holding at least one area at the last step.</summary>
    public int CellCount { get; private set; }

    public int OversizedCount => _oversizedCount;

    /// <summary>Areas whose entry this step was the one they had (still areas).</summary>
    public int KeptCount { get; private set; }

    /// <summary>The cell size the areas added so far suggest: the given multiple of the median size class's mean.</summary>
    public float SuggestedCellSize => _count == 0 ? 1f : Math.Clamp(_sizes.Typical(_count) * CellsPerTypicalSize, 1e-3f, 1e6f);

    // ----- entries ---------------------------------------------------------------------------------------------

    /// <summary>Starts a step for at most this many areas.</summary>
    public void Begin(int areas)
    {
        Reserve(ref _live, areas);
        Reserve(ref _changed, areas);
        _count = 0;
        _changedCount = 0;
        KeptCount = 0;
        if (++_step == int.MaxValue)
        {
            Array.Clear(_keptAt);
            _step = 1;
        }
        _sizes.Clear();
    }

    /// <summary>
    /// Puts the placed area in the grid this step; layerBit is its layer's bit and meets the layers it may
    /// overlap. The entry is filled again only when something it holds may have changed.
    /// </summary>
    public void Add(TriggerArea area, uint layerBit, uint meets)
    {
        int e = area.Entry >= 0 ? area.Entry : area.Entry = NewEntry(area);
        ref Hot h = ref _hot[e];
        ref Cold c = ref _cold[e];
        if (c.Where != Where.Out && c.Placement == area.Placements && h.LayerBit == layerBit && h.Meets == meets)
        {
            KeptCount++;
            _keptAt[e] = _step;
        }
        else
        {
            ref readonly AreaShape shape = ref area.Shape;
            _tested[e].Shape = shape;
            c.Placement = area.Placements;
            c.Relayered = h.LayerBit != layerBit || h.Meets != meets;
            h.MinX = shape.Min.X;
            h.MinY = shape.Min.Y;
            h.MaxX = shape.Max.X;
            h.MaxY = shape.Max.Y;
            h.LayerBit = layerBit;
            h.Meets = meets;
            c.Size = MathF.Max(h.MaxX - h.MinX, h.MaxY - h.MinY);
            c.SizeClass = AreaSizes.ClassOf(c.Size);
            // Moved within its cells (at the grid's cell size): its new bounds are read from the entry when the
            // cells are searched, so the grid has nothing to do. Otherwise the grid settles it after the loop.
            if (c.Where != Where.Grid || c.Relayered || !InSameCells(h, c))
            {
                c.Changed = true;
                _changed[_changedCount++] = e;
            }
        }
        _live[_count++] = e;
        _sizes.Add(c.SizeClass, c.Size);
    }

    /// <summary>The area is not in the grid this step (inactive, nowhere, or on a layer that meets none).</summary>
    public void Leave(TriggerArea area)
    {
        if (area.Entry >= 0) TakeOut(area.Entry);
    }

    /// <summary>
    /// Whether this step took the entry as it stood: in the grid last step and this one, with the same shape, layer
    /// and layers met. Two such entries overlap now exactly when they did at the last step.
    /// </summary>
    public bool IsKept(int entry) => _keptAt[entry] == _step;

    /// <summary>By entry, the step that last took it as it stood; kept this step where it is <see cref="Step"/>.</summary>
    public ReadOnlySpan<int> KeptAt => _keptAt;

    public int Step => _step;

    /// <summary>The area an entry stands for (the last area it stood for, while it waits to be handed out again).</summary>
    public TriggerArea AreaOf(int entry) => _cold[entry].Area!;

    /// <summary>Entries handed out so far: every entry number is below it.</summary>
    public int EntryCount => _entries;

    /// <summary>Entries there is room for without a growth.</summary>
    public int EntryCapacity => _hot.Length;

    /// <summary>Entries whose areas have left the world since they were last handed out.</summary>
    public int RetiredCount => _retiredCount;

    /// <summary>
    /// The area has left the world: it leaves the grid now, but its entry keeps naming it until the step after
    /// has sent the ends of its pairs, which name their areas by entry.
    /// </summary>
    public void Forget(TriggerArea area)
    {
        int e = area.Entry;
        if (e < 0) return;
        TakeOut(e);
        area.Entry = -1;
        if (_retiredCount == _retired.Length) ArrayGrowth.Resize(ref _retired, _retiredCount * 2);
        _retired[_retiredCount++] = e;
    }

    /// <summary>Hands out again the first so many retired entries (those retired before the step that just ended).</summary>
    public void Release(int retired)
    {
        for (int k = 0; k < retired; k++)
        {
            int e = _retired[k];
            _cold[e] = default;
            _tested[e] = default;
            if (_freeCount == _free.Length) ArrayGrowth.Resize(ref _free, _freeCount * 2);
            _free[_freeCount++] = e;
        }
        _retiredCount -= retired;
        Array.Copy(_retired, retired, _retired, 0, _retiredCount);
    }

    // An area's owner and id stay as long as it is in the world, so they are written once.
    private int NewEntry(TriggerArea area)
    {
        int e;
        if (_freeCount > 0) e = _free[--_freeCount];
        else
        {
            ReserveEntries(_entries + 1);
            e = _entries++;
        }
        _cold[e].Area = area;
        ref Tested t = ref _tested[e];
        t.Owner = area.Owner;
        t.Id = area.Id;
        return e;
    }

    /// <summary>Room for the cells' runs to grow (see <see cref="GridCells.ReserveRuns"/>).</summary>
    public void ReserveRuns() => _cells.ReserveRuns();

    /// <summary>Room for this many entries at once, so that as many areas can come into the grid without a growth.</summary>
    public void ReserveEntries(int count)
    {
        if (_hot.Length >= count) return;
        int size = Math.Max(count, _hot.Length * 2);
        ArrayGrowth.Resize(ref _hot, size);
        ArrayGrowth.Resize(ref _cold, size);
        ArrayGrowth.Resize(ref _tested, size);
        ArrayGrowth.Resize(ref _keptAt, size);
        // Every entry may be retired and then freed at once.
        if (_retired.Length < size) ArrayGrowth.Resize(ref _retired, size);
        if (_free.Length < size) ArrayGrowth.Resize(ref _free, size);
    }

    private static void Reserve(ref int[] array, int length)
    {
        if (array.Length < length) array = new int[Math.Max(length, array.Length * 2)];
    }

    // ----- the grid --------------------------------------------------------------------------------------------

    private bool InSameCells(in Hot h, in Cold c)
    {
        float inv = _inverseCellSize;
        return ToCell(h.MinX * inv) == h.Cx0 && ToCell(h.MinY * inv) == h.Cy0 && ToCell(h.MaxX * inv) == c.Cx1 && ToCell(h.MaxY * inv) == c.Cy1;
    }

    private static int ToCell(float v) => (int)MathF.Floor(Math.Clamp(v, -CellLimit, CellLimit));

    // Brings the grid up to this step's entries: the changed ones in, out or over their old place.
    private void Settle(float cellSize)
    {
        if (cellSize != _cellSize || _table.Count > Math.Max(MinCells, _placements * CellsPerPlacement)) StartAfresh(cellSize);
        float inv = _inverseCellSize;
        for (int k = 0; k < _changedCount; k++)
        {
            int e = _changed[k];
            ref Hot h = ref _hot[e];
            ref Cold c = ref _cold[e];
            c.Changed = false;
            int x0 = ToCell(h.MinX * inv), y0 = ToCell(h.MinY * inv), x1 = ToCell(h.MaxX * inv), y1 = ToCell(h.MaxY * inv);
            bool oversized = ((long)x1 - x0 + 1) * ((long)y1 - y0 + 1) > MaxCellsPerArea;
            // Moved within its cells (listed again by a fresh start).
            if (c.Where == Where.Grid && !c.Relayered && x0 == h.Cx0 && y0 == h.Cy0 && x1 == c.Cx1 && y1 == c.Cy1) continue;
            if (c.Where == Where.Oversized && oversized) continue;
            TakeOut(e);
            if (oversized)
            {
                if (_oversizedCount == _oversized.Length) ArrayGrowth.Resize(ref _oversized, _oversizedCount * 2);
                c.OversizedAt = _oversizedCount;
                _oversized[_oversizedCount++] = e;
                c.Where = Where.Oversized;
                continue;
            }
            h.Cx0 = x0;
            h.Cy0 = y0;
            c.Cx1 = x1;
            c.Cy1 = y1;
            for (int cy = y0; cy <= y1; cy++)
                for (int cx = x0; cx <= x1; cx++)
                    _cells.Insert(CellOf(cx, cy), e, h.LayerBit, h.Meets);
            c.FirstCell = _table.Find(x0, y0);
            c.Where = Where.Grid;
            _placements += ((long)x1 - x0 + 1) * ((long)y1 - y0 + 1);
        }
        _changedCount = 0;
    }

    private int CellOf(int cx, int cy)
    {
        int before = _table.Count;
        int cell = _table.CellOf(cx, cy);
        if (_table.Count > before) _cells.AddCell();
        return cell;
    }

    private void TakeOut(int e)
    {
        ref Hot h = ref _hot[e];
        ref Cold c = ref _cold[e];
        if (c.Where == Where.Grid)
        {
            for (int cy = h.Cy0; cy <= c.Cy1; cy++)
                for (int cx = h.Cx0; cx <= c.Cx1; cx++)
                    _cells.Remove(cx == h.Cx0 && cy == h.Cy0 ? c.FirstCell : _table.Find(cx, cy), e);
            _placements -= ((long)c.Cx1 - h.Cx0 + 1) * ((long)c.Cy1 - h.Cy0 + 1);
        }
        else if (c.Where == Where.Oversized)
        {
            int last = _oversized[--_oversizedCount];
            _oversized[c.OversizedAt] = last;
            _cold[last].OversizedAt = c.OversizedAt;
        }
        c.Where = Where.Out;
    }

    // Empties the grid for a new cell size; every entry in it goes in again.
    private void StartAfresh(float cellSize)
    {
        _cellSize = cellSize;
        _inverseCellSize = 1f / cellSize;
        _table.Clear();
        _cells.Clear();
        _placements = 0;
        _oversizedCount = 0;
        for (int k = 0; k < _count; k++)
        {
            int e = _live[k];
            ref Cold c = ref _cold[e];
            c.Where = Where.Out;
            if (c.Changed) continue; // listed already
            c.Changed = true;
            _changed[_changedCount++] = e;
        }
    }

    // ----- the search ------------------------------------------------------------------------------------------

    /// <summary>
    /// Finds every overlapping pair of this step's areas whose layers meet and whose objects differ, but, when
    /// skipKept, for pairs of two kept entries: those are the caller's to take from the last step.
    /// </summary>
    public void FindPairs(float cellSize, PairBuffer into, bool skipKept)
    {
        Settle(cellSize);
        _cells.BeginSearch();
        int filled = 0;
        for (int cell = 0; cell < _table.Count; cell++)
        {
            if (_cells.CountIn(cell) == 0) continue;
            filled++;
            _cells.Search(cell, _table.X(cell), _table.Y(cell), _hot, _tested, _keptAt, skipKept ? _step : NoStep, into);
        }
        CellCount = filled;
        // The exact tests come after the search, so its loops never wait on them (but for the pairs of two circles
        // of a full cell, which its search tests itself).
        foreach (ulong pair in _cells.Candidates) Exact((int)(pair >> 32), (int)(uint)pair, into);
        PairsOfOversized(into, skipKept);
    }

    private void PairsOfOversized(PairBuffer into, bool skipKept)
    {
        for (int k = 0; k < _oversizedCount; k++)
        {
            int i = _oversized[k];
            ref Hot a = ref _hot[i];
            bool kept = skipKept && IsKept(i);
            for (int m = 0; m < _count; m++)
            {
                int j = _live[m];
                if (j == i || (kept && IsKept(j))) continue;
                if (_cold[j].Where == Where.Oversized && j < i) continue; // that pair was tested from j's side
                ref Hot b = ref _hot[j];
                if ((a.Meets & b.LayerBit) == 0) continue;
                if (a.MaxX < b.MinX || b.MaxX < a.MinX || a.MaxY < b.MinY || b.MaxY < a.MinY) continue;
                Exact(i, j, into);
            }
        }
    }

    private void Exact(int i, int j, PairBuffer into)
    {
        ref Tested a = ref _tested[i];
        ref Tested b = ref _tested[j];
        if (a.Owner == b.Owner || !ShapeMath.Overlap(a.Shape, b.Shape)) return;
        if (a.Id < b.Id) into.Add(i, j, TriggerPair.KeyOf(a.Id, b.Id));
        else into.Add(j, i, TriggerPair.KeyOf(a.Id, b.Id));
    }
}
