namespace Stackfort.Platform;

/// <summary>A growable array of pairs that is reused from step to step.</summary>
internal sealed class PairBuffer
{
    private TriggerPair[] _items = new TriggerPair[256];

    public int Count { get; private set; }

    /// <summary>The most pairs it has held, noted when it is emptied.</summary>
    public int Peak { get; private set; }

    public ref readonly TriggerPair this[int index] => ref _items[index];

    public ReadOnlySpan<TriggerPair> Pairs => _items.AsSpan(0, Count);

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

    /// <summary>Room for this many pairs in all, keeping those it holds.</summary>
    public void Reserve(int count)
    {
        if (_items.Length < count) ArrayGrowth.Resize(ref _items, count);
    }

    public void Clear()
    {
        Peak = Math.Max(Peak, Count);
        Count = 0;
    }
}
