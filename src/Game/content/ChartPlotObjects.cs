using System.Globalization;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// One line chart in a window: its title with the latest value, a left and a bottom axis, a faint middle grid
/// line, the value labels (0, half and the top of a rounded scale) and the labels of the first, middle and last
/// points, and the line itself, drawn as thin bars from point to point with a dot on each point when there are
/// few. Everything is drawn in the window's own orders and lets the pointer through.
/// </summary>
public static class ChartPlotObjects
{
    public const string LineName = "Line";
    public const string DotName = "Dot";
    public const string EmptyName = "Empty";
    public const string TopLabelName = "TopLabel";
    public const string EmptyText = "Nothing to draw yet";

    /// <summary>Above this many points the line has no dots; above <see cref="MaxPoints"/> every few points are skipped.</summary>
    public const int MaxDottedPoints = 40;
    public const int MaxPoints = 200;

    private const float LeftMargin = 74f;
    private const float BottomMargin = 34f;
    private const float TopMargin = 40f;
    private const float RightMargin = 14f;
    private const float LineThickness = 3f;
    private const float AxisThickness = 2f;
    private const float DotSize = 9f;
    private const string Who = "Chart";

    private static readonly Rgba AxisColor = new(0.62f, 0.68f, 0.9f, 0.7f);
    private static readonly Rgba GridColor = new(1f, 1f, 1f, 0.1f);

    /// <summary>One line of a chart: its name, the title shown over it, its colour and its values, one per point.</summary>
    public sealed record Series(string Name, string Title, Rgba Color, IReadOnlyList<float> Values);

    /// <summary>Builds the chart of one series over the points' labels (waves or matches), centred at the position.</summary>
    public static SceneObject Build(World world, SceneObject parent, Series series, IReadOnlyList<int> xs, Vec3 position, Vec2 size)
    {
        var root = new SceneObject(series.Name) { LocalPosition = position };
        root.AddComponent<UIRect>().Size = size;
        root.SetParent(parent);

        float left = -size.X * 0.5f + LeftMargin, right = size.X * 0.5f - RightMargin;
        float bottom = -size.Y * 0.5f + BottomMargin, top = size.Y * 0.5f - TopMargin;
        int count = Math.Min(series.Values.Count, xs.Count);
        string latest = count > 0 ? Compact(series.Values[count - 1]) : "";

        Label(root, "Title", series.Title, new Vec3(left + 150f, size.Y * 0.5f - 18f, 0f), new Vec2(300f, 30f), 24f, true, TextAlignment.Left, series.Color);
        Label(root, "Latest", latest, new Vec3(right - 100f, size.Y * 0.5f - 18f, 0f), new Vec2(200f, 30f), 24f, true, TextAlignment.Right, series.Color);

        Bar(world, root, "AxisY", new Vec2(left, bottom), new Vec2(left, top), AxisThickness, AxisColor);
        Bar(world, root, "AxisX", new Vec2(left, bottom), new Vec2(right, bottom), AxisThickness, AxisColor);
        float scale = NiceCeiling(Max(series.Values, count));
        float middle = (bottom + top) * 0.5f;
        Bar(world, root, "Grid", new Vec2(left, middle), new Vec2(right, middle), 1f, GridColor);
        Bar(world, root, "GridTop", new Vec2(left, top), new Vec2(right, top), 1f, GridColor);
        ValueLabel(root, "BottomLabel", 0f, left, bottom);
        ValueLabel(root, "MiddleLabel", scale * 0.5f, left, middle);
        ValueLabel(root, TopLabelName, scale, left, top);

        if (count == 0)
        {
            Label(root, EmptyName, EmptyText, new Vec3((left + right) * 0.5f, middle, 0f), new Vec2(right - left, 30f), 22f, false,
                TextAlignment.Centre, ModalWindowObjects.SubtleColor);
            return root;
        }

        int step = (count + MaxPoints - 1) / MaxPoints;
        Vec2 Point(int i) => new(
            count == 1 ? (left + right) * 0.5f : Mathx.Lerp(left, right, i / (float)(count - 1)),
            Mathx.Lerp(bottom, top, scale > 0f ? series.Values[i] / scale : 0f));

        int previous = 0;
        for (int i = step; i < count; i += step)
        {
            Bar(world, root, LineName, Point(previous), Point(i), LineThickness, series.Color);
            previous = i;
        }
        if (previous != count - 1) Bar(world, root, LineName, Point(previous), Point(count - 1), LineThickness, series.Color);
        if (count <= MaxDottedPoints)
            for (int i = 0; i < count; i++) Dot(world, root, Point(i), series.Color);

        XLabel(root, "FirstX", xs[0], Point(0).X, bottom);
        if (count > 2) XLabel(root, "MiddleX", xs[(count - 1) / 2], Point((count - 1) / 2).X, bottom);
        if (count > 1) XLabel(root, "LastX", xs[count - 1], Point(count - 1).X, bottom);
        return root;
    }

    /// <summary>The smallest of 1, 2, 2.5 or 5 times a power of ten that is at least the value (1 for nothing above 0).</summary>
    public static float NiceCeiling(float value)
    {
        if (!(value > 0f) || !float.IsFinite(value)) return 1f;
        float power = MathF.Pow(10f, MathF.Floor(MathF.Log10(value)));
        foreach (float m in (ReadOnlySpan<float>)[1f, 2f, 2.5f, 5f, 10f])
            if (m * power >= value * 0.9999f) return m * power;
        return 10f * power;
    }

    /// <summary>A short number: 950, 2.5, 1.2k, 3.4M.</summary>
    public static string Compact(float v)
    {
        float a = MathF.Abs(v);
        if (a >= 1e6f) return (v / 1e6f).ToString("0.#", CultureInfo.InvariantCulture) + "M";
        if (a >= 1e4f) return (v / 1e3f).ToString("0", CultureInfo.InvariantCulture) + "k";
        if (a >= 1e3f) return (v / 1e3f).ToString("0.#", CultureInfo.InvariantCulture) + "k";
        if (a >= 100f) return MathF.Round(v).ToString("0", CultureInfo.InvariantCulture);
        return v.ToString("0.#", CultureInfo.InvariantCulture);
    }

    private static float Max(IReadOnlyList<float> values, int count)
    {
        float max = 0f;
        for (int i = 0; i < count; i++)
            if (values[i] > max) max = values[i];
        return max;
    }

    private static void ValueLabel(SceneObject root, string name, float value, float left, float y) =>
        Label(root, name, Compact(value), new Vec3(left - 40f, y, 0f), new Vec2(70f, 24f), 18f, false, TextAlignment.Right, ModalWindowObjects.SubtleColor);

    private static void XLabel(SceneObject root, string name, int value, float x, float bottom) =>
        Label(root, name, value.ToString(CultureInfo.InvariantCulture), new Vec3(x, bottom - 17f, 0f), new Vec2(70f, 24f), 18f, false,
            TextAlignment.Centre, ModalWindowObjects.SubtleColor);

    private static void Label(SceneObject root, string name, string text, Vec3 position, Vec2 size, float fontSize, bool bold,
        TextAlignment alignment, Rgba color) =>
        ModalWindowObjects.Text(name, text, position, size, fontSize, bold, alignment, color).SetParent(root);

    // A thin bar from a to b: the line's segments and the axes.
    private static void Bar(World world, SceneObject root, string name, Vec2 a, Vec2 b, float thickness, Rgba color)
    {
        Vec2 d = b - a;
        float length = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
        var o = new SceneObject(name)
        {
            LocalPosition = new Vec3((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f, 0f),
            LocalRotation = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI),
        };
        o.AddComponent<UIRect>().Size = new Vec2(length + thickness, thickness);
        Image(world, o, color);
        o.SetParent(root);
    }

    private static void Dot(World world, SceneObject root, Vec2 at, Rgba color)
    {
        var o = new SceneObject(DotName) { LocalPosition = new Vec3(at.X, at.Y, 0f), LocalRotation = 45f };
        o.AddComponent<UIRect>().Size = new Vec2(DotSize, DotSize);
        Image(world, o, color);
        o.SetParent(root);
    }

    private static void Image(World world, SceneObject o, Rgba color)
    {
        UIImage image = o.AddComponent<UIImage>();
        image.Sprite = world.Resources.TrySprite(ModalWindowObjects.WhiteSpritePath, Who);
        image.Color = color;
        image.RaycastTarget = false;
        image.SortingOrder = ModalWindowObjects.ListOrder;
    }
}
