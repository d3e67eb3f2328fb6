using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The frame every modal window of the game is built in (the statistics window, the games service's screens): a
/// root with its own canvas of a high order, so it is drawn and hit above the scene's interface and below the
/// fade; a dimmed cover over the whole canvas that keeps the pointer off the scene behind; the window plate with
/// its heading; a scrolling list whose "Content" holds the rows; and the close button with the cross. The list's
/// rows share the palette, the divider and the text helper below.
/// </summary>
public static class ModalWindowObjects
{
    public const string PanelName = "Panel";
    public const string HeadingName = "Heading";
    public const string ScrollViewName = "ScrollView";
    public const string ContentName = "Content";
    public const string CloseButtonName = "CloseButton";
    public const string DividerName = "Divider";

    public const string WhiteSpritePath = "Sprites/UI/White";
    public const string WindowSpritePath = "Sprites/UI/Window";
    public const string CrossSpritePath = "Sprites/UI/Cross";

    // Above the scenes' interfaces, below the fade overlay.
    public const int CanvasOrder = 1000;
    public const int CoverOrder = 1000;
    public const int PanelOrder = 1001;
    public const int ListOrder = 1002;
    public const int TextOrder = 1003;

    public static readonly Vec2 PanelSize = new(560f, 920f);

    /// <summary>The width of the list and of every row in it.</summary>
    public const float ListWidth = 520f;

    private const float CloseButtonSize = 72f;
    private const float HeadingDrop = 55f;
    private const float CloseButtonInset = 50f;
    private static readonly Vec2 HeadingSize = new(400f, 70f);

    /// <summary>The cover's size when the canvas has no rectangle to copy: more than any canvas of the game.</summary>
    private static readonly Vec2 FallbackCoverSize = new(4000f, 4000f);

    private static readonly Rgba CoverColor = new(0f, 0f, 0f, 0.6f);
    private static readonly Rgba ViewportColor = new(0f, 0f, 0f, 0.18f);
    private static readonly Rgba DividerColor = new(1f, 1f, 1f, 0.12f);
    public static readonly Rgba HeadingColor = new(1f, 0.86f, 0.35f, 1f);

    /// <summary>Second-rank text: column headings, status lines, row details.</summary>
    public static readonly Rgba SubtleColor = new(0.62f, 0.68f, 0.9f, 1f);

    public static readonly Rgba RowTitleColor = new(0.92f, 0.94f, 1f, 1f);

    /// <summary>A record or an earned score and achievement.</summary>
    public static readonly Rgba GoldColor = new(1f, 235f / 255f, 4f / 255f, 1f);

    /// <summary>The plate's top edge, from the panel's centre.</summary>
    public static float PanelTop => PanelSize.Y * 0.5f;

    /// <summary>
    /// The window's root (not yet parented: the caller adds its behaviours and then parents it to the canvas) with
    /// the cover and, as its child, the plate; the heading is the plate's first child.
    /// </summary>
    public static SceneObject BuildFrame(World world, SceneObject canvas, string name, string heading, float headingFontSize,
        string who, out SceneObject panel, Vec2? panelSize = null)
    {
        Vec2 size = panelSize ?? PanelSize;
        var root = new SceneObject(name);
        root.AddComponent<Canvas>().SortingOrder = CanvasOrder;
        root.AddComponent<UIRect>().Size = canvas.GetComponent<UIRect>()?.Size ?? FallbackCoverSize;
        UIImage cover = root.AddComponent<UIImage>();
        cover.Sprite = world.Resources.TrySprite(WhiteSpritePath, who);
        cover.Color = CoverColor;
        cover.SortingOrder = CoverOrder; // stops the pointer from reaching the scene behind

        panel = new SceneObject(PanelName);
        panel.AddComponent<UIRect>().Size = size;
        UIImage plate = panel.AddComponent<UIImage>();
        plate.Sprite = world.Resources.TrySprite(WindowSpritePath, who);
        plate.SortingOrder = PanelOrder;
        panel.SetParent(root);

        Text(HeadingName, heading, new Vec3(0f, size.Y * 0.5f - HeadingDrop, 0f), HeadingSize, headingFontSize, true,
            TextAlignment.Centre, HeadingColor).SetParent(panel);
        return root;
    }

    /// <summary>
    /// Makes the cover take every press that no button of the window takes, so that it never reaches the match
    /// behind (whose taps are read from the world, not from the interface). For a cover without a widget of its own.
    /// </summary>
    public static void BlockPointer(SceneObject root) => root.AddComponent<PointerBlocker>();

    /// <summary>
    /// The scrolling list under the plate, its top edge at <paramref name="top"/>, and its "Content", which
    /// stacks the rows in child order and grows with them; returns the content.
    /// </summary>
    public static SceneObject BuildList(World world, SceneObject panel, float top, Vec2 viewportSize, Vec3 contentPosition,
        Vec2 contentPivot, string who)
    {
        var view = new SceneObject(ScrollViewName) { LocalPosition = new Vec3(0f, top - viewportSize.Y * 0.5f, 0f) };
        view.AddComponent<UIRect>().Size = viewportSize;
        // The viewport's own image lifts it above the plate, so a press on the list reaches the scroll view.
        UIImage well = view.AddComponent<UIImage>();
        well.Sprite = world.Resources.TrySprite(WhiteSpritePath, who);
        well.Color = ViewportColor;
        well.SortingOrder = ListOrder;
        view.AddComponent<ScrollView>();
        view.SetParent(panel);

        var content = new SceneObject(ContentName) { LocalPosition = contentPosition };
        UIRect contentRect = content.AddComponent<UIRect>();
        contentRect.Size = new Vec2(ListWidth, 0f);
        contentRect.Pivot = contentPivot;
        VerticalLayout layout = content.AddComponent<VerticalLayout>();
        layout.FitContentHeight = true;
        layout.ChildAlignment = TextAlignment.Centre;
        content.SetParent(view);
        return content;
    }

    /// <summary>The cross in the plate's top right corner.</summary>
    public static UIButton BuildCloseButton(World world, SceneObject panel, string who)
    {
        Vec2 size = panel.GetComponent<UIRect>()?.Size ?? PanelSize;
        var close = new SceneObject(CloseButtonName)
        {
            LocalPosition = new Vec3(size.X * 0.5f - CloseButtonInset, size.Y * 0.5f - CloseButtonInset, 0f),
        };
        close.AddComponent<UIRect>().Size = new Vec2(CloseButtonSize, CloseButtonSize);
        UIImage cross = close.AddComponent<UIImage>();
        cross.Sprite = world.Resources.TrySprite(CrossSpritePath, who);
        cross.PreserveAspect = true;
        cross.SortingOrder = TextOrder;
        UIButton button = close.AddComponent<UIButton>();
        close.AddComponent<DefaultButton>();
        close.SetParent(panel);
        return button;
    }

    /// <summary>The thin line along a row's bottom edge, inset by the margin at both ends; it lets the pointer through.</summary>
    public static SceneObject Divider(World world, float rowWidth, float rowHeight, float margin, string who)
    {
        var divider = new SceneObject(DividerName) { LocalPosition = new Vec3(0f, -rowHeight * 0.5f + 1f, 0f) };
        divider.AddComponent<UIRect>().Size = new Vec2(rowWidth - 2f * margin, 2f);
        UIImage image = divider.AddComponent<UIImage>();
        image.Sprite = world.Resources.TrySprite(WhiteSpritePath, who);
        image.Color = DividerColor;
        image.RaycastTarget = false;
        image.SortingOrder = ListOrder;
        return divider;
    }

    /// <summary>A plain (not rich) text, vertically centred in its rectangle, drawn at the window's text order.</summary>
    public static SceneObject Text(string name, string content, Vec3 position, Vec2 size, float fontSize, bool bold,
        TextAlignment alignment, Rgba color)
    {
        var o = new SceneObject(name) { LocalPosition = position };
        o.AddComponent<UIRect>().Size = size;
        TextObjects.AddText(o, fontSize, color, bold, alignment, content: content).SortingOrder = TextOrder;
        return o;
    }
}
