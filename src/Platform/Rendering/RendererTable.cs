using System.Numerics;

namespace Stackfort.Platform;

/// <summary>
/// The world's renderers in the order they joined it, with a bit per slot saying which of them can draw now
/// (<see cref="Renderer.CanDraw"/>). The renderers keep the bits up to date as their flags, objects and parents
/// change, so the draw-list snapshot visits only those with something to draw, in the same order a walk over
/// every renderer would. A leaving renderer leaves a hole; holes are closed up, order kept, when the table fills.
/// </summary>
internal sealed class RendererTable
{
    private Renderer?[] _slots = new Renderer?[256];
    private ulong[] _drawable = new ulong[4];
    private int _count; // slots in use, holes included
    private int _holes;

    /// <summary>Renderers in the world.</summary>
    public int Count => _count - _holes;

    /// <summary>Times the holes were closed up so far.</summary>
    internal int Closings { get; private set; }

    public void Add(Renderer r)
    {
        if (_count == _slots.Length)
        {
            // Closing up a table that is mostly holes-free would move every renderer for a slot or two.
            if (_holes >= _count / 4) CloseHoles();
            else Grow();
        }
        r.Slot = _count;
        _slots[_count++] = r;
        Refresh(r);
    }

    public void Remove(Renderer r)
    {
        int slot = r.Slot;
        if ((uint)slot >= (uint)_count || _slots[slot] != r) return;
        _slots[slot] = null;
        _drawable[slot >> 6] &= ~(1UL << slot);
        r.Slot = -1;
        _holes++;
    }

    /// <summary>Sets the renderer's bit from its state now; a renderer not in this table is left alone.</summary>
    public void Refresh(Renderer r)
    {
        int slot = r.Slot;
        if ((uint)slot >= (uint)_count || _slots[slot] != r) return;
        ulong bit = 1UL << slot;
        if (r.CanDraw) _drawable[slot >> 6] |= bit;
        else _drawable[slot >> 6] &= ~bit;
    }

    /// <summary>The first slot at or after <paramref name="from"/> whose renderer can draw, or -1.</summary>
    public int NextDrawable(int from)
    {
        if (from >= _count) return -1;
        int word = from >> 6;
        ulong bits = _drawable[word] & (~0UL << (from & 63));
        while (bits == 0)
        {
            if (++word >= _drawable.Length || word << 6 >= _count) return -1;
            bits = _drawable[word];
        }
        return (word << 6) + BitOperations.TrailingZeroCount(bits);
    }

    public Renderer this[int slot] => _slots[slot]!;

    /// <summary>Every renderer in order (tests compare it with the drawable ones).</summary>
    internal void CopyAll(List<Renderer> into)
    {
        for (int i = 0; i < _count; i++)
            if (_slots[i] is { } r) into.Add(r);
    }

    /// <summary>The drawable renderers in order, read from the bits.</summary>
    internal void CopyDrawable(List<Renderer> into)
    {
        for (int s = NextDrawable(0); s >= 0; s = NextDrawable(s + 1)) into.Add(_slots[s]!);
    }

    private void Grow()
    {
        ArrayGrowth.Resize(ref _slots, _slots.Length * 2);
        ArrayGrowth.Resize(ref _drawable, _slots.Length >> 6);
    }

    // Moves every renderer down over the holes, in order, and rebuilds the bits from the moved ones.
    private void CloseHoles()
    {
        Array.Clear(_drawable);
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            Renderer? r = _slots[i];
            if (r == null) continue;
            if (r.CanDraw) _drawable[w >> 6] |= 1UL << w;
            r.Slot = w;
            _slots[w++] = r;
        }
        Array.Clear(_slots, w, _count - w);
        _count = w;
        _holes = 0;
        Closings++;
    }
}
