/*
 * Drives routines frame by frame through a test world and checks when each step runs, by the
 * clock, by the frame count or by the order of a journal. Setup gives a world and a spawned
 * behaviour to start routines on; the routines are local iterators that write into the test's own
 * variables. StartRoutine runs the first step before it returns, and later steps need RunFrames,
 * so the expected counts are one first step plus one per frame.
 */
using System.Collections;

namespace Stackfort.Platform.Tests;

public class RoutineTests
{
    /// <summary>
    /// Empty on purpose: a routine is started on a behaviour, and this one adds no life-cycle work
    /// of its own.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// Runs one frame after the spawn, so the tests begin with the host in the world and FrameCount
    /// at 1.
    /// </summary>
    private static (World w, Host host) Setup()
    {
        World w = TestWorld.Create();
        var o = new SceneObject("host");
        Host h = o.AddComponent<Host>();
        w.Spawn(o);
        w.RunFrames(1);
        return (w, h);
    }

    /// <summary>
    /// The wait is in game seconds: 2 of them at scale 1.7 pass in 2 / 1.7, about 1.18 real
    /// seconds. The 200 frames cover about 3.33, enough for both rows.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 2.0f, 2.0)]
    [InlineData(1.7f, 2.0f, 2.0 / 1.7)]
    public void GameTimeWaitFollowsTheTimeScale(float scale, float wait, double expectedReal)
    {
        var (w, h) = Setup();
        w.Time.TimeScale = scale;
        double startReal = w.Time.RealTime;
        double? doneReal = null;
        h.StartRoutine(Run());

        IEnumerator Run()
        {
            yield return new WaitSeconds(wait);
            doneReal = w.Time.RealTime;
        }

        w.RunFrames(200);
        Assert.NotNull(doneReal);
        // A wait can end only on a frame, so it may run up to one frame late but never early. The
        // extra hundredth of a frame allows for rounding.
        Assert.InRange(doneReal!.Value - startReal, expectedReal, expectedReal + TestWorld.Dt * 1.01);
    }

    [Fact]
    public void GameTimeWaitStandsStillAtScaleZeroButRealTimeWaitRunsOn()
    {
        var (w, h) = Setup();
        w.Time.TimeScale = 0;
        bool gameDone = false, realDone = false;
        h.StartRoutine(Game());
        h.StartRoutine(Real());

        IEnumerator Game()
        {
            yield return new WaitSeconds(0.5f);
            gameDone = true;
        }

        IEnumerator Real()
        {
            yield return new WaitRealSeconds(0.5f);
            realDone = true;
        }

        // 60 frames are one real second, twice the real-time wait, while the game clock has not
        // moved at all.
        w.RunFrames(60);
        Assert.True(realDone);
        Assert.False(gameDone);
        w.Time.TimeScale = 1;
        // Half a second is 30 frames; the 31st leaves room for rounding in the summed steps.
        w.RunFrames(31);
        Assert.True(gameDone);
    }

    [Fact]
    public void FirstStepRunsAtOnceThenOneFrameAndEndOfFrame()
    {
        var (w, h) = Setup();
        var j = new List<string>();
        h.StartRoutine(Run());

        IEnumerator Run()
        {
            j.Add($"first {w.Time.FrameCount}");
            yield return null;
            j.Add($"next {w.Time.FrameCount}");
            yield return Wait.EndOfFrame;
            j.Add($"eof {w.Time.FrameCount} drawn={w.DrawList.Count >= 0}");
        }

        // Holds before any frame has run, so the first step was taken inside StartRoutine.
        Assert.Equal(new[] { "first 1" }, j);
        w.RunFrames(1);
        // One frame brings both later entries: the null wait ends in frame 2, and the end-of-frame
        // wait begun there ends in that same frame.
        Assert.Equal(new[] { "first 1", "next 2", "eof 2 drawn=True" }, j);
    }

    [Fact]
    public void StoppedRoutineNeverResumesAndDestroyEndsIt()
    {
        var (w, h) = Setup();
        int n = 0;
        Routine r = h.StartRoutine(Loop());
        Routine r2 = h.StartRoutine(Loop());

        IEnumerator Loop()
        {
            while (true)
            {
                n++;
                yield return null;
            }
        }

        // Both loops have already counted once here, so n is 2 before the first frame.
        r.Stop();
        w.RunFrames(2);
        Assert.Equal(2 + 2, n); // two first steps, then r2 twice
        h.Owner.Destroy();
        w.RunFrames(3);
        Assert.False(r2.IsRunning);
        Assert.Equal(5, n); // r2 ran once more in the frame of the destroy
    }

    [Fact]
    public void ExceptionInARoutineIsLoggedAndEndsOnlyThatRoutine()
    {
        var (w, h) = Setup();
        int other = 0;
        h.StartRoutine(Bad());
        h.StartRoutine(Good());

        IEnumerator Bad()
        {
            // The throw must come after a yield, so that it happens in the runner during a frame
            // and not inside StartRoutine.
            yield return null;
            throw new InvalidOperationException("routine boom");
        }

        IEnumerator Good()
        {
            while (true)
            {
                other++;
                yield return null;
            }
        }

        w.RunFrames(3);
        // One first step and three frames. Good was started after Bad, so a runner that gave up at
        // the exception would leave it short.
        Assert.Equal(4, other);
        Assert.Contains(w.Log.History, e => e.Type == LogType.Exception && e.Text.Contains("routine boom"));
    }

    [Fact]
    public void WaitingForAnotherRoutine()
    {
        var (w, h) = Setup();
        var j = new List<string>();
        h.StartRoutine(Outer());

        IEnumerator Inner()
        {
            yield return new WaitSeconds(0.1f);
            j.Add("inner");
        }

        IEnumerator Outer()
        {
            // Yielding a Routine holds the outer one until the inner has ended. The 0.1 second
            // wait is about 6 frames, so 10 are enough for both.
            yield return h.StartRoutine(Inner());
            j.Add("outer");
        }

        w.RunFrames(10);
        Assert.Equal(new[] { "inner", "outer" }, j);
    }

    /// <summary>
    /// The state of the old routine when it is offered for reuse. Only EndedLastFrame allows it: it
    /// has ended, a frame has passed since, and it belongs to the same behaviour.
    /// </summary>
    public enum Earlier
    {
        EndedLastFrame,
        EndedThisFrame,
        StillRunning,
        AnotherBehaviours,
    }

    [Theory]
    [InlineData(Earlier.EndedLastFrame, true)]
    [InlineData(Earlier.EndedThisFrame, false)]
    [InlineData(Earlier.StillRunning, false)]
    [InlineData(Earlier.AnotherBehaviours, false)]
    public void AnEndedRoutineIsReusedOnlyOnceTheRunnerHasLetItGoAndRunsAsANewOneWould(Earlier earlier, bool reused)
    {
        var (w, h) = Setup();
        // A second behaviour on the same object, so the owner that counts is the behaviour and not
        // the scene object.
        Host other = h.Owner.AddComponent<Host>();
        var j = new List<string>();

        IEnumerator Once()
        {
            // Ends in its first step, so the routine is already over when StartRoutine returns.
            yield break;
        }

        IEnumerator Forever()
        {
            while (true) yield return null;
        }

        IEnumerator Steps()
        {
            j.Add($"first {w.Time.FrameCount}");
            yield return null;
            j.Add($"next {w.Time.FrameCount}");
            yield return Wait.EndOfFrame;
            j.Add($"eof {w.Time.FrameCount}");
        }

        Routine old = earlier switch
        {
            Earlier.StillRunning => h.StartRoutine(Forever()),
            Earlier.AnotherBehaviours => other.StartRoutine(Once()),
            _ => h.StartRoutine(Once()),
        };
        // The frame lets the runner drop the ended routine. Without it the routine has ended but
        // is still held, which is the EndedThisFrame case.
        if (earlier != Earlier.EndedThisFrame) w.RunFrames(1);
        int frame = w.Time.FrameCount;

        // The old routine is only an offer: when it cannot be reused, a different object comes
        // back and the old one is left as it was.
        Routine again = h.StartRoutine(Steps(), old);
        Assert.Equal(reused, ReferenceEquals(old, again));
        // A reused routine is running again under the old reference, so that case is excluded;
        // otherwise only the endless one may still run.
        Assert.Equal(earlier == Earlier.StillRunning, old.IsRunning && !ReferenceEquals(old, again));
        Assert.Same(h, again.Owner);
        Assert.True(again.IsRunning);
        w.RunFrames(2);
        // Frame numbers are relative to the start, because EndedThisFrame begins in frame 1 and
        // the others in frame 2.
        Assert.Equal(new[] { $"first {frame}", $"next {frame + 1}", $"eof {frame + 1}" }, j);
        Assert.False(again.IsRunning);
        // Listed once, and gone once ended.
        Assert.Equal(earlier == Earlier.StillRunning ? 1 : 0, w.Routines.Count);
    }
}
