using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The statistics window's objects, built under a scene's canvas in the modal window frame: the window plate with
/// its heading, the column headings, the scrolling list whose "Content" holds the lines, and the close button.
/// </summary>
public static class StatisticsWindowObjects
{
    public const string WindowName = "StatisticsWindow";
    public const string PanelName = ModalWindowObjects.PanelName;
    public const string HeadingName = ModalWindowObjects.HeadingName;
    public const string ScrollViewName = ModalWindowObjects.ScrollViewName;
    public const string ContentName = ModalWindowObjects.ContentName;
    public const string CloseButtonName = ModalWindowObjects.CloseButtonName;

    public const string WhiteSpritePath = ModalWindowObjects.WhiteSpritePath;
    public const string WindowSpritePath = ModalWindowObjects.WindowSpritePath;
    public const string CrossSpritePath = ModalWindowObjects.CrossSpritePath;
    private const string Who = "Statistics window";

    public const string Heading = "STATISTICS";
    public const string TotalHeading = "TOTAL";
    public const string RecordHeading = "RECORD";
    public const string ChartButtonName = "ChartButton";
    public const string ChartLabel = "CHART";
    private static readonly Vec2 ChartButtonSize = new(120f, 44f);

    public const int CanvasOrder = ModalWindowObjects.CanvasOrder;
    public const int CoverOrder = ModalWindowObjects.CoverOrder;
    public const int PanelOrder = ModalWindowObjects.PanelOrder;
    public const int LineOrder = ModalWindowObjects.ListOrder;
    public const int TextOrder = ModalWindowObjects.TextOrder;

    public static readonly Vec2 PanelSize = ModalWindowObjects.PanelSize;
    public static readonly Vec2 ViewportSize = new(StatisticLineTemplate.Width, 760f);
    private const float ViewportTop = 320f;
    private const float HeadingFontSize = 46f;

    /// <summary>Builds the window as the last child of the canvas; its lines are filled before its first frame.</summary>
    public static StatisticsWindow Build(World world, SceneObject canvas)
    {
        SceneObject root = ModalWindowObjects.BuildFrame(world, canvas, WindowName, Heading, HeadingFontSize, Who, out SceneObject panel);

        float columnsY = ViewportTop + 25f;
        float columnsX = StatisticLineTemplate.NumberWidth * 0.5f;
        ModalWindowObjects.Text("TotalHeading", TotalHeading, new Vec3(StatisticLineTemplate.TotalLeft + columnsX, columnsY, 0f),
            new Vec2(StatisticLineTemplate.NumberWidth, 30f), 20f, true, TextAlignment.Right, ModalWindowObjects.SubtleColor).SetParent(panel);
        ModalWindowObjects.Text("RecordHeading", RecordHeading, new Vec3(StatisticLineTemplate.RecordLeft + columnsX, columnsY, 0f),
            new Vec2(StatisticLineTemplate.NumberWidth, 30f), 20f, true, TextAlignment.Right, ModalWindowObjects.SubtleColor).SetParent(panel);

        // Centred, and empty at the viewport's top edge: each line grows it by 80 and the window moves it down by
        // 40, so its top stays exactly where the scroll view holds it.
        SceneObject content = ModalWindowObjects.BuildList(world, panel, ViewportTop, ViewportSize,
            new Vec3(0f, ViewportSize.Y * 0.5f, 0f), new Vec2(0.5f, 0.5f), Who);
        ModalWindowObjects.BuildCloseButton(world, panel, Who);
        // On the column headings' row, at the left where it is empty: the last matches' chart opens over the window.
        SceneObject chart = ButtonObjects.Wide(world, ChartButtonName, ChartLabel, () => ChartWindow.OpenRecent(world), ChartButtonSize, 22f,
            ModalWindowObjects.ListOrder, Who);
        chart.LocalPosition = new Vec3(-StatisticLineTemplate.Width * 0.5f + ChartButtonSize.X * 0.5f, columnsY, 0f);
        chart.SetParent(panel);

        StatisticsWindow window = root.AddComponent<StatisticsWindow>();
        window.containerParent = content;
        // The registry is built once per process; a scene that shows the window before any match builds it here.
        if (!Statistics.wasInitialized) root.AddComponent<Statistics>();

        root.SetParent(canvas);
        return window;
    }
}
