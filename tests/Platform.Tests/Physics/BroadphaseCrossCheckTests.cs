namespace Stackfort.Platform.Tests;

/// <summary>
/// The step against the plainest possible reference: every pair of active areas tested directly, on a random
/// scene that moves, teleports, turns, rescales, resizes, toggles, deactivates, changes layer, destroys and spawns
/// every frame, and now and then changes which layers meet.
/// </summary>
public class BroadphaseCrossCheckTests
{
    private const int FirstLayer = 8, Layers = 4, Frames = 150;

    [Theory]
    [InlineData(0f, 11, 1f, false)] // cells sized from the areas
    [InlineData(0.05f, 12, 1f, false)] // cells far smaller than most areas: the larger ones are tested outside the grid
    [InlineData(60f, 13, 1f, false)] // one cell for the whole scene
    [InlineData(0.7f, 14, 1f, true)] // a new cell size now and then: the grid starts afresh
    [InlineData(0f, 15, 0.08f, false)] // a calm scene: most areas stand still from step to step
    [InlineData(0.7f, 16, 0.08f, true)] // calm, with new cell sizes
    [InlineData(0f, 17, 0.02f, false)] // nearly still: most pairs are taken over from the step before
    [InlineData(0.05f, 18, 0.02f, false)] // nearly still, the larger areas outside the grid
    [InlineData(0.7f, 19, 0.02f, true)] // nearly still, with new cell sizes
    public void EveryStepFindsThePairsAndSendsTheCallsThatTestingEveryPairGives(float cellSize, int seed, float activity, bool resize)
        => CrossCheck(cellSize, seed, activity, resize, Layers);

    // Cells holding many layers, most of them meeting only some of the others: a cell's search skips the rest.
    [Theory]
    [InlineData(0f, 21, 1f, false, 24)]
    [InlineData(60f, 22, 1f, false, 24)] // all in one cell
    [InlineData(0.7f, 23, 0.08f, true, 12)]
    public void ManyLayersFindThePairsAndCallsThatTestingEveryPairGives(float cellSize, int seed, float activity, bool resize, int layers)
        => CrossCheck(cellSize, seed, activity, resize, layers);

    private static void CrossCheck(float cellSize, int seed, float activity, bool resize, int layers)
    {
        World w = TestWorld.Create(seed);
        w.Triggers.CellSize = cellSize;
        var rng = new Random(seed);
        for (int a = FirstLayer; a < FirstLayer + layers; a++)
            for (int b = a; b < FirstLayer + layers; b++)
                w.Layers.SetCollision(a, b, rng.NextDouble() < 0.7);

        var scene = new RandomScene(w, rng, layers) { Activity = activity };
        var before = new HashSet<ulong>();
        var listed = new List<(TriggerArea First, TriggerArea Second)>();
        int busiest = 0, changes = 0, kept = 0, placed = 0, carried = 0, pairs = 0;
        for (int frame = 0; frame < Frames; frame++)
        {
            scene.Mutate();
            if (resize && frame % 20 == 19) w.Triggers.CellSize = frame % 40 == 19 ? cellSize * 3 : cellSize;
            // The step sees the scene as it is now: nothing moves inside the frame.
            Dictionary<ulong, (TriggerArea, TriggerArea)> expected = Reference(w, scene.Areas);
            List<string> expectedCalls = Calls(before, expected, scene);

            scene.Calls.Clear();
            w.Step(TestWorld.Dt);

            w.Triggers.CopyOverlaps(listed);
            var found = listed.Select(p => Key(p.First, p.Second)).OrderBy(k => k).ToList();
            Assert.True(expected.Keys.OrderBy(k => k).SequenceEqual(found), $"frame {frame}: {expected.Count} pairs expected, {found.Count} found");
            Assert.All(listed, p => Assert.True(p.First.Id < p.Second.Id));
            Assert.Equal(expectedCalls, scene.Calls.Order(StringComparer.Ordinal));
            foreach (TriggerArea a in scene.Areas)
                if (a.IsActive) AssertPlacedAfresh(a);

            busiest = Math.Max(busiest, expected.Count);
            changes += expectedCalls.Count;
            before = expected.Keys.ToHashSet();
            kept += w.Triggers.LastKeptCount;
            carried += w.Triggers.LastCarriedCount;
            pairs += expected.Count;
            placed += scene.Areas.Count(a => a.IsActive);
        }
        // The scene must have kept the step busy, or the comparison proves little; a calm one must mostly stand.
        Assert.True(busiest > 40, $"only {busiest} pairs at most");
        Assert.True(changes > (activity < 1 ? 60 : 300), $"only {changes} calls");
        if (activity < 1) Assert.True(kept > placed / 2, $"{kept} of {placed} placements kept");
        if (activity < 1) Assert.True(carried > pairs / 2, $"{carried} of {pairs} pairs taken over");
        Assert.DoesNotContain(w.Log.History, e => e.Type != LogType.Message);
    }

    [Fact]
    public void ACrowdArrivingAtOnceOutgrowsTheCellTableInTheMiddleOfAStep()
    {
        World w = TestWorld.Create();
        w.Triggers.CellSize = 0.25f;
        var rng = new Random(5);
        var areas = new List<TriggerArea>();
        for (int i = 0; i < 2; i++)
        {
            SceneObject o = w.Spawn(new SceneObject($"first {i}") { Position = new Vec3(i, 0, 0) });
            areas.Add(o.AddComponent<CircleArea>());
        }
        w.RunFrames(1);
        Assert.Equal(1, w.Triggers.OverlapCount);

        // Hundreds of cells where the last step had a handful: the table grows while the areas go in.
        for (int i = 0; i < 500; i++)
        {
            var o = new SceneObject($"crowd {i}") { Position = new Vec3((float)rng.NextDouble() * 20, (float)rng.NextDouble() * 20, 0) };
            if (i % 2 == 0) o.AddComponent<CircleArea>().Radius = 0.3f;
            else o.AddComponent<BoxArea>().Size = new Vec2(0.6f, 0.4f);
            o.Rotation = (float)rng.NextDouble() * 360;
            w.Spawn(o);
            areas.Add(o.GetComponent<TriggerArea>()!);
        }
        var listed = new List<(TriggerArea First, TriggerArea Second)>();
        for (int frame = 0; frame < 2; frame++)
        {
            var expected = Reference(w, areas).Keys.Order().ToList();
            w.Step(TestWorld.Dt);
            w.Triggers.CopyOverlaps(listed);
            Assert.True(w.Triggers.LastCellCount > 2000, $"{w.Triggers.LastCellCount} cells");
            Assert.Equal(expected, listed.Select(p => Key(p.First, p.Second)).Order());
        }
    }

    // A crowd packed into one cell round still circles and turned boxes, as enemies round a tower's ranges and
    // modules, half of it standing each step: such a cell is searched layer by layer, with the pairs of a circle
    // and a circle or a box tested in the search. The crowd sits within a rounding of touching a still circle or a
    // block's side, so a test that rounds otherwise than the exact test shows. The walls' layer meets itself, and
    // each wall has a circle on its object as well as a box: those pairs take the other path.
    [Theory]
    [InlineData(31)]
    [InlineData(32)]
    public void ACrowdInOneCellFindsThePairsThatTestingEveryPairGives(int seed)
    {
        const int Crowd = 9, Ranges = 12, Walls = 13, Blocks = 14;
        World w = TestWorld.Create(seed);
        w.Triggers.CellSize = 60;
        for (int l = Crowd; l <= Blocks; l++) w.Layers.CollideOnlyWith(l);
        w.Layers.SetCollision(Crowd, Ranges, true);
        w.Layers.SetCollision(Crowd, Walls, true);
        w.Layers.SetCollision(Walls, Walls, true);
        w.Layers.SetCollision(Crowd, Blocks, true);
        var rng = new Random(seed);
        float Next(float low, float high) => low + (float)rng.NextDouble() * (high - low);
        var areas = new List<TriggerArea>();
        var ranges = new List<CircleArea>();
        for (int i = 0; i < 12; i++)
        {
            SceneObject o = w.Spawn(new SceneObject($"range {i}") { Layer = Ranges, Position = new Vec3(Next(10, 50), Next(10, 50), 0) });
            CircleArea c = o.AddComponent<CircleArea>();
            c.Radius = Next(2, 4);
            ranges.Add(c);
            areas.Add(c);
        }
        var blocks = new List<BoxArea>();
        for (int i = 0; i < 12; i++)
        {
            bool wall = i % 2 == 0;
            SceneObject o = w.Spawn(new SceneObject($"box {i}") { Layer = wall ? Walls : Blocks, Position = new Vec3(Next(10, 50), Next(10, 50), 0), Rotation = Next(0, 90) });
            BoxArea box = o.AddComponent<BoxArea>();
            box.Size = new Vec2(Next(2, 6), Next(2, 6));
            areas.Add(box);
            if (wall) areas.Add(o.AddComponent<CircleArea>());
            else blocks.Add(box);
        }
        var crowd = new List<CircleArea>();
        for (int i = 0; i < 70; i++)
        {
            CircleArea c = w.Spawn(new SceneObject($"crowd {i}") { Layer = Crowd }).AddComponent<CircleArea>();
            c.Radius = Next(0.2f, 0.5f);
            crowd.Add(c);
            areas.Add(c);
        }
        // On the rim of a still circle (the centres as far apart as the radii and the touch allowance) or beside a
        // box's side (as far out from it as the radius and the allowance), a few roundings either way.
        void Place(CircleArea c)
        {
            bool byBox = rng.Next(2) == 0;
            BoxArea wall = blocks[rng.Next(blocks.Count)];
            CircleArea range = ranges[rng.Next(ranges.Count)];
            Vec3 at = byBox ? wall.Owner.Position : range.Owner.Position;
            int face = rng.Next(4); // +x, +y, -x, -y of the box
            float angle = byBox ? wall.Owner.Rotation * MathF.PI / 180 + face * MathF.PI / 2 : Next(0, MathF.Tau);
            float side = face % 2 == 0 ? wall.Size.X : wall.Size.Y, along = byBox ? Next(-0.5f, 0.5f) * (wall.Size.X + wall.Size.Y - side) : 0;
            float apart = (byBox ? side / 2 : range.Radius) + c.Radius + ShapeMath.Touch;
            for (int k = rng.Next(-3, 4); k != 0; k -= Math.Sign(k)) apart = k > 0 ? MathF.BitIncrement(apart) : MathF.BitDecrement(apart);
            (float sin, float cos) = MathF.SinCos(angle);
            c.Owner.Position = new Vec3(at.X + apart * cos - along * sin, at.Y + apart * sin + along * cos, 0);
        }
        foreach (CircleArea c in crowd) Place(c);

        var listed = new List<(TriggerArea First, TriggerArea Second)>();
        int pairs = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            foreach (CircleArea c in crowd)
                if (rng.Next(2) == 0) Place(c);
            var expected = Reference(w, areas).Keys.Order().ToList();
            w.Step(TestWorld.Dt);
            w.Triggers.CopyOverlaps(listed);
            Assert.Equal(expected, listed.Select(p => Key(p.First, p.Second)).Order());
            pairs += expected.Count;
        }
        Assert.Equal(1, w.Triggers.LastCellCount);
        Assert.True(pairs > 40 * 30, $"only {pairs} pairs in all");
        Assert.True(w.Triggers.LastKeptCount > 40, $"only {w.Triggers.LastKeptCount} areas kept");
    }

    /// <summary>The shape the step used is the one worked out from scratch from the object's placement now.</summary>
    private static void AssertPlacedAfresh(TriggerArea a)
    {
        const float Close = 1e-3f;
        AreaShape used = a.Shape; // read without placing again
        SceneObject o = a.Owner;
        Vec3 centre = o.TransformPoint(new Vec3(a.Offset, 0));
        Vec3 s = o.LossyScale;
        Assert.Equal(centre.X, used.Center.X, Close);
        Assert.Equal(centre.Y, used.Center.Y, Close);
        if (a is CircleArea c)
        {
            Assert.Equal(c.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)), used.Radius, Close);
            return;
        }
        var box = (BoxArea)a;
        Vec2 axis = Mathx.Rotate(Vec2.UnitX, o.Rotation);
        Assert.Equal(axis.X, used.AxisX.X, Close);
        Assert.Equal(axis.Y, used.AxisX.Y, Close);
        Assert.Equal(MathF.Abs(box.Size.X * s.X) / 2, used.Half.X, Close);
        Assert.Equal(MathF.Abs(box.Size.Y * s.Y) / 2, used.Half.Y, Close);
    }

    private static ulong Key(TriggerArea a, TriggerArea b)
        => a.Id < b.Id ? ((ulong)(uint)a.Id << 32) | (uint)b.Id : ((ulong)(uint)b.Id << 32) | (uint)a.Id;

    private static Dictionary<ulong, (TriggerArea, TriggerArea)> Reference(World w, List<TriggerArea> areas)
    {
        var pairs = new Dictionary<ulong, (TriggerArea, TriggerArea)>();
        for (int i = 0; i < areas.Count; i++)
        {
            TriggerArea a = areas[i];
            if (!a.IsActive) continue;
            for (int j = i + 1; j < areas.Count; j++)
            {
                TriggerArea b = areas[j];
                if (!b.IsActive || a.Owner == b.Owner || !w.Layers.CanCollide(a.Owner.Layer, b.Owner.Layer)) continue;
                if (a.Overlaps(b)) pairs[Key(a, b)] = a.Id < b.Id ? (a, b) : (b, a);
            }
        }
        return pairs;
    }

    /// <summary>The calls the change from one pair set to the next must send, sorted.</summary>
    private static List<string> Calls(HashSet<ulong> before, Dictionary<ulong, (TriggerArea, TriggerArea)> now, RandomScene scene)
    {
        var calls = new List<string>();
        foreach (var (key, (a, b)) in now)
        {
            if (before.Contains(key)) continue;
            AddCall(calls, a, b, '+');
            AddCall(calls, b, a, '+');
        }
        foreach (ulong key in before)
        {
            if (now.ContainsKey(key)) continue;
            var (a, b) = scene.PairOf(key);
            AddCall(calls, a, b, '-');
            AddCall(calls, b, a, '-');
        }
        calls.Sort(StringComparer.Ordinal);
        return calls;
    }

    private static void AddCall(List<string> calls, TriggerArea self, TriggerArea other, char sign)
    {
        if (self.IsDestroyed || !self.Owner.GetComponent<CallRecorder>()!.IsActiveAndEnabled) return;
        calls.Add(CallRecorder.Line(self.Owner, other, sign));
    }

    private sealed class CallRecorder : Behaviour
    {
        public List<string> Calls = null!;

        public static string Line(SceneObject self, TriggerArea other, char sign) => $"{self.Name}|{other.Id}{sign}";

        protected override void OnTriggerBegin(TriggerArea other) => Calls.Add(Line(Owner, other, '+'));

        protected override void OnTriggerEnd(TriggerArea other) => Calls.Add(Line(Owner, other, '-'));
    }

    /// <summary>Roots and children under turned, unevenly scaled parents, with circles, boxes and offsets.</summary>
    private sealed class RandomScene
    {
        private const float Size = 30;
        private readonly World _w;
        private readonly Random _rng;
        private readonly List<SceneObject> _parents = new();
        private readonly List<SceneObject> _objects = new();
        private readonly Dictionary<int, TriggerArea> _byId = new();
        private readonly int _layers; // from FirstLayer on
        private int _made;

        public readonly List<TriggerArea> Areas = new();
        public readonly List<string> Calls = new();

        /// <summary>Scales the chance of every change per frame (1: a busy scene).</summary>
        public float Activity = 1f;

        public RandomScene(World w, Random rng, int layers)
        {
            _w = w;
            _rng = rng;
            _layers = layers;
            for (int p = 0; p < 10; p++)
            {
                var parent = new SceneObject($"parent {p}")
                {
                    Position = new Vec3(R(0, Size), R(0, Size), 0), Rotation = R(0, 360),
                    LocalScale = new Vec3(p == 0 ? -1.5f : R(0.5f, 2), R(0.5f, 2), 1),
                };
                _w.Spawn(parent);
                _parents.Add(parent);
            }
            for (int i = 0; i < 140; i++) Make(i < 40 ? _parents[i % _parents.Count] : null);
            // One area far larger than the rest, to span many cells.
            SceneObject huge = Make(null);
            huge.AddComponent<CircleArea>().Radius = 12;
            Track(huge);
        }

        public (TriggerArea, TriggerArea) PairOf(ulong key) => (_byId[(int)(key >> 32)], _byId[(int)(uint)key]);

        public void Mutate()
        {
            if (Change(0.02))
            {
                int a = FirstLayer + _rng.Next(_layers), b = FirstLayer + _rng.Next(_layers);
                _w.Layers.SetCollision(a, b, !_w.Layers.CanCollide(a, b));
            }
            foreach (SceneObject p in _parents)
            {
                if (Change(0.1)) p.Rotation += R(-10, 10);
                if (Change(0.05)) p.LocalScale = new Vec3(p.LocalScale.X * R(0.9f, 1.1f), p.LocalScale.Y * R(0.9f, 1.1f), 1);
            }
            for (int i = 0; i < _objects.Count; i++)
            {
                SceneObject o = _objects[i];
                if (o.IsDestroyPending) continue;
                if (Change(0.6)) o.LocalPosition += new Vec3(R(-0.3f, 0.3f), R(-0.3f, 0.3f), 0);
                if (Change(0.03)) o.Position = new Vec3(R(0, Size), R(0, Size), 0);
                if (Change(0.3)) o.LocalRotation += R(-20, 20);
                foreach (Component c in o.Components)
                {
                    if (c is CircleArea circle && Change(0.03)) circle.Radius = R(0.1f, 1.5f);
                    if (c is BoxArea box && Change(0.03)) box.Size = new Vec2(R(0.1f, 2.5f), R(0.1f, 2.5f));
                    if (c is TriggerArea area && Change(0.02)) area.Offset = new Vec2(R(-0.5f, 0.5f), R(-0.5f, 0.5f));
                    if (c is TriggerArea toggled && Change(0.02)) toggled.Enabled = !toggled.Enabled;
                }
                if (Change(0.01)) o.SetActive(!o.ActiveSelf);
                if (Change(0.01)) o.Layer = FirstLayer + _rng.Next(_layers);
                if (Change(0.01))
                {
                    o.Destroy();
                    Make(o.Parent);
                }
            }
        }

        private SceneObject Make(SceneObject? parent)
        {
            var o = new SceneObject($"object {_made++}") { Layer = FirstLayer + _rng.Next(_layers) };
            if (Chance(0.5) || Chance(0.2)) o.AddComponent<CircleArea>().Radius = R(0.1f, 1.5f);
            else o.AddComponent<BoxArea>().Size = new Vec2(R(0.1f, 2.5f), R(0.1f, 2.5f));
            if (Chance(0.1)) o.AddComponent<BoxArea>().Size = new Vec2(R(0.1f, 1.5f), R(0.1f, 1.5f)); // a second area
            else if (Chance(0.1)) o.AddComponent<CircleArea>().Radius = R(0.1f, 1.5f);
            foreach (Component c in o.Components)
                if (c is TriggerArea a && Chance(0.3)) a.Offset = new Vec2(R(-0.5f, 0.5f), R(-0.5f, 0.5f));
            o.AddComponent<CallRecorder>().Calls = Calls;
            o.LocalRotation = R(0, 360);
            if (parent != null)
            {
                o.LocalPosition = new Vec3(R(-2, 2), R(-2, 2), 0);
                o.SetParent(parent);
            }
            else
            {
                o.Position = new Vec3(R(0, Size), R(0, Size), 0);
                _w.Spawn(o);
            }
            _objects.Add(o);
            Track(o);
            return o;
        }

        private void Track(SceneObject o)
        {
            foreach (Component c in o.Components)
            {
                if (c is not TriggerArea a || _byId.ContainsKey(a.Id)) continue;
                Areas.Add(a);
                _byId[a.Id] = a;
            }
        }

        private bool Chance(double p) => _rng.NextDouble() < p;

        private bool Change(double p) => Chance(p * Activity);

        private float R(float lo, float hi) => lo + (float)_rng.NextDouble() * (hi - lo);
    }
}
