using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The game-speed button ("SpeedButton"): each press moves the match to the next of three speeds, 1, 1.35 and
/// 1.7, and back to 1, shows the speed's arrows on the button and clicks at the new speed's pitch. The keyboard
/// picks a speed directly through <see cref="SetSpeed"/>.
/// </summary>
public sealed class SpeedControl : Behaviour
{
    public const string SpeedButtonName = "SpeedButton";
    public const string IconChildName = "Icon";
    public const int SpeedCount = 3;
    public const float SpeedStep = 0.35f;

    public static readonly string[] SpritePaths = ["Sprites/UI/SpeedOne", "Sprites/UI/SpeedTwo", "Sprites/UI/SpeedThree"];

    public SceneObject? speedButton;
    public Sprite?[] sprites = new Sprite?[SpeedCount];
    public int speed;

    private SpriteRenderer? _icon;
    private static SpeedControl? _live;

    static SpeedControl()
    {
        StaticState.Register(() => _live = null);
    }

    /// <summary>The live behaviour of the match, if a match is running.</summary>
    public static SpeedControl? Live => Exists(_live) && _live.IsActiveAndEnabled ? _live : null;

    /// <summary>The time scale of a speed: 1, 1.35 or 1.7.</summary>
    public static float TimeScaleOf(int speed) => speed * SpeedStep + 1f;

    protected override void Start()
    {
        for (int i = 0; i < SpeedCount; i++) sprites[i] = World.Resources.TrySprite(SpritePaths[i], "SpeedControl");
        speedButton = World.Find(SpeedButtonName);
        if (speedButton == null) World.Log.Warning($"SpeedControl: the scene has no \"{SpeedButtonName}\"; only the keyboard changes the speed.");
        _icon = speedButton?.FindChild(IconChildName)?.GetComponent<SpriteRenderer>();
        _live = this;
        InputManager.OnInputUpDown += InputManager_OnInputUpDown;
    }

    protected override void OnDestroy()
    {
        if (_live == this) _live = null;
    }

    public void InputManager_OnInputUpDown(InputManager.Data data)
    {
        if (InputManager.isInputDisabled || data.isDown || !data.isPress) return;
        if (speedButton == null || data.objectBelow != speedButton) return;
        SetSpeed((speed + 1) % SpeedCount);
    }

    /// <summary>
    /// Moves the match to a speed (wrapped into 0..2): the icon, the time scale and the click. While the match is
    /// paused the speed waits to be applied when it resumes.
    /// </summary>
    public void SetSpeed(int newSpeed)
    {
        speed = ((newSpeed % SpeedCount) + SpeedCount) % SpeedCount;
        if (_icon != null && sprites[speed] != null) _icon.Sprite = sprites[speed];
        float scale = TimeScaleOf(speed);
        if (Pause.isPaused) Pause.timescaleBeforePause = scale;
        else World.Time.TimeScale = scale;
        if (Sampler.commonClips.TryGetValue("uiClock", out AudioClip? clock)) Sampler.PlayUI(World, clock).Pitch = scale;
    }
}
