using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Circles an object on an ellipse around where it rests. Each frame takes back only the offset of the frame
/// before, so other motion of the object stays.
/// </summary>
public sealed class ElipseMovement : Behaviour
{
    /// <summary>The ellipse's half-axes.</summary>
    public Vec2 size = new(0.1f, 0.1f);

    /// <summary>Radians per second.</summary>
    public float speed = 1f;

    /// <summary>Scales the random start phase.</summary>
    public float randomOffset = 1f;

    public float sineOffset;
    public Vec3 lastOffset;
    public float timeSum;

    protected override void Start()
    {
        sineOffset = randomOffset * 2f * MathF.PI * World.Random.Range(0f, 1f);
    }

    protected override void Update()
    {
        timeSum += World.Time.DeltaTime;
        float phi = timeSum * speed + sineOffset;
        Vec3 offset = new(MathF.Cos(phi) * size.X, MathF.Sin(phi) * size.Y, 0f);
        Owner.LocalPosition = Owner.LocalPosition - lastOffset + offset;
        lastOffset = offset;
    }
}
