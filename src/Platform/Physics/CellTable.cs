namespace Stackfort.Platform;

/// <summary>
/// Numbers the grid cells a step touches, in the order it first meets them, through an open-addressed table of
/// packed cell coordinates kept at most half full. A slot is in use only when its stamp is this step's, so
/// starting a step costs nothing. Used when the areas are spread too thinly for a dense grid.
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
    private int _stamp;

    private int[] _cellX = new int[512];
    private int[] _cellY = new int[512];

    /// <summary>Cells numbered this step.</summary>
    public int Count { get; private set; }

    public int X(int cell) => _cellX[cell];

    public int Y(int cell) => _cellY[cell];

    /// <summary>Starts a step, with room for as many cells as the last one had.</summary>
    public void Begin()
    {
        if (_slots.Length < Count * 2) NewTable(Count * 2);
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_slots);
            _stamp = 1;
        }
        Count = 0;
    }

    /// <summary>The number of the cell, numbering it if this step has not met it yet.</summary>
    public int CellOf(int cx, int cy)
    {
        ulong key = Pack(cx, cy);
        int mask = _slots.Length - 1;
        int s = Home(key);
        while (true)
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
            s = (s + 1) & mask;
        }
    }

    private void NewTable(int atLeast)
    {
        int size = _slots.Length;
        while (size < atLeast) size *= 2;
        _slots = new Slot[size];
        _shift = 64 - System.Numerics.BitOperations.Log2((uint)size);
        _stamp = 1;
    }

    /// <summary>Doubles the table in the middle of a step and puts this step's cells back in.</summary>
    private void Grow()
    {
        NewTable(_slots.Length * 2);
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
