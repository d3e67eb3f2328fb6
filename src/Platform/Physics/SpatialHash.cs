namespace Stackfort.Platform;

/// <summary>
/// The broadphase: a uniform grid. Every registered area keeps an entry (its bounds, its cells and a copy of its
/// shape) under its slot in the trigger system from step to step; an area whose placement, layer and layer
/// matrix row are what they were when its entry was filled is taken as it stands, so still areas are not entered
/// again. When the covered cells lie close together (the usual case) the grid is a dense array indexed by cell
/// coordinates; when they are spread thinly the cells are numbered through a hash table (<see cref="CellTable"/>).
/// An area goes into every cell its bounds cover; a pair is tested only in the first cell both cover (the cell at
/// the larger of their lower-left cells), so each pair is found once without a set. An area covering more than
/// <see cref="MaxCellsPerArea"/> cells (a huge or far-flung one) stays out of the grid and is tested against every
/// area instead. A cell is searched by <see cref="CellSearch"/>, and only the pairs it finds go on to the exact
/// test; a cell whose layers meet none of its own is skipped whole (modules among modules). All buffers grow to
/// the largest scene seen and are reused.
/// </summary>
internal sealed class SpatialHash
{
    /// <summary>More cells than this and an area is cheaper to test against everything.</summary>
    public const int MaxCellsPerArea = 256;

    /// <summary>Cells this many times the typical area size hold a handful of areas each, tested in one sweep.</summary>
    public const float CellsPerTypicalSize = 4f;

    // A dense grid may have this many cells per placement (and at least MinDenseCells) before hashing is cheaper.
    private const int DenseCellsPerPlacement = 4;
    private const int MinDenseCells = 1024;

    // Area sizes are counted in half-octave classes from 2^-16 to 2^16 units to find the typical (median) size
    // without sorting; a few huge areas then cannot blow the cells up.
    private const int SizeClasses = 64;

    private const float CellLimit = 1e9f;

    // What the pair search reads for every candidate: 32 bytes, two to a cache line.
    private struct Hot
    {
        public float MinX, MinY, MaxX, MaxY;
        public int Cx0, Cy0;
        public uint LayerBit, Meets;
    }

    // What only candidates that pass the bounds test need, and what tells whether the entry is still good.
    private struct Cold
    {
        public AreaShape Shape;
        public TriggerArea? Area;
        public SceneObject? Owner;
        public int Id;
        public int Placement; // the area's placement count when the entry was filled
        public float CellSize; // the cell size its cells were worked out for (NaN: not yet)
        public int Cx1, Cy1;
        public float Size;
        public int SizeClass;
        public bool Oversized;
    }

    private Hot[] _hot = new Hot[256];
    private Cold[] _cold = new Cold[256];
    private int[] _live = new int[256]; // the slots in the grid this step
    private int _count;
    private readonly int[] _sizeCount = new int[SizeClasses];
    private readonly float[] _sizeSum = new float[SizeClasses];

    private int[] _oversized = new int[16];
    private int _oversizedCount;

    // The areas cell by cell, and the search through them.
    private readonly CellSearch _search = new();

    // Per cell: where its areas start in _grouped, a fill cursor, and the layers in it and the layers they meet.
    private int[] _cellStart = new int[513];
    private int[] _cellCursor = new int[512];
    private uint[] _cellLayers = new uint[512];
    private uint[] _cellMeets = new uint[512];

    // The hashed grid's cells and its (cell, slot) placement records.
    private readonly CellTable _table = new();
    private int[] _entryCell = new int[512];
    private int[] _entryArea = new int[512];

    public int Count => _count;

    /// <summary>Grid cells holding at least one area at the last step.</summary>
    public int CellCount { get; private set; }

    public int OversizedCount => _oversizedCount;

    /// <summary>Areas whose entry this step was the one they had (still areas).</summary>
    public int KeptCount { get; private set; }

    /// <summary>Whether the last step used the dense grid.</summary>
    public bool LastDense { get; private set; }

    /// <summary>Always numbers cells through the hash table (for tests of that path).</summary>
    public bool HashedOnly { get; set; }

    /// <summary>The cell size the areas added so far suggest: the given multiple of the median size class's mean.</summary>
    public float SuggestedCellSize
    {
        get
        {
            if (_count == 0) return 1f;
            int seen = 0, c = 0;
            for (; c < SizeClasses - 1; c++)
            {
                seen += _sizeCount[c];
                if (seen * 2 >= _count) break;
            }
            float typical = _sizeCount[c] > 0 ? _sizeSum[c] / _sizeCount[c] : 1f;
            return Math.Clamp(typical * CellsPerTypicalSize, 1e-3f, 1e6f);
        }
    }

    private static int SizeClass(float size)
    {
        if (!(size > 0)) return 0;
        int bits = BitConverter.SingleToInt32Bits(size);
        int exponent = ((bits >> 23) & 0xFF) - 127;
        int upperHalf = (bits >> 22) & 1; // mantissa 1.5 and up
        return Math.Clamp((exponent + 16) * 2 + upperHalf, 0, SizeClasses - 1);
    }

    // ----- entries ---------------------------------------------------------------------------------------------

    /// <summary>Starts a step for areas in slots below the given count.</summary>
    public void Begin(int slots)
    {
        if (_hot.Length < slots)
        {
            int n = Math.Max(slots, _hot.Length * 2);
            Array.Resize(ref _hot, n);
            Array.Resize(ref _cold, n);
            _live = new int[n];
        }
        _count = 0;
        KeptCount = 0;
        Array.Clear(_sizeCount);
        Array.Clear(_sizeSum);
    }

    /// <summary>
    /// Puts the placed area in the grid this step; layerBit is its layer's bit and meets the layers it may
    /// overlap. The entry is filled again only when something it holds may have changed.
    /// </summary>
    public void Add(int slot, TriggerArea area, uint layerBit, uint meets)
    {
        ref Hot h = ref _hot[slot];
        ref Cold c = ref _cold[slot];
        if (c.Area != area || c.Id != area.Id || c.Placement != area.Placements || h.LayerBit != layerBit || h.Meets != meets)
        {
            c.Shape = area.Shape;
            c.Area = area;
            c.Owner = area.Owner;
            c.Id = area.Id;
            c.Placement = area.Placements;
            c.CellSize = float.NaN;
            h.MinX = c.Shape.Min.X;
            h.MinY = c.Shape.Min.Y;
            h.MaxX = c.Shape.Max.X;
            h.MaxY = c.Shape.Max.Y;
            h.LayerBit = layerBit;
            h.Meets = meets;
            c.Size = MathF.Max(h.MaxX - h.MinX, h.MaxY - h.MinY);
            c.SizeClass = SizeClass(c.Size);
        }
        else KeptCount++;
        _live[_count++] = slot;
        _sizeCount[c.SizeClass]++;
        _sizeSum[c.SizeClass] += c.Size;
    }

    /// <summary>The area of a slot moved to another slot (the trigger system closing its holes).</summary>
    public void Move(int from, int to)
    {
        if ((uint)from >= (uint)_hot.Length || (uint)to >= (uint)_hot.Length) return;
        _hot[to] = _hot[from];
        _cold[to] = _cold[from];
    }

    /// <summary>Drops the entries of the slots from start (inclusive) to end (exclusive).</summary>
    public void Forget(int start, int end)
    {
        end = Math.Min(end, _cold.Length);
        if (start < end) Array.Clear(_cold, start, end - start);
    }

    // ----- the search ------------------------------------------------------------------------------------------

    /// <summary>Finds every overlapping pair of this step's areas whose layers meet and whose objects differ.</summary>
    public void FindPairs(float cellSize, PairBuffer into)
    {
        float inv = 1f / cellSize;
        long placements = 0;
        int gx0 = int.MaxValue, gy0 = int.MaxValue, gx1 = int.MinValue, gy1 = int.MinValue;
        _oversizedCount = 0;
        for (int k = 0; k < _count; k++)
        {
            int i = _live[k];
            ref Hot h = ref _hot[i];
            ref Cold e = ref _cold[i];
            if (e.CellSize != cellSize)
            {
                e.CellSize = cellSize;
                h.Cx0 = ToCell(h.MinX * inv);
                h.Cy0 = ToCell(h.MinY * inv);
                e.Cx1 = ToCell(h.MaxX * inv);
                e.Cy1 = ToCell(h.MaxY * inv);
                e.Oversized = ((long)e.Cx1 - h.Cx0 + 1) * ((long)e.Cy1 - h.Cy0 + 1) > MaxCellsPerArea;
            }
            if (e.Oversized)
            {
                if (_oversizedCount == _oversized.Length) Array.Resize(ref _oversized, _oversized.Length * 2);
                _oversized[_oversizedCount++] = i;
                continue;
            }
            placements += (e.Cx1 - h.Cx0 + 1) * (e.Cy1 - h.Cy0 + 1);
            gx0 = Math.Min(gx0, h.Cx0);
            gy0 = Math.Min(gy0, h.Cy0);
            gx1 = Math.Max(gx1, e.Cx1);
            gy1 = Math.Max(gy1, e.Cy1);
        }

        CellCount = 0;
        _search.Begin((int)placements);
        if (placements > 0)
        {
            long width = (long)gx1 - gx0 + 1, cells = width * ((long)gy1 - gy0 + 1);
            LastDense = !HashedOnly && cells <= Math.Max(MinDenseCells, placements * DenseCellsPerPlacement);
            if (LastDense) DenseGrid(gx0, gy0, (int)width, (int)cells);
            else HashedGrid((int)placements);
        }
        // The exact tests come after the search, so its loops never wait on them.
        foreach (ulong pair in _search.Candidates) Exact((int)(pair >> 32), (int)(uint)pair, into);
        PairsOfOversized(into);
    }

    private static int ToCell(float v) => v >= CellLimit ? (int)CellLimit : v <= -CellLimit ? -(int)CellLimit : (int)MathF.Floor(v);

    private static void Reserve<T>(ref T[] array, int length)
    {
        if (array.Length < length) array = new T[Math.Max(length, array.Length * 2)];
    }

    private void ReserveCells(int cells)
    {
        Reserve(ref _cellStart, cells + 1);
        Reserve(ref _cellCursor, cells);
        Reserve(ref _cellLayers, cells);
        Reserve(ref _cellMeets, cells);
        Array.Clear(_cellCursor, 0, cells);
        Array.Clear(_cellLayers, 0, cells);
        Array.Clear(_cellMeets, 0, cells);
    }

    /// <summary>Counts the areas of the grid's cells, numbered row by row from (x0, y0), and searches them.</summary>
    private void DenseGrid(int x0, int y0, int width, int cells)
    {
        ReserveCells(cells);
        Cover(Pass.Count, x0, y0, width);
        StartCells(cells);
        Cover(Pass.Group, x0, y0, width);
        for (int c = 0, y = y0; c < cells; y++)
            for (int x = x0; x < x0 + width; x++, c++)
                SearchCell(c, x, y);
    }

    private enum Pass
    {
        Count, // counts each area in its dense cells
        Group, // puts each area in its dense cells
        Number, // numbers the cells through the table, records each (cell, area) and counts it there
    }

    // Visits every cell of every area in the grid; dense cells are numbered row by row from (x0, y0).
    private void Cover(Pass pass, int x0, int y0, int width)
    {
        int w = 0;
        for (int k = 0; k < _count; k++)
        {
            int i = _live[k];
            ref Cold e = ref _cold[i];
            if (e.Oversized) continue;
            ref Hot h = ref _hot[i];
            for (int cy = h.Cy0; cy <= e.Cy1; cy++)
            {
                int row = (cy - y0) * width - x0;
                for (int cx = h.Cx0; cx <= e.Cx1; cx++)
                {
                    if (pass == Pass.Count) CountIn(row + cx, h);
                    else if (pass == Pass.Group) Group(row + cx, i);
                    else
                    {
                        int c = _table.CellOf(cx, cy);
                        _entryCell[w] = c;
                        _entryArea[w++] = i;
                        CountIn(c, h);
                    }
                }
            }
        }
    }

    /// <summary>Numbers the covered cells through the table, groups the areas by them and searches them.</summary>
    private void HashedGrid(int total)
    {
        Reserve(ref _entryCell, total);
        Reserve(ref _entryArea, total);
        ReserveCells(total); // never more cells than placements
        _table.Begin();
        Cover(Pass.Number, 0, 0, 0);
        int cells = _table.Count;
        StartCells(cells);
        for (int k = 0; k < total; k++) Group(_entryCell[k], _entryArea[k]);

        for (int c = 0; c < cells; c++) SearchCell(c, _table.X(c), _table.Y(c));
    }

    // Turns the cells' counts into where each starts, and counts the cells that hold anything.
    private void StartCells(int cells)
    {
        int run = 0, filled = 0;
        for (int c = 0; c < cells; c++)
        {
            int n = _cellCursor[c];
            _cellStart[c] = run;
            _cellCursor[c] = run;
            run += n;
            filled += n > 0 ? 1 : 0;
        }
        _cellStart[cells] = run;
        CellCount = filled;
    }

    private void CountIn(int cell, in Hot h)
    {
        _cellCursor[cell]++;
        _cellLayers[cell] |= h.LayerBit;
        _cellMeets[cell] |= h.Meets;
    }

    private void Group(int cell, int slot)
    {
        ref Hot h = ref _hot[slot];
        _search.Set(_cellCursor[cell]++, slot, h.MinX, h.MinY, h.MaxX, h.MaxY, h.Cx0, h.Cy0, h.LayerBit, h.Meets);
    }

    private void SearchCell(int c, int cx, int cy)
    {
        int start = _cellStart[c], end = _cellStart[c + 1];
        if (end - start >= 2 && (_cellLayers[c] & _cellMeets[c]) != 0) _search.Search(start, end, cx, cy);
    }

    private void PairsOfOversized(PairBuffer into)
    {
        for (int k = 0; k < _oversizedCount; k++)
        {
            int i = _oversized[k];
            ref Hot a = ref _hot[i];
            for (int m = 0; m < _count; m++)
            {
                int j = _live[m];
                if (j == i) continue;
                if (_cold[j].Oversized && j < i) continue; // that pair was tested from j's side
                ref Hot b = ref _hot[j];
                if ((a.Meets & b.LayerBit) == 0) continue;
                if (a.MaxX < b.MinX || b.MaxX < a.MinX || a.MaxY < b.MinY || b.MaxY < a.MinY) continue;
                Exact(i, j, into);
            }
        }
    }

    private void Exact(int i, int j, PairBuffer into)
    {
        ref Cold a = ref _cold[i];
        ref Cold b = ref _cold[j];
        if (a.Owner == b.Owner || !ShapeMath.Overlap(a.Shape, b.Shape)) return;
        if (a.Id < b.Id) into.Add(a.Area!, b.Area!, TriggerPair.KeyOf(a.Id, b.Id));
        else into.Add(b.Area!, a.Area!, TriggerPair.KeyOf(a.Id, b.Id));
    }
}
