namespace Stackfort.Platform.Tests;

/// <summary>
/// Collections the game asks for run once, at the end of the frame that asked, as one collection of the oldest
/// generation asked for; a host that leaves them off only has them counted.
/// </summary>
public class CollectionRequestsTests
{
    // A world past its first frames, and a behaviour that runs the asking once, in the next frame's update.
    private static World Rig(bool enabled, Action<World> ask)
    {
        World w = TestWorld.Create();
        w.Collections.Enabled = enabled;
        var owner = new SceneObject("asker");
        Probe asker = owner.AddComponent<Probe>();
        w.Spawn(owner);
        w.RunFrames(2);
        bool asked = false;
        asker.OnUpdate = () =>
        {
            if (asked) return;
            asked = true;
            ask(w);
        };
        return w;
    }

    [Fact]
    public void AFullRequestRunsOnceAtTheEndOfItsFrameAndLeavesWhatLivesInTheOldestGeneration()
    {
        var kept = new object[16];
        int askedIn = -1;
        World w = Rig(enabled: true, world =>
        {
            askedIn = world.Time.FrameCount;
            world.Collections.RequestFull();
            Assert.Equal(0, world.Collections.Run); // not before the frame ends
        });

        int full = GC.CollectionCount(GC.MaxGeneration);
        w.RunFrames(1);
        Assert.Equal(1, w.Collections.Run);
        Assert.Equal((GC.MaxGeneration, askedIn), w.Collections.Last);
        Assert.True(GC.CollectionCount(GC.MaxGeneration) >= full + 2);
        Assert.Equal(GC.MaxGeneration, GC.GetGeneration(kept));
        Assert.True(w.Collections.Ms.Total > 0 && w.Collections.Ms.Longest == w.Collections.Ms.Total, $"{w.Collections.Ms}");

        w.RunFrames(3);
        Assert.Equal(1, w.Collections.Run);
        Assert.Equal(1, w.Collections.Requested);
    }

    [Fact]
    public void RequestsOfOneFrameMakeOneCollectionOfTheOldestGenerationAskedFor()
    {
        World w = Rig(enabled: true, world =>
        {
            world.Collections.Request(1);
            world.Collections.Request(0);
        });

        int older = GC.CollectionCount(1);
        w.RunFrames(1);
        Assert.Equal(1, w.Collections.Run);
        Assert.Equal(2, w.Collections.Requested);
        Assert.Equal(0, w.Collections.Last.Generation);
        Assert.True(GC.CollectionCount(1) > older);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    [InlineData(99, 2)]
    public void GenerationsOutsideTheRuntimesAreClamped(int asked, int recorded)
    {
        World w = Rig(enabled: false, _ => { });
        w.Collections.Request(asked);
        Assert.Equal(Math.Min(recorded, GC.MaxGeneration), w.Collections.Last.Generation);
    }

    [Fact]
    public void WhenTheHostLeavesThemOffRequestsAreCountedAndDroppedAtTheFrameEnd()
    {
        World w = Rig(enabled: false, world => world.Collections.RequestFull());

        w.RunFrames(1);
        Assert.Equal(1, w.Collections.Requested);
        Assert.Equal(0, w.Collections.Run);

        // A request dropped at its frame's end is not run later by a host that turns them on.
        w.Collections.Enabled = true;
        w.RunFrames(2);
        Assert.Equal(0, w.Collections.Run);
    }
}
