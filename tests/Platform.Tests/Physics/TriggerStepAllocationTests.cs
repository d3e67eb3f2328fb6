/*
 * Measures the bytes allocated on the test's thread while trigger steps run, and expects none once
 * the storage is large enough. One test reaches that point by running a mixed scene for many
 * frames; the others make room through a reserve call before a crowd appears. Those are also run
 * without the reserve and must then allocate, which proves that the scene really needs the room.
 * Setup has to stay ahead of the first byte reading, since everything between the two readings
 * counts.
 */
namespace Stackfort.Platform.Tests;

/// <summary>
/// Once the grid has grown to the scene, a frame of moving, still, toggled and relayered areas, with pairs of still
/// ones taken over, allocates nothing.
/// </summary>
public class TriggerStepAllocationTests
{
    private const float Side = 20;

    [Fact]
    public void FramesOfAreasCrossingCellsAllocateNothingOnceTheGridHasGrown()
    {
        World w = TestWorld.Create();
        w.Layers.SetCollision(8, 8, false);
        // The fixed seed gives the same scene on every run, provided the draws below keep their
        // order.
        var rng = new Random(3);
        var movers = new List<SceneObject>();
        var velocity = new List<Vec2>();
        var areas = new List<TriggerArea>();
        // Shared by all the counters: index 0 holds begins and index 1 ends. Each side of a pair
        // adds its own, so one meeting of two listening areas counts as two begins.
        var counter = new int[2];
        for (int i = 0; i < 300; i++)
        {
            var o = new SceneObject($"area {i}") { Layer = 8 + i % 3, Position = new Vec3(R(rng, 0, Side), R(rng, 0, Side), 0) };
            if (i % 2 == 0) o.AddComponent<CircleArea>().Radius = R(rng, 0.2f, 0.8f);
            else o.AddComponent<BoxArea>().Size = new Vec2(R(rng, 0.3f, 1.5f), R(rng, 0.3f, 1.5f));
            o.AddComponent<Counter>().Counts = counter;
            areas.Add(o.GetComponent<TriggerArea>()!);
            w.Spawn(o);
            if (i >= 240) continue; // the rest stand still
            movers.Add(o);
            velocity.Add(new Vec2(R(rng, -4, 4), R(rng, -4, 4)));
        }
        // A still row whose neighbours overlap: their pairs are taken over from step to step.
        for (int i = 0; i < 30; i++)
        {
            // Neighbours stand 0.5 apart with radii adding up to 0.6, so they overlap, while every
            // second one is 1.0 away and does not. Thirty circles thus make 29 standing pairs, the
            // number checked at the end.
            var o = new SceneObject($"row {i}") { Layer = 9, Position = new Vec3(2 + i * 0.5f, Side + 2, 0) };
            o.AddComponent<CircleArea>().Radius = 0.3f;
            w.Spawn(o);
        }

        // Called directly and never turned into a delegate, so the call itself adds nothing to the
        // measured bytes.
        void Frame(int f)
        {
            for (int i = 0; i < movers.Count; i++)
            {
                Vec3 p = movers[i].Position + new Vec3(velocity[i] * TestWorld.Dt, 0);
                // A mover may end a frame slightly outside the square; its reversed velocity takes
                // it back in on the next one.
                if (p.X < 0 || p.X > Side) velocity[i] = velocity[i] with { X = -velocity[i].X };
                if (p.Y < 0 || p.Y > Side) velocity[i] = velocity[i] with { Y = -velocity[i].Y };
                movers[i].Position = p;
                if (i % 2 == 1) movers[i].Rotation += 3;
            }
            if (f % 7 == 0) areas[f % areas.Count].Enabled = !areas[f % areas.Count].Enabled;
            if (f % 11 == 0) areas[(f * 7) % areas.Count].Owner.Layer = 8 + f % 3;
            w.Step(TestWorld.Dt);
        }

        int frame = 0;
        // The first 600 frames let the storage grow; only the 300 after them are measured.
        for (; frame < 600; frame++) Frame(frame);
        int begins = counter[0], ends = counter[1];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (; frame < 900; frame++) Frame(frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty success: zero bytes mean something only if overlaps kept
        // beginning and ending during the measured frames.
        Assert.True(counter[0] - begins > 100 && counter[1] - ends > 100, $"{counter[0] - begins} begins and {counter[1] - ends} ends");
        Assert.True(w.Triggers.LastKeptCount >= 30, $"{w.Triggers.LastKeptCount} kept");
        Assert.True(w.Triggers.LastCarriedCount >= 29, $"{w.Triggers.LastCarriedCount} pairs taken over");
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AreasFirstSwitchedOnAfterRoomIsMadeForThemGrowNothing(bool reserve, bool expectNone)
    {
        World w = TestWorld.Create();
        // The crowds stand on the same spots and would pair up. With layer 8 not meeting itself no
        // pairs arise, so any growth measured comes from placing the areas and not from storing
        // overlaps.
        w.Layers.SetCollision(8, 8, false);
        SceneObject[] Row(string name)
        {
            var row = new SceneObject[600];
            for (int i = 0; i < row.Length; i++)
            {
                row[i] = new SceneObject($"{name} {i}") { Layer = 8, Position = new Vec3(i % 40, i / 40, 0) };
                row[i].AddComponent<CircleArea>().Radius = 0.3f;
                w.Spawn(row[i]);
            }
            return row;
        }
        // A crowd that has been in the grid and is put away keeps its entries; the cells it stood in stay.
        SceneObject[] crowd = Row("crowd");
        w.Step(TestWorld.Dt);
        foreach (SceneObject o in crowd) o.SetActive(false);
        // Built ahead where it stood and put away before their first step, as a pool's objects are.
        SceneObject[] ahead = Row("ahead");
        foreach (SceneObject o in ahead) o.SetActive(false);
        // This step runs with both crowds inactive, so the reserve that follows works on areas
        // that are registered but not in use.
        w.Step(TestWorld.Dt);
        if (reserve) w.Triggers.ReserveForRegistered();

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (SceneObject o in ahead) o.SetActive(true);
        w.Step(TestWorld.Dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(expectNone, allocated == 0);
        Assert.Equal(0, w.Triggers.OverlapCount);
    }

    /// <summary>
    /// All circles of a crowd lie within 0.32 of each other, well under the touching distance of 1,
    /// so n of them make n(n-1)/2 pairs. Going from 28 to 33 circles raises that from 378 to 528,
    /// so pair storage must grow far more than the area count suggests.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ACrowdAQuarterBiggerThanAnyBeforeGrowsNothingOnceRoomIsMadeBetweenFights(bool reserve, bool expectNone)
    {
        World w = TestWorld.Create();
        SceneObject[] Crowd(string name, int count)
        {
            // All on one spot: every two of them overlap.
            var crowd = new SceneObject[count];
            for (int i = 0; i < count; i++)
            {
                crowd[i] = new SceneObject($"{name} {i}") { Layer = 8, Position = new Vec3(5 + i * 0.01f, 5, 0) };
                crowd[i].AddComponent<CircleArea>().Radius = 0.5f;
                w.Spawn(crowd[i]);
            }
            return crowd;
        }
        SceneObject[] first = Crowd("first", 28); // 378 pairs
        w.RunFrames(3);
        Assert.Equal(28 * 27 / 2, w.Triggers.OverlapCount);
        SceneObject[] next = Crowd("next", 33); // 528 pairs, beyond the room the first grew
        // Put away before any step has seen them, so their pairs cannot have enlarged the storage
        // already.
        foreach (SceneObject o in next) o.SetActive(false);
        foreach (SceneObject o in first) o.SetActive(false);
        // The quiet frames between fights: a reserve each frame, as the countdown makes.
        for (int i = 0; i < 3; i++)
        {
            w.Step(TestWorld.Dt);
            if (reserve) w.Triggers.ReserveForRegistered();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (SceneObject o in next) o.SetActive(true);
        w.Step(TestWorld.Dt);
        // A second step is measured too, because there the pairs already stand and are handled as
        // continuing ones instead of new ones.
        w.Step(TestWorld.Dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(33 * 32 / 2, w.Triggers.OverlapCount);
        Assert.Equal(expectNone, allocated == 0);
    }

    /// <summary>
    /// Works on the grid's cell storage alone, without a world. 300 cells get 4 entries each, then
    /// 500 more go into cell 7, whose count must reach 504 while its neighbour, cell 8, keeps its
    /// 4.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ACrowdGatheringInOneCellGrowsNoRunsOnceRoomIsMadeBetweenFights(bool reserve, bool expectNone)
    {
        var cells = new GridCells();
        for (int c = 0; c < 300; c++)
        {
            cells.AddCell();
            for (int e = 0; e < 4; e++) cells.Insert(c, c * 4 + e, 1u, 1u);
        }
        if (reserve) cells.ReserveRuns();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Entry numbers start at 2000, above the 0 to 1199 used while filling, so none is inserted
        // twice.
        for (int e = 0; e < 500; e++) cells.Insert(7, 2000 + e, 1u, 1u);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(504, cells.CountIn(7));
        Assert.Equal(4, cells.CountIn(8));
        Assert.Equal(expectNone, allocated == 0);
    }

    /// <summary>
    /// Takes exactly one number from the generator per call, so adding or reordering calls changes
    /// the whole scene that follows.
    /// </summary>
    private static float R(Random rng, float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);

    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// Has to be set before the first step, since a begin or end with no array here would
        /// throw.
        /// </summary>
        public int[] Counts = null!;

        protected override void OnTriggerBegin(TriggerArea other) => Counts[0]++;

        protected override void OnTriggerEnd(TriggerArea other) => Counts[1]++;
    }
}
