using System.Text.Json;

namespace Stackfort.Platform;

/// <summary>
/// The games service of a desktop build, which has no online service: the local player signs in, each
/// leaderboard keeps its best score and each achievement the time it was first completed. The state lives in
/// one JSON file in the data folder, written atomically after every change, so it survives restarts; it keeps
/// backups and sets an unreadable file aside as the preference store does (see <see cref="BackedUpFile"/>).
/// A change is written the way the preference store saves in the background, so no report waits for the disk:
/// the state is copied at the report, and a worker turns it into the file's bytes and writes and flushes them;
/// one write is in flight at a time, the newest state wins, and <see cref="Flush"/> (the world's shutdown) waits.
/// Answers are queued and delivered by the frame loop in a later frame, as a real service's would be.
/// </summary>
public sealed class LocalGamesService : IGamesService
{
    public const string FileName = "games-service.json";
    public const string LocalPlayerName = "Local Player";

    private const string FileLabel = "games service's state file";
    private const string ContentLabel = "scores and achievements";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    private readonly string? _filePath;
    private readonly BackedUpFile? _file;
    private readonly BackgroundWriter? _writer;
    private readonly Log _log;
    private readonly GameTime _time;
    private readonly TimeProvider _clock;
    // Room for the game's reports from the start: the first one of a match must not grow a list mid-wave.
    private readonly List<PendingAnswer> _pending = new(16);
    private readonly List<LeaderboardScore> _leaderboards = new(8);
    private readonly List<AchievementUnlock> _achievements = new(32);
    private bool _loaded;
    private bool _writing;
    private bool _toldSignedOut;

    /// <param name="filePath">The state file; null keeps the state in memory only.</param>
    /// <param name="clock">The wall clock for completion times; the system clock unless a test gives one.</param>
    public LocalGamesService(string? filePath, Log log, GameTime time, TimeProvider? clock = null)
    {
        _filePath = filePath == null ? null : Path.GetFullPath(filePath);
        _log = log;
        if (_filePath != null)
        {
            Func<byte[], string?> check = content => Parse(content, out string reason) == null ? reason : null;
            _file = new BackedUpFile(_filePath, check, log, FileLabel, ContentLabel);
            _writer = new BackgroundWriter(_filePath, check, FileLabel, ContentLabel, static () => new GamesServiceSnapshot(), GamesServiceSnapshot.WriterOptions);
        }
        _time = time;
        _clock = clock ?? TimeProvider.System;
    }

    /// <summary>The service of a world: its file sits in the world's data folder (in memory without one).</summary>
    public static LocalGamesService For(World world)
        => new(world.DataFolderPath == null ? null : Path.Combine(world.DataFolderPath, FileName), world.Log, world.Time);

    public string? FilePath => _filePath;

    public bool IsActive { get; private set; }

    public bool IsSignedIn { get; private set; }

    public string PlayerName => IsSignedIn ? LocalPlayerName : "";

    /// <summary>Answers waiting for a later frame.</summary>
    public int PendingAnswers => _pending.Count;

    /// <summary>Runs on the writing thread before each write of the state file (tests hold a write in flight with it).</summary>
    internal Action<byte[]>? BeforeBackgroundWrite
    {
        set
        {
            if (_writer != null) _writer.BeforeWrite = value;
        }
    }

    public event Action<GamesServiceScreen>? ScreenRequested;

    public IReadOnlyList<LeaderboardScore> Leaderboards
    {
        get
        {
            EnsureLoaded();
            return _leaderboards;
        }
    }

    public IReadOnlyList<AchievementUnlock> Achievements
    {
        get
        {
            EnsureLoaded();
            return _achievements;
        }
    }

    public void Activate()
    {
        if (IsActive) return;
        IsActive = true;
        EnsureLoaded();
    }

    public void SignIn(Action<bool, string>? answer)
    {
        if (!IsActive)
        {
            Queue(answer, false, "The games service is not active; activate it before signing in.");
            return;
        }
        IsSignedIn = true;
        _toldSignedOut = false;
        Queue(answer, true, "Signed in as " + LocalPlayerName);
    }

    public void SignOut()
    {
        IsSignedIn = false;
    }

    public void ReportScore(string leaderboard, long score, Action<bool>? answer)
    {
        if (!Accepts(leaderboard, "score for leaderboard"))
        {
            Queue(answer, false);
            return;
        }
        EnsureLoaded();
        int i = IndexOfLeaderboard(leaderboard);
        if (i < 0) _leaderboards.Add(new LeaderboardScore(leaderboard, score, Now()));
        else if (score > _leaderboards[i].Score) _leaderboards[i] = new LeaderboardScore(leaderboard, score, Now());
        else
        {
            // Not better than the best: taken, nothing to store.
            Queue(answer, true);
            return;
        }
        Save();
        Queue(answer, true);
    }

    public void ReportAchievement(string achievement, Action<bool>? answer)
    {
        if (!Accepts(achievement, "achievement"))
        {
            Queue(answer, false);
            return;
        }
        EnsureLoaded();
        if (IndexOfAchievement(achievement) < 0)
        {
            _achievements.Add(new AchievementUnlock(achievement, Now()));
            Save();
        }
        Queue(answer, true);
    }

    public void ShowLeaderboards() => RequestScreen(GamesServiceScreen.Leaderboards);

    public void ShowAchievements() => RequestScreen(GamesServiceScreen.Achievements);

    /// <summary>The best score of a leaderboard, if it has one.</summary>
    public bool TryGetBestScore(string leaderboard, out LeaderboardScore best)
    {
        EnsureLoaded();
        int i = IndexOfLeaderboard(leaderboard);
        best = i >= 0 ? _leaderboards[i] : default;
        return i >= 0;
    }

    /// <summary>When an achievement was first completed, if it was.</summary>
    public bool TryGetUnlock(string achievement, out AchievementUnlock unlock)
    {
        EnsureLoaded();
        int i = IndexOfAchievement(achievement);
        unlock = i >= 0 ? _achievements[i] : default;
        return i >= 0;
    }

    public void DeliverAnswers()
    {
        if (_writing && !_writer!.IsBusy)
        {
            _writing = false;
            Report(_writer.Poll(_log));
        }
        int count = _pending.Count;
        if (count == 0) return;
        int frame = _time.FrameCount;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            PendingAnswer p = _pending[i];
            if (p.Frame >= frame)
            {
                _pending[kept++] = p;
                continue;
            }
            try
            {
                if (p.SignInAnswer != null) p.SignInAnswer(p.Success, p.Message);
                else p.Answer?.Invoke(p.Success);
            }
            catch (Exception e)
            {
                _log.Exception(e, "Games service answer");
            }
        }
        // Answers queued by the callbacks themselves came after the first count entries; they wait for the next frame.
        int added = _pending.Count - count;
        for (int j = 0; j < added; j++) _pending[kept + j] = _pending[count + j];
        _pending.RemoveRange(kept + added, _pending.Count - kept - added);
    }

    // ----- reports ---------------------------------------------------------------------------------------------

    private bool Accepts(string id, string what)
    {
        if (string.IsNullOrWhiteSpace(id))
        {
            _log.Warning($"Games service: refused a {what} without an identifier.");
            return false;
        }
        if (IsSignedIn) return true;
        if (!_toldSignedOut)
        {
            // Said once per sign-out: the game reports on every purchase and would repeat it endlessly.
            _toldSignedOut = true;
            _log.Message("Games service: the player is not signed in; reports are refused until sign-in.");
        }
        return false;
    }

    private void RequestScreen(GamesServiceScreen screen)
    {
        if (ScreenRequested == null)
        {
            _log.Message($"Games service: there is no {screen} screen to open.");
            return;
        }
        ScreenRequested(screen);
    }

    private DateTime Now() => _clock.GetUtcNow().UtcDateTime;

    private int IndexOfLeaderboard(string id)
    {
        for (int i = 0; i < _leaderboards.Count; i++)
            if (_leaderboards[i].Leaderboard == id) return i;
        return -1;
    }

    private int IndexOfAchievement(string id)
    {
        for (int i = 0; i < _achievements.Count; i++)
            if (_achievements[i].Achievement == id) return i;
        return -1;
    }

    private void Queue(Action<bool>? answer, bool success)
    {
        if (answer != null) _pending.Add(new PendingAnswer { Frame = _time.FrameCount, Answer = answer, Success = success, Message = "" });
    }

    private void Queue(Action<bool, string>? answer, bool success, string message)
    {
        if (answer != null) _pending.Add(new PendingAnswer { Frame = _time.FrameCount, SignInAnswer = answer, Success = success, Message = message });
    }

    // ----- the state file --------------------------------------------------------------------------------------

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        if (_file == null) return;
        // Like the preference store: an unreadable file is set aside (never overwritten) and the newest whole
        // backup read instead.
        byte[]? content = _file.Load();
        if (content == null)
        {
            if (_file.FoundNothing) _log.Message($"Games service: no saved state at '{_filePath}'; starting with no scores and no achievements.");
            return;
        }
        StateFile state = Parse(content, out _)!;
        int skipped = 0;
        foreach (LeaderboardEntry? e in state.Leaderboards ?? [])
        {
            if (e == null || string.IsNullOrWhiteSpace(e.Id)) { skipped++; continue; }
            int i = IndexOfLeaderboard(e.Id);
            var score = new LeaderboardScore(e.Id, e.Score, AsUtc(e.ReachedUtc));
            if (i < 0) _leaderboards.Add(score);
            else if (e.Score > _leaderboards[i].Score) _leaderboards[i] = score;
        }
        foreach (AchievementEntry? e in state.Achievements ?? [])
        {
            if (e == null || string.IsNullOrWhiteSpace(e.Id)) { skipped++; continue; }
            int i = IndexOfAchievement(e.Id);
            var unlock = new AchievementUnlock(e.Id, AsUtc(e.CompletedUtc));
            if (i < 0) _achievements.Add(unlock);
            else if (unlock.CompletedUtc < _achievements[i].CompletedUtc) _achievements[i] = unlock;
        }
        if (skipped > 0) _log.Warning($"Games service: skipped {skipped} entries without an identifier in '{_filePath}'.");
    }

    /// <summary>The state in a file's bytes, or null and why not.</summary>
    private static StateFile? Parse(byte[] content, out string reason)
    {
        StateFile? state;
        try
        {
            state = JsonSerializer.Deserialize<StateFile>(content, Json);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            reason = "it is not a valid state file: " + e.Message;
            return null;
        }
        reason = state == null ? "it holds no state" : "";
        return state;
    }

    private static DateTime AsUtc(DateTime t) => t.Kind switch
    {
        DateTimeKind.Utc => t,
        DateTimeKind.Local => t.ToUniversalTime(),
        _ => DateTime.SpecifyKind(t, DateTimeKind.Utc),
    };

    /// <summary>
    /// Waits for the state file's write in flight, if any, and reports a failed one. Once it returns, every change
    /// made before the call is on disk (or its failure logged). The world calls it on shutdown.
    /// </summary>
    public void Flush()
    {
        if (_writer == null) return;
        _writing = false;
        Report(_writer.Wait(_log));
    }

    /// <summary>
    /// Compiles what the first report of a match runs and grows the state file's snapshots, so the report allocates
    /// nothing and its write starts on a warm thread. Loads the state if nothing did yet; nothing is written.
    /// </summary>
    public void WarmUp()
    {
        EnsureLoaded();
        _pending.RemoveRange(_pending.Count, 0);
        CodeWarmUp.Prepare(typeof(LocalGamesService), nameof(ReportAchievement), nameof(ReportScore), nameof(DeliverAnswers), nameof(EnsureLoaded),
            nameof(Accepts), nameof(Queue), nameof(Save), nameof(Now), nameof(IndexOfAchievement), nameof(IndexOfLeaderboard), nameof(Report));
        CodeWarmUp.Prepare(typeof(GamesServiceSnapshot), nameof(GamesServiceSnapshot.Capture));
        CodeWarmUp.Prepare(typeof(BackedUpFile), "get_" + nameof(BackedUpFile.FoundNothing), "get_" + nameof(BackedUpFile.HoldsUnreadableFile));
        // The game reads the achievements through the interface, whose indexer compiles at its first call, the first
        // report once one is unlocked: called here on a list of one.
        IReadOnlyList<AchievementUnlock> one = new List<AchievementUnlock>(1) { default };
        _ = one[0];
        if (_writer == null) return;
        var sample = (GamesServiceSnapshot)_writer.Rent();
        sample.Capture(_leaderboards, _achievements);
        _writer.Return(sample);
        _writer.WarmUp(sample);
        _writer.Reserve(_achievements.Capacity, 0);
    }

    /// <summary>
    /// Writes the whole state atomically (a temporary file, flushed to disk, renamed over the old one) on the
    /// writer's thread: the state is copied now and the report goes on at once.
    /// </summary>
    private void Save()
    {
        if (_file == null || _writer == null) return;
        if (_file.HoldsUnreadableFile)
        {
            // The file there could be neither read nor set aside: it is never overwritten, and the refusal says why.
            try
            {
                _file.Write([]);
            }
            catch (IOException e)
            {
                Report(e.Message);
            }
            return;
        }
        var snapshot = (GamesServiceSnapshot)_writer.Rent();
        snapshot.Capture(_leaderboards, _achievements);
        _writer.Enqueue(snapshot);
        _writing = true;
    }

    // A write that failed, here or on the writer's thread: the change stays in memory for this session.
    private void Report(string? failure)
    {
        if (failure != null) _log.Warning($"Games service: cannot write '{_filePath}' ({failure}); the change is kept for this session only.");
    }

    private struct PendingAnswer
    {
        public int Frame;
        public Action<bool>? Answer;
        public Action<bool, string>? SignInAnswer;
        public bool Success;
        public string Message;
    }

    private sealed class StateFile
    {
        public int Version { get; set; } = 1;
        public List<LeaderboardEntry?>? Leaderboards { get; set; }
        public List<AchievementEntry?>? Achievements { get; set; }
    }

    private sealed class LeaderboardEntry
    {
        public string Id { get; set; } = "";
        public long Score { get; set; }
        public DateTime ReachedUtc { get; set; }
    }

    private sealed class AchievementEntry
    {
        public string Id { get; set; } = "";
        public DateTime CompletedUtc { get; set; }
    }
}
