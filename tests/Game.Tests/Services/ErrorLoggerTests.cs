/*
 * Follows exceptions from the world's log to the error overlay: the notice, the text field and the
 * list of lines. Each test starts its own harness and steps it twice before touching the overlay.
 * Some tests log through the world, others call HandleException directly to choose the text and
 * type. Those about the notice's timing step a set number of seconds and check just before and
 * just after it should hide.
 */
namespace Stackfort.Game.Tests;

/// <summary>The error overlay: every exception the log reports shows a notice and a line in the log field, and the game goes on.</summary>
public sealed class ErrorLoggerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the test of the development aids disposes this harness and starts
    /// another. The properties below look their objects up on every use, so they follow the change.
    /// </summary>
    private GameHarness _h = GameHarness.Start();

    public ErrorLoggerTests() => _h.Step(2);

    public void Dispose() => _h.Dispose();

    private ErrorLogger Logger => _h.World.FindBehaviour<ErrorLogger>() ?? throw new InvalidOperationException("No error overlay.");

    private SceneObject Notice => _h.Find(ErrorOverlayObjects.ErrorTextName);

    private SceneObject LogPanel => Logger.errorLog!;

    /// <summary>
    /// The log panel is usually closed in these tests, and without includeInactive the search would
    /// pass over its text.
    /// </summary>
    private string Field => LogPanel.GetComponentInChildren<ScrollText>(includeInactive: true)!.Text;

    /// <summary>Throws from its Update on the frames asked for, and counts the frames it lived through.</summary>
    private sealed class Faulty : Behaviour
    {
        public int throwAtFrame = -1;
        public int frames;

        protected override void Update()
        {
            // Counted before the throw, so the frame that throws is included.
            frames++;
            if (World.Time.FrameCount == throwAtFrame) throw new InvalidOperationException("the faulty part broke");
        }
    }

    [Fact]
    public void AnExceptionInABehaviourShowsTheNoticeAndItsLineAndTheGameGoesOn()
    {
        var o = new SceneObject("Faulty");
        Faulty faulty = o.AddComponent<Faulty>();
        // The throw is set three frames ahead and four are stepped, so it falls inside the steps.
        faulty.throwAtFrame = _h.World.Time.FrameCount + 3;
        _h.World.Spawn(o);
        Assert.False(Notice.ActiveSelf);
        Assert.False(LogPanel.ActiveSelf);

        _h.Step(4);
        LogEntry logged = Assert.Single(_h.Exceptions);
        Assert.True(Notice.ActiveSelf);
        // The expected line is built with the frame of the throw, not the later one at which the
        // test looks.
        string line = ErrorLogger.FormatLine(faulty.throwAtFrame, logged.Text, logged.StackTrace);
        Assert.Equal(line, Field);
        Assert.Contains("the faulty part broke", line);
        Assert.Contains(nameof(Faulty), line); // the stack trace names where it came from
        Assert.False(LogPanel.ActiveSelf); // the log itself waits for F3 outside the development aids

        int before = faulty.frames;
        double time = _h.World.Time.Time;
        _h.Step(10);
        // The behaviour that threw must still be updated in each of the ten frames; it is not
        // switched off for its fault.
        Assert.Equal(before + 10, faulty.frames);
        Assert.True(_h.World.Time.Time > time);

        // The key is held across one step so that a frame sees it pressed.
        _h.Input.KeyDown(ErrorLogger.ToggleKey);
        _h.Step();
        _h.Input.KeyUp(ErrorLogger.ToggleKey);
        Assert.True(LogPanel.ActiveSelf);
    }

    [Fact]
    public void TheLineHoldsFrameMessageAndStackTraceInThatOrderNewestFirst()
    {
        Assert.Equal("[t:1234][c:M][st:S]\n", ErrorLogger.FormatLine(1234, "M", "S"));

        Logger.HandleException("first", "at A", LogType.Exception);
        Logger.HandleException("second", "at B", LogType.Exception);
        // No step lies between the two calls, so both lines carry this frame number and only their
        // order tells them apart.
        int frame = _h.World.Time.FrameCount;
        Assert.Equal(ErrorLogger.FormatLine(frame, "second", "at B") + ErrorLogger.FormatLine(frame, "first", "at A"), Field);
    }

    [Theory]
    [InlineData(LogType.Message)]
    [InlineData(LogType.Warning)]
    [InlineData(LogType.Error)]
    public void OtherLinesOfTheLogChangeNothing(LogType type)
    {
        // The type is tried by a direct call first; the lines after it go through the log itself,
        // as the game's own would.
        Logger.HandleException("[Game] just a line", "", type);
        _h.World.Log.Message("[Game] a plain line");
        _h.World.Log.Error("an error that is not an exception");
        _h.Step();
        Assert.False(Notice.ActiveSelf);
        Assert.Equal("", Field);
        Assert.Empty(Logger.Lines);
    }

    [Fact]
    public void TwoExceptionsASecondApartHideTheNoticeTwoAndAHalfSecondsAfterTheFirstAndBothLinesStay()
    {
        _h.World.Log.Exception(new InvalidOperationException("one"), "test");
        _h.StepSeconds(1f);
        _h.World.Log.Exception(new InvalidOperationException("two"), "test");
        // This makes 2.45 s since the first exception, just short of the limit, and the next 0.1 s
        // passes it at 2.55 s. Had the second exception restarted the time, the notice would stay
        // until 3.5 s.
        _h.StepSeconds(1.45f);
        Assert.True(Notice.ActiveSelf);
        _h.StepSeconds(0.1f);
        Assert.False(Notice.ActiveSelf);
        Assert.Equal(2, Logger.Lines.Count);
        Assert.Contains("two", Logger.Lines[0]);
    }

    [Fact]
    public void WhilePausedTheNoticeStays()
    {
        // The notice runs on game time. At scale 0 the five seconds count for nothing, and once
        // the scale is 1 again, 2.6 s is enough to pass the 2.5 s.
        _h.World.Time.TimeScale = 0f;
        _h.World.Log.Exception(new InvalidOperationException("paused"), "test");
        _h.StepSeconds(5f);
        Assert.True(Notice.ActiveSelf);
        _h.World.Time.TimeScale = 1f;
        _h.StepSeconds(2.6f);
        Assert.False(Notice.ActiveSelf);
    }

    [Fact]
    public void AFaultRepeatingEveryFrameKeepsOnlyTheNewestLines()
    {
        // Twenty more than the limit are logged, numbered from 0, so the newest is MaxLines + 19
        // and the oldest twenty must be gone.
        for (int i = 0; i < ErrorLogger.MaxLines + 20; i++) _h.World.Log.Exception(new InvalidOperationException("fault " + i), "test");
        Assert.Equal(ErrorLogger.MaxLines, Logger.Lines.Count);
        Assert.Contains("fault " + (ErrorLogger.MaxLines + 19), Logger.Lines[0]);
    }

    [Theory]
    [InlineData(GameContent.GameScene)]
    [InlineData(GameContent.MenuScene)]
    public void WithTheDevelopmentAidsOnTheLogOpensByItselfInEveryScene(string scene)
    {
        // The constructor has already started a harness, so it is shut down before another takes
        // its place; Dispose then ends the new one.
        _h.Dispose();
        _h = GameHarness.Start(scene, dev: true);
        _h.Step(2);
        _h.Input.KeyDown(ErrorLogger.DevThrowKey);
        _h.Step();
        _h.Input.KeyUp(ErrorLogger.DevThrowKey);
        _h.Step();
        // No toggle key was pressed, unlike in the first test, where the panel stayed closed until
        // it was.
        Assert.True(LogPanel.ActiveSelf);
        Assert.Contains("A test exception asked for with F4.", Field);
    }

    [Fact]
    public void TheOverlayDrawsOverEveryWindowAndCard()
    {
        // The service shows no advert before it is initialised, and without the card there would
        // be nothing to draw over.
        _h.World.Adverts.Initialize(GameContent.AdvertisingId);
        _h.World.Adverts.Show();
        _h.World.Log.Exception(new InvalidOperationException("over the card"), "test");
        // The development aids are off here, so the log is opened by hand to be drawn along with
        // the notice.
        LogPanel.SetActive(true);
        _h.Step();
        DrawOrder.AssertOver(_h, _h.Find(ErrorOverlayObjects.Name), _h.Find(InterstitialObjects.Name));
    }
}
