using System.Collections;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The tower's module register. For now it carries what the grid needs: the floor counters, the upgrade zones
/// that every sixth floor brings with the pulsing preview of the next one, and the frame of the last floor
/// purchase. The module catalogue, the purchase and placement of modules and the build panel join this class.
/// </summary>
public sealed class ModuleManager : Behaviour
{
    /// <summary>Every this many floors the floor being drawn becomes an upgrade zone.</summary>
    public const int UpgradeZoneEvery = 6;

    /// <summary>Floors the player may buy at the start of a match.</summary>
    public const int StartFloorPlusLeft = 2;

    public const string UpgradeZoneSpritePath = "Sprites/Juice/UpgradeZone";
    public const string UpgradeZoneGhostSpritePath = "Sprites/Juice/upgradeZoneGhost";
    public const string UpgradeZoneGhostScaleKey = "upgradeZoneGhostScale";

    private const float GhostPulseSeconds = 0.9f;
    private static readonly Vec3 GhostScaleSmall = new(0.95f, 0.95f, 1f);
    private static readonly Vec3 GhostScaleLarge = new(1.05f, 1.05f, 1f);

    private static int _towerHeight;
    private static int _floorPlusLeft;

    /// <summary>The module manager's own scene object.</summary>
    public static SceneObject? instance;

    /// <summary>The upgrade-zone object of each zone row, by the row's cell y. Zones stay for the whole match.</summary>
    public static Dictionary<int, SceneObject> upgradeZoneList = new();

    public static Sprite? upgradeZoneSprite;
    public static Sprite? upgradeZoneGhostSprite;

    /// <summary>The preview of the next upgrade zone.</summary>
    public static SceneObject? upgradeZoneGhost;

    /// <summary>Frame of the last floor purchase: the tap that bought a floor never also places a module.</summary>
    public static int lastFloorPlaceTimestamp;

    private static SpriteRenderer? _ghostRenderer;

    // The pulse's callbacks, made once: the pulse runs all match long without allocating.
    private Action<float>? _ghostPulseStep;
    private Action? _ghostPulseGrow;
    private Action? _ghostPulseShrink;

    static ModuleManager()
    {
        StaticState.Register(ResetStatics);
    }

    /// <summary>
    /// Floors drawn so far, the lowest included. Reaching a multiple of six makes the floor being drawn an upgrade
    /// zone (the plus cell is still that floor's middle cell at that moment).
    /// </summary>
    public static int TowerHeight
    {
        get => _towerHeight;
        set
        {
            _towerHeight = value;
            if (value > 0 && value % UpgradeZoneEvery == 0) SetGreenArea();
        }
    }

    /// <summary>Floors that may still be bought. Every write redraws the plus tile and its label.</summary>
    public static int FloorPlusLeft
    {
        get => _floorPlusLeft;
        set
        {
            _floorPlusLeft = value;
            GridScript.UpdatePluses();
        }
    }

    protected override void OnEnable()
    {
        upgradeZoneList = new Dictionary<int, SceneObject>();
        _towerHeight = 0;
        StartRoutine(OnEnableDelayed());
    }

    protected override void Start()
    {
        instance = Owner;
        upgradeZoneSprite = LoadSprite(UpgradeZoneSpritePath);
        upgradeZoneGhostSprite = LoadSprite(UpgradeZoneGhostSpritePath);
        CreateGhost();
        StartGhostPulse();
        StartRoutine(StartDelayed());
    }

    /// <summary>At the end of the enabling frame the match's first two floors become buyable.</summary>
    private IEnumerator OnEnableDelayed()
    {
        yield return Wait.EndOfFrame;
        FloorPlusLeft = StartFloorPlusLeft;
    }

    /// <summary>At the end of the first frame: the preview shows where the first zone will be.</summary>
    private IEnumerator StartDelayed()
    {
        yield return Wait.EndOfFrame;
        // The building button's resting place and the saved game's module rebuild join here with the build panel.
        SetGreenAreaGhost();
    }

    /// <summary>Makes the floor being drawn (the plus cell's row) an upgrade zone.</summary>
    public static void SetGreenArea()
    {
        TileMap? map = GridScript.tilemap1;
        if (map == null || upgradeZoneSprite == null)
        {
            World.Current.Log.Warning("ModuleManager: an upgrade zone was asked for before the grid and its sprites were ready; none was made.");
            return;
        }
        CellPos cell = GridScript.plusCellPosition;
        var zone = new SceneObject("UpgradeZone");
        zone.AddComponent<SpriteRenderer>().Sprite = upgradeZoneSprite;
        // A hair in front of the tiles.
        zone.Position = map.CellToWorld(cell) + new Vec3(0.5f, 0.5f, -1e-4f);
        if (SceneObject.Exists(instance)) zone.SetParent(instance, keepWorldPlacement: true);
        else World.Current.Spawn(zone);
        upgradeZoneList[cell.Y] = zone;
    }

    /// <summary>
    /// Moves the preview to the middle cell of the floor that will next become a zone and shows it, fainter just
    /// after a zone and almost solid when the next floor bought is the zone.
    /// </summary>
    public static void SetGreenAreaGhost()
    {
        TileMap? map = GridScript.tilemap1;
        if (!SceneObject.Exists(upgradeZoneGhost) || _ghostRenderer == null || map == null) return;
        int h = _towerHeight;
        int stepsLeft = h % UpgradeZoneEvery;
        CellPos plus = GridScript.plusCellPosition;
        var target = new CellPos(plus.X, plus.Y + (UpgradeZoneEvery - 1 - stepsLeft), 0);
        upgradeZoneGhost!.Position = map.CellToWorld(target) + new Vec3(0.5f, 0.5f, 0f);
        upgradeZoneGhost.SetActive(true);
        _ghostRenderer.Color = _ghostRenderer.Color.WithAlpha((16f * stepsLeft + 16f) / 100f);
    }

    private void CreateGhost()
    {
        var ghost = new SceneObject("upgradeZoneGhost");
        _ghostRenderer = ghost.AddComponent<SpriteRenderer>();
        _ghostRenderer.Sprite = upgradeZoneGhostSprite;
        ghost.SetActive(false);
        ghost.SetParent(Owner);
        upgradeZoneGhost = ghost;
    }

    // The ghost breathes all match: 0 -> 1 over 0.9 s, back to 0, and so on.
    private void StartGhostPulse()
    {
        _ghostPulseStep = ApplyGhostScale;
        _ghostPulseGrow = PulseGrow;
        _ghostPulseShrink = PulseShrink;
        PulseGrow();
    }

    private void PulseGrow() =>
        World.Tweens.Start(0f, 1f, GhostPulseSeconds, Ease.InOutSine, _ghostPulseStep!, _ghostPulseShrink, Owner, UpgradeZoneGhostScaleKey);

    private void PulseShrink() =>
        World.Tweens.Start(1f, 0f, GhostPulseSeconds, Ease.InOutSine, _ghostPulseStep!, _ghostPulseGrow, Owner, UpgradeZoneGhostScaleKey);

    private static void ApplyGhostScale(float v)
    {
        if (SceneObject.Exists(upgradeZoneGhost)) upgradeZoneGhost!.LocalScale = Vec3.Lerp(GhostScaleSmall, GhostScaleLarge, v);
    }

    private Sprite? LoadSprite(string path)
    {
        try
        {
            return World.Resources.Sprite(path);
        }
        catch (Exception e) when (e is MissingResourceException or InvalidDataException or IOException)
        {
            World.Log.Error($"ModuleManager: the sprite '{path}' cannot be loaded: {e.Message}");
            return null;
        }
    }

    private static void ResetStatics()
    {
        _towerHeight = 0;
        _floorPlusLeft = 0;
        instance = null;
        upgradeZoneList = new Dictionary<int, SceneObject>();
        upgradeZoneSprite = null;
        upgradeZoneGhostSprite = null;
        upgradeZoneGhost = null;
        _ghostRenderer = null;
        lastFloorPlaceTimestamp = 0;
    }
}
