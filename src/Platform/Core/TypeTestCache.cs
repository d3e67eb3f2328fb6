namespace Stackfort.Platform;

/// <summary>
/// Grows the runtime's cache of type tests to its full size before the first frame. A type test the compiler
/// cannot settle on its own (`is T` in generic code such as GetComponent&lt;T&gt;, a test against an interface, a
/// behaviour stored into a list of behaviours) asks one process-wide cache of (object type, tested type) answers.
/// When a pair met for the first time finds its corner of the cache full, the runtime doubles the cache: a new,
/// empty table allocated on the thread that asked, in the middle of its frame (49,200 B on the way to 2,048
/// entries: the rare allocating frame of a crowded wave, in an enemy's start, a routine's step or the compaction of
/// the behaviour lists). At its full size (4,096 entries, 98 KB) it replaces old answers instead and never
/// allocates again, and collections leave it as it is.
/// </summary>
public static class TypeTestCache
{
    // Distinct new pairs that carry the cache from its first size to its full one whatever it holds: each doubling
    // starts empty and comes once the table has no room for a new pair, so 129 + 257 + ... + 2,049 suffice. Twice that.
    private const int PairsTested = 8192;

    private static int _filled;

    /// <summary>Once per process: assignability tests between this assembly's types, about a millisecond.</summary>
    public static void Fill()
    {
        if (Interlocked.Exchange(ref _filled, 1) != 0) return;
        Type[] types = Array.FindAll(typeof(TypeTestCache).Assembly.GetTypes(), t => !t.ContainsGenericParameters);
        int tested = 0;
        for (int i = 0; i < types.Length && tested < PairsTested; i++)
        {
            for (int j = 0; j < types.Length && tested < PairsTested; j++)
            {
                if (i == j) continue; // a type is its own: answered without the cache
                types[j].IsAssignableFrom(types[i]);
                tested++;
            }
        }
    }
}
