namespace Stackfort.Platform;

/// <summary>
/// 64-bit keys, each with a number, in an open-addressed hash table kept at most half full: the grid's cells with
/// their numbers, a step's pairs when asked about. A slot is in use only when its stamp is the
/// current one, so emptying the table costs nothing.
/// </summary>
internal sealed class KeyTable
{
    private struct Slot
    {
        public ulong Key;
        public int Stamp;
        public int Value;
    }

    private Slot[] _slots = new Slot[1024];
    private int _shift = 64 - 10;
    private int _stamp = 1;

    /// <summary>Empties the table and makes room for this many keys at half load.</summary>
    public void Reset(int expected)
    {
        if (_slots.Length < expected * 2)
        {
            int size = _slots.Length;
            while (size < expected * 2) size *= 2;
            _slots = new Slot[size];
            _shift = 64 - System.Numerics.BitOperations.Log2((uint)size);
            _stamp = 0;
        }
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_slots);
            _stamp = 1;
        }
    }

    /// <summary>Whether this many keys fit at half load without a larger table.</summary>
    public bool HasRoomFor(int count) => count * 2 <= _slots.Length;

    /// <summary>Adds a key that is not in the table yet.</summary>
    public void Add(ulong key, int value)
    {
        int mask = _slots.Length - 1;
        int s = Home(key);
        while (_slots[s].Stamp == _stamp) s = (s + 1) & mask;
        ref Slot slot = ref _slots[s];
        slot.Key = key;
        slot.Stamp = _stamp;
        slot.Value = value;
    }

    /// <summary>The number stored with the key, or -1.</summary>
    public int Find(ulong key)
    {
        int mask = _slots.Length - 1;
        int s = Home(key);
        while (true)
        {
            ref Slot slot = ref _slots[s];
            if (slot.Stamp != _stamp) return -1;
            if (slot.Key == key) return slot.Value;
            s = (s + 1) & mask;
        }
    }

    private int Home(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> _shift);
}
