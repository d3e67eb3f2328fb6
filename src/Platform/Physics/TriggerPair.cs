namespace Stackfort.Platform;

/// <summary>Two overlapping areas keyed by their ids, the lower id first.</summary>
internal readonly struct TriggerPair
{
    public readonly ulong Key;
    public readonly TriggerArea First;
    public readonly TriggerArea Second;

    public TriggerPair(TriggerArea first, TriggerArea second, ulong key)
    {
        First = first;
        Second = second;
        Key = key;
    }

    /// <summary>The key of two distinct ids, whichever comes first.</summary>
    public static ulong KeyOf(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;
}
