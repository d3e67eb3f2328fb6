namespace Stackfort.Platform;

/// <summary>
/// The broadphase: a uniform grid whose cells are found through a hash of packed integer cell keys, rebuilt
/// every step from the live areas. An area goes into every cell its bounds cover; a pair is tested only in the
/// first cell both cover (the cell at the larger of their lower-left cells), so each pair is found once without a
/// set. An area covering more than <see cref="MaxCellsPerArea"/> cells (a huge or far-flung one) stays out of the
/// grid and is tested against every area instead. Inside a cell the areas are grouped by layer, so layers that do
/// not meet (turret ranges and modules, enemies and enemies) are never paired up at all. All buffers grow to the
/// largest scene seen and are reused.
/// </summary>
internal sealed class SpatialHash
{
    /// <summary>More cells than this and an area is cheaper to test against everything.</summary>
    public const int MaxCellsPerArea = 256;

    /// <summary>Cells this many times the typical area size keep most areas in one to four cells.</summary>
    public const float CellsPerTypicalSize = 2f;

    // Area sizes are counted in half-octave classes from 2^-16 to 2^16 units to find the typical (median) size
    // without sorting; a few huge areas then cannot blow the cells up.
    private const int SizeClasses = 64;

    private const float CellLimit = 1e9f;

    // What the pair loop reads for every candidate, packed two to a cache line.
    private struct Hot
    {
        public float MinX, MinY, MaxX, MaxY;
        public int Cx0, Cy0;
        public uint LayerBit, Meets;
    }

    // The areas in layer order (live order within a layer), so each cell lists them grouped by layer.
    private int[] _byLayer = new int[256];
    private readonly int[] _layerStart = new int[33];

    // What only candidates that pass the bounds test need: a copy of the shape, so no area is chased.
    private struct Cold
    {
        public AreaShape Shape;
        public TriggerArea Area;
        public SceneObject Owner;
        public int Id;
        public int Cx1, Cy1;
        public bool Oversized;
    }

    private Hot[] _hot = new Hot[256];
    private Cold[] _cold = new Cold[256];
    private int _count;
    private int _usedLastStep;
    private readonly int[] _sizeCount = new int[SizeClasses];
    private readonly float[] _sizeSum = new float[SizeClasses];

    private int[] _oversized = new int[16];
    private int _oversizedCount;

    // One record per (area, cell) placement, then the same areas grouped cell by cell.
    private int[] _entryCell = new int[512];
    private int[] _entryArea = new int[512];
    private int[] _grouped = new int[512];

    // Cells found this step: their coordinates and where their areas start in _grouped.
    private int[] _cellX = new int[512];
    private int[] _cellY = new int[512];
    private int[] _cellStart = new int[513];
    private int[] _cellCursor = new int[512];
    private int _cellCount;

    private struct Slot
    {
        public ulong Key;
        public int Stamp;
        public int Cell;
    }

    // Open-addressed table from packed cell key to cell, kept at most half full; a slot is in use only when its
    // stamp is this step's, so emptying it costs nothing.
    private Slot[] _slots = new Slot[1024];
    private int _slotShift = 64 - 10;
    private int _stamp;

    public int Count => _count;

    public int CellCount => _cellCount;

    public int OversizedCount => _oversizedCount;

    /// <summary>The cell size the areas added so far suggest: twice the mean size of the median size class.</summary>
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

    public void Clear()
    {
        if (_count < _usedLastStep) Array.Clear(_cold, _count, _usedLastStep - _count);
        _usedLastStep = _count;
        _count = 0;
        Array.Clear(_sizeCount);
        Array.Clear(_sizeSum);
    }

    /// <summary>Adds a placed area; layerBit is its layer's bit and meets the layers it may overlap.</summary>
    public void Add(TriggerArea area, uint layerBit, uint meets)
    {
        if (_count == _hot.Length)
        {
            Array.Resize(ref _hot, _hot.Length * 2);
            Array.Resize(ref _cold, _cold.Length * 2);
            _byLayer = new int[_hot.Length];
        }
        ref Hot h = ref _hot[_count];
        ref Cold c = ref _cold[_count];
        _count++;
        c.Shape = area.Shape;
        c.Area = area;
        c.Owner = area.Owner;
        c.Id = area.Id;
        h.MinX = c.Shape.Min.X;
        h.MinY = c.Shape.Min.Y;
        h.MaxX = c.Shape.Max.X;
        h.MaxY = c.Shape.Max.Y;
        h.LayerBit = layerBit;
        h.Meets = meets;
        float size = MathF.Max(h.MaxX - h.MinX, h.MaxY - h.MinY);
        int sizeClass = SizeClass(size);
        _sizeCount[sizeClass]++;
        _sizeSum[sizeClass] += size;
    }

    /// <summary>Finds every overlapping pair of the added areas whose layers meet and whose objects differ.</summary>
    public void FindPairs(float cellSize, PairBuffer into)
    {
        float inv = 1f / cellSize;
        long placements = 0;
        _oversizedCount = 0;
        for (int i = 0; i < _count; i++)
        {
            ref Hot h = ref _hot[i];
            ref Cold e = ref _cold[i];
            h.Cx0 = ToCell(h.MinX * inv);
            h.Cy0 = ToCell(h.MinY * inv);
            e.Cx1 = ToCell(h.MaxX * inv);
            e.Cy1 = ToCell(h.MaxY * inv);
            long cells = ((long)e.Cx1 - h.Cx0 + 1) * ((long)e.Cy1 - h.Cy0 + 1);
            e.Oversized = cells > MaxCellsPerArea;
            if (e.Oversized)
            {
                if (_oversizedCount == _oversized.Length) Array.Resize(ref _oversized, _oversized.Length * 2);
                _oversized[_oversizedCount++] = i;
            }
            else placements += cells;
        }

        int total = (int)placements;
        Reserve(total);
        Place(total);
        PairsInCells(into);
        PairsOfOversized(into);
    }

    private static int ToCell(float v) => v >= CellLimit ? (int)CellLimit : v <= -CellLimit ? -(int)CellLimit : (int)MathF.Floor(v);

    private void Reserve(int placements)
    {
        if (_entryCell.Length < placements)
        {
            int n = Math.Max(placements, _entryCell.Length * 2);
            _entryCell = new int[n];
            _entryArea = new int[n];
            _grouped = new int[n];
            _cellX = new int[n];
            _cellY = new int[n];
            _cellStart = new int[n + 1];
            _cellCursor = new int[n];
        }
        // Sized for last step's cells; CellOf grows it if this step needs more.
        if (_slots.Length < _cellCount * 2) NewTable(_cellCount * 2);
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_slots);
            _stamp = 1;
        }
    }

    private void NewTable(int atLeast)
    {
        int size = _slots.Length;
        while (size < atLeast) size *= 2;
        _slots = new Slot[size];
        _slotShift = 64 - System.Numerics.BitOperations.Log2((uint)size);
        _stamp = 1;
    }

    /// <summary>Doubles the table in the middle of a step and puts this step's cells back in.</summary>
    private void GrowTable()
    {
        NewTable(_slots.Length * 2);
        int mask = _slots.Length - 1;
        for (int c = 0; c < _cellCount; c++)
        {
            ulong key = Pack(_cellX[c], _cellY[c]);
            int s = Home(key);
            while (_slots[s].Stamp == _stamp) s = (s + 1) & mask;
            _slots[s] = new Slot { Key = key, Stamp = _stamp, Cell = c };
        }
    }

    private static ulong Pack(int cx, int cy) => ((ulong)(uint)cy << 32) | (uint)cx;

    private int Home(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> _slotShift);

    /// <summary>Puts every placement in its cell, then groups the areas cell by cell, by layer within a cell.</summary>
    private void Place(int total)
    {
        SortByLayer();
        _cellCount = 0;
        int w = 0;
        for (int k = 0; k < _count; k++)
        {
            int i = _byLayer[k];
            ref Cold e = ref _cold[i];
            if (e.Oversized) continue;
            ref Hot h = ref _hot[i];
            for (int cy = h.Cy0; cy <= e.Cy1; cy++)
            {
                for (int cx = h.Cx0; cx <= e.Cx1; cx++)
                {
                    int c = CellOf(cx, cy);
                    _entryCell[w] = c;
                    _entryArea[w] = i;
                    _cellCursor[c]++;
                    w++;
                }
            }
        }

        int run = 0;
        for (int c = 0; c < _cellCount; c++)
        {
            _cellStart[c] = run;
            run += _cellCursor[c];
            _cellCursor[c] = _cellStart[c];
        }
        _cellStart[_cellCount] = run;

        for (int k = 0; k < total; k++) _grouped[_cellCursor[_entryCell[k]]++] = _entryArea[k];
    }

    // A counting sort of the areas by layer; the grouping by cell that follows keeps this order in every cell.
    private void SortByLayer()
    {
        Span<int> start = _layerStart;
        start.Clear();
        for (int i = 0; i < _count; i++) start[LayerOf(_hot[i]) + 1]++;
        for (int l = 1; l <= 32; l++) start[l] += start[l - 1];
        for (int i = 0; i < _count; i++) _byLayer[start[LayerOf(_hot[i])]++] = i;
    }

    private static int LayerOf(in Hot h) => System.Numerics.BitOperations.TrailingZeroCount(h.LayerBit) & 31;

    private int CellOf(int cx, int cy)
    {
        ulong key = Pack(cx, cy);
        int mask = _slots.Length - 1;
        int s = Home(key);
        while (true)
        {
            ref Slot slot = ref _slots[s];
            if (slot.Stamp != _stamp)
            {
                if ((_cellCount + 1) * 2 > _slots.Length)
                {
                    GrowTable();
                    return CellOf(cx, cy);
                }
                int c = _cellCount++;
                slot.Stamp = _stamp;
                slot.Key = key;
                slot.Cell = c;
                _cellX[c] = cx;
                _cellY[c] = cy;
                _cellCursor[c] = 0;
                return c;
            }
            if (slot.Key == key) return slot.Cell;
            s = (s + 1) & mask;
        }
    }

    private void PairsInCells(PairBuffer into)
    {
        Hot[] hot = _hot;
        int[] grouped = _grouped;
        Span<int> runs = stackalloc int[33];
        for (int c = 0; c < _cellCount; c++)
        {
            int start = _cellStart[c], end = _cellStart[c + 1];
            if (end - start < 2) continue;

            // The cell's layer runs: runs[r] to runs[r + 1] hold one layer.
            int runCount = 0;
            uint previous = 0;
            for (int p = start; p < end; p++)
            {
                uint bit = hot[grouped[p]].LayerBit;
                if (bit == previous) continue;
                runs[runCount++] = p;
                previous = bit;
            }
            runs[runCount] = end;

            int cx = _cellX[c], cy = _cellY[c];
            for (int r = 0; r < runCount; r++)
            {
                uint meets = hot[grouped[runs[r]]].Meets;
                for (int t = r; t < runCount; t++)
                {
                    if ((meets & hot[grouped[runs[t]]].LayerBit) == 0) continue;
                    PairsOfRuns(runs[r], runs[r + 1], runs[t], runs[t + 1], r == t, cx, cy, into);
                }
            }
        }
    }

    // Every pair of one area of the first run and one of the second (of the same run, each pair once) whose first
    // shared cell is this one and whose bounds touch: tested at once without branching, as most candidates fail.
    private void PairsOfRuns(int a0, int a1, int b0, int b1, bool same, int cx, int cy, PairBuffer into)
    {
        Hot[] hot = _hot;
        int[] grouped = _grouped;
        for (int p = a0; p < a1; p++)
        {
            int i = grouped[p];
            ref Hot a = ref hot[i];
            for (int q = same ? p + 1 : b0; q < b1; q++)
            {
                int j = grouped[q];
                ref Hot b = ref hot[j];
                bool candidate = (Math.Max(a.Cx0, b.Cx0) == cx) & (Math.Max(a.Cy0, b.Cy0) == cy)
                    & (a.MaxX >= b.MinX) & (b.MaxX >= a.MinX) & (a.MaxY >= b.MinY) & (b.MaxY >= a.MinY);
                if (candidate) Exact(i, j, into);
            }
        }
    }

    private void PairsOfOversized(PairBuffer into)
    {
        for (int k = 0; k < _oversizedCount; k++)
        {
            int i = _oversized[k];
            ref Hot a = ref _hot[i];
            for (int j = 0; j < _count; j++)
            {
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
        if (a.Id < b.Id) into.Add(a.Area, b.Area, TriggerPair.KeyOf(a.Id, b.Id));
        else into.Add(b.Area, a.Area, TriggerPair.KeyOf(a.Id, b.Id));
    }
}
