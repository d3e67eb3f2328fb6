/*
 * Measures that flashes, shakes and health bar updates add practically no managed allocation per
 * hit. One enemy is stepped for 300 frames without hits and for 300 frames with a hit every fifth
 * frame, and the two byte counts are compared. Warm-up frames precede both measurements, so
 * one-time costs stay out of them.
 */
using Stackfort.Game.Tests.Enemies;

namespace Stackfort.Game.Tests.Fx;

public sealed class HitReactionAllocationTests : IDisposable
{
    private readonly WaveKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private long AllocatedOver(int frames)
    {
        // The counter covers the calling thread only, so work on other threads does not blur the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _kit.H.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void AnEnemyHitEveryFewFramesFlashesShakesAndShowsItsBarWithoutAllocating()
    {
        EnemyManager.currentWave = 0;
        BaseEnemy e = _kit.Spawn(EnemyTemplates.ChunkyPath, new Vec3(4.5f, -3f, 0f));
        e.isMovementOverridenInt = 1;
        Destructible health = e.GetComponent<Destructible>()!;
        // Enough health to outlast the 84 hits, yet below 2^24, where a float still registers a
        // loss of 1.
        health.MaxHealth = health.Health = 1e7f;
        _kit.World.Audio.RecordPlayed = false;
        _kit.World.Prefs.SaveDelaySeconds = 1e9f;
        var probe = FrameProbe.Spawn(_kit.World);
        bool hit = false;
        int frame = 0;
        // The probe also runs in the idle phase, so its own cost cancels out in the difference.
        probe.EveryFrame = () =>
        {
            if (hit && ++frame % 5 == 0) health.Health -= 1f;
        };
        _kit.H.Step(60);
        long idle = AllocatedOver(300);
        hit = true;
        _kit.H.Step(120); // the first hits size the lists
        long hitting = AllocatedOver(300);

        SceneObject sprite = e.Owner.Find(BaseEnemy.SpritePath)!;
        HealthBar bar = e.Owner.GetComponentInChildren<HealthBar>(includeInactive: true) ?? GameManager.Misc!.GetComponentInChildren<HealthBar>()!;
        Assert.True(bar.Owner.ActiveSelf);
        Assert.NotNull(sprite.GetComponent<Flash>());
        // Sixty hits: a routine or an iterator per flash and shake would be some hundred bytes each.
        Assert.InRange(hitting - idle, long.MinValue, 400L);
    }
}
