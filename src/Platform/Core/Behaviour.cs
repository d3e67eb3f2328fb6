using System.Collections;

namespace Stackfort.Platform;

/// <summary>
/// A script component. The frame loop calls the life-cycle methods below; every call is guarded, so an
/// exception is logged with its stack trace and the loop goes on with the next call.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Created;
    internal bool Started;
    internal bool StartQueued;
    internal bool IsOn; // OnEnable has run and OnDisable has not
    internal bool Dead;
    // Its places in the life cycle's every-frame and late lists; an entry at any other place was left behind.
    internal int UpdateSlot;
    internal int LateSlot;

    /// <summary>Enabled flag of the behaviour itself; the owner must also be active for calls to arrive.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Owner.World?.Lifecycle.RefreshBehaviour(this);
        }
    }

    /// <summary>
    /// A resting behaviour stays on and keeps its place (no disable, no enable, no new start), but the every-frame
    /// passes skip it until it stops resting: for one that has nothing to do each frame until something gives it work.
    /// </summary>
    protected bool Resting
    {
        get => IsResting;
        set
        {
            if (IsResting == value) return;
            IsResting = value;
            Owner.World?.Lifecycle.RefreshDue(this);
        }
    }

    internal bool IsResting { get; private set; }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsOn;

    // Life cycle, in the order the frame loop calls them. Override them as `protected override`.
    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerBegin(TriggerArea other) { }
    protected virtual void OnTriggerEnd(TriggerArea other) { }

    // The frame loop's doors into the protected calls above.
    internal void RunCreate() => OnCreate();
    internal void RunEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunDisable() => OnDisable();
    internal void RunDestroy() => OnDestroy();
    internal void RunTriggerBegin(TriggerArea other) => OnTriggerBegin(other);
    internal void RunTriggerEnd(TriggerArea other) => OnTriggerEnd(other);

    /// <summary>Starts a timed routine owned by this behaviour. Its first step runs at once.</summary>
    public Routine StartRoutine(IEnumerator steps) => World.Routines.Start(this, steps);

    /// <summary>
    /// The same, reusing a routine of this behaviour that has ended instead of making a new one when it can, so a
    /// routine started again and again allocates nothing. Keep the routine returned: it is the one to pass next time.
    /// </summary>
    public Routine StartRoutine(IEnumerator steps, Routine? ended) => World.Routines.Start(this, steps, ended);

    /// <summary>
    /// A routine that is not running, to pass as the ended one to the first <see cref="StartRoutine(IEnumerator, Routine?)"/>:
    /// made when the behaviour is built (ahead of need, for a pooled object), that first start allocates nothing.
    /// </summary>
    protected Routine IdleRoutine(IEnumerator steps) => new(this, steps) { IsRunning = false };

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    internal override void Register(World world) => world.Lifecycle.AddBehaviour(this);

    internal override void Unregister(World world) { }
}
