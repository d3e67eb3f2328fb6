/*
 * Runs the menu in a whole game world and taps its buttons at their world positions, then checks
 * panes, scene changes, saves and the log. StartMenu gives a menu without a save,
 * StartMenuWithSave one whose store was written by a real match. Play either shows the load pane
 * or starts the fade to the Game scene at once; SaveManager.shouldLoadSave carries the choice
 * across that fade, and the match clears it after loading. Tests therefore check the flag, wait
 * for the scene, and step a few frames before reading match values.
 */
using static Stackfort.Game.Tests.Menu.MenuKit;

namespace Stackfort.Game.Tests.Menu;

/// <summary>
/// The main menu as a player meets it: what it shows and signs in to, Play with and without a match to continue,
/// Continue and New, and Quit; every button pressed through the real pointer path.
/// </summary>
public sealed class MenuTests
{
    /// <summary>
    /// Reads the load pane's own active flag. Find returns inactive objects too, so this also works
    /// while the pane is hidden.
    /// </summary>
    private static bool LoadOffered(GameHarness h) => Pane(h, MenuSceneBuilder.LoadPaneName).ActiveSelf;

    [Fact]
    public void TheMenuIsTheStartSceneAndShowsItsButtonsAndTheVersion()
    {
        using GameHarness h = StartMenu();

        Assert.Equal("Menu", GameContent.MenuScene);
        Assert.Equal(GameContent.MenuScene, h.World.Scenes.Current);
        Assert.NotNull(h.World.FindBehaviour<EventMethods>());
        Assert.True(SceneObject.Exists(EventMethods.fadeObject));
        SceneObject main = Pane(h, MenuSceneBuilder.MainPaneName);
        Assert.True(main.ActiveInHierarchy);
        Assert.False(LoadOffered(h));
        // Every child of the main pane has to be a labelled button, since Label dereferences the
        // child and its text. A button that is added, removed or moved changes this list.
        string[] labels = main.Children.Select(c => Label(c, MenuSceneBuilder.LabelName)).ToArray();
        Assert.Equal(["PLAY", "STATISTICS", "LEADERBOARDS", "ACHIEVEMENTS", "SETTINGS", "HOW TO PLAY", "QUIT"], labels);
        // Laid out top to bottom in child order, without overlapping.
        for (int i = 1; i < main.ChildCount; i++)
            Assert.True(main.GetChild(i - 1).Position.Y - main.GetChild(i).Position.Y >= MenuSceneBuilder.ButtonSize.Y / 60f);

        UIText version = h.Find(MenuSceneBuilder.VersionName).GetComponent<UIText>()!;
        Assert.False(string.IsNullOrEmpty(h.World.App.Version));
        Assert.Equal(h.World.App.Version, version.Text);
        Assert.Empty(h.Exceptions);
    }

    [Fact]
    public void TheMenuSignsInToTheGamesServiceBeforeItsFirstFrame()
    {
        // Started by hand because StartMenu already steps twice: the log handler must be attached,
        // and the inactive service seen, before the first step.
        GameHarness h = GameHarness.Start(GameContent.MenuScene);
        using (h)
        {
            var messages = new List<string>();
            GPGSHandler.OnLog += messages.Add;
            Assert.False(h.World.GamesService.IsActive);

            h.Step(3);

            Assert.True(h.World.GamesService.IsActive);
            Assert.True(h.World.GamesService.IsSignedIn);
            Assert.Equal(["Attempting login...", "Signed in as " + LocalGamesService.LocalPlayerName], messages);
        }
    }

    [Fact]
    public void PlayWithNoSaveStartsAFreshMatch()
    {
        using GameHarness h = StartMenu();

        Tap(h, MenuSceneBuilder.PlayButtonName);

        // Without a save there is no choice to make, so the same tap already starts the scene
        // change.
        Assert.False(LoadOffered(h));
        Assert.True(EventMethods.changingScene);
        Assert.Contains(h.Sounds, s => s.Clip == "uiSwitch");
        WaitForScene(h, GameContent.GameScene);
        Assert.False(SaveManager.shouldLoadSave);
        // Gives the match a few frames to set its starting values before they are compared.
        h.Step(5);
        Assert.Equal(GameManager.StartCoins, GameManager.Coins);
        Assert.Equal(GameManager.StartTowerHealth, GameManager.TowerHealth);
        Assert.Contains(h.LogLines, l => l.StartsWith("Menu: no match to continue (there is no saved match)"));
    }

    [Fact]
    public void PlayWithAnOpenSaveOffersContinueAndNew()
    {
        using GameHarness h = StartMenuWithSave();

        Tap(h, MenuSceneBuilder.PlayButtonName);

        Assert.True(LoadOffered(h));
        Assert.False(Pane(h, MenuSceneBuilder.MainPaneName).ActiveSelf);
        Assert.False(EventMethods.changingScene);
        // A second passes to show that the scene change was not merely delayed: the menu stays
        // until a choice is made.
        h.StepSeconds(1f);
        Assert.Equal(GameContent.MenuScene, h.World.Scenes.Current);
        SceneObject load = Pane(h, MenuSceneBuilder.LoadPaneName);
        Assert.Equal("CONTINUE", Label(h.Find(MenuSceneBuilder.ContinueButtonName), MenuSceneBuilder.LabelName));
        Assert.Equal("NEW GAME", Label(h.Find(MenuSceneBuilder.NewButtonName), MenuSceneBuilder.LabelName));
        Assert.Same(load, h.Find(MenuSceneBuilder.ContinueButtonName).Parent);
    }

    [Fact]
    public void ContinueLoadsTheSavedMatch()
    {
        using GameHarness h = StartMenuWithSave();
        Tap(h, MenuSceneBuilder.PlayButtonName);

        Tap(h, MenuSceneBuilder.ContinueButtonName);

        Assert.True(SaveManager.shouldLoadSave);
        WaitForScene(h, GameContent.GameScene);
        h.Step(5);
        // The saved 1234 credits differ from the 800 of a fresh match, so this value can only have
        // come from the save.
        Assert.Equal(SavedCoins, GameManager.Coins);
        Assert.False(SaveManager.shouldLoadSave); // cleared once the match was loaded
    }

    [Fact]
    public void AFreshMatchAfterAContinuedOneStartsItsStatisticsFromZero()
    {
        // The menu makes the statistics registry before any load is pending, so it keeps clearing at match starts.
        using GameHarness h = StartMenuWithSave();
        Assert.True(Statistics.wasInitialized);
        Tap(h, MenuSceneBuilder.PlayButtonName);
        Tap(h, MenuSceneBuilder.ContinueButtonName);
        WaitForScene(h, GameContent.GameScene);
        h.Step(5);
        // Kept across the next scene load, so the zero at the end has to appear on this very
        // object; a registry that put new objects in its place would fail the test.
        Statistics.Statistic floors = Statistics.statisticsByKey[Statistics.StatisticKey.floorsBought];
        // Buys a floor so that the match count is above zero; without it the final zero would
        // prove nothing.
        h.TapCell(GridScript.plusCellPosition.X, GridScript.plusCellPosition.Y);
        Assert.True(floors.GetMatch(0) > 0);

        EventMethods.StartMatch(loadSave: false);
        WaitForScene(h, GameContent.GameScene);
        h.Step(3);
        Assert.Equal(0, floors.GetMatch(-1));
    }

    [Fact]
    public void NewStartsAFreshMatchAndLeavesTheOldSaveInTheStore()
    {
        using GameHarness h = StartMenuWithSave();
        Tap(h, MenuSceneBuilder.PlayButtonName);

        Tap(h, MenuSceneBuilder.NewButtonName);

        WaitForScene(h, GameContent.GameScene);
        h.Step(5);
        Assert.False(SaveManager.shouldLoadSave);
        Assert.Equal(GameManager.StartCoins, GameManager.Coins);
        // Untouched until this match's first wave end replaces it or a game over ends it.
        Assert.True(SaveManager.HasValidSave(h.World, out string reason), reason);
        // Read straight from the store: the saved credits are still there while the running match
        // has its starting ones.
        Assert.Equal(SavedCoins, h.World.Prefs.GetFloat("save_p3"));
    }

    [Fact]
    public void ASecondButtonPressedDuringTheFadeChangesNothing()
    {
        using GameHarness h = StartMenuWithSave();
        Tap(h, MenuSceneBuilder.PlayButtonName);

        Tap(h, MenuSceneBuilder.ContinueButtonName);
        // Tapped while the fade begun by Continue is running. If it counted, the flag would turn
        // false and the match would start with the fresh credits instead of the saved ones.
        Tap(h, MenuSceneBuilder.NewButtonName);

        Assert.True(SaveManager.shouldLoadSave);
        WaitForScene(h, GameContent.GameScene);
        h.Step(5);
        Assert.Equal(SavedCoins, GameManager.Coins);
    }

    /// <summary>
    /// The first column must match a case label in the test's switch; a row without a case would
    /// leave the save whole, and Continue would be offered.
    /// </summary>
    public static TheoryData<string, string, bool> SavesNotOffered => new()
    {
        // What is wrong with the store, the reason's words, whether it is a fault (a warning) or just no save.
        { "cleared", "ended", false },
        { "other version", "version", false },
        { "corrupt module list", "save_p6", true },
        { "no coins", "save_p3", true },
        { "coins as text", "save_p3", true },
    };

    [Theory]
    [MemberData(nameof(SavesNotOffered))]
    public void ASaveThatCannotBeContinuedIsNotOfferedAndTheLogSaysWhy(string fault, string reasonWords, bool warning)
    {
        using GameHarness h = StartMenuWithSave();
        PreferenceStore prefs = h.World.Prefs;
        // The store is changed after the menu has come up with a good save, so a pass shows that
        // Play judges the save at the moment of the press and not from an earlier answer.
        switch (fault)
        {
            case "cleared": SaveManager.SetClear(h.World, true); break;
            case "other version": prefs.SetString("save_version", "0.0.1-older"); break;
            // JSON cut off in the middle of an object, so it cannot be parsed.
            case "corrupt module list": prefs.SetString("save_p6", "{\"ModuleDataList\": [ {\"type\": "); break;
            case "no coins": prefs.DeleteKey("save_p3"); break;
            // The key exists but holds text where a number is expected, unlike the row before it,
            // where the key is missing.
            case "coins as text": prefs.SetString("save_p3", "lots"); break;
        }

        Tap(h, MenuSceneBuilder.PlayButtonName);

        Assert.False(LoadOffered(h));
        // Takes the newest menu line, since the menu may have logged others before the tap.
        LogEntry line = h.World.Log.History.Last(e => e.Text.StartsWith("Menu: "));
        Assert.Contains(reasonWords, line.Text);
        // An ended match or another version's save is an ordinary state and logs a plain message;
        // damaged or missing values log a warning.
        Assert.Equal(warning ? LogType.Warning : LogType.Message, line.Type);
        WaitForScene(h, GameContent.GameScene);
        Assert.False(SaveManager.shouldLoadSave);
        h.Step(5);
        Assert.Equal(GameManager.StartCoins, GameManager.Coins);
        Assert.Empty(h.Exceptions);
    }

    [Fact]
    public void QuitSavesThePreferenceStoreAndAsksTheWindowToClose()
    {
        using GameHarness h = StartMenu();
        // An unsaved value makes the store dirty, so the clean state after Quit shows that a save
        // took place.
        h.World.Prefs.SetInt("menu_quit_probe", 7);
        Assert.True(h.World.Prefs.IsDirty);

        Tap(h, MenuSceneBuilder.QuitButtonName);

        Assert.True(h.World.App.QuitRequested);
        Assert.False(h.World.Prefs.IsDirty);
        // A second store opened on the same file, so the 7 is read from disk and not from the
        // first store's memory.
        var reread = new PreferenceStore(h.World.Prefs.FilePath, new Log { EchoToConsole = false });
        reread.Load();
        Assert.Equal(7, reread.GetInt("menu_quit_probe"));
    }

    [Fact]
    public void TheStatisticsButtonOpensTheStatisticsWindow()
    {
        using GameHarness h = StartMenu();

        Tap(h, MenuSceneBuilder.StatisticsButtonName);
        h.Step();

        StatisticsWindow? window = StatisticsWindow.FindOpen(h.World);
        Assert.NotNull(window);
        Assert.Equal(18, window.containerParent!.ChildCount);
        PressKey(h, Key.Escape);
        Assert.Null(StatisticsWindow.FindOpen(h.World));
    }

    [Fact]
    public void AWholeRoundFromTheMenuThroughAMatchAndTheScoreScreenBackToTheMenu()
    {
        using GameHarness h = StartMenu();
        // Held through the whole round: each scene has its own EventMethods, but at the end this
        // must still be the single living overlay.
        SceneObject fade = EventMethods.fadeObject!;

        Tap(h, MenuSceneBuilder.PlayButtonName);
        WaitForScene(h, GameContent.GameScene);
        Assert.NotNull(h.World.FindBehaviour<EventMethods>());
        h.Step(3);
        // Ends the match. The score scene then follows by itself, with up to 30 seconds allowed
        // for it.
        GameManager.TowerHealth = 0f;
        h.StepUntil(() => h.World.Scenes.Current == ScoreScene.Name, 30f);
        Assert.NotNull(h.World.FindBehaviour<EventMethods>());
        h.StepSeconds(1f);

        Tap(h, ScoreScene.MenuButtonName);
        WaitForScene(h, GameContent.MenuScene);
        h.Step(2);

        Assert.True(Pane(h, MenuSceneBuilder.MainPaneName).ActiveInHierarchy);
        Assert.Same(fade, EventMethods.fadeObject);
        Assert.Equal(1, h.World.Roots.Count(r => r.Name == "Fade" && SceneObject.Exists(r)));
        // The match ended: its save is cleared, so Play starts afresh again.
        Assert.False(SaveManager.HasValidSave(h.World, out _));
        Assert.Empty(h.Exceptions);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BackOrEscLeavesTheContinueChoiceForTheMainPanel(bool byEsc)
    {
        using GameHarness h = StartMenuWithSave();
        Tap(h, MenuSceneBuilder.PlayButtonName);
        Assert.True(LoadOffered(h));
        Assert.Equal("BACK", Label(h.Find(MenuSceneBuilder.BackButtonName), MenuSceneBuilder.LabelName));

        // Both ways back must only swap the panes; a scene change started here would show in
        // changingScene below.
        if (byEsc) PressKey(h, Key.Escape);
        else Tap(h, MenuSceneBuilder.BackButtonName);

        Assert.False(LoadOffered(h));
        Assert.True(Pane(h, MenuSceneBuilder.MainPaneName).ActiveSelf);
        Assert.False(EventMethods.changingScene);
        // The choice is offered again, and still leads on.
        Tap(h, MenuSceneBuilder.PlayButtonName);
        Assert.True(LoadOffered(h));
    }

    [Fact]
    public void EscOnTheScoreScreenClosesAWindowFirstThenGoesBackToTheMenu()
    {
        using GameHarness h = GameHarness.Start(ScoreScene.Name);
        h.Step(2);
        StatisticsWindow.Open(h.World);
        h.Step();
        // PressKey also releases the key, so the two Escapes are separate presses. The first is
        // used up by the open window and must not start a scene change; the second finds no window
        // and leaves for the menu.
        PressKey(h, Key.Escape);
        Assert.Null(StatisticsWindow.FindOpen(h.World));
        Assert.False(EventMethods.changingScene);

        PressKey(h, Key.Escape);
        WaitForScene(h, GameContent.MenuScene);
    }
}
