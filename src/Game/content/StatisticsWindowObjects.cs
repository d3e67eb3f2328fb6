using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The statistics window's objects, built under a scene's canvas: a dimmed cover over the whole canvas that keeps
/// the pointer off the scene behind, and on it the window plate with its heading, the column headings, the
/// scrolling list whose "Content" holds the lines, and the close button. The window carries its own canvas of a
/// high order, so that it is drawn and hit above the scene's interface.
/// </summary>
public static class StatisticsWindowObjects
{
    public const string WindowName = "StatisticsWindow";
    public const string PanelName = "Panel";
    public const string HeadingName = "Heading";
    public const string ScrollViewName = "ScrollView";
    public const string ContentName = "Content";
    public const string CloseButtonName = "CloseButton";

    public const string WhiteSpritePath = "Sprites/UI/White";
    public const string WindowSpritePath = "Sprites/UI/Window";
    public const string CrossSpritePath = "Sprites/UI/Cross";
    private const string Who = "Statistics window";

    public const string Heading = "STATISTICS";
    public const string TotalHeading = "TOTAL";
    public const string RecordHeading = "RECORD";

    // Above the scenes' interfaces, below the fade overlay.
    public const int CanvasOrder = 1000;
    public const int CoverOrder = 1000;
    public const int PanelOrder = 1001;
    public const int LineOrder = 1002;
    public const int TextOrder = 1003;

    public static readonly Vec2 PanelSize = new(560f, 920f);
    public static readonly Vec2 ViewportSize = new(StatisticLineTemplate.Width, 760f);
    private const float ViewportTop = 320f;
    private const float CloseButtonSize = 72f;

    /// <summary>The cover's size when the canvas has no rectangle to copy: more than any canvas of the game.</summary>
    private static readonly Vec2 FallbackCoverSize = new(4000f, 4000f);

    private static readonly Rgba CoverColor = new(0f, 0f, 0f, 0.6f);
    private static readonly Rgba ViewportColor = new(0f, 0f, 0f, 0.18f);
    private static readonly Rgba HeadingColor = new(1f, 0.86f, 0.35f, 1f);
    private static readonly Rgba ColumnHeadingColor = new(0.62f, 0.68f, 0.9f, 1f);

    /// <summary>Builds the window as the last child of the canvas; its lines are filled before its first frame.</summary>
    public static StatisticsWindow Build(World world, SceneObject canvas)
    {
        var root = new SceneObject(WindowName);
        root.AddComponent<Canvas>().SortingOrder = CanvasOrder;
        root.AddComponent<UIRect>().Size = canvas.GetComponent<UIRect>()?.Size ?? FallbackCoverSize;
        UIImage cover = root.AddComponent<UIImage>();
        cover.Sprite = world.Resources.TrySprite(WhiteSpritePath, Who);
        cover.Color = CoverColor;
        cover.SortingOrder = CoverOrder; // stops the pointer from reaching the scene behind

        var panel = new SceneObject(PanelName);
        panel.AddComponent<UIRect>().Size = PanelSize;
        UIImage plate = panel.AddComponent<UIImage>();
        plate.Sprite = world.Resources.TrySprite(WindowSpritePath, Who);
        plate.SortingOrder = PanelOrder;
        panel.SetParent(root);

        float top = PanelSize.Y * 0.5f;
        Text(HeadingName, Heading, new Vec3(0f, top - 55f, 0f), new Vec2(400f, 70f), 46f, TextAlignment.Centre, HeadingColor).SetParent(panel);
        float columnsY = ViewportTop + 25f;
        float columnsX = StatisticLineTemplate.NumberWidth * 0.5f;
        Text("TotalHeading", TotalHeading, new Vec3(StatisticLineTemplate.TotalLeft + columnsX, columnsY, 0f),
            new Vec2(StatisticLineTemplate.NumberWidth, 30f), 20f, TextAlignment.Right, ColumnHeadingColor).SetParent(panel);
        Text("RecordHeading", RecordHeading, new Vec3(StatisticLineTemplate.RecordLeft + columnsX, columnsY, 0f),
            new Vec2(StatisticLineTemplate.NumberWidth, 30f), 20f, TextAlignment.Right, ColumnHeadingColor).SetParent(panel);

        var view = new SceneObject(ScrollViewName) { LocalPosition = new Vec3(0f, ViewportTop - ViewportSize.Y * 0.5f, 0f) };
        view.AddComponent<UIRect>().Size = ViewportSize;
        // The viewport's own image lifts it above the plate, so a press on the list reaches the scroll view.
        UIImage well = view.AddComponent<UIImage>();
        well.Sprite = world.Resources.TrySprite(WhiteSpritePath, Who);
        well.Color = ViewportColor;
        well.SortingOrder = LineOrder;
        view.AddComponent<ScrollView>();
        view.SetParent(panel);

        // Centred, and empty at the viewport's top edge: each line grows it by 80 and the window moves it down by
        // 40, so its top stays exactly where the scroll view holds it.
        var content = new SceneObject(ContentName) { LocalPosition = new Vec3(0f, ViewportSize.Y * 0.5f, 0f) };
        content.AddComponent<UIRect>().Size = new Vec2(StatisticLineTemplate.Width, 0f);
        VerticalLayout layout = content.AddComponent<VerticalLayout>();
        layout.FitContentHeight = true;
        layout.ChildAlignment = TextAlignment.Centre;
        content.SetParent(view);

        var close = new SceneObject(CloseButtonName)
        {
            LocalPosition = new Vec3(PanelSize.X * 0.5f - 50f, top - 50f, 0f),
        };
        close.AddComponent<UIRect>().Size = new Vec2(CloseButtonSize, CloseButtonSize);
        UIImage cross = close.AddComponent<UIImage>();
        cross.Sprite = world.Resources.TrySprite(CrossSpritePath, Who);
        cross.PreserveAspect = true;
        cross.SortingOrder = TextOrder;
        close.AddComponent<UIButton>();
        close.AddComponent<DefaultButton>();
        close.SetParent(panel);

        StatisticsWindow window = root.AddComponent<StatisticsWindow>();
        window.containerParent = content;
        // The registry is built once per process; a scene that shows the window before any match builds it here.
        if (!Statistics.wasInitialized) root.AddComponent<Statistics>();

        root.SetParent(canvas);
        return window;
    }

    private static SceneObject Text(string name, string content, Vec3 position, Vec2 size, float fontSize, TextAlignment alignment, Rgba color)
    {
        var o = new SceneObject(name) { LocalPosition = position };
        o.AddComponent<UIRect>().Size = size;
        UIText text = o.AddComponent<UIText>();
        text.Text = content;
        text.FontSize = fontSize;
        text.Bold = true;
        text.RichText = false;
        text.Alignment = alignment;
        text.VerticalAlignment = VerticalAlignment.Middle;
        text.Color = color;
        text.SortingOrder = TextOrder;
        return o;
    }
}
