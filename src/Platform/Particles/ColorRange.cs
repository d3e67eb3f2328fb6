namespace Stackfort.Platform;

/// <summary>Two colours; each particle takes a random blend between them. A single colour converts to a range of one.</summary>
public readonly record struct ColorRange(Rgba A, Rgba B)
{
    public static implicit operator ColorRange(Rgba c) => new(c, c);

    internal Rgba Sample(Random random) => A == B ? A : Rgba.Lerp(A, B, (float)random.NextDouble());
}
