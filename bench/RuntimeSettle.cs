using System.Diagnostics;
using System.Runtime;

namespace Stackfort.Bench;

/// <summary>
/// Plays frames at the game's pace (60 a second) until the runtime has compiled nothing for a second. A match at
/// wave 40 has run for many minutes: the runtime has long swapped the precompiled code of every hot method for its
/// own optimised code, which it does on timers of its own in real time. A benchmark steps far faster than real
/// time, so without this it would measure the swap itself (slower instrumented code, waits on the runtime's
/// locks) instead of the frames the player gets.
/// </summary>
public static class RuntimeSettle
{
    private const double QuietSeconds = 1.0;
    private const double MaxSeconds = 20.0;
    private static readonly TimeSpan FrameTime = TimeSpan.FromSeconds(1.0 / 60.0);

    /// <summary>Steps until the runtime is quiet (or for at most 20 s); the frames stepped and the seconds it took.</summary>
    public static (int Frames, double Seconds) Run(Action step)
    {
        var clock = Stopwatch.StartNew();
        long compiled = JitInfo.GetCompiledMethodCount();
        TimeSpan lastChange = TimeSpan.Zero;
        int frames = 0;
        while (clock.Elapsed.TotalSeconds < MaxSeconds && (clock.Elapsed - lastChange).TotalSeconds < QuietSeconds)
        {
            TimeSpan due = clock.Elapsed + FrameTime;
            step();
            frames++;
            TimeSpan left = due - clock.Elapsed;
            if (left > TimeSpan.Zero) Thread.Sleep(left);
            long now = JitInfo.GetCompiledMethodCount();
            if (now != compiled)
            {
                compiled = now;
                lastChange = clock.Elapsed;
            }
        }
        return (frames, clock.Elapsed.TotalSeconds);
    }
}
