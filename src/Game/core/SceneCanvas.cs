using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>Where windows open: the scene's interface canvas.</summary>
public static class SceneCanvas
{
    /// <summary>The canvas under the main camera first, else a root canvas that is not the fade overlay.</summary>
    public static SceneObject? Find(World world)
    {
        SceneObject? camera = world.MainCamera?.Owner;
        if (camera != null)
        {
            for (int i = 0; i < camera.ChildCount; i++)
            {
                SceneObject c = camera.GetChild(i);
                if (c.ActiveInHierarchy && !c.IsDestroyPending && c.GetComponent<Canvas>() != null) return c;
            }
        }
        for (int i = 0; i < world.Roots.Count; i++)
        {
            SceneObject r = world.Roots[i];
            if (r != EventMethods.fadeObject && !r.IsDestroyed && !r.IsDestroyPending && r.ActiveInHierarchy && r.GetComponent<Canvas>() != null) return r;
        }
        return null;
    }
}
