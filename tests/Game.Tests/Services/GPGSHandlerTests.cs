/*
 * Drives the static GPGSHandler against the world's LocalGamesService and checks three outlets:
 * the OnLog messages, the world's log and the state the service keeps. The field initialiser
 * starts a harness, then the constructor subscribes _messages, so handler messages are collected
 * in the order they are raised. A request raises its own message at once, while the service's
 * answer needs a further _h.Step(), which is why tests assert both before and after a step. The
 * two allocation tests measure only the reporting calls and leave the answers outside the measured
 * span.
 */
using System.Runtime;

namespace Stackfort.Game.Tests;

public sealed class GPGSHandlerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test and every data row, so each gets its own harness.
    /// Field initialisers run before the constructor body, so the world is up when the listener is
    /// added.
    /// </summary>
    private readonly GameHarness _h = GameHarness.Start();
    private readonly List<string> _messages = new();

    public GPGSHandlerTests() => GPGSHandler.OnLog += _messages.Add;

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Assert.IsType demands the exact type, so this fails if a test puts another IGamesService in
    /// the world.
    /// </summary>
    private LocalGamesService Service => Assert.IsType<LocalGamesService>(_h.World.GamesService);

    [Fact]
    public void LoginPassesOnTheServicesMessageInALaterFrame()
    {
        GPGSHandler.Activate();
        GPGSHandler.Login();
        Assert.Equal(["Attempting login..."], _messages);
        _h.Step();
        Assert.Equal(["Attempting login...", "Signed in as " + LocalGamesService.LocalPlayerName], _messages);
        Assert.True(Service.IsSignedIn);

        GPGSHandler.Logout();
        // No step comes between the call and these checks: signing out and its message both take
        // effect inside Logout itself.
        Assert.Equal("Logging out", _messages[^1]);
        Assert.False(Service.IsSignedIn);
    }

    [Fact]
    public void AFailedSignInPassesOnTheServicesMessageToo()
    {
        GPGSHandler.Login(); // the service was never activated
        _h.Step();
        Assert.Equal(2, _messages.Count);
        Assert.Equal("Attempting login...", _messages[0]);
        Assert.Contains("not active", _messages[1]);
        Assert.False(Service.IsSignedIn);
    }

    [Theory]
    [InlineData(true, "Submitted score")]
    [InlineData(false, "Submitting failed!")]
    public void SubmitScoreSaysWhetherTheServiceTookIt(bool signedIn, string answer)
    {
        if (signedIn) MatchObjects.SignIn(_h);
        // Signing in leaves its own two messages in the list, so they are cleared to let the exact
        // comparisons below see only the submission's.
        _messages.Clear();
        GPGSHandler.SubmitScore(GPGSIds.leaderboard_enemies_killed, 250);
        Assert.Equal(["Submitting score..."], _messages);
        _h.Step();
        Assert.Equal(["Submitting score...", answer], _messages);
        Assert.Equal(signedIn, Service.TryGetBestScore(GPGSIds.leaderboard_enemies_killed, out LeaderboardScore best));
        // Without a sign-in the lookup returns false and best holds no submitted score, so its
        // value is checked only in the signed-in row.
        if (signedIn) Assert.Equal(250, best.Score);
    }

    [Fact]
    public void SubmitScoreWithoutListenersStillSubmits()
    {
        MatchObjects.SignIn(_h);
        // This creates a second delegate, but delegates with the same target and method compare
        // equal, so it removes the one added in the constructor.
        GPGSHandler.OnLog -= _messages.Add;
        _messages.Clear();
        GPGSHandler.SubmitScore(GPGSIds.leaderboard_credits_earned, 75);
        _h.Step();
        Assert.Empty(_messages);
        Assert.True(Service.TryGetBestScore(GPGSIds.leaderboard_credits_earned, out LeaderboardScore best));
        Assert.Equal(75, best.Score);
        // The score alone would not reveal a failure while the answer is passed on to an event
        // with no subscribers, so the log is searched for exceptions too.
        Assert.DoesNotContain(_h.World.Log.History, e => e.Type == LogType.Exception);
    }

    [Theory]
    [InlineData(true, "SUCC")]
    [InlineData(false, "NOT SUCC")]
    public void CompleteAchievementWritesTheAnswerToTheLogInALaterFrame(bool signedIn, string line)
    {
        if (signedIn) MatchObjects.SignIn(_h);
        _messages.Clear();
        GPGSHandler.CompleteAchievement(GPGSIds.achievement_still_kickin);
        // The log holds other lines as well, so only the two possible answers are looked for, here
        // and after the step.
        Assert.DoesNotContain(_h.LogLines, l => l is "SUCC" or "NOT SUCC");
        _h.Step();
        Assert.Equal([line], _h.LogLines.Where(l => l is "SUCC" or "NOT SUCC"));
        Assert.Equal(signedIn, Service.TryGetUnlock(GPGSIds.achievement_still_kickin, out _));
        // This answer goes to the log alone; nothing is raised through OnLog, unlike the answer to
        // a score.
        Assert.Empty(_messages);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAchievementReportedAgainAtEveryKillAllocatesNothingAndIsStillAnswered(bool signedIn)
    {
        if (signedIn) MatchObjects.SignIn(_h);
        // Room for 64 lines is more than the 20 answers of a round, so the list need not grow for
        // them.
        var answers = new List<string>(64);
        _h.World.Log.LineWritten += e => answers.Add(e.Text);
        // A frame of twenty kills past the tier, twice: the first sizes the service's queue of answers.
        long allocated = 0;
        for (int round = 0; round < 2; round++)
        {
            answers.Clear();
            // The counter covers this thread only, so allocations made on other threads do not
            // disturb the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) GPGSHandler.CompleteAchievement(GPGSIds.achievement_tactical_superiority_i);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            _h.Step();
            Assert.Equal(Enumerable.Repeat(signedIn ? "SUCC" : "NOT SUCC", 20), answers.Where(l => l is "SUCC" or "NOT SUCC"));
        }
        // Each round overwrites the figure, so this judges the second round, after the first has
        // done its sizing.
        Assert.Equal(0L, allocated);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFirstUnlockOfAMatchAllocatesAndCompilesNothingAndIsStillKept(bool signedIn)
    {
        // A first run of the game compiles the report; the next run's match must be ready anew at its set-up (the
        // service's state loaded without the menu, the answers made) for its first unlock, in the middle of a wave.
        if (signedIn) MatchObjects.SignIn(_h);
        GPGSHandler.CompleteAchievement(GPGSIds.achievement_hooked);
        _h.Step();
        using GameHarness next = _h.Restart();
        next.Step();
        if (signedIn) MatchObjects.SignIn(next);
        // The compile count is read first and again last, so the bytes are measured strictly
        // inside it and the JitInfo calls add nothing to them.
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        GPGSHandler.CompleteAchievement(GPGSIds.achievement_tactical_superiority_i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - compiled;
        Assert.Equal((0L, 0L), (allocated, compiled));

        // Written off the frame: on disk once the service has flushed, where a restart finds it.
        next.World.GamesService.Flush();
        // A second service opened on the same file has only what was written to disk, so it shows
        // what a restart would find, including the unlock made in the first run.
        var restarted = new LocalGamesService(Service.FilePath, next.World.Log, next.World.Time);
        Assert.Equal(signedIn, restarted.TryGetUnlock(GPGSIds.achievement_tactical_superiority_i, out _));
        Assert.Equal(signedIn, restarted.TryGetUnlock(GPGSIds.achievement_hooked, out _));
        next.Step();
        Assert.Equal([signedIn ? "SUCC" : "NOT SUCC"], next.LogLines.Where(l => l is "SUCC" or "NOT SUCC"));
    }

    [Fact]
    public void TheScreensAreAskedForThroughTheService()
    {
        var asked = new List<GamesServiceScreen>();
        _h.World.GamesService.ScreenRequested += asked.Add;
        GPGSHandler.ShowLeaderboards();
        GPGSHandler.OpenAchievements();
        Assert.Equal([GamesServiceScreen.Leaderboards, GamesServiceScreen.Achievements], asked);
        Assert.Equal(["Opening leaderboards"], _messages);
    }

    [Fact]
    public void AResetOfTheProcessStateDropsTheListeners()
    {
        // ShowLeaderboards would otherwise raise "Opening leaderboards", so an empty list shows
        // that the constructor's subscription is gone.
        StaticState.ResetAll();
        GPGSHandler.ShowLeaderboards();
        Assert.Empty(_messages);
    }

    [Fact]
    public void EveryIdentifierIsDistinctAndNamedAfterItsConstant()
    {
        var fields = typeof(GPGSIds).GetFields().Where(f => f.IsLiteral).ToList();
        Assert.Equal(19, fields.Count);
        // Member names are unique within a class, so a value equal to its constant's name is also
        // distinct from the others.
        Assert.All(fields, f => Assert.Equal(f.Name, (string)f.GetRawConstantValue()!));
        Assert.Equal(2, fields.Count(f => f.Name.StartsWith("leaderboard_", StringComparison.Ordinal)));
    }
}
