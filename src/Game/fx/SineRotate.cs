using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>Rocks an object about the view axis around its rest rotation, by up to <see cref="range"/> degrees.</summary>
public sealed class SineRotate : Behaviour
{
    /// <summary>Radians per second.</summary>
    public float speed = 5f;

    /// <summary>Degrees either way.</summary>
    public float range = 20f;

    /// <summary>Scales the random start phase.</summary>
    public float randomOffset = 1f;

    public float sineOffset;
    public float originalRotation;

    protected override void Start()
    {
        sineOffset = randomOffset * 2f * MathF.PI * World.Random.Range(0f, 1f);
        originalRotation = Owner.Rotation;
    }

    protected override void Update()
    {
        float t = (float)World.Time.Time;
        // About the axis that points into the screen: a positive swing turns clockwise as seen.
        Owner.Rotation = originalRotation - range * MathF.Cos(t * speed + sineOffset);
    }
}
