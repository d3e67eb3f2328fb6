using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// What every scene is seen through: the tagged main camera, the backdrop that rides with it, and the canvas
/// hung in front of it, 1080 canvas units tall so that it fills the 18-unit view.
/// </summary>
public static class SceneCameraObjects
{
    public const string CameraName = "Main Camera";
    public const string CameraTag = "MainCamera";
    public const string CanvasName = "Canvas";
    public const string BackdropName = "Backdrop";
    public const string BackdropSpritePath = "Sprites/World/Backdrop";

    public const float CameraHalfHeight = 9f;

    /// <summary>The canvas is this many units tall; one unit is 1/60 world unit, so it fills the 18-unit view.</summary>
    public const float CanvasHeight = 1080f;

    public const float CanvasScale = 1f / 60f;

    /// <summary>Far behind everything else of a scene.</summary>
    public const int BackdropOrder = -100;

    public static readonly Rgba Background = new(0.07f, 0.08f, 0.16f, 1f);

    /// <summary>The main camera at the position, its camera the object's first component.</summary>
    public static SceneObject BuildCamera(Vec3 position)
    {
        var o = new SceneObject(CameraName) { Tag = CameraTag, LocalPosition = position };
        Camera cam = o.AddComponent<Camera>();
        cam.OrthographicSize = CameraHalfHeight;
        cam.BackgroundColor = Background;
        return o;
    }

    /// <summary>The backdrop as the camera's child, far behind everything, scaled to cover the whole view.</summary>
    public static void AddBackdrop(World world, SceneObject camera, string who)
    {
        var backdrop = new SceneObject(BackdropName) { LocalPosition = new Vec3(0f, 0f, 20f) };
        SpriteRenderer r = backdrop.AddComponent<SpriteRenderer>();
        r.Sprite = world.Resources.TrySprite(BackdropSpritePath, who);
        r.SortingOrder = BackdropOrder;
        if (r.Sprite != null && r.Sprite.Size.Y > 0)
        {
            float cover = CameraHalfHeight * 2f / r.Sprite.Size.Y;
            backdrop.LocalScale = new Vec3(cover, cover, 1f);
        }
        backdrop.SetParent(camera);
    }

    /// <summary>The scene's canvas, not yet parented, just in front of the camera and as wide as its view.</summary>
    public static SceneObject BuildCanvas(Camera camera)
    {
        var canvas = new SceneObject(CanvasName)
        {
            LocalPosition = new Vec3(0f, 0f, 1f),
            LocalScale = new Vec3(CanvasScale, CanvasScale, 1f),
        };
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>().Size = new Vec2(CanvasHeight * camera.Aspect, CanvasHeight);
        return canvas;
    }
}
