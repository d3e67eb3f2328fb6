namespace Stackfort.Platform;

/// <summary>
/// Births, activation changes and deferred destruction of scene objects, and the guarded calls into behaviours.
/// Structural changes made while the frame loop iterates are safe: behaviours are only appended during a frame
/// and the list is compacted at one fixed point, after the deferred destroys.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<SceneObject> _releaseQueue = new();
    private readonly List<SceneObject> _endOfFrameReleases = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _behaviours = new();
    // The behaviours that override Update or LateUpdate, in the same relative order as _behaviours.
    private readonly EveryFrameList _updaters = new(late: false);
    private readonly EveryFrameList _lateUpdaters = new(late: true);
    // Sized for the behaviours of a big pooled object, so the first rewind of one in a wave grows nothing.
    private readonly List<Behaviour> _scratch = new(64);
    // Entries the lists still hold for dead behaviours or left behind by a rejoin; of them, the dead in _behaviours.
    private int _deadCount;
    private int _deadBehaviours;

    public Lifecycle(World world) => _world = world;

    /// <summary>Every behaviour in birth order; dead ones stay until the lists are next compacted.</summary>
    public List<Behaviour> Behaviours => _behaviours;

    public int LiveBehaviourCount => _behaviours.Count - _deadBehaviours;

    public int PendingDestroyCount => _destroyQueue.Count;

    // ----- birth -----------------------------------------------------------------------------------------------

    /// <summary>Brings an unborn hierarchy into the world: register every component, then run creation and enabling.</summary>
    public void Birth(SceneObject root)
    {
        RegisterTree(root);
        if (root.ActiveInHierarchy) Activate(root);
    }

    private void RegisterTree(SceneObject o)
    {
        o.World = _world;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            comps[i].Register(_world);
            comps[i].Born(_world);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) RegisterTree(children[i]);
    }

    public void AddBehaviour(Behaviour b)
    {
        _behaviours.Add(b);
        JoinUpdates(b);
        // Room, made at a birth (a pooled object built ahead of need, say), for the entries that rejoining pooled
        // objects leave behind until the next compaction, so renting one in the middle of a fight grows no list.
        _updaters.EnsureCapacity(_updaters.Count + RejoinRoom);
        _lateUpdaters.EnsureCapacity(_lateUpdaters.Count + RejoinRoom);
    }

    private const int RejoinRoom = 2 * CompactAfter;

    // Puts it last in the every-frame lists it belongs to; an entry left behind at another place is stale.
    private void JoinUpdates(Behaviour b)
    {
        BehaviourCalls.Kinds kinds = BehaviourCalls.Of(b);
        if ((kinds & BehaviourCalls.Kinds.Update) != 0) _updaters.Join(b);
        if ((kinds & BehaviourCalls.Kinds.LateUpdate) != 0) _lateUpdaters.Join(b);
    }

    // Whether the behaviour is due its every-frame calls has changed (on, started, resting, dead): the lists take it
    // at once, so a behaviour switched on by an earlier one's update is called later in the same pass, as before.
    internal void RefreshDue(Behaviour b)
    {
        _updaters.Refresh(b);
        _lateUpdaters.Refresh(b);
    }

    public void ComponentAdded(SceneObject o, Component c)
    {
        c.Register(_world);
        if (c is Behaviour b && o.ActiveInHierarchy) TurnOn(b);
    }

    // ----- activation ------------------------------------------------------------------------------------------

    public void ActiveChanged(SceneObject o, bool nowActive)
    {
        if (nowActive) Activate(o);
        else Deactivate(o);
    }

    /// <summary>Pre-order: each object's behaviours in component order, then its children in order.</summary>
    private void Activate(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) TurnOn(b);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Activate(children[i]);
    }

    private void Deactivate(SceneObject o, bool isRoot = true)
    {
        if (!isRoot && !o.ActiveSelf) return; // that part of the tree was already inactive
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) TurnOff(b);
        _world.Routines.StopAllOn(o);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Deactivate(children[i], false);
    }

    /// <summary>Re-evaluates a behaviour after its Enabled flag changed.</summary>
    public void RefreshBehaviour(Behaviour b)
    {
        if (b.Dead) return;
        if (b.Enabled && b.Owner.ActiveInHierarchy) TurnOn(b);
        else TurnOff(b);
    }

    private void TurnOn(Behaviour b)
    {
        if (b.Dead) return;
        if (!b.Created)
        {
            b.Created = true;
            Call(b, Phase.Create);
        }
        if (b.Enabled && !b.IsOn && !b.Dead && b.Owner.ActiveInHierarchy)
        {
            b.IsOn = true;
            RefreshDue(b);
            Call(b, Phase.Enable);
            if (!b.Started && !b.StartQueued)
            {
                b.StartQueued = true;
                _startQueue.Add(b);
            }
        }
    }

    private void TurnOff(Behaviour b)
    {
        if (!b.IsOn) return;
        b.IsOn = false;
        RefreshDue(b);
        Call(b, Phase.Disable);
    }

    // ----- frame phases ----------------------------------------------------------------------------------------

    /// <summary>Runs every pending before-first-frame call, including those queued by other starts.</summary>
    public void RunStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            Behaviour b = _startQueue[i];
            b.StartQueued = false;
            if (b.Dead || b.Started) continue;
            if (!b.IsOn) continue; // disabled before its first frame: it starts when it is next enabled
            b.Started = true;
            RefreshDue(b);
            Call(b, Phase.Start);
        }
        _startQueue.Clear();
    }

    /// <summary>Every-frame or late calls of the behaviours that are on and started.</summary>
    public void RunUpdates(Phase phase)
    {
        EveryFrameList list = phase == Phase.LateUpdate ? _lateUpdaters : _updaters;
        var pass = new EveryFrameList.Pass(list, list.Count); // behaviours born during this pass wait for the next frame
        for (Behaviour? b = pass.Next(); b != null; b = pass.Next()) CallEveryFrame(b, phase);
    }

    // The every-frame calls go straight to their method, without the dispatch over every phase that Call makes.
    private void CallEveryFrame(Behaviour b, Phase phase)
    {
        try
        {
            if (phase == Phase.LateUpdate) b.RunLateUpdate();
            else b.RunUpdate();
        }
        catch (Exception e)
        {
            _world.Log.Exception(e, $"{phase} of {b.GetType().Name} on '{b.Owner.Name}'");
        }
    }

    // ----- destruction -----------------------------------------------------------------------------------------

    public void QueueDestroy(SceneObject o) => _destroyQueue.Add(o);

    public void QueueRelease(SceneObject o) => _releaseQueue.Add(o);

    /// <summary>Makes room for this many objects released in one frame, so that releasing them allocates nothing.</summary>
    public void ReserveReleases(int count)
    {
        _releaseQueue.EnsureCapacity(count);
        _endOfFrameReleases.EnsureCapacity(count);
    }

    public void QueueEndOfFrameRelease(SceneObject o) => _endOfFrameReleases.Add(o);

    /// <summary>
    /// Releases the objects whose release was asked for at the end of the frame; the frame loop calls it just
    /// before the end-of-frame routines, so those asked for by such a routine wait for the next frame's end.
    /// </summary>
    public void ReleaseDue()
    {
        for (int i = 0; i < _endOfFrameReleases.Count; i++) _endOfFrameReleases[i].Release();
        _endOfFrameReleases.Clear();
    }

    /// <summary>
    /// Shelves the objects released to their pools this frame, then destroys everything queued this frame (and
    /// whatever their destruction queues in turn). A destroy requested beside a release wins.
    /// </summary>
    public void FlushDestroys()
    {
        for (int i = 0; i < _releaseQueue.Count; i++)
        {
            SceneObject o = _releaseQueue[i];
            o.IsReleasePending = false;
            if (!o.IsDestroyed && !o.IsDestroyPending) o.Pool!.Shelve(o);
        }
        _releaseQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        // Compacting reads every behaviour; waiting for a good number of dead ones spares a frame with a death or
        // two that walk, and the every-frame lists skip the dead meanwhile.
        if (_deadCount >= CompactAfter) Compact();
    }

    private const int CompactAfter = 128;

    /// <summary>Disables, then destroys, a whole hierarchy at once and removes it from the world.</summary>
    public void DestroyNow(SceneObject root)
    {
        if (root.IsDestroyed) return;
        _scratch.Clear();
        CollectBehaviours(root, _scratch);
        for (int i = 0; i < _scratch.Count; i++) TurnOff(_scratch[i]);
        for (int i = 0; i < _scratch.Count; i++)
        {
            Behaviour b = _scratch[i];
            if (b.Created && !b.Dead) Call(b, Phase.Destroy);
            b.Dead = true;
            RefreshDue(b);
            _deadCount++;
            _deadBehaviours++;
        }
        _scratch.Clear();
        root.DetachFromParent();
        FinishTree(root);
    }

    /// <summary>
    /// A pooled object is about to be used again: its behaviours will run their start once more. With
    /// <paramref name="rejoin"/> they also move behind every behaviour already in the world, and its trigger areas
    /// take new places and ids behind every area already there, so its updates and overlaps go in the order a new
    /// clone's would.
    /// </summary>
    public void Rewind(SceneObject root, bool rejoin)
    {
        _scratch.Clear();
        CollectBehaviours(root, _scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            Behaviour b = _scratch[i];
            b.Started = false;
            RefreshDue(b);
            if (!rejoin) continue;
            JoinUpdates(b);
            _deadCount++; // the entries left behind go at the next compaction
        }
        _scratch.Clear();
        if (rejoin) ReenterTriggers(root);
    }

    private void ReenterTriggers(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not TriggerArea area) continue;
            _world.Triggers.Remove(area);
            _world.Triggers.Add(area);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) ReenterTriggers(children[i]);
    }

    private static void CollectBehaviours(SceneObject o, List<Behaviour> into)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.Dead) into.Add(b);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) CollectBehaviours(children[i], into);
    }

    private void FinishTree(SceneObject o)
    {
        _world.Routines.StopAllOn(o);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) comps[i].Unregister(_world);
        o.IsDestroyed = true;
        o.IsDestroyPending = false;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) FinishTree(children[i]);
    }

    private void Compact()
    {
        RemoveDead(_behaviours);
        _updaters.Compact();
        _lateUpdaters.Compact();
        _deadCount = 0;
        _deadBehaviours = 0;
    }

    private static void RemoveDead(List<Behaviour> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            Behaviour b = list[r];
            if (!b.Dead) list[w++] = b;
        }
        list.RemoveRange(w, list.Count - w);
    }

    // ----- guarded calls ---------------------------------------------------------------------------------------

    public enum Phase
    {
        Create,
        Enable,
        Start,
        Update,
        LateUpdate,
        Disable,
        Destroy,
    }

    public void Call(Behaviour b, Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.Create: b.RunCreate(); break;
                case Phase.Enable: b.RunEnable(); break;
                case Phase.Start: b.RunStart(); break;
                case Phase.Update: b.RunUpdate(); break;
                case Phase.LateUpdate: b.RunLateUpdate(); break;
                case Phase.Disable: b.RunDisable(); break;
                case Phase.Destroy: b.RunDestroy(); break;
            }
        }
        catch (Exception e)
        {
            _world.Log.Exception(e, $"{phase} of {b.GetType().Name} on '{b.Owner.Name}'");
        }
    }

    public void CallTrigger(Behaviour b, TriggerArea other, bool begin)
    {
        try
        {
            if (begin) b.RunTriggerBegin(other);
            else b.RunTriggerEnd(other);
        }
        catch (Exception e)
        {
            _world.Log.Exception(e, $"{(begin ? "TriggerBegin" : "TriggerEnd")} of {b.GetType().Name} on '{b.Owner.Name}'");
        }
    }
}
