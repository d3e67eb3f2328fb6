using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The error overlay of a scene, on a canvas of its own above the modal windows and below the fade: the notice
/// strip along the top ("ErrorText") and, under it, the log panel ("ErrorLog") with its heading and the scrollable
/// field of lines. Both start hidden; <see cref="ErrorLogger"/> shows them.
/// </summary>
public static class ErrorOverlayObjects
{
    public const string Name = "ErrorOverlay";
    public const string ErrorTextName = "ErrorText";
    public const string ErrorLogName = "ErrorLog";
    public const string FieldName = "Field";
    public const string NoticeLine = "An error was logged. F3 shows the error log.";
    public const string LogHeading = "ERROR LOG  (F3 hides it)";
    private const string Who = "Error overlay";

    /// <summary>Above the modal windows, below the fade.</summary>
    public const int CanvasOrder = 2000;

    private static readonly Rgba NoticeColor = new(0.55f, 0.08f, 0.1f, 0.92f);
    private static readonly Rgba LogColor = new(0.04f, 0.04f, 0.08f, 0.88f);
    private static readonly Rgba LogTextColor = new(1f, 0.78f, 0.74f, 1f);

    private static readonly Vec2 NoticeSize = new(600f, 54f);
    private static readonly Vec2 LogSize = new(600f, 430f);
    private static readonly Vec2 FieldSize = new(570f, 370f);

    /// <summary>Builds the overlay under the scene's canvas (1080 units tall) and returns its logger.</summary>
    public static ErrorLogger Build(World world, SceneObject canvas, float canvasHeight)
    {
        var root = new SceneObject(Name);
        root.AddComponent<Canvas>().SortingOrder = CanvasOrder;
        ErrorLogger logger = root.AddComponent<ErrorLogger>();
        float top = canvasHeight * 0.5f;

        var notice = new SceneObject(ErrorTextName) { LocalPosition = new Vec3(0f, top - 50f, 0f) };
        notice.AddComponent<UIRect>().Size = NoticeSize;
        AddPlate(world, notice, NoticeColor).RaycastTarget = false; // a notice never stops a click
        ModalWindowObjects.Text("Text", NoticeLine, Vec3.Zero, NoticeSize, 24f, true, TextAlignment.Centre, Rgba.White).SetParent(notice);
        notice.SetParent(root);

        var log = new SceneObject(ErrorLogName) { LocalPosition = new Vec3(0f, top - 100f - LogSize.Y * 0.5f, 0f) };
        log.AddComponent<UIRect>().Size = LogSize;
        AddPlate(world, log, LogColor);
        ModalWindowObjects.Text("Heading", LogHeading, new Vec3(0f, LogSize.Y * 0.5f - 22f, 0f), new Vec2(LogSize.X, 36f), 22f, true,
            TextAlignment.Centre, ModalWindowObjects.HeadingColor).SetParent(log);
        SceneObject field = ScrollText.Create(FieldName, FieldSize, 16f);
        field.LocalPosition = new Vec3(0f, -18f, 0f);
        UIText? text = field.GetComponent<ScrollText>()?.TextComponent ?? field.GetComponentInChildren<UIText>(includeInactive: true);
        if (text != null)
        {
            text.Color = LogTextColor;
            text.RichText = false;
            text.SortingOrder = ModalWindowObjects.TextOrder;
        }
        field.SetParent(log);
        log.SetParent(root);

        logger.errorText = notice;
        logger.errorLog = log;
        root.SetParent(canvas);
        return logger;
    }

    private static UIImage AddPlate(World world, SceneObject o, Rgba color)
    {
        UIImage image = o.AddComponent<UIImage>();
        image.Sprite = world.Resources.TrySprite(ModalWindowObjects.WhiteSpritePath, Who);
        image.Color = color;
        image.SortingOrder = ModalWindowObjects.PanelOrder; // under the texts
        return image;
    }
}
