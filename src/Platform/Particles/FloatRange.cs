namespace Stackfort.Platform;

/// <summary>A closed range a random value is drawn from; a single number converts to a range of one value.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float v) => new(v, v);

    internal float Sample(Random random)
    {
        if (Min == Max) return Min;
        return Min + (Max - Min) * (float)random.NextDouble();
    }
}
