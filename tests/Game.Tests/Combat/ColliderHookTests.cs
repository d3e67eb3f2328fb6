/*
 * Checks which areas a range hook lists in storedColliders and which enter and exit events it
 * raises. Begins and ends of overlaps come with the frame steps, while the death of something
 * listed is announced at once, from inside Kill. An entry therefore outlives its exit event until
 * the end of the overlap is reported. The tests move, kill or destroy areas around a hook, then
 * compare the list with the names that HookRecorder noted.
 */
namespace Stackfort.Game.Tests;

public sealed class ColliderHookTests : IDisposable
{
    private static readonly Vec3 Centre = new(20f, 20f, 0f);

    private readonly CombatKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Keeps the order of the list, and also works for entries whose area has already been removed.
    /// </summary>
    private static List<SceneObject> Listed(ColliderHook hook) => hook.storedColliders.Select(c => c.collider.Owner).ToList();

    [Fact]
    public void AreasAreListedInOrderOfArrivalAndEachArrivalIsAnnounced()
    {
        (ColliderHook hook, HookRecorder events) = _kit.Hook(Centre);
        Destructible a = _kit.Enemy(Centre + new Vec3(1f, 0, 0), name: "A");
        // A step between the two arrivals, so that their order is certain.
        _kit.H.Step();
        Destructible b = _kit.Enemy(Centre + new Vec3(-1f, 0, 0), name: "B");
        _kit.H.Step();

        Assert.Equal(new[] { a.Owner, b.Owner }, Listed(hook));
        Assert.Equal(new[] { "enter A", "enter B" }, events.Names);
        // The entry holds the health next to the area, so users of the list need not look it up
        // again.
        Assert.Same(a, hook.storedColliders[0].destructible);
        Assert.Same(a.Owner.GetComponent<CircleArea>(), hook.storedColliders[0].collider);
    }

    [Fact]
    public void AnAreaThatLeavesIsDroppedAndItsDeathNoLongerReachesTheHook()
    {
        (ColliderHook hook, HookRecorder events) = _kit.Hook(Centre);
        Destructible a = _kit.Enemy(Centre + new Vec3(1f, 0, 0), name: "A");
        Destructible b = _kit.Enemy(Centre + new Vec3(-1f, 0, 0), name: "B");
        _kit.H.Step();

        a.Owner.Position = Centre + new Vec3(10f, 0, 0);
        _kit.H.Step();
        Assert.Equal(new[] { b.Owner }, Listed(hook));
        Assert.Equal(new[] { "enter A", "enter B", "exit A" }, events.Names);

        // The kill comes after the exit. A hook still listening to this death would add a second
        // "exit A".
        a.Kill();
        // Three frames, so that an event arriving late would be seen too.
        _kit.H.Step(3);
        Assert.Equal(new[] { "enter A", "enter B", "exit A" }, events.Names);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void AnAreaThatComesAndGoesIsHeardDyingOnceByEveryHookItOverlaps(int visits)
    {
        (ColliderHook near, HookRecorder nearEvents) = _kit.Hook(Centre);
        (ColliderHook far, HookRecorder farEvents) = _kit.Hook(Centre + new Vec3(4f, 0, 0));
        // Two units from both centres, so it lies in both circles and the two hooks hear the same
        // death separately.
        Destructible a = _kit.Enemy(Centre + new Vec3(2f, 0, 0), name: "A");
        _kit.H.Step();
        // Starts at 1 because the step above was already the first visit.
        for (int i = 1; i < visits; i++)
        {
            a.Owner.Position = Centre + new Vec3(-10f, 0, 0);
            _kit.H.Step();
            a.Owner.Position = Centre + new Vec3(2f, 0, 0);
            _kit.H.Step();
        }
        Assert.Equal((1, 1), (Listed(near).Count, Listed(far).Count));

        a.Kill();
        // Each earlier visit ended with a leave; the last ends with the death, heard once.
        Assert.Equal(visits, nearEvents.Names.Count(n => n == "exit A"));
        // With four visits there are three leaves and one death, so 4 exits. If listening were
        // taken up anew on arrival without being dropped on leaving, the death alone would count
        // four times and give 7.
        Assert.Equal(visits, farEvents.Names.Count(n => n == "exit A"));
        Assert.Equal(visits, nearEvents.Names.Count(n => n == "enter A"));
    }

    [Fact]
    public void ADeathWhileOverlappingIsAnExitAtOnceWhileTheDyingAreaStaysListed()
    {
        (ColliderHook hook, HookRecorder events) = _kit.Hook(Centre);
        Destructible a = _kit.Enemy(Centre + new Vec3(1f, 0, 0), name: "A");
        Destructible b = _kit.Enemy(Centre + new Vec3(-1f, 0, 0), name: "B");
        _kit.H.Step();

        b.Kill();
        // Inside the death itself, before any frame has run.
        Assert.Equal(new[] { "enter A", "enter B", "exit B" }, events.Names);
        Assert.Equal(new[] { a.Owner, b.Owner }, Listed(hook));

        _kit.H.Step(); // B is removed at the end of this frame
        Assert.Equal(new[] { a.Owner, b.Owner }, Listed(hook));
        // For one frame the list holds an entry whose area no longer exists, so readers of the
        // list have to check for that.
        Assert.False(Component.Exists(hook.storedColliders[1].collider));

        _kit.H.Step(); // the end of B's overlap is reported
        Assert.Equal(new[] { a.Owner }, Listed(hook));
        // B's exit comes twice, once from the death and once from the end of the overlap, so what
        // listens to the hook must bear a repeated exit.
        Assert.Equal(new[] { "enter A", "enter B", "exit B", "exit B" }, events.Names);
    }

    [Fact]
    public void AnAreaWithoutHealthIsTrackedAndItsRemovalIsOnlyTheEndOfItsOverlap()
    {
        (ColliderHook hook, HookRecorder events) = _kit.Hook(Centre);
        SceneObject plain = _kit.Plain(Centre);
        _kit.H.Step();
        Assert.Single(hook.storedColliders);
        // Without health there is no death to listen to, and the entry says so with a null.
        Assert.Null(hook.storedColliders[0].destructible);

        plain.Destroy();
        Assert.Equal(new[] { "enter Plain" }, events.Names);
        // The first frame removes the object, the second reports the end of its overlap.
        _kit.H.Step(2);
        Assert.Empty(hook.storedColliders);
        Assert.Equal(new[] { "enter Plain", "exit Plain" }, events.Names);
    }

    [Fact]
    public void TheEndOfAnOverlapThatWasNeverRecordedIsIgnored()
    {
        (ColliderHook hook, HookRecorder events) = _kit.Hook(Centre);
        hook.Enabled = false; // the begin goes past the hook
        Destructible a = _kit.Enemy(Centre, name: "A");
        _kit.H.Step();
        hook.Enabled = true;
        // The overlap is already running when the hook comes back on, and it is not added
        // afterwards.
        _kit.H.Step();

        a.Owner.Position = Centre + new Vec3(10f, 0, 0);
        _kit.H.Step();
        a.Kill();
        _kit.H.Step();
        // Neither the leave nor the later death may raise an event, since the area was never
        // listed and its death never listened to.
        Assert.Empty(events.Events);
        Assert.Empty(hook.storedColliders);
    }

    [Fact]
    public void AHookThatIsGoneHearsNothingOfTheDeathsOfWhatItListed()
    {
        (ColliderHook hook, HookRecorder events) = _kit.Hook(Centre);
        Destructible a = _kit.Enemy(Centre, name: "A");
        _kit.H.Step();
        hook.Owner.Destroy();
        // The hook is removed at the end of this frame, so the kill below meets a hook that is
        // really gone.
        _kit.H.Step();

        a.Kill();
        _kit.H.Step();
        // The removal of the hook raises no exit for what it still listed.
        Assert.Equal(new[] { "enter A" }, events.Names);
        Assert.Empty(_kit.H.Exceptions);
    }

    [Fact]
    public void OnlyEnemiesReachTheCannonsRangeHook()
    {
        Cannon cannon = _kit.Cannon();
        ColliderHook hook = cannon.colliderHook!;
        // 1.5 units up is well inside the range of 3, so a missing entry comes from the layer and
        // not from the distance.
        Vec3 above = cannon.Owner.Position + new Vec3(0f, 1.5f, 0f);
        _kit.Enemy(above, name: "Enemy");
        _kit.Plain(above, GameLayers.ModulesLayer, "OnModules");
        _kit.Plain(above, GameLayers.CannonBulletsLayer, "OnCannonBullets");
        _kit.Plain(above, GameLayers.EnemyBulletsLayer, "OnEnemyBullets");
        _kit.Plain(above, GameLayers.DefaultLayer, "OnDefault");
        _kit.H.Step();
        Assert.Equal(new[] { "Enemy" }, Listed(hook).Select(o => o.Name));
    }
}
