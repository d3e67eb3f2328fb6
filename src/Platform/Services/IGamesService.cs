namespace Stackfort.Platform;

/// <summary>
/// The client of the online games service: sign-in, leaderboard scores and achievements. Every answer arrives
/// later, on the main thread, from the frame loop, as a real service's callbacks would.
/// </summary>
public interface IGamesService
{
    /// <summary>True once <see cref="Activate"/> made this client the platform's social service.</summary>
    bool IsActive { get; }

    bool IsSignedIn { get; }

    /// <summary>The signed-in player's display name; empty while signed out.</summary>
    string PlayerName { get; }

    /// <summary>Makes this client the active social service; sign-in is refused before it.</summary>
    void Activate();

    /// <summary>Authenticates the local player; the answer carries a success flag and the service's message.</summary>
    void SignIn(Action<bool, string>? answer);

    void SignOut();

    /// <summary>Reports a score to a leaderboard; the answer says whether the service took it.</summary>
    void ReportScore(string leaderboard, long score, Action<bool>? answer);

    /// <summary>Reports an achievement as complete; the answer says whether the service took it.</summary>
    void ReportAchievement(string achievement, Action<bool>? answer);

    /// <summary>Asks for the service's screen of all leaderboards.</summary>
    void ShowLeaderboards();

    /// <summary>Asks for the service's achievements screen.</summary>
    void ShowAchievements();

    /// <summary>Raised when a screen is asked for; the screens subscribe here.</summary>
    event Action<GamesServiceScreen>? ScreenRequested;

    /// <summary>Best score per leaderboard, for the leaderboard screen.</summary>
    IReadOnlyList<LeaderboardScore> Leaderboards { get; }

    /// <summary>Completed achievements with the time each was first completed, for the achievements screen.</summary>
    IReadOnlyList<AchievementUnlock> Achievements { get; }

    /// <summary>Delivers the answers queued in earlier frames; the frame loop calls it once per frame.</summary>
    void DeliverAnswers();

    /// <summary>
    /// Readies the service for reports made in the middle of a match: loads what it keeps and compiles the code a
    /// report runs, so the first one neither allocates nor compiles in its frame. Nothing is reported.
    /// </summary>
    void WarmUp();

    /// <summary>Waits for whatever the service still writes in the background; the world calls it on shutdown.</summary>
    void Flush();
}
