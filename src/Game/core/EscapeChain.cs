using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// What Esc closes, topmost first. Every panel or window that Esc may close adds itself with a close call that
/// answers whether it closed something (false when it is not open), and leaves when it goes away. The newest
/// entry is asked first, so a window opened over the pause panel closes before the match resumes. When nothing
/// closes, the scene's keyboard handler decides (the match pauses).
/// </summary>
public static class EscapeChain
{
    private static readonly List<Entry> Entries = new();

    static EscapeChain()
    {
        StaticState.Register(Entries.Clear);
    }

    private readonly record struct Entry(object Owner, Func<bool> CloseIfOpen);

    /// <summary>Adds (or moves to the top) the owner's close call.</summary>
    public static void Add(object owner, Func<bool> closeIfOpen)
    {
        Remove(owner);
        Entries.Add(new Entry(owner, closeIfOpen));
    }

    /// <summary>A window that closes by destroying itself: Esc closes it unless it is already closing.</summary>
    public static void AddWindow(Behaviour window, Action close) => Add(window, () =>
    {
        if (window.Owner.IsDestroyPending) return false;
        close();
        return true;
    });

    public static void Remove(object owner)
    {
        for (int i = Entries.Count - 1; i >= 0; i--)
            if (ReferenceEquals(Entries[i].Owner, owner)) Entries.RemoveAt(i);
    }

    /// <summary>Closes the topmost open entry; false when none was open.</summary>
    public static bool CloseTopmost()
    {
        for (int i = Entries.Count - 1; i >= 0; i--)
            if (i < Entries.Count && Entries[i].CloseIfOpen()) return true;
        return false;
    }

    /// <summary>The number of entries (tests read it).</summary>
    public static int Count => Entries.Count;
}
