/*
 * Exercises the local games service, which takes sign-ins, leaderboard scores and achievements,
 * against real files in a temporary folder. Most tests call a helper that builds a world with a
 * service on the shared folder and hand-moved clock, then report something, run frames so that the
 * answers arrive, and check the held state, the log or the file. Calling the helper again within a
 * test plays the part of a restart, since the second service loads what the first one left on
 * disk. Files are written on a background thread, so a test has to flush the service or shut the
 * world down before it relies on the file.
 */
using System.Collections.Concurrent;
using System.Text.Json;

namespace Stackfort.Platform.Tests;

public sealed class LocalGamesServiceTests : IDisposable
{
    /// <summary>
    /// The random folder name keeps test cases apart: xUnit builds a new instance of the class for
    /// each case, so state left by one cannot be loaded by another. Within a case the folder stays
    /// the same, which is what lets a second run find the first run's file.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stackfort-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Starts at a fixed UTC moment and is shared by the runs of a test, so a time stored by one
    /// run can be compared exactly after a restart.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTimeOffset(2026, 3, 14, 9, 30, 0, TimeSpan.Zero));

    /// <summary>
    /// The folder has to exist before a test body runs, because some tests write a damaged or
    /// hand-made state file into it before any service is created.
    /// </summary>
    public LocalGamesServiceTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // Cleanup is best effort: an IOException, such as a file still held open or a folder
        // already gone, does not turn a passed test into a failed one. Other exception types still
        // surface.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The path is the one a world derives from its data folder by default, which the first test
    /// checks, so files placed here by hand are the ones a run loads.
    /// </summary>
    private string StatePath => Path.Combine(_folder, LocalGamesService.FileName);

    /// <summary>A world on the test's data folder, its games service on the test's clock: one run of the game.</summary>
    private (World World, LocalGamesService Service) Run()
    {
        World w = World.Create(new WorldOptions { Seed = 1, EchoLog = false, LogToFile = false, DataFolder = _folder, Input = new ScriptedInput() });
        var service = new LocalGamesService(StatePath, w.Log, w.Time, _clock);
        // The world's frames hand out this service's answers and its shutdown waits for this
        // service's writes, so the service must be installed before either is relied on.
        w.GamesService = service;
        return (w, service);
    }

    /// <summary>
    /// Activation comes first because a sign-in on an inactive service is refused. The one frame
    /// lets the sign-in finish, so tests built on this begin after frame 1 and their first
    /// RunFrames(1) is frame 2; the tests that compare frame numbers depend on that.
    /// </summary>
    private static LocalGamesService SignedIn(World w, LocalGamesService s)
    {
        s.Activate();
        s.SignIn(null);
        w.RunFrames(1);
        return s;
    }

    [Fact]
    public void AWorldsDefaultServiceIsLocalAndKeepsItsFileInTheDataFolder()
    {
        // No input and no service are given here, so the service found on the world is the one it
        // provides by itself.
        World w = World.Create(new WorldOptions { Seed = 1, EchoLog = false, LogToFile = false, DataFolder = _folder });
        LocalGamesService s = Assert.IsType<LocalGamesService>(w.GamesService);
        Assert.Equal(StatePath, s.FilePath);
        // Reading the property again must give the same instance; a fresh service on every read
        // would lose its sign-in and waiting answers.
        Assert.Same(s, w.GamesService);

        // The test world's service has no file path, so its state lives in memory only.
        World memory = TestWorld.Create();
        Assert.Null(Assert.IsType<LocalGamesService>(memory.GamesService).FilePath);
    }

    [Fact]
    public void SignInSucceedsAsTheLocalPlayerOnlyOnceActive()
    {
        (World w, LocalGamesService s) = Run();
        var answers = new List<(bool, string)>();
        s.SignIn((ok, message) => answers.Add((ok, message)));
        // Even a refusal is delivered by a frame and not inside the SignIn call, so the answer can
        // only be checked after this.
        w.RunFrames(1);
        (bool refused, string why) = Assert.Single(answers);
        Assert.False(refused);
        Assert.Contains("not active", why);
        Assert.False(s.IsSignedIn);

        // The same service accepts the second attempt, so an earlier refusal leaves nothing behind
        // that blocks a later sign-in.
        s.Activate();
        s.SignIn((ok, message) => answers.Add((ok, message)));
        w.RunFrames(1);
        Assert.Equal((true, "Signed in as " + LocalGamesService.LocalPlayerName), answers[1]);
        Assert.True(s.IsSignedIn);
        Assert.Equal(LocalGamesService.LocalPlayerName, s.PlayerName);

        s.SignOut();
        Assert.False(s.IsSignedIn);
        // The name goes back to an empty string, not null, once signed out.
        Assert.Equal("", s.PlayerName);
    }

    [Fact]
    public void ReportsAreRefusedWhileSignedOutAndStoreNothing()
    {
        (World w, LocalGamesService s) = Run();
        // Active but not signed in: this isolates the missing sign-in as the reason for the
        // refusals.
        s.Activate();
        var answers = new List<bool>();
        s.ReportScore("leaderboard_a", 10, answers.Add);
        s.ReportAchievement("achievement_a", answers.Add);
        s.ReportScore("leaderboard_a", 20, answers.Add);
        w.RunFrames(1);
        // Each refused report still gets its own answer, although the log mentions the reason a
        // single time.
        Assert.Equal([false, false, false], answers);
        Assert.Empty(s.Leaderboards);
        Assert.Empty(s.Achievements);
        Assert.False(File.Exists(StatePath));
        // Said once, not for every refused report.
        Assert.Single(w.Log.History, e => e.Text.Contains("not signed in"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void ReportsWithoutAnIdentifierAreRefusedWithAWarning(string id)
    {
        (World w, LocalGamesService s) = SignedInRun();
        // The run is signed in, so the refusals below can only come from the empty or blank
        // identifier.
        var answers = new List<bool>();
        s.ReportScore(id, 5, answers.Add);
        s.ReportAchievement(id, answers.Add);
        w.RunFrames(1);
        Assert.Equal([false, false], answers);
        // One warning for the score and one for the achievement: unlike the signed-out message,
        // this one is repeated for each bad report.
        Assert.Equal(2, w.Log.History.Count(e => e.Type == LogType.Warning && e.Text.Contains("without an identifier")));
        Assert.Empty(s.Leaderboards);
        Assert.Empty(s.Achievements);
    }

    private (World, LocalGamesService) SignedInRun()
    {
        (World w, LocalGamesService s) = Run();
        return (w, SignedIn(w, s));
    }

    [Fact]
    public void EachLeaderboardKeepsItsBestScore()
    {
        (World w, LocalGamesService s) = SignedInRun();
        var answers = new List<bool>();
        s.ReportScore("credits", 120, answers.Add);
        _clock.Advance(TimeSpan.FromMinutes(1));
        s.ReportScore("credits", 80, answers.Add);
        Assert.True(s.TryGetBestScore("credits", out LeaderboardScore held));
        // The lower score of 80 came a minute after 120, so both the score and its time must still
        // be the earlier ones: the clock now, less one minute. A service that refreshed the time
        // on every report would fail here.
        Assert.Equal((120L, _clock.GetUtcNow().UtcDateTime.AddMinutes(-1)), (held.Score, held.ReachedUtc));
        s.ReportScore("kills", 7, answers.Add);
        _clock.Advance(TimeSpan.FromMinutes(1));
        s.ReportScore("credits", 300, answers.Add);
        s.ReportScore("credits", 300, answers.Add);
        w.RunFrames(1);

        // Five reports, five successes: 80 does not beat the held 120, yet it is answered with
        // true. The answer says the report was accepted, not that it set a new best.
        Assert.Equal([true, true, true, true, true], answers);
        Assert.True(s.TryGetBestScore("credits", out LeaderboardScore credits));
        Assert.Equal(300, credits.Score);
        // The time moves along with a better score: 300 was reached two minutes after the start,
        // and that is the clock's present reading.
        Assert.Equal(_clock.GetUtcNow().UtcDateTime, credits.ReachedUtc);
        Assert.True(s.TryGetBestScore("kills", out LeaderboardScore kills));
        Assert.Equal(7, kills.Score);
        Assert.False(s.TryGetBestScore("nothing", out _));
        Assert.Equal(2, s.Leaderboards.Count);
    }

    [Fact]
    public void AnAchievementKeepsTheTimeItWasFirstCompleted()
    {
        (World w, LocalGamesService s) = SignedInRun();
        DateTime first = _clock.GetUtcNow().UtcDateTime;
        s.ReportAchievement("achievement_hooked", null);
        // Two days pass before the repeat, so a service that overwrote the completion time would
        // show the later date.
        _clock.Advance(TimeSpan.FromDays(2));
        s.ReportAchievement("achievement_hooked", null);
        s.ReportAchievement("achievement_true_player", null);

        Assert.True(s.TryGetUnlock("achievement_hooked", out AchievementUnlock hooked));
        Assert.Equal(first, hooked.CompletedUtc);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, hooked.CompletedUtc.Kind);
        Assert.True(s.TryGetUnlock("achievement_true_player", out AchievementUnlock player));
        Assert.Equal(first.AddDays(2), player.CompletedUtc);
        Assert.Equal(["achievement_hooked", "achievement_true_player"], s.Achievements.Select(a => a.Achievement));
    }

    [Fact]
    public void AWarmUpReportsAndWritesNothingAndTheFirstReportAfterItCompilesNothing()
    {
        (World w, LocalGamesService s) = SignedInRun();
        // The warm-up should run the report path ahead of time without leaving a trace: no file,
        // no achievement and no answer waiting after a frame.
        s.WarmUp();
        w.RunFrames(1);
        Assert.False(File.Exists(StatePath));
        Assert.Empty(s.Achievements);
        Assert.Equal(0, s.PendingAnswers);

        // This first reading is thrown away so that compiling the counter call itself is not
        // charged to the report measured below.
        _ = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        s.ReportAchievement("achievement_hooked", null);
        // Only methods compiled on this thread are counted, so work on the background writer does
        // not disturb the result. Keep other calls out of the span between the two readings, since
        // their first use could add to the count.
        compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiled;

        Assert.Equal(0, compiled);
        Assert.True(s.TryGetUnlock("achievement_hooked", out _));
        s.Flush(); // written in the background
        Assert.True(File.Exists(StatePath));
    }

    [Fact]
    public void ScoresAndAchievementsSurviveARestart()
    {
        (World w, LocalGamesService s) = SignedInRun();
        s.ReportScore("credits", 450, null);
        s.ReportAchievement("achievement_reach_for_the_skies_i", null);
        DateTime completed = _clock.GetUtcNow().UtcDateTime;
        // No flush is needed before this: the shutdown itself waits for pending writes, and the
        // next line checks that no temporary file is left over.
        w.Shutdown();
        Assert.Empty(Directory.GetFiles(_folder, "*" + AtomicFile.TemporaryEnding));

        // Moves the clock between the runs, so a completion time taken from loading instead of
        // from the file would be five hours off.
        _clock.Advance(TimeSpan.FromHours(5));
        (World w2, LocalGamesService s2) = SignedInRun();
        Assert.True(s2.TryGetBestScore("credits", out LeaderboardScore best));
        Assert.Equal(450, best.Score);
        Assert.True(s2.TryGetUnlock("achievement_reach_for_the_skies_i", out AchievementUnlock unlock));
        Assert.Equal(completed, unlock.CompletedUtc);

        // A lower score after the restart does not replace the stored best; a higher one does, and persists.
        s2.ReportScore("credits", 100, null);
        s2.ReportScore("other", 3, null);
        w2.Shutdown();
        (_, LocalGamesService s3) = Run();
        Assert.True(s3.TryGetBestScore("credits", out best));
        Assert.Equal(450, best.Score);
        Assert.True(s3.TryGetBestScore("other", out best));
        Assert.Equal(3, best.Score);
        Assert.Single(s3.Achievements);
    }

    [Fact]
    public void AMissingFileGivesAClearLineAndAnEmptyState()
    {
        (World w, LocalGamesService s) = Run();
        Assert.Empty(s.Leaderboards);
        Assert.Empty(s.Achievements);
        // A first run without a file is an ordinary case: the log names the path that was looked
        // for, and nothing is logged as an error or exception.
        Assert.Contains(w.Log.History, e => e.Text.Contains("no saved state") && e.Text.Contains(StatePath));
        Assert.DoesNotContain(w.Log.History, e => e.Type is LogType.Exception or LogType.Error);
    }

    [Theory]
    [InlineData("this is not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"leaderboards\": 5}")]
    [InlineData("{\"achievements\": [{\"id\": \"a\", \"completedUtc\": \"yesterday\"}]}")]
    [InlineData("[1, 2, 3]")]
    public void ACorruptFileGivesAWarningAnEmptyStateAndIsReplacedByTheNextWrite(string content)
    {
        // The damage takes several forms: text that is not JSON, an empty file, valid JSON of the
        // wrong shape, and a date that cannot be parsed. All must end in the same empty state.
        File.WriteAllText(StatePath, content);
        (World w, LocalGamesService s) = SignedInRun();
        Assert.Empty(s.Leaderboards);
        Assert.Empty(s.Achievements);
        List<LogEntry> warnings = w.Log.History.Where(e => e.Type == LogType.Warning).ToList();
        Assert.NotEmpty(warnings);
        Assert.All(warnings, e => Assert.Contains(StatePath, e.Text));
        // The unreadable content is kept unchanged in a copy beside the state file, so the later
        // write cannot destroy it.
        Assert.Equal(content, File.ReadAllText(SingleCorruptCopy()));

        s.ReportScore("credits", 9, null);
        s.Flush(); // written in the background: the next run starts once it is on disk
        (_, LocalGamesService again) = Run();
        Assert.True(again.TryGetBestScore("credits", out LeaderboardScore best));
        Assert.Equal(9, best.Score);
    }

    /// <summary>
    /// Fails unless exactly one copy exists, so it also checks that a single load does not set the
    /// file aside twice.
    /// </summary>
    private string SingleCorruptCopy() => Assert.Single(Directory.GetFiles(_folder, LocalGamesService.FileName + ".corrupt-*"));

    [Fact]
    public void AnUnreadableFileIsKeptAsideEveryTimeAndTheBackupBringsTheScoresBack()
    {
        (World w, LocalGamesService s) = SignedInRun();
        s.ReportScore("credits", 450, null);
        s.ReportAchievement("achievement_hooked", null);
        // Background writes coalesce (the newest state wins): waiting here makes this state the one the last write replaces.
        s.Flush();
        // This second write replaces the flushed state, which becomes the backup. The main file
        // then says 500 and the backup 450, so the score found later shows which of them was
        // loaded.
        s.ReportScore("credits", 500, null);
        w.Shutdown();

        for (int damage = 1; damage <= 2; damage++)
        {
            // The byte 0xFF cannot occur in UTF-8, so the file is unreadable in both rounds. The
            // third byte holds the round number, 1 or 2, and tells the kept copies apart at the
            // end.
            byte[] bad = [(byte)'{', 0xFF, (byte)damage, (byte)'}'];
            File.WriteAllBytes(StatePath, bad);
            (World again, LocalGamesService restored) = Run();

            // The backup holds the state before the last write: the achievement and the score 450.
            Assert.True(restored.TryGetBestScore("credits", out LeaderboardScore best));
            Assert.Equal(450, best.Score);
            Assert.True(restored.TryGetUnlock("achievement_hooked", out _));
            Assert.Contains(again.Log.History, e => e.Type == LogType.Warning && e.Text.Contains("backup"));
            // The clock does not move between the rounds, so the second copy must get a name of
            // its own even at the same time; otherwise it would replace the first and the count
            // would stay at 1. The backup must also outlast the first restore, since round two
            // loads it again.
            Assert.Equal(damage, Directory.GetFiles(_folder, LocalGamesService.FileName + ".corrupt-*").Length);
            again.Shutdown();
        }

        string[] kept = Directory.GetFiles(_folder, LocalGamesService.FileName + ".corrupt-*");
        // Compared as sets because the order in which GetFiles returns names is not guaranteed.
        Assert.Equal(new HashSet<byte> { 1, 2 }, kept.Select(k => File.ReadAllBytes(k)[2]).ToHashSet());
    }

    [Fact]
    public void EntriesWithoutAnIdentifierAreSkippedAndTheRestIsKept()
    {
        // Three entries have no usable identifier: the score with an empty id, the null in the
        // same list and the achievement without an id. One good entry remains in each list.
        File.WriteAllText(StatePath, """
            {"leaderboards": [{"id": "credits", "score": 40, "reachedUtc": "2026-01-01T00:00:00Z"}, {"id": "", "score": 9}, null],
             "achievements": [{"completedUtc": "2026-01-01T00:00:00Z"}, {"id": "achievement_hooked", "completedUtc": "2026-01-02T10:00:00Z"}]}
            """);
        (World w, LocalGamesService s) = Run();
        LeaderboardScore only = Assert.Single(s.Leaderboards);
        Assert.Equal(("credits", 40L), (only.Leaderboard, only.Score));
        AchievementUnlock unlock = Assert.Single(s.Achievements);
        Assert.Equal(new DateTime(2026, 1, 2, 10, 0, 0, DateTimeKind.Utc), unlock.CompletedUtc);
        // Two skipped scores and one skipped achievement are reported as a total of 3.
        Assert.Contains(w.Log.History, e => e.Type == LogType.Warning && e.Text.Contains("skipped 3"));
    }

    [Fact]
    public void TheFileIsPlainJsonWithTheBestScoresAndCompletionTimes()
    {
        (_, LocalGamesService s) = SignedInRun();
        s.ReportScore("credits", 12, null);
        s.ReportAchievement("achievement_hooked", null);
        s.Flush();
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(StatePath));
        JsonElement lb = doc.RootElement.GetProperty("leaderboards")[0];
        Assert.Equal("credits", lb.GetProperty("id").GetString());
        Assert.Equal(12, lb.GetProperty("score").GetInt64());
        JsonElement a = doc.RootElement.GetProperty("achievements")[0];
        Assert.Equal("achievement_hooked", a.GetProperty("id").GetString());
        // The value is brought to UTC before comparing, so the check does not depend on the kind
        // that GetDateTime gives back.
        Assert.Equal(_clock.GetUtcNow().UtcDateTime, a.GetProperty("completedUtc").GetDateTime().ToUniversalTime());
        Assert.Empty(Directory.GetFiles(_folder, "*" + AtomicFile.TemporaryEnding));
    }

    [Fact]
    public void WritesWaitForNoFrameTheNewestStateWinsAndShutdownWaitsForIt()
    {
        (World w, LocalGamesService s) = SignedInRun();
        // Two signals steer the writer: one tells the test that a write has begun, the other holds
        // the writer until the test lets it go. Both are manual-reset, so once released, the
        // following write passes without stopping.
        using var writing = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var written = new ConcurrentQueue<long>();
        // Runs on the writer's thread just before the bytes reach the disk. It notes the score in
        // the state about to be written and then blocks, standing in for a slow disk; the queue is
        // concurrent because it is filled off the test's thread.
        s.BeforeBackgroundWrite = bytes =>
        {
            using JsonDocument doc = JsonDocument.Parse(bytes);
            written.Enqueue(doc.RootElement.GetProperty("leaderboards")[0].GetProperty("score").GetInt64());
            writing.Set();
            release.Wait();
        };
        s.ReportScore("credits", 1, null);
        // Score 1 must already be with the writer before 2 and 3 are reported, or it could be
        // replaced while waiting too. The time limit turns a write that never starts into a
        // failure instead of a hang.
        Assert.True(writing.Wait(TimeSpan.FromSeconds(10)));
        // The disk holds the first write: reports and frames go on, and of the states waiting only the newest is kept.
        s.ReportScore("credits", 2, null);
        s.ReportScore("credits", 3, null);
        w.RunFrames(2);
        // The held write has not touched the state file, yet two frames have run, so the frame
        // loop did not wait for it.
        Assert.False(File.Exists(StatePath));

        // Let go only after the shutdown has begun: it must wait for both writes.
        _ = Task.Delay(100).ContinueWith(_ => release.Set());
        w.Shutdown();
        // State 1 was already being written and 3 was the newest one waiting; 2 was replaced by 3
        // and never reached the writer.
        Assert.Equal([1L, 3L], written);
        Assert.Empty(Directory.GetFiles(_folder, "*" + AtomicFile.TemporaryEnding));
        (_, LocalGamesService next) = Run();
        Assert.True(next.TryGetBestScore("credits", out LeaderboardScore best));
        Assert.Equal(3, best.Score);
    }

    [Fact]
    public void AFailedWriteKeepsTheChangeForTheSessionWithAWarning()
    {
        // The state file's folder is a plain file, so nothing can be written there.
        string blocker = Path.Combine(_folder, "blocked");
        // A path below a plain file cannot be created on any platform, so the failure needs no
        // special permissions.
        File.WriteAllText(blocker, "x");
        World w = TestWorld.Create();
        var s = new LocalGamesService(Path.Combine(blocker, LocalGamesService.FileName), w.Log, w.Time, _clock);
        w.GamesService = s;
        SignedIn(w, s);
        var answers = new List<bool>();
        s.ReportAchievement("achievement_hooked", answers.Add);
        w.RunFrames(1);
        // The answer is true although the file cannot be written: success means the report was
        // taken into the session's state, not that it is on disk.
        Assert.Equal([true], answers);
        Assert.True(s.TryGetUnlock("achievement_hooked", out _));
        s.Flush(); // the write fails on the writer's thread; its warning comes once it is done
        Assert.Contains(w.Log.History, e => e.Type == LogType.Warning && e.Text.Contains("cannot write"));
    }

    [Fact]
    public void AnswersArriveInALaterFrameOnTheFrameLoop()
    {
        (World w, LocalGamesService s) = SignedInRun();
        var answeredAt = new List<int>();
        var probe = new Probe
        {
            OnUpdate = () =>
            {
                // Reported while frame 3 is updating, so its answer has to wait for frame 4.
                if (w.Time.FrameCount == 3) s.ReportScore("credits", 1, _ => answeredAt.Add(w.Time.FrameCount));
            },
        };
        // The two behaviours cover both reporting points, Start and Update. Answers to the Start
        // report are recorded as ten times the frame number, so 30 means frame 3 and cannot be
        // mistaken for the plain numbers of the others.
        var o = new SceneObject("reporter");
        o.AddComponent(probe);
        // A report made before the first frame of a behaviour, early in frame 2, still waits for frame 3.
        o.AddComponent(new StartReporter { Report = () => s.ReportScore("credits", 2, _ => answeredAt.Add(10 * w.Time.FrameCount)) });
        w.Spawn(o);

        s.ReportAchievement("achievement_hooked", _ => answeredAt.Add(w.Time.FrameCount)); // between frames 1 and 2
        Assert.Empty(answeredAt);
        w.RunFrames(1); // frame 2
        // Only the report made between the frames is answered here; the one made by Start during
        // this same frame is still waiting.
        Assert.Equal([2], answeredAt);
        w.RunFrames(1); // frame 3: the probe reports during its update
        Assert.Equal([2, 30], answeredAt);
        // The Start report's answer has gone out in this frame, and the probe's new report is the
        // one left waiting.
        Assert.Equal(1, s.PendingAnswers);
        w.RunFrames(1);
        Assert.Equal([2, 30, 4], answeredAt);
        Assert.Equal(0, s.PendingAnswers);
    }

    [Fact]
    public void AnAnswerThatReportsAgainIsAnsweredInTheFollowingFrameAndAThrowingAnswerIsLogged()
    {
        (World w, LocalGamesService s) = SignedInRun();
        // Positive entries come from the first answer and the report nested in it, the negative
        // one from the answer after the throwing one. If the run starts after frame 1, the list
        // reads 2, -2 and then, one frame later, 3.
        var answeredAt = new List<int>();
        s.ReportScore("credits", 1, _ =>
        {
            answeredAt.Add(w.Time.FrameCount);
            s.ReportScore("credits", 2, _ => answeredAt.Add(w.Time.FrameCount));
        });
        s.ReportScore("credits", 3, _ => throw new InvalidOperationException("broken answer"));
        s.ReportScore("credits", 4, _ => answeredAt.Add(-w.Time.FrameCount));
        int frame = w.Time.FrameCount;
        w.RunFrames(1);
        // The nested report is missing here, so answers added during delivery are left for the
        // next frame, which keeps an answer that keeps reporting from holding up one frame
        // forever. The negative entry shows that the exception did not stop the answers behind it.
        Assert.Equal([frame + 1, -(frame + 1)], answeredAt);
        Assert.Contains(w.Log.History, e => e.Type == LogType.Exception && e.Text.Contains("broken answer"));
        w.RunFrames(1);
        Assert.Equal([frame + 1, -(frame + 1), frame + 2], answeredAt);
    }

    [Theory]
    [InlineData(GamesServiceScreen.Leaderboards)]
    [InlineData(GamesServiceScreen.Achievements)]
    public void ScreenRequestsGoToTheScreensOrSayThereIsNone(GamesServiceScreen screen)
    {
        (World w, LocalGamesService s) = Run();
        // The run is neither activated nor signed in, so a screen request does not depend on
        // either.
        Action show = screen == GamesServiceScreen.Leaderboards ? s.ShowLeaderboards : s.ShowAchievements;
        show();
        Assert.Contains(w.Log.History, e => e.Text.Contains($"no {screen} screen"));

        var asked = new List<GamesServiceScreen>();
        // With a listener attached, the request reaches it once and carries the screen asked for.
        s.ScreenRequested += asked.Add;
        show();
        Assert.Equal([screen], asked);
    }

    /// <summary>
    /// Runs its report from Start, which comes within the object's first frame; this gives the
    /// frame-order test a report made during a frame but outside Update.
    /// </summary>
    private sealed class StartReporter : Behaviour
    {
        public Action? Report;

        protected override void Start() => Report?.Invoke();
    }

    /// <summary>A wall clock that moves only when told.</summary>
    private sealed class ManualClock(DateTimeOffset start) : TimeProvider
    {
        private DateTimeOffset _now = start;

        /// <summary>
        /// Only the wall clock is replaced. Timestamps and timers of TimeProvider keep their
        /// inherited behaviour and follow the system's time.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => _now;

        public void Advance(TimeSpan by) => _now += by;
    }
}
