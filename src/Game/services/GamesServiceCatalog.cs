/*
 * Supplies the fixed list of rows for the service's screens, which walk these entries and look up
 * each Id among the records the service holds. The handler's warm-up walks the achievements too,
 * making each one's answer before a match needs it. An achievement left out of the list gets no
 * row, and its answer is made only when it is first reported as new.
 */
namespace Stackfort.Game;

/// <summary>
/// What the player reads about our leaderboards and achievements on the games service's screens: a title and
/// a line on how to earn it, for every identifier of <see cref="GPGSIds"/>, in the order the screens list them.
/// </summary>
public static class GamesServiceCatalog
{
    /// <summary>One leaderboard or achievement as the screens show it.</summary>
    public readonly record struct Entry(string Id, string Title, string Description);

    /// <summary>
    /// The list order is the row order. An entry without a recorded score still gets its row,
    /// marked as having no score.
    /// </summary>
    public static readonly IReadOnlyList<Entry> Leaderboards =
    [
        new(GPGSIds.leaderboard_credits_earned, "Credits Earned", "Most credits earned in one match"),
        new(GPGSIds.leaderboard_enemies_killed, "Enemies Killed", "Most enemies killed in one match"),
    ];

    /// <summary>
    /// The length of this list is the total in the status line, so three completed entries read "3
    /// of 17 completed". An identifier listed twice would get two rows and, once completed, count
    /// twice. The figures in the descriptions are only text: changing one here does not move the
    /// point at which the achievement is reported.
    /// </summary>
    public static readonly IReadOnlyList<Entry> Achievements =
    [
        new(GPGSIds.achievement_reach_for_the_skies_i, "Reach for the Skies I", "Buy 10 floors in one match"),
        new(GPGSIds.achievement_reach_for_the_skies_ii, "Reach for the Skies II", "Buy 25 floors in one match"),
        new(GPGSIds.achievement_reach_for_the_skies_iii, "Reach for the Skies III", "Buy 50 floors in one match"),
        new(GPGSIds.achievement_reach_for_the_skies_iv, "Reach for the Skies IV", "Buy 75 floors in one match"),
        new(GPGSIds.achievement_reach_for_the_skies_v, "Reach for the Skies V", "Buy 100 floors in one match"),
        new(GPGSIds.achievement_tactical_superiority_i, "Tactical Superiority I", "Kill 100 enemies in one match"),
        new(GPGSIds.achievement_tactical_superiority_ii, "Tactical Superiority II", "Kill 1,000 enemies in one match"),
        new(GPGSIds.achievement_tactical_superiority_iii, "Tactical Superiority III", "Kill 10,000 enemies in one match"),
        new(GPGSIds.achievement_tactical_superiority_iv, "Tactical Superiority IV", "Kill 25,000 enemies in one match"),
        new(GPGSIds.achievement_tactical_superiority_v, "Tactical Superiority V", "Kill 100,000 enemies in one match"),
        new(GPGSIds.achievement_hooked, "Hooked", "Reach the fifth wave 10 times"),
        new(GPGSIds.achievement_true_player, "True Player", "Reach the twenty-fifth wave 25 times"),
        new(GPGSIds.achievement_still_kickin, "Still Kickin'", "Start a wave with under 5 tower health"),
        new(GPGSIds.achievement_sniper_machinegunner, "Sniper Machinegunner", "Max out every upgrade of a cannon"),
        new(GPGSIds.achievement_hot_chef, "Hot Chef", "Max out every upgrade of a flamer"),
        new(GPGSIds.achievement_the_mechanic, "The Mechanic", "Max out every upgrade of a repairer"),
        new(GPGSIds.achievement_true_american, "True American", "Max out every upgrade of a bank"),
    ];
}
