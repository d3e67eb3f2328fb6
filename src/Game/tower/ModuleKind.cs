namespace Stackfort.Game;

/// <summary>
/// One module kind as the build panel sells it: its name and description on the information panel, its template,
/// its buy button and icon, its price (a base plus a step per module of the kind standing) and the statistic a
/// purchase counts in.
/// </summary>
public sealed record ModuleKind(
    string Name,
    string Description,
    string TemplatePath,
    string BuyButtonName,
    string IconPath,
    int BasePrice,
    int PriceStep,
    Statistics.StatisticKey BoughtStatistic);
