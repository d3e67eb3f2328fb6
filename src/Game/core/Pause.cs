using System.Globalization;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Freezes the match: the time scale goes to 0, the interface grouped under this object is hidden and the pause
/// panel shows; unpausing brings back exactly what was visible and the speed chosen before. The pause button
/// ("PauseButton") toggles it through the pointer dispatcher; the panel's end-game button wants a second tap.
/// The state is static so the scene change, the keyboard and the focus watcher reach it without a reference.
/// </summary>
public sealed class Pause : Behaviour
{
    public const string PauseButtonName = "PauseButton";
    public const string ButtonTextChildName = "Text";
    public const string EndGameText = "End game";
    public const string ConfirmText = "Are you sure?";
    public const float ButtonSlideSeconds = 0.25f;

    /// <summary>The pause button ends this far higher after showing, lower after hiding, in world units.</summary>
    public static readonly Vec3 ButtonSlide = new(0f, 2f, 0f);

    public static readonly Rgba ConfirmColor = new(0.7f, 0.03f, 0f, 1f);
    public static readonly Rgba EndGameColor = new(0.43f, 0.47f, 0.69f, 1f);

    public static bool isPaused;
    public static float timescaleBeforePause = 1f;
    public static bool isPauseButtonShown = true;

    /// <summary>The object that carries the live Pause; its direct children are what pausing hides.</summary>
    public static SceneObject? instance;

    public static SceneObject? pauseButton;
    public static SceneObject? pausePanel;
    public static List<SceneObject> disabledObjects = new();

    public const string PauseIconPath = "Sprites/UI/Pause";
    public const string ResumeIconPath = "Sprites/UI/Play";
    public const string IconChildName = "Icon";

    // The pause button's icon: two bars while playing, the play triangle while paused.
    private static SpriteRenderer? _buttonIcon;
    private static Sprite? _pauseIcon;
    private static Sprite? _resumeIcon;

    /// <summary>Set in the scene: the pause panel.</summary>
    public SceneObject? _pausePanel;

    /// <summary>Set in the scene: the end-game button, with an image and a child "Text".</summary>
    public SceneObject? ExitToMenuButton;

    /// <summary>Set in the scene: the panel's master volume slider (bound by its <see cref="VolumeSlider"/>).</summary>
    public Slider? volumeSlider;

    public bool wasExitButtonTapped;

    private static Pause? _live;

    // The pause panel's place in the Esc chain.
    private static readonly object EscapeOwner = new();

    static Pause()
    {
        StaticState.Register(ResetStatics);
    }

    /// <summary>The live behaviour of the match, if a match is running.</summary>
    public static Pause? Live => Exists(_live) && _live.IsActiveAndEnabled ? _live : null;

    protected override void OnEnable()
    {
        disabledObjects = new List<SceneObject>();
        // A new button rests where the scene put it, whatever the last match left the flag at.
        isPauseButtonShown = true;
    }

    protected override void Start()
    {
        pausePanel = _pausePanel;
        instance = Owner;
        _live = this;
        pauseButton = World.Find(PauseButtonName);
        if (pauseButton == null) World.Log.Warning($"Pause: the scene has no \"{PauseButtonName}\"; only the keyboard pauses.");
        _buttonIcon = pauseButton?.FindChild(IconChildName)?.GetComponent<SpriteRenderer>();
        _pauseIcon = World.Resources.TrySprite(PauseIconPath, "Pause");
        _resumeIcon = World.Resources.TrySprite(ResumeIconPath, "Pause");
        InputManager.OnInputUpDown += InputManager_OnInputUpDown;
        // Only a loss seen while the match runs pauses it: a window that starts in the background does not.
        _wasFocused = World.App.IsFocused;
        // The stored settings (the volume starts at one half).
        GameSettings.ApplyAtStart(World);
        UpdateExitButton();
    }

    protected override void OnDestroy()
    {
        if (_live == this) _live = null;
    }

    // The window going to the background pauses a running match, unless the player turned that off.
    private bool _wasFocused = true;

    protected override void Update()
    {
        bool focused = World.App.IsFocused;
        if (_wasFocused && !focused && !isPaused && !InputManager.isInputDisabled && GameSettings.PauseOnFocusLoss(World))
        {
            World.Log.Message("Pause: the window lost the focus; the match is paused.");
            Toggle();
        }
        _wasFocused = focused;
    }

    /// <summary>Pauses or unpauses; does nothing when the match already is in that state.</summary>
    public static void Set(bool shouldPause)
    {
        if (shouldPause == isPaused) return;
        isPaused = shouldPause;
        GameTime time = World.Current.Time;
        if (shouldPause)
        {
            timescaleBeforePause = time.TimeScale;
            disabledObjects.Clear();
            if (SceneObject.Exists(instance))
            {
                IReadOnlyList<SceneObject> children = instance.Children;
                for (int i = 0; i < children.Count; i++)
                {
                    SceneObject child = children[i];
                    if (!child.ActiveSelf) continue;
                    disabledObjects.Add(child);
                    child.SetActive(false);
                }
            }
            if (SceneObject.Exists(pausePanel)) pausePanel.SetActive(true);
            time.TimeScale = 0f;
            // On top of whatever was open: Esc resumes before it closes anything under the panel.
            EscapeChain.Add(EscapeOwner, ResumeFromEscape);
            World.Current.Log.Message("Pause: the match is paused.");
        }
        else
        {
            for (int i = 0; i < disabledObjects.Count; i++)
                if (SceneObject.Exists(disabledObjects[i])) disabledObjects[i].SetActive(true);
            disabledObjects.Clear();
            if (SceneObject.Exists(pausePanel)) pausePanel.SetActive(false);
            time.TimeScale = timescaleBeforePause;
            EscapeChain.Remove(EscapeOwner);
            World.Current.Log.Message("Pause: the match goes on.");
            // What was opened from the panel goes with it.
            SettingsWindow.CloseOpen(World.Current);
            HelpWindow.FindOpen(World.Current)?.Close();
        }
        if (_buttonIcon != null && !_buttonIcon.IsDestroyed)
            _buttonIcon.Sprite = shouldPause ? _resumeIcon ?? _buttonIcon.Sprite : _pauseIcon ?? _buttonIcon.Sprite;
    }

    /// <summary>For interface bindings.</summary>
    public void dynamic_Set(bool shouldSet) => Set(shouldSet);

    /// <summary>What the pause button, Esc and P do: toggle, with the end-game confirmation reset and a click.</summary>
    public void Toggle()
    {
        Set(!isPaused);
        wasExitButtonTapped = false;
        UpdateExitButton();
        if (Sampler.commonClips.TryGetValue("uiSwitch", out AudioClip? click)) Sampler.PlayUI(World, click);
    }

    /// <summary>Opens the settings over the pause panel.</summary>
    public void OpenSettings() => SettingsWindow.Open(World);

    /// <summary>Opens the help over the pause panel; F1 in a match pauses first.</summary>
    public void OpenHelp()
    {
        if (!isPaused) Toggle();
        HelpWindow.Open(World);
    }

    /// <summary>What Esc does when nothing is open: the pause panel comes up (or goes).</summary>
    public static void ToggleLive()
    {
        Pause? live = Live;
        if (live != null) live.Toggle();
        else Set(!isPaused);
    }

    /// <summary>The master volume, 0 to 1, for the panel's slider; it is kept for the next runs too.</summary>
    public void SetAudioVolume(float volume) => GameSettings.SetVolume(World, volume);

    /// <summary>Slides the pause button in or out of view with the HUD.</summary>
    public static void ShowPauseButton(bool shouldShow)
    {
        if (shouldShow == isPauseButtonShown) return;
        isPauseButtonShown = shouldShow;
        SceneObject? button = pauseButton;
        if (!SceneObject.Exists(button)) return;
        World world = World.Current;
        // A fresh key each time: a new slide never stops one that is still running.
        string key = world.Random.Value.ToString(CultureInfo.InvariantCulture);
        float applied = 0f;
        world.Tweens.Start(0f, shouldShow ? 1f : -1f, ButtonSlideSeconds, Ease.InOutSine, v =>
        {
            button.Position += ButtonSlide * (v - applied);
            applied = v;
        }, null, button, key);
    }

    /// <summary>The end-game button: the first tap asks, the second ends the match.</summary>
    public void OnExitToMenuButtonClick()
    {
        if (!wasExitButtonTapped)
        {
            wasExitButtonTapped = true;
        }
        else
        {
            Set(false);
            GameManager.InitiateGameOver();
        }
        UpdateExitButton();
    }

    /// <summary>Red with "Are you sure?" while the end-game button waits for its second tap; "End game" otherwise.</summary>
    public void UpdateExitButton()
    {
        if (ExitToMenuButton == null) return;
        UIImage? image = ExitToMenuButton.GetComponent<UIImage>();
        if (image != null) image.Color = wasExitButtonTapped ? ConfirmColor : EndGameColor;
        UIText? text = ExitToMenuButton.FindChild(ButtonTextChildName)?.GetComponent<UIText>();
        if (text != null) text.Text = wasExitButtonTapped ? ConfirmText : EndGameText;
    }

    public void InputManager_OnInputUpDown(InputManager.Data data)
    {
        if (!data.isPress || InputManager.isInputDisabled) return;
        if (data.onDownObject == null || data.onDownObject.Name != PauseButtonName) return;
        Toggle();
    }

    private static bool ResumeFromEscape()
    {
        if (isPaused) ToggleLive();
        return true;
    }

    private static void ResetStatics()
    {
        isPaused = false;
        timescaleBeforePause = 1f;
        isPauseButtonShown = true;
        instance = null;
        pauseButton = null;
        pausePanel = null;
        disabledObjects = new List<SceneObject>();
        _live = null;
        _buttonIcon = null;
        _pauseIcon = null;
        _resumeIcon = null;
    }
}
