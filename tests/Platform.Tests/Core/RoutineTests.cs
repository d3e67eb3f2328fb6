using System.Collections;

namespace Stackfort.Platform.Tests;

public class RoutineTests
{
    private sealed class Host : Behaviour
    {
    }

    private static (World w, Host host) Setup()
    {
        World w = TestWorld.Create();
        var o = new SceneObject("host");
        Host h = o.AddComponent<Host>();
        w.Spawn(o);
        w.RunFrames(1);
        return (w, h);
    }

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

        w.RunFrames(60);
        Assert.True(realDone);
        Assert.False(gameDone);
        w.Time.TimeScale = 1;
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

        Assert.Equal(new[] { "first 1" }, j);
        w.RunFrames(1);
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
            yield return h.StartRoutine(Inner());
            j.Add("outer");
        }

        w.RunFrames(10);
        Assert.Equal(new[] { "inner", "outer" }, j);
    }
}
