namespace Stackfort.Platform;

/// <summary>Small float helpers the game uses everywhere.</summary>
public static class Mathx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    /// <summary>Shortest signed difference between two angles in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = (target - current) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }

    public static Vec2 Rotate(Vec2 v, float degrees)
    {
        // Most things are not turned: with a turn of exactly +0 the cosine is 1 and the sine +0, so the same
        // sums without the trigonometry give the same bits (a -0 turn has a -0 sine and takes the long way).
        if (BitConverter.SingleToInt32Bits(degrees) == 0) return new Vec2(v.X - v.Y * 0f, v.X * 0f + v.Y);
        float r = degrees * Deg2Rad;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vec2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    public static Vec2 XY(this Vec3 v) => new(v.X, v.Y);

    public static Vec3 WithZ(this Vec2 v, float z) => new(v.X, v.Y, z);
}
