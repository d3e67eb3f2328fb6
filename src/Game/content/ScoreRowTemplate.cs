using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// One row of the score screen, "Prefabs/UI/ScoreLogContainer": a faint strip with the statistic's "Name" on the
/// left, its "Value" (rich text: the match value and, under it, the record in small print) on the right, and the
/// "Record" badge between them, invisible (alpha 0) until a record row lifts it. The labels hang from the row's
/// top edge at the row's full height, so the score screen can fold them with the row while it unveils.
/// </summary>
public static class ScoreRowTemplate
{
    public const string Path = "Prefabs/UI/ScoreLogContainer";

    public const string NameChild = "Name";
    public const string ValueChild = "Value";
    public const string RecordChild = "Record";

    public const string RecordBadge = "NEW RECORD";

    public const string WhiteSpritePath = "Sprites/UI/White";

    public const float Width = 540f;
    public const float Height = 46f; // room for a value and its record on the line below

    // Columns from the row's left edge: the name, the badge, the value.
    private const float Margin = 12f;
    private const float NameWidth = 270f;
    private const float BadgeWidth = 140f;

    private const float FontSize = 26f;
    private const float BadgeFontSize = 15f;

    private static readonly Rgba StripColor = new(1f, 1f, 1f, 0.05f);

    /// <summary>The badge's colour as authored: record yellow, fully transparent.</summary>
    public static readonly Rgba BadgeColor = new(1f, 235f / 255f, 4f / 255f, 0f);

    // Over the scene's own interface (order 0).
    public const int StripOrder = 1;
    public const int TextOrder = 2;

    public static void Register(World world) => world.Resources.RegisterTemplate(Path, () => Build(world));

    private static SceneObject Build(World world)
    {
        var row = new SceneObject("ScoreLogContainer");
        UIRect rect = row.AddComponent<UIRect>();
        rect.Size = new Vec2(Width, Height);
        rect.Pivot = new Vec2(0.5f, 1f);
        UIImage strip = row.AddComponent<UIImage>();
        strip.Sprite = world.Resources.TrySprite(WhiteSpritePath, "Score row");
        strip.Color = StripColor;
        strip.RaycastTarget = false;
        strip.SortingOrder = StripOrder;

        float left = -Width * 0.5f + Margin;
        Label(NameChild, left, NameWidth, FontSize, TextAlignment.Left, Rgba.White).SetParent(row);
        SceneObject badge = Label(RecordChild, left + NameWidth, BadgeWidth, BadgeFontSize, TextAlignment.Centre, BadgeColor);
        UIText badgeText = badge.GetComponent<UIText>()!;
        badgeText.Text = RecordBadge;
        badgeText.Bold = true;
        badge.SetParent(row);
        float valueLeft = left + NameWidth + BadgeWidth;
        Label(ValueChild, valueLeft, Width * 0.5f - Margin - valueLeft, FontSize, TextAlignment.Right, Rgba.White).SetParent(row);
        return row;
    }

    private static SceneObject Label(string name, float left, float width, float fontSize, TextAlignment alignment, Rgba color)
    {
        var o = new SceneObject(name) { LocalPosition = new Vec3(left + width * 0.5f, 0f, 0f) };
        UIRect rect = o.AddComponent<UIRect>();
        rect.Size = new Vec2(width, Height);
        rect.Pivot = new Vec2(0.5f, 1f);
        TextObjects.AddText(o, fontSize, color, bold: false, alignment, richText: true).SortingOrder = TextOrder;
        return o;
    }
}
