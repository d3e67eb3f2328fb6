using System.Globalization;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The games-service test panel of the development aids: it signs in before its first frame, shows every
/// progress message of <see cref="GPGSHandler"/> in its status text, and has buttons to sign in and out, open the
/// leaderboards and submit the score typed into "ScoreInput" to the enemies-killed leaderboard.
/// </summary>
public sealed class LeaderboardsUI : Behaviour
{
    public const string ScoreInputName = "ScoreInput";
    public const string NotANumberLine = "Not a score: type a whole number";

    /// <summary>The object whose text shows the wrapper's messages.</summary>
    public SceneObject? statusTextObject;

    private Action<string>? _onLog;

    protected override void Start()
    {
        GPGSHandler.Activate();
        GPGSHandler.Login();
        _onLog = GPGSHandler_OnLog;
        GPGSHandler.OnLog += _onLog;
    }

    protected override void OnDestroy()
    {
        if (_onLog != null) GPGSHandler.OnLog -= _onLog;
        _onLog = null;
    }

    public void UI_Login() => GPGSHandler.Login();

    public void UI_Logout() => GPGSHandler.Logout();

    public void UI_ShowLeaderboards() => GPGSHandler.ShowLeaderboards();

    /// <summary>Submits the typed number; anything that is not a whole decimal number is refused in the status text.</summary>
    public void UI_SubmitScore()
    {
        string typed = World.Find(ScoreInputName)?.GetComponent<InputField>()?.Text ?? "";
        if (!int.TryParse(typed.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int score))
        {
            World.Log.Warning($"LeaderboardsUI: '{typed}' is not a whole number; nothing submitted.");
            ShowStatus(NotANumberLine);
            return;
        }
        World.Log.Message(score.ToString(CultureInfo.InvariantCulture));
        GPGSHandler.SubmitScore(GPGSIds.leaderboard_enemies_killed, score);
    }

    private void GPGSHandler_OnLog(string content) => ShowStatus(content);

    private void ShowStatus(string content)
    {
        UIText? text = statusTextObject?.GetComponent<UIText>();
        if (text != null) text.Text = content;
    }
}
