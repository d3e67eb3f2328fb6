using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The information panel's module tabs, one per kind, and how their stat texts are written from a module's
/// behaviours: health for all, shots per second for the cannon, reach and turning speed for the kinds that aim,
/// repair per second for the repairer and the credit multiplier for the bank.
/// </summary>
public static class ModuleStatTabs
{
    public static readonly string[] TabNames = ["ModuleCannon", "ModuleFlamer", "ModuleRepairer", "ModuleBank"];

    public const string HealthStat = "HealthStat";
    public const string FirerateStat = "FirerateStat";
    public const string RepairEffStat = "RepairEffStat";
    public const string CreditsMultiplierStat = "CreditsMultiplierStat";
    public const string RangeStat = "RangeStat";
    public const string RotateSpeedStat = "RotateSpeedStat";

    /// <summary>The stat texts each kind's tab carries, in the order they are shown.</summary>
    public static readonly string[][] StatsByKind =
    [
        [HealthStat, FirerateStat, RangeStat, RotateSpeedStat],
        [HealthStat, RangeStat, RotateSpeedStat],
        [HealthStat, RepairEffStat, RangeStat, RotateSpeedStat],
        [HealthStat, CreditsMultiplierStat],
    ];

    /// <summary>Seconds between shots as shots per second, cut (not rounded) to two decimals: 0.3 gives "3.33 /s".</summary>
    public static string ShotsPerSecond(float firerate) => NumberText.General(MathF.Floor(1f / firerate * 100f) / 100f) + " /s";

    public static string PerSecond(float value) => NumberText.General(value) + " /s";

    /// <summary>The bank's bonus share as the multiplier it makes: 0.2 gives "x 1.2".</summary>
    public static string CreditsMultiplier(float multiplierAdd) => "x " + NumberText.General(multiplierAdd + 1f);

    /// <summary>Writes the tab's stat texts from the module; false for a kind with no tab.</summary>
    public static bool Fill(SceneObject tab, BaseModule module)
    {
        int kind = module.moduleType;
        if (kind < 0 || kind >= TabNames.Length) return false;
        string[] stats = StatsByKind[kind];
        for (int i = 0; i < stats.Length; i++)
        {
            string? value = StatValue(stats[i], module);
            if (value == null) continue;
            UIText? text = tab.FindInDescendants(stats[i])?.GetComponent<UIText>();
            if (text != null) text.Text = value;
        }
        return true;
    }

    /// <summary>The text of one stat of the module, or null when the module lacks what the stat reads.</summary>
    public static string? StatValue(string stat, BaseModule module)
    {
        SceneObject o = module.Owner;
        switch (stat)
        {
            case HealthStat:
                Destructible? health = o.GetComponent<Destructible>();
                return health != null ? NumberText.General(health.MaxHealth) : null;
            case FirerateStat:
                Cannon? cannon = o.GetComponent<Cannon>();
                return cannon != null ? ShotsPerSecond(cannon.firerate) : null;
            case RangeStat:
                RangeUpgrade? range = o.GetComponent<RangeUpgrade>();
                return range != null ? NumberText.General(range.range) : null;
            case RotateSpeedStat:
                BaseAim? aim = o.GetComponent<BaseAim>();
                return aim != null ? NumberText.General(aim.rotationSpeed) : null;
            case RepairEffStat:
                Repairer? repairer = o.GetComponent<Repairer>();
                return repairer != null ? PerSecond(repairer.repairPerTick) : null;
            case CreditsMultiplierStat:
                Bank? bank = o.GetComponent<Bank>();
                return bank != null ? CreditsMultiplier(bank.MultiplierAdd) : null;
            default:
                return null;
        }
    }
}
