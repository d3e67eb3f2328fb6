using System.Collections;

namespace Stackfort.Platform;

/// <summary>
/// A timed routine: a C# iterator owned by a behaviour. It yields null (one frame), <see cref="WaitSeconds"/>,
/// <see cref="WaitRealSeconds"/>, <see cref="Wait.EndOfFrame"/> or another <see cref="Routine"/> to wait for.
/// It ends when the iterator ends, when it is stopped, or when its object is deactivated or destroyed.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        EndOfFrame,
        Other,
    }

    internal IEnumerator Steps;
    internal WaitKind Kind;
    internal double WakeAt;
    internal int LastStepFrame;
    internal Routine? Awaited;

    // Held in the runner's list: a stopped routine stays there until the end of the frame.
    internal bool Listed;

    internal Routine(Behaviour owner, IEnumerator steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    /// <summary>Ends the routine; it never resumes.</summary>
    public void Stop() => IsRunning = false;
}
