namespace Stackfort.Platform;

/// <summary>Two overlapping areas keyed by their ids, the lower id first, each named by its broadphase entry.</summary>
internal readonly struct TriggerPair
{
    public readonly ulong Key;
    public readonly int First;
    public readonly int Second;

    public TriggerPair(int first, int second, ulong key)
    {
        First = first;
        Second = second;
        Key = key;
    }

    /// <summary>The key of two distinct ids, whichever comes first.</summary>
    public static ulong KeyOf(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;
}
