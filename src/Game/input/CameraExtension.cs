using System.Numerics;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>Camera helpers for the game.</summary>
public static class CameraExtension
{
    /// <summary>
    /// The world points of the camera's screen corners on its near plane: x and y of the bottom-left corner, then
    /// x and y of the top-right corner (the screen point at the full pixel width and height).
    /// </summary>
    public static Vector4 GetWorldBounds(this Camera camera)
    {
        ScreenSize screen = camera.World.Screen;
        Vec3 bottomLeft = camera.ScreenToWorldPoint(new Vec3(0f, 0f, camera.NearClip));
        Vec3 topRight = camera.ScreenToWorldPoint(new Vec3(screen.Width, screen.Height, camera.NearClip));
        return new Vector4(bottomLeft.X, bottomLeft.Y, topRight.X, topRight.Y);
    }
}
