/*
 * Plays a running match through taps and key presses, then reads what pausing and the speed
 * control did to the time scale, the scene objects and the sounds. StartGame makes a harness for
 * each test, Tap and Key1 send input and step frames, and Panel, SpeedIcon and ExitLabel fetch the
 * objects that the asserts inspect. Much of the checked state is static (Pause, ModuleManager,
 * GameManager), so a test takes its readings while its own harness is alive. Speed indexes 0, 1
 * and 2 stand for time scales 1, 1.35 and 1.7, and a pause is time scale 0.
 */
using Stackfort.Game.Tests.Tower;

namespace Stackfort.Game.Tests.Core;

/// <summary>Pause, the pause panel and the game speed, played through the pointer and the keyboard.</summary>
public sealed class PauseTests
{
    private static GameHarness StartGame(bool dev = false) => BuildPanelPlay.StartGame(dev);

    /// <summary>
    /// The tap goes through the pointer at the object's world position instead of calling its
    /// handler, so whatever covers the object there can take the press. The blocked-press test
    /// below relies on that.
    /// </summary>
    private static void Tap(GameHarness h, string name) => h.TapWorld(h.Find(name).Position);

    /// <summary>
    /// Press and release fall in separate frames, so the game sees a full key stroke. A call
    /// therefore costs two frames, and two calls in a row count as two distinct presses.
    /// </summary>
    private static void Key1(GameHarness h, Key key)
    {
        h.Input.KeyDown(key);
        h.Step();
        h.Input.KeyUp(key);
        h.Step();
    }

    /// <summary>
    /// The lookup also finds the panel while it is inactive, which lets tests assert that it is
    /// hidden.
    /// </summary>
    private static SceneObject Panel(GameHarness h) => h.Find(PauseObjects.PausePanelName);

    private static SpriteRenderer SpeedIcon(GameHarness h) =>
        h.Find(SpeedControl.SpeedButtonName).FindChild(SpeedControl.IconChildName)!.GetComponent<SpriteRenderer>()!;

    private static UIText ExitLabel(GameHarness h) =>
        h.Find(PauseObjects.ExitButtonName).FindChild(Pause.ButtonTextChildName)!.GetComponent<UIText>()!;

    /// <summary>
    /// The presses walk a cycle of three from index 0: one press gives 1.35, two give 1.7, three
    /// wrap round to 1, and four land on 1.35 again.
    /// </summary>
    [Theory]
    [InlineData(1, 1.35f, "Sprites/UI/SpeedTwo")]
    [InlineData(2, 1.7f, "Sprites/UI/SpeedThree")]
    [InlineData(3, 1f, "Sprites/UI/SpeedOne")]
    [InlineData(4, 1.35f, "Sprites/UI/SpeedTwo")]
    public void EachSpeedPressMovesToTheNextSpeedWithItsIconAndClick(int presses, float scale, string sprite)
    {
        using GameHarness h = StartGame();
        for (int i = 0; i < presses; i++) Tap(h, SpeedControl.SpeedButtonName);

        Assert.Equal(scale, h.World.Time.TimeScale, 4);
        Assert.Equal(h.World.Resources.Sprite(sprite), SpeedIcon(h).Sprite);
        PlayedSound click = h.Sounds.Last(s => s.Clip == "uiClock");
        // The click is pitched by the new time scale, so the second press sounds at 1.7. Reading
        // the last click matters, as earlier presses left clicks at other pitches.
        Assert.Equal(scale, click.Pitch, 4);
        Assert.Equal(presses, h.Sounds.Count(s => s.Clip == "uiClock"));
    }

    [Fact]
    public void APressThatStartsOnTheSpeedButtonButEndsElsewhereChangesNothing()
    {
        using GameHarness h = StartGame();
        // The press lands on the button but the release is at a point in the tower area, so a
        // handler that acted on the press alone would fail here.
        h.DragScreen(h.ToScreen(h.Find(SpeedControl.SpeedButtonName).Position), h.ToScreen(new Vec3(4.5f, -5f, 0f)));

        Assert.Equal(1f, h.World.Time.TimeScale);
        Assert.Equal(0, h.World.FindBehaviour<SpeedControl>()!.speed);
    }

    [Fact]
    public void PausingAtTheTopSpeedFreezesTheMatchAndResumingReturnsToIt()
    {
        using GameHarness h = StartGame();
        // Two presses bring the speed to 1.7. Starting from a speed other than 1 shows that
        // resuming restores the chosen scale and does not just reset it.
        Tap(h, SpeedControl.SpeedButtonName);
        Tap(h, SpeedControl.SpeedButtonName);
        SceneObject speedButton = h.Find(SpeedControl.SpeedButtonName);

        Tap(h, Pause.PauseButtonName);
        Assert.True(Pause.isPaused);
        Assert.Equal(0f, h.World.Time.TimeScale);
        Assert.True(Panel(h).ActiveInHierarchy);
        Assert.False(speedButton.ActiveInHierarchy);
        Assert.Equal("uiSwitch", h.Sounds.Last().Clip);
        // Frames keep running during the pause, but at scale 0 they add nothing to game time,
        // hence the exact comparison after a second of stepping.
        double before = h.World.Time.Time;
        h.StepSeconds(1f);
        Assert.Equal(before, h.World.Time.Time);

        Tap(h, PauseObjects.ResumeButtonName);
        Assert.False(Pause.isPaused);
        Assert.Equal(1.7f, h.World.Time.TimeScale, 4);
        Assert.False(Panel(h).ActiveInHierarchy);
        Assert.True(speedButton.ActiveInHierarchy);
    }

    [Fact]
    public void AnElementHiddenBeforeThePauseStaysHiddenAfterIt()
    {
        using GameHarness h = StartGame();
        // The extra child is already inactive when the pause hides its siblings. Resuming must
        // bring back what the pause itself switched off, such as the speed button, and leave this
        // one alone.
        var hidden = new SceneObject("Hidden");
        hidden.SetParent(Pause.instance!);
        hidden.SetActive(false);

        Pause.Set(true);
        Pause.Set(false);

        Assert.False(hidden.ActiveSelf);
        Assert.True(h.Find(SpeedControl.SpeedButtonName).ActiveSelf);
        // The list has to be empty after a resume, or the next one could reactivate objects left
        // over from this pause.
        Assert.Empty(Pause.disabledObjects);
    }

    [Fact]
    public void TheEndGameButtonAsksOnceAndReopeningThePanelResetsTheQuestion()
    {
        using GameHarness h = StartGame();
        Tap(h, Pause.PauseButtonName);
        UIImage exitImage = h.Find(PauseObjects.ExitButtonName).GetComponent<UIImage>()!;
        Assert.Equal(Pause.EndGameText, ExitLabel(h).Text);
        Assert.Equal(Pause.EndGameColor, exitImage.Color);

        // The first tap changes just the label and the colour; ending the match takes a second tap
        // while the question is showing.
        Tap(h, PauseObjects.ExitButtonName);
        Assert.Equal(Pause.ConfirmText, ExitLabel(h).Text);
        Assert.Equal(Pause.ConfirmColor, exitImage.Color);
        Assert.False(GameManager.executingGameOver);

        // The first Esc resumes and the second pauses again, and that reopening puts the button
        // back to its unasked state. The next tap is thus a first tap again, which is why two more
        // follow.
        Key1(h, Key.Escape);
        Key1(h, Key.Escape);
        Assert.True(Pause.isPaused);
        Assert.Equal(Pause.EndGameText, ExitLabel(h).Text);
        Assert.Equal(Pause.EndGameColor, exitImage.Color);

        Tap(h, PauseObjects.ExitButtonName);
        Tap(h, PauseObjects.ExitButtonName);
        Assert.True(GameManager.executingGameOver);
        // Ending the match also lifts the pause: the game-over sequence runs on game time and
        // would stand still at scale 0.
        Assert.False(Pause.isPaused);
        Assert.Equal(1f, h.World.Time.TimeScale);
        h.StepUntil(() => h.World.Scenes.Current == ScoreScene.Name, 20f);
    }

    [Fact]
    public void APressOnThePausePanelNeverReachesTheTowerBehindIt()
    {
        using GameHarness h = StartGame();
        Key1(h, Key.Escape);
        int floors = ModuleManager.TowerHeight;

        // Both targets lie behind the open panel: the plus cell, which would add a floor, and the
        // button that opens the build panel. Unchanged floors and a closed build panel show that
        // neither press got through.
        h.TapCell(GridScript.plusCellPosition.X, GridScript.plusCellPosition.Y);
        Tap(h, ModuleManager.OpenModulesButtonName);

        Assert.Equal(floors, ModuleManager.TowerHeight);
        Assert.False(ModuleManager.isPanelShown);
        Assert.True(Pause.isPaused);
    }

    [Fact]
    public void ThePauseButtonSlidesOutWithTheHudAndOnlyOnce()
    {
        using GameHarness h = StartGame();
        SceneObject button = h.Find(Pause.PauseButtonName);
        Vec3 rest = button.LocalPosition;

        // The button is already out, so this request must not start another slide; half a second
        // is allowed for any wrong movement to show.
        Pause.ShowPauseButton(true);
        h.StepSeconds(0.5f);
        Assert.Equal(rest, button.LocalPosition);

        // Picking a module to place slides the button 2 units down from its rest position. The
        // later show request must return it to the same height, so no offset builds up over a
        // round trip.
        BuildPanelPlay.Select(h, ModuleManager.ModuleTypes.cannon);
        h.StepSeconds(0.5f);
        Assert.False(Pause.isPauseButtonShown);
        Assert.Equal(rest.Y - 2f, button.LocalPosition.Y, 3);

        Pause.ShowPauseButton(true);
        h.StepSeconds(0.5f);
        Assert.Equal(rest.Y, button.LocalPosition.Y, 3);
    }

    /// <summary>
    /// Space and P are tried without dev, where they are pause keys. Esc is tried both ways because
    /// it pauses in either mode.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape, false)]
    [InlineData(Key.P, false)]
    [InlineData(Key.Space, false)]
    [InlineData(Key.Escape, true)]
    public void PauseKeysPauseAndResume(Key key, bool dev)
    {
        using GameHarness h = StartGame(dev);
        Key1(h, key);
        Assert.True(Pause.isPaused);
        Assert.True(Panel(h).ActiveInHierarchy);
        Key1(h, key);
        Assert.False(Pause.isPaused);
        Assert.Equal(1f, h.World.Time.TimeScale);
    }

    [Fact]
    public void WithDevTheDevelopmentKeysKeepSpaceAndP()
    {
        using GameHarness h = StartGame(dev: true);
        Key1(h, Key.Space);
        Key1(h, Key.P);
        Assert.False(Pause.isPaused);
        // Two working pause keys would pause and then resume, also leaving the match unpaused. The
        // coin balance tells the cases apart: it shows that the presses reached the development
        // commands.
        Assert.Equal(10800f, GameManager.Coins);
    }

    [Fact]
    public void SpeedKeysCycleAndPickAndWaitForTheResumeWhilePaused()
    {
        using GameHarness h = StartGame();
        (Key key, float scale)[] steps = [(Key.F, 1.35f), (Key.Tab, 1.7f), (Key.F, 1f), (Key.Digit3, 1.7f), (Key.Digit1, 1f), (Key.Digit2, 1.35f)];
        // F and Tab step to the next speed, while a digit picks its own: from 1 the keys give
        // 1.35, 1.7, 1 (wrapped), then 1.7, 1 and 1.35 directly.
        foreach ((Key key, float scale) in steps)
        {
            Key1(h, key);
            Assert.Equal(scale, h.World.Time.TimeScale, 4);
        }

        Key1(h, Key.Escape);
        // The speed before the pause was 1.35, so the 1.7 seen after resuming can come from
        // nowhere but this key press. Until then the scale has to stay 0.
        Key1(h, Key.Digit3);
        Assert.Equal(0f, h.World.Time.TimeScale);
        Key1(h, Key.Escape);
        Assert.Equal(1.7f, h.World.Time.TimeScale, 4);
        Assert.Equal(h.World.Resources.Sprite(SpeedControl.SpritePaths[2]), SpeedIcon(h).Sprite);
    }

    [Fact]
    public void EscClosesTheTopmostPanelFirst()
    {
        using GameHarness h = StartGame();
        BuildPanelPlay.TapButton(h, ModuleManager.OpenModulesButtonName);
        Assert.True(ModuleManager.isPanelShown);

        Key1(h, Key.Escape);
        Assert.False(ModuleManager.isPanelShown);
        Assert.False(Pause.isPaused);
        // The panel needs its slide time before the open button is tapped again.
        h.StepSeconds(BuildPanelPlay.SlideSeconds);

        BuildPanelPlay.TapButton(h, ModuleManager.OpenModulesButtonName);
        // This builds a stack of three: build panel, pause, settings window. P pauses without
        // closing the build panel, and Esc then takes the stack apart from the top, one layer for
        // each press.
        Key1(h, Key.P);
        Assert.True(Pause.isPaused);
        Assert.True(ModuleManager.isPanelShown);

        Tap(h, PauseObjects.SettingsButtonName);
        Assert.NotNull(SettingsWindow.FindOpen(h.World));
        Key1(h, Key.P);
        Assert.True(Pause.isPaused); // the window over the panel keeps the match paused
        Key1(h, Key.Escape);
        Assert.Null(SettingsWindow.FindOpen(h.World));
        Assert.True(Pause.isPaused);
        Key1(h, Key.Escape);
        Assert.False(Pause.isPaused);
        Assert.True(ModuleManager.isPanelShown);
        Key1(h, Key.Escape);
        Assert.False(ModuleManager.isPanelShown);
    }

    [Fact]
    public void F1PausesAndShowsTheHelp()
    {
        using GameHarness h = StartGame();
        Key1(h, Key.F1);
        Assert.True(Pause.isPaused);
        HelpWindow? help = HelpWindow.FindOpen(h.World);
        Assert.NotNull(help);
        Assert.Contains("Call the next wave", help!.Owner.Find("Panel/" + HelpWindow.TextName + "/Content")!.GetComponent<UIText>()!.Text, StringComparison.OrdinalIgnoreCase);
        // Esc closes the help but keeps the pause that F1 began, so a further press would be
        // needed to resume.
        Key1(h, Key.Escape);
        Assert.Null(HelpWindow.FindOpen(h.World));
        Assert.True(Pause.isPaused);
    }

    [Fact]
    public void LeavingTheMatchWhilePausedUnpausesAndTheNextMatchRunsAtSpeedOne()
    {
        using GameHarness h = StartGame();
        // The match is left at index 2 and paused, so both the speed and the pause could leak into
        // the next match through static state.
        Key1(h, Key.Digit3);
        Key1(h, Key.Escape);
        EventMethods.ChangeScene_static(GameContent.MenuScene);
        Assert.False(Pause.isPaused);
        h.StepUntil(() => h.World.Scenes.Current == GameContent.MenuScene, 5f);
        EventMethods.StartMatch(false);
        // The scene name alone is not enough; the wait also covers the change flag, and the two
        // steps after it let the new scene's objects start.
        h.StepUntil(() => h.World.Scenes.Current == GameContent.GameScene && !EventMethods.changingScene, 5f);
        h.Step(2);
        Assert.Equal(1f, h.World.Time.TimeScale);
        Assert.False(Pause.isPaused);
        Assert.False(h.Find(PauseObjects.PausePanelName).ActiveSelf);
        // No resume is left over in the Esc chain from the last match: Esc pauses this one.
        Key1(h, Key.Escape);
        Assert.True(Pause.isPaused);
    }

    [Fact]
    public void EscClosesTheUpgradePanelBeforeItPauses()
    {
        using GameHarness h = StartGame();
        ModuleManager manager = h.World.FindBehaviour<ModuleManager>()!;
        // The module is bought directly, which skips the build panel, so the upgrade panel opened
        // by the tap is the one thing Esc has to close before it pauses.
        Assert.NotNull(manager.PurchaseModule((int)ModuleManager.ModuleTypes.cannon, new CellPos(4, -14, 0)));
        h.Step();
        h.TapCell(4, -14);
        Assert.NotNull(UpgradeManager.SelectedModule);

        Key1(h, Key.Escape);
        Assert.Null(UpgradeManager.SelectedModule);
        Assert.False(Pause.isPaused);
        Key1(h, Key.Escape);
        Assert.True(Pause.isPaused);
    }
}
