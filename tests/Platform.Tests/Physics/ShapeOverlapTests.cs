namespace Stackfort.Platform.Tests;

/// <summary>Every pair of shapes, placed through rotation, scale, parents and offsets, through the frame loop.</summary>
public class ShapeOverlapTests
{
    /// <summary>An object with one area; an optional parent carries a scale and a turn.</summary>
    public sealed record Spec(bool Box, float X, float Y, float W, float H = 0, float Rotation = 0,
                              float OffsetX = 0, float OffsetY = 0, float ScaleX = 1, float ScaleY = 1,
                              bool Parent = false, float ParentRotation = 0)
    {
        public static Spec Circle(float x, float y, float r) => new(false, x, y, r);
        public static Spec Rect(float x, float y, float w, float h, float rotation = 0) => new(true, x, y, w, h, rotation);
    }

    // Expected answers are worked out by hand from the geometry in each comment.
    private static readonly Dictionary<string, (Spec A, Spec B, bool Overlap)> Cases = new()
    {
        ["circles apart"] = (Spec.Circle(0, 0, 1), Spec.Circle(2.1f, 0, 1), false),
        ["circles touching"] = (Spec.Circle(0, 0, 1), Spec.Circle(2, 0, 1), true),
        ["circles overlapping"] = (Spec.Circle(0, 0, 1), Spec.Circle(1.5f, 0.5f, 1), true),
        ["circle inside circle"] = (Spec.Circle(0, 0, 3), Spec.Circle(0.5f, 0, 0.2f), true),
        ["circle touching box side"] = (Spec.Circle(1, 0, 0.5f), Spec.Rect(0, 0, 1, 1), true),
        ["circle off box side"] = (Spec.Circle(1.1f, 0, 0.5f), Spec.Rect(0, 0, 1, 1), false),
        // The corner (0.5, 0.5) is 0.566 from (0.9, 0.9): the bounds overlap, the shapes do not.
        ["circle off box corner"] = (Spec.Circle(0.9f, 0.9f, 0.5f), Spec.Rect(0, 0, 1, 1), false),
        ["circle on box corner"] = (Spec.Circle(0.8f, 0.8f, 0.5f), Spec.Rect(0, 0, 1, 1), true),
        ["circle inside box"] = (Spec.Circle(0.1f, 0, 0.1f), Spec.Rect(0, 0, 4, 4), true),
        // Turned 45 degrees, the unit box's corner reaches x = 0.707; unturned its side is at 0.5.
        ["circle on turned box corner"] = (Spec.Circle(0.9f, 0, 0.25f), Spec.Rect(0, 0, 1, 1, 45), true),
        ["circle off unturned box"] = (Spec.Circle(0.9f, 0, 0.25f), Spec.Rect(0, 0, 1, 1), false),
        ["circle off turned box corner"] = (Spec.Circle(1f, 0, 0.25f), Spec.Rect(0, 0, 1, 1, 45), false),
        ["boxes touching"] = (Spec.Rect(0, 0, 1, 1), Spec.Rect(1, 0, 1, 1), true),
        ["boxes apart"] = (Spec.Rect(0, 0, 1, 1), Spec.Rect(1.01f, 0, 1, 1), false),
        // A thin bar along (1, 1): the small box at (0.5, -0.5) is 0.707 off its axis, reach 0.1 + 0.141.
        ["small box beside turned bar"] = (Spec.Rect(0, 0, 2, 0.2f, 45), Spec.Rect(0.5f, -0.5f, 0.2f, 0.2f), false),
        // Just past the bar's end (1.06 along it, reach 1 + 0.014): only the bar's long axis separates them.
        ["speck past the turned bar's end"] = (Spec.Rect(0.75f, 0.75f, 0.02f, 0.02f), Spec.Rect(0, 0, 2, 0.2f, 45), false),
        ["speck at the turned bar's end"] = (Spec.Rect(0.7f, 0.7f, 0.02f, 0.02f), Spec.Rect(0, 0, 2, 0.2f, 45), true),
        ["small box on turned bar"] = (Spec.Rect(0, 0, 2, 0.2f, 45), Spec.Rect(0.5f, 0.5f, 0.2f, 0.2f), true),
        // Two diamonds: corners at 0.707 from each centre along x.
        ["diamonds corner into corner"] = (Spec.Rect(0, 0, 1, 1, 45), Spec.Rect(1.40f, 0, 1, 1, 45), true),
        ["diamonds apart"] = (Spec.Rect(0, 0, 1, 1, 45), Spec.Rect(1.43f, 0, 1, 1, 45), false),
        // Turned 30 and 60 degrees they face each other with a side: separation along the 30-degree axis.
        ["turned boxes side to side"] = (Spec.Rect(0, 0, 1, 1, 30), Spec.Rect(0.98f * 0.866f, 0.98f * 0.5f, 1, 1, 120), true),
        ["turned boxes apart"] = (Spec.Rect(0, 0, 1, 1, 30), Spec.Rect(1.03f * 0.866f, 1.03f * 0.5f, 1, 1, 120), false),
        // Scale (0.5, -2): the circle's radius takes the larger size, 0.5 x 2 = 1.
        ["circle scaled by larger axis"] = (new Spec(false, 0, 0, 0.5f, ScaleX: 0.5f, ScaleY: -2), Spec.Circle(1.45f, 0, 0.5f), true),
        ["circle scaled, out of reach"] = (new Spec(false, 0, 0, 0.5f, ScaleX: 0.5f, ScaleY: -2), Spec.Circle(1.55f, 0, 0.5f), false),
        // Scale (3, 1) turned 90 degrees: the unit box becomes 1 wide and 3 tall.
        ["box scaled then turned, long side"] = (new Spec(true, 0, 0, 1, 1, 90, ScaleX: 3), Spec.Circle(0, 1.55f, 0.1f), true),
        ["box scaled then turned, short side"] = (new Spec(true, 0, 0, 1, 1, 90, ScaleX: 3), Spec.Circle(0.65f, 0, 0.1f), false),
        // A parent of scale (2, 1) makes the child's unit box 2 wide.
        ["box under scaled parent"] = (new Spec(true, 0, 0, 1, 1, ScaleX: 2, Parent: true), Spec.Circle(1.05f, 0, 0.1f), true),
        ["box under scaled parent, above"] = (new Spec(true, 0, 0, 1, 1, ScaleX: 2, Parent: true), Spec.Circle(0, 0.65f, 0.1f), false),
        // A parent turned 90 degrees carries the offset (2, 0) to (0, 2).
        ["offset turned by parent"] = (new Spec(true, 0, 0, 1, 1, OffsetX: 2, Parent: true, ParentRotation: 90), Spec.Circle(0, 2, 0.3f), true),
        ["offset not where unturned"] = (new Spec(true, 0, 0, 1, 1, OffsetX: 2, Parent: true, ParentRotation: 90), Spec.Circle(2, 0, 0.3f), false),
        // Scale 2 doubles the offset (1, 0) to (2, 0) and the radius 0.25 to 0.5.
        ["offset and radius scaled"] = (new Spec(false, 0, 0, 0.25f, OffsetX: 1, ScaleX: 2, ScaleY: 2), Spec.Circle(2.9f, 0, 0.45f), true),
        ["offset scaled, not unscaled"] = (new Spec(false, 0, 0, 0.25f, OffsetX: 1, ScaleX: 2, ScaleY: 2), Spec.Circle(1, 0, 0.2f), false),
        // A mirrored object (scale x -1) puts the offset (1, 0) at (-1, 0).
        ["mirrored offset"] = (new Spec(true, 0, 0, 0.5f, 0.5f, OffsetX: 1, ScaleX: -1), Spec.Circle(-1, 0, 0.1f), true),
        ["mirrored offset, not unmirrored"] = (new Spec(true, 0, 0, 0.5f, 0.5f, OffsetX: 1, ScaleX: -1), Spec.Circle(1, 0, 0.1f), false),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void PairBeginsExactlyWhenTheShapesMeet(string name)
    {
        var (specA, specB, overlap) = Cases[name];
        World w = TestWorld.Create();
        var journal = new List<string>();
        TriggerArea a = Build(w, "A", specA, journal);
        TriggerArea b = Build(w, "B", specB, journal);

        w.RunFrames(1);

        Assert.Equal(overlap ? new[] { "A+B", "B+A" } : Array.Empty<string>(), journal.Calls());
        Assert.Equal(overlap, a.Overlaps(b));
        Assert.Equal(overlap, b.Overlaps(a));
        Assert.Equal(overlap, w.Triggers.AreOverlapping(a, b));
    }

    // The step tests two circles its own way, eight pairs at a time: at the edge of touching, to the last bit, it
    // must find the pairs the shapes' own test finds.
    [Fact]
    public void CirclesAtTheEdgeOfTouchingPairAsTheirOwnTestSays()
    {
        World w = TestWorld.Create();
        var rng = new Random(9);
        var pairs = new List<(TriggerArea A, TriggerArea B)>();
        for (int k = 0; k < 600; k++)
        {
            // Far apart from every other pair; radii, distances and directions of all kinds.
            float x = k % 30 * 40f - 600f, y = k / 30 * 40f - 400f;
            float ra = (float)(rng.NextDouble() * 3 + 0.01), rb = (float)(rng.NextDouble() * 3 + 0.01);
            float turn = (float)(rng.NextDouble() * MathF.Tau);
            float d = ra + rb + ShapeMath.Touch;
            for (int nudge = rng.Next(-3, 4); nudge != 0; nudge -= Math.Sign(nudge))
                d = nudge > 0 ? MathF.BitIncrement(d) : MathF.BitDecrement(d);
            CircleArea a = w.Spawn(new SceneObject($"A{k}") { Position = new Vec3(x, y, 0) }).AddComponent<CircleArea>();
            CircleArea b = w.Spawn(new SceneObject($"B{k}") { Position = new Vec3(x + d * MathF.Cos(turn), y + d * MathF.Sin(turn), 0) }).AddComponent<CircleArea>();
            a.Radius = ra;
            b.Radius = rb;
            pairs.Add((a, b));
        }
        w.RunFrames(1);

        int met = 0;
        foreach ((TriggerArea a, TriggerArea b) in pairs)
        {
            Assert.Equal(a.Overlaps(b), w.Triggers.AreOverlapping(a, b));
            met += a.Overlaps(b) ? 1 : 0;
        }
        Assert.Equal(met, w.Triggers.OverlapCount);
        Assert.InRange(met, 100, 500); // both sides of the edge were tried
    }

    private static TriggerArea Build(World w, string name, Spec s, List<string> journal)
    {
        var o = new SceneObject(name);
        TriggerArea area;
        if (s.Box) area = o.AddComponent<BoxArea>();
        else area = o.AddComponent<CircleArea>();
        if (area is BoxArea box) box.Size = new Vec2(s.W, s.H);
        if (area is CircleArea circle) circle.Radius = s.W;
        area.Offset = new Vec2(s.OffsetX, s.OffsetY);
        Areas.Listen(o, journal);
        if (s.Parent)
        {
            // The parent holds the scale and turn; the child sits at its origin.
            var parent = new SceneObject(name + " parent")
            {
                Position = new Vec3(s.X, s.Y, 0), Rotation = s.ParentRotation, LocalScale = new Vec3(s.ScaleX, s.ScaleY, 1),
            };
            o.SetParent(parent);
            o.LocalRotation = s.Rotation;
            w.Spawn(parent);
        }
        else
        {
            o.Position = new Vec3(s.X, s.Y, 0);
            o.Rotation = s.Rotation;
            o.LocalScale = new Vec3(s.ScaleX, s.ScaleY, 1);
            w.Spawn(o);
        }
        return area;
    }
}
