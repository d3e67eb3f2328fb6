using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The saved match in the preference store. A flag in the store tells whether the stored match has ended: the
/// main menu offers to continue only a match that is still open. Writing, reading and loading the match itself
/// (the records, the loading events and the frame delay) join this class with the saved game.
/// </summary>
public sealed class SaveManager : Behaviour
{
    /// <summary>1 once the stored match has ended, 0 after every save of a running match.</summary>
    public const string IsClearKey = "save_isClear";

    /// <summary>Marks the stored match as ended (true) or open again (false).</summary>
    public static void SetClear(bool value) => World.Current.Prefs.SetInt(IsClearKey, value ? 1 : 0);

    /// <summary>True exactly when the flag holds 1; a store that never had it counts as not cleared.</summary>
    public static bool IsCleared() => World.Current.Prefs.GetInt(IsClearKey, 0) == 1;
}
