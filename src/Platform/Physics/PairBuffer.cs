namespace Stackfort.Platform;

/// <summary>A growable array of pairs that is reused from step to step.</summary>
internal sealed class PairBuffer
{
    private TriggerPair[] _items = new TriggerPair[256];

    public int Count { get; private set; }

    public ref readonly TriggerPair this[int index] => ref _items[index];

    /// <summary>Adds a pair whose first entry has the lower id; the key is worked out by the caller.</summary>
    public void Add(int first, int second, ulong key)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = new TriggerPair(first, second, key);
    }

    public void Clear() => Count = 0;
}
