/*
 * Checks the geometry of UIRect: its world corners, world size, point containment and handling of
 * bad input. The tests place a rect with a known size, pivot and transform, then compare against
 * points worked out by hand. Corners come in the order bottom-left, top-left, top-right,
 * bottom-right, named for the unrotated rect, so after a turn the first corner may no longer be
 * the lowest.
 */
namespace Stackfort.Platform.Tests;

public class RectTests
{
    /// <summary>
    /// Turning by 90 or 180 degrees in floating point leaves tiny errors, so corners are compared
    /// by distance and not for equality.
    /// </summary>
    private static void Near(Vec3 expected, Vec3 actual) => Assert.True(Vec3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Offsets are from the object's position, for a rect of 4 by 2, scaled first and then turned
    /// anticlockwise. In the fifth row the pivot is top-left, so the bottom-right corner is (4,
    /// -2); scaling gives (8, -2), and a quarter turn maps (x, y) to (-y, x), giving (2, 8).
    /// </summary>
    public static TheoryData<float, float, float, float, float, float[]> Corners => new()
    {
        // rotation, scale x, scale y, pivot x, pivot y, then bottom-left, top-left, top-right, bottom-right (x, y)
        { 0, 1, 1, 0.5f, 0.5f, [-2, -1, -2, 1, 2, 1, 2, -1] },
        { 0, 1, 1, 0, 0, [0, 0, 0, 2, 4, 2, 4, 0] },
        { 0, 2, 0.5f, 0.5f, 0.5f, [-4, -0.5f, -4, 0.5f, 4, 0.5f, 4, -0.5f] },
        { 90, 1, 1, 0.5f, 0.5f, [1, -2, -1, -2, -1, 2, 1, 2] },
        { 90, 2, 1, 0, 1, [2, 0, 0, 0, 0, 8, 2, 8] },
        { 180, 1, 1, 1, 0, [4, 0, 4, -2, 0, -2, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void WorldCornersFollowRotationScaleAndPivot(float rotation, float sx, float sy, float px, float py, float[] expected)
    {
        World w = TestWorld.Create();
        var o = new SceneObject("R") { LocalPosition = new Vec3(10, 20, 3), LocalRotation = rotation, LocalScale = new Vec3(sx, sy, 1) };
        var rect = o.AddComponent(new UIRect { Size = new Vec2(4, 2), Pivot = new Vec2(px, py) });
        w.Spawn(o);
        Span<Vec3> c = stackalloc Vec3[4];
        rect.GetWorldCorners(c);
        for (int i = 0; i < 4; i++) Near(new Vec3(10 + expected[i * 2], 20 + expected[i * 2 + 1], 3), c[i]);
        // The size follows the scale but not the rotation: a quarter turn does not swap width and
        // height.
        Assert.Equal(new Vec2(4 * sx, 2 * sy), rect.WorldSize);
    }

    [Fact]
    public void CornersGoThroughTheParentsToo()
    {
        World w = TestWorld.Create();
        var parent = new SceneObject("P") { LocalPosition = new Vec3(1, 1, 0), LocalRotation = 90, LocalScale = new Vec3(0.5f, 0.5f, 1) };
        var child = new SceneObject("C") { LocalPosition = new Vec3(4, 0, 0) };
        var rect = child.AddComponent(new UIRect { Size = new Vec2(2, 2), Pivot = Vec2.Zero });
        child.SetParent(parent);
        w.Spawn(parent);
        Span<Vec3> c = stackalloc Vec3[4];
        // The child's offset (4, 0) is halved to (2, 0), turned to (0, 2) and added to the
        // parent's (1, 1), which gives (1, 3) for its bottom-left pivot.
        rect.GetWorldCorners(c);
        // The child sits 2 world units above the parent; its rect runs along the parent's turned axes.
        Near(new Vec3(1, 3, 0), c[0]);
        Near(new Vec3(0, 3, 0), c[1]);
        Near(new Vec3(0, 4, 0), c[2]);
        Near(new Vec3(1, 4, 0), c[3]);
        Assert.Equal(new Vec2(1, 1), rect.WorldSize);
    }

    /// <summary>
    /// With the default pivot the rect reaches 2 to each side and 1 up and down. The cases stay off
    /// the exact edge, which is left unspecified here.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1.9f, 0.9f, true)]
    [InlineData(2.1f, 0, false)]
    [InlineData(0, 1.1f, false)]
    public void ContainsWorldPointUnrotated(float x, float y, bool inside)
    {
        World w = TestWorld.Create();
        var o = new SceneObject("R");
        var rect = o.AddComponent(new UIRect { Size = new Vec2(4, 2) });
        w.Spawn(o);
        Assert.Equal(inside, rect.ContainsWorldPoint(new Vec2(x, y)));
    }

    [Fact]
    public void ContainsWorldPointThroughRotation()
    {
        World w = TestWorld.Create();
        var o = new SceneObject("R") { LocalRotation = 90 };
        var rect = o.AddComponent(new UIRect { Size = new Vec2(4, 2) });
        w.Spawn(o);
        Assert.True(rect.ContainsWorldPoint(new Vec2(0, 1.9f))); // the long side now runs up
        Assert.False(rect.ContainsWorldPoint(new Vec2(1.9f, 0)));
    }

    [Fact]
    public void BadSizesFallBackToZeroAndShortSpansAreRefused()
    {
        TestWorld.Create();
        var rect = new SceneObject("R").AddComponent(new UIRect { Size = new Vec2(float.NaN, -3) });
        Assert.Equal(Vec2.Zero, rect.Size);
        // Four corners need four slots. An array is passed because a lambda cannot capture a
        // stack-allocated span.
        Assert.Throws<ArgumentException>(() => rect.GetWorldCorners(new Vec3[3]));
    }
}
