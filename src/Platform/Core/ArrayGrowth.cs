namespace Stackfort.Platform;

/// <summary>
/// Array.Resize for the engine's own arrays. The framework's generic Array.Resize, instantiated over one of our
/// structs, is not in the precompiled image (the framework's generic code over another assembly's value types is
/// left to the JIT), so the first growth at a new peak, in the middle of a wave, compiled it and the copy it uses
/// (1-3 ms). This one lives in our assembly, so the precompiler compiles it for each of our element types, and it
/// copies with the framework's non-generic Array.Copy.
/// </summary>
public static class ArrayGrowth
{
    /// <summary>Replaces <paramref name="array"/> by one of <paramref name="size"/> elements holding its first ones.</summary>
    public static void Resize<T>(ref T[] array, int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        if (array.Length == size) return;
        var grown = new T[size];
        Array.Copy(array, grown, Math.Min(array.Length, size));
        array = grown;
    }
}
