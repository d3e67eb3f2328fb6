using System.Reflection;
using System.Runtime.CompilerServices;

namespace Stackfort.Platform;

/// <summary>
/// Compiles methods ahead of their first call, without running them: code that first runs in a frame that must not
/// hitch (a wave end) would otherwise be compiled in that frame. For code that cannot be warmed by a dry run
/// because running it changes state. Called while a scene is being set up; looking methods up by name is no
/// frame-loop work, and each method is compiled once per process.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Every = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly HashSet<nint> Prepared = new();

    /// <summary>
    /// Compiles every method of <paramref name="type"/> with one of the names (all overloads). Generic and virtual
    /// methods and names that match nothing are skipped: a warm-up is never worth a failure.
    /// </summary>
    public static void Prepare(Type type, params string[] names)
    {
        foreach (MethodInfo method in type.GetMethods(Every))
            if (Array.IndexOf(names, method.Name) >= 0) PrepareOne(method);
    }

    /// <summary>Compiles every method <paramref name="type"/> declares.</summary>
    public static void PrepareAll(Type type)
    {
        foreach (MethodInfo method in type.GetMethods(Every)) PrepareOne(method);
    }

    private static void PrepareOne(MethodInfo method)
    {
        // The runtime compiles no virtual method ahead (an override, an interface's method, an iterator's steps):
        // those compile on their first call whatever is asked here.
        if (method.IsGenericMethodDefinition || method.IsVirtual || method.DeclaringType is { IsGenericTypeDefinition: true }) return;
        lock (Prepared)
        {
            if (!Prepared.Add(method.MethodHandle.Value)) return;
        }
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException)
        {
            // A method the runtime will not compile ahead compiles on its first call, as it would have anyway.
        }
    }
}
