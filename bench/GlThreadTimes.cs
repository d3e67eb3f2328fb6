using System.Globalization;
using System.Text.RegularExpressions;

namespace Stackfort.Bench;

/// <summary>
/// Processor time so far of the GL's own threads in this process, from the kernel (/proc/self/task; Linux only):
/// Mesa's dispatch thread, which does the GL's work of every call under threaded dispatch (mesa_glthread; Mesa
/// names it "&lt;program&gt;:gl0"), and llvmpipe's rasteriser threads ("llvmpipe-N"). Work moved there from the game's
/// thread is counted, not mistaken for work removed. Reading allocates: take it outside the measured frames.
/// </summary>
public sealed partial class GlThreadTimes
{
    private readonly Dictionary<int, (string name, double ms)> _threads;

    private GlThreadTimes(Dictionary<int, (string name, double ms)> threads) => _threads = threads;

    [GeneratedRegex(@":gl\d+$")]
    private static partial Regex DispatchName();

    [GeneratedRegex(@"^llvmpipe-\d+$")]
    private static partial Regex RasteriserName();

    public static GlThreadTimes Now()
    {
        var threads = new Dictionary<int, (string, double)>();
        if (!Directory.Exists("/proc/self/task")) return new GlThreadTimes(threads);
        foreach (string task in Directory.GetDirectories("/proc/self/task"))
        {
            try
            {
                string name = File.ReadAllText(Path.Combine(task, "comm")).TrimEnd('\n');
                if (!DispatchName().IsMatch(name) && !RasteriserName().IsMatch(name)) continue;
                threads[int.Parse(Path.GetFileName(task), CultureInfo.InvariantCulture)] = (name, OnProcessorMs(task));
            }
            catch (IOException)
            {
                // The thread ended between the listing and the reading.
            }
        }
        return new GlThreadTimes(threads);
    }

    // schedstat's first field is the time on the processor in nanoseconds; stat's counts only scheduler ticks.
    private static double OnProcessorMs(string task)
    {
        string schedstat = Path.Combine(task, "schedstat");
        if (File.Exists(schedstat))
            return long.Parse(File.ReadAllText(schedstat).Split(' ')[0], CultureInfo.InvariantCulture) / 1e6;
        string stat = File.ReadAllText(Path.Combine(task, "stat"));
        string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) * 10.0;
    }

    /// <summary>"Mesa's dispatch thread 'x:gl0' 0.850 ms, 2 rasteriser threads (llvmpipe) 30.100 ms per frame" since <paramref name="start"/>.</summary>
    public string Since(GlThreadTimes start, int frames)
    {
        string dispatch = "no Mesa dispatch thread (one named '<program>:gl0') found: threaded GL dispatch is off, or the GL is not Mesa's";
        double rasterMs = 0;
        int rasterisers = 0;
        foreach ((int tid, (string name, double ms)) in _threads)
        {
            double spent = (ms - (start._threads.TryGetValue(tid, out var s) ? s.ms : 0)) / frames;
            if (DispatchName().IsMatch(name)) dispatch = $"Mesa's dispatch thread '{name}' {spent:F3} ms";
            else
            {
                rasterMs += spent;
                rasterisers++;
            }
        }
        return $"{dispatch}, {rasterisers} rasteriser threads (llvmpipe) {rasterMs:F3} ms per frame";
    }
}
