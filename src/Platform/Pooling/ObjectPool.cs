namespace Stackfort.Platform;

/// <summary>
/// Hands out instances of one template (or one builder) and takes them back, so objects made per shot, per hit or
/// per sound are built once and reused. A returned object waits, inactive, under an inactive shelf object until it
/// is rented again; then its <see cref="IReusable"/> components are reset, its root's layer and scale restored, it is
/// placed and activated, and its behaviours are enabled and run their start again, as a fresh clone's would (their
/// creation call runs only once). Return happens at the end of the frame, like a destroy; a returned object must not
/// be kept, since it comes back as another use. The shelf goes with the scene, and with it every waiting object.
/// </summary>
public sealed class ObjectPool
{
    private readonly World _world;
    private readonly Func<SceneObject> _build;
    private readonly Stack<SceneObject> _free = new();
    private SceneObject? _shelf;
    private bool _snapshotTaken;
    private int _layer;
    private Vec3 _scale;

    internal ObjectPool(World world, string name, Func<SceneObject> build)
    {
        _world = world;
        Name = name;
        _build = build;
    }

    /// <summary>The template path or the builder's name.</summary>
    public string Name { get; }

    /// <summary>Objects built so far; it stops growing once enough are in circulation.</summary>
    public int CreatedCount { get; private set; }

    /// <summary>Objects waiting to be rented.</summary>
    public int FreeCount => _free.Count;

    /// <summary>
    /// A rented object joins the world again behind everything already in it: its behaviours update after theirs
    /// and its trigger areas meet others in the order a new clone's would. For objects whose order others depend
    /// on (turrets read where the enemies are), so taking one from the pool plays exactly as making a new one.
    /// </summary>
    public bool RejoinsAtEnd { get; set; }

    /// <summary>
    /// A live instance placed at a world position and rotation under the parent (a scene root for none). A reused
    /// one has been reset first; its behaviours' start runs at the next frame's start phase, as a new clone's does.
    /// </summary>
    public SceneObject Rent(SceneObject? parent, Vec3 position, float rotation)
    {
        SceneObject? o = TakeFree();
        if (o == null)
        {
            o = Build();
            _world.Place(o, parent, position, rotation);
            return o;
        }

        _world.Lifecycle.Rewind(o, RejoinsAtEnd);
        o.Layer = _layer;
        o.LocalScale = _scale;
        ResetTree(o);
        o.SetParent(parent);
        o.Position = position;
        o.Rotation = rotation;
        o.SetActive(true);
        return o;
    }

    /// <summary>Builds objects ahead of need, so the first uses in play build nothing.</summary>
    public void Prewarm(int count)
    {
        while (_free.Count < count) Shelve(Build());
    }

    private SceneObject Build()
    {
        SceneObject o = _build();
        o.Pool = this;
        CreatedCount++;
        if (!_snapshotTaken)
        {
            _snapshotTaken = true;
            _layer = o.Layer;
            _scale = o.LocalScale;
        }
        return o;
    }

    // The newest free object still on the current shelf; those that went with an earlier scene are dropped.
    private SceneObject? TakeFree()
    {
        while (_free.Count > 0)
        {
            SceneObject o = _free.Pop();
            if (!o.IsDestroyed && !o.IsDestroyPending && o.Parent == _shelf && SceneObject.Exists(_shelf)) return o;
        }
        return null;
    }

    /// <summary>Called by the life cycle at the end of the frame in which the object was released.</summary>
    internal void Shelve(SceneObject o)
    {
        if (!SceneObject.Exists(_shelf))
        {
            _free.Clear();
            _shelf = new SceneObject("Pool " + Name);
            _shelf.SetActive(false);
            _world.Spawn(_shelf);
        }
        o.SetActive(false);
        _world.Tweens.KillOwnedBy(o);
        if (o.IsBorn) o.SetParent(_shelf);
        else _world.Place(o, _shelf, Vec3.Zero, 0f);
        _free.Push(o);
    }

    /// <summary>True while the object waits on this pool's shelf.</summary>
    internal bool Holds(SceneObject o) => _shelf != null && o.Parent == _shelf && !_shelf.IsDestroyed;

    // A behaviour whose creation call has not run yet (an object built ahead of need, never rented) is still as its
    // builder left it: resetting it would undo nothing and run reuse work its creation has not prepared.
    private static void ResetTree(SceneObject o)
    {
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IReusable r && components[i] is not Behaviour { Created: false }) r.ResetForReuse();
        for (int i = 0; i < o.ChildCount; i++) ResetTree(o.GetChild(i));
    }
}
