/*
 * The first tests check the formula for a wave's counts by itself; the others let a running game
 * spawn and look at what appears. StartNextWave moves on to the next wave, fills waveContent and
 * sends the first group, and the frames after it take further groups from those counts until a
 * pass finds them all at zero. SpawnRecorder notes each new enemy with its time and kind, and must
 * be told to look after anything spawned outside its own steps. The place of an enemy depends on
 * the static side wave flag, its strength on the current wave.
 */
namespace Stackfort.Game.Tests.Enemies;

/// <summary>What each wave holds, and how a wave spawns it: groups by kind, a fixed pace, above or beside the tower.</summary>
public sealed class WaveContentTests
{
    [Theory]
    [InlineData(0, new[] { 5, 0, 0, 0, 0, 0 })]
    [InlineData(1, new[] { 5, 0, 3, 0, 0, 0 })]
    [InlineData(2, new[] { 5, 0, 3, 0, 0, 2 })]
    [InlineData(3, new[] { 6, 1, 3, 0, 0, 2 })]
    [InlineData(4, new[] { 6, 2, 4, 0, 0, 0 })]
    [InlineData(5, new[] { 8, 2, 4, 0, 1, 1 })]
    [InlineData(6, new[] { 10, 0, 0, 0, 0, 0 })]
    [InlineData(7, new[] { 10, 0, 6, 0, 0, 0 })]
    [InlineData(11, new[] { 16, 4, 8, 0, 2, 2 })]
    [InlineData(17, new[] { 24, 6, 12, 0, 3, 3 })]
    [InlineData(-1, new[] { 0, 0, 0, 0, 0, 0 })]
    [InlineData(-7, new[] { 0, 0, 0, 0, 0, 0 })]
    public void EachWaveHoldsItsCounts(int wave, int[] expected)
    {
        // Counts repeat every six waves, multiplied by the number of the round: wave 5 has 8 of
        // the first kind, wave 11 has 16 and wave 17 has 24. A negative wave is empty and does not
        // throw.
        Assert.Equal(expected, EnemyManager.GetWaveContentAtWave(wave));
    }

    [Fact]
    public void EveryCallGivesAFreshArrayAndSpidersNeverComeFromTheFormula()
    {
        int[] a = EnemyManager.GetWaveContentAtWave(5);
        // Written into on purpose: spawning counts its array down to zero, so a shared one would
        // spoil the next call.
        a[0] = 99;
        Assert.Equal(8, EnemyManager.GetWaveContentAtWave(5)[0]);
        for (int wave = 0; wave < 120; wave++)
            Assert.Equal(0, EnemyManager.GetWaveContentAtWave(wave)[(int)EnemyManager.EnemyIndexes.Spider]);
    }

    [Fact]
    public void WaveIndexSevenSpawnsItsGroupsFourSecondsApart()
    {
        using var kit = new WaveKit();
        kit.RemoveFinishLine();
        // StartNextWave adds one, so the wave under test is index 7, shown to the player as 8.
        EnemyManager.currentWave = 6;
        var rec = new SpawnRecorder(kit);

        kit.Manager.StartNextWave();
        rec.Look();
        Assert.Equal("8", kit.WaveText);
        // Seven groups, four seconds apart, end at 24, and the empty pass comes at 28. The two
        // steps, to 27.9 and then 28.1, stand on either side of it.
        rec.StepSeconds(27.9f);
        // Spawning is over only when a whole pass finds nothing left, one group wait after the last group.
        Assert.Equal("8", kit.WaveText);
        rec.StepSeconds(0.2f);
        // All 10 grunts and 6 rats are still alive, so the text counts the whole wave.
        Assert.Equal("16 left", kit.WaveText);

        var expected = new (double At, string Kind, int Count)[]
        {
            (0, "Grunt", 2), (4, "Rat", 4), (8, "Grunt", 2), (12, "Rat", 2), (16, "Grunt", 2), (20, "Grunt", 2), (24, "Grunt", 2),
        };
        List<(double At, string Kind, int Count)> groups = rec.Groups();
        Assert.Equal(expected.Length, groups.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Kind, groups[i].Kind);
            Assert.Equal(expected[i].Count, groups[i].Count);
            // A group may come a frame late, as timers are only looked at once a frame, but never
            // early.
            Assert.InRange(groups[i].At, expected[i].At, expected[i].At + 1.5 * GameHarness.Dt);
        }
        Assert.All(kit.Manager.waveContent, n => Assert.Equal(0, n));
    }

    [Fact]
    public void ASideWaveSpawnsItsGroupsFasterAndFromBothSidesAtItsRow()
    {
        using var kit = new WaveKit();
        kit.RemoveFinishLine();
        EnemyManager.isSideWave = true;
        kit.Manager.worldPositionSideWaveY = -9f;
        var rec = new SpawnRecorder(kit);

        kit.Manager.StartNextWave();
        rec.Look();
        // The waits are 3.2 seconds, four fifths of the usual four, so the groups at 0, 3.2 and
        // 6.4 fit: the five grunts of the first wave as 2, 2 and 1.
        rec.StepSeconds(7f);

        List<(double At, string Kind, int Count)> groups = rec.Groups();
        Assert.Equal(3, groups.Count);
        Assert.Equal(new[] { 2, 2, 1 }, groups.Select(g => g.Count));
        Assert.InRange(groups[1].At, 3.2, 3.2 + 1.5 * GameHarness.Dt);
        Assert.InRange(groups[2].At, 6.4, 6.4 + 1.5 * GameHarness.Dt);

        // Many more entries, straight from the spawner, for the spread of sides and heights.
        int before = rec.Spawns.Count;
        for (int i = 0; i < 60; i++) kit.Manager.WaveEnemySpawnByIndex((int)EnemyManager.EnemyIndexes.Grunt);
        rec.Look();
        var sides = new HashSet<int>();
        foreach ((_, _, SceneObject o) in rec.Spawns.Skip(before))
        {
            BaseEnemy e = o.GetComponent<BaseEnemy>()!;
            Vec3 p = o.Position;
            Assert.True(e.isSideWave);
            // The direction is 1 or -1, which puts an enemy at x 16.5 or -7.5, twelve units either
            // side of the tower's centre line.
            Assert.Equal(4.5f + 12f * e.sideWaveDirection, p.X, 4);
            Assert.InRange(p.Y, -9f - 1.1f, -9f + 1.1f);
            sides.Add(e.sideWaveDirection);
        }
        Assert.Equal(new HashSet<int> { 1, -1 }, sides);
    }

    [Fact]
    public void AVerticalWaveSpawnsBesideTheCentreLineAboveTheTopFloor()
    {
        using var kit = new WaveKit();
        // Heights are taken from this value: with -10 the enemies appear 9 to 12 units higher,
        // between -1 and 2.
        GameManager.highestBlockY = -10f;
        var rec = new SpawnRecorder(kit);
        for (int i = 0; i < 80; i++) kit.Manager.WaveEnemySpawnByIndex((int)EnemyManager.EnemyIndexes.Rat);
        rec.Look();

        Assert.Equal(80, rec.Spawns.Count);
        int right = 0;
        foreach ((_, string kind, SceneObject o) in rec.Spawns)
        {
            Assert.Equal("Rat", kind);
            Assert.Same(kit.EnemyParent, o.Parent);
            // Never right on the centre line: x lies from 1.5 to 2.5 or from 6.5 to 7.5.
            Assert.InRange(MathF.Abs(o.Position.X - 4.5f), 2f, 3f);
            Assert.InRange(o.Position.Y, -1f, 2f);
            Assert.InRange(o.LocalPosition.Z, 0f, 0.005f);
            Assert.False(o.GetComponent<BaseEnemy>()!.isSideWave);
            if (o.Position.X > 4.5f) right++;
        }
        // With even sides about 40 of 80 go right; the wide range leaves room for luck and still
        // catches a spawner that favours one side.
        Assert.InRange(right, 20, 60);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    [InlineData(11, 1)]
    [InlineData(12, 2)]
    [InlineData(53, 8)]
    [InlineData(54, 9)]
    [InlineData(300, 9)]
    public void NewEnemiesTakeTheEvolutionOfTheCurrentWave(int wave, int level)
    {
        using var kit = new WaveKit();
        // Set before the spawn, since an enemy takes its level when it is spawned. The level is
        // the wave divided by six, rounded down and held at 9: wave 53 gives 8, while wave 300
        // would give 50 and gets 9.
        EnemyManager.currentWave = wave;
        BaseEnemy e = kit.Spawn(EnemyTemplates.GruntPath, new Vec3(4.5f, 0f, 0f));
        Assert.Equal(level, e.evolution);
        Assert.Equal(EnemyManager.evolutionColors[level], e.color);
    }
}
