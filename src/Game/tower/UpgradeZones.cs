using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The upgrade zones: every sixth floor drawn becomes one (modules on it are stronger), and a pulsing preview shows
/// where the next one will be. The zones and the preview are the module manager's static zone fields.
/// </summary>
public static class UpgradeZones
{
    private const float GhostPulseSeconds = 0.9f;
    private static readonly Vec3 GhostScaleSmall = new(0.95f, 0.95f, 1f);
    private static readonly Vec3 GhostScaleLarge = new(1.05f, 1.05f, 1f);

    // The pulse's callbacks, made once: the pulse runs all match long without allocating.
    private static readonly Action<float> GhostPulseStep = ApplyGhostScale;
    private static readonly Action GhostPulseGrow = PulseGrow;
    private static readonly Action GhostPulseShrink = PulseShrink;

    private static SpriteRenderer? _ghostRenderer;

    /// <summary>The object the pulse's tweens belong to: the module manager's.</summary>
    private static SceneObject? _pulseOwner;

    static UpgradeZones()
    {
        StaticState.Register(ResetStatics);
    }

    /// <summary>Makes the floor being drawn (the plus cell's row) an upgrade zone.</summary>
    public static void SetGreenArea()
    {
        TileMap? map = GridScript.tilemap1;
        if (map == null || ModuleManager.upgradeZoneSprite == null)
        {
            World.Current.Log.Warning("ModuleManager: an upgrade zone was asked for before the grid and its sprites were ready; none was made.");
            return;
        }
        CellPos cell = GridScript.plusCellPosition;
        var zone = new SceneObject("UpgradeZone");
        zone.AddComponent<SpriteRenderer>().Sprite = ModuleManager.upgradeZoneSprite;
        // A hair in front of the tiles.
        zone.Position = map.CellToWorld(cell) + new Vec3(0.5f, 0.5f, -1e-4f);
        if (SceneObject.Exists(ModuleManager.instance)) zone.SetParent(ModuleManager.instance, keepWorldPlacement: true);
        else map.World.Spawn(zone);
        ModuleManager.upgradeZoneList[cell.Y] = zone;
    }

    /// <summary>
    /// Moves the preview to the middle cell of the floor that will next become a zone and shows it, fainter just
    /// after a zone and almost solid when the next floor bought is the zone.
    /// </summary>
    public static void SetGreenAreaGhost()
    {
        TileMap? map = GridScript.tilemap1;
        SceneObject? ghost = ModuleManager.upgradeZoneGhost;
        if (!SceneObject.Exists(ghost) || _ghostRenderer == null || map == null) return;
        int stepsLeft = ModuleManager.TowerHeight % ModuleManager.UpgradeZoneEvery;
        CellPos plus = GridScript.plusCellPosition;
        var target = new CellPos(plus.X, plus.Y + (ModuleManager.UpgradeZoneEvery - 1 - stepsLeft), 0);
        ghost.Position = map.CellToWorld(target) + new Vec3(0.5f, 0.5f, 0f);
        ghost.SetActive(true);
        _ghostRenderer.Color = _ghostRenderer.Color.WithAlpha((16f * stepsLeft + 16f) / 100f);
    }

    /// <summary>Makes (or takes) the preview under the manager's object, hidden, and starts its pulse.</summary>
    public static void CreateGhost(SceneObject owner, Sprite? sprite)
    {
        SceneObject? ghost = owner.FindChild("upgradeZoneGhost");
        if (ghost == null)
        {
            ghost = new SceneObject("upgradeZoneGhost");
            ghost.AddComponent<SpriteRenderer>();
            ghost.SetActive(false);
            ghost.SetParent(owner);
        }
        _ghostRenderer = ghost.GetComponent<SpriteRenderer>() ?? ghost.AddComponent<SpriteRenderer>();
        _ghostRenderer.Sprite = sprite;
        ghost.SetActive(false);
        ModuleManager.upgradeZoneGhost = ghost;
        _pulseOwner = owner;
        PulseGrow();
    }

    // The ghost breathes all match: 0 -> 1 over 0.9 s, back to 0, and so on.
    private static void PulseGrow() => Pulse(0f, 1f, GhostPulseShrink);

    private static void PulseShrink() => Pulse(1f, 0f, GhostPulseGrow);

    private static void Pulse(float from, float to, Action next)
    {
        SceneObject? owner = _pulseOwner;
        if (owner?.World == null) return;
        owner.World.Tweens.Start(from, to, GhostPulseSeconds, Ease.InOutSine, GhostPulseStep, next, owner, ModuleManager.UpgradeZoneGhostScaleKey);
    }

    private static void ApplyGhostScale(float v)
    {
        SceneObject? ghost = ModuleManager.upgradeZoneGhost;
        if (SceneObject.Exists(ghost)) ghost.LocalScale = Vec3.Lerp(GhostScaleSmall, GhostScaleLarge, v);
    }

    private static void ResetStatics()
    {
        _ghostRenderer = null;
        _pulseOwner = null;
    }
}
