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

    public const float Width = ModalWindowObjects.ListWidth;

    /// <summary>Twice the 40 units the window moves its centred container by per line, so the list's top stays put.</summary>
    public const float Height = 80f;

    // Columns from the line's left edge; the window's column headings use the same ones.
    public const float Margin = 10f;
    public const float TitleWidth = 260f;
    public const float NumberWidth = 120f;

    private const float TitleFontSize = 28f;
    private const float NumberFontSize = 26f;

    public static readonly Rgba TitleColor = ModalWindowObjects.RowTitleColor;
    public static readonly Rgba TotalColor = Rgba.White;
    public static readonly Rgba RecordColor = ModalWindowObjects.GoldColor;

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

        ModalWindowObjects.Divider(world, Width, Height, Margin, "Statistic line").SetParent(line);
        return line;
    }

    private static SceneObject Label(string name, float left, float width, float fontSize, bool bold, TextAlignment alignment, Rgba color) =>
        ModalWindowObjects.Text(name, "", new Vec3(left + width * 0.5f, 0f, 0f), new Vec2(width, Height), fontSize, bold, alignment, color);
}
