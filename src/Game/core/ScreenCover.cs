using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Keeps an overlay rectangle over the whole view of the current main camera. The fade overlay outlives every
/// scene while each scene brings its own camera, so it finds the camera again every frame instead of riding on one.
/// </summary>
public sealed class ScreenCover : Behaviour
{
    /// <summary>In front of the camera by as much as the scenes' own canvases.</summary>
    public float depth = 1f;

    /// <summary>A little larger than the view, so a camera shake never shows an edge.</summary>
    public float margin = 1.2f;

    private UIRect? _rect;

    protected override void OnEnable()
    {
        _rect = Owner.GetComponent<UIRect>();
        if (_rect == null) World.Log.Warning($"ScreenCover on \"{Owner.Name}\" has no rectangle to stretch; it only follows the camera.");
        Cover();
    }

    protected override void LateUpdate() => Cover();

    private void Cover()
    {
        Camera? cam = World.MainCamera;
        if (cam == null) return;
        SceneObject eye = cam.Owner;
        Vec3 p = eye.Position;
        Owner.Position = new Vec3(p.X, p.Y, p.Z + depth);
        Owner.Rotation = eye.Rotation;
        if (_rect != null) _rect.Size = new Vec2(cam.HalfWidth * 2f * margin, cam.OrthographicSize * 2f * margin);
    }
}
