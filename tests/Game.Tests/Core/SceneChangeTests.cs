/*
 * Follows scene changes frame by frame, from the request through the fade-in and the load to the
 * fade-out. Tests call EventMethods.ChangeScene_static, step the harness, and read the current
 * scene, the changingScene flag and the colour of the overlay. The flag is up from the request
 * until the fade-in ends, and further requests are dropped meanwhile. One overlay object, held in
 * the static fadeObject, outlives the scenes, so its colour carries on from one scene into the
 * next.
 */
namespace Stackfort.Game.Tests.Core;

/// <summary>Scene changes: the overlay fades in, the scene is replaced, the overlay fades out over the new one.</summary>
public sealed class SceneChangeTests
{
    private const float Dt = GameHarness.Dt;

    private static GameHarness Start(string scene = GameContent.GameScene)
    {
        GameHarness h = GameHarness.Start(scene);
        h.Step(2);
        return h;
    }

    private static UIImage FadeImage => EventMethods.fadeObject!.GetComponent<UIImage>()!;

    /// <summary>
    /// Counts live root objects by name, so a second overlay would show up even if fadeObject still
    /// pointed at the first.
    /// </summary>
    private static int FadeCount(World w) => w.Roots.Count(r => r.Name == "Fade" && SceneObject.Exists(r));

    [Fact]
    public void TheOverlayFadesInTheSceneIsReplacedAndTheOverlayFadesOut()
    {
        using GameHarness h = Start(ScoreScene.Name);
        World w = h.World;
        SceneObject fade = EventMethods.fadeObject!;
        Assert.Equal(Rgba.Clear, FadeImage.Color);
        // The overlay starts out clear, so the colour it must reach is kept apart in
        // targetFadeColor.
        Assert.Equal(FadeTemplate.FadedInColor, EventMethods.targetFadeColor);
        w.Time.TimeScale = 0f; // paused: the change still goes ahead

        EventMethods.ChangeScene_static(GameContent.GameScene);
        Assert.True(EventMethods.changingScene);
        Assert.Equal(1f, w.Time.TimeScale);

        // Fade-in: sine ease-out over 0.6 s toward the authored colour; the old scene stays meanwhile.
        int frames = 0;
        // After n frames the progress is n * Dt / 0.6, capped at 1, and the colour is the authored
        // one times sin(progress * π/2): about 0.71 of it at half time. The frame that swaps the
        // scene is checked too, and must show the full colour.
        while (w.Scenes.Current == ScoreScene.Name)
        {
            h.Step();
            frames++;
            Assert.True(frames < 60, "the scene never changed");
            float p = MathF.Min(1f, frames * Dt / EventMethods.FadeInSeconds);
            AssertColor(FadedIn(MathF.Sin(p * MathF.PI / 2)), FadeImage.Color);
        }
        Assert.Equal(EventMethods.FadeInSeconds, frames * Dt, Dt * 1.5f);
        Assert.False(EventMethods.changingScene);
        Assert.Equal(FadeTemplate.FadedInColor, FadeImage.Color);
        // Replacing the scene must keep this very object, since the fade-out has to play on it
        // over the new scene.
        Assert.Same(fade, EventMethods.fadeObject);
        Assert.True(SceneObject.Exists(fade));

        // Fade-out: sine ease-in from 1 to 0 over 0.7 s, over the new scene.
        frames = 0;
        float lastAlpha = 1f;
        while (FadeImage.Color.A > 0f)
        {
            h.Step();
            frames++;
            Assert.True(frames < 60, "the overlay never cleared");
            // The fade-out is held to its direction and its length; the exact curve is not
            // compared.
            Assert.True(FadeImage.Color.A <= lastAlpha);
            lastAlpha = FadeImage.Color.A;
        }
        Assert.Equal(EventMethods.FadeOutSeconds, frames * Dt, Dt * 1.5f);
        Assert.Equal(GameContent.GameScene, w.Scenes.Current);
        Assert.NotNull(w.FindBehaviour<GameManager>());
    }

    // From fully transparent black toward the authored colour, all four channels.
    private static Rgba FadedIn(float v)
    {
        // Blending from all zeros to c by v reduces to c * v, so no start colour appears here.
        Rgba c = FadeTemplate.FadedInColor;
        return new Rgba(c.R * v, c.G * v, c.B * v, c.A * v);
    }

    private static void AssertColor(Rgba expected, Rgba actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }

    [Fact]
    public void ARequestDuringTheFadeInIsDroppedAndTheFirstCompletes()
    {
        using GameHarness h = Start();
        World w = h.World;

        EventMethods.ChangeScene_static(ScoreScene.Name);
        // The second request comes at 0.3 s, halfway through the 0.6 s fade-in. By 0.7 s the first
        // change has loaded its scene.
        h.StepSeconds(0.3f);
        EventMethods.ChangeScene_static(GameContent.GameScene);
        h.StepSeconds(0.4f);

        Assert.Equal(ScoreScene.Name, w.Scenes.Current);
        // Two more seconds would be enough for a queued request to run, so staying here shows that
        // the second one was dropped and not postponed.
        h.StepSeconds(2f);
        Assert.Equal(ScoreScene.Name, w.Scenes.Current);

        // Once the fade-in has ended a new change is taken, even while the fade-out still plays.
        EventMethods.ChangeScene_static(GameContent.GameScene);
        h.StepSeconds(0.7f);
        Assert.Equal(GameContent.GameScene, w.Scenes.Current);
    }

    [Fact]
    public void AChangeDuringTheFadeOutStartsFromWhereTheOverlayStands()
    {
        using GameHarness h = Start();
        EventMethods.ChangeScene_static(ScoreScene.Name);
        h.StepUntil(() => h.World.Scenes.Current == ScoreScene.Name, 2f);
        // Half of the 0.7 s fade-out. On a sine ease-in from 1 to 0 the alpha is then about 0.71,
        // well inside the range, so both a drop and a rise can be seen afterwards.
        h.StepSeconds(0.35f);
        float alpha = FadeImage.Color.A;
        Assert.InRange(alpha, 0.05f, 0.95f);

        EventMethods.ChangeScene_static(GameContent.GameScene);
        // The new fade-in starts at alpha 0, not where the fade-out stood, and the fade-out no longer pulls it down.
        h.Step();
        Assert.True(FadeImage.Color.A < alpha);
        float before = FadeImage.Color.A;
        // A fade-out still running would write its own falling alpha over the new one; a rise
        // across these frames shows that it was stopped.
        h.Step(5);
        Assert.True(FadeImage.Color.A > before);
    }

    [Fact]
    public void TheOverlayIsMadeOncePerProcess()
    {
        using GameHarness h = Start(ScoreScene.Name);
        World w = h.World;
        SceneObject first = EventMethods.fadeObject!;
        Assert.Equal(1, FadeCount(w));

        // A second EventMethods in the same scene, and scene after scene.
        var extra = new SceneObject("MoreEvents");
        extra.AddComponent<EventMethods>();
        w.Spawn(extra);
        h.Step(2);
        // The first entry reloads the scene already showing. Its name matches from the start, so
        // there the wait depends on changingScene, which is set as soon as the change is
        // requested.
        foreach (string scene in new[] { ScoreScene.Name, GameContent.GameScene, ScoreScene.Name })
        {
            EventMethods.ChangeScene_static(scene);
            h.StepUntil(() => w.Scenes.Current == scene && !EventMethods.changingScene, 2f);
            // One second outlasts the 0.7 s fade-out, so the next change begins with a clear
            // overlay.
            h.StepSeconds(1f);
            Assert.Equal(1, FadeCount(w));
            Assert.Same(first, EventMethods.fadeObject);
            // A second overlay would have remembered the first one's transparent colour as its target.
            Assert.Equal(FadeTemplate.FadedInColor, EventMethods.targetFadeColor);
        }
    }

    [Fact]
    public void TheFadeDiscardsEveryOtherTweenWhenItHasFadedIn()
    {
        using GameHarness h = Start();
        World w = h.World;
        int steps = 0;
        bool completed = false;
        // At 30 s this tween would far outlive the scene change, so if it stops, it was discarded
        // and did not run out.
        w.Tweens.Start(0f, 1f, 30f, Ease.Linear, _ => steps++, () => completed = true);

        EventMethods.ChangeScene_static(ScoreScene.Name);
        h.StepUntil(() => w.Scenes.Current == ScoreScene.Name, 2f);
        int stepsAtLoad = steps;
        h.StepSeconds(1f);

        // The step count stays where it was at the load, and the completion callback is not run: a
        // discarded tween ends silently.
        Assert.Equal(stepsAtLoad, steps);
        Assert.False(completed);
        // The fade-out, chained behind the discard, still ran.
        Assert.Equal(0f, FadeImage.Color.A);
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("")]
    public void AnUnknownSceneIsLoggedAndTheGameStaysPut(string name)
    {
        using GameHarness h = Start(ScoreScene.Name);

        EventMethods.ChangeScene_static(name);
        // A full fade-in and fade-out would take 0.6 + 0.7 = 1.3 s. An alpha of exactly 0 after
        // one second therefore means that the name was refused before any fade began.
        h.StepSeconds(1f);

        Assert.False(EventMethods.changingScene);
        Assert.Equal(ScoreScene.Name, h.World.Scenes.Current);
        Assert.Contains(h.World.Log.History, e => e.Type == LogType.Error && e.Text.Contains("no scene named"));
        Assert.Equal(0f, FadeImage.Color.A);
        // Nothing is stuck: a real change still goes through.
        EventMethods.ChangeScene_static(GameContent.GameScene);
        h.StepUntil(() => h.World.Scenes.Current == GameContent.GameScene, 2f);
    }

    [Fact]
    public void TheOverlayCoversTheViewAboveEverythingAndNeverStopsThePointer()
    {
        using GameHarness h = Start(ScoreScene.Name);
        EventMethods.ChangeScene_static(GameContent.GameScene);
        // Stops midway through the fade-in, while the overlay is partly opaque and has an entry in
        // the draw list.
        h.StepSeconds(0.3f);

        Camera cam = h.Camera;
        UIImage image = FadeImage;
        DrawCommand? fade = null;
        int topOrder = int.MinValue;
        foreach (DrawCommand c in h.World.DrawList.Items)
        {
            // The overlay is recognised by its renderer; of the rest, just the commands in the
            // overlay layer count towards the highest order it has to beat.
            if (c.Renderer == image) fade = c;
            else if (c.Overlay) topOrder = Math.Max(topOrder, c.Order);
        }
        Assert.NotNull(fade);
        Assert.True(fade.Value.Overlay);
        Assert.True(fade.Value.Order > topOrder);
        // HalfWidth and OrthographicSize are half extents, so they are doubled to get the view's
        // width and height. The size proves coverage only together with the centring on the camera
        // checked next.
        Assert.True(fade.Value.Size.X >= cam.HalfWidth * 2f && fade.Value.Size.Y >= cam.OrthographicSize * 2f);
        Vec3 eye = cam.Owner.Position;
        Assert.Equal(eye.X, fade.Value.Position.X, 3);
        Assert.Equal(eye.Y, fade.Value.Position.Y, 3);
        // Were the image a raycast target, a full-view overlay would catch presses meant for the
        // scene beneath it, even when transparent.
        Assert.False(image.RaycastTarget);
    }
}
