namespace Stackfort.Platform;

/// <summary>
/// The handlers of an event, in an array that is kept: adding one allocates only when the array is full, so an
/// object that subscribes at its first use (a pooled enemy built ahead in a countdown, first seen in a wave) costs
/// nothing then, where a multicast delegate would make a new one at every subscription. Calls behave as a
/// multicast delegate's: the handlers are called in the order they were added, a call sees the handlers there were
/// when it began (a handler that adds or removes one works on a copy), and a removal takes the latest equal handler.
/// Each handler is one method; a combined delegate counts as one handler.
/// </summary>
public sealed class HandlerList<T> where T : Delegate
{
    private T[] _items;
    private int _count;
    private int _calling; // calls under way: while any is, the array they read is never written

    public HandlerList(int capacity) => _items = new T[capacity];

    public int Count => _count;

    public void Add(T? handler)
    {
        if (handler == null) return;
        if (_calling > 0 || _count == _items.Length) Copy(_count == _items.Length ? _items.Length * 2 : _items.Length);
        _items[_count++] = handler;
    }

    public void Remove(T? handler)
    {
        if (handler == null) return;
        for (int i = _count - 1; i >= 0; i--)
        {
            if (!_items[i].Equals(handler)) continue;
            if (_calling > 0) Copy(_items.Length);
            Array.Copy(_items, i + 1, _items, i, _count - i - 1);
            _items[--_count] = null!;
            return;
        }
    }

    /// <summary>Begins a call: the handlers to call, in order. End it with <see cref="EndCall"/>, in a finally.</summary>
    public ReadOnlySpan<T> BeginCall()
    {
        _calling++;
        return _items.AsSpan(0, _count);
    }

    public void EndCall() => _calling--;

    private void Copy(int size)
    {
        var copy = new T[Math.Max(size, 1)];
        Array.Copy(_items, copy, _count);
        _items = copy;
    }
}
