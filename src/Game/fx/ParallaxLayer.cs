using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Moves a background layer with a share of the camera's motion, so it seems further away. The configured scale
/// per axis says how still the layer stands: 1 keeps it where it is, 0 makes it follow the camera completely. The
/// layer rests at the world origin; its children are placed from there.
/// </summary>
public sealed class ParallaxLayer : Behaviour
{
    public Vec3 originalCameraPosition;

    /// <summary>The configured scale; replaced before the first frame by one minus it, the share of motion followed.</summary>
    public Vec3 parallaxScale = Vec3.One;

    protected override void Start()
    {
        Camera? cam = World.MainCamera;
        if (cam != null) originalCameraPosition = cam.Owner.Position;
        parallaxScale = Vec3.One - parallaxScale;
    }

    protected override void LateUpdate()
    {
        Camera? cam = World.MainCamera;
        if (cam == null) return;
        Vec3 d = (cam.Owner.Position - originalCameraPosition) * parallaxScale;
        Owner.Position = new Vec3(d.X, d.Y, Owner.Position.Z);
    }
}
