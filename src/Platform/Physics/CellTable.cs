namespace Stackfort.Platform;

/// <summary>
/// Numbers the grid cells, in the order they are first met, through an open-addressed table of packed cell
/// coordinates kept at most half full. Cells stay numbered from step to step until the table is cleared (a new
/// cell size); a slot is in use only when its stamp is the current one, so clearing costs nothing.
/// </summary>
internal sealed class CellTable
{
    private struct Slot
    {
        public ulong Key;
        public int Stamp;
        public int Cell;
    }

    private Slot[] _slots = new Slot[1024];
    private int _shift = 64 - 10;
    private int _stamp = 1;

    private int[] _cellX = new int[512];
    private int[] _cellY = new int[512];

    /// <summary>Cells numbered since the table was last cleared.</summary>
    public int Count { get; private set; }

    public int X(int cell) => _cellX[cell];

    public int Y(int cell) => _cellY[cell];

    /// <summary>Forgets every cell.</summary>
    public void Clear()
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_slots);
            _stamp = 1;
        }
        Count = 0;
    }

    /// <summary>The number of a cell already met, or -1.</summary>
    public int Find(int cx, int cy)
    {
        ulong key = Pack(cx, cy);
        int mask = _slots.Length - 1;
        for (int s = Home(key); ; s = (s + 1) & mask)
        {
            ref Slot slot = ref _slots[s];
            if (slot.Stamp != _stamp) return -1;
            if (slot.Key == key) return slot.Cell;
        }
    }

    /// <summary>The number of the cell, numbering it if it has not been met yet.</summary>
    public int CellOf(int cx, int cy)
    {
        ulong key = Pack(cx, cy);
        int mask = _slots.Length - 1;
        for (int s = Home(key); ; s = (s + 1) & mask)
        {
            ref Slot slot = ref _slots[s];
            if (slot.Stamp != _stamp)
            {
                if ((Count + 1) * 2 > _slots.Length)
                {
                    Grow();
                    return CellOf(cx, cy);
                }
                int c = Count++;
                if (c == _cellX.Length)
                {
                    Array.Resize(ref _cellX, c * 2);
                    Array.Resize(ref _cellY, c * 2);
                }
                slot.Stamp = _stamp;
                slot.Key = key;
                slot.Cell = c;
                _cellX[c] = cx;
                _cellY[c] = cy;
                return c;
            }
            if (slot.Key == key) return slot.Cell;
        }
    }

    /// <summary>Doubles the table and puts the numbered cells back in.</summary>
    private void Grow()
    {
        _slots = new Slot[_slots.Length * 2];
        _shift--;
        _stamp = 1;
        int mask = _slots.Length - 1;
        for (int c = 0; c < Count; c++)
        {
            ulong key = Pack(_cellX[c], _cellY[c]);
            int s = Home(key);
            while (_slots[s].Stamp == _stamp) s = (s + 1) & mask;
            _slots[s] = new Slot { Key = key, Stamp = _stamp, Cell = c };
        }
    }

    private static ulong Pack(int cx, int cy) => ((ulong)(uint)cy << 32) | (uint)cx;

    private int Home(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> _shift);
}
