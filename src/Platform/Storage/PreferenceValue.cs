namespace Stackfort.Platform;

/// <summary>
/// One stored preference: its kind and its value, kept unboxed so reads and writes allocate nothing. A text is a
/// string, or its UTF-8 bytes in a reusable buffer (<see cref="PreferenceText"/>) when it was stored as bytes.
/// </summary>
internal readonly struct PreferenceValue
{
    private readonly string? _text;

    private PreferenceValue(PreferenceKind kind, int i, float f, string? s, PreferenceText? bytes)
    {
        Kind = kind;
        Int = i;
        Float = f;
        _text = s;
        Bytes = bytes;
    }

    public PreferenceKind Kind { get; }
    public int Int { get; }
    public float Float { get; }

    /// <summary>A text's value as a string (made from the bytes, once, when it is held as bytes).</summary>
    public string? Text => _text ?? Bytes?.Text;

    /// <summary>A text held as UTF-8 bytes; null for a text held as a string.</summary>
    public PreferenceText? Bytes { get; }

    public static PreferenceValue OfInt(int value) => new(PreferenceKind.Int, value, 0, null, null);

    public static PreferenceValue OfFloat(float value) => new(PreferenceKind.Float, 0, value, null, null);

    public static PreferenceValue OfString(string value) => new(PreferenceKind.String, 0, 0, value, null);

    public static PreferenceValue OfBytes(PreferenceText value) => new(PreferenceKind.String, 0, 0, null, value);

    /// <summary>Same kind and same value; floats compare by their bits, so NaN equals NaN and -0 differs from 0.</summary>
    public bool SameAs(PreferenceValue other)
    {
        if (Kind != other.Kind) return false;
        return Kind switch
        {
            PreferenceKind.Int => Int == other.Int,
            PreferenceKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
        };
    }
}
