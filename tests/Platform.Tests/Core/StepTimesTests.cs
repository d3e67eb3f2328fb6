namespace Stackfort.Platform.Tests;

/// <summary>The summary of a run's step times: mean, the slowest and when, and the steps over budget.</summary>
public class StepTimesTests
{
    [Fact]
    public void TheSummaryCountsTheSlowStepsAndNamesTheFirstOfTheSlowest()
    {
        var times = new StepTimes();
        Assert.Equal("World steps: none.", times.Describe());
        foreach (double ms in new[] { 0.5, 3.5, 2.0, 1.0, 3.5, 2.5 }) times.Add(ms);

        Assert.Equal(6, times.Count);
        Assert.Equal(2.166667, times.Mean, 5);
        // 2 ms itself is within budget; of two equal slowest steps the first is named.
        Assert.Equal(3, times.Slow);
        Assert.Equal((3.5, 2), (times.Slowest, times.SlowestStep));
        Assert.Equal("World steps: 6, mean 2.167 ms, the slowest 3.500 ms (step 2), 3 over 2 ms: step 2 3.500 ms, step 5 3.500 ms, step 6 2.500 ms.",
            times.Describe());
    }

    [Fact]
    public void OnlyTheFirstSlowStepsAreNamed()
    {
        var times = new StepTimes();
        for (int i = 1; i <= 2 * StepTimes.SlowListed + 4; i++) times.Add(i % 2 == 0 ? 1.0 : 2.0 + i);

        Assert.Equal(StepTimes.SlowListed, times.FirstSlow.Length);
        Assert.Equal((1, 3.0), times.FirstSlow[0]);
        Assert.Equal((2 * StepTimes.SlowListed - 1, 2.0 + 2 * StepTimes.SlowListed - 1), times.FirstSlow[^1]);
        Assert.EndsWith(", ...", times.Describe()[..^1]);
    }

    [Fact]
    public void AFirstStepOfNoTimeIsStillTheSlowestSoFar()
    {
        var times = new StepTimes();
        times.Add(0);
        Assert.Equal((0.0, 1), (times.Slowest, times.SlowestStep));
    }
}
