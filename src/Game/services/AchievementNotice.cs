using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// A short notice at the top of the match for every achievement unlocked in it: its icon, "ACHIEVEMENT UNLOCKED"
/// and its name, for a few seconds of real time each (so it also reads while paused), one after another.
/// </summary>
public sealed class AchievementNotice : Behaviour
{
    public const float ShowSeconds = 3.5f;
    public const string TitleChildName = "Title";

    /// <summary>Set by the builder: the notice's plate, shown while a notice is up.</summary>
    public SceneObject? plate;

    private readonly Queue<string> _waiting = new();
    private double _hideAt = -1;
    private Action<string>? _onUnlocked;

    /// <summary>The name shown now, or null.</summary>
    public string? Showing { get; private set; }

    protected override void OnEnable()
    {
        _onUnlocked ??= Enqueue;
        GPGSHandler.OnAchievementUnlocked += _onUnlocked;
    }

    protected override void OnDisable()
    {
        if (_onUnlocked != null) GPGSHandler.OnAchievementUnlocked -= _onUnlocked;
    }

    protected override void Start() => plate?.SetActive(false);

    protected override void Update()
    {
        double now = World.Time.RealTime;
        if (Showing != null && now < _hideAt) return;
        if (_waiting.Count == 0)
        {
            if (Showing != null) Hide();
            return;
        }
        Show(_waiting.Dequeue(), now);
    }

    private void Enqueue(string achievement) => _waiting.Enqueue(achievement);

    private void Show(string achievement, double now)
    {
        Showing = TitleOf(achievement);
        _hideAt = now + ShowSeconds;
        UIText? title = plate?.FindChild(TitleChildName)?.GetComponent<UIText>();
        if (title != null) title.Text = Showing;
        plate?.SetActive(true);
        World.Log.Message($"Achievement unlocked: {Showing}.");
        if (Sampler.commonClips.TryGetValue("coinsPickup", out AudioClip? clip)) Sampler.PlayUI(World, clip);
    }

    private void Hide()
    {
        Showing = null;
        plate?.SetActive(false);
    }

    private static string TitleOf(string achievement)
    {
        foreach (GamesServiceCatalog.Entry e in GamesServiceCatalog.Achievements)
            if (e.Id == achievement) return e.Title;
        return achievement;
    }
}
