/*
 * Follows objects through renting, use, release and renting again, checking that a later use
 * carries nothing over from an earlier one. The constructor registers the template, the Pool
 * property finds its pool, and UseOnce plays one complete use that leaves the object waiting. A
 * release only marks the object, which goes back at the end of the frame, so a test must run a
 * frame before it can get the same instance again. The Counter on the template writes its
 * callbacks to the shared journal and keeps a count that a reset has to undo.
 */
namespace Stackfort.Platform.Tests;

public class ObjectPoolTests
{
    private const string Path = "Prefabs/Pooled";

    private readonly World _w = TestWorld.Create();
    private readonly List<string> _journal = new();

    /// <summary>
    /// Runs anew for each test case, as xUnit builds a new instance each time, so the counts of
    /// created and free objects start from nothing. Layer 3 and scale (2, 2, 1) are the values a
    /// reused object must return to.
    /// </summary>
    public ObjectPoolTests()
    {
        _w.Resources.RegisterTemplate(Path, () =>
        {
            var o = new SceneObject("pooled") { Layer = 3, LocalScale = new Vec3(2, 2, 1) };
            var p = o.AddComponent<Counter>();
            p.Journal = _journal;
            p.Label = "pooled";
            o.AddComponent<CircleArea>().Radius = 0.5f;
            return o;
        });
    }

    /// <summary>
    /// Looked up at each use, so a test keeps no pool of its own across a scene load.
    /// </summary>
    private ObjectPool Pool => _w.Pools.Of(_w.Resources.Template(Path));

    /// <summary>Rents one, uses it for a frame, changes what a use changes, releases it and ends the frame.</summary>
    private SceneObject UseOnce(SceneObject? parent = null)
    {
        SceneObject o = Pool.Rent(parent, new Vec3(1, 1, 0), 0f);
        _w.RunFrames(1);
        // Hits, layer and scale are all moved off their starting values, so that the next rent has
        // something to put back.
        o.GetComponent<Counter>()!.Hits = 7;
        o.Layer = 5;
        o.LocalScale = new Vec3(9, 9, 1);
        o.Release();
        // Completes the release; until this frame ends the object is still pending and cannot be
        // rented again.
        _w.RunFrames(1);
        return o;
    }

    [Fact]
    public void AReleasedObjectComesBackAsTheSameInstanceStartingClean()
    {
        var parent = new SceneObject("parent");
        _w.Spawn(parent);
        SceneObject first = UseOnce();
        Assert.True(first.IsInPool);
        _journal.Clear();

        SceneObject again = Pool.Rent(parent, new Vec3(4, -2, 0), 90f);
        Assert.Same(first, again);
        Assert.False(again.IsInPool);
        Assert.True(again.ActiveInHierarchy);
        Assert.Same(parent, again.Parent);
        Assert.Equal((new Vec3(4, -2, 0), 90f), (again.Position, again.Rotation));
        // ResetForReuse clears only Hits, so the layer (5 back to 3) and the scale (9 back to 2)
        // have to be restored by the pool itself.
        Assert.Equal((3, new Vec3(2, 2, 1), 0), (again.Layer, again.LocalScale, again.GetComponent<Counter>()!.Hits));
        // Reset before enabling; creation runs once in the object's life, the start once per use.
        Assert.Equal(["pooled.reset", "pooled.enable"], _journal);
        _w.RunFrames(1);
        Assert.Equal(["pooled.reset", "pooled.enable", "pooled.start", "pooled.update", "pooled.late"], _journal);
        Assert.Equal(1, Pool.CreatedCount);
    }

    [Fact]
    public void ReleaseWaitsForTheEndOfTheFrameThenTheObjectIsOffTheScene()
    {
        var parent = new SceneObject("parent");
        _w.Spawn(parent);
        SceneObject o = Pool.Rent(parent, Vec3.Zero, 0f);
        _w.RunFrames(1);
        o.Release();
        // Releasing twice in one frame must count once: the free count checked below is 1, not 2.
        o.Release();
        Assert.True(o.ActiveInHierarchy);
        Assert.Same(parent, o.Parent);
        Assert.True(o.IsReleasePending);

        _w.RunFrames(1);
        Assert.True(o.IsInPool);
        Assert.False(o.ActiveInHierarchy);
        Assert.False(o.IsDestroyed);
        Assert.Empty(parent.Children);
        Assert.Equal(1, Pool.FreeCount);
        // The disable is the last entry, so the reset is not part of the release; it waits for the
        // next rent.
        Assert.EndsWith("pooled.disable", _journal[^1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADestroyBesideAReleaseWinsAndTheNextRentBuildsAfresh(bool destroyFirst)
    {
        SceneObject o = Pool.Rent(null, Vec3.Zero, 0f);
        _w.RunFrames(1);
        // The two cases differ only in which call comes first; both requests are pending when the
        // frame ends, and the destroy must win either way.
        if (destroyFirst) o.Destroy();
        o.Release();
        if (!destroyFirst) o.Destroy();
        _w.RunFrames(1);
        Assert.True(o.IsDestroyed);
        Assert.False(o.IsInPool);
        Assert.NotSame(o, Pool.Rent(null, Vec3.Zero, 0f));
        // One object was built by the first rent and one by the rent in the check above, since the
        // destroyed one never went back.
        Assert.Equal(2, Pool.CreatedCount);
    }

    [Fact]
    public void AnObjectFromNoPoolIsDestroyedByRelease()
    {
        // Built from the same template but not rented, so the release has no pool to return it to.
        SceneObject o = _w.Instantiate(Path);
        o.Release();
        _w.RunFrames(1);
        Assert.True(o.IsDestroyed);
        Assert.Equal(0, Pool.FreeCount);
    }

    [Fact]
    public void WaitingAndRentedObjectsGoWithTheSceneAndTheNextSceneBuildsItsOwn()
    {
        _w.Scenes.Register("Next", _ => { });
        SceneObject waiting = UseOnce();
        SceneObject rented = Pool.Rent(null, Vec3.Zero, 0f);
        _w.Scenes.Load("Next");
        _w.RunFrames(1);
        Assert.True(waiting.IsDestroyed);
        Assert.True(rented.IsDestroyed);

        SceneObject fresh = Pool.Rent(null, Vec3.Zero, 0f);
        Assert.NotSame(waiting, fresh);
        Assert.NotSame(rented, fresh);
        // The pool must go on working after the load, so the new object makes a full round:
        // released, then rented as the same instance.
        fresh.Release();
        _w.RunFrames(1);
        Assert.True(fresh.IsInPool);
        Assert.Same(fresh, Pool.Rent(null, Vec3.Zero, 0f));
    }

    [Fact]
    public void ReleaseStopsTheObjectsRoutinesAndTweensSoTheNextUseIsNotWrittenByTheLast()
    {
        SceneObject o = Pool.Rent(null, Vec3.Zero, 0f);
        _w.RunFrames(1);
        Counter c = o.GetComponent<Counter>()!;
        c.StartRoutine(Forever(c));
        // Still running at the release. If it lived on, it would write over the scale that the
        // next use starts with.
        _w.Tweens.Start(0f, 100f, 10f, Ease.Linear, v => o.LocalScale = new Vec3(v, v, 1), owner: o);
        o.Release();
        _w.RunFrames(1);

        SceneObject again = Pool.Rent(null, Vec3.Zero, 0f);
        _w.RunFrames(30);
        // The pool holds just this one object, so c is also the counter of the new use. A routine
        // left running would have raised Hits above 0 during the 30 frames.
        Assert.Equal((new Vec3(2, 2, 1), 0), (again.LocalScale, c.Hits));
        Assert.Equal(0, _w.Tweens.RunningCount);
    }

    /// <summary>
    /// Each of two uses: the routine and tween of a child of the released object stop with it, while another
    /// object's routine and tween (and one of the object's parent) run on.
    /// </summary>
    [Fact]
    public void ReleaseStopsTheRoutinesAndTweensBelowTheObjectAndNoOthers()
    {
        var bystander = new SceneObject("bystander");
        Counter other = bystander.AddComponent<Counter>();
        _w.Spawn(bystander);
        var child = new SceneObject("child");
        Counter below = child.AddComponent<Counter>();
        SceneObject o = Pool.Rent(bystander, Vec3.Zero, 0f);
        // Attached after the rent, so the child is not part of the template; it goes into the pool
        // and comes back out with the object, which lets the second round use it again.
        child.SetParent(o);
        other.StartRoutine(Forever(other));
        float otherTween = 0f, parentTween = 0f;
        _w.Tweens.Start(0f, 1f, 100f, Ease.Linear, v => otherTween = v, owner: bystander);
        _w.Tweens.Start(0f, 1f, 100f, Ease.Linear, v => parentTween = v, owner: bystander);
        for (int use = 0; use < 2; use++)
        {
            float childTween = 0f;
            below.StartRoutine(Forever(below));
            _w.Tweens.Start(0f, 1f, 100f, Ease.Linear, v => childTween = v, owner: child);
            _w.RunFrames(2);
            o.Release();
            _w.RunFrames(1);
            (int hits, float tween, int otherHits, float otherAt) = (below.Hits, childTween, other.Hits, otherTween);
            // The values compared were noted once the release had taken effect, so any change in
            // the child's over these three frames would come from work that outlived it.
            _w.RunFrames(3);
            Assert.Equal((hits, tween), (below.Hits, childTween));
            Assert.True(other.Hits > otherHits && otherTween > otherAt && parentTween > 0f, "the bystander's routine and tweens run on");
            // Ends each round by renting again, which makes the branch active for the next round's
            // routine and tween.
            Assert.Same(o, Pool.Rent(bystander, Vec3.Zero, 0f));
        }
        // The two left are the bystander's own; the child's tween from each round is gone.
        Assert.Equal(2, _w.Tweens.RunningCount);
    }

    [Fact]
    public void AReleasedAreaEndsItsOverlapsAndTheNextUseMeetsWhatIsWhereItLands()
    {
        var journal = new List<string>();
        _w.Spawn(Areas.Circle("wall", 10, 0, 1, journal, layer: 3));
        SceneObject o = Pool.Rent(null, new Vec3(10, 0, 0), 0f);
        Areas.Listen(o, journal).Label = "pooled";
        _w.RunFrames(2);
        Assert.Contains("wall+pooled", journal);

        o.Release();
        _w.RunFrames(2);
        Assert.Contains("wall-pooled", journal);
        journal.Clear();

        // Lands twenty units from where the overlap was, so an entry here could only come from an
        // overlap carried over from the last use.
        Pool.Rent(null, new Vec3(-10, 0, 0), 0f);
        _w.RunFrames(2);
        Assert.DoesNotContain("wall+pooled", journal);
        Pool.Rent(null, new Vec3(10, 0, 0), 0f);
        _w.RunFrames(2);
        Assert.Single(journal, "wall+pooled");
    }

    [Fact]
    public void SteadyUseBuildsNothingMoreAndPrewarmingBuildsAhead()
    {
        for (int i = 0; i < 20; i++) UseOnce();
        Assert.Equal(1, Pool.CreatedCount);

        // Prewarming counts what already waits: one object is free, so asking for 4 builds three
        // more, giving 4 created and 4 free.
        Pool.Prewarm(4);
        Assert.Equal((4, 4), (Pool.CreatedCount, Pool.FreeCount));
        // ToList makes the rents happen here and once; left lazy, the query would rent nothing
        // before the count below and would rent afresh each time it was walked.
        var rented = Enumerable.Range(0, 4).Select(_ => Pool.Rent(null, Vec3.Zero, 0f)).ToList();
        Assert.Equal(4, Pool.CreatedCount);
        Assert.All(rented, o => Assert.True(o.ActiveInHierarchy));
        _journal.Clear();
        _w.RunFrames(1);
        Assert.Equal(4, _journal.Count(e => e == "pooled.start"));
    }

    /// <summary>
    /// Adds one hit per step and never ends by itself, so a count that stands still means the
    /// routine was stopped from outside.
    /// </summary>
    private static System.Collections.IEnumerator Forever(Counter c)
    {
        while (true)
        {
            c.Hits++;
            yield return null;
        }
    }

    /// <summary>A probe that keeps a count between uses and puts it back when reused.</summary>
    private sealed class Counter : Behaviour, IReusable
    {
        public List<string> Journal = new();
        public string Label = "";
        public int Hits;

        /// <summary>
        /// Runs as the object leaves the pool, before OnEnable; the journal entry is what lets a
        /// test check that order.
        /// </summary>
        public void ResetForReuse()
        {
            Hits = 0;
            Journal.Add($"{Label}.reset");
        }

        protected override void OnCreate() => Journal.Add($"{Label}.create");
        protected override void OnEnable() => Journal.Add($"{Label}.enable");
        protected override void Start() => Journal.Add($"{Label}.start");
        protected override void Update() => Journal.Add($"{Label}.update");
        protected override void LateUpdate() => Journal.Add($"{Label}.late");
        protected override void OnDisable() => Journal.Add($"{Label}.disable");
    }
}
