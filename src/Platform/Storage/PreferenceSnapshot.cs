using System.Text.Json;

namespace Stackfort.Platform;

/// <summary>
/// The store's values as they stood at one moment, in key order, for writing the file later, on another thread.
/// Strings never change, so they are shared; texts held as bytes are copied, as their buffers are overwritten in
/// place. Taking one copies a few dozen entries and those bytes; reused, it allocates nothing once grown.
/// </summary>
internal sealed class PreferenceSnapshot : WriteSnapshot
{
    private Entry[] _entries = new Entry[64];
    private byte[] _bytes = new byte[4096];
    private int _byteCount;
    private int _count;

    public override int Count => _count;

    /// <summary>Bytes of the texts held as bytes, copied here.</summary>
    public override int ByteCount => _byteCount;

    public ref readonly Entry this[int index] => ref _entries[index];

    public ReadOnlySpan<byte> BytesOf(in Entry entry) => _bytes.AsSpan(entry.Start, entry.Length);

    /// <summary>Takes the values, in the order of <paramref name="sortedKeys"/>.</summary>
    public void Capture(Dictionary<string, PreferenceValue> values, List<string> sortedKeys)
    {
        int bytes = 0;
        foreach (string key in sortedKeys)
        {
            PreferenceText? text = values[key].Bytes;
            if (text != null) bytes += text.Utf8.Length;
        }
        Reserve(sortedKeys.Count, bytes);

        _count = 0;
        _byteCount = 0;
        foreach (string key in sortedKeys)
        {
            PreferenceValue v = values[key];
            int start = _byteCount;
            if (v.Bytes != null)
            {
                v.Bytes.Utf8.CopyTo(_bytes.AsSpan(start));
                _byteCount += v.Bytes.Utf8.Length;
            }
            _entries[_count++] = new Entry(key, v.Kind, v.Int, v.Float, v.Bytes == null ? v.Text : null, start, _byteCount - start);
        }
    }

    public override void Reserve(int entries, int bytes)
    {
        if (_entries.Length < entries) _entries = new Entry[entries + entries / 2];
        if (_bytes.Length < bytes) _bytes = new byte[bytes + bytes / 2];
    }

    public override void WriteTo(Utf8JsonWriter json) => PreferenceFile.Write(this, json);

    /// <summary>One value. A text has <see cref="Text"/>, or, when it was held as bytes, a range of the copied bytes.</summary>
    public readonly record struct Entry(string Key, PreferenceKind Kind, int Int, float Float, string? Text, int Start, int Length);
}
