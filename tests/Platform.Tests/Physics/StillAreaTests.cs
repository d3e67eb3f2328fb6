namespace Stackfort.Platform.Tests;

/// <summary>
/// Areas that stand still keep their place in the grid from step to step; every way an area can come to meet
/// another without its own position being set must still be seen at the next step.
/// </summary>
public class StillAreaTests
{
    private const int Apart = 9, Other = 0;

    private readonly World _w = TestWorld.Create();
    private readonly List<string> _j = new();

    // A bar 2 long and 0.2 thick under a parent at (2.5, 0) turned to stand upright (x 2.4 to 2.6), and a circle
    // of radius 0.5 at (3.9, 0) (x 3.4 to 4.4): 0.8 apart.
    private readonly SceneObject _parent;
    private readonly SceneObject _bar;
    private readonly BoxArea _area;

    public StillAreaTests()
    {
        _parent = new SceneObject("Parent") { Position = new Vec3(2.5f, 0, 0), Rotation = 90 };
        _bar = new SceneObject("A");
        _area = _bar.AddComponent<BoxArea>();
        _area.Size = new Vec2(2, 0.2f);
        Areas.Listen(_bar, _j);
        _bar.SetParent(_parent);
        _w.Spawn(_parent);
        _w.Spawn(Areas.Circle("B", 3.9f, 0, 0.5f, _j));
        _w.Layers.SetCollision(Apart, Other, false);
    }

    public static TheoryData<string> Changes => new()
    {
        "parent moved", "parent turned", "parent scaled", "own turn", "own scale", "offset", "size",
        "layer", "layer matrix", "enabled", "moved while disabled", "parent moved while inactive", "reparented",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AStillAreaThatComesToMeetAnotherWithoutMovingItselfBeginsAtTheNextStep(string change)
    {
        Prepare(change);
        _w.RunFrames(3);
        Assert.Empty(_j.Calls());
        Assert.True(_w.Triggers.LastKeptCount >= 1, "the circle stood still, so it was kept");

        Change(change);
        _w.RunFrames(1);
        Assert.Equal(new[] { "A+B", "B+A" }, _j.Calls());

        // Standing together now: no more calls, and both are kept again.
        _j.Clear();
        _w.RunFrames(2);
        Assert.Empty(_j.Calls());
        Assert.Equal(2, _w.Triggers.LastKeptCount);
        Assert.Equal(1, _w.Triggers.OverlapCount);
    }

    private void Prepare(string change)
    {
        switch (change)
        {
            case "layer":
            case "layer matrix":
                _parent.Position = new Vec3(3.5f, 0, 0); // overlapping, but on a layer that does not meet B's
                _bar.Layer = Apart;
                break;
            case "enabled":
                _parent.Position = new Vec3(3.5f, 0, 0);
                _area.Enabled = false;
                break;
        }
    }

    private void Change(string change)
    {
        switch (change)
        {
            case "parent moved": _parent.Position = new Vec3(3.5f, 0, 0); break; // x 3.4 to 3.6
            case "parent turned": _parent.Rotation = 0; break; // lying, x 1.5 to 3.5
            case "parent scaled": _parent.LocalScale = new Vec3(1, 10, 1); break; // 2 thick, x 1.5 to 3.5
            case "own turn": _bar.LocalRotation = -90; break;
            case "own scale": _bar.LocalScale = new Vec3(1, 10, 1); break;
            case "offset": _area.Offset = new Vec2(0, -1); break; // the bar's local y points to world -x
            case "size": _area.Size = new Vec2(2, 2); break;
            case "layer": _bar.Layer = Other; break;
            case "layer matrix": _w.Layers.SetCollision(Apart, Other, true); break;
            case "enabled": _area.Enabled = true; break;
            case "moved while disabled":
                _area.Enabled = false;
                _w.RunFrames(1);
                _parent.Position = new Vec3(3.5f, 0, 0);
                _w.RunFrames(2);
                _area.Enabled = true;
                break;
            case "parent moved while inactive":
                _parent.SetActive(false);
                _w.RunFrames(1);
                _parent.Position = new Vec3(3.5f, 0, 0);
                _w.RunFrames(2);
                _parent.SetActive(true);
                break;
            case "reparented":
                var holder = _w.Spawn(new SceneObject("Holder") { Position = new Vec3(3.5f, 0, 0), Rotation = 90 });
                _w.RunFrames(1);
                _bar.SetParent(holder); // keeps its local placement, so it stands at the holder's x
                break;
        }
    }

    [Fact]
    public void AnAreaReleasedToItsPoolAndRentedElsewhereMeetsWhatIsThereAndNotWhatWasWhereItStood()
    {
        ObjectPool pool = _w.Pools.Of("flame", () => Areas.Circle("Flame", 0, 0, 0.5f, _j));
        _w.Spawn(Areas.Circle("Far", 20, 0, 0.5f, _j));
        SceneObject flame = pool.Rent(null, new Vec3(3.9f, 0.9f, 0), 0); // overlapping B from above
        _w.RunFrames(3);
        Assert.Equal(new[] { "B+Flame", "Flame+B" }, _j.Calls().Order());

        _j.Clear();
        flame.Release();
        _w.RunFrames(2);
        Assert.Equal(new[] { "B-Flame" }, _j.Calls());

        _j.Clear();
        SceneObject again = pool.Rent(null, new Vec3(20, 0.9f, 0), 0);
        Assert.Same(flame, again);
        _w.RunFrames(1);
        Assert.Equal(new[] { "Far+Flame", "Flame+Far" }, _j.Calls().Order());

        _j.Clear();
        again.Release();
        _w.RunFrames(2);
        SceneObject same = pool.Rent(null, new Vec3(20, 0.9f, 0), 0); // back where it stood
        _w.RunFrames(2);
        Assert.Equal(new[] { "Far-Flame", "Far+Flame", "Flame+Far" }, _j.Calls());
        Assert.Same(flame, same);
    }

    [Fact]
    public void StillAreasKeepTheirPlaceWhenOthersAreDestroyedAndStillNoticeWhenTheyMove()
    {
        var first = _w.Spawn(Areas.Circle("First", -10, 0, 0.5f, _j)); // registered before A and B's neighbour
        SceneObject c = _w.Spawn(Areas.Circle("C", 3.9f, 0.9f, 0.5f, _j)); // overlapping B from above
        _w.RunFrames(2);
        Assert.Equal(new[] { "B+C", "C+B" }, _j.Calls().Order());

        _j.Clear();
        first.Destroy(); // the areas after it move down a slot at the next step
        _w.RunFrames(2);
        Assert.Empty(_j.Calls());
        Assert.Equal(3, _w.Triggers.LastKeptCount); // A, B and C, each kept under its new slot

        c.Position = new Vec3(3.9f, 5, 0);
        _w.RunFrames(1);
        Assert.Equal(new[] { "B-C", "C-B" }, _j.Calls());
    }
}
