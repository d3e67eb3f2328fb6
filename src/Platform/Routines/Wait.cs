namespace Stackfort.Platform;

/// <summary>Suspends a routine for a number of seconds of game time (stands still while paused).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Suspends a routine for a number of seconds of real time (runs on while paused).</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Suspends a routine until the end of the current frame, after everything has been drawn.</summary>
public sealed class WaitEndOfFrame
{
    internal WaitEndOfFrame() { }
}

/// <summary>The yield values of timed routines. `yield return null` waits one frame.</summary>
public static class Wait
{
    public static readonly WaitEndOfFrame EndOfFrame = new();

    /// <summary>One frame; the same as yielding null.</summary>
    public static readonly object? NextFrame = null;

    public static WaitSeconds Seconds(float s) => new(s);

    public static WaitRealSeconds RealSeconds(float s) => new(s);
}
