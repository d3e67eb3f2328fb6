using System.Runtime.InteropServices;

namespace Stackfort.Bench;

/// <summary>
/// The calling thread's processor time and context switches so far, from the kernel (Linux; zero elsewhere). A
/// slow frame whose thread was off the processor either waited (a lock, e.g. one of the runtime's own, or I/O:
/// voluntary switches) or was pushed off by another process (involuntary ones: noise of a shared machine).
/// Reading it allocates nothing.
/// </summary>
public readonly record struct ThreadUsage(double CpuMs, long Waits, long Preemptions)
{
    private const int RusageThread = 1;
    private const int ThreadCpuClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Rusage
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;
        public long MaxRss, SharedRss, DataRss, StackRss, MinorFaults, MajorFaults, Swaps, BlocksIn, BlocksOut;
        public long MessagesSent, MessagesReceived, Signals, VoluntarySwitches, InvoluntarySwitches;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRusage(int who, out Rusage usage);

    // The kernel's usage counts processor time in scheduler ticks; the thread's clock is exact.
    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    public static ThreadUsage Now()
    {
        if (!OperatingSystem.IsLinux() || GetRusage(RusageThread, out Rusage u) != 0 || ClockGetTime(ThreadCpuClock, out TimeSpec t) != 0) return default;
        return new ThreadUsage(t.Seconds * 1000.0 + t.Nanoseconds / 1e6, u.VoluntarySwitches, u.InvoluntarySwitches);
    }

    public static ThreadUsage operator -(ThreadUsage a, ThreadUsage b) => new(a.CpuMs - b.CpuMs, a.Waits - b.Waits, a.Preemptions - b.Preemptions);

    /// <summary>"on the processor 0.40 ms, waited 1x, pushed off 0x".</summary>
    public override string ToString() => $"on the processor {CpuMs:0.00} ms, waited {Waits}x, pushed off {Preemptions}x";
}
