using System.Globalization;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The objects of the games service's screens, built under a scene's canvas: a dimmed cover over the whole
/// canvas that keeps the pointer off the scene behind, and on it the window plate with its heading, a status
/// line, the scrolling list of rows and the close button. The screen carries its own canvas of a high order, so
/// it is drawn and hit above the scene's interface, and below the fade.
/// Every row has a "Title" and a "Detail" on the left and a "Status" and a "Date" on the right.
/// </summary>
public static class ServiceScreenObjects
{
    public const string LeaderboardsName = "LeaderboardScreen";
    public const string AchievementsName = "AchievementsScreen";
    public const string PanelName = "Panel";
    public const string HeadingName = "Heading";
    public const string StatusLineName = "StatusLine";
    public const string ScrollViewName = "ScrollView";
    public const string ContentName = "Content";
    public const string CloseButtonName = "CloseButton";

    public const string TitleChild = "Title";
    public const string DetailChild = "Detail";
    public const string StatusChild = "Status";
    public const string DateChild = "Date";

    public const string LeaderboardsHeading = "LEADERBOARDS";
    public const string AchievementsHeading = "ACHIEVEMENTS";
    public const string CompletedStatus = "COMPLETED";
    public const string LockedStatus = "LOCKED";
    public const string NoScoreStatus = "NO SCORE";
    public const string SignedOutLine = "Not signed in: scores and achievements are not kept";

    public const string WhiteSpritePath = "Sprites/UI/White";
    public const string WindowSpritePath = "Sprites/UI/Window";
    public const string CrossSpritePath = "Sprites/UI/Cross";
    private const string Who = "Games service screen";

    // Above the scenes' interfaces, below the fade overlay.
    public const int CanvasOrder = 1000;
    public const int CoverOrder = 1000;
    public const int PanelOrder = 1001;
    public const int RowOrder = 1002;
    public const int TextOrder = 1003;

    public static readonly Vec2 PanelSize = new(560f, 920f);
    public const float RowWidth = 520f;
    public const float RowHeight = 100f;
    public static readonly Vec2 ViewportSize = new(RowWidth, 700f);
    private const float ViewportTop = 300f;
    private const float CloseButtonSize = 72f;
    private const float Margin = 12f;
    private const float TitleWidth = 340f;
    private const float StatusWidth = RowWidth - TitleWidth - 2f * Margin;

    /// <summary>The cover's size when the canvas has no rectangle to copy: more than any canvas of the game.</summary>
    private static readonly Vec2 FallbackCoverSize = new(4000f, 4000f);

    private static readonly Rgba CoverColor = new(0f, 0f, 0f, 0.6f);
    private static readonly Rgba ViewportColor = new(0f, 0f, 0f, 0.18f);
    private static readonly Rgba DividerColor = new(1f, 1f, 1f, 0.12f);
    public static readonly Rgba HeadingColor = new(1f, 0.86f, 0.35f, 1f);
    public static readonly Rgba StatusLineColor = new(0.62f, 0.68f, 0.9f, 1f);
    public static readonly Rgba TitleColor = new(0.92f, 0.94f, 1f, 1f);
    public static readonly Rgba DetailColor = new(0.62f, 0.68f, 0.9f, 1f);
    public static readonly Rgba EarnedColor = new(1f, 235f / 255f, 4f / 255f, 1f);
    public static readonly Rgba LockedColor = new(0.5f, 0.54f, 0.68f, 1f);

    /// <summary>Builds the screen as the last child of the canvas, with its rows filled from the world's games service.</summary>
    public static ServiceScreen Build(World world, SceneObject canvas, GamesServiceScreen screen)
    {
        bool leaderboards = screen == GamesServiceScreen.Leaderboards;
        var root = new SceneObject(leaderboards ? LeaderboardsName : AchievementsName);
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
        Text(HeadingName, leaderboards ? LeaderboardsHeading : AchievementsHeading, new Vec3(0f, top - 55f, 0f), new Vec2(400f, 70f), 40f, true,
            TextAlignment.Centre, HeadingColor).SetParent(panel);
        SceneObject statusLine = Text(StatusLineName, "", new Vec3(0f, top - 110f, 0f), new Vec2(RowWidth, 36f), 22f, false, TextAlignment.Centre, StatusLineColor);
        statusLine.SetParent(panel);
        UIText status = statusLine.GetComponent<UIText>()!;

        var view = new SceneObject(ScrollViewName) { LocalPosition = new Vec3(0f, ViewportTop - ViewportSize.Y * 0.5f, 0f) };
        view.AddComponent<UIRect>().Size = ViewportSize;
        // The viewport's own image lifts it above the plate, so a press on the list reaches the scroll view.
        UIImage well = view.AddComponent<UIImage>();
        well.Sprite = world.Resources.TrySprite(WhiteSpritePath, Who);
        well.Color = ViewportColor;
        well.SortingOrder = RowOrder;
        view.AddComponent<ScrollView>();
        view.SetParent(panel);

        var content = new SceneObject(ContentName);
        UIRect contentRect = content.AddComponent<UIRect>();
        contentRect.Size = new Vec2(RowWidth, 0f);
        contentRect.Pivot = new Vec2(0.5f, 1f);
        VerticalLayout layout = content.AddComponent<VerticalLayout>();
        layout.FitContentHeight = true;
        layout.ChildAlignment = TextAlignment.Centre;
        content.SetParent(view);

        var close = new SceneObject(CloseButtonName) { LocalPosition = new Vec3(PanelSize.X * 0.5f - 50f, top - 50f, 0f) };
        close.AddComponent<UIRect>().Size = new Vec2(CloseButtonSize, CloseButtonSize);
        UIImage cross = close.AddComponent<UIImage>();
        cross.Sprite = world.Resources.TrySprite(CrossSpritePath, Who);
        cross.PreserveAspect = true;
        cross.SortingOrder = TextOrder;
        UIButton closeButton = close.AddComponent<UIButton>();
        close.AddComponent<DefaultButton>();
        close.SetParent(panel);

        IGamesService service = world.GamesService;
        if (leaderboards) FillLeaderboards(world, service, content, status);
        else FillAchievements(world, service, content, status);

        ServiceScreen s = root.AddComponent<ServiceScreen>();
        s.screen = screen;
        s.closeButton = closeButton;
        root.SetParent(canvas);
        return s;
    }

    // Both leaderboards, each with its best score and the day it was reached.
    private static void FillLeaderboards(World world, IGamesService service, SceneObject content, UIText status)
    {
        status.Text = service.IsSignedIn ? "Signed in as " + service.PlayerName + " · best matches" : SignedOutLine;
        IReadOnlyList<LeaderboardScore> scores = service.Leaderboards;
        foreach (GamesServiceCatalog.Entry entry in GamesServiceCatalog.Leaderboards)
        {
            SceneObject row = Row(world, entry.Id, entry.Title, entry.Description);
            if (TryFindScore(scores, entry.Id, out LeaderboardScore best))
            {
                SetText(row, StatusChild, best.Score.ToString("N0", CultureInfo.InvariantCulture), EarnedColor);
                SetText(row, DateChild, ServiceScreen.FormatDate(best.ReachedUtc), DetailColor);
            }
            else SetText(row, StatusChild, NoScoreStatus, LockedColor);
            row.SetParent(content);
        }
    }

    // Every achievement of the game, completed ones with the day they were first completed.
    private static void FillAchievements(World world, IGamesService service, SceneObject content, UIText status)
    {
        IReadOnlyList<AchievementUnlock> unlocks = service.Achievements;
        int completed = 0;
        foreach (GamesServiceCatalog.Entry entry in GamesServiceCatalog.Achievements)
        {
            SceneObject row = Row(world, entry.Id, entry.Title, entry.Description);
            if (TryFindUnlock(unlocks, entry.Id, out AchievementUnlock unlock))
            {
                completed++;
                SetText(row, StatusChild, CompletedStatus, EarnedColor);
                SetText(row, DateChild, ServiceScreen.FormatDate(unlock.CompletedUtc), DetailColor);
            }
            else
            {
                SetText(row, StatusChild, LockedStatus, LockedColor);
                row.FindChild(TitleChild)!.GetComponent<UIText>()!.Color = LockedColor;
            }
            row.SetParent(content);
        }
        string count = $"{completed} of {GamesServiceCatalog.Achievements.Count} completed";
        status.Text = service.IsSignedIn ? count : count + " · " + SignedOutLine;
    }

    private static bool TryFindScore(IReadOnlyList<LeaderboardScore> scores, string id, out LeaderboardScore found)
    {
        for (int i = 0; i < scores.Count; i++)
        {
            if (scores[i].Leaderboard != id) continue;
            found = scores[i];
            return true;
        }
        found = default;
        return false;
    }

    private static bool TryFindUnlock(IReadOnlyList<AchievementUnlock> unlocks, string id, out AchievementUnlock found)
    {
        for (int i = 0; i < unlocks.Count; i++)
        {
            if (unlocks[i].Achievement != id) continue;
            found = unlocks[i];
            return true;
        }
        found = default;
        return false;
    }

    /// <summary>One row, named by the identifier it shows: title and detail on the left, status and date on the right.</summary>
    private static SceneObject Row(World world, string id, string title, string detail)
    {
        var row = new SceneObject(id);
        row.AddComponent<UIRect>().Size = new Vec2(RowWidth, RowHeight);
        float left = -RowWidth * 0.5f + Margin;
        float right = RowWidth * 0.5f - Margin;
        Text(TitleChild, title, new Vec3(left + TitleWidth * 0.5f, 16f, 0f), new Vec2(TitleWidth, 44f), 26f, true, TextAlignment.Left, TitleColor).SetParent(row);
        Text(DetailChild, detail, new Vec3(left + TitleWidth * 0.5f, -22f, 0f), new Vec2(TitleWidth, 32f), 19f, false, TextAlignment.Left, DetailColor).SetParent(row);
        Text(StatusChild, "", new Vec3(right - StatusWidth * 0.5f, 16f, 0f), new Vec2(StatusWidth, 44f), 24f, true, TextAlignment.Right, EarnedColor).SetParent(row);
        Text(DateChild, "", new Vec3(right - StatusWidth * 0.5f, -22f, 0f), new Vec2(StatusWidth, 32f), 19f, false, TextAlignment.Right, DetailColor).SetParent(row);

        var divider = new SceneObject("Divider") { LocalPosition = new Vec3(0f, -RowHeight * 0.5f + 1f, 0f) };
        divider.AddComponent<UIRect>().Size = new Vec2(RowWidth - 2f * Margin, 2f);
        UIImage image = divider.AddComponent<UIImage>();
        image.Sprite = world.Resources.TrySprite(WhiteSpritePath, Who);
        image.Color = DividerColor;
        image.RaycastTarget = false;
        image.SortingOrder = RowOrder;
        divider.SetParent(row);
        return row;
    }

    private static void SetText(SceneObject row, string child, string text, Rgba color)
    {
        UIText label = row.FindChild(child)!.GetComponent<UIText>()!;
        label.Text = text;
        label.Color = color;
    }

    private static SceneObject Text(string name, string content, Vec3 position, Vec2 size, float fontSize, bool bold, TextAlignment alignment, Rgba color)
    {
        var o = new SceneObject(name) { LocalPosition = position };
        o.AddComponent<UIRect>().Size = size;
        UIText text = o.AddComponent<UIText>();
        text.Text = content;
        text.FontSize = fontSize;
        text.Bold = bold;
        text.RichText = false;
        text.Alignment = alignment;
        text.VerticalAlignment = VerticalAlignment.Middle;
        text.Color = color;
        text.SortingOrder = TextOrder;
        return o;
    }
}
