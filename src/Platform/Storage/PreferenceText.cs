using System.Text;

namespace Stackfort.Platform;

/// <summary>
/// A stored text kept as its UTF-8 bytes, in a buffer that a changed value overwrites in place: a large value
/// rewritten at every save (the saved match's module list) costs no new string nor array once the buffer fits.
/// The string form is made only when someone reads it, and kept until the bytes change.
/// </summary>
internal sealed class PreferenceText
{
    private byte[] _bytes;
    private int _length;
    private int _charCount = -1;
    private string? _text;

    public PreferenceText(ReadOnlySpan<byte> utf8)
    {
        _bytes = new byte[Roomy(utf8.Length)];
        Copy(utf8);
    }

    public PreferenceText(string text)
    {
        _bytes = new byte[Roomy(Encoding.UTF8.GetByteCount(text))];
        _length = Encoding.UTF8.GetBytes(text, _bytes);
        _charCount = text.Length;
        _text = text;
    }

    public ReadOnlySpan<byte> Utf8 => _bytes.AsSpan(0, _length);

    /// <summary>The text's length in UTF-16 characters, as <see cref="string.Length"/> counts it.</summary>
    public int CharCount => _charCount >= 0 ? _charCount : _charCount = Encoding.UTF8.GetCharCount(Utf8);

    public string Text => _text ??= Encoding.UTF8.GetString(Utf8);

    public bool Holds(ReadOnlySpan<byte> utf8) => Utf8.SequenceEqual(utf8);

    /// <summary>Takes new content (valid UTF-8); the buffer at least doubles when it grows, so a value that creeps up (the match history) rarely reallocates.</summary>
    public void Set(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > _bytes.Length) _bytes = new byte[Math.Max(Roomy(utf8.Length), 2 * _bytes.Length)];
        Copy(utf8);
    }

    private void Copy(ReadOnlySpan<byte> utf8)
    {
        utf8.CopyTo(_bytes);
        _length = utf8.Length;
        _charCount = -1;
        _text = null;
    }

    // Room for the text to grow by half again before the buffer is replaced.
    private static int Roomy(int length) => length + length / 2 + 256;
}
