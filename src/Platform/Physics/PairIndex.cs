namespace Stackfort.Platform;

/// <summary>
/// A step's pairs listed by their first entry, so that one of them can be found again from its two entries: each
/// entry heads a chain of its pairs through small arrays. An entry's head counts only when its stamp is the
/// current build's, so a build costs one pass over the pairs, however many entries there are: far cheaper than
/// putting every pair of every step in a hash table, when most pairs are found again by their place in the list
/// and only the rest are looked up here.
/// </summary>
internal sealed class PairIndex
{
    private int[] _stamp = new int[256]; // by entry: the build its head was written by
    private int[] _head = new int[256]; // by entry: the place of its last pair
    private int[] _next = new int[256]; // by place: the place of the pair before it with the same first entry, or -1
    private int[] _second = new int[256]; // by place: the pair's second entry
    private int _build;
    private bool _listed; // false from a growth of the arrays until the next build

    /// <summary>Room for this many entries, so that as many areas can come into the grid without a growth.</summary>
    public void ReserveEntries(int entries)
    {
        if (GrowEmpty(ref _stamp, ref _head, entries)) _listed = false;
    }

    /// <summary>Room for this many pairs, so that as many can be listed without a growth.</summary>
    public void ReservePairs(int count)
    {
        if (GrowEmpty(ref _next, ref _second, count)) _listed = false;
    }

    // Replaces two arrays of one length by larger empty ones when they hold fewer than count; whether it did.
    private static bool GrowEmpty(ref int[] a, ref int[] b, int count)
    {
        if (a.Length >= count) return false;
        int size = Math.Max(count, a.Length * 2);
        a = new int[size];
        b = new int[size];
        return true;
    }

    /// <summary>Lists the pairs, whose entries are all below the given count.</summary>
    public void Build(PairBuffer pairs, int entries)
    {
        ReserveEntries(entries);
        ReservePairs(pairs.Count);
        int count = pairs.Count;
        if (++_build == int.MaxValue)
        {
            Array.Clear(_stamp);
            _build = 1;
        }
        int build = _build;
        int[] stamp = _stamp, head = _head, next = _next, second = _second;
        for (int b = 0; b < count; b++)
        {
            ref readonly TriggerPair p = ref pairs[b];
            int e = p.First;
            next[b] = stamp[e] == build ? head[e] : -1;
            stamp[e] = build;
            head[e] = b;
            second[b] = p.Second;
        }
        _listed = true;
    }

    /// <summary>The place in the listed buffer of the pair of these two entries (first the lower id's), or -1.</summary>
    public int Find(int first, int second)
    {
        if (!_listed || (uint)first >= (uint)_stamp.Length || _stamp[first] != _build) return -1;
        int[] next = _next, seconds = _second;
        for (int b = _head[first]; b >= 0; b = next[b])
            if (seconds[b] == second) return b;
        return -1;
    }
}
