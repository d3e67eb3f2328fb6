using System.Reflection;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Every call the game makes to the games service goes through here; progress comes back as text through
/// <see cref="OnLog"/>. The service is the running world's; its answers arrive in a later frame.
/// The service's own leaderboard and achievement screens open through <see cref="ShowLeaderboards"/> and
/// <see cref="OpenAchievements"/>; they subscribe to the service's screen requests.
/// </summary>
public static class GPGSHandler
{
    static GPGSHandler()
    {
        StaticState.Register(() =>
        {
            OnLog = null;
            OnAchievementUnlocked = null;
            NewAnswers.Clear();
        });
    }

    /// <summary>An achievement was completed for the first time and the service has taken it; a match shows a notice.</summary>
    public static event Action<string>? OnAchievementUnlocked;

    /// <summary>Progress messages; the development panel shows them.</summary>
    public static event Action<string>? OnLog;

    private static IGamesService Service => World.Current.GamesService;

    /// <summary>Makes the games service the platform's active social service; done once before the first sign-in.</summary>
    public static void Activate() => Service.Activate();

    public static void Login()
    {
        Raise("Attempting login...");
        Service.SignIn(static (_, message) => Raise(message));
    }

    public static void Logout()
    {
        Raise("Logging out");
        Service.SignOut();
    }

    public static void ShowLeaderboards()
    {
        Raise("Opening leaderboards");
        Service.ShowLeaderboards();
    }

    public static void SubmitScore(string leaderboard, int score)
    {
        Raise("Submitting score...");
        Service.ReportScore(leaderboard, score, static ok => Raise(ok ? "Submitted score" : "Submitting failed!"));
    }

    public static void OpenAchievements() => Service.ShowAchievements();

    /// <summary>Reports the achievement as fully complete.</summary>
    public static void CompleteAchievement(string achievementKey)
    {
        IGamesService service = Service;
        bool isNew = true;
        // By index: the list's enumerator would be boxed, and compiled in the frame of the match's first report.
        IReadOnlyList<AchievementUnlock> unlocked = service.Achievements;
        for (int i = 0; i < unlocked.Count; i++)
            if (unlocked[i].Achievement == achievementKey) isNew = false;
        service.ReportAchievement(achievementKey, isNew ? NewAnswer(achievementKey) : LogAnswer);
    }

    // The answer to a report goes to the log; one about an achievement that was new at the report also announces
    // it once accepted. Made once per achievement and kept, those of the catalog at the warm-up: a tier passed is
    // reported again at every kill or floor after it, and no report allocates.
    private static readonly Action<bool> LogAnswer = ok => World.Current.Log.Message(ok ? "SUCC" : "NOT SUCC");
    private static readonly Dictionary<string, Action<bool>> NewAnswers = new();

    private static Action<bool> NewAnswer(string achievementKey)
    {
        if (!NewAnswers.TryGetValue(achievementKey, out Action<bool>? answer)) NewAnswers[achievementKey] = answer = AnnouncingAnswer(achievementKey);
        return answer;
    }

    // A method of its own: the closure over the key is made only here, not on every lookup.
    private static Action<bool> AnnouncingAnswer(string achievementKey) => ok =>
    {
        LogAnswer(ok);
        if (ok) OnAchievementUnlocked?.Invoke(achievementKey);
    };

    /// <summary>
    /// Readies the achievement report ahead of its first call, which comes in the middle of a wave (a kill or a
    /// floor passing a tier): compiles it, makes every achievement's answer, and has the service load its state
    /// (the menu does when it activates the service; a match started without the menu must too). Nothing is reported.
    /// </summary>
    public static void WarmUp()
    {
        CodeWarmUp.Prepare(typeof(GPGSHandler), nameof(CompleteAchievement), nameof(NewAnswer));
        // The answer's closure is a class the compiler nests here.
        foreach (Type nested in typeof(GPGSHandler).GetNestedTypes(BindingFlags.NonPublic)) CodeWarmUp.PrepareAll(nested);
        foreach (GamesServiceCatalog.Entry entry in GamesServiceCatalog.Achievements) NewAnswer(entry.Id);
        Service.WarmUp();
    }

    private static void Raise(string content) => OnLog?.Invoke(content);
}
