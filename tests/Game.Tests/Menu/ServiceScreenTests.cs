/*
 * Checks the leaderboard and achievement screens the way a player meets them: a menu run starts, a
 * button is tapped, a frame passes, and the texts of the screen's rows are read. Where stored
 * results are needed, StartMenuWithService has one run write the service's file and restarts into
 * the menu, so the screen shows what a later run loads. OpenFromMenu returns the opened screen,
 * and Rows, Text and Line read it by child name. The catalog and date tests need no running game.
 * Taps and direct calls are followed by a frame before their effect on the screens is checked.
 */
using System.Reflection;
using static Stackfort.Game.Tests.Menu.MenuKit;

namespace Stackfort.Game.Tests.Menu;

/// <summary>
/// The games service's leaderboard and achievement screens, opened from the menu's buttons: they list what the
/// local service holds (kept in its file across runs), and close with their button or Esc.
/// </summary>
public sealed class ServiceScreenTests
{
    /// <summary>
    /// Noon UTC falls on 4 March in every time zone less than twelve hours ahead, so the expected
    /// text does not hang on the machine's zone. A time near midnight would.
    /// </summary>
    private static readonly DateTime ScoreDay = new(2025, 3, 4, 12, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime UnlockDay = new(2024, 11, 20, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Gives the service a chosen "now", so the dates it stores with scores and achievements are
    /// known in advance.
    /// </summary>
    private sealed class FixedClock(DateTime utc) : TimeProvider
    {
        /// <summary>
        /// The DateTime passed in must be of kind Utc: the conversion then gives offset zero, while
        /// another kind would take the machine's own offset.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => new(utc);
    }

    /// <summary>A menu run whose games-service file holds what an earlier run reported on the given day.</summary>
    private static GameHarness StartMenuWithService(DateTime day, Action<LocalGamesService> report)
    {
        // The first run supplies the data folder, log and time that the service below works with.
        GameHarness first = GameHarness.Start(ScoreScene.Name);
        // A second service object on the first run's file, built by hand because the clock has to
        // be the fixed one.
        var service = new LocalGamesService(Path.Combine(first.DataFolder, LocalGamesService.FileName), first.World.Log, first.World.Time, new FixedClock(day));
        // The order counts: the service is activated and signed in before the reports, and flushed
        // after them, so that the file holds them when the next run reads it.
        service.Activate();
        service.SignIn(null);
        report(service);
        service.Flush(); // written in the background: the next run starts once it is on disk
        // Only what reached the data folder gets into this run, so the rows seen later prove that
        // the file was loaded.
        GameHarness h = first.Restart(GameContent.MenuScene);
        h.Step(2);
        return h;
    }

    /// <summary>
    /// The path must match the tree the screen builds. A wrong name gives null here and shows up as
    /// a null reference in the calling test.
    /// </summary>
    private static SceneObject Rows(SceneObject screen) => screen.Find(
        ServiceScreenObjects.PanelName + "/" + ServiceScreenObjects.ScrollViewName + "/" + ServiceScreenObjects.ContentName)!;

    private static string Text(SceneObject row, string child) => row.FindChild(child)!.GetComponent<UIText>()!.Text;

    private static string Line(SceneObject screen) => screen.Find(ServiceScreenObjects.PanelName + "/" + ServiceScreenObjects.StatusLineName)!.GetComponent<UIText>()!.Text;

    /// <summary>
    /// Taps the menu button and lets one frame pass before looking for the screen. The owner's name
    /// tells which of the two screens opened, so a button wired to the wrong one fails here.
    /// </summary>
    private static SceneObject OpenFromMenu(GameHarness h, string button, string screenName)
    {
        Tap(h, button);
        h.Step();
        ServiceScreen? open = ServiceScreen.FindOpen(h.World);
        Assert.NotNull(open);
        Assert.Equal(screenName, open.Owner.Name);
        return open.Owner;
    }

    /// <summary>
    /// Compares the catalog with the id constants themselves, so an id added to one side only makes
    /// the test fail.
    /// </summary>
    [Fact]
    public void TheCatalogNamesEveryLeaderboardAndAchievementOnceWithAReadableTitle()
    {
        // IsLiteral keeps the constants and drops static fields. The cast expects string
        // constants: one of another type would throw.
        string[] ids = typeof(GPGSIds).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToArray();
        string[] boards = ids.Where(i => i.StartsWith("leaderboard_")).ToArray();
        string[] achievements = ids.Where(i => i.StartsWith("achievement_")).ToArray();
        // The fixed counts also guard the comparisons below: if the reflection found nothing, an
        // empty catalog would otherwise pass.
        Assert.Equal(2, boards.Length);
        Assert.Equal(17, achievements.Length);

        // Both sides are sorted, so the catalog may keep its own order, but an id listed twice
        // makes the lengths differ and fails.
        Assert.Equal(boards.Order(), GamesServiceCatalog.Leaderboards.Select(e => e.Id).Order());
        Assert.Equal(achievements.Order(), GamesServiceCatalog.Achievements.Select(e => e.Id).Order());
        var all = GamesServiceCatalog.Leaderboards.Concat(GamesServiceCatalog.Achievements).ToList();
        // Titles must differ across both lists together, not just within each.
        Assert.Equal(all.Count, all.Select(e => e.Title).Distinct().Count());
        Assert.All(all, e =>
        {
            // An underscore would mean that a raw id had slipped through as a title.
            Assert.DoesNotContain("_", e.Title);
            Assert.True(char.IsUpper(e.Title[0]), e.Title);
            Assert.False(string.IsNullOrWhiteSpace(e.Description));
        });
        // Pins the numeral: capitalising just the first letter of each word of the id would give
        // "Iii".
        Assert.Equal("Reach for the Skies III", GamesServiceCatalog.Achievements.Single(e => e.Id == GPGSIds.achievement_reach_for_the_skies_iii).Title);
    }

    [Fact]
    public void TheLeaderboardScreenListsBothLeaderboardsWithTheirBestScores()
    {
        using GameHarness h = StartMenuWithService(ScoreDay, s =>
        {
            // The best score is reported in the middle, so a service that kept the first (4200) or
            // the last (900) would not show 12,345.
            s.ReportScore(GPGSIds.leaderboard_credits_earned, 4200, null);
            s.ReportScore(GPGSIds.leaderboard_credits_earned, 12345, null);
            s.ReportScore(GPGSIds.leaderboard_credits_earned, 900, null);
        });

        SceneObject screen = OpenFromMenu(h, MenuSceneBuilder.LeaderboardsButtonName, ServiceScreenObjects.LeaderboardsName);

        SceneObject rows = Rows(screen);
        // The kills board has no score in the file and still gets its row, in second place.
        Assert.Equal([GPGSIds.leaderboard_credits_earned, GPGSIds.leaderboard_enemies_killed], rows.Children.Select(r => r.Name));
        SceneObject credits = rows.GetChild(0), kills = rows.GetChild(1);
        Assert.Equal("Credits Earned", Text(credits, ServiceScreenObjects.TitleChild));
        Assert.Equal("12,345", Text(credits, ServiceScreenObjects.StatusChild));
        Assert.Equal("4 Mar 2025", Text(credits, ServiceScreenObjects.DateChild));
        Assert.Equal("Enemies Killed", Text(kills, ServiceScreenObjects.TitleChild));
        // With no score there is no day to show either: the date stays empty.
        Assert.Equal(ServiceScreenObjects.NoScoreStatus, Text(kills, ServiceScreenObjects.StatusChild));
        Assert.Equal("", Text(kills, ServiceScreenObjects.DateChild));
        // Just the beginning is compared; the line may go on after the player's name.
        Assert.StartsWith("Signed in as " + LocalGamesService.LocalPlayerName, Line(screen));
    }

    [Fact]
    public void TheAchievementsScreenListsEveryAchievementLockedOrCompletedWithItsDate()
    {
        using GameHarness h = StartMenuWithService(UnlockDay, s =>
        {
            s.ReportAchievement(GPGSIds.achievement_hooked, null);
            s.ReportAchievement(GPGSIds.achievement_reach_for_the_skies_i, null);
            // An id outside the catalog must neither add a row nor raise the count: the line still
            // reads 2 of 17.
            s.ReportAchievement("achievement_of_another_game", null);
        });

        SceneObject screen = OpenFromMenu(h, MenuSceneBuilder.AchievementsButtonName, ServiceScreenObjects.AchievementsName);

        SceneObject rows = Rows(screen);
        // The rows follow the catalog's order exactly, earned or not.
        Assert.Equal(GamesServiceCatalog.Achievements.Select(e => e.Id), rows.Children.Select(r => r.Name));
        foreach (SceneObject row in rows.Children)
        {
            GamesServiceCatalog.Entry entry = GamesServiceCatalog.Achievements.Single(e => e.Id == row.Name);
            Assert.Equal(entry.Title, Text(row, ServiceScreenObjects.TitleChild));
            Assert.Equal(entry.Description, Text(row, ServiceScreenObjects.DetailChild));
            // The two known ids reported above; each other row must look locked, with no date and
            // the dimmer title colour constant.
            bool earned = row.Name is GPGSIds.achievement_hooked or GPGSIds.achievement_reach_for_the_skies_i;
            Assert.Equal(earned ? ServiceScreenObjects.CompletedStatus : ServiceScreenObjects.LockedStatus, Text(row, ServiceScreenObjects.StatusChild));
            Assert.Equal(earned ? "20 Nov 2024" : "", Text(row, ServiceScreenObjects.DateChild));
            Rgba titleColor = row.FindChild(ServiceScreenObjects.TitleChild)!.GetComponent<UIText>()!.Color;
            Assert.Equal(earned ? ServiceScreenObjects.TitleColor : ServiceScreenObjects.LockedColor, titleColor);
        }
        Assert.Equal("2 of 17 completed", Line(screen));
        // Seventeen rows do not fit: the list scrolls, and what lies below the viewport is not drawn.
        ScrollView view = rows.Parent!.GetComponent<ScrollView>()!;
        Assert.True(view.MaxScroll > 0f);
        // The last row is the one farthest from the top, where the list stands after opening.
        UIText last = rows.GetChild(rows.ChildCount - 1).FindChild(ServiceScreenObjects.TitleChild)!.GetComponent<UIText>()!;
        Assert.False(last.IsVisibleNow);
    }

    [Theory]
    [InlineData(MenuSceneBuilder.LeaderboardsButtonName, ServiceScreenObjects.LeaderboardsName)]
    [InlineData(MenuSceneBuilder.AchievementsButtonName, ServiceScreenObjects.AchievementsName)]
    public void TheCloseButtonClosesTheScreenAndTheMenuTakesThePointerAgain(string button, string screenName)
    {
        using GameHarness h = StartMenu();
        SceneObject screen = OpenFromMenu(h, button, screenName);

        // The dimmed cover keeps the pointer off the menu behind the screen.
        Tap(h, MenuSceneBuilder.PlayButtonName);
        // The flag would be set had the tap reached the play button. The same tap after closing
        // does set it, which shows that the cover was what stopped it.
        Assert.False(EventMethods.changingScene);

        h.TapWorld(screen.Find(ServiceScreenObjects.PanelName + "/" + ServiceScreenObjects.CloseButtonName)!.Position);
        h.Step();

        Assert.True(screen.IsDestroyed);
        Assert.Null(ServiceScreen.FindOpen(h.World));
        Tap(h, MenuSceneBuilder.PlayButtonName);
        Assert.True(EventMethods.changingScene);
    }

    [Theory]
    [InlineData(MenuSceneBuilder.LeaderboardsButtonName, ServiceScreenObjects.LeaderboardsName)]
    [InlineData(MenuSceneBuilder.AchievementsButtonName, ServiceScreenObjects.AchievementsName)]
    public void EscClosesTheScreen(string button, string screenName)
    {
        using GameHarness h = StartMenu();
        SceneObject screen = OpenFromMenu(h, button, screenName);

        PressKey(h, Key.Escape);

        Assert.True(screen.IsDestroyed);
        Assert.Null(ServiceScreen.FindOpen(h.World));
        // Esc must be used up by the screen: the menu scene stays current.
        Assert.Equal(GameContent.MenuScene, h.World.Scenes.Current);
    }

    [Fact]
    public void OpeningTheOtherScreenReplacesTheOneOpenAndTheSameOneStaysSingle()
    {
        using GameHarness h = StartMenu();
        SceneObject leaderboards = OpenFromMenu(h, MenuSceneBuilder.LeaderboardsButtonName, ServiceScreenObjects.LeaderboardsName);

        // Called directly, because the open screen's cover keeps taps from the menu buttons.
        // Asking for the screen already shown must keep the same object, not build a new one.
        GPGSHandler.ShowLeaderboards();
        h.Step();
        Assert.Same(leaderboards, ServiceScreen.FindOpen(h.World)!.Owner);

        GPGSHandler.OpenAchievements();
        h.Step();

        Assert.True(leaderboards.IsDestroyed);
        Assert.Equal(ServiceScreenObjects.AchievementsName, ServiceScreen.FindOpen(h.World)!.Owner.Name);
        // Counts over the whole tree, since FindOpen returns a single screen and would not reveal
        // a second one.
        Assert.Equal(1, h.World.Roots.Sum(r => Count(r, o => o.GetComponent<ServiceScreen>() != null)));
    }

    [Fact]
    public void WhenThePlayerIsSignedOutTheScreensSaySo()
    {
        using GameHarness h = StartMenu();
        // Signed out before opening, so the status line is built from the signed-out state.
        h.World.GamesService.SignOut();

        SceneObject screen = OpenFromMenu(h, MenuSceneBuilder.AchievementsButtonName, ServiceScreenObjects.AchievementsName);

        Assert.Contains(ServiceScreenObjects.SignedOutLine, Line(screen));
    }

    [Fact]
    public void DatesAreShownAsThePlayersLocalDay()
    {
        // Half past eleven at night in UTC is already 10 July in zones at least half an hour ahead
        // and still 9 July in UTC and behind it. The expected text is worked out with the
        // machine's zone, so the test holds in both cases.
        DateTime utc = new(2025, 7, 9, 23, 30, 0, DateTimeKind.Utc);
        DateTime local = utc.ToLocalTime();

        Assert.Equal(local.ToString("d MMM yyyy", System.Globalization.CultureInfo.InvariantCulture), ServiceScreen.FormatDate(utc));
        Assert.Equal("4 Mar 2025", ServiceScreen.FormatDate(ScoreDay));
    }

    /// <summary>
    /// Counts matching live objects in a subtree. A destroyed object adds nothing itself, but its
    /// children are still visited.
    /// </summary>
    private static int Count(SceneObject o, Func<SceneObject, bool> match)
    {
        int n = match(o) && !o.IsDestroyed ? 1 : 0;
        foreach (SceneObject c in o.Children) n += Count(c, match);
        return n;
    }
}
