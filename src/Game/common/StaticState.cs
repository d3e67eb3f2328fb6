namespace Stackfort.Game;

/// <summary>
/// The managers keep process-wide static state. Each registers how to put it back to its first-start values, so
/// that a test (or a fresh simulation in the same process) can start from a clean slate.
/// </summary>
public static class StaticState
{
    private static readonly List<Action> Resets = new();

    /// <summary>Registers a reset; managers call it from their static constructors.</summary>
    public static void Register(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    /// <summary>Puts every registered manager's static state back to its first-start values.</summary>
    public static void ResetAll()
    {
        Action[] all;
        lock (Resets) all = Resets.ToArray();
        foreach (Action reset in all) reset();
    }
}
