using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The "Game" scene's dressing around the tower: the earth that continues under the ground strip far enough for the
/// game-over sweep's lowest view, and the tower core beside the tower's foot with its cracked overlay.
/// </summary>
public static class SceneryObjects
{
    public const string EarthName = "Earth";
    public const string EarthSpritePath = "Sprites/World/Earth";
    public const string CoreName = "TowerCore";
    public const string CoreSpritePath = "Sprites/World/Core";
    public const string CracksSpritePath = "Sprites/World/CoreCracks";

    /// <summary>The core stands on the ground left of the tower, clear of the build panel's column on the right.</summary>
    public static readonly Vec3 CorePosition = new(1.45f, GameManager.LowestFloorY, 0.5f);

    public const float CoreScale = 0.7f;

    // In front of the ground, behind the modules and enemies.
    public const int EarthOrder = -11;
    public const int CoreOrder = -4;
    public const int CracksOrder = -3;

    private const string Who = "Game scene";

    /// <summary>
    /// The lowest the view's bottom edge ever goes: the game-over sweep's foot, a view's half height below it, and
    /// room for a camera shake.
    /// </summary>
    public static float DeepestViewBottom => MathF.Min(GameSceneBuilder.CameraStart.Y, GameManager.SweepFoot.Y) - GameSceneBuilder.CameraHalfHeight - 0.5f;

    /// <summary>Earth under the ground strip, from the strip's bottom edge down past the deepest view.</summary>
    public static void AddEarth(World world, SceneObject ground, float groundBottomY)
    {
        var o = new SceneObject(EarthName) { LocalPosition = new Vec3(ground.Position.X, groundBottomY, ground.Position.Z + 0.1f) };
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.Sprite = world.Resources.TrySprite(EarthSpritePath, Who);
        r.SortingOrder = EarthOrder;
        float depth = groundBottomY - DeepestViewBottom;
        if (r.Sprite != null && r.Sprite.Size.Y > 0 && r.Sprite.Size.Y < depth)
            o.LocalScale = new Vec3(1f, depth / r.Sprite.Size.Y, 1f);
        world.Spawn(o);
    }

    /// <summary>The core with its "CoreDestroyPart" overlay hung from its top edge, at no height while health is full.</summary>
    public static void BuildCore(World world)
    {
        var core = new SceneObject(CoreName) { LocalScale = new Vec3(CoreScale, CoreScale, 1f) };
        SpriteRenderer r = core.AddComponent<SpriteRenderer>();
        r.Sprite = world.Resources.TrySprite(CoreSpritePath, Who);
        r.SortingOrder = CoreOrder;
        float height = r.Sprite?.Size.Y ?? 2.5f;
        // The sprite's pivot is its centre: lift it so its foot stands on the ground.
        core.LocalPosition = CorePosition + new Vec3(0f, height * CoreScale / 2f, 0f);

        var cracks = new SceneObject(CoreVisuals.OverlayName) { LocalPosition = new Vec3(0f, height / 2f - 0.05f, -0.05f) };
        SpriteRenderer c = cracks.AddComponent<SpriteRenderer>();
        c.Sprite = world.Resources.TrySprite(CracksSpritePath, Who);
        c.SortingOrder = CracksOrder;
        c.StretchedSize = new Vec2(CoreVisuals.OverlayWidth, 0f);
        cracks.SetParent(core);

        core.AddComponent<CoreVisuals>();
        world.Spawn(core);
    }
}
