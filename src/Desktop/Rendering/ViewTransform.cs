using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>
/// World units to render-target pixels (origin top-left, y down) for one frame: the camera's own mapping to the
/// game's screen pixels, scaled to the target's size. The mapping is affine, so it is taken from the camera once
/// per frame as an origin and two axis vectors.
/// </summary>
public readonly struct ViewTransform
{
    private readonly Vec2 _origin;  // target pixel of the world point _anchor
    private readonly Vec2 _anchor;  // the camera's position, kept near the numbers drawn for precision
    private readonly Vec2 _axisX;   // target pixels per world unit along world x
    private readonly Vec2 _axisY;   // target pixels per world unit along world y

    public ViewTransform(Camera camera, ScreenSize screen, int targetWidth, int targetHeight)
    {
        Vec3 c = camera.Owner.Position;
        float sx = targetWidth / (float)screen.Width;
        float sy = targetHeight / (float)screen.Height;
        Vec2 ToTarget(Vec3 world)
        {
            Vec3 s = camera.WorldToScreenPoint(world);
            return new Vec2(s.X * sx, targetHeight - s.Y * sy);
        }
        _anchor = new Vec2(c.X, c.Y);
        _origin = ToTarget(new Vec3(c.X, c.Y, 0));
        _axisX = ToTarget(new Vec3(c.X + 1, c.Y, 0)) - _origin;
        _axisY = ToTarget(new Vec3(c.X, c.Y + 1, 0)) - _origin;
        PixelsPerUnit = _axisY.Length();
        // The camera's roll, as an angle of world x on the target (y down): 0 for an unrotated camera.
        CameraRotation = camera.Owner.Rotation;
    }

    /// <summary>Target pixels per world unit (vertically).</summary>
    public float PixelsPerUnit { get; }

    public float CameraRotation { get; }

    public Vec2 Apply(Vec2 world)
    {
        Vec2 d = world - _anchor;
        return _origin + _axisX * d.X + _axisY * d.Y;
    }

    /// <summary>A world-space direction (no translation) in target pixels.</summary>
    public Vec2 ApplyVector(Vec2 v) => _axisX * v.X + _axisY * v.Y;
}
