/*
 * Calls the scene-flow operations directly, through a scene's EventMethods behaviour or its static
 * twins, without tapping buttons. A scene change sets the static changingScene at once and
 * finishes over later frames, so the tests check the request right after the call and use
 * WaitForScene for the arrival. The fade overlay and SaveManager.shouldLoadSave are static too and
 * carry over from one scene to the next.
 */
using static Stackfort.Game.Tests.Menu.MenuKit;

namespace Stackfort.Game.Tests.Menu;

/// <summary>The scene-flow operations the scenes' buttons call: web addresses, the menu, a new or continued match.</summary>
public sealed class EventMethodsTests
{
    /// <summary>
    /// Searches the world on each call, so after a scene change it returns the behaviour of the
    /// scene now running. It throws when there is none, so a test stops with the cause named.
    /// </summary>
    private static EventMethods Events(GameHarness h) => h.World.FindBehaviour<EventMethods>() ?? throw new InvalidOperationException("No EventMethods.");

    /// <summary>
    /// Each row goes through the instance method and the static one, hence two opened addresses or
    /// two warnings. The bare host name and the empty string are not absolute addresses; the other
    /// refused rows are well formed but use another scheme.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/stackfort", true)]
    [InlineData("http://example.org/help?page=2", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/file", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    public void OpenUrlOpensOnlyHttpAndHttpsAddresses(string address, bool opened)
    {
        using GameHarness h = StartMenu();
        var seen = new List<Uri>();
        // The opener is replaced by the list's Add, so an accepted address is collected here and
        // no browser starts.
        h.World.App.UrlOpener = seen.Add;

        Events(h).OpenURL(address);
        EventMethods.OpenURL_static(address);

        if (opened)
        {
            Assert.Equal(2, seen.Count);
            Assert.All(seen, u => Assert.Equal(new Uri(address), u));
        }
        else
        {
            Assert.Empty(seen);
            Assert.Equal(2, h.World.Log.History.Count(e => e.Type == LogType.Warning && e.Text.StartsWith("Refusing to open")));
        }
    }

    [Fact]
    public void OpenUrlWithNoAddressIsRefusedWithoutACrash()
    {
        using GameHarness h = StartMenu();
        var seen = new List<Uri>();
        h.World.App.UrlOpener = seen.Add;

        EventMethods.OpenURL_static(null!);

        Assert.Empty(seen);
        Assert.Empty(h.Exceptions);
    }

    [Fact]
    public void LoadMenuGoesBackToTheMenuWithTheFade()
    {
        using GameHarness h = GameHarness.Start(ScoreScene.Name);
        h.Step(2);

        Events(h).LoadMenu();

        // Already true before any step. WaitForScene then needs both the new scene's name and this
        // flag back at false, so it returns only once the fade is over.
        Assert.True(EventMethods.changingScene);
        WaitForScene(h, GameContent.MenuScene);
        Assert.NotNull(h.World.FindBehaviour<MenuCanvas>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void StartingAMatchSetsWhetherTheSaveIsLoaded(bool continued)
    {
        using GameHarness h = StartMenu();
        // Preset to the opposite of the expected value, so the check fails if the method leaves
        // the flag alone.
        SaveManager.shouldLoadSave = !continued;

        if (continued) Events(h).ContinueMatch();
        else Events(h).StartNewMatch();

        Assert.Equal(continued, SaveManager.shouldLoadSave);
        Assert.True(EventMethods.changingScene);
    }

    [Fact]
    public void AMatchAskedForDuringAFadeKeepsTheFirstChoice()
    {
        using GameHarness h = StartMenu();
        EventMethods.ChangeScene_static(ScoreScene.Name);

        // The fade to the score screen is already running, so this call must be dropped before it
        // writes the flag: shouldLoadSave stays false and the first target is the one reached.
        EventMethods.StartMatch(true);

        Assert.False(SaveManager.shouldLoadSave);
        WaitForScene(h, ScoreScene.Name);
    }

    [Fact]
    public void ShowLeaderboardsOpensTheLeaderboardScreenInTheMenu()
    {
        using GameHarness h = StartMenu();

        Events(h).ShowLeaderboards();
        h.Step();

        Assert.Equal(ServiceScreenObjects.LeaderboardsName, ServiceScreen.FindOpen(h.World)?.Owner.Name);
    }

    [Fact]
    public void ShowLeaderboardsInASceneWithoutTheScreensOnlyLogs()
    {
        using GameHarness h = GameHarness.Start(ScoreScene.Name);
        h.Step(2);

        Events(h).ShowLeaderboards();
        h.Step();

        Assert.Null(ServiceScreen.FindOpen(h.World));
        Assert.Contains(h.LogLines, l => l.Contains("no Leaderboards screen"));
        Assert.Empty(h.Exceptions);
    }

    [Fact]
    public void EveryScenesEventMethodsShareTheOneOverlay()
    {
        using GameHarness h = StartMenu();
        SceneObject fade = EventMethods.fadeObject!;

        foreach (string scene in new[] { GameContent.GameScene, ScoreScene.Name, GameContent.MenuScene })
        {
            EventMethods.ChangeScene_static(scene);
            WaitForScene(h, scene);
            h.Step(2);
            Assert.NotNull(h.World.FindBehaviour<EventMethods>());
            Assert.Same(fade, EventMethods.fadeObject);
            // Same shows that the static reference did not change; the count shows that no scene
            // left a second living overlay beside it. Exists keeps destroyed roots out of the
            // count.
            Assert.Equal(1, h.World.Roots.Count(r => r.Name == "Fade" && SceneObject.Exists(r)));
        }
    }
}
