using Stackfort.Game;

namespace Stackfort.Bench;

/// <summary>
/// The scripted player's builds, by name: the kinds it buys, in turn. "cannons" buys cannons only; "mixed" goes
/// round cannon, flamer, bank, cannon, repairer, flamer; "economy" puts banks first and keeps buying them, to see
/// whether credits early pay for defence later.
/// </summary>
internal static class BuildOrders
{
    private const ModuleManager.ModuleTypes Cannon = ModuleManager.ModuleTypes.cannon;
    private const ModuleManager.ModuleTypes Flamer = ModuleManager.ModuleTypes.flamer;
    private const ModuleManager.ModuleTypes Repairer = ModuleManager.ModuleTypes.repairer;
    private const ModuleManager.ModuleTypes Bank = ModuleManager.ModuleTypes.bank;

    public static readonly IReadOnlyDictionary<string, ModuleManager.ModuleTypes[]> ByName = new Dictionary<string, ModuleManager.ModuleTypes[]>
    {
        ["cannons"] = [Cannon],
        ["mixed"] = [Cannon, Flamer, Bank, Cannon, Repairer, Flamer],
        ["economy"] = [Bank, Bank, Cannon, Cannon, Bank, Flamer, Cannon, Repairer],
    };

    public static string Names => string.Join("|", ByName.Keys);
}
