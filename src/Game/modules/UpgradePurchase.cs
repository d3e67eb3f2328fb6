using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// What buying a level means: the refusals with their log lines, the payment and the level, and what a purchase
/// counts: one more upgrade bought and, when it completes the module, a maxed module and its kind's achievement.
/// </summary>
public static class UpgradePurchase
{
    /// <summary>Pays for the next level and raises it; false, with the refusal logged, when it cannot.</summary>
    public static bool TryPay(BaseModule.Upgrade upgrade)
    {
        World world = World.Current;
        float price = upgrade.GetPrice();
        if (GameManager.Coins < price)
        {
            world.Log.Message(UpgradeManager.NoCashLine);
            UpgradeManager.PlayCommon("uiDecline");
            return false;
        }
        if (upgrade.Level >= upgrade.maxLevel)
        {
            world.Log.Message(UpgradeManager.MaxLevelLine);
            return false;
        }
        GameManager.Coins -= price;
        upgrade.Level += 1;
        return true;
    }

    /// <summary>Counts a bought level, and a fully upgraded module with its kind's achievement.</summary>
    public static void Count(BaseModule module)
    {
        AddStatistic(Statistics.StatisticKey.upgradesBought);
        if (module.totalMaxLevels <= 0 || (float)module.totalLevels / module.totalMaxLevels != 1f) return;
        AddStatistic(Statistics.StatisticKey.modulesMaxed);
        string? achievement = MaxedAchievement(module.moduleType);
        if (achievement != null) GPGSHandler.CompleteAchievement(achievement);
    }

    /// <summary>The achievement for fully upgrading a module of a kind, or null for an unknown kind.</summary>
    public static string? MaxedAchievement(int moduleType) => moduleType switch
    {
        (int)ModuleManager.ModuleTypes.cannon => GPGSIds.achievement_sniper_machinegunner,
        (int)ModuleManager.ModuleTypes.flamer => GPGSIds.achievement_hot_chef,
        (int)ModuleManager.ModuleTypes.repairer => GPGSIds.achievement_the_mechanic,
        (int)ModuleManager.ModuleTypes.bank => GPGSIds.achievement_true_american,
        _ => null,
    };

    private static void AddStatistic(Statistics.StatisticKey key)
    {
        if (Statistics.statisticsByKey.TryGetValue(key, out Statistics.Statistic? s)) s.AddTotal(1, 0);
    }
}
