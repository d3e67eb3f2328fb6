namespace Stackfort.Platform.Tests;

/// <summary>
/// A pair of two areas that both stood as they were is taken over from the last step untested; every way one of
/// them can stop standing (moved, resized, disabled, destroyed, relayered, the layer matrix changed) must send it
/// back to the search, and the calls must be those the pairs' change gives.
/// </summary>
public class KeptPairTests
{
    private const int Apart = 9, Joined = 10;

    private readonly World _w = TestWorld.Create();
    private readonly List<string> _j = new();
    private readonly SceneObject _a, _b, _c;

    // A, B and C in a row, 1.5 apart with radius 1: A meets B, B meets C, A and C are 3 apart.
    public KeptPairTests()
    {
        _w.Layers.SetCollision(Apart, 0, false);
        _a = _w.Spawn(Areas.Circle("A", 0, 0, 1, _j));
        _b = _w.Spawn(Areas.Circle("B", 1.5f, 0, 1, _j));
        _c = _w.Spawn(Areas.Circle("C", 3, 0, 1, _j));
        _w.RunFrames(3);
        _j.Clear();
    }

    // The calls the step after the change sends, the pairs it took over, and the pairs there are then.
    public static TheoryData<string, string[], int, int> Changes => new()
    {
        { "nothing", [], 2, 2 },
        { "B nudged, still meeting both", [], 0, 2 },
        { "B turned (a circle turns in place)", [], 2, 2 },
        { "C moved away and back before the step", [], 2, 2 },
        { "B deactivated and activated again before the step", [], 2, 2 },
        { "C moved away", ["B-C", "C-B"], 1, 1 },
        { "C shrunk", ["B-C", "C-B"], 1, 1 },
        { "C disabled", ["B-C", "C-B"], 1, 1 },
        { "C destroyed", ["B-C"], 1, 1 },
        { "C to a layer apart", ["B-C", "C-B"], 1, 1 },
        { "the layer matrix parts C's layer from B's", ["B-C", "C-B"], 0, 1 },
        { "A and C destroyed", ["B-A", "B-C"], 0, 0 },
        { "C destroyed and D made in its place", ["B-C", "B+D", "D+B"], 1, 2 },
        { "C moved away and D made where it stood", ["B-C", "C-B", "B+D", "D+B"], 1, 2 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void APairIsTakenOverOnlyWhileBothItsAreasStandAndTheCallsAreThoseTheChangeGives(string change, string[] calls, int carried, int after)
    {
        Assert.Equal(2, _w.Triggers.LastCarriedCount); // both pairs stood through the set-up's last step
        if (change == "the layer matrix parts C's layer from B's")
        {
            // C on a layer of its own that still meets B's: the pairs stand, then the matrix changes.
            _c.Layer = Joined;
            _w.RunFrames(2);
            Assert.Empty(_j.Calls());
        }
        Change(change);
        _w.RunFrames(1);
        Assert.Equal(calls, _j.Calls());
        Assert.Equal(carried, _w.Triggers.LastCarriedCount);

        // Standing again: every pair is taken over and no more calls go out.
        _j.Clear();
        _w.RunFrames(2);
        Assert.Empty(_j.Calls());
        Assert.Equal(_w.Triggers.OverlapCount, _w.Triggers.LastCarriedCount);
        Assert.Equal(after, _w.Triggers.OverlapCount);
    }

    // A destroyed object leaves the world at the end of the frame, so a frame runs for it to go; the step in that
    // frame still sees it, standing, and sends nothing.
    private void Change(string change)
    {
        switch (change)
        {
            case "B nudged, still meeting both": _b.Position = new Vec3(1.6f, 0, 0); break;
            case "B turned (a circle turns in place)": _b.Rotation = 45; break;
            case "C moved away and back before the step":
                _c.Position = new Vec3(30, 0, 0);
                _c.Position = new Vec3(3, 0, 0);
                break;
            case "B deactivated and activated again before the step":
                _b.SetActive(false);
                _b.SetActive(true);
                break;
            case "C moved away": _c.Position = new Vec3(10, 0, 0); break;
            case "C shrunk": _c.GetComponent<CircleArea>()!.Radius = 0.2f; break;
            case "C disabled": _c.GetComponent<CircleArea>()!.Enabled = false; break;
            case "C destroyed":
                _c.Destroy();
                _w.RunFrames(1);
                break;
            case "C to a layer apart": _c.Layer = Apart; break;
            case "the layer matrix parts C's layer from B's": _w.Layers.SetCollision(Joined, 0, false); break;
            case "A and C destroyed":
                _a.Destroy();
                _c.Destroy();
                _w.RunFrames(1);
                break;
            case "C destroyed and D made in its place":
                _c.Destroy();
                _w.RunFrames(1);
                _w.Spawn(Areas.Circle("D", 3, 0, 1, _j));
                break;
            case "C moved away and D made where it stood":
                _c.Position = new Vec3(10, 0, 0);
                _w.Spawn(Areas.Circle("D", 3, 0, 1, _j));
                break;
        }
    }

    [Fact]
    public void AnAreaMadeWhereADestroyedPartnerStoodTakesItsEntryAndBeginsAfresh()
    {
        _c.Destroy();
        _w.RunFrames(2);
        Assert.Equal(new[] { "B-C" }, _j.Calls());

        // The step that sent C's end handed its entry out again; D, made now, gets it.
        _j.Clear();
        SceneObject d = _w.Spawn(Areas.Circle("D", 3, 0, 1, _j));
        _w.RunFrames(1);
        Assert.Equal(new[] { "B+D", "D+B" }, _j.Calls());
        Assert.Equal(1, _w.Triggers.LastCarriedCount); // A and B
        Assert.True(_w.Triggers.AreOverlapping(_b.GetComponent<TriggerArea>()!, d.GetComponent<TriggerArea>()!));

        // D destroyed while B stands: B hears of it, and nothing stale is taken over afterwards.
        _j.Clear();
        d.Destroy();
        _w.RunFrames(4);
        Assert.Equal(new[] { "B-D" }, _j.Calls());
        Assert.Equal(1, _w.Triggers.OverlapCount);
        Assert.Equal(1, _w.Triggers.LastCarriedCount);
    }
}
