/*
 * Builds a leaderboard or achievement screen in one pass and hands back its ServiceScreen
 * behaviour. Build makes the frame, status line, list and close button, then one of the two fill
 * methods adds a row for each catalog entry and writes the status line. The catalog decides which
 * rows exist and in what order; the service's records only fill in the right-hand side. Values are
 * copied into the texts once, so an open screen does not follow later changes, and
 * ServiceScreen.Open has to build a new one to show them.
 */
using System.Globalization;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The objects of the games service's screens, built under a scene's canvas in the modal window frame: the window
/// plate with its heading, a status line, the scrolling list of rows and the close button.
/// Every row has a "Title" and a "Detail" on the left and a "Status" and a "Date" on the right.
/// </summary>
public static class ServiceScreenObjects
{
    public const string LeaderboardsName = "LeaderboardScreen";
    public const string AchievementsName = "AchievementsScreen";
    public const string PanelName = ModalWindowObjects.PanelName;
    public const string HeadingName = ModalWindowObjects.HeadingName;
    public const string StatusLineName = "StatusLine";
    public const string ScrollViewName = ModalWindowObjects.ScrollViewName;
    public const string ContentName = ModalWindowObjects.ContentName;
    public const string CloseButtonName = ModalWindowObjects.CloseButtonName;

    /// <summary>
    /// These four names are also lookup keys: Row creates the children under them and SetText finds
    /// them again by name.
    /// </summary>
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

    public const string WhiteSpritePath = ModalWindowObjects.WhiteSpritePath;
    public const string WindowSpritePath = ModalWindowObjects.WindowSpritePath;
    public const string CrossSpritePath = ModalWindowObjects.CrossSpritePath;
    private const string Who = "Games service screen";

    public const int CanvasOrder = ModalWindowObjects.CanvasOrder;
    public const int CoverOrder = ModalWindowObjects.CoverOrder;
    public const int PanelOrder = ModalWindowObjects.PanelOrder;
    public const int RowOrder = ModalWindowObjects.ListOrder;
    public const int TextOrder = ModalWindowObjects.TextOrder;

    public static readonly Vec2 PanelSize = ModalWindowObjects.PanelSize;
    public const float RowWidth = ModalWindowObjects.ListWidth;
    public const float RowHeight = 100f;
    /// <summary>
    /// At 100 a row, 700 is the height of seven rows, so the two leaderboards fit while the
    /// seventeen achievements have to scroll.
    /// </summary>
    public static readonly Vec2 ViewportSize = new(RowWidth, 700f);
    private const float ViewportTop = 300f;
    private const float HeadingFontSize = 40f;
    private const float Margin = 12f;
    private const float TitleWidth = 340f;
    /// <summary>
    /// The right column gets what the title column and both margins leave, so widening TitleWidth
    /// narrows it by the same amount. A row 700 wide would leave 700 - 340 - 24 = 336.
    /// </summary>
    private const float StatusWidth = RowWidth - TitleWidth - 2f * Margin;

    public static readonly Rgba HeadingColor = ModalWindowObjects.HeadingColor;
    public static readonly Rgba StatusLineColor = ModalWindowObjects.SubtleColor;
    public static readonly Rgba TitleColor = ModalWindowObjects.RowTitleColor;
    public static readonly Rgba DetailColor = ModalWindowObjects.SubtleColor;
    public static readonly Rgba EarnedColor = ModalWindowObjects.GoldColor;
    /// <summary>
    /// Marks what is not earned yet: the locked and no-score statuses, and the title of a locked
    /// achievement.
    /// </summary>
    public static readonly Rgba LockedColor = new(0.5f, 0.54f, 0.68f, 1f);

    /// <summary>Builds the screen as the last child of the canvas, with its rows filled from the world's games service.</summary>
    public static ServiceScreen Build(World world, SceneObject canvas, GamesServiceScreen screen)
    {
        // Any value other than Leaderboards builds the achievements screen.
        bool leaderboards = screen == GamesServiceScreen.Leaderboards;
        SceneObject root = ModalWindowObjects.BuildFrame(world, canvas, leaderboards ? LeaderboardsName : AchievementsName,
            leaderboards ? LeaderboardsHeading : AchievementsHeading, HeadingFontSize, Who, out SceneObject panel);

        // Starts empty because its wording depends on the sign-in state and, for achievements, on
        // a count known only after the rows are made.
        SceneObject statusLine = ModalWindowObjects.Text(StatusLineName, "", new Vec3(0f, ModalWindowObjects.PanelTop - 110f, 0f),
            new Vec2(RowWidth, 36f), 22f, false, TextAlignment.Centre, StatusLineColor);
        statusLine.SetParent(panel);
        UIText status = statusLine.GetComponent<UIText>()!;

        // Hung from its top edge, at the viewport's centre.
        SceneObject content = ModalWindowObjects.BuildList(world, panel, ViewportTop, ViewportSize, Vec3.Zero, new Vec2(0.5f, 1f), Who);
        UIButton closeButton = ModalWindowObjects.BuildCloseButton(world, panel, Who);

        IGamesService service = world.GamesService;
        if (leaderboards) FillLeaderboards(world, service, content, status);
        else FillAchievements(world, service, content, status);

        // The behaviour gets its close button before the root joins the canvas:
        // ServiceScreen.Start connects Close to that button, and without one only logs a warning
        // and leaves Esc to close the screen.
        ServiceScreen s = root.AddComponent<ServiceScreen>();
        s.screen = screen;
        s.closeButton = closeButton;
        root.SetParent(canvas);
        return s;
    }

    // Both leaderboards, each with its best score and the day it was reached.
    private static void FillLeaderboards(World world, IGamesService service, SceneObject content, UIText status)
    {
        // Being signed out changes only this line; scores the service still lists are shown below
        // either way.
        status.Text = service.IsSignedIn ? "Signed in as " + service.PlayerName + " · best matches" : SignedOutLine;
        IReadOnlyList<LeaderboardScore> scores = service.Leaderboards;
        foreach (GamesServiceCatalog.Entry entry in GamesServiceCatalog.Leaderboards)
        {
            SceneObject row = Row(world, entry.Id, entry.Title, entry.Description);
            // Without a score the date text keeps the empty string Row gave it.
            if (TryFindScore(scores, entry.Id, out LeaderboardScore best))
            {
                // Grouped by thousands the same way on every machine: 12500 shows as "12,500".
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
        // Counts catalog entries with a matching unlock, not the service's records, so an unlock
        // the catalog does not list cannot push the count past the total.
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
                // Row gives every title the normal colour, so a locked one is dimmed afterwards.
                row.FindChild(TitleChild)!.GetComponent<UIText>()!.Color = LockedColor;
            }
            row.SetParent(content);
        }
        string count = $"{completed} of {GamesServiceCatalog.Achievements.Count} completed";
        // Signed out, the count stays and the warning follows it, unlike the leaderboards, where
        // the warning replaces the whole line.
        status.Text = service.IsSignedIn ? count : count + " · " + SignedOutLine;
    }

    /// <summary>
    /// Scans from the start and stops at the first record with this identifier; an empty list gives
    /// false. On false the out value is only a default, so callers read it only after true.
    /// </summary>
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

    /// <summary>
    /// The same first-match scan for achievements; the completion date is meaningful only when this
    /// returns true.
    /// </summary>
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
        // Positions are measured from the row's centre and each text is placed by its own centre,
        // hence the half widths. In a row 700 wide the edges are -338 and 338, the title is
        // centred at -168 and the status at 170, and the two columns meet at 2.
        float left = -RowWidth * 0.5f + Margin;
        float right = RowWidth * 0.5f - Margin;
        // Vertically the upper text covers -6 to 38 and the lower one -38 to -6, so they touch
        // without overlapping inside the row's 100.
        ModalWindowObjects.Text(TitleChild, title, new Vec3(left + TitleWidth * 0.5f, 16f, 0f), new Vec2(TitleWidth, 44f), 26f, true, TextAlignment.Left, TitleColor).SetParent(row);
        ModalWindowObjects.Text(DetailChild, detail, new Vec3(left + TitleWidth * 0.5f, -22f, 0f), new Vec2(TitleWidth, 32f), 19f, false, TextAlignment.Left, DetailColor).SetParent(row);
        // Status and date start empty; the fill methods write them once the record has been looked
        // up.
        ModalWindowObjects.Text(StatusChild, "", new Vec3(right - StatusWidth * 0.5f, 16f, 0f), new Vec2(StatusWidth, 44f), 24f, true, TextAlignment.Right, EarnedColor).SetParent(row);
        ModalWindowObjects.Text(DateChild, "", new Vec3(right - StatusWidth * 0.5f, -22f, 0f), new Vec2(StatusWidth, 32f), 19f, false, TextAlignment.Right, DetailColor).SetParent(row);

        ModalWindowObjects.Divider(world, RowWidth, RowHeight, Margin, Who).SetParent(row);
        return row;
    }

    /// <summary>
    /// The child must be one of the four names Row creates: a missing one is not checked for and
    /// would throw here. The colour replaces the one set when the row was built.
    /// </summary>
    private static void SetText(SceneObject row, string child, string text, Rgba color)
    {
        UIText label = row.FindChild(child)!.GetComponent<UIText>()!;
        label.Text = text;
        label.Color = color;
    }
}
