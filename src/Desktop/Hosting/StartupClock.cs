using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Stackfort.Desktop;

/// <summary>
/// How long the start took, step by step, from the process's start (as the system recorded it) to the first frame
/// on screen; the host logs it once so that a slow start shows where its time went. Steps done on the main thread
/// add up to the total; those done alongside on a worker are listed apart.
/// </summary>
public sealed class StartupClock
{
    private readonly List<(string Step, double Ms)> _steps = new();
    private readonly List<(string Step, double Ms)> _alongside = new();
    private readonly Stopwatch _watch;
    private readonly double _beforeMain;
    private double _last;

    private StartupClock(double beforeMain, Stopwatch watch)
    {
        _beforeMain = beforeMain;
        _watch = watch;
    }

    /// <summary>Starts the clock; called first thing in Main, so that the time before it is the runtime's own start.</summary>
    public static StartupClock StartInMain()
    {
        // The age is read against the clock last, and the watch starts from that moment on.
        double age = ProcessAge.Milliseconds() ?? 0;
        return new StartupClock(age, Stopwatch.StartNew());
    }

    /// <summary>Milliseconds from the process's start until now.</summary>
    public double SinceProcessStart => _beforeMain + _watch.Elapsed.TotalMilliseconds;

    /// <summary>Milliseconds since Main began.</summary>
    public double SinceMain => _watch.Elapsed.TotalMilliseconds;

    /// <summary>Ends a step of the main thread, named for what it did since the previous one.</summary>
    public void Mark(string step)
    {
        double now = _watch.Elapsed.TotalMilliseconds;
        _steps.Add((step, now - _last));
        _last = now;
    }

    /// <summary>Records a step that a worker did alongside the main thread's.</summary>
    public void Alongside(string step, double ms)
    {
        lock (_alongside) _alongside.Add((step, ms));
    }

    /// <summary>"Started in 352 ms to the first frame (runtime 45, command line 30, ..., first frame 47 ms; alongside: audio 7, ... ms)."</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Started in {SinceProcessStart:0} ms to the first frame (runtime {_beforeMain:0}");
        foreach ((string step, double ms) in _steps) text.Append(CultureInfo.InvariantCulture, $", {step} {ms:0}");
        lock (_alongside)
        {
            for (int i = 0; i < _alongside.Count; i++)
                text.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? " ms; alongside: " : ", ")}{_alongside[i].Step} {_alongside[i].Ms:0}");
        }
        return text.Append(" ms).").ToString();
    }

    /// <summary>
    /// How long ago the process started. On Linux it is read from the kernel's own record (the start in clock
    /// ticks since boot, against the boot clock), which is cheap and at most a tick (10 ms) early; elsewhere from
    /// the process's start time. Null when neither can be read.
    /// </summary>
    private static class ProcessAge
    {
        private const int ClockBootTime = 7;
        private const int ClockTicksPerSecond = 2; // sysconf's _SC_CLK_TCK

        public static double? Milliseconds()
        {
            try
            {
                if (OperatingSystem.IsLinux() && Environment.Is64BitProcess && FromProc() is double ms) return ms;
                return Math.Max(0, (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds);
            }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception
                                          or IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
        }

        private static double? FromProc()
        {
            // The fields after the command's name in parentheses (which may hold spaces); the start is the 22nd field.
            string stat = File.ReadAllText("/proc/self/stat");
            string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            if (fields.Length < 20 || !long.TryParse(fields[19], NumberStyles.None, CultureInfo.InvariantCulture, out long startTicks)) return null;
            long ticksPerSecond = SysConf(ClockTicksPerSecond);
            if (ticksPerSecond <= 0 || ClockGetTime(ClockBootTime, out TimeSpec now) != 0) return null;
            double nowMs = now.Seconds * 1000.0 + now.Nanoseconds / 1e6;
            return Math.Max(0, nowMs - startTicks * 1000.0 / ticksPerSecond);
        }

        [StructLayout(LayoutKind.Sequential)]
        private struct TimeSpec
        {
            public long Seconds;
            public long Nanoseconds;
        }

        [DllImport("libc", EntryPoint = "clock_gettime")]
        private static extern int ClockGetTime(int clock, out TimeSpec time);

        [DllImport("libc", EntryPoint = "sysconf")]
        private static extern long SysConf(int name);
    }
}
