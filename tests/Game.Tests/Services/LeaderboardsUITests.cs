/*
 * Starts the menu scene with the development aids on, taps the panel's buttons by name and
 * compares the status line with the state of the LocalGamesService behind it. The constructor
 * plays three frames, during which the panel signs in by itself, so tests begin signed in. Those
 * that use the panel's buttons call OpenPanel first, and a step after a tap lets the service's
 * answer arrive.
 */
namespace Stackfort.Game.Tests;

/// <summary>The games-service test panel of the development aids, driven through the real pointer and keyboard.</summary>
public sealed class LeaderboardsUITests : IDisposable
{
    private readonly GameHarness _h = GameHarness.Start(GameContent.MenuScene, dev: true);

    public LeaderboardsUITests() => _h.Step(3);

    public void Dispose() => _h.Dispose();

    private LocalGamesService Service => Assert.IsType<LocalGamesService>(_h.World.GamesService);

    private string Status => _h.Find(LeaderboardsPanelObjects.StatusTextName).GetComponent<UIText>()!.Text;

    private void Tap(string name) => _h.TapWorld(_h.Find(name).Position);

    private void OpenPanel()
    {
        Tap(LeaderboardsPanelObjects.ToggleButtonName);
        Assert.True(_h.Find(LeaderboardsPanelObjects.PanelName).ActiveSelf);
    }

    /// <summary>
    /// The tap gives the input field the keyboard, so it must come before the typing; the step lets
    /// the field take the characters in.
    /// </summary>
    private void TypeScore(string typed)
    {
        Tap(LeaderboardsUI.ScoreInputName);
        _h.Input.Type(typed);
        _h.Step();
    }

    [Fact]
    public void ItSignsInBeforeItsFirstFrameAndShowsTheServicesAnswer()
    {
        Assert.True(Service.IsSignedIn);
        Assert.Equal("Signed in as " + LocalGamesService.LocalPlayerName, Status);
    }

    [Fact]
    public void ATypedScoreIsSubmittedToTheEnemiesKilledLeaderboardAndTheBoardsShowIt()
    {
        OpenPanel();
        TypeScore("250");
        Tap(LeaderboardsPanelObjects.SubmitButtonName);
        _h.Step();

        Assert.True(Service.TryGetBestScore(GPGSIds.leaderboard_enemies_killed, out LeaderboardScore best));
        Assert.Equal(250, best.Score);
        Assert.Equal("Submitted score", Status);
        Assert.True(_h.Logged("250"));

        Tap(LeaderboardsPanelObjects.ShowLeaderboardsButtonName);
        _h.Step(2);
        Assert.True(ServiceScreenOpen(), "the leaderboard screen opens");
        SceneObject screen = ServiceScreenRoot();
        // Both roots must have drawn something, and the screen's earliest draw must come after the
        // panel's last one.
        DrawOrder.AssertOver(_h, screen, _h.Find(LeaderboardsPanelObjects.Name));
    }

    /// <summary>
    /// The third row is a whole number but exceeds int.MaxValue (2,147,483,647), so overflow is
    /// refused like text. The empty row types nothing and submits the field as it stands.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("99999999999")]
    public void AnythingButAWholeNumberIsRefusedOnScreen(string typed)
    {
        OpenPanel();
        if (typed.Length > 0) TypeScore(typed);
        Tap(LeaderboardsPanelObjects.SubmitButtonName);
        _h.Step();
        Assert.Equal(LeaderboardsUI.NotANumberLine, Status);
        // The player is signed in, so a missing best score means the refused text was not
        // submitted as some fallback number such as 0.
        Assert.False(Service.TryGetBestScore(GPGSIds.leaderboard_enemies_killed, out _));
    }

    [Fact]
    public void LogoutAndLoginGoThroughTheService()
    {
        OpenPanel();
        Tap(LeaderboardsPanelObjects.LogoutButtonName);
        Assert.False(Service.IsSignedIn);
        Assert.Equal("Logging out", Status);
        Tap(LeaderboardsPanelObjects.LoginButtonName);
        // Signing out shows at once, but signing in is answered in a later frame, hence the step
        // only here.
        _h.Step();
        Assert.True(Service.IsSignedIn);
    }

    [Fact]
    public void WithoutTheDevelopmentAidsThereIsNoPanel()
    {
        using GameHarness plain = GameHarness.Start(GameContent.MenuScene);
        plain.Step(2);
        Assert.Null(plain.World.Find(LeaderboardsPanelObjects.Name));
    }

    /// <summary>
    /// The screen's behaviour is searched for in the whole world, since it has a root of its own
    /// apart from the panel.
    /// </summary>
    private bool ServiceScreenOpen() => _h.World.FindBehaviour<ServiceScreen>() != null;

    private SceneObject ServiceScreenRoot() => _h.World.FindBehaviour<ServiceScreen>()!.Owner;
}
