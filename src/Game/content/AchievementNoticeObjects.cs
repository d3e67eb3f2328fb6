/*
 * Builds the achievement notice as a small object tree under a canvas the caller supplies: a
 * holder carrying the AchievementNotice component, a plate under it, and the icon and two labels
 * under the plate. The heading is fixed text, while the title starts empty. Nothing is kept here
 * between calls, so each call to Build adds another notice.
 */
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>The achievement notice on the match's canvas: a dark plate in the upper middle with the icon and two lines.</summary>
public static class AchievementNoticeObjects
{
    public const string Name = "AchievementNotice";
    public const string PlateName = "NoticePlate";
    public const string Heading = "ACHIEVEMENT UNLOCKED";
    public const string IconSpritePath = "Sprites/UI/Coin";

    private static readonly Vec2 PlateSize = new(520f, 116f);
    private const float PlateY = 300f;
    private static readonly Rgba PlateColor = new(0.05f, 0.06f, 0.14f, 0.88f);
    private const int Order = 50; // over the HUD, under the windows' canvases
    private const string Who = "Achievement notice";

    public static void Build(World world, SceneObject canvas)
    {
        var holder = new SceneObject(Name);
        AchievementNotice notice = holder.AddComponent<AchievementNotice>();
        var plate = new SceneObject(PlateName) { LocalPosition = new Vec3(0f, PlateY, 0f) };
        plate.AddComponent<UIRect>().Size = PlateSize;
        UIImage back = plate.AddComponent<UIImage>();
        back.Sprite = world.Resources.TrySprite(ModalWindowObjects.WhiteSpritePath, Who);
        back.Color = PlateColor;
        // With the plate and icon both out of raycasts, the pointer reaches whatever lies beneath
        // them.
        back.RaycastTarget = false;
        back.SortingOrder = Order;

        // Measured from the plate's centre: -260 + 60 = -200, so the 80-wide icon spans -240 to
        // -160.
        var icon = new SceneObject("Icon") { LocalPosition = new Vec3(-PlateSize.X * 0.5f + 60f, 0f, 0f) };
        icon.AddComponent<UIRect>().Size = new Vec2(80f, 80f);
        UIImage iconImage = icon.AddComponent<UIImage>();
        iconImage.Sprite = world.Resources.TrySprite(IconSpritePath, Who);
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        iconImage.SortingOrder = Order + 1;
        icon.SetParent(plate);

        // 390 wide and centred on x = 50, a line spans -145 to 245, clearing the icon by 15 and
        // the plate's right edge (260) by 15.
        var textSize = new Vec2(PlateSize.X - 130f, 40f);
        float textX = 50f;
        Label(ModalWindowObjects.Text("Heading", Heading, new Vec3(textX, 22f, 0f), textSize, 22f, true, TextAlignment.Left, ModalWindowObjects.GoldColor)).SetParent(plate);
        Label(ModalWindowObjects.Text(AchievementNotice.TitleChildName, "", new Vec3(textX, -18f, 0f), textSize, 30f, true, TextAlignment.Left, Rgba.White)).SetParent(plate);

        plate.SetParent(holder);
        notice.plate = plate;
        holder.SetParent(canvas);
    }

    /// <summary>
    /// Lifts a label one order above the plate, level with the icon; the object must already carry
    /// a UIText.
    /// </summary>
    private static SceneObject Label(SceneObject text)
    {
        text.GetComponent<UIText>()!.SortingOrder = Order + 1;
        return text;
    }
}
