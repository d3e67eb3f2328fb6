namespace Stackfort.Game.Tests;

/// <summary>Where the parts under an object stand in the frame's sorted draw list (drawn in that order).</summary>
internal static class DrawOrder
{
    /// <summary>The draw-list positions of every command whose renderer lies under the named root.</summary>
    public static List<int> Of(GameHarness h, SceneObject root)
    {
        var at = new List<int>();
        DrawList.Commands items = h.World.DrawList.Items;
        for (int i = 0; i < items.Length; i++)
            for (SceneObject? o = items[i].Renderer.Owner; o != null; o = o.Parent)
                if (o == root)
                {
                    at.Add(i);
                    break;
                }
        return at;
    }

    /// <summary>Every part under <paramref name="over"/> is drawn after every part under <paramref name="under"/>.</summary>
    public static void AssertOver(GameHarness h, SceneObject over, SceneObject under)
    {
        List<int> top = Of(h, over), bottom = Of(h, under);
        Assert.NotEmpty(top);
        Assert.NotEmpty(bottom);
        Assert.True(top.Min() > bottom.Max(), $"'{over.Name}' starts at {top.Min()}, before '{under.Name}' ends at {bottom.Max()}");
    }
}
