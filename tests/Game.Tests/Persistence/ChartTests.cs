/*
 * Drives the chart windows through real taps and key presses, then builds plots directly to check
 * their geometry and number formatting. The window tests first produce data, by playing waves or
 * by calling MatchHistory.EndMatch, then open the window and count the named line and dot objects
 * below it. Named and Label do the looking up for both kinds of test. The expected counts follow
 * one rule: n points give n - 1 segments, until the plot limits how many it draws.
 */
using Stackfort.Game.Tests.Menu;
using Stackfort.Game.Tests.Tower;

namespace Stackfort.Game.Tests;

/// <summary>The chart windows: the match's chart from the score screen, the last matches' from the statistics window, and the plot itself.</summary>
public sealed class ChartTests
{
    /// <summary>
    /// Collects matches depth first, parents before children and siblings in their order, with the
    /// root itself included. The segment test relies on that order to take dots[0] as the first
    /// point.
    /// </summary>
    private static List<SceneObject> Named(SceneObject root, string name)
    {
        var found = new List<SceneObject>();
        void Walk(SceneObject o)
        {
            if (o.Name == name) found.Add(o);
            foreach (SceneObject c in o.Children) Walk(c);
        }
        Walk(root);
        return found;
    }

    private static string Label(SceneObject plot, string name) => plot.FindChild(name)!.GetComponent<UIText>()!.Text;

    [Fact]
    public void TheScoreScreensChartShowsTheMatchThatJustEnded()
    {
        using GameHarness h = BuildPanelPlay.StartGame();
        BuildPanelPlay.Select(h, ModuleManager.ModuleTypes.cannon);
        h.TapCell(4, -14);
        MatchHistoryTests.PlayWaves(h, 2);
        // Eleven seconds are enough for the third wave to begin, so the match ends inside it and
        // the chart gets a third point beside the two finished waves.
        h.StepSeconds(11f);
        GameManager.TowerHealth = 0f;
        // The scene name changes before the transition is over, so both are waited for; a tap
        // during the change could miss the button.
        h.StepUntil(() => h.World.Scenes.Current == ScoreScene.Name && !EventMethods.changingScene, 60f);
        h.Step(2);

        MenuKit.Tap(h, ScoreScene.ChartButtonName);
        ChartWindow window = Assert.IsType<ChartWindow>(ChartWindow.FindOpen(h.World));
        foreach (string plotName in (string[])[ChartWindowObjects.CreditsName, ChartWindowObjects.HealthName, ChartWindowObjects.ModulesName,
                     ChartWindowObjects.KillsName])
        {
            SceneObject plot = Named(window.Owner, plotName).Single();
            Assert.Equal(2, Named(plot, ChartPlotObjects.LineName).Count); // three waves: two segments
            Assert.Equal(3, Named(plot, ChartPlotObjects.DotName).Count);
            Assert.Equal("1", Label(plot, "FirstX"));
            Assert.Equal("3", Label(plot, "LastX"));
        }
        // The last point is taken when the tower falls, hence health 0.
        Assert.Equal("0", Label(Named(window.Owner, ChartWindowObjects.HealthName)[0], "Latest"));
        Assert.Equal("Waves 1 to 3, each at its end", Named(window.Owner, ChartWindowObjects.SubtitleName)[0].GetComponent<UIText>()!.Text);

        MenuKit.PressKey(h, Key.Escape);
        h.Step();
        Assert.Null(ChartWindow.FindOpen(h.World));
        Assert.Equal(ScoreScene.Name, h.World.Scenes.Current); // Esc closed the chart, not the score screen
    }

    [Fact]
    public void TheStatisticsWindowOpensTheLastMatchesChartOverItselfAndEscClosesItFirst()
    {
        using GameHarness h = MenuKit.StartMenu();
        // Three matches give two segments. The highest, 9, rounds up to a scale top of 10, and the
        // latest is 6, the last one ended, not the largest.
        foreach (int wave in (int[])[3, 9, 6]) MatchHistory.EndMatch(h.World.Prefs, wave, h.World.Log);
        StatisticsWindow.Open(h.World);
        h.Step(2);
        MenuKit.Tap(h, StatisticsWindowObjects.ChartButtonName);
        ChartWindow window = Assert.IsType<ChartWindow>(ChartWindow.FindOpen(h.World));
        SceneObject plot = Named(window.Owner, ChartWindowObjects.RecentName).Single();
        Assert.Equal(2, Named(plot, ChartPlotObjects.LineName).Count);
        Assert.Equal("10", Label(plot, ChartPlotObjects.TopLabelName));
        Assert.Equal("6", Label(plot, "Latest"));

        // Two windows are open here. One Escape may close just the upper one, which the two
        // assertions below tell apart.
        MenuKit.PressKey(h, Key.Escape);
        h.Step();
        Assert.Null(ChartWindow.FindOpen(h.World));
        Assert.NotNull(StatisticsWindow.FindOpen(h.World));
    }

    /// <summary>
    /// Dots are drawn up to 40 points and left out from 41 on. Segments stop following the point
    /// count further up: 1000 points are drawn with 200 segments instead of 999.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, true)]
    [InlineData(1, 0, 1, false)]
    [InlineData(2, 1, 2, false)]
    [InlineData(40, 39, 40, false)]
    [InlineData(41, 40, 0, false)]
    [InlineData(1000, 200, 0, false)]
    public void APlotDrawsASegmentBetweenPointsWithDotsWhileThereAreFew(int points, int segments, int dots, bool empty)
    {
        using GameHarness h = MenuKit.StartMenu();
        var parent = new SceneObject("Parent");
        // The values go up and fall back within 0 to 16 (0, 3, 6, 9, 12, 15, 1, ...), so the plot
        // is not a straight line at larger counts.
        float[] values = Enumerable.Range(0, points).Select(i => (float)(i * 3 % 17)).ToArray();
        int[] xs = Enumerable.Range(1, points).ToArray();
        SceneObject plot = ChartPlotObjects.Build(h.World, parent, new ChartPlotObjects.Series("Plot", "Test", Rgba.White, values), xs,
            Vec3.Zero, new Vec2(500f, 200f));
        Assert.Equal(segments, Named(plot, ChartPlotObjects.LineName).Count);
        Assert.Equal(dots, Named(plot, ChartPlotObjects.DotName).Count);
        Assert.Equal(empty, plot.FindChild(ChartPlotObjects.EmptyName) != null);
    }

    [Fact]
    public void ASegmentRunsFromItsPointToTheNext()
    {
        using GameHarness h = MenuKit.StartMenu();
        var parent = new SceneObject("Parent");
        SceneObject plot = ChartPlotObjects.Build(h.World, parent, new ChartPlotObjects.Series("Plot", "Test", Rgba.White, [0f, 10f]), [1, 2],
            Vec3.Zero, new Vec2(500f, 200f));
        SceneObject line = Named(plot, ChartPlotObjects.LineName).Single();
        List<SceneObject> dots = Named(plot, ChartPlotObjects.DotName);
        Vec3 a = dots[0].LocalPosition, b = dots[1].LocalPosition;
        // A segment is one object centred between its two points and turned to their slope. Atan2
        // gives radians, the rotation is in degrees, hence the factor 180 / pi.
        Assert.Equal((a + b) * 0.5f, line.LocalPosition);
        Assert.Equal(MathF.Atan2(b.Y - a.Y, b.X - a.X) * 180f / MathF.PI, line.LocalRotation, 3);
        Assert.True(b.Y > a.Y && b.X > a.X);
    }

    /// <summary>
    /// The value is split into a power of ten and a leading factor, and the factor goes up to the
    /// next step: 1234 is 1.234 * 1000 and becomes 2 * 1000, 21 is 2.1 * 10 and becomes 25. An
    /// exact step stays, as 1 does. Zero, negative and NaN maxima give 1, so the scale can still be
    /// divided by.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-5f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(7f, 10f)]
    [InlineData(11f, 20f)]
    [InlineData(21f, 25f)]
    [InlineData(26f, 50f)]
    [InlineData(1234f, 2000f)]
    public void TheScaleRoundsUpToOneTwoTwoAndAHalfOrFive(float max, float scale) => Assert.Equal(scale, ChartPlotObjects.NiceCeiling(max), 3);

    /// <summary>
    /// From a thousand on the value is divided and gets a suffix: 1234 / 1000 = 1.234 is written
    /// 1.2k. A zero decimal is dropped (25k), and 950.4 loses its decimal while 2.5 keeps it.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(950.4f, "950")]
    [InlineData(2.5f, "2.5")]
    [InlineData(12f, "12")]
    [InlineData(1234f, "1.2k")]
    [InlineData(25000f, "25k")]
    [InlineData(3_400_000f, "3.4M")]
    public void NumbersAreWrittenShort(float value, string text) => Assert.Equal(text, ChartPlotObjects.Compact(value));
}
