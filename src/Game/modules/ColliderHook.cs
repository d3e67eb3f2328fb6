using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Sits on an object with a trigger area (a turret's range circle, a bomber's sensor) and keeps the list of the
/// other areas overlapping it, in order of arrival. It forwards every begin and end of an overlap to whoever
/// subscribed, so the owner of the range does not have to live on the trigger object, and it turns the death of
/// an overlapping object into an end notification at once, so a turret drops a dying target in the frame it dies.
/// </summary>
public sealed class ColliderHook : Behaviour, IReusable
{
    public delegate void TriggerEnter2DEventHandler(TriggerArea collider);
    public delegate void TriggerExit2DEventHandler(TriggerArea collider);

    /// <summary>
    /// The overlapping areas in order of arrival. Owners read it and may prune it; a container whose collider has
    /// been destroyed since may still be listed, and counts as absent.
    /// </summary>
    public readonly List<ColliderContainer> storedColliders = new(Capacity);

    // The areas whose overlap began while the hook was on, with their health model: only their ends are reported.
    private readonly Dictionary<TriggerArea, Destructible?> containersByCollider = new(Capacity);

    // Room for a crowd inside a turret's range, so arrivals allocate nothing.
    private const int Capacity = 64;

    /// <summary>Another area began overlapping the hook's own.</summary>
    public event TriggerEnter2DEventHandler? OnTriggerEnter;

    /// <summary>An area stopped overlapping, or the object it belongs to died while overlapping.</summary>
    public event TriggerExit2DEventHandler? OnTriggerExit;

    /// <summary>One overlapping area, with the health model of its object looked up once on arrival.</summary>
    public readonly struct ColliderContainer : IEquatable<ColliderContainer>
    {
        public readonly TriggerArea collider;
        public readonly Destructible? destructible;

        public ColliderContainer(TriggerArea collider, Destructible? destructible)
        {
            this.collider = collider;
            this.destructible = destructible;
        }

        public bool Equals(ColliderContainer other) => collider == other.collider && destructible == other.destructible;

        public override bool Equals(object? obj) => obj is ColliderContainer c && Equals(c);

        public override int GetHashCode() => collider?.GetHashCode() ?? 0;
    }

    protected override void OnTriggerBegin(TriggerArea other)
    {
        Destructible? destructible = other.Owner.GetComponent<Destructible>();
        storedColliders.Add(new ColliderContainer(other, destructible));
        destructible?.Watch(this);
        containersByCollider[other] = destructible;
        OnTriggerEnter?.Invoke(other);
    }

    protected override void OnTriggerEnd(TriggerArea other)
    {
        // An end for an area that began while the hook was off (or never began) is not ours to report.
        if (!containersByCollider.Remove(other, out Destructible? destructible)) return;
        for (int i = 0; i < storedColliders.Count; i++)
        {
            if (storedColliders[i].collider != other) continue;
            storedColliders.RemoveAt(i);
            break;
        }
        destructible?.Unwatch(this);
        OnTriggerExit?.Invoke(other);
    }

    /// <summary>
    /// An overlapping object died: its subscribers hear an exit now, while it is still listed and still present
    /// for the rest of the frame. The container stays until the overlap's end is reported or an owner prunes it.
    /// </summary>
    public void InvokeOnExitEventOnDeath(SceneObject destructibleObject)
    {
        TriggerArea? collider = destructibleObject.GetComponent<TriggerArea>();
        if (collider == null)
        {
            World.Log.Warning($"ColliderHook on '{Owner.Name}': '{destructibleObject.Name}' died without a trigger area; no exit is reported.");
            return;
        }
        OnTriggerExit?.Invoke(collider);
    }

    /// <summary>The hook is gone: the objects it still lists must not call back into it when they die.</summary>
    protected override void OnDestroy() => Forget();

    /// <summary>
    /// A pooled hook back in play (an enemy's sensor): the overlaps of its last use ended while it was off, so
    /// nobody told it; it starts with none, as a fresh one does.
    /// </summary>
    public void ResetForReuse()
    {
        Forget();
        storedColliders.Clear();
    }

    private void Forget()
    {
        foreach (KeyValuePair<TriggerArea, Destructible?> pair in containersByCollider) pair.Value?.Unwatch(this);
        containersByCollider.Clear();
    }
}
