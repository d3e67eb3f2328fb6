using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The pointers toward a side wave's row on the view's right edge: the lower one shows while the row is below it,
/// the upper one while the row is above; neither outside a side wave.
/// </summary>
public static class WaveArrows
{
    /// <summary>The vertical pointers stand this many canvas units in from the canvas's right edge.</summary>
    public const float EdgeInset = 25f;

    public static void PointToRow(SceneObject? upper, SceneObject? lower, bool sideWave, float rowY)
    {
        if (upper != null) SetShown(upper, sideWave && upper.Position.Y >= rowY);
        if (lower != null) SetShown(lower, sideWave && lower.Position.Y <= rowY);
    }

    /// <summary>Moves the vertical pointers to the canvas's right edge; they stay where the scene put them without a canvas.</summary>
    public static void PlaceVertical(World world, SceneObject? arrows, string canvasName)
    {
        if (arrows == null) return;
        UIRect? canvasRect = world.Find(canvasName)?.GetComponent<UIRect>();
        if (canvasRect == null)
        {
            world.Log.Warning($"EnemyManager: no \"{canvasName}\" with a rectangle; the wave pointers stay where the scene put them.");
            return;
        }
        Vec3 p = arrows.LocalPosition;
        arrows.LocalPosition = new Vec3(canvasRect.LocalBounds.MaxX - EdgeInset, p.Y, p.Z);
    }

    private static void SetShown(SceneObject o, bool shown)
    {
        if (o.ActiveSelf != shown) o.SetActive(shown);
    }
}
