/*
 * Wraps another IGamesService and notes each achievement and score report before passing it on,
 * while the other members forward directly. A test calls Install, lets the game play and reads
 * Achievements and Scores; the wrapped service still does the work and gives the answers.
 */
namespace Stackfort.Game.Tests;

/// <summary>The world's local games service, with every report the game makes written down in order.</summary>
internal sealed class RecordingGamesService : IGamesService
{
    private readonly IGamesService _inner;

    public RecordingGamesService(IGamesService inner) => _inner = inner;

    /// <summary>Puts a recorder in front of the harness world's service.</summary>
    public static RecordingGamesService Install(GameHarness h)
    {
        // From here on the world's service is the recorder, so code that needs the concrete
        // service must go through Inner. Installing twice would wrap the first recorder, and both
        // would take notes.
        var r = new RecordingGamesService(h.World.GamesService);
        h.World.GamesService = r;
        return r;
    }

    /// <summary>Achievement identifiers in report order.</summary>
    public List<string> Achievements { get; } = new();

    /// <summary>Leaderboard scores in report order.</summary>
    public List<(string Leaderboard, long Score)> Scores { get; } = new();

    public IGamesService Inner => _inner;
    public bool IsActive => _inner.IsActive;
    public bool IsSignedIn => _inner.IsSignedIn;
    public string PlayerName => _inner.PlayerName;

    public event Action<GamesServiceScreen>? ScreenRequested
    {
        // Handlers are attached to the wrapped service itself, so its events reach them without
        // passing through here.
        add => _inner.ScreenRequested += value;
        remove => _inner.ScreenRequested -= value;
    }

    public IReadOnlyList<LeaderboardScore> Leaderboards => _inner.Leaderboards;
    /// <summary>
    /// Implemented explicitly because the public name is taken by the recorded identifiers. Through
    /// the interface the same name gives the service's unlocks.
    /// </summary>
    IReadOnlyList<AchievementUnlock> IGamesService.Achievements => _inner.Achievements;

    public void Activate() => _inner.Activate();
    public void SignIn(Action<bool, string>? answer) => _inner.SignIn(answer);
    public void SignOut() => _inner.SignOut();

    public void ReportScore(string leaderboard, long score, Action<bool>? answer)
    {
        // Noted before forwarding, so a report the service refuses, or one repeated, is still in
        // the list.
        Scores.Add((leaderboard, score));
        _inner.ReportScore(leaderboard, score, answer);
    }

    public void ReportAchievement(string achievement, Action<bool>? answer)
    {
        Achievements.Add(achievement);
        _inner.ReportAchievement(achievement, answer);
    }

    public void ShowLeaderboards() => _inner.ShowLeaderboards();
    public void ShowAchievements() => _inner.ShowAchievements();
    public void DeliverAnswers() => _inner.DeliverAnswers();
    public void WarmUp() => _inner.WarmUp();
    public void Flush() => _inner.Flush();
}
