using System.Collections.Concurrent;
using System.Reflection;

namespace Stackfort.Platform;

/// <summary>
/// Which of the every-frame calls a kind of behaviour actually overrides, so the frame loop only visits the
/// behaviours that do something there. Worked out once per type, when its first instance joins a world.
/// </summary>
internal static class BehaviourCalls
{
    [Flags]
    public enum Kinds : byte
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
    }

    private static readonly ConcurrentDictionary<Type, Kinds> Known = new();

    public static Kinds Of(Behaviour b) => Known.GetOrAdd(b.GetType(), Find);

    private static Kinds Find(Type type)
    {
        Kinds kinds = Kinds.None;
        if (Overrides(type, "Update")) kinds |= Kinds.Update;
        if (Overrides(type, "LateUpdate")) kinds |= Kinds.LateUpdate;
        return kinds;
    }

    // A method of that name declared anywhere below Behaviour counts, so a hiding method can only cost a visit,
    // never lose a call.
    private static bool Overrides(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (Type? t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            if (t.GetMethod(name, flags | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null) != null) return true;
        return false;
    }
}
