namespace Stackfort.Platform;

/// <summary>Resumes the world's timed routines at their points of the frame.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();
    private int _stoppedCount;

    internal RoutineRunner(World world) => _world = world;

    public int Count => _routines.Count;

    internal Routine Start(Behaviour owner, System.Collections.IEnumerator steps, Routine? ended = null)
    {
        Routine r = Reusable(ended, owner) ? Restarted(ended!, steps) : new Routine(owner, steps);
        if (!owner.Owner.ActiveInHierarchy || owner.IsDestroyed)
        {
            // Like a routine on an inactive object: it never runs.
            r.IsRunning = false;
            _world.Log.Warning($"Routine not started: '{owner.Owner.Name}' is inactive.");
            return r;
        }
        _routines.Add(r);
        r.Listed = true;
        owner.Owner.MayHaveRoutines = true;
        Step(r); // the first step runs at once
        return r;
    }

    // Only an ended routine of the same owner that has left the list: one still listed would resume at its old
    // place in it, not behind the routines already running as a new one does.
    private static bool Reusable(Routine? r, Behaviour owner) => r != null && r.Owner == owner && !r.IsRunning && !r.Listed;

    private static Routine Restarted(Routine r, System.Collections.IEnumerator steps)
    {
        r.Steps = steps;
        r.Kind = Routine.WaitKind.NextFrame;
        r.WakeAt = 0;
        r.LastStepFrame = 0;
        r.Awaited = null;
        r.IsRunning = true;
        return r;
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner == owner) _routines[i].IsRunning = false;
    }

    internal void StopAllOn(SceneObject o)
    {
        // Every object of a deactivated or destroyed part comes here; most never ran a routine since the last time.
        if (!o.MayHaveRoutines) return;
        o.MayHaveRoutines = false;
        for (int i = 0; i < _routines.Count; i++)
        {
            Routine r = _routines[i];
            if (r.IsRunning && r.Owner.Owner == o) r.IsRunning = false;
        }
    }

    /// <summary>Resumes routines waiting for a frame, game time or real time (after the every-frame calls).</summary>
    internal void ResumeTimed()
    {
        int frame = _world.Time.FrameCount;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = _routines[i];
            if (!r.IsRunning || r.LastStepFrame == frame) continue;
            bool ready = r.Kind switch
            {
                Routine.WaitKind.NextFrame => true,
                Routine.WaitKind.GameTime => _world.Time.Time >= r.WakeAt,
                Routine.WaitKind.RealTime => _world.Time.RealTime >= r.WakeAt,
                Routine.WaitKind.Other => r.Awaited == null || !r.Awaited.IsRunning,
                _ => false,
            };
            if (ready) Step(r);
        }
    }

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = _routines[i];
            if (r.IsRunning && r.Kind == Routine.WaitKind.EndOfFrame) Step(r);
        }
        Compact();
    }

    private void Step(Routine r)
    {
        r.LastStepFrame = _world.Time.FrameCount;
        bool more;
        try
        {
            more = r.Steps.MoveNext();
        }
        catch (Exception e)
        {
            _world.Log.Exception(e, $"Routine of {r.Owner.GetType().Name} on '{r.Owner.Owner.Name}'");
            more = false;
        }
        if (!more || !r.IsRunning)
        {
            r.IsRunning = false;
            _stoppedCount++;
            return;
        }
        switch (r.Steps.Current)
        {
            case null:
                r.Kind = Routine.WaitKind.NextFrame;
                break;
            case WaitSeconds w:
                r.Kind = Routine.WaitKind.GameTime;
                r.WakeAt = _world.Time.Time + w.Seconds;
                break;
            case WaitRealSeconds w:
                r.Kind = Routine.WaitKind.RealTime;
                r.WakeAt = _world.Time.RealTime + w.Seconds;
                break;
            case WaitEndOfFrame:
                r.Kind = Routine.WaitKind.EndOfFrame;
                break;
            case Routine other:
                r.Kind = Routine.WaitKind.Other;
                r.Awaited = other;
                break;
            default:
                r.Kind = Routine.WaitKind.NextFrame; // unknown values wait one frame
                break;
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            Routine r = _routines[i];
            if (r.IsRunning) _routines[w++] = r;
            else r.Listed = false;
        }
        if (w != _routines.Count) _routines.RemoveRange(w, _routines.Count - w);
        _stoppedCount = 0;
    }
}
