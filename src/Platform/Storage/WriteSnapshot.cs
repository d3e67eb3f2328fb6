using System.Text.Json;

namespace Stackfort.Platform;

/// <summary>
/// What a stored file is to hold, taken on the main thread at one moment and turned into the file's bytes later,
/// on the <see cref="BackgroundWriter"/>'s thread. Reused from save to save, so it grows and never shrinks.
/// </summary>
internal abstract class WriteSnapshot
{
    /// <summary>Entries held.</summary>
    public abstract int Count { get; }

    /// <summary>Bytes of text copied in (texts held as shared strings count nothing).</summary>
    public abstract int ByteCount { get; }

    /// <summary>Grows to hold this many entries and bytes with room to spare; what it holds may be lost.</summary>
    public abstract void Reserve(int entries, int bytes);

    /// <summary>Writes the file's content to <paramref name="json"/>'s output and flushes it, allocating nothing.</summary>
    public abstract void WriteTo(Utf8JsonWriter json);
}
