namespace Stackfort.Platform;

/// <summary>Space kept free inside a layout's rectangle, in local units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
}
