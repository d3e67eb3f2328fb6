/*
 * Checks what ray casts and overlap queries return for areas spawned in a fresh world. A zero
 * direction makes a point cast, ordered by what is drawn on top; any other direction makes a
 * segment cast, ordered by distance. Most tests query without running a step first, so the answers
 * must come from the areas' present state. The hit list is shared by the casts of a test, and each
 * cast replaces its contents.
 */
namespace Stackfort.Platform.Tests;

/// <summary>The point and segment casts and the overlap queries.</summary>
public class RayCastTests
{
    private readonly World _w = TestWorld.Create();
    private readonly List<RayHit> _hits = new();
    private readonly List<string> _j = new();

    /// <summary>
    /// Every square is 2 by 2 and centred on the origin in x and y, so they all cover the points
    /// cast at and only depth, layer or state tells them apart.
    /// </summary>
    private SceneObject Square(string name, float z = 0, int layer = 0)
    {
        SceneObject o = Areas.Box(name, 0, 0, 2, 2, _j, layer: layer);
        o.Position = new Vec3(0, 0, z);
        return o;
    }

    private static T WithRenderer<T>(SceneObject o, int order) where T : Renderer, new()
    {
        var r = o.AddComponent<T>();
        r.SortingOrder = order;
        return r;
    }

    [Fact]
    public void APointCastListsWhatIsDrawnOnTopFirst()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        SceneObject button = Square("Button");
        // Order -5 is the lowest here, yet the button must come first: being under a canvas
        // outranks any sorting order in the world.
        WithRenderer<SpriteRenderer>(button, -5);
        button.SetParent(canvas);
        _w.Spawn(canvas);

        SceneObject high = _w.Spawn(Square("High", z: 3));
        WithRenderer<SpriteRenderer>(high, 10);
        SceneObject near = _w.Spawn(Square("Near", z: -1));
        WithRenderer<SpriteRenderer>(near, 2);
        SceneObject far = _w.Spawn(Square("Far", z: 4));
        WithRenderer<MeshRenderer>(far, 2);

        // No renderer of its own: its child's (order 2, z -2) counts, so it is nearer than Near.
        SceneObject parent = _w.Spawn(Square("Parent", z: 0));
        var child = new SceneObject("Picture") { LocalPosition = new Vec3(0, 0, -2) };
        WithRenderer<SpriteRenderer>(child, 2);
        child.SetParent(parent);

        // Nothing drawn at all: the world at order 0 and its own z; the later of two equals comes first.
        _w.Spawn(Square("Bare 1", z: 0));
        _w.Spawn(Square("Bare 2", z: 0));
        _w.Spawn(Square("Bare deep", z: 1));

        int n = _w.Triggers.RayCast(new Vec2(0.5f, 0.5f), Vec2.Zero, float.PositiveInfinity, ~0, _hits);

        Assert.Equal(8, n);
        // After the canvas, the higher order wins even from further back (High at z 3), then the
        // smaller z: at order 2 that is -2, -1, 4. The order 0 squares follow by the same rule.
        Assert.Equal(new[] { "Button", "High", "Parent", "Near", "Far", "Bare 2", "Bare 1", "Bare deep" }, _hits.Select(h => h.Object.Name));
        Assert.All(_hits, h => Assert.Equal(new Vec2(0.5f, 0.5f), h.Point));
        Assert.All(_hits, h => Assert.Equal(0, h.Distance));
        Assert.Same(button, _w.ObjectAt(new Vec2(0.5f, 0.5f), ~0));
    }

    [Fact]
    public void APointCastHonoursTheMaskAndSkipsDisabledAndInactiveAreas()
    {
        _w.Spawn(Square("Module", layer: 9));
        _w.Spawn(Square("Enemy", layer: 8));
        SceneObject off = _w.Spawn(Square("Disabled", layer: 9));
        off.GetComponent<BoxArea>()!.Enabled = false;
        SceneObject hidden = _w.Spawn(Square("Hidden", layer: 9));
        hidden.SetActive(false);

        // All four squares cover the origin: the mask drops Enemy, and the other two are switched
        // off, which leaves Module.
        Assert.Equal(1, _w.Triggers.RayCast(Vec2.Zero, Vec2.Zero, 0, 1 << 9, _hits));
        Assert.Equal("Module", _hits[0].Object.Name);
        Assert.Equal(0, _w.Triggers.RayCast(new Vec2(3, 0), Vec2.Zero, 0, ~0, _hits));
        Assert.Empty(_hits);
        Assert.Null(_w.ObjectAt(new Vec2(3, 0), ~0));
    }

    /// <summary>
    /// The casts keep each slot's layer from one cast to the next: an object moved to another layer, and an area
    /// that takes over a slot when the slots are closed up, are still found by the layer they are on now.
    /// </summary>
    [Fact]
    public void APointCastFollowsLayerChangesAndAreasMovingIntoOtherSlots()
    {
        SceneObject first = _w.Spawn(Square("First", layer: 8));
        SceneObject second = _w.Spawn(Square("Second", layer: 9));
        // These casts run before any change, so layers kept from them would be out of date below
        // if a change of layer did not reach them.
        Assert.Same(second, _w.ObjectAt(Vec2.Zero, 1 << 9));
        Assert.Same(first, _w.ObjectAt(Vec2.Zero, 1 << 8));

        second.Layer = 7;
        Assert.Null(_w.ObjectAt(Vec2.Zero, 1 << 9));
        Assert.Same(second, _w.ObjectAt(Vec2.Zero, 1 << 7));
        second.Layer = 9;
        Assert.Same(second, _w.ObjectAt(Vec2.Zero, 1 << 9));

        // The first one's slot goes to the second when the step closes the hole it leaves.
        first.Destroy();
        _w.Step(TestWorld.Dt);
        _w.Step(TestWorld.Dt);
        // Slot 0 belonged to an area on layer 8. If its kept layer stayed behind, the mask for 8
        // would find Second and the mask for 9 would miss it.
        Assert.Equal(0, second.GetComponent<BoxArea>()!.Slot);
        Assert.Null(_w.ObjectAt(Vec2.Zero, 1 << 8));
        Assert.Same(second, _w.ObjectAt(Vec2.Zero, 1 << 9));
    }

    [Fact]
    public void ASegmentCastReportsEntryPointsNearestFirstWithinItsDistance()
    {
        _w.Spawn(Areas.Circle("Circle", 2, 0, 0.5f, _j));
        _w.Spawn(Areas.Box("Diamond", 5, 0, 1, 1, _j, rotation: 45));
        _w.Spawn(Areas.Box("Beyond", 9, 0, 1, 1, _j));
        _w.Spawn(Areas.Circle("Aside", 4, 2, 0.5f, _j));
        _w.Spawn(Areas.Circle("Behind", -2, 0, 0.5f, _j));

        // The direction has length 3 but the distance counts in world units: 8 stops short of
        // Beyond, whose near side is at 8.5, while 8 x 3 = 24 would reach it.
        int n = _w.Triggers.RayCast(Vec2.Zero, new Vec2(3, 0), 8, ~0, _hits);

        Assert.Equal(2, n);
        Assert.Equal(new[] { "Circle", "Diamond" }, _hits.Select(h => h.Object.Name));
        Assert.Equal(1.5f, _hits[0].Distance, 4);
        Assert.Equal(1.5f, _hits[0].Point.X, 4);
        Assert.Equal(0f, _hits[0].Point.Y, 4);
        // The unit box turned 45 degrees points a corner at the ray, half a diagonal (0.707) from
        // its centre, so it is entered at about 4.293.
        Assert.Equal(5 - MathF.Sqrt(0.5f), _hits[1].Distance, 4);
        Assert.Equal(5 - MathF.Sqrt(0.5f), _hits[1].Point.X, 4);

        // Long enough, the box at 9 is met at its side, 8.5 away; a turned ray meets the circle aside.
        Assert.Equal(3, _w.Triggers.RayCast(Vec2.Zero, Vec2.UnitX, 100, ~0, _hits));
        Assert.Equal(8.5f, _hits[2].Distance, 4);
        // Going up along x = 4, the ray passes between Circle, which ends at 2.5, and Diamond,
        // which begins at 4.293.
        Assert.Equal(1, _w.Triggers.RayCast(new Vec2(4, -3), Vec2.UnitY, 10, ~0, _hits));
        Assert.Equal("Aside", _hits[0].Object.Name);
        Assert.Equal(4f, _hits[0].Point.X, 4);
        Assert.Equal(1.5f, _hits[0].Point.Y, 4);
    }

    [Fact]
    public void ASegmentStartingInsideAnAreaMeetsItAtItsOrigin()
    {
        _w.Spawn(Areas.Box("Panel", 0, 0, 4, 4, _j, rotation: 30));
        _w.Spawn(Areas.Circle("Ahead", 3, 0, 0.5f, _j));
        Assert.Equal(2, _w.Triggers.RayCast(new Vec2(0.5f, 0), Vec2.UnitX, 10, ~0, _hits));
        Assert.Equal("Panel", _hits[0].Object.Name);
        // An origin inside an area counts as the entry, so the distance is 0 and not the way to
        // the far side.
        Assert.Equal(0, _hits[0].Distance);
        Assert.Equal(new Vec2(0.5f, 0), _hits[0].Point);
        Assert.Equal(2f, _hits[1].Distance, 4);
    }

    [Fact]
    public void QueriesSeeAreasWhereTheyAreNowNotWhereTheLastStepSawThem()
    {
        SceneObject o = _w.Spawn(Areas.Circle("Mover", 0, 0, 0.5f, _j));
        _w.RunFrames(1);
        o.Position = new Vec3(10, 0, 0);
        // No step has run since the move, so a query relying on the last step's positions would
        // still find it here.
        Assert.Null(_w.ObjectAt(Vec2.Zero, ~0));
        Assert.Same(o, _w.ObjectAt(new Vec2(10.2f, 0), ~0));
    }

    [Fact]
    public void OverlapPointAndOverlapCircleFillTheCallersList()
    {
        SceneObject a = _w.Spawn(Areas.Circle("A", 0, 0, 1, _j));
        SceneObject b = _w.Spawn(Areas.Box("B", 3, 0, 1, 1, _j, rotation: 45));
        _w.Spawn(Areas.Circle("C", 0, 6, 1, _j));
        // The list starts with an entry in it, so the empty result below shows that a query clears
        // it even when it finds nothing.
        var found = new List<TriggerArea> { a.GetComponent<CircleArea>()! };

        Assert.Equal(0, _w.Triggers.OverlapPoint(new Vec2(1.5f, 0), ~0, found));
        Assert.Empty(found);
        Assert.Equal(1, _w.Triggers.OverlapPoint(new Vec2(0.5f, 0.5f), ~0, found));
        Assert.Same(a, found[0].Owner);

        // The diamond's corner is at x = 3 - 0.707; a blast of radius 1.3 from x = 1 reaches 2.3.
        Assert.Equal(2, _w.Triggers.OverlapCircle(new Vec2(1, 0), 1.3f, ~0, found));
        Assert.Equal(new[] { a, b }, found.Select(f => f.Owner));
        // Radius 1.25 reaches only x = 2.25, short of the diamond's corner at 2.293, so A alone is
        // left.
        Assert.Equal(1, _w.Triggers.OverlapCircle(new Vec2(1, 0), 1.25f, ~0, found));
        // Radius 5 covers both A and B, so it is the mask for layer 3 that empties the result.
        Assert.Equal(0, _w.Triggers.OverlapCircle(new Vec2(1, 0), 5, 1 << 3, found));
    }

    [Fact]
    public void BadQueriesAreLoggedAndFindNothing()
    {
        _w.Spawn(Areas.Circle("A", 0, 0, 1, _j));
        Assert.Equal(0, _w.Triggers.RayCast(new Vec2(float.NaN, 0), Vec2.Zero, 1, ~0, _hits));
        Assert.Equal(0, _w.Triggers.OverlapCircle(Vec2.Zero, float.NaN, ~0, new List<TriggerArea>()));
        Assert.Equal(0, _w.Triggers.OverlapPoint(new Vec2(0, float.PositiveInfinity), ~0, new List<TriggerArea>()));
        // The circle holds this point, so the 0 comes from the missing list, which is reported in
        // the log instead of throwing.
        Assert.Equal(0, _w.Triggers.RayCast(Vec2.Zero, Vec2.Zero, 1, ~0, null!));
        Assert.Equal(4, _w.Log.History.Count(e => e.Type is LogType.Warning or LogType.Error));

        // A negative distance is taken as 0: the cast still finds what holds its origin.
        Assert.Equal(1, _w.Triggers.RayCast(Vec2.Zero, Vec2.UnitX, -3, ~0, _hits));
        // Taking the distance as 0 is logged as well, which raises the count from four to five
        // although the cast succeeds.
        Assert.Equal(5, _w.Log.History.Count(e => e.Type is LogType.Warning or LogType.Error));
    }
}
