using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// What lets an effect outlive the object it belongs to: the dead object is removed at the end of its frame of
/// death, so the effect's own object moves under "Misc" first (or to the scene root when there is none).
/// </summary>
public static class Leftovers
{
    /// <summary>Moves the object under "Misc", keeping where and how large it is in the world.</summary>
    public static void Keep(SceneObject o)
    {
        SceneObject? misc = GameManager.Misc;
        o.SetParent(SceneObject.Exists(misc) ? misc : null, keepWorldPlacement: true);
    }

    /// <summary>Ends a blink under way and puts the own material back, so a fade works on the material that shows.</summary>
    public static void EndFlash(Flash? flash)
    {
        if (!Component.Exists(flash)) return;
        flash.StopAllRoutines();
        flash.Stop();
        flash.SetDefault();
    }
}
