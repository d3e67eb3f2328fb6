/*
 * Tests tweens from their easing curves to the reuse of their pooled slots. Apart from the plain
 * curve check, each test makes its own world, starts tweens on it, steps it with RunFrames and
 * reads the outcome from callbacks, handles or RunningCount. RunFrames steps a sixtieth of a
 * second per frame, so a duration of 0.5 means 30 frames. The allocation tests warm up before
 * their first byte reading, because filling the pool may allocate and reusing it must not.
 */
namespace Stackfort.Platform.Tests;

public class TweenTests
{
    /// <summary>
    /// The points follow from the curve formulas: InOutQuad at 0.25 is 2 × 0.25² = 0.125, and
    /// InOutCubic at 0.75 is 1 − 0.5³ / 2 = 0.9375. The polynomial in-out curves are sampled off
    /// the middle, since at 0.5 they all give 0.5 and a mix-up would not show.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InSine, 1f, 1f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    public void EasingCurves(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Apply(ease, t), 4);
        Assert.Equal(0f, Easing.Apply(ease, 0f), 4);
        Assert.Equal(1f, Easing.Apply(ease, 1f), 4);
    }

    [Fact]
    public void RunsInGameTimeReportsProgressAndCompletes()
    {
        World w = TestWorld.Create();
        var values = new List<float>();
        bool done = false;
        w.Tweens.Start(0, 10, 0.5f, Ease.Linear, values.Add, () => done = true);
        w.Time.TimeScale = 0;
        w.RunFrames(10);
        // A value reported while time stands still must be the start value. Assert.All also passes
        // on an empty list, so a paused tween may report nothing.
        Assert.All(values, v => Assert.Equal(0, v));
        w.Time.TimeScale = 1;
        // 0.5 seconds are 30 frames: after 29 the tween still runs, and the next one completes it.
        // The ten paused frames count for nothing.
        w.RunFrames(29);
        Assert.False(done);
        w.RunFrames(1);
        Assert.True(done);
        Assert.Equal(10, values[^1], 4);
        Assert.Equal(0, w.Tweens.RunningCount);
    }

    [Fact]
    public void SameKeyStopsTheRunningOneWithoutCompletionAndKeepsItsLastValue()
    {
        World w = TestWorld.Create();
        float a = -1;
        bool aDone = false;
        TweenHandle first = w.Tweens.Start(0, 1, 1f, Ease.Linear, v => a = v, () => aDone = true, key: "scale");
        w.Tweens.Start(5, 6, 1f, Ease.Linear, _ => { }, key: "other");
        w.RunFrames(30);
        // Halfway through, the value is about 0.5. It is kept before the replacement starts, so a
        // jump to the end value or a further step would show below.
        float frozen = a;
        TweenHandle second = w.Tweens.Start(1, 2, 1f, Ease.Linear, _ => { }, key: "scale");
        w.RunFrames(90);
        Assert.False(aDone);
        Assert.Equal(frozen, a);
        Assert.False(first.IsRunning);
        Assert.False(second.IsAlive);
    }

    [Fact]
    public void ChainedTweenStartsWhenThePreviousCompletes()
    {
        World w = TestWorld.Create();
        var j = new List<string>();
        TweenHandle first = w.Tweens.Start(0, 1, 0.1f, Ease.Linear, _ => { }, () => j.Add("first"));
        // The guard notes a single progress call, the first one made while "first" stands alone in
        // the list. The list then holds two entries, so later calls add nothing.
        TweenHandle next = first.Then(0, 1, 0.1f, Ease.Linear, v => { if (j.Count == 1) j.Add("next progress"); }, () => j.Add("next"));
        Assert.False(next.IsRunning);
        Assert.True(next.IsAlive);
        w.RunFrames(20);
        Assert.Equal(new[] { "first", "next progress", "next" }, j);
    }

    [Fact]
    public void StoppingATweenDropsItsChain()
    {
        World w = TestWorld.Create();
        bool nextRan = false;
        TweenHandle first = w.Tweens.Start(0, 1, 0.1f, Ease.Linear, _ => { });
        first.Then(0, 1, 0.1f, Ease.Linear, _ => nextRan = true);
        first.Stop();
        w.RunFrames(20);
        Assert.False(nextRan);
    }

    [Fact]
    public void DiscardAllStopsEveryRunningTweenButTheSuccessorOfTheOneThatDiscardedStillStarts()
    {
        World w = TestWorld.Create();
        bool otherDone = false, successorDone = false;
        w.Tweens.Start(0, 1, 1f, Ease.Linear, _ => { }, () => otherDone = true);
        // The fade completes after 12 frames and discards everything from inside its own
        // completion callback. The other tween needs 60 frames, so it is still running then and
        // must not complete within the 120.
        TweenHandle fade = w.Tweens.Start(0, 1, 0.2f, Ease.Linear, _ => { }, () => w.Tweens.DiscardAll(), key: "fade");
        fade.Then(1, 0, 0.2f, Ease.Linear, _ => { }, () => successorDone = true, key: "fade");
        w.RunFrames(120);
        Assert.False(otherDone);
        Assert.True(successorDone);
    }

    [Fact]
    public void TweenEndsSilentlyWithItsOwner()
    {
        World w = TestWorld.Create();
        var o = new SceneObject("owner");
        w.Spawn(o);
        int calls = 0;
        bool done = false;
        w.Tweens.Start(0, 1, 1f, Ease.Linear, _ => calls++, () => done = true, owner: o);
        w.RunFrames(5);
        o.Destroy();
        w.RunFrames(1);
        // Read one frame after Destroy, so a last progress call during that frame is allowed. The
        // 100 frames that follow are more than the tween had left.
        int after = calls;
        w.RunFrames(100);
        Assert.Equal(after, calls);
        Assert.False(done);
    }

    [Fact]
    public void StaleHandleCannotStopATweenThatReusedItsSlot()
    {
        World w = TestWorld.Create();
        TweenHandle old = w.Tweens.Start(0, 1, 0.01f, Ease.Linear, _ => { });
        w.RunFrames(2); // completes and returns to the pool
        bool done = false;
        w.Tweens.Start(0, 1, 0.5f, Ease.Linear, _ => { }, () => done = true);
        // The new tween is expected in the slot this handle pointed to. If the stop reached it,
        // done would stay false after 40 frames, though the tween needs only 30.
        old.Stop();
        w.RunFrames(40);
        Assert.True(done);
    }

    public enum KeyedEnd { Completes, StoppedByHandle, StoppedByKey, OwnerDies, Discarded, ChainCompletes }

    /// <summary>
    /// However a keyed tween ends, its key is free: the tween that takes its pooled slot next (without a key) is
    /// left alone by a stop of that key, and a new tween of that key runs until the key stops it.
    /// </summary>
    [Theory]
    [InlineData(KeyedEnd.Completes)]
    [InlineData(KeyedEnd.StoppedByHandle)]
    [InlineData(KeyedEnd.StoppedByKey)]
    [InlineData(KeyedEnd.OwnerDies)]
    [InlineData(KeyedEnd.Discarded)]
    [InlineData(KeyedEnd.ChainCompletes)]
    public void AKeyIsFreeOnceItsTweenEndsHoweverItEnds(KeyedEnd end)
    {
        World w = TestWorld.Create();
        var owner = new SceneObject("owner");
        w.Spawn(owner);
        TweenHandle keyed = w.Tweens.Start(0, 1, 0.05f, Ease.Linear, _ => { }, owner: owner, key: "k");
        if (end == KeyedEnd.ChainCompletes) keyed.Then(1, 0, 0.05f, Ease.Linear, _ => { }, key: "k");
        // Completes and ChainCompletes have no case here: they run out by themselves, at three
        // frames a link, within the ten frames below.
        switch (end)
        {
            case KeyedEnd.StoppedByHandle: keyed.Stop(); break;
            case KeyedEnd.StoppedByKey: w.Tweens.StopByKey("k"); break;
            case KeyedEnd.OwnerDies: owner.Destroy(); break;
            case KeyedEnd.Discarded: w.Tweens.DiscardAll(); break;
        }
        w.RunFrames(10); // every way has ended it, and its slot is back in the pool

        // This tween must not inherit "k" from the one that held the slot before, or the stop on
        // the next line would end it.
        TweenHandle unkeyed = w.Tweens.Start(0, 1, 1f, Ease.Linear, _ => { });
        w.Tweens.StopByKey("k");
        Assert.True(unkeyed.IsRunning);
        Assert.Equal(1, w.Tweens.RunningCount);

        TweenHandle again = w.Tweens.Start(0, 1, 1f, Ease.Linear, _ => { }, key: "k");
        w.RunFrames(1);
        Assert.True(again.IsRunning);
        w.Tweens.StopByKey("k");
        Assert.False(again.IsRunning);
        Assert.True(unkeyed.IsRunning);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AChainCutShortGivesItsWaitingTweenBackSoTheNextChainsAllocateNothing(bool byKey)
    {
        World w = TestWorld.Create();
        Action<float> step = _ => { };
        long allocated = 0;
        for (int round = 0; round < 12; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            TweenHandle first = w.Tweens.Start(0, 1, 1f, Ease.Linear, step, key: "squash");
            first.Then(1, 0, 1f, Ease.Linear, step, key: "squash");
            w.RunFrames(2);
            // Cut short by its handle, or by a tween of the same key that replaces it.
            if (byKey) w.Tweens.Start(0, 1, 0.01f, Ease.Linear, step, key: "squash");
            else first.Stop();
            w.RunFrames(3);
            // The first two rounds fill the pool and are left out. The other ten must reuse the
            // running and the waiting tween alike.
            if (round >= 2) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, w.Tweens.RunningCount);
        Assert.Equal(0L, allocated);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    [InlineData(300)] // past the room the running list starts with
    public void AfterATopUpAsManyTweensAtOnceAsItsTargetMakeNoneAndAllocateNothing(int peak)
    {
        World w = TestWorld.Create();
        Action<float> step = _ => { };
        for (int i = 0; i < peak; i++) w.Tweens.Start(0, 1, 0.1f, Ease.Linear, step);
        w.RunFrames(10);
        Assert.Equal(0, w.Tweens.RunningCount);

        int made = 0;
        while (w.Tweens.TopUp()) made++;
        int target = w.Tweens.TopUpTarget;
        // The target is the highest number in use at once, plus half of it rounded down, plus 16.
        // A peak of 1 gives 17 with 16 made, 40 gives 76 with 36 made, and 300 gives 466 with 166
        // made.
        Assert.Equal(peak + peak / 2 + 16, target);
        Assert.Equal(target - peak, made);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // A waiting successor takes a tween from the stock too, so target / 2 chains use up an
        // even target.
        for (int i = 0; i < target / 2; i++) w.Tweens.Start(0, 1, 0.1f, Ease.Linear, step).Then(1, 0, 0.1f, Ease.Linear, step);
        // Adds the one left over when the target is odd: for 17, eight chains take 16 and this
        // loop runs once. For 76 and 466 it does not run.
        for (int i = target / 2 * 2; i < target; i++) w.Tweens.Start(0, 1, 0.1f, Ease.Linear, step);
        w.RunFrames(20);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, w.Tweens.RunningCount);
        Assert.Equal(0L, bytes);
    }

    [Fact]
    public void AChainedTweenStoppedBeforeItStartsGoesBackToTheStock()
    {
        // Each stopped successor held back from the stock would count as in use for good: the top-up's target
        // would climb with every one, and a long match would keep ever more tweens.
        World w = TestWorld.Create();
        Action<float> step = _ => { };
        void Cycle()
        {
            // Stop acts on the handle that Then returned, so only the successor is stopped and the
            // first tween still runs its six frames.
            w.Tweens.Start(0, 1, 0.1f, Ease.Linear, step).Then(1, 0, 0.1f, Ease.Linear, step).Stop();
            w.RunFrames(10);
        }
        Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Cycle();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, w.Tweens.RunningCount);
        // No more than two tweens are in use at once, so after 101 cycles the target is still 2 +
        // 1 + 16 = 19.
        Assert.Equal(2 + 2 / 2 + 16, w.Tweens.TopUpTarget);
        Assert.Equal(0L, bytes);
    }
}
