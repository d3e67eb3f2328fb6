using System.Globalization;

namespace Stackfort.Platform;

/// <summary>
/// How long a run's world steps took: their mean, the slowest and when, and how many took over 2 ms (the budget a
/// step has beside drawing). A host times each step and writes the summary to the log when it stops, so a hitch in
/// the real game shows up without a profiler. Adding a time allocates nothing.
/// </summary>
public sealed class StepTimes
{
    /// <summary>Steps over this many milliseconds are counted as slow.</summary>
    public const double SlowMs = 2.0;

    /// <summary>The first slow steps are kept for the summary, which names them.</summary>
    public const int SlowListed = 8;

    private readonly (int Step, double Ms)[] _firstSlow = new (int, double)[SlowListed];
    private double _total;

    public int Count { get; private set; }

    public int Slow { get; private set; }

    public double Slowest { get; private set; }

    /// <summary>The 1-based step that was slowest (0 before any).</summary>
    public int SlowestStep { get; private set; }

    public double Mean => Count == 0 ? 0 : _total / Count;

    public void Add(double ms)
    {
        Count++;
        _total += ms;
        if (ms > SlowMs && Slow++ < SlowListed) _firstSlow[Slow - 1] = (Count, ms);
        if (ms <= Slowest && SlowestStep != 0) return;
        Slowest = ms;
        SlowestStep = Count;
    }

    /// <summary>The first of the slow steps (at most <see cref="SlowListed"/>).</summary>
    public ReadOnlySpan<(int Step, double Ms)> FirstSlow => _firstSlow.AsSpan(0, Math.Min(Slow, SlowListed));

    /// <summary>"World steps: 600, mean 0.120 ms, the slowest 3.400 ms (step 2), 1 over 2 ms: step 2 3.400 ms."</summary>
    public string Describe()
    {
        if (Count == 0) return "World steps: none.";
        var text = new System.Text.StringBuilder(string.Create(CultureInfo.InvariantCulture,
            $"World steps: {Count}, mean {Mean:0.000} ms, the slowest {Slowest:0.000} ms (step {SlowestStep}), {Slow} over {SlowMs:0} ms"));
        ReadOnlySpan<(int Step, double Ms)> slow = FirstSlow;
        for (int i = 0; i < slow.Length; i++)
            text.Append(i == 0 ? ": " : ", ").Append(string.Create(CultureInfo.InvariantCulture, $"step {slow[i].Step} {slow[i].Ms:0.000} ms"));
        if (Slow > slow.Length) text.Append(", ...");
        return text.Append('.').ToString();
    }
}
