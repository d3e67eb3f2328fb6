/*
 * Gives a score or achievement the one text key it carries everywhere: the catalog's entries hold
 * it, and the screens look it up in the service's lists and name the row object after it. Those
 * lookups compare the whole text and respect case, so if a value changes, a record held under the
 * old text no longer matches and its row shows as unscored or locked.
 */
namespace Stackfort.Game;

/// <summary>
/// The games service's identifiers of our two leaderboards and seventeen achievements. The local service takes
/// any text, so the values are simply the readable names.
/// </summary>
public static class GPGSIds
{
    public const string leaderboard_credits_earned = "leaderboard_credits_earned";
    /// <summary>
    /// The development panel submits its typed score to this leaderboard.
    /// </summary>
    public const string leaderboard_enemies_killed = "leaderboard_enemies_killed";

    /// <summary>
    /// Five tiers, described in the catalog as 10, 25, 50, 75 and 100 floors bought in one match.
    /// </summary>
    public const string achievement_reach_for_the_skies_i = "achievement_reach_for_the_skies_i";
    public const string achievement_reach_for_the_skies_ii = "achievement_reach_for_the_skies_ii";
    public const string achievement_reach_for_the_skies_iii = "achievement_reach_for_the_skies_iii";
    public const string achievement_reach_for_the_skies_iv = "achievement_reach_for_the_skies_iv";
    public const string achievement_reach_for_the_skies_v = "achievement_reach_for_the_skies_v";

    public const string achievement_tactical_superiority_i = "achievement_tactical_superiority_i";
    public const string achievement_tactical_superiority_ii = "achievement_tactical_superiority_ii";
    public const string achievement_tactical_superiority_iii = "achievement_tactical_superiority_iii";
    public const string achievement_tactical_superiority_iv = "achievement_tactical_superiority_iv";
    public const string achievement_tactical_superiority_v = "achievement_tactical_superiority_v";

    public const string achievement_hooked = "achievement_hooked";
    public const string achievement_true_player = "achievement_true_player";
    public const string achievement_still_kickin = "achievement_still_kickin";

    public const string achievement_sniper_machinegunner = "achievement_sniper_machinegunner";
    public const string achievement_hot_chef = "achievement_hot_chef";
    public const string achievement_the_mechanic = "achievement_the_mechanic";
    public const string achievement_true_american = "achievement_true_american";
}
