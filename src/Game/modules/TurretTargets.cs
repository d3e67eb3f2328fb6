using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The target rules the cannon and the flamer share: keep the enemy that needs the least turning of the barrel,
/// hand over to the best listed one when the target leaves, and rest the barrel straight up with nothing in range.
/// </summary>
public static class TurretTargets
{
    /// <summary>A newcomer takes over unless the current target needs strictly less turning.</summary>
    public static SceneObject OnArrival(SceneObject? current, SceneObject newcomer, SceneObject turret) =>
        SceneObject.Exists(current) ? BaseAim.getObjectByAngleEnter(current, newcomer, turret) : newcomer;

    /// <summary>
    /// The target left (or died): the listed enemy needing the least turning, or none, in which case the aim is
    /// sent back to the rest point.
    /// </summary>
    public static SceneObject? AfterLeaving(ColliderHook? hook, BaseAim? aim, SceneObject turret)
    {
        if (hook != null && hook.storedColliders.Count > 0) return BaseAim.getObjectByAngle(hook.storedColliders, turret);
        if (aim != null) aim.TargetPosition = BaseAim.RestPoint(turret);
        return null;
    }

    /// <summary>One dead entry at the head of the list goes per frame; the searches skip the others.</summary>
    public static void PruneHead(ColliderHook? hook)
    {
        if (hook == null) return;
        List<ColliderHook.ColliderContainer> list = hook.storedColliders;
        if (list.Count > 0 && !Component.Exists(list[0].collider)) list.RemoveAt(0);
    }

    /// <summary>With no target the barrel goes back up; the point is written only when it differs, so the aim can rest.</summary>
    public static void Rest(BaseAim aim, SceneObject turret)
    {
        Vec3 rest = BaseAim.RestPoint(turret);
        if (Vec3.DistanceSquared(aim.TargetPosition, rest) >= 1e-10f) aim.TargetPosition = rest;
    }
}
