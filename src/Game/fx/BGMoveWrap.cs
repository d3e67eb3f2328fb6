using System.Collections;
using System.Numerics;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Slides a background sprite by its velocity in coarse steps, every fourth frame, and when it has wholly left the
/// view on the side it moves toward, puts it back beyond the other side with a random extra gap.
/// </summary>
public sealed class BGMoveWrap : Behaviour
{
    /// <summary>World units per second.</summary>
    public Vec3 Velocity;

    /// <summary>Wraps around the camera's view horizontally.</summary>
    public bool wrapCameraX;

    /// <summary>The extra gap added at each wrap; drawn before the first frame.</summary>
    public float wrapOffset;

    /// <summary>The sprite's world size; measured before the first frame.</summary>
    public Vec3 size;

    public const int FramesPerStep = 4;

    protected override void Start()
    {
        SpriteRenderer? r = GetComponent<SpriteRenderer>();
        Vec3 s = Owner.LossyScale;
        Vec2 local = r?.Size ?? Vec2.Zero;
        size = new Vec3(MathF.Abs(local.X * s.X), MathF.Abs(local.Y * s.Y), 0f);
        wrapOffset = MathF.Abs(World.Random.Range(0f, 1f) * 30f * Velocity.X);
        StartRoutine(Move());
    }

    /// <summary>Each step covers the frame times since the last, counting the step's own frame again in the next.</summary>
    public IEnumerator Move()
    {
        yield return Wait.Seconds(World.Random.Range(0f, 1f));
        GameTime time = World.Time;
        float acc = time.DeltaTime;
        int n = 0;
        while (true)
        {
            yield return Wait.EndOfFrame;
            acc += time.DeltaTime;
            n++;
            if (n < FramesPerStep) continue;
            Step(acc);
            acc = time.DeltaTime;
            n = 0;
        }
    }

    private void Step(float acc)
    {
        Owner.Position += Velocity * acc;
        if (!wrapCameraX) return;
        Camera? cam = World.MainCamera;
        if (cam == null) return;
        Vector4 b = cam.GetWorldBounds();
        Vec3 p = Owner.Position;
        float x = p.X;
        float jump = b.Z - b.X + size.X + wrapOffset;
        if (Velocity.X < 0f && b.X > x + size.X / 2f) x += jump;
        else if (Velocity.X > 0f && b.Z < x - size.X / 2f) x -= jump;
        if (x != p.X) Owner.Position = new Vec3(x, p.Y, p.Z);
    }
}
