namespace Stackfort.Platform.Tests;

/// <summary>Topping a pool up ahead of need: how far, in which order what it built joins the world, and per scene.</summary>
public class ObjectPoolTopUpTests
{
    private const string Path = "Prefabs/Pooled";

    private readonly World _w = TestWorld.Create();
    private readonly List<string> _journal = new();

    public ObjectPoolTopUpTests()
    {
        _w.Resources.RegisterTemplate(Path, () =>
        {
            var o = new SceneObject("pooled");
            o.AddComponent<Noter>().Set(_journal, "pooled");
            return o;
        });
    }

    private ObjectPool Pool => _w.Pools.Of(_w.Resources.Template(Path));

    // Rents this many at once for a frame and gives them all back.
    private void UseAtOnce(int count)
    {
        var rented = new List<SceneObject>();
        for (int i = 0; i < count; i++) rented.Add(Pool.Rent(null, Vec3.Zero, 0f));
        _w.RunFrames(1);
        rented.ForEach(o => o.Release());
        _w.RunFrames(1);
    }

    private int TopUpAll()
    {
        int built = 0;
        while (Pool.TopUp()) built++;
        return built;
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 4)]
    [InlineData(8, 6)]
    [InlineData(20, 9)]
    public void ATopUpBuildsAQuarterOverTheMostInUseAtOnceAndAFewBesidesAndThenNoMore(int peak, int extra)
    {
        UseAtOnce(peak);
        UseAtOnce(peak / 2);
        Assert.Equal(peak, Pool.PeakInUse);
        Assert.Equal(extra, TopUpAll());
        Assert.Equal(peak + extra, Pool.CreatedCount);
        Assert.Equal(peak + extra, Pool.FreeCount);

        // A use up to the target builds nothing; one beyond it is a new peak, and the next top-up follows it.
        UseAtOnce(peak + extra);
        Assert.Equal(peak + extra, Pool.CreatedCount);
        UseAtOnce(peak + extra + 1);
        Assert.Equal(peak + extra + 1, Pool.CreatedCount);
        Assert.Equal(Pool.TopUpTarget - Pool.CreatedCount, TopUpAll());
    }

    [Theory]
    [InlineData(true, "later.update", "pooled.update")]
    [InlineData(false, "pooled.update", "later.update")]
    public void OneBuiltAheadJoinsBehindWhatCameAfterItAsANewOneWouldWhileAUsedOneKeepsItsPlace(bool ahead, string first, string second)
    {
        if (ahead) Pool.TopUp();
        else UseAtOnce(1);
        var later = new SceneObject("later");
        later.AddComponent<Noter>().Set(_journal, "later");
        _w.Spawn(later);
        _w.RunFrames(1);
        Pool.Rent(null, Vec3.Zero, 0f);
        _w.RunFrames(1);
        _journal.Clear();

        _w.RunFrames(1);
        Assert.Equal([first, second], _journal.Where(j => j.EndsWith(".update")));
    }

    [Fact]
    public void ASceneLoadStartsTheCountsOver()
    {
        _w.Scenes.Register("Next", _ => { });
        UseAtOnce(12);
        TopUpAll();
        _w.Scenes.Load("Next");
        _w.RunFrames(1);
        Assert.Equal(0, Pool.PeakInUse);
        Assert.Equal(0, Pool.FreeCount);
        Assert.Equal(4, TopUpAll());
        Assert.Equal(4, Pool.FreeCount);
    }

    [Fact]
    public void ATopUpWhileManyAreOutMakesRoomOnTheShelfForAllOfThemToComeBack()
    {
        ObjectPool pool = _w.Pools.Of("plain", () => new SceneObject("plain"));
        var rented = new SceneObject[30];
        for (int i = 0; i < rented.Length; i++) rented[i] = pool.Rent(null, Vec3.Zero, 0f);
        _w.RunFrames(1);
        // Built ahead while the 30 are out: the shelf holds only the new ones.
        while (pool.TopUp()) { }
        rented[0].Release(); // the path is compiled
        _w.RunFrames(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < rented.Length; i++) rented[i].Release();
        _w.RunFrames(1);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(pool.CreatedCount, pool.FreeCount);
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void ObjectsBuiltAheadRejoinTheWorldUseAfterUseWithoutGrowingItsLists()
    {
        ObjectPool pool = _w.Pools.Of("ticking", () =>
        {
            var o = new SceneObject("ticking");
            o.AddComponent<Ticker>();
            return o;
        });
        pool.RejoinsAtEnd = true;
        while (pool.TopUp()) { }
        var parent = new SceneObject("parent");
        _w.Spawn(parent);
        parent.ReserveChildren(pool.FreeCount);
        var rented = new SceneObject[pool.FreeCount];
        UseAll(pool, parent, rented, 1); // the path is compiled

        // Every rent leaves an entry behind in the update list until the next compaction: enough uses for two.
        long before = GC.GetAllocatedBytesForCurrentThread();
        UseAll(pool, parent, rented, 300 / rented.Length);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(rented.Length, pool.CreatedCount);
        Assert.Equal(0L, allocated);
        // Each updated in every frame of a use: the one it was rented for and the one it was given back in.
        Assert.All(rented, o => Assert.Equal(2 * (300 / rented.Length + 1), o.GetComponent<Ticker>()!.Ticks));
    }

    // Rents every object at once for a frame and gives them all back, so many times.
    private void UseAll(ObjectPool pool, SceneObject parent, SceneObject[] rented, int times)
    {
        for (int t = 0; t < times; t++)
        {
            for (int i = 0; i < rented.Length; i++) rented[i] = pool.Rent(parent, Vec3.Zero, 0f);
            _w.RunFrames(1);
            for (int i = 0; i < rented.Length; i++) rented[i].Release();
            _w.RunFrames(1);
        }
    }

    private sealed class Ticker : Behaviour
    {
        public int Ticks;

        protected override void Update() => Ticks++;
    }

    private sealed class Noter : Behaviour
    {
        private List<string> _journal = new();
        private string _label = "";

        public void Set(List<string> journal, string label)
        {
            _journal = journal;
            _label = label;
        }

        protected override void Update() => _journal.Add($"{_label}.update");
    }
}
