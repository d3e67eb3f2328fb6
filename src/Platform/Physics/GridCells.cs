using System.Runtime.Intrinsics;

namespace Stackfort.Platform;

/// <summary>
/// What every grid cell holds, kept from step to step: each cell owns a run of entry numbers, grown by moving
/// the cell to the end when it fills, with the layers in it and the layers they meet. An area that moves within
/// its cells is not touched here at all: its bounds live in its entry and are read when a cell is searched
/// (by <see cref="CellSearch"/>, which collects the candidate pairs).
/// </summary>
internal sealed class GridCells
{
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

    private readonly CellSearch _search = new();

    /// <summary>Pairs found so far this step, as two entries packed (the first in the high half).</summary>
    public ReadOnlySpan<ulong> Candidates => _search.Candidates;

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
    public void BeginSearch() => _search.Begin();

    /// <summary>
    /// Adds the candidate pairs of the cell (cx, cy) that have at least one area not kept this step (keptAt[entry]
    /// is not step), reading the areas' bounds from their entries; a cell whose layers meet none of its own, or
    /// whose areas were all kept, is skipped. A full cell's pairs of two circles may go straight into pairs.
    /// </summary>
    public void Search(int cell, int cx, int cy, SpatialHash.Hot[] hot, SpatialHash.Tested[] tested, int[] keptAt, int step, PairBuffer pairs)
    {
        int n = _count[cell];
        if (n < 2) return;
        int start = _start[cell];
        if (_stale[cell]) Relayer(cell, start, n, hot);
        uint layers = _layers[cell];
        if ((layers & _meets[cell]) == 0) return;
        Vector256<int> cellX = Vector256.Create(cx), cellY = Vector256.Create(cy);
        if (n >= CellSearch.ByLayerFrom && (layers & (layers - 1)) != 0)
            _search.SearchByLayer(layers, _runs, start, n, cellX, cellY, hot, tested, keptAt, step, pairs);
        else _search.Search(_runs, start, n, cellX, cellY, hot, keptAt, step);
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
