namespace Stackfort.Game;

/// <summary>
/// The module kinds, one row each in the order of <see cref="ModuleManager.ModuleTypes"/> (the number saved games
/// and module fields use), and the price of the next module of a kind.
/// </summary>
public static class ModuleCatalogue
{
    public const string CannonPath = "Prefabs/Modules/Cannon";
    public const string FlamerPath = "Prefabs/Modules/Flamer";
    public const string RepairerPath = "Prefabs/Modules/Repairer";
    public const string BankPath = "Prefabs/Modules/Bank";

    /// <summary>Every module standing adds this much to every kind's price.</summary>
    public const float PricePerModuleStanding = 0.25f;

    // Prices: the cannon is the cheap way in and the repairer cheap to start, but each repairer makes the next one
    // dear (35 more), so a tower cannot be mostly repairers; flamers and banks start at 25 and climb by 20 and 25.
    public static readonly IReadOnlyList<ModuleKind> Kinds =
    [
        new("Cannon", "Fires singular bullets at medium to long range", CannonPath, "CannonBuyButton",
            "Sprites/UI/Icons/Cannon", 15, 10, Statistics.StatisticKey.cannonsBought),
        new("Flamer", "Deals piercing damage at close range", FlamerPath, "FlamerBuyButton",
            "Sprites/UI/Icons/Flamer", 25, 20, Statistics.StatisticKey.flamersBought),
        new("Repairer", "Repairs itself and neighboring modules", RepairerPath, "RepairerBuyButton",
            "Sprites/UI/Icons/Repairer", 10, 35, Statistics.StatisticKey.repairersBought),
        new("Bank", "Multiplies credits with each enemy killed", BankPath, "BankBuyButton",
            "Sprites/UI/Icons/Bank", 25, 25, Statistics.StatisticKey.banksBought),
    ];

    public static int Count => Kinds.Count;

    public static bool IsKind(int moduleType) => moduleType >= 0 && moduleType < Kinds.Count;

    /// <summary>
    /// The price of the next module of a kind: its base plus a step per module of that kind standing, plus a
    /// quarter per module of any kind standing, rounded up. Unknown kinds are never affordable.
    /// </summary>
    public static float Price(int moduleType, int[] standingByKind)
    {
        if (!IsKind(moduleType)) return float.PositiveInfinity;
        ModuleKind kind = Kinds[moduleType];
        int own = kind.BasePrice + kind.PriceStep * standingByKind[moduleType];
        return MathF.Ceiling(own + PricePerModuleStanding * Total(standingByKind));
    }

    /// <summary>Modules of all kinds standing.</summary>
    public static int Total(int[] standingByKind)
    {
        int total = 0;
        for (int i = 0; i < standingByKind.Length; i++) total += standingByKind[i];
        return total;
    }

    private static string[] Column(Func<ModuleKind, string> column)
    {
        var values = new string[Kinds.Count];
        for (int i = 0; i < values.Length; i++) values[i] = column(Kinds[i]);
        return values;
    }

    internal static string[] Names() => Column(k => k.Name);

    internal static string[] Descriptions() => Column(k => k.Description);

    internal static string[] BuyButtonNames() => Column(k => k.BuyButtonName);

    internal static string[] TemplatePaths() => Column(k => k.TemplatePath);
}
