using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The main menu. Before its first frame it signs the player in to the games service, initialises the advertising
/// service and shows the version.
/// Play starts a fresh match, unless a stored match is still open: then "mainPane" gives way to "loadPane", which
/// lets the player continue it or start anew. An open match that cannot be continued is named in a short notice.
/// </summary>
public sealed class MenuCanvas : Behaviour
{
    public const string SaveRefusedNotice = "Your saved match was damaged and cannot be continued.";
    public const string DataLostNotice = "Your saved data was damaged and has been set aside; the game starts afresh.";

    /// <summary>The main panel: Play, Statistics, Leaderboards, Achievements, Settings, How to play, Quit.</summary>
    public SceneObject? mainPane;

    /// <summary>The panel that offers Continue and New; hidden until Play finds an open save.</summary>
    public SceneObject? loadPane;

    /// <summary>A text that shows the application's version.</summary>
    public SceneObject? versionObject;

    /// <summary>
    /// A short notice, shown while an open saved match of this version cannot be continued, or when the stored data
    /// was found damaged at this start with nothing whole to take its place.
    /// </summary>
    public SceneObject? saveNotice;

    protected override void Start()
    {
        GPGSHandler.Activate();
        GPGSHandler.Login();
        World.Adverts.Initialize(GameContent.AdvertisingId);

        UIText? version = versionObject?.GetComponent<UIText>();
        if (version != null) version.Text = World.App.Version;
        else World.Log.Warning("MenuCanvas: no version text to show the version in.");

        if (mainPane == null || loadPane == null) World.Log.Warning("MenuCanvas: the main or the load panel is missing; Play always starts a new match.");
        mainPane?.SetActive(true);
        loadPane?.SetActive(false);

        ShowNotice();
    }

    // A damaged save is never offered, nor is damaged data silently dropped: the player hears of it here, not only
    // in the log.
    private void ShowNotice()
    {
        string? notice = null;
        if (SaveManager.HasOpenSave(World))
        {
            if (!SaveManager.HasValidSave(World, out string reason))
            {
                World.Log.Warning($"Menu: the saved match cannot be continued: {reason}.");
                notice = SaveRefusedNotice;
            }
        }
        else if (World.Prefs.LostDamagedFile) notice = DataLostNotice;

        if (saveNotice == null) return;
        UIText? text = saveNotice.GetComponent<UIText>();
        if (text != null) text.Text = notice ?? "";
        saveNotice.SetActive(notice != null);
    }

    /// <summary>
    /// Offers Continue and New when a stored match can be continued; otherwise starts a fresh match at once.
    /// A save that cannot be continued is never offered, and the log says why.
    /// </summary>
    public void PlayButtonPress()
    {
        if (EventMethods.changingScene) return;
        if (SaveManager.HasValidSave(World, out string reason))
        {
            if (mainPane != null && loadPane != null)
            {
                mainPane.SetActive(false);
                loadPane.SetActive(true);
                return;
            }
            reason = "the menu has no panel to offer it on";
        }
        // An open save of this version that cannot be read is a fault worth a warning; no save at all is not.
        if (SaveManager.HasOpenSave(World)) World.Log.Warning($"Menu: the saved match is not offered: {reason}. Starting a new match.");
        else World.Log.Message($"Menu: no match to continue ({reason}); starting a new match.");
        EventMethods.StartMatch(false);
    }

    /// <summary>Loads the stored match once "Game" has started.</summary>
    public void ContinueGame() => EventMethods.StartMatch(true);

    /// <summary>A fresh match; the stored one stays in the store until this match's first wave end replaces it.</summary>
    public void NewGame() => EventMethods.StartMatch(false);

    public void ShowLeaderboards() => GPGSHandler.ShowLeaderboards();

    public void ShowAchievements() => GPGSHandler.OpenAchievements();

    /// <summary>The lifetime totals and records.</summary>
    public void ShowStatistics() => StatisticsWindow.Open(World);

    public void ShowSettings() => SettingsWindow.Open(World);

    public void ShowHelp() => HelpWindow.Open(World);

    /// <summary>From the Continue/New choice back to the main panel.</summary>
    public void Back()
    {
        if (loadPane == null || !loadPane.ActiveSelf) return;
        loadPane.SetActive(false);
        mainPane?.SetActive(true);
    }

    // Esc on the Continue/New choice goes back, like the Back button.
    protected override void OnEnable() => EscapeChain.Add(this, BackFromEscape);

    protected override void OnDisable() => EscapeChain.Remove(this);

    private bool BackFromEscape()
    {
        if (loadPane == null || !loadPane.ActiveSelf) return false;
        Back();
        return true;
    }
}
