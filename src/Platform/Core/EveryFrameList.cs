using System.Numerics;

namespace Stackfort.Platform;

/// <summary>
/// The behaviours that override one every-frame call (update or late update), in the order they joined, with a bit
/// per entry saying whether the entry is due its call: its behaviour is on, started, awake and alive, and this is
/// its place (a pooled object's behaviour that rejoins leaves a stale entry behind). The life cycle sets the bit
/// whenever one of those changes, so the frame's pass reads the bits and touches only the behaviours it calls: a
/// late-game frame has over a thousand entries that are off, resting or left behind, each a cache miss to look at.
/// </summary>
internal sealed class EveryFrameList
{
    private readonly List<Behaviour> _entries = new();
    private ulong[] _due = new ulong[4];
    private readonly bool _late;

    public EveryFrameList(bool late) => _late = late;

    public int Count => _entries.Count;

    public Behaviour this[int index] => _entries[index];

    private ref int SlotOf(Behaviour b) => ref _late ? ref b.LateSlot : ref b.UpdateSlot;

    private static bool IsDue(Behaviour b) => b.IsOn && b.Started && !b.Dead && !b.IsResting;

    /// <summary>Room for this many entries, bits included, so joining up to them grows nothing.</summary>
    public void EnsureCapacity(int count)
    {
        _entries.EnsureCapacity(count);
        int words = (_entries.Capacity + 63) >> 6;
        if (_due.Length < words) ArrayGrowth.Resize(ref _due, words);
    }

    /// <summary>Puts the behaviour last; the entry it had at another place, if any, is left behind stale.</summary>
    public void Join(Behaviour b)
    {
        SetDue(SlotOf(b), b, false);
        SlotOf(b) = _entries.Count;
        _entries.Add(b);
        EnsureCapacity(_entries.Count);
        SetDue(SlotOf(b), b, IsDue(b));
    }

    /// <summary>Sets the behaviour's bit from its state now; one not in this list is left alone.</summary>
    public void Refresh(Behaviour b) => SetDue(SlotOf(b), b, IsDue(b));

    private void SetDue(int slot, Behaviour b, bool due)
    {
        if ((uint)slot >= (uint)_entries.Count || _entries[slot] != b) return;
        ulong bit = 1UL << slot;
        if (due) _due[slot >> 6] |= bit;
        else _due[slot >> 6] &= ~bit;
    }

    /// <summary>The first entry at or after <paramref name="from"/> and before <paramref name="end"/> that is due, or -1.</summary>
    public int NextDue(int from, int end)
    {
        if (from >= end) return -1;
        int word = from >> 6;
        ulong bits = _due[word] & (~0UL << (from & 63));
        while (bits == 0)
        {
            if (++word << 6 >= end) return -1;
            bits = _due[word];
        }
        int next = (word << 6) + BitOperations.TrailingZeroCount(bits);
        return next < end ? next : -1;
    }

    /// <summary>
    /// One pass over the due entries before an end. Thousands of behaviours and their objects, mostly pushed out of
    /// the caches since the last frame, lie ahead of it: each is asked for well before its call, its object once the
    /// behaviour itself has had time to arrive. A bit that changes meanwhile only wastes a fetch.
    /// </summary>
    internal struct Pass
    {
        private const int FetchAhead = 16;

        private readonly EveryFrameList _list;
        private readonly int _end;
        private int _at = -1, _far, _near;

        public Pass(EveryFrameList list, int end)
        {
            _list = list;
            _end = end;
            _far = _near = list.NextDue(0, end);
            for (int k = 0; k < FetchAhead && _far >= 0; k++) _far = list.NextDue(_far + 1, end);
            for (int k = 0; k < FetchAhead / 2 && _near >= 0; k++) _near = list.NextDue(_near + 1, end);
        }

        /// <summary>The next due behaviour, as the bits say now; null at the end of the pass.</summary>
        public Behaviour? Next()
        {
            _at = _list.NextDue(_at + 1, _end);
            if (_at < 0) return null;
            if (_far >= 0)
            {
                MemoryHint.Fetch(_list[_far], 2);
                _far = _list.NextDue(_far + 1, _end);
            }
            if (_near >= 0)
            {
                MemoryHint.Fetch(_list[_near].OwnerOrNull, 4);
                _near = _list.NextDue(_near + 1, _end);
            }
            return _list[_at];
        }
    }

    /// <summary>Drops the dead and the stale entries, order kept, and gives the rest their new places and bits.</summary>
    public void Compact()
    {
        Array.Clear(_due, 0, (_entries.Count + 63) >> 6);
        int w = 0;
        for (int r = 0; r < _entries.Count; r++)
        {
            Behaviour b = _entries[r];
            ref int slot = ref SlotOf(b);
            if (b.Dead || slot != r) continue;
            slot = w;
            _entries[w] = b;
            if (IsDue(b)) _due[w >> 6] |= 1UL << w;
            w++;
        }
        _entries.RemoveRange(w, _entries.Count - w);
    }
}
