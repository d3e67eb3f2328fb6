using System.Text;

namespace Stackfort.Desktop;

/// <summary>
/// NUL-terminated UTF-8 copies of the texts drawn, keyed by content, so that a label that does not change is
/// converted once rather than every frame. Texts not drawn for a while are dropped.
/// </summary>
public sealed class Utf8Cache
{
    public const int KeepFrames = 600;

    private sealed class Entry(byte[] bytes)
    {
        public readonly byte[] Bytes = bytes;
        public int LastUsed;
    }

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _stale = new();
    private int _frame;

    /// <summary>Counts frames; every so often forgets texts not drawn in the last <see cref="KeepFrames"/>.</summary>
    public void NextFrame()
    {
        _frame++;
        if (_frame % KeepFrames != 0) return;
        foreach (KeyValuePair<string, Entry> pair in _entries)
            if (_frame - pair.Value.LastUsed > KeepFrames) _stale.Add(pair.Key);
        foreach (string key in _stale) _entries.Remove(key);
        _stale.Clear();
    }

    public byte[] Get(string text)
    {
        if (!_entries.TryGetValue(text, out Entry? e))
        {
            var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
            Encoding.UTF8.GetBytes(text, bytes);
            e = new Entry(bytes);
            _entries[text] = e;
        }
        e.LastUsed = _frame;
        return e.Bytes;
    }
}
