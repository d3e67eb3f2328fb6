namespace Stackfort.Platform;

/// <summary>
/// Numbers the grid cells, in the order they are first met, through a table of packed cell coordinates. Cells
/// stay numbered from step to step until the table is cleared (a new cell size), which costs nothing.
/// </summary>
internal sealed class CellTable
{
    private readonly KeyTable _numbers = new();

    private int[] _cellX = new int[512];
    private int[] _cellY = new int[512];

    public CellTable() => _numbers.Reset(512);

    /// <summary>Cells numbered since the table was last cleared.</summary>
    public int Count { get; private set; }

    public int X(int cell) => _cellX[cell];

    public int Y(int cell) => _cellY[cell];

    /// <summary>Forgets every cell.</summary>
    public void Clear()
    {
        _numbers.Reset(0);
        Count = 0;
    }

    /// <summary>The number of a cell already met, or -1.</summary>
    public int Find(int cx, int cy) => _numbers.Find(Pack(cx, cy));

    /// <summary>The number of the cell, numbering it if it has not been met yet.</summary>
    public int CellOf(int cx, int cy)
    {
        ulong key = Pack(cx, cy);
        int found = _numbers.Find(key);
        if (found >= 0) return found;
        int c = Count++;
        if (c == _cellX.Length)
        {
            ArrayGrowth.Resize(ref _cellX, c * 2);
            ArrayGrowth.Resize(ref _cellY, c * 2);
        }
        _cellX[c] = cx;
        _cellY[c] = cy;
        if (!_numbers.HasRoomFor(Count))
        {
            // A larger table, and every numbered cell put back in.
            _numbers.Reset(Count);
            for (int n = 0; n < Count; n++) _numbers.Add(Pack(_cellX[n], _cellY[n]), n);
        }
        else _numbers.Add(key, c);
        return c;
    }

    private static ulong Pack(int cx, int cy) => ((ulong)(uint)cy << 32) | (uint)cx;
}
