namespace Stackfort.Game.Tests.Enemies;

/// <summary>A wave's start, end and countdown reuse their steps, waits and texts: after the first waves they allocate nothing.</summary>
public sealed class WaveStartAllocationTests
{
    [Fact]
    public void AWaveStartAfterTheFirstTwoAllocatesNothing()
    {
        using var kit = new WaveKit();
        kit.World.Audio.RecordPlayed = false; // the harness's own record of sounds grows as it likes
        kit.World.Prefs.SaveDelaySeconds = 1e9f; // and a timed save would fall into the frames measured
        // Groups of none: each wave ends in the frame it starts, so the frames measured are the director's own work
        // (start, end, save, countdown), no enemy's.
        Array.Fill(kit.Manager.spawnQueueMaxPerTurn, 0);
        kit.Manager.StartNextWave();

        var bytes = new List<long>();
        for (int wave = 1; wave <= 5; wave++)
        {
            kit.H.StepUntil(() => EnemyManager.isCountingDown, 1f);
            // On to the last frame of the countdown, then the frame the next wave starts in.
            kit.H.StepUntil(() => kit.WaveText == "1 s", 15f);
            kit.H.StepSeconds(1f - 2 * GameHarness.Dt);
            Assert.Equal(wave - 1, EnemyManager.currentWave);
            int frames = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            while (EnemyManager.currentWave < wave && frames++ < 5) kit.H.Step();
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(wave, EnemyManager.currentWave);
            Assert.Equal("10 s", kit.WaveText);
        }

        // The first two take turns with the steps of the wave before; every later one reuses theirs.
        Assert.Equal([0L, 0L, 0L], bytes.Skip(2));
        Assert.Empty(kit.H.Exceptions);
    }
}
