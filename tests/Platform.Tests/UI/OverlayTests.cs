/*
 * Checks that a sprite renderer's overlay flag keeps up with changes to the objects above it. The
 * one test builds a top, mid, leaf chain beside a canvas, reads the flag on the leaf, makes the
 * change its case names, then reads the flag and the sort key. The first read must stay before the
 * change, since a stale cached value could not show without it.
 */
namespace Stackfort.Platform.Tests;

public class OverlayTests
{
    /// <summary>A renderer draws over the world exactly while a canvas is on its object or above it.</summary>
    [Theory]
    [InlineData("none", false)]
    [InlineData("moveUnderCanvas", true)]
    [InlineData("canvasAddedAbove", true)]
    [InlineData("moveOutOfCanvas", false)]
    [InlineData("moveAncestorUnderCanvas", true)]
    public void TheOverlayFlagFollowsTheHierarchyAfterItWasFirstRead(string change, bool overlay)
    {
        World w = TestWorld.Create();
        var canvasRoot = new SceneObject("canvas");
        canvasRoot.AddComponent<Canvas>();
        var top = new SceneObject("top");
        var mid = new SceneObject("mid");
        var leaf = new SceneObject("leaf");
        mid.SetParent(top);
        leaf.SetParent(mid);
        if (change == "moveOutOfCanvas") top.SetParent(canvasRoot);
        w.Spawn(canvasRoot);
        // In the moveOutOfCanvas case top already hangs under canvasRoot and is spawned along with
        // it.
        if (top.Parent == null) w.Spawn(top);
        SpriteRenderer r = leaf.AddComponent<SpriteRenderer>();
        Assert.Equal(change == "moveOutOfCanvas", r.IsOverlay); // read once, so it is cached

        switch (change)
        {
            case "moveUnderCanvas": leaf.SetParent(canvasRoot); break;
            case "canvasAddedAbove": top.AddComponent<Canvas>(); break;
            // The leaf keeps its own parent here, so the change has to reach renderers further
            // down the detached branch.
            case "moveOutOfCanvas": mid.SetParent(null); break;
            case "moveAncestorUnderCanvas": top.SetParent(canvasRoot); break;
        }
        Assert.Equal(overlay, r.IsOverlay);
        Assert.Equal(overlay, r.SortKey.overlay);
    }
}
