using System.Globalization;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The HUD on the "Game" canvas: coins, tower health and the wave, plus a short popup beside the coin count for
/// every change of the coins (green and signed for gains, red for losses), summing changes that come within two
/// seconds of each other. Its panel steps aside when the side panels slide in.
/// </summary>
public sealed class GameCanvas : Behaviour
{
    public const string WaveTextName = "UI_WaveText";
    public const string CoinTextName = "UI_CoinText";
    public const string HealthTextName = "UI_HealthText";
    public const string HudPanelName = "HudPanel";
    public const string NewCoinsTextName = "NewCoinsText";
    public const string HeartIconName = "HeartIcon";
    public const string PopupTweenKey = "scale";

    /// <summary>Changes closer together than this add up in the popup.</summary>
    public const float CoinsChangeSumSeconds = 2f;

    /// <summary>One canvas unit in world units: the popup's own scale and the unit of the coin text's width.</summary>
    public const float CanvasUnit = 0.0166f;

    private const float PopupSeconds = 2f;
    private const float PopupGap = 10f;
    private const float HeartClearance = 0.5f; // the heart icon's half width and a little air
    private const float VerticalPush = 573f;
    private const float HorizontalPush = 125f;
    private const float PushSeconds = 0.2f;
    private static readonly Vec3 PopupStartScale = new(1.3f, 1.3f, 1f);
    private static readonly Rgba GainColor = new(0.1f, 0.8f, 0.1f, 1f);
    private static readonly Rgba LossColor = new(0.8f, 0.1f, 0.1f, 1f);
    private static readonly Rgba FadedColor = new(1f, 1f, 1f, 0f);

    public static SceneObject? instance;
    public static UIText? waveText;
    public static UIText? coinText;
    public static UIText? healthText;
    public static SceneObject? hudPanel;
    public static bool isHudPanelPushedVertical;
    public static bool isHudPanelPushedHorizontal;

    /// <summary>The popup beside the coin count.</summary>
    public SceneObject? newCoinsText;

    /// <summary>The change the popup shows.</summary>
    public float CoinsChangeCount;

    /// <summary>Game time of the last coin change.</summary>
    public float lastCoinsChangeTimestamp;

    private UIText? _newCoinsLabel;
    private Action<float>? _popupStep;

    // Below 1 when a long sum beside a long count would run into the heart: the popup shrinks to fit.
    private float _popupFit = 1f;
    private SceneObject? _heartIcon;

    static GameCanvas()
    {
        // The reset is the one place the static fields get their first values.
        ResetStatics();
        StaticState.Register(ResetStatics);
    }

    protected override void OnCreate()
    {
        instance = Owner;
        waveText = FindText(WaveTextName);
        coinText = FindText(CoinTextName);
        healthText = FindText(HealthTextName);
        hudPanel = Owner.FindInDescendants(HudPanelName);
        // A new panel rests where the scene put it, whatever the last match left the flags at.
        isHudPanelPushedVertical = true;
        isHudPanelPushedHorizontal = false;
        UpdateHealthText();
        UpdateCoinText();
        newCoinsText = Owner.FindInDescendants(NewCoinsTextName);
        _newCoinsLabel = newCoinsText?.GetComponent<UIText>();
        _popupStep = PopupStep;
        _heartIcon = Owner.FindInDescendants(HeartIconName);
        // At rest the popup shows nothing until the first change.
        if (_newCoinsLabel != null) _newCoinsLabel.Color = FadedColor;
    }

    protected override void OnEnable()
    {
        GameManager.OnTowerHealthChange += GameManager_OnTowerHealthChange;
        GameManager.OnCoinsChange += GameManager_OnCoinsChange;
    }

    protected override void OnDisable()
    {
        GameManager.OnTowerHealthChange -= GameManager_OnTowerHealthChange;
        GameManager.OnCoinsChange -= GameManager_OnCoinsChange;
    }

    /// <summary>Tower health in its shortest general form (100, 2.5).</summary>
    public static void UpdateHealthText()
    {
        healthText?.SetNumber(GameManager.TowerHealth, NumberText.GeneralFormat);
    }

    /// <summary>The coins rounded down to a whole number.</summary>
    public static void UpdateCoinText()
    {
        if (coinText == null) return;
        float coins = MathF.Floor(GameManager.Coins);
        // An unchanged count (a kill the banks add nothing to) is not even written again.
        if (ReferenceEquals(_coinsShownOn, coinText) && coins.Equals(_coinsShown)) return;
        _coinsShownOn = coinText;
        _coinsShown = coins;
        coinText.SetNumber(coins, NumberText.GeneralFormat);
    }

    public void GameManager_OnTowerHealthChange(float before, float after) => UpdateHealthText();

    /// <summary>Refreshes the coin count and restarts the popup with the running sum of the change.</summary>
    public void GameManager_OnCoinsChange(float before, float after)
    {
        UpdateCoinText();
        float now = (float)World.Time.Time;
        if (lastCoinsChangeTimestamp < now - CoinsChangeSumSeconds) CoinsChangeCount = 0;
        lastCoinsChangeTimestamp = now;

        float delta = after - before;
        if (delta == 0) return;
        // A gain after losses, or a loss after gains, starts a new sum.
        if ((delta > 0 && CoinsChangeCount < 0) || (delta < 0 && CoinsChangeCount > 0)) CoinsChangeCount = 0;
        CoinsChangeCount += delta;

        if (newCoinsText == null || _newCoinsLabel == null || coinText == null) return;
        Vec3 coinPosition = coinText.Owner.LocalPosition;
        newCoinsText.LocalPosition = coinPosition + new Vec3((coinText.PreferredWidth + PopupGap) * CanvasUnit, 0, 0);
        // Whole part toward zero, as an integer so a small loss reads "0", not "-0"; a gain is signed ("+0" too).
        long whole = (long)CoinsChangeCount;
        _newCoinsLabel.SetNumber(whole, CoinsChangeCount > 0 ? "+0" : default);
        _popupFit = PopupFit(newCoinsText.LocalPosition.X);
        World.Tweens.Start(0f, 1f, PopupSeconds, Ease.InSine, _popupStep!, null, newCoinsText, PopupTweenKey);
    }

    /// <summary>
    /// Takes the popup away without a trace: a continued match's rebuild spends coins that the loading then
    /// replaces with the saved count, so that spending is no change the player made.
    /// </summary>
    public static void ClearCoinPopup()
    {
        GameCanvas? canvas = SceneObject.Exists(instance) ? instance.GetComponent<GameCanvas>() : null;
        if (canvas == null) return;
        World.Current.Tweens.StopByKey(PopupTweenKey);
        canvas.CoinsChangeCount = 0;
        canvas.lastCoinsChangeTimestamp = float.NegativeInfinity;
        if (canvas._newCoinsLabel != null) canvas._newCoinsLabel.Color = FadedColor;
    }

    /// <summary>Moves the HUD panel out of the way of the information panel (up when pushed, back down when not).</summary>
    public static void PushHudPanelVertical(bool push)
    {
        if (isHudPanelPushedVertical == push) return;
        isHudPanelPushedVertical = push;
        StartPush(new Vec3(0, VerticalPush, 0), push);
        Pause.ShowPauseButton(push);
    }

    /// <summary>Moves the HUD panel right while the upgrade panel is out, and back.</summary>
    public static void PushHudPanelHorizontal(bool push)
    {
        if (isHudPanelPushedHorizontal == push) return;
        isHudPanelPushedHorizontal = push;
        StartPush(new Vec3(HorizontalPush, 0, 0), push);
    }

    /// <summary>The world size of a UI rectangle: x its width, y its height.</summary>
    public static Vec3 GetWorldSizeFromCanvas(UIRect rect)
    {
        Span<Vec3> corners = stackalloc Vec3[4];
        rect.GetWorldCorners(corners);
        return corners[2] - corners[0];
    }

    private void PopupStep(float v)
    {
        if (newCoinsText == null || _newCoinsLabel == null) return;
        Vec3 blend = Vec3.Lerp(PopupStartScale, Vec3.One, v) * _popupFit;
        newCoinsText.LocalScale = new Vec3(CanvasUnit * blend.X, CanvasUnit * blend.Y, 1f);
        Rgba from = CoinsChangeCount > 0 ? GainColor : LossColor;
        _newCoinsLabel.Color = Rgba.Lerp(from, FadedColor, v);
    }

    /// <summary>The popup's scale factor that keeps it, at its largest, clear of the heart icon on the right.</summary>
    private float PopupFit(float popupX)
    {
        if (_newCoinsLabel == null || _heartIcon == null) return 1f;
        float room = _heartIcon.LocalPosition.X - HeartClearance - popupX;
        float width = _newCoinsLabel.PreferredWidth * CanvasUnit * PopupStartScale.X;
        return width <= room || width <= 0f ? 1f : MathF.Max(0.2f, room / width);
    }

    // Each step takes back the offset it applied last time, so overlapping pushes add up instead of fighting.
    private static void StartPush(Vec3 distance, bool push)
    {
        SceneObject? panel = hudPanel;
        if (!SceneObject.Exists(panel)) return;
        World world = World.Current;
        Vec3 applied = Vec3.Zero;
        string key = world.Random.Value.ToString(CultureInfo.InvariantCulture);
        world.Tweens.Start(0f, push ? 1f : -1f, PushSeconds, Ease.InOutQuad, v =>
        {
            Vec3 offset = distance * v;
            panel.LocalPosition = panel.LocalPosition - applied + offset;
            applied = offset;
        }, null, panel, key);
    }

    private UIText? FindText(string name)
    {
        UIText? text = Owner.FindInDescendants(name)?.GetComponent<UIText>();
        if (text == null) World.Log.Warning($"GameCanvas: no text named \"{name}\" on the canvas.");
        return text;
    }

    // The label the count was last written to, and the count it shows.
    private static UIText? _coinsShownOn;
    private static float _coinsShown;

    private static void ResetStatics()
    {
        _coinsShownOn = null;
        _coinsShown = 0f;
        instance = null;
        waveText = null;
        coinText = null;
        healthText = null;
        hudPanel = null;
        isHudPanelPushedVertical = true;
        isHudPanelPushedHorizontal = false;
    }
}
