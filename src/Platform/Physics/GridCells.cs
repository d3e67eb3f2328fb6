using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Stackfort.Platform;

/// <summary>
/// What every grid cell holds, kept from step to step: each cell owns a run of entry numbers, grown by moving
/// the cell to the end when it fills, with the layers in it and the layers they meet. An area that moves within
/// its cells is not touched here at all: its bounds live in its entry and are read when a cell is searched. The
/// search of a cell gathers its areas' bounds side by side and tests each area against the ones after it, eight
/// at a time with vector compares, for pairs whose layers meet, whose first shared cell this is and whose
/// bounds touch. Most tests fail, so no branch waits on them; the few that pass go to a candidate list for the
/// exact test.
/// </summary>
internal sealed class GridCells
{
    private const int Lanes = 8;
    private const int FirstCapacity = 4;

    // The cells' runs, and a second array the live runs are packed into when moved cells have left too many gaps.
    private int[] _runs = new int[1024];
    private int[] _spare = new int[1024];
    private int _used, _gaps;

    // Per cell: where its run starts, its room and its areas, the layers in it and the layers they meet; a cell
    // an area left works its layers out again before it is next searched.
    private int[] _start = new int[256];
    private int[] _room = new int[256];
    private int[] _count = new int[256];
    private uint[] _layers = new uint[256];
    private uint[] _meets = new uint[256];
    private bool[] _stale = new bool[256];
    private int _cells;

    // One cell's areas side by side while it is searched, with a vector's reach past the last.
    private float[] _minX = new float[64 + Lanes];
    private float[] _minY = new float[64 + Lanes];
    private float[] _maxX = new float[64 + Lanes];
    private float[] _maxY = new float[64 + Lanes];
    private int[] _cx0 = new int[64 + Lanes];
    private int[] _cy0 = new int[64 + Lanes];
    private uint[] _layer = new uint[64 + Lanes];
    private uint[] _meet = new uint[64 + Lanes];
    private int[] _entry = new int[64 + Lanes];

    private ulong[] _candidates = new ulong[1024];

    /// <summary>Pairs found so far this step, as two entries packed (the first in the high half).</summary>
    public int CandidateCount { get; private set; }

    public ReadOnlySpan<ulong> Candidates => _candidates.AsSpan(0, CandidateCount);

    public int CountIn(int cell) => _count[cell];

    /// <summary>Empties every cell and forgets them.</summary>
    public void Clear()
    {
        _cells = 0;
        _used = 0;
        _gaps = 0;
    }

    /// <summary>Takes on the next cell, empty (cells are numbered in order by the cell table).</summary>
    public void AddCell()
    {
        int c = _cells++;
        if (c == _start.Length)
        {
            int n = c * 2;
            ArrayGrowth.Resize(ref _start, n);
            ArrayGrowth.Resize(ref _room, n);
            ArrayGrowth.Resize(ref _count, n);
            ArrayGrowth.Resize(ref _layers, n);
            ArrayGrowth.Resize(ref _meets, n);
            ArrayGrowth.Resize(ref _stale, n);
        }
        _start[c] = _used;
        _room[c] = 0;
        _count[c] = 0;
        _layers[c] = 0;
        _meets[c] = 0;
        _stale[c] = false;
    }

    public void Insert(int cell, int entry, uint layerBit, uint meets)
    {
        if (_count[cell] == _room[cell]) Move(cell, Math.Max(FirstCapacity, _room[cell] * 2));
        _runs[_start[cell] + _count[cell]++] = entry;
        _layers[cell] |= layerBit;
        _meets[cell] |= meets;
    }

    public void Remove(int cell, int entry)
    {
        int at = _start[cell], last = at + --_count[cell];
        int[] runs = _runs;
        while (runs[at] != entry) at++;
        runs[at] = runs[last];
        _stale[cell] = true;
    }

    // Moves a full cell to the end of the runs with more room, packing the runs first when gaps fill them.
    private void Move(int cell, int room)
    {
        if (_used + room > _runs.Length)
        {
            int need = _used - _gaps + room;
            if (need * 2 > _runs.Length) _spare = new int[Math.Max(need * 2, _runs.Length * 2)];
            Pack();
            if (_spare.Length < _runs.Length) _spare = new int[_runs.Length];
        }
        Array.Copy(_runs, _start[cell], _runs, _used, _count[cell]);
        _gaps += _room[cell];
        _start[cell] = _used;
        _room[cell] = room;
        _used += room;
    }

    /// <summary>
    /// Room for the cells' runs to grow by half again and some more before a move has to make new arrays, for the
    /// quiet frames between fights: a crowd gathering in a few cells of a fight then packs into the spare it has.
    /// </summary>
    public void ReserveRuns()
    {
        int live = _used - _gaps;
        int size = 2 * (live + live / 2 + 256);
        if (_runs.Length < size) ArrayGrowth.Resize(ref _runs, size);
        if (_spare.Length < _runs.Length) _spare = new int[_runs.Length];
    }

    // Copies every cell's run, in cell order, into the spare array without gaps, and swaps them.
    private void Pack()
    {
        int at = 0;
        for (int c = 0; c < _cells; c++)
        {
            Array.Copy(_runs, _start[c], _spare, at, _count[c]);
            _start[c] = at;
            at += _room[c];
        }
        (_runs, _spare) = (_spare, _runs);
        _used = at;
        _gaps = 0;
    }

    /// <summary>Starts a step's search.</summary>
    public void BeginSearch() => CandidateCount = 0;

    /// <summary>
    /// Adds the candidate pairs of the cell (cx, cy) that have at least one area not kept this step (keptAt[entry]
    /// is not step), reading the areas' bounds from their entries; a cell whose layers meet none of its own, or
    /// whose areas were all kept, is skipped.
    /// </summary>
    public void Search(int cell, int cx, int cy, SpatialHash.Hot[] hot, int[] keptAt, int step)
    {
        int n = _count[cell];
        if (n < 2) return;
        int start = _start[cell];
        if (_stale[cell]) Relayer(cell, start, n, hot);
        if ((_layers[cell] & _meets[cell]) == 0) return;

        int moved = Gather(start, n, hot, keptAt, step);
        ref float minX = ref MemoryMarshal.GetArrayDataReference(_minX), minY = ref MemoryMarshal.GetArrayDataReference(_minY);
        ref float maxX = ref MemoryMarshal.GetArrayDataReference(_maxX), maxY = ref MemoryMarshal.GetArrayDataReference(_maxY);
        ref int cx0 = ref MemoryMarshal.GetArrayDataReference(_cx0), cy0 = ref MemoryMarshal.GetArrayDataReference(_cy0);
        ref uint layer = ref MemoryMarshal.GetArrayDataReference(_layer), meet = ref MemoryMarshal.GetArrayDataReference(_meet);
        int[] entries = _entry;
        int found = CandidateCount;
        Vector256<int> cellX = Vector256.Create(cx), cellY = Vector256.Create(cy), limit = Vector256.Create(n);
        Vector256<int> lane = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
        // The areas that were not kept come first, so a pair of two kept ones is never tested.
        for (int p = 0; p < moved && p < n - 1; p++)
        {
            Vector256<float> aMinX = Vector256.Create(_minX[p]), aMinY = Vector256.Create(_minY[p]);
            Vector256<float> aMaxX = Vector256.Create(_maxX[p]), aMaxY = Vector256.Create(_maxY[p]);
            Vector256<int> aCx0 = Vector256.Create(_cx0[p]), aCy0 = Vector256.Create(_cy0[p]);
            Vector256<uint> aMeets = Vector256.Create(_meet[p]);
            ulong first = (ulong)(uint)entries[p] << 32;
            // Room for every area after this one: the buffer grows with the pairs that pass, not the cell's square.
            if (found + n - p > _candidates.Length) ArrayGrowth.Resize(ref _candidates, Math.Max(found + n - p, _candidates.Length * 2));
            ulong[] candidates = _candidates;
            for (int q = p + 1; q < n; q += Lanes)
            {
                nuint at = (nuint)q;
                Vector256<int> touch =
                    (Vector256.GreaterThanOrEqual(aMaxX, Vector256.LoadUnsafe(ref minX, at)) & Vector256.GreaterThanOrEqual(Vector256.LoadUnsafe(ref maxX, at), aMinX)
                     & Vector256.GreaterThanOrEqual(aMaxY, Vector256.LoadUnsafe(ref minY, at)) & Vector256.GreaterThanOrEqual(Vector256.LoadUnsafe(ref maxY, at), aMinY)).AsInt32();
                Vector256<int> here = Vector256.Equals(Vector256.Max(aCx0, Vector256.LoadUnsafe(ref cx0, at)), cellX)
                    & Vector256.Equals(Vector256.Max(aCy0, Vector256.LoadUnsafe(ref cy0, at)), cellY);
                Vector256<int> meets = ~Vector256.Equals(aMeets & Vector256.LoadUnsafe(ref layer, at), Vector256<uint>.Zero).AsInt32();
                Vector256<int> inCell = Vector256.LessThan(lane + Vector256.Create(q), limit);
                uint bits = (touch & here & meets & inCell).ExtractMostSignificantBits();
                while (bits != 0)
                {
                    int t = BitOperations.TrailingZeroCount(bits);
                    candidates[found++] = first | (uint)entries[q + t];
                    bits &= bits - 1;
                }
            }
        }
        CandidateCount = found;
    }

    // Copies the cell's areas' entries, bounds, lower-left cells and layers into the search columns, those not kept
    // this step from the front and the kept ones from the back; returns how many were not kept.
    private int Gather(int start, int n, SpatialHash.Hot[] hot, int[] keptAt, int step)
    {
        if (_minX.Length < n + Lanes)
        {
            int size = Math.Max(n + Lanes, _minX.Length * 2);
            _minX = new float[size];
            _minY = new float[size];
            _maxX = new float[size];
            _maxY = new float[size];
            _cx0 = new int[size];
            _cy0 = new int[size];
            _layer = new uint[size];
            _meet = new uint[size];
            _entry = new int[size];
        }
        int[] runs = _runs;
        int front = 0, back = n;
        for (int k = start; k < start + n; k++)
        {
            int e = runs[k];
            int p = keptAt[e] == step ? --back : front++;
            ref SpatialHash.Hot h = ref hot[e];
            _entry[p] = e;
            _minX[p] = h.MinX;
            _minY[p] = h.MinY;
            _maxX[p] = h.MaxX;
            _maxY[p] = h.MaxY;
            _cx0[p] = h.Cx0;
            _cy0[p] = h.Cy0;
            _layer[p] = h.LayerBit;
            _meet[p] = h.Meets;
        }
        return front;
    }

    private void Relayer(int cell, int start, int n, SpatialHash.Hot[] hot)
    {
        uint layers = 0, meets = 0;
        for (int p = start; p < start + n; p++)
        {
            ref SpatialHash.Hot h = ref hot[_runs[p]];
            layers |= h.LayerBit;
            meets |= h.Meets;
        }
        _layers[cell] = layers;
        _meets[cell] = meets;
        _stale[cell] = false;
    }
}
