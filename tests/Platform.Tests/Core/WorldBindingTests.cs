namespace Stackfort.Platform.Tests;

/// <summary>
/// A component belongs to the world its object was spawned in, never to whichever world was made last: two worlds
/// can live side by side, and a component whose object is in no world yet has none.
/// </summary>
public class WorldBindingTests
{
    [Fact]
    public void AComponentKnowsItsOwnWorldAndNoneBeforeItsObjectIsSpawned()
    {
        World first = TestWorld.Create();
        var o = new SceneObject("Probe");
        Probe probe = o.AddComponent<Probe>();
        probe.Label = "first";
        Assert.Throws<InvalidOperationException>(() => probe.World);

        first.Spawn(o);
        World second = TestWorld.Create(seed: 2);
        Assert.Same(first, probe.World);

        var other = new SceneObject("Other");
        Probe otherProbe = other.AddComponent<Probe>();
        otherProbe.Label = "second";
        second.Spawn(other);
        Assert.Same(second, otherProbe.World);

        // Each world steps only its own objects.
        first.RunFrames(1);
        Assert.Contains("first.update", probe.Journal);
        Assert.DoesNotContain("second.update", otherProbe.Journal);
    }

    [Fact]
    public void AWarningRaisedBeforeTheObjectIsInAWorldReachesTheWorldItIsSpawnedIn()
    {
        World target = TestWorld.Create();
        World later = TestWorld.Create(seed: 2);
        var o = new SceneObject("Area");
        o.AddComponent<CircleArea>().Radius = float.NaN;
        Assert.DoesNotContain(later.Log.History, e => e.Text.Contains("radius"));

        target.Spawn(o);
        LogEntry warning = Assert.Single(target.Log.History, e => e.Text.Contains("radius NaN is not a size"));
        Assert.Equal(LogType.Warning, warning.Type);
        Assert.DoesNotContain(later.Log.History, e => e.Text.Contains("radius"));
    }
}
