using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The tower core in the "Game" scene: it flashes red at every change of tower health, and its cracked overlay,
/// the child "CoreDestroyPart", grows downward from the core's top edge with the share of health lost.
/// </summary>
public sealed class CoreVisuals : Behaviour
{
    public const string OverlayName = "CoreDestroyPart";
    public const string TweenKey = "size";
    public const float Seconds = 0.25f;

    /// <summary>The overlay's width, and its height when all health is lost (drawn downward, hence negative).</summary>
    public const float OverlayWidth = 2.3f;
    public const float FullCrackHeight = -2.5f;

    private SpriteRenderer? _core;
    private SpriteRenderer? _overlay;
    private Action<float>? _step;
    private float _oldHeight;
    private float _targetHeight;

    protected override void Start()
    {
        _core = GetComponent<SpriteRenderer>();
        _overlay = Owner.FindChild(OverlayName)?.GetComponent<SpriteRenderer>();
        if (_core == null || _overlay == null) World.Log.Warning($"CoreVisuals on '{Owner.Name}': no core sprite or no \"{OverlayName}\" sprite.");
        _step = Step;
        GameManager.OnTowerHealthChange += GameManager_OnTowerHealthChange;
        SaveManager.OnLoadingEnds += SaveManager_OnLoadingEnds;
    }

    protected override void OnDestroy() => SaveManager.OnLoadingEnds -= SaveManager_OnLoadingEnds;

    /// <summary>A continued match restores its tower health without an event: the cracks show it at once.</summary>
    public void SaveManager_OnLoadingEnds()
    {
        if (_overlay != null) _overlay.StretchedSize = new Vec2(OverlayWidth, CrackHeight(GameManager.TowerHealth));
    }

    /// <summary>The overlay's height for a tower health: 0 at full, -2.5 at none.</summary>
    public static float CrackHeight(float towerHealth) => FullCrackHeight * (1f - towerHealth / GameManager.StartTowerHealth);

    public void GameManager_OnTowerHealthChange(float before, float after)
    {
        _oldHeight = _overlay?.Size.Y ?? 0f;
        _targetHeight = CrackHeight(after);
        World.Tweens.Start(0f, 1f, Seconds, Ease.InQuad, _step!, null, Owner, TweenKey);
    }

    private void Step(float v)
    {
        if (_core != null && !_core.IsDestroyed) _core.Color = Rgba.Lerp(Rgba.Red, Rgba.White, v);
        if (_overlay != null && !_overlay.IsDestroyed)
            _overlay.StretchedSize = new Vec2(OverlayWidth, _oldHeight + (_targetHeight - _oldHeight) * v);
    }
}
