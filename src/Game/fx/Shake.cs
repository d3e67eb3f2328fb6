using System.Collections;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Jiggles an object with a random offset that fades out over the duration. Every activation runs its own
/// routine that adds and takes back only its own offset, so shakes compose with the camera scroll and with each
/// other. The time left is shared: a new shake restarts the running ones, which then all count it down.
/// </summary>
public sealed class Shake : Behaviour
{
    /// <summary>The object that is moved; its own object when none is set before the first frame.</summary>
    public SceneObject? shakeObject;

    /// <summary>The largest offset per axis is half of this.</summary>
    public Vec3 strength = new(0.25f, 0.25f, 0f);

    public float duration = 0.5f;

    /// <summary>Time left of the running shakes.</summary>
    public float timeLeft;

    protected override void Start()
    {
        shakeObject ??= Owner;
    }

    /// <summary>Starts one more shake; does nothing until there is an object to move.</summary>
    public void Activate()
    {
        if (!SceneObject.Exists(shakeObject)) return;
        StartRoutine(ShakeRoutine());
    }

    private IEnumerator ShakeRoutine()
    {
        SceneObject target = shakeObject!;
        Vec3 s = strength;
        timeLeft = duration;
        Vec3 offset = Vec3.Zero;
        GameTime time = World.Time;
        GameRandom random = World.Random;
        while (timeLeft > 0f)
        {
            // Paused: the object stands still and the shake waits for the game to resume.
            if (time.TimeScale != 0f && SceneObject.Exists(target))
            {
                timeLeft -= time.DeltaTime;
                target.LocalPosition -= offset;
                float fade = duration > 0f ? timeLeft / duration : 0f;
                offset = new Vec3(
                    s.X * random.Range(-0.5f, 0.5f),
                    s.Y * random.Range(-0.5f, 0.5f),
                    s.Z * random.Range(-0.5f, 0.5f)) * fade;
                target.LocalPosition += offset;
            }
            yield return Wait.EndOfFrame;
        }
        if (SceneObject.Exists(target)) target.LocalPosition -= offset;
    }
}
