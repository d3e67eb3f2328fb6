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

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsOn;

    // Life cycle, in the order the frame loop calls them.
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerBegin(TriggerArea other) { }
    protected internal virtual void OnTriggerEnd(TriggerArea other) { }

    /// <summary>Starts a timed routine owned by this behaviour. Its first step runs at once.</summary>
    public Routine StartRoutine(IEnumerator steps) => World.Routines.Start(this, steps);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    internal override void Register(World world) => world.Lifecycle.AddBehaviour(this);

    internal override void Unregister(World world) { }
}
