namespace Stackfort.Game.Tests.Enemies;

/// <summary>
/// The countdown tops up the pools a fight draws on, so a wave busier than those before it (within the margin)
/// builds nothing and allocates nothing when it reaches its new peak.
/// </summary>
public sealed class FightPoolTests : IDisposable
{
    private readonly WaveKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private ObjectPool SoundPool => _kit.World.Pools.Of(Sampler.SoundPoolName, Sampler.SoundObjectBuilder);

    private static readonly AudioClip Clip = new("burst", "Sounds/burst", 1000, 1, new short[300]);

    // So many sounds at once, a third of a second each, then the frames until they are all back.
    private void Burst(int sounds)
    {
        for (int i = 0; i < sounds; i++) Sampler.Play(_kit.World, Clip, new Vec3(4.5f, -10f, 0f), 15f);
        _kit.H.StepSeconds(0.5f);
    }

    // The first wave, cleared away, then into the countdown that follows and two seconds of it, which is then cut
    // short without its wave: the fight that follows is the test's own, with no enemy joining it.
    private void ThroughACountdown()
    {
        _kit.Manager.StartNextWave();
        _kit.H.StepSeconds(20f);
        for (int i = _kit.EnemyParent.ChildCount - 1; i >= 0; i--) _kit.EnemyParent.GetChild(i).Destroy();
        _kit.H.StepUntil(() => EnemyManager.isCountingDown, 5f);
        _kit.H.StepSeconds(2f);
        ObjectPool[] pools = FightPools.Open(_kit.World, EffectObjects.EnemyFadeBuilder);
        Assert.False(FightPools.TopUpOne(_kit.World, pools)); // every one of them is full already
        Assert.All(pools, p => Assert.True(p.FreeCount >= p.TopUpTarget - p.PeakInUse, p.Name));
        _kit.Manager.StopAllRoutines();
        EnemyManager.isCountingDown = false;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(24)]
    public void AfterACountdownABusierFightThanAnyBeforeBuildsNoSoundAndAllocatesNothing(int peak)
    {
        _kit.World.Audio.RecordPlayed = false; // the harness's own record of sounds grows as it likes
        _kit.World.Prefs.SaveDelaySeconds = 1e9f;
        Burst(peak);
        int before = SoundPool.PeakInUse;
        Assert.InRange(before, peak, peak + 8); // the first wave's own sounds besides

        ThroughACountdown();

        int built = SoundPool.CreatedCount;
        int busier = SoundPool.TopUpTarget - (SoundPool.CreatedCount - SoundPool.FreeCount);
        long start = GC.GetAllocatedBytesForCurrentThread();
        Burst(busier);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;
        Assert.True(busier > before, $"{busier} sounds at once, {before} before");
        Assert.Equal(built, SoundPool.CreatedCount);
        Assert.Equal(0L, allocated);
        Assert.Empty(_kit.H.Exceptions);
    }

    [Fact]
    public void EachTopUpMakesRoomForWhatItBuiltSoTheCallAfterTheLastBuildGrowsNothing()
    {
        _kit.World.Audio.RecordPlayed = false; // the harness's own record of sounds grows as it likes
        _kit.World.Prefs.SaveDelaySeconds = 1e9f;
        Burst(40); // a peak the pools hold too few sounds for
        ObjectPool[] pools = FightPools.Open(_kit.World, EffectObjects.EnemyFadeBuilder);

        int built = 0;
        long last;
        while (true)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            bool more = FightPools.TopUpOne(_kit.World, pools);
            last = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!more) break;
            built++;
        }

        Assert.True(built >= 10, $"{built} built");
        Assert.True(SoundPool.CreatedCount >= SoundPool.TopUpTarget);
        Assert.Equal(0L, last);
    }

    [Theory]
    [InlineData(EnemyShooter.FireClipPath)]
    [InlineData(EnemyExplosion.ExplosionClipPath)]
    public void TheSoundOfAnEnemysFirstShotOrBlastIsLoadedWithTheMatchNotInTheFight(string clip)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        AudioClip? loaded = _kit.World.Resources.TryClip(clip, nameof(FightPoolTests));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.NotNull(loaded);
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void AfterACountdownTheComingWavesEnemiesJoinTheFightOneAfterAnotherWithoutAllocating()
    {
        _kit.World.Audio.RecordPlayed = false;
        _kit.World.Prefs.SaveDelaySeconds = 1e9f;
        // A later wave, whose successor brings more enemies than were ever in play at once.
        EnemyManager.currentWave = 5;
        ThroughACountdown();
        int[] waiting = [.. EnemyManager.enemyPrefabs.Select(t => t == null ? 0 : _kit.World.Pools.Of(t).FreeCount)];
        int built = _kit.World.Pools.BuiltCount;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int kind = 0; kind < waiting.Length; kind++)
        {
            for (int i = 0; i < waiting[kind]; i++)
            {
                EnemyManager.InstantiateEnemy(kind);
                _kit.H.Step();
            }
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(waiting.Sum() > 8, string.Join(", ", waiting));
        Assert.Equal(waiting.Sum(), _kit.EnemyParent.ChildCount);
        Assert.Equal(built, _kit.World.Pools.BuiltCount);
        Assert.Equal(0L, allocated);
        Assert.Empty(_kit.H.Exceptions);
    }
}
