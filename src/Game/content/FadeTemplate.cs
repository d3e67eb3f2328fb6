using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The fade overlay "Prefabs/UI/Fade": a plain image over the whole view on a canvas drawn above every other,
/// whose authored colour is the colour of the fully faded-in screen. It never stops the pointer, since it stays
/// over everything (transparent) between scene changes.
/// </summary>
public static class FadeTemplate
{
    public const string Path = "Prefabs/UI/Fade";
    public const string WhiteSpritePath = "Sprites/UI/White";

    /// <summary>A night blue just darker than the scenes' backgrounds.</summary>
    public static readonly Rgba FadedInColor = new(0.02f, 0.024f, 0.05f, 1f);

    /// <summary>Above every canvas and every interface element of the scenes.</summary>
    public const int FadeOrder = 30000;

    public static void Register(World world) => world.Resources.RegisterTemplate(Path, () => Build(world));

    private static SceneObject Build(World world)
    {
        var root = new SceneObject("Fade");
        root.AddComponent<Canvas>().SortingOrder = FadeOrder;
        // Sized to the camera's view by the cover; this is only the size before the first camera is found.
        root.AddComponent<UIRect>().Size = new Vec2(11f, 19f);
        UIImage image = root.AddComponent<UIImage>();
        image.Sprite = LoadSprite(world, WhiteSpritePath);
        image.Color = FadedInColor;
        image.RaycastTarget = false;
        image.SortingOrder = FadeOrder;
        root.AddComponent<ScreenCover>();
        return root;
    }

    private static Sprite? LoadSprite(World world, string path) => world.Resources.TrySprite(path, "FadeTemplate");
}
