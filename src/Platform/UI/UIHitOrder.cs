namespace Stackfort.Platform;

/// <summary>
/// Which of two interface elements under the pointer is on top: overlay above world, then the higher canvas
/// order, then the higher renderer order, then the later one in depth-first scene order.
/// </summary>
internal static class UIHitOrder
{
    internal static void Consider(SceneObject o, int order, ref SceneObject? best, ref int bestOrder)
    {
        if (best == null || IsAbove(o, order, best, bestOrder))
        {
            best = o;
            bestOrder = order;
        }
    }

    /// <summary>Overlay above world, then the higher canvas order, then the higher renderer order, then later in the tree.</summary>
    internal static bool IsAbove(SceneObject a, int orderA, SceneObject b, int orderB)
    {
        if (a == b) return orderA > orderB;
        Canvas? ca = a.GetComponentInParent<Canvas>(), cb = b.GetComponentInParent<Canvas>();
        if ((ca != null) != (cb != null)) return ca != null;
        int coA = ca?.SortingOrder ?? 0, coB = cb?.SortingOrder ?? 0;
        if (coA != coB) return coA > coB;
        if (orderA != orderB) return orderA > orderB;
        return TreeOrder(a, b) > 0;
    }

    internal static int HighestRendererOrder(SceneObject o)
    {
        bool any = false;
        int best = 0;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Renderer r) continue;
            best = any ? Math.Max(best, r.SortingOrder) : r.SortingOrder;
            any = true;
        }
        return best;
    }

    /// <summary>Positive when a comes after b in depth-first scene order (a descendant comes after its ancestor).</summary>
    internal static int TreeOrder(SceneObject a, SceneObject b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        SceneObject x = a, y = b;
        while (da > db)
        {
            x = x.Parent!;
            da--;
        }
        while (db > da)
        {
            y = y.Parent!;
            db--;
        }
        if (x == y) return a == x ? -1 : 1; // one is the other's ancestor
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        return x.SiblingIndex.CompareTo(y.SiblingIndex);
    }

    internal static int Depth(SceneObject o)
    {
        int d = 0;
        for (SceneObject? p = o.Parent; p != null; p = p.Parent) d++;
        return d;
    }
}
