namespace Stackfort.Platform;

/// <summary>
/// Value tweens: a float from a start to an end value over a duration in game time, through an easing curve.
/// Starting a tween stops every running tween with the same key (without its completion, leaving its last value).
/// A tween whose owner object no longer exists ends silently.
/// </summary>
public sealed class Tweens
{
    private readonly World _world;
    // Room for the tweens of a busy match from the start, so the first crowds of them grow nothing.
    private readonly List<Tween> _running = new(Capacity);
    private readonly Stack<Tween> _pool = new(Capacity);
    private const int Capacity = 128;
    // The running tween of each key. Starting a keyed tween stops the one running with its key, so there is never
    // more than one; finding it here spares every keyed start (each step of a recoil chain) a walk comparing the
    // keys of all the running tweens. Room for as many as there are tweens, so a fight's keys grow nothing.
    private readonly Dictionary<string, Tween> _runningByKey = new(Capacity);
    private int _keyRoom = Capacity;

    internal Tweens(World world) => _world = world;

    public int RunningCount => _running.Count;

    // Tweens made so far, and the most of them in use at once.
    private int _created;
    private int _peak;
    private const int TopUpSpare = 16;

    /// <summary>
    /// What <see cref="TopUp"/> makes up to: the most tweens in use at once, half as many again and some besides (a
    /// wider margin than the pools': a tween is small, and a fight's count of them swings more).
    /// </summary>
    public int TopUpTarget => _peak + _peak / 2 + TopUpSpare;

    /// <summary>
    /// Makes one tween ahead of need while fewer than <see cref="TopUpTarget"/> are made; false once they are. Each
    /// call makes room in the running list for all of them. For the quiet frames between fights, as the pools' top-up.
    /// </summary>
    public bool TopUp()
    {
        bool make = _created < TopUpTarget;
        if (make)
        {
            _pool.Push(new Tween());
            _created++;
        }
        _running.EnsureCapacity(_created);
        _pool.EnsureCapacity(_created);
        MakeKeyRoom();
        return make;
    }

    public TweenHandle Start(float from, float to, float duration, Ease ease, Action<float> onProgress, Action? onComplete = null, SceneObject? owner = null, string? key = null)
    {
        Tween t = Rent(from, to, duration, ease, onProgress, onComplete, owner, key);
        Launch(t);
        return new TweenHandle(this, t);
    }

    /// <summary>Stops every running tween with this key, without completion callbacks.</summary>
    public void StopByKey(string key)
    {
        if (_runningByKey.TryGetValue(key, out Tween? t)) Kill(t);
    }

    // Room for a key per tween made, grown by doubling as the tweens are.
    private void MakeKeyRoom()
    {
        if (_created > _keyRoom) _keyRoom = _runningByKey.EnsureCapacity(2 * _created);
    }

    // A tween stops running: its key is free for the next.
    private void Stopped(Tween t)
    {
        t.Running = false;
        if (t.Key != null && _runningByKey.TryGetValue(t.Key, out Tween? keyed) && keyed == t) _runningByKey.Remove(t.Key);
    }

    /// <summary>Stops, without completion, the tweens owned by an object or anything below it.</summary>
    internal void KillOwnedBy(SceneObject root)
    {
        // The part is marked first, so each tween asks its owner once instead of walking up the owner's parents.
        long sweep = Interlocked.Increment(ref _sweeps); // worlds of parallel tests share the count
        Mark(root, sweep);
        for (int i = 0; i < _running.Count; i++)
        {
            Tween t = _running[i];
            if (t.Running && t.Owner != null && t.Owner.TweenSweep == sweep) Kill(t);
        }
    }

    private static long _sweeps;

    private static void Mark(SceneObject o, long sweep)
    {
        o.TweenSweep = sweep;
        for (int i = 0; i < o.ChildCount; i++) Mark(o.GetChild(i), sweep);
    }

    /// <summary>Discards every running tween at once. A tween chained to one that has already completed still starts.</summary>
    public void DiscardAll()
    {
        for (int i = 0; i < _running.Count; i++)
        {
            Tween t = _running[i];
            if (t.Running) Kill(t);
        }
    }

    internal TweenHandle Chain(Tween after, float from, float to, float duration, Ease ease, Action<float> onProgress, Action? onComplete, SceneObject? owner, string? key)
    {
        Tween last = after;
        while (last.Next != null) last = last.Next;
        Tween t = Rent(from, to, duration, ease, onProgress, onComplete, owner, key);
        t.Pending = true;
        last.Next = t;
        return new TweenHandle(this, t);
    }

    internal void Kill(Tween t)
    {
        // Ends the tween and drops whatever waits in its chain. A running tween heads its chain, so the ones waiting
        // behind it are held by nothing else: back to the pool now (they never join the running list). The running
        // tween's own slot goes back at the next advance.
        if (t.Running)
        {
            Stopped(t);
            Tween? next = t.Next;
            t.Next = null;
            while (next != null)
            {
                Tween? after = next.Next;
                next.Clear();
                _pool.Push(next);
                next = after;
            }
            return;
        }
        for (Tween? c = t; c != null; c = c.Next)
        {
            c.Running = false;
            c.Pending = false;
        }
    }

    /// <summary>Advances every running tween by the frame's game time.</summary>
    internal void Advance(float dt)
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _running[i];
            if (!t.Running) continue;
            if (t.Owner != null && !SceneObject.Exists(t.Owner))
            {
                Kill(t);
                continue;
            }
            t.Elapsed += dt;
            float p = t.Duration <= 0 ? 1f : Mathx.Clamp01(t.Elapsed / t.Duration);
            float value = t.From + (t.To - t.From) * Easing.Apply(t.Ease, p);
            Invoke(t.OnProgress, value);
            if (p >= 1f && t.Running) Complete(t);
        }
        Compact();
    }

    private void Complete(Tween t)
    {
        Stopped(t);
        Tween? next = t.Next;
        t.Next = null;
        try
        {
            t.OnComplete?.Invoke();
        }
        catch (Exception e)
        {
            _world.Log.Exception(e, "Tween completion");
        }
        // The successor starts even when the completion discarded every running tween.
        if (next != null && next.Pending)
        {
            next.Pending = false;
            Launch(next);
        }
        else
        {
            // Stopped while it waited: it and whatever waits behind it never joined the running list, so they go
            // back to the pool here.
            while (next != null)
            {
                Tween? after = next.Next;
                next.Clear();
                _pool.Push(next);
                next = after;
            }
        }
    }

    private void Launch(Tween t)
    {
        if (t.Key != null)
        {
            StopByKey(t.Key);
            _runningByKey[t.Key] = t;
        }
        t.Running = true;
        t.Elapsed = 0;
        _running.Add(t);
    }

    private Tween Rent(float from, float to, float duration, Ease ease, Action<float> onProgress, Action? onComplete, SceneObject? owner, string? key)
    {
        Tween t;
        if (_pool.Count > 0) t = _pool.Pop();
        else
        {
            t = new Tween();
            _created++;
            MakeKeyRoom();
        }
        _peak = Math.Max(_peak, _created - _pool.Count);
        t.From = from;
        t.To = to;
        t.Duration = duration;
        t.Ease = ease;
        t.OnProgress = onProgress;
        t.OnComplete = onComplete;
        t.Owner = owner;
        t.Key = key;
        return t;
    }

    private void Invoke(Action<float>? progress, float value)
    {
        try
        {
            progress?.Invoke(value);
        }
        catch (Exception e)
        {
            _world.Log.Exception(e, "Tween progress");
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            Tween t = _running[i];
            if (t.Running) _running[w++] = t;
            else if (!t.Pending)
            {
                t.Clear();
                _pool.Push(t);
            }
        }
        if (w != _running.Count) _running.RemoveRange(w, _running.Count - w);
    }
}
