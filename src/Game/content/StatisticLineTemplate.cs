using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// One line of the statistics window, "Prefabs/UI/StatisticContainer": the statistic's "Title" on the left, its
/// lifetime "Total" and its "Record" in two right-aligned columns, and a thin divider along the bottom edge.
/// </summary>
public static class StatisticLineTemplate
{
    public const string Path = "Prefabs/UI/StatisticContainer";

    public const string TitleChild = "Title";
    public const string TotalChild = "Total";
    public const string RecordChild = "Record";

    public const float Width = 520f;

    /// <summary>Twice the 40 units the window moves its centred container by per line, so the list's top stays put.</summary>
    public const float Height = 80f;

    // Columns from the line's left edge; the window's column headings use the same ones.
    public const float Margin = 10f;
    public const float TitleWidth = 260f;
    public const float NumberWidth = 120f;

    private const float TitleFontSize = 28f;
    private const float NumberFontSize = 26f;

    public static readonly Rgba TitleColor = new(0.92f, 0.94f, 1f, 1f);
    public static readonly Rgba TotalColor = Rgba.White;
    public static readonly Rgba RecordColor = new(1f, 235f / 255f, 4f / 255f, 1f);
    private static readonly Rgba DividerColor = new(1f, 1f, 1f, 0.12f);

    public static void Register(World world) => world.Resources.RegisterTemplate(Path, () => Build(world));

    /// <summary>The left edge of the total column, from the line's centre.</summary>
    public static float TotalLeft => -Width * 0.5f + Margin + TitleWidth;

    /// <summary>The left edge of the record column, from the line's centre.</summary>
    public static float RecordLeft => TotalLeft + NumberWidth;

    private static SceneObject Build(World world)
    {
        var line = new SceneObject("StatisticContainer");
        UIRect rect = line.AddComponent<UIRect>();
        rect.Size = new Vec2(Width, Height);

        float left = -Width * 0.5f + Margin;
        Label(TitleChild, left, TitleWidth, TitleFontSize, false, TextAlignment.Left, TitleColor).SetParent(line);
        Label(TotalChild, TotalLeft, NumberWidth, NumberFontSize, true, TextAlignment.Right, TotalColor).SetParent(line);
        Label(RecordChild, RecordLeft, NumberWidth, NumberFontSize, true, TextAlignment.Right, RecordColor).SetParent(line);

        var divider = new SceneObject("Divider") { LocalPosition = new Vec3(0f, -Height * 0.5f + 1f, 0f) };
        divider.AddComponent<UIRect>().Size = new Vec2(Width - 2f * Margin, 2f);
        UIImage image = divider.AddComponent<UIImage>();
        image.Sprite = world.Resources.TrySprite(StatisticsWindowObjects.WhiteSpritePath, "Statistic line");
        image.Color = DividerColor;
        image.RaycastTarget = false;
        image.SortingOrder = StatisticsWindowObjects.LineOrder;
        divider.SetParent(line);
        return line;
    }

    private static SceneObject Label(string name, float left, float width, float fontSize, bool bold, TextAlignment alignment, Rgba color)
    {
        var o = new SceneObject(name) { LocalPosition = new Vec3(left + width * 0.5f, 0f, 0f) };
        o.AddComponent<UIRect>().Size = new Vec2(width, Height);
        UIText text = o.AddComponent<UIText>();
        text.FontSize = fontSize;
        text.Bold = bold;
        text.RichText = false;
        text.Alignment = alignment;
        text.VerticalAlignment = VerticalAlignment.Middle;
        text.Color = color;
        text.SortingOrder = StatisticsWindowObjects.TextOrder;
        return o;
    }
}
