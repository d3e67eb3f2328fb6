using Stackfort.Platform;

namespace Stackfort.PrefsCrashChild;

/// <summary>
/// What one save of the kill test holds: the counter plus values derived from it, one of them of varying
/// length, so a file mixing two saves, or a cut-off one, is told apart from a whole one.
/// </summary>
public static class CrashRecord
{
    public const string CounterKey = "counter";
    public const string EchoKey = "echo";
    public const string HalfKey = "half";
    public const string BallastKey = "ballast";

    public static void Fill(PreferenceStore store, int counter)
    {
        store.SetInt(CounterKey, counter);
        store.SetString(EchoKey, Echo(counter));
        store.SetFloat(HalfKey, counter * 0.5f);
        store.SetString(BallastKey, Ballast(counter));
    }

    /// <summary>Null when the store holds one whole record, otherwise what is wrong with it.</summary>
    public static string? Check(PreferenceStore store)
    {
        int counter = store.GetInt(CounterKey, -1);
        if (counter < 0) return "the counter is missing";
        if (store.GetString(EchoKey) != Echo(counter)) return $"the echo does not match the counter {counter}";
        if (store.GetFloat(HalfKey, -1) != counter * 0.5f) return $"the half does not match the counter {counter}";
        if (store.GetString(BallastKey) != Ballast(counter)) return $"the ballast does not match the counter {counter}";
        return null;
    }

    private static string Echo(int counter) => "saved " + counter;

    // 2 to 66 KB, so some kills land in the middle of writing the temporary file.
    private static string Ballast(int counter) => new((char)('a' + counter % 26), 2048 + counter * 977 % 65536);
}
