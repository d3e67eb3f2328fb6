using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Owns the "Range" track of a module with a reach. The radius of the range circle as the template authored it is
/// the base range; every level adds a quarter unit, and the floor's zone factor scales the whole, level 0 included.
/// The circle is the hook's own trigger area, so a wider circle is at once a wider view for the turret or the
/// repairer behind the hook.
/// </summary>
public sealed class RangeUpgrade : Behaviour
{
    public const string RangeTrackName = "Range";
    public const string RangeIconPath = "Sprites/UI/Upgrades/Range";

    /// <summary>The current radius, world units; the track sets it.</summary>
    public float range;

    /// <summary>The circle's radius as authored, read before the first frame.</summary>
    public float baseRange;

    /// <summary>Radius added per level, before the zone factor.</summary>
    public float rangePerLevel = 0.25f;

    /// <summary>The hook of the range circle, set in the template.</summary>
    public ColliderHook? colliderHook;

    /// <summary>The circle trigger on the hook's object.</summary>
    public CircleArea? circleCollider;

    private BaseModule.Upgrade? _rangeTrack;

    /// <summary>The track, once created before the first frame.</summary>
    public BaseModule.Upgrade? Track => _rangeTrack;

    protected override void Start()
    {
        circleCollider = colliderHook != null ? colliderHook.GetComponent<CircleArea>() : null;
        if (circleCollider == null)
        {
            World.Log.Warning($"RangeUpgrade on '{Owner.Name}': no circle trigger on its range hook; the range cannot be upgraded.");
            return;
        }
        baseRange = circleCollider.Radius;
        range = baseRange;

        BaseModule? module = GetComponent<BaseModule>();
        if (module == null)
        {
            World.Log.Warning($"RangeUpgrade on '{Owner.Name}': no BaseModule beside it; the range keeps its authored radius.");
            return;
        }
        Sprite? icon = World.Resources.TrySprite(RangeIconPath, nameof(RangeUpgrade));
        _rangeTrack = new BaseModule.Upgrade(module, icon, RangeTrackName);
        _rangeTrack.OnGetPrice += SetPrice;
        _rangeTrack.OnGetEfficency += SetEfficency;
        _rangeTrack.OnLevelSet += OnLevelSet;
        _rangeTrack.Level = 0;
    }

    /// <summary>The radius at a level: the base range plus the level's steps, times the zone factor.</summary>
    public static float RangeAt(float baseRange, float rangePerLevel, int level, float zoneUpgrade) =>
        (baseRange + rangePerLevel * level) * zoneUpgrade;

    private void SetPrice(int level)
    {
        BaseModule module = _rangeTrack!.baseModule;
        _rangeTrack._value = (module.heightFromFirstFloor * BaseModule.additionalPriceOfUpgradePerFloor + 15f) * level + 40f;
    }

    private void SetEfficency(int level)
    {
        _rangeTrack!._value = RangeAt(baseRange, rangePerLevel, level, _rangeTrack.baseModule.zoneUpgrade);
    }

    private void OnLevelSet(BaseModule.Upgrade upgrade)
    {
        upgrade.description = "Next upgrade: " + NumberText.General(upgrade.GetEfficency(upgrade.Level))
            + " -> " + NumberText.General(upgrade.GetEfficency(upgrade.Level + 1));
        range = upgrade.GetEfficency(upgrade.Level);
        if (circleCollider != null) circleCollider.Radius = range;
    }
}
