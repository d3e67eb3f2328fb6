/*
 * Compares two views of a sprite's object as the tree around it changes: the properties read
 * directly, and what the next frame's draw list holds. One test walks a leaf through a chain of
 * steps, each starting from the state the last one left; the other follows objects through a
 * destroy and through a pool. Both read the properties through Warm beforehand, so that a change
 * has a stored answer to overturn. Node builds the objects, spawning a root puts its whole branch
 * in the world, and Drawn gives the verdict, moving the world on by a frame each time.
 */
namespace Stackfort.Platform.Tests;

/// <summary>
/// Whether an object is active in the hierarchy, and the canvas it is under, are cached; every way the answer can
/// change must be seen by the draw list. Each step reads the answers first, so a stale cache would show.
/// </summary>
public class HierarchyCacheTests
{
    private static readonly Sprite Square = new("Sprites/Test/Square", 64, 64);

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so neither test sees the other's
    /// objects or frames.
    /// </summary>
    private readonly World _w = TestWorld.Create();

    private static SceneObject Node(string name, SceneObject? parent = null, bool sprite = false)
    {
        var o = new SceneObject(name);
        if (sprite) o.AddComponent<SpriteRenderer>().Sprite = Square;
        if (parent != null) o.SetParent(parent);
        return o;
    }

    /// <summary>How the object's sprite came out of the last frame's draw list: not at all, in the world, or over it.</summary>
    private string Drawn(SceneObject o)
    {
        // The answer comes from a fresh frame, so a call also lets pending destroys and releases
        // take effect at that frame's end.
        _w.RunFrames(1);
        Renderer r = o.GetComponent<SpriteRenderer>()!;
        foreach (DrawCommand c in _w.DrawList.Items)
            if (c.Renderer == r) return c.Overlay ? "overlay" : "world";
        return "hidden";
    }

    /// <summary>
    /// Reads and throws the answers away; the reading itself is the point, as it leaves an answer
    /// from before the change.
    /// </summary>
    private static void Warm(params SceneObject[] objects)
    {
        foreach (SceneObject o in objects) _ = (o.ActiveInHierarchy, o.IsUnderCanvas);
    }

    [Fact]
    public void DeactivatingAnAncestorReparentingAndReactivatingAreSeenAtOnce()
    {
        SceneObject grand = Node("grand");
        SceneObject parent = Node("parent", grand);
        SceneObject leaf = Node("leaf", parent, sprite: true);
        SceneObject off = Node("off");
        off.SetActive(false);
        SceneObject ui = Node("ui");
        ui.AddComponent<Canvas>();
        SceneObject panel = Node("panel", ui);
        foreach (SceneObject root in new[] { grand, off, ui }) _w.Spawn(root);
        SceneObject[] all = [grand, parent, leaf, off, ui, panel];

        // The last two values are what the leaf must show after the change. Order matters, as all
        // steps share one tree: with grand and parent both off, turning grand on must leave the
        // leaf inactive, and only turning parent on as well brings it back.
        var steps = new (string what, Action change, bool active, string drawn)[]
        {
            ("at first", () => { }, true, "world"),
            ("grandparent off", () => grand.SetActive(false), false, "hidden"),
            ("parent off too", () => parent.SetActive(false), false, "hidden"),
            ("grandparent on, parent still off", () => grand.SetActive(true), false, "hidden"),
            ("parent on", () => parent.SetActive(true), true, "world"),
            ("under an inactive root", () => leaf.SetParent(off), false, "hidden"),
            ("that root on", () => off.SetActive(true), true, "world"),
            ("that root off again", () => off.SetActive(false), false, "hidden"),
            ("under the canvas's panel", () => leaf.SetParent(panel, keepWorldPlacement: true), true, "overlay"),
            ("the canvas off", () => ui.SetActive(false), false, "hidden"),
            ("the canvas on", () => ui.SetActive(true), true, "overlay"),
            ("back in the world", () => leaf.SetParent(parent), true, "world"),
            ("the whole branch under the inactive root", () => grand.SetParent(off), false, "hidden"),
            ("a root again", () => grand.SetParent(null), true, "world"),
            ("itself off", () => leaf.SetActive(false), false, "hidden"),
            ("itself on", () => leaf.SetActive(true), true, "world"),
        };
        foreach ((string what, Action change, bool active, string drawn) in steps)
        {
            Warm(all);
            change();
            Assert.True(active == leaf.ActiveInHierarchy, $"{what}: active in the hierarchy should be {active}");
            // The message is built even when the check passes, so Drawn runs twice here and each
            // step takes two frames.
            Assert.True(drawn == Drawn(leaf), $"{what}: the leaf's sprite should be {drawn}, is {Drawn(leaf)}");
        }
    }

    [Fact]
    public void ADestroyedParentsChildLeavesTheDrawListAndAPooledObjectIsDrawnOnlyWhileRentedUnderAnActiveParent()
    {
        SceneObject parent = Node("parent");
        SceneObject child = Node("child", parent, sprite: true);
        _w.Spawn(parent);
        Warm(parent, child);
        Assert.Equal("world", Drawn(child));
        parent.Destroy();
        _w.RunFrames(1); // still drawn in the frame of the destroy, which takes effect at its end
        Assert.Equal("hidden", Drawn(child));

        _w.Resources.RegisterTemplate("Prefabs/Marker", () =>
        {
            SceneObject o = Node("marker");
            Node("marker sprite", o, sprite: true);
            return o;
        });
        ObjectPool pool = _w.Pools.Of(_w.Resources.Template("Prefabs/Marker"));
        SceneObject on = Node("on"), off = Node("off");
        off.SetActive(false);
        _w.Spawn(on);
        _w.Spawn(off);

        SceneObject first = pool.Rent(on, Vec3.Zero, 0f);
        SceneObject sprite = first.GetChild(0);
        Warm(first, sprite);
        Assert.Equal("world", Drawn(sprite));
        first.Release();
        _w.RunFrames(1);
        Assert.True(first.IsInPool);
        // The sprite's own switch was never touched; it is inactive only because the pooled object
        // above it is.
        Assert.False(sprite.ActiveInHierarchy);
        Assert.Equal("hidden", Drawn(sprite));

        // The same instance is back in use, but its new parent is off, so being rented is not
        // enough to make the sprite active.
        Assert.Same(first, pool.Rent(off, Vec3.Zero, 0f));
        Assert.False(sprite.ActiveInHierarchy);
        Assert.Equal("hidden", Drawn(sprite));
        first.Release();
        _w.RunFrames(1);

        Assert.Same(first, pool.Rent(on, Vec3.Zero, 0f));
        Assert.True(sprite.ActiveInHierarchy);
        Assert.Equal("world", Drawn(sprite));
    }
}
