/*
 * Starts the harness directly in the score scene and plays it as a player would, with taps and
 * drags at positions looked up by object name. StartScore runs two frames and hands over a harness
 * that the calling test must dispose. A click on the button raises EventMethods.changingScene at
 * once, while the game scene becomes current only after the fade-in, so the tests check the flag
 * first and the scene later.
 */
namespace Stackfort.Game.Tests.Content;

/// <summary>The "Score" scene as built: its own camera, the scene change, the title and the new-match button.</summary>
public sealed class ScoreSceneTests
{
    private static GameHarness StartScore()
    {
        GameHarness h = GameHarness.Start(ScoreScene.Name);
        h.Step(2);
        return h;
    }

    [Fact]
    public void TheSceneBringsItsCameraEventMethodsSamplerAndTitle()
    {
        using GameHarness h = StartScore();
        World w = h.World;

        SceneObject camera = h.Find("Main Camera");
        Assert.Same(camera.GetComponent<Camera>(), w.MainCamera);
        Assert.NotNull(w.FindBehaviour<EventMethods>());
        Assert.Same(w.FindBehaviour<Sampler>(), Sampler.instance);
        UIText title = h.Find(ScoreScene.TitleName).GetComponent<UIText>()!;
        Assert.Equal(ScoreScene.Title, title.Text);
        Assert.True(title.IsOverlay);
        Assert.Equal(ScoreScene.NewGameLabel, h.Find(ScoreScene.NewGameButtonName).FindChild("Text")!.GetComponent<UIText>()!.Text);
        // The scene's EventMethods made the overlay, transparent until a change.
        Assert.True(SceneObject.Exists(EventMethods.fadeObject));
        // The overlay has to outlive the scene that made it, because a fade spans the change from
        // one scene to the next.
        Assert.True(EventMethods.fadeObject!.SurvivesSceneLoad);
        Assert.Equal(0f, EventMethods.fadeObject.GetComponent<UIImage>()!.Color.A);
        Assert.Empty(h.Exceptions);
    }

    [Fact]
    public void TheNewMatchButtonClicksAndLoadsGame()
    {
        using GameHarness h = StartScore();

        h.TapWorld(h.Find(ScoreScene.NewGameButtonName).Position);

        Assert.True(EventMethods.changingScene);
        Assert.Contains(h.Sounds, s => s.Clip == "uiSwitch");
        // The extra 0.1 seconds lets the frame that ends the fade and loads the scene run before
        // the check.
        h.StepSeconds(EventMethods.FadeInSeconds + 0.1f);
        Assert.Equal(GameContent.GameScene, h.World.Scenes.Current);
        Assert.NotNull(h.World.FindBehaviour<GameManager>());
    }

    [Fact]
    public void APressThatLeavesTheButtonStartsNothing()
    {
        using GameHarness h = StartScore();
        Vec2 on = h.ToScreen(h.Find(ScoreScene.NewGameButtonName).Position);
        Vec2 off = h.ToScreen(h.Find(ScoreScene.TitleName).Position);

        // The press goes down on the button but is released over the title. The second that
        // follows gives a change that was wrongly started some frames in which to show.
        h.DragScreen(on, off);
        h.StepSeconds(1f);

        Assert.False(EventMethods.changingScene);
        Assert.Equal(ScoreScene.Name, h.World.Scenes.Current);
    }
}
