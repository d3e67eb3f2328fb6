namespace Stackfort.Platform;

/// <summary>
/// The sizes of a step's areas, counted in half-octave classes from 2^-16 to 2^16 units, to find the typical
/// (median) size without sorting; a few huge areas then cannot blow the grid's cells up.
/// </summary>
internal sealed class AreaSizes
{
    private const int Classes = 64;

    private readonly int[] _count = new int[Classes];
    private readonly float[] _sum = new float[Classes];

    public void Clear()
    {
        Array.Clear(_count);
        Array.Clear(_sum);
    }

    /// <summary>Counts an area of this size, in the class <see cref="ClassOf"/> gave.</summary>
    public void Add(int sizeClass, float size)
    {
        _count[sizeClass]++;
        _sum[sizeClass] += size;
    }

    /// <summary>The mean size in the median class of the given number of areas counted (at least one).</summary>
    public float Typical(int areas)
    {
        int seen = 0, c = 0;
        for (; c < Classes - 1; c++)
        {
            seen += _count[c];
            if (seen * 2 >= areas) break;
        }
        return _count[c] > 0 ? _sum[c] / _count[c] : 1f;
    }

    public static int ClassOf(float size)
    {
        if (!(size > 0)) return 0;
        int bits = BitConverter.SingleToInt32Bits(size);
        int exponent = ((bits >> 23) & 0xFF) - 127;
        int upperHalf = (bits >> 22) & 1; // mantissa 1.5 and up
        return Math.Clamp((exponent + 16) * 2 + upperHalf, 0, Classes - 1);
    }
}
