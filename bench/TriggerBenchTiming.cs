/*
 * Stores one stopwatch tick count per timed step in an array allocated up front, so recording adds
 * nothing to the bytes being measured, and converts to milliseconds only on reading.
 */
using System.Diagnostics;

namespace Stackfort.Bench;

/// <summary>Per-step times and bytes allocated over the timed steps of one run.</summary>
internal sealed class TriggerBenchTiming
{
    private readonly long[] _ticks;
    private int _count;

    public TriggerBenchTiming(int steps) => _ticks = new long[steps];

    public long AllocatedBytes { get; set; }

    /// <summary>
    /// Throws once more than the constructor's number of steps are added.
    /// </summary>
    public void Add(long ticks) => _ticks[_count++] = ticks;

    public double MeanMs
    {
        get
        {
            double sum = 0;
            for (int i = 0; i < _count; i++) sum += _ticks[i];
            return sum / _count * 1000.0 / Stopwatch.Frequency;
        }
    }

    public double PercentileMs(double p)
    {
        // The range makes a copy, so sorting leaves the recorded order alone.
        long[] sorted = _ticks[.._count];
        Array.Sort(sorted);
        // Nearest rank: 2000 steps at 0.95 give index 1899, the 1900th smallest.
        int index = Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index] * 1000.0 / Stopwatch.Frequency;
    }

    public double BytesPerStep => (double)AllocatedBytes / _count;

    public string Line(string name) => $"  {name,-38} mean {MeanMs,7:F3} ms   p95 {PercentileMs(0.95),7:F3} ms   {BytesPerStep,8:F1} B/step";
}
