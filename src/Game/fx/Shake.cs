using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Jiggles an object with a random offset that fades out over the duration. Every activation keeps its own
/// offset, adding and taking back only that, so shakes compose with the camera scroll and with each other. The
/// time left is shared: a new shake restarts the running ones, which then all count it down.
/// </summary>
public sealed class Shake : Behaviour, IReusable
{
    /// <summary>The object that is moved; its own object when none is set before the first frame.</summary>
    public SceneObject? shakeObject;

    /// <summary>The largest offset per axis is half of this.</summary>
    public Vec3 strength = new(0.25f, 0.25f, 0f);

    public float duration = 0.5f;

    /// <summary>Time left of the running shakes.</summary>
    public float timeLeft;

    // Values, with room for a heavy hail of hits (each step spends time for every running shake, so they end soon
    // under a hail), so a hit or a death allocates nothing.
    private readonly List<Running> _running = new(RunningCapacity);
    private const int RunningCapacity = 32;

    // The shake that takes the running ones over when this one goes off.
    private Shake? _successor;

    // The object set before the first frame, if any: a reused shake moves nothing until its start again.
    private SceneObject? _configuredObject;

    protected override void OnCreate() => _configuredObject = shakeObject;

    protected override void Start()
    {
        shakeObject ??= Owner;
    }

    /// <summary>Starts one more shake; does nothing until there is an object to move. Its first step runs at once.</summary>
    public void Activate()
    {
        if (!SceneObject.Exists(shakeObject)) return;
        timeLeft = duration;
        var run = new Running { target = shakeObject, strength = strength };
        if (timeLeft > 0f) Step(ref run);
        _running.Add(run);
        Resting = false;
    }

    /// <summary>
    /// Moves the running shakes over to another object, which stands where the shaken one stood (offsets
    /// included) and is shaken in its place from now on; the shaken object is put back at rest. This shake goes
    /// on stepping them until it is switched off (a dying enemy's, at the end of the frame), then the other
    /// shake takes them, so they step in the same frames as if nothing had changed hands.
    /// </summary>
    public void HandOver(Shake to, SceneObject target)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            Running run = _running[i];
            if (SceneObject.Exists(run.target)) run.target.LocalPosition -= run.offset;
            run.target = target;
            _running[i] = run;
        }
        _successor = to;
    }

    protected override void OnDisable()
    {
        Shake? to = _successor;
        if (to == null) return;
        _successor = null;
        to.TakeBack();
        to.duration = duration;
        to.strength = strength;
        to.timeLeft = timeLeft;
        to._running.AddRange(_running);
        to.Resting = false;
        _running.Clear();
        timeLeft = 0f;
    }

    /// <summary>A pooled object back in play: at rest, nothing shaking, its object as before its first frame.</summary>
    public void ResetForReuse()
    {
        TakeBack();
        shakeObject = _configuredObject;
    }

    // Every running shake takes its offset back and ends.
    private void TakeBack()
    {
        _successor = null;
        for (int i = 0; i < _running.Count; i++)
        {
            Running run = _running[i];
            if (SceneObject.Exists(run.target)) run.target.LocalPosition -= run.offset;
        }
        _running.Clear();
        timeLeft = 0f;
    }

    // Late in the frame each running shake takes one step while time is left, or takes its offset back and ends.
    protected override void LateUpdate()
    {
        for (int i = 0; i < _running.Count; i++)
        {
            Running run = _running[i];
            if (timeLeft > 0f)
            {
                Step(ref run);
                _running[i] = run;
                continue;
            }
            if (SceneObject.Exists(run.target)) run.target.LocalPosition -= run.offset;
            _running.RemoveAt(i--);
        }
        // Most shakes stand still most of the time (one on every enemy): the late pass leaves them be until the next one.
        if (_running.Count == 0) Resting = true;
    }

    private void Step(ref Running run)
    {
        GameTime time = World.Time;
        // Paused: the object stands still and the shake waits for the game to resume.
        if (time.TimeScale == 0f || !SceneObject.Exists(run.target)) return;
        GameRandom random = World.Random;
        timeLeft -= time.DeltaTime;
        run.target.LocalPosition -= run.offset;
        float fade = duration > 0f ? timeLeft / duration : 0f;
        Vec3 s = run.strength;
        run.offset = new Vec3(
            s.X * random.Range(-0.5f, 0.5f),
            s.Y * random.Range(-0.5f, 0.5f),
            s.Z * random.Range(-0.5f, 0.5f)) * fade;
        run.target.LocalPosition += run.offset;
    }

    /// <summary>One running shake: what it moves, its strength when it started and the offset it has added.</summary>
    private struct Running
    {
        public SceneObject target;
        public Vec3 strength;
        public Vec3 offset;
    }
}
