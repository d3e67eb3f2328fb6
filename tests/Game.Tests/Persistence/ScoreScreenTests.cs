using static Stackfort.Game.Statistics;

namespace Stackfort.Game.Tests.Persistence;

/// <summary>
/// The score screen (rows, their order, delays, pitches, record highlighting and the shared unveiling) and the
/// statistics window (its 18 lines, closing, scrolling), run through the real frame loop and the real pointer.
/// </summary>
public sealed class ScoreScreenTests
{
    private const float Dt = GameHarness.Dt;
    private const float RowHeight = ScoreRowTemplate.Height;

    private static readonly string[] ListedNames =
    [
        "Floors Bought", "Waves Survived", "Credits Earned", "Seconds Played", "Enemies Killed",
        "Grunts Killed", "Rats Killed", "Nukes Killed", "Chunkies Killed", "Queens Killed", "Spiders Killed",
        "Modules Bought", "Cannons Bought", "Flamers Bought", "Repairers Bought", "Banks Bought",
        "Upgrades Bought", "Modules Maxed",
    ];

    private static int MatchValue(int key) => 10 + key;

    private static int RecordValue(int key) => 40 + key;

    /// <summary>
    /// The score scene with every statistic's match value and record in the store, as a finished match leaves
    /// them: the given keys beat their records (so their record is the match value), the others did not.
    /// </summary>
    private static GameHarness StartScore(params int[] newRecords)
    {
        GameHarness h = GameHarness.Start(ScoreScene.Name);
        foreach (Statistic s in statistics)
        {
            int k = (int)s.key;
            bool beat = newRecords.Contains(k);
            s.SetMatch(MatchValue(k));
            s.SetRecord(beat ? MatchValue(k) : RecordValue(k));
            s.isNewRecord = beat;
        }
        return h;
    }

    private static ScoreCanvas Score(GameHarness h) => h.World.FindBehaviour<ScoreCanvas>() ?? throw new InvalidOperationException("No score canvas.");

    private static SceneObject LogParent(GameHarness h) => h.Find(ScoreScene.LogParentName);

    private static UIText Label(SceneObject row, string child) => row.FindChild(child)!.GetComponent<UIText>()!;

    /// <summary>Names of the listed statistics as the rows show them, in posting order: ordinary rows, then record rows.</summary>
    private static List<(string Name, bool Record)> ExpectedPosting(int[] newRecords)
    {
        var ordinary = new List<(string, bool)>();
        var records = new List<(string, bool)>();
        for (int k = 0; k < ListedNames.Length; k++)
        {
            if (newRecords.Contains(k)) records.Add(("<b>" + ListedNames[k] + "</b>", true));
            else ordinary.Add((ListedNames[k], false));
        }
        return [.. ordinary, .. records];
    }

    // ----- score screen ----------------------------------------------------------------------------------------

    [Theory]
    [InlineData(new int[0], 5.5f, 1.35f)]
    [InlineData(new[] { 2, 4 }, 6.5f, 1.25f)] // 16 ordinary rows at 1.25 … 5.0, the records at 5.25 and 6.5
    [InlineData(new[] { 0 }, 5.5f, 1.25f)]
    [InlineData(new[] { 17, 18, 19 }, 5.5f, 1.25f)] // the wave counters beat theirs too, but are never listed
    public void RowsUnveilInPostingOrderAfterTheirDelaysWithRisingPitch(int[] newRecords, float lastDelay, float lastPitch)
    {
        using GameHarness h = StartScore(newRecords);
        h.Step();
        int startFrame = h.World.Time.FrameCount; // the canvas built its rows in this frame
        ScoreCanvas score = Score(h);
        List<(string Name, bool Record)> expected = ExpectedPosting(newRecords);
        Assert.Equal(expected, score.Logs.Select(l => (l.name, l.isRecord)).ToList());

        // Frame by frame: when each row first gets any height, and the sounds.
        var opened = new int[score.Logs.Count];
        for (int f = 0; f < (int)(8f / Dt); f++)
        {
            h.Step();
            for (int i = 0; i < opened.Length; i++)
                if (opened[i] == 0 && score.Logs[i].containerObject!.GetComponent<UIRect>()!.Height > 0) opened[i] = h.World.Time.FrameCount;
        }

        List<PlayedSound> boinks = h.Sounds.Where(s => s.Clip is "scoreBoink" or "scoreRecordBoink").ToList();
        Assert.Equal(18, boinks.Count);
        float delay = ScoreCanvas.FirstDelay;
        for (int i = 0; i < 18; i++)
        {
            bool record = expected[i].Record;
            PlayedSound s = boinks[i];
            Assert.Equal(record ? "scoreRecordBoink" : "scoreBoink", s.Clip);
            Assert.Equal((record ? 0.4f : 0.5f) + 0.05f * i, s.Pitch, 4);
            float measured = (s.Frame - startFrame) * Dt;
            Assert.InRange(measured, delay - 0.001f, delay + Dt + 0.001f);
            Assert.Equal(s.Frame, opened[i]); // the row grows from the frame its sound plays
            Assert.Equal(i, score.Logs[i].index);
            Assert.Equal(delay, score.Logs[i].delayTime, 4);
            if (i < 17) delay += record ? 1.25f : 0.25f;
        }
        Assert.Equal(lastDelay, delay, 4);
        Assert.Equal(lastPitch, boinks[17].Pitch, 4);
        Assert.Empty(h.Exceptions);
    }

    [Fact]
    public void RecordRowsAreYellowAndBoldWithTheBadgeOthersShowTheirRecordInSmallPrint()
    {
        using GameHarness h = StartScore(2);
        h.Step();
        ScoreCanvas score = Score(h);

        SceneObject record = score.Logs.Single(l => l.isRecord).containerObject!;
        UIText name = Label(record, ScoreRowTemplate.NameChild);
        Assert.Equal("<b>Credits Earned</b>", name.Text);
        Assert.Equal(new Rgba(1f, 235f / 255f, 4f / 255f, 1f), name.Color);
        Assert.True(name.Runs[0].Bold);
        Assert.Equal("Credits Earned", name.Runs[0].Text);
        Assert.Equal("12", Label(record, ScoreRowTemplate.ValueChild).Text);
        Assert.Equal(1f, Label(record, ScoreRowTemplate.RecordChild).Color.A);

        foreach (ScoreCanvas.Log log in score.Logs.Where(l => !l.isRecord))
        {
            int k = Array.IndexOf(ListedNames, log.name);
            SceneObject row = log.containerObject!;
            UIText n = Label(row, ScoreRowTemplate.NameChild);
            Assert.Equal(ListedNames[k], n.Text);
            Assert.Equal(Rgba.White, n.Color);
            UIText value = Label(row, ScoreRowTemplate.ValueChild);
            Assert.Equal($"{MatchValue(k)}\n<size=20>({RecordValue(k)})</size>", value.Text);
            // Rich text: the record sits on its own line in size 20, the match value in the label's size.
            TextRun small = value.Runs.ToArray().Single(r => r.Size == 20f);
            Assert.Equal($"({RecordValue(k)})", small.Text);
            Assert.Equal(2, value.Lines.Length);
            Assert.Equal(0f, Label(row, ScoreRowTemplate.RecordChild).Color.A);
        }
    }

    [Fact]
    public void EveryRowGoesFirstInTheContainerAndTheListLaysOutInChildOrder()
    {
        int[] newRecords = [2, 4];
        using GameHarness h = StartScore(newRecords);
        h.Step();
        ScoreCanvas score = Score(h);
        SceneObject list = LogParent(h);
        Assert.Equal(ScoreScene.LogParentPosition + new Vec3(0f, -100f, 0f), list.LocalPosition);

        // The latest posted row sits on top: child order is posting order reversed.
        List<SceneObject> posted = score.Logs.Select(l => l.containerObject!).ToList();
        posted.Reverse();
        Assert.Equal(posted, list.Children.ToList());
        Assert.All(list.Children, r => Assert.Equal(Vec3.One, r.LocalScale));

        // Collapsed until their delay: nothing of the list shows yet.
        h.Step();
        Assert.All(list.Children, r => Assert.Equal(0f, r.GetComponent<UIRect>()!.Height));
        Assert.All(list.Children, r => Assert.All(r.Children, c => Assert.False(c.ActiveSelf)));

        h.StepSeconds(7.5f);
        float top = 0f; // the list's own top edge: its pivot
        foreach (SceneObject row in list.Children)
        {
            UIRect rect = row.GetComponent<UIRect>()!;
            Assert.Equal(top, row.LocalPosition.Y, 3); // the rows hang from their top edge
            top -= rect.Height;
            // The labels fold with the row, so they never spill over the next one.
            Assert.All(row.Children, c => Assert.Equal(rect.Height / RowHeight, c.LocalScale.Y, 3));
        }
        Assert.Equal(-list.GetComponent<UIRect>()!.Height, top, 3);
    }

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 2, 4 })]
    public void ARowThatStartsGrowingStopsTheOneBeforeItWhereItStands(int[] newRecords)
    {
        using GameHarness h = StartScore(newRecords);
        h.Step();
        IReadOnlyList<ScoreCanvas.Log> logs = Score(h).Logs;
        float Height(int i) => logs[i].containerObject!.GetComponent<UIRect>()!.Height;

        // Row 1 starts 0.25 s after row 0, halfway through row 0's 0.5 s tween; a little later row 0 has stopped.
        h.StepUntil(() => Height(1) > 0, 3f);
        h.StepSeconds(0.1f);
        float stopped = Height(0);
        h.StepSeconds(8f);
        Assert.Equal(stopped, Height(0));
        // Half of the quartic ease-out: 1 - 0.5^4 of the full height, give or take a frame.
        float halfway = RowHeight * (1f - 0.0625f);
        Assert.InRange(stopped, halfway - 1.25f, halfway + 1.25f);

        for (int i = 0; i < logs.Count; i++)
        {
            bool successorWithinTween = i + 1 < logs.Count && logs[i + 1].delayTime - logs[i].delayTime < ScoreCanvas.UnveilSeconds;
            if (successorWithinTween) Assert.InRange(Height(i), halfway - 1.25f, halfway + 1.25f);
            else Assert.Equal(RowHeight, Height(i)); // the record rows, 1.25 s apart, and the very last row
        }
    }

    [Fact]
    public void AMatchEndedInTheGameSceneListsItsNewRecordsLastAndAnEqualledRecordAsOrdinary()
    {
        using GameHarness h = GameHarness.Start();
        h.Step(2);
        // Records from earlier matches, then this match's values: enemies and rats beat theirs, grunts only equal.
        Statistic enemies = statisticsByKey[StatisticKey.enemiesKilled];
        Statistic rats = statisticsByKey[StatisticKey.ratsKilled];
        Statistic grunts = statisticsByKey[StatisticKey.gruntsKilled];
        enemies.SetRecord(30);
        rats.SetRecord(2);
        grunts.SetRecord(25);
        enemies.AddTotal(31, 0);
        rats.AddTotal(5, 0);
        grunts.AddTotal(25, 0);

        EventMethods.ChangeScene_static(ScoreScene.Name);
        h.StepUntil(() => h.World.Scenes.Current == ScoreScene.Name, 2f);
        h.Step();
        IReadOnlyList<ScoreCanvas.Log> logs = Score(h).Logs;

        Assert.Equal(18, logs.Count);
        Assert.Equal(["<b>Enemies Killed</b>", "<b>Rats Killed</b>"], logs.Skip(16).Select(l => l.name));
        Assert.Equal(["31", "5"], logs.Skip(16).Select(l => l.value));
        ScoreCanvas.Log equalled = logs.Single(l => l.name == "Grunts Killed");
        Assert.False(equalled.isRecord);
        Assert.Equal("25\n<size=20>(25)</size>", equalled.value);
        Assert.Equal(Rgba.White, equalled.color);
    }

    [Fact]
    public void AMatchWithoutRecordsShowsEveryRowWhiteWithItsRecord()
    {
        using GameHarness h = StartScore();
        h.StepSeconds(7f);
        IReadOnlyList<ScoreCanvas.Log> logs = Score(h).Logs;
        Assert.Equal(ListedNames, logs.Select(l => l.name));
        Assert.All(logs, l => Assert.False(l.isRecord));
        Assert.All(logs, l => Assert.Equal(Rgba.White, Label(l.containerObject!, ScoreRowTemplate.NameChild).Color));
        Assert.All(logs, l => Assert.EndsWith($"({RecordValue(Array.IndexOf(ListedNames, l.name))})</size>", l.value));
        Assert.DoesNotContain(h.Sounds, s => s.Clip == "scoreRecordBoink");
    }

    // ----- score screen buttons --------------------------------------------------------------------------------

    [Fact]
    public void TheMenuButtonLeadsBackToTheMenu()
    {
        using GameHarness h = StartScore();
        h.Step(2);

        h.TapWorld(h.Find(ScoreScene.MenuButtonName).Position);

        Assert.True(EventMethods.changingScene);
        Assert.Contains(h.Sounds, s => s.Clip == "uiSwitch");
        h.StepSeconds(EventMethods.FadeInSeconds + 0.1f);
        Assert.Equal(GameContent.MenuScene, h.World.Scenes.Current);
    }

    [Fact]
    public void TheNewMatchButtonStartsAFreshMatchEvenAfterAContinuedOne()
    {
        using GameHarness h = StartScore();
        h.Step(2);
        SaveManager.shouldLoadSave = true; // the match just lost was a continued one

        h.TapWorld(h.Find(ScoreScene.NewGameButtonName).Position);
        h.StepSeconds(EventMethods.FadeInSeconds + 0.1f);

        Assert.Equal(GameContent.GameScene, h.World.Scenes.Current);
        Assert.False(SaveManager.shouldLoadSave);
    }

    // ----- statistics window -----------------------------------------------------------------------------------

    private static StatisticsWindow OpenWindow(GameHarness h)
    {
        StatisticsWindow window = StatisticsWindow.Open(h.World) ?? throw new InvalidOperationException("The window did not open.");
        h.Step();
        return window;
    }

    private static List<SceneObject> Lines(StatisticsWindow window) => window.containerParent!.Children.ToList();

    [Fact]
    public void OnAFreshInstallTheWindowListsEighteenLinesAllZero()
    {
        using GameHarness h = GameHarness.Start(ScoreScene.Name);
        h.Step(2);
        StatisticsWindow window = OpenWindow(h);

        List<SceneObject> lines = Lines(window);
        Assert.Equal(ListedNames, lines.Select(l => Label(l, StatisticLineTemplate.TitleChild).Text));
        Assert.All(lines, l => Assert.Equal("0", Label(l, StatisticLineTemplate.TotalChild).Text));
        Assert.All(lines, l => Assert.Equal("0", Label(l, StatisticLineTemplate.RecordChild).Text));
        Assert.Empty(h.Exceptions);
    }

    [Fact]
    public void TheMenusStatisticsButtonOpensTheWindowWithTheEighteenLines()
    {
        using GameHarness h = GameHarness.Start(GameContent.MenuScene);
        h.Step(2);

        h.TapWorld(h.Find(MenuSceneBuilder.StatisticsButtonName).Position);

        StatisticsWindow window = StatisticsWindow.FindOpen(h.World) ?? throw new InvalidOperationException("The window did not open.");
        Assert.Same(h.Find(MenuSceneBuilder.CanvasName), window.Owner.Parent);
        // The registry exists however the menu was reached, so the lines are all there.
        Assert.Equal(ListedNames, Lines(window).Select(l => Label(l, StatisticLineTemplate.TitleChild).Text));
        Assert.Empty(h.Exceptions);
    }

    [Fact]
    public void TheWindowShowsLifetimeTotalsAndRecordsInKeyOrderAndScrolls()
    {
        using GameHarness h = GameHarness.Start(ScoreScene.Name);
        h.Step(2);
        foreach (Statistic s in statistics)
        {
            int k = (int)s.key;
            s.SetTotal(1000 + k * 7);
            s.SetRecord(k * 3);
            s.SetMatch(999); // the match values are not the window's business
        }
        StatisticsWindow window = OpenWindow(h);

        List<SceneObject> lines = Lines(window);
        Assert.Equal(18, lines.Count);
        for (int k = 0; k < 18; k++)
        {
            Assert.Equal(ListedNames[k], Label(lines[k], StatisticLineTemplate.TitleChild).Text);
            Assert.Equal((1000 + k * 7).ToString(), Label(lines[k], StatisticLineTemplate.TotalChild).Text);
            Assert.Equal((k * 3).ToString(), Label(lines[k], StatisticLineTemplate.RecordChild).Text);
            Assert.Equal(Vec3.One, lines[k].LocalScale);
            if (k > 0) Assert.True(lines[k].Position.Y < lines[k - 1].Position.Y); // top to bottom in key order
        }

        // The container moved down by 40 per line from the viewport's top, where the scroll view holds its top.
        SceneObject content = window.containerParent!;
        float viewTop = StatisticsWindowObjects.ViewportSize.Y * 0.5f;
        Assert.Equal(viewTop - 40f * 18, content.LocalPosition.Y, 3);
        Assert.Equal(viewTop, content.LocalPosition.Y + content.GetComponent<UIRect>()!.Height * 0.5f, 3);

        // Longer than the viewport: it scrolls with the wheel and with a drag on a line.
        ScrollView view = content.Parent!.GetComponent<ScrollView>()!;
        Assert.Equal(18 * StatisticLineTemplate.Height - StatisticsWindowObjects.ViewportSize.Y, view.MaxScroll, 3);
        float before = lines[0].Position.Y;
        h.Input.MoveTo(h.ToScreen(lines[1].Position));
        h.Input.Scroll(-2);
        h.Step(2);
        Assert.Equal(80f, view.ScrollPosition, 3);
        Assert.True(lines[0].Position.Y > before);
        h.DragScreen(h.ToScreen(lines[3].Position), h.ToScreen(lines[3].Position) + new Vec2(0, 200));
        Assert.True(view.ScrollPosition > 80f);
    }

    [Fact]
    public void TheCloseButtonClosesTheWindowAndTheSceneBehindIsBlockedWhileItIsOpen()
    {
        using GameHarness h = GameHarness.Start(ScoreScene.Name);
        h.Step(2);
        StatisticsWindow window = OpenWindow(h);
        Assert.Same(window, StatisticsWindow.Open(h.World)); // one window at a time

        // The new-match button lies under the window's cover: a tap there does nothing.
        Vec3 newGame = h.Find(ScoreScene.NewGameButtonName).Position;
        h.TapWorld(newGame);
        Assert.False(EventMethods.changingScene);

        SceneObject close = window.Owner.Find(StatisticsWindowObjects.PanelName + "/" + StatisticsWindowObjects.CloseButtonName)!;
        h.TapWorld(close.Position);
        Assert.True(window.IsDestroyed);
        Assert.Null(h.World.Find(StatisticsWindowObjects.WindowName));
        Assert.Contains(h.Sounds, s => s.Clip == "uiSwitch");

        // Closed, the scene takes the pointer again.
        h.TapWorld(newGame);
        Assert.True(EventMethods.changingScene);
    }

    [Fact]
    public void EscClosesTheWindowAndOpeningAgainBuildsAFreshOne()
    {
        using GameHarness h = GameHarness.Start(ScoreScene.Name);
        h.Step(2);
        StatisticsWindow first = OpenWindow(h);

        h.Input.KeyDown(Key.Escape);
        h.Step();
        h.Input.KeyUp(Key.Escape);
        h.Step();
        Assert.True(first.IsDestroyed);

        statisticsByKey[StatisticKey.wavesSurvived].SetTotal(12);
        StatisticsWindow second = OpenWindow(h);
        Assert.NotSame(first, second);
        Assert.Equal("12", Label(Lines(second)[1], StatisticLineTemplate.TotalChild).Text);
    }

    [Fact]
    public void TheWindowOpensOnTheSceneCanvasAboveItsInterface()
    {
        using GameHarness h = GameHarness.Start(ScoreScene.Name);
        h.Step(2);
        StatisticsWindow window = OpenWindow(h);

        Assert.Same(h.Find("Canvas"), window.Owner.Parent);
        // Every renderer of the window is drawn over every renderer of the scene's own interface.
        var sceneRenderers = new List<Renderer>();
        h.Find("Canvas").GetComponentsInChildren(sceneRenderers);
        var windowRenderers = new List<Renderer>();
        window.Owner.GetComponentsInChildren(windowRenderers);
        int sceneTop = sceneRenderers.Except(windowRenderers).Max(r => r.SortingOrder);
        Assert.NotEmpty(windowRenderers);
        Assert.All(windowRenderers, r => Assert.True(r.SortingOrder > sceneTop && r.IsOverlay));
        Assert.Same(window.Owner, h.World.UI.TopmostAt(h.Find(ScoreScene.TitleName).Position.XY()));
    }
}
