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
        if (Count == _items.Length) ArrayGrowth.Resize(ref _items, _items.Length * 2);
        _items[Count++] = new TriggerPair(first, second, key);
    }

    /// <summary>Room for this many more pairs after the last, written through the span and then counted in with <see cref="Grow"/>.</summary>
    public Span<TriggerPair> Room(int count)
    {
        if (Count + count > _items.Length) ArrayGrowth.Resize(ref _items, Math.Max(Count + count, _items.Length * 2));
        return _items.AsSpan(Count, count);
    }

    public void Grow(int added) => Count += added;

    public void Clear() => Count = 0;
}
