namespace Stackfort.Platform;

/// <summary>A begin or end of a pair, ordered ends first, then by pair key (lower id, then higher id).</summary>
internal readonly struct TriggerEvent : IComparable<TriggerEvent>
{
    public readonly ulong Key;
    public readonly int First;
    public readonly int Second;
    public readonly bool Begin;

    public TriggerEvent(in TriggerPair pair, bool begin)
    {
        Key = pair.Key;
        First = pair.First;
        Second = pair.Second;
        Begin = begin;
    }

    public int CompareTo(TriggerEvent other)
    {
        if (Begin != other.Begin) return Begin ? 1 : -1;
        return Key.CompareTo(other.Key);
    }
}
