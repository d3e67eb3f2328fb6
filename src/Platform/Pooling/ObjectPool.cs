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
    // Built by a top-up and never rented: taken only when none of the used ones waits, as a new one would be built.
    private readonly Stack<SceneObject> _ahead = new();
    private SceneObject? _shelf;
    private bool _snapshotTaken;
    private int _layer;
    private Vec3 _scale;
    // The scene load the counts below belong to: a load takes every object of the pool with the scene.
    private int _scene = -1;
    private int _alive;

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
    public int FreeCount
    {
        get
        {
            SameScene();
            return _free.Count + _ahead.Count;
        }
    }

    /// <summary>The most objects of this pool in use at once since the scene loaded.</summary>
    public int PeakInUse
    {
        get
        {
            SameScene();
            return _peak;
        }
    }

    private int _peak;

    /// <summary>What <see cref="TopUp"/> builds up to: the peak in use, a quarter more and a few besides.</summary>
    public int TopUpTarget => PeakInUse + _peak / 4 + TopUpSpare;

    private const int TopUpSpare = 4;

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
        SameScene();
        SceneObject? o = TakeFree(out bool ahead);
        _peak = Math.Max(_peak, _alive - FreeCount + (o == null ? 1 : 0));
        if (o == null)
        {
            o = Build();
            _world.Place(o, parent, position, rotation);
            return o;
        }

        // One built ahead joins the world behind everything in it, where the new one it stands in for would.
        _world.Lifecycle.Rewind(o, RejoinsAtEnd || ahead);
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
        while (FreeCount < count) Shelve(Build());
    }

    /// <summary>
    /// Builds one object ahead of need while the pool holds fewer than <see cref="TopUpTarget"/>; false once it
    /// holds them. For the quiet frames between fights, so a fight that outdoes the busiest before it by less than
    /// the margin builds nothing. Each call makes room for all of them to come back at once, so the call after the
    /// last build grows nothing.
    /// </summary>
    public bool TopUp()
    {
        SameScene();
        bool build = _alive < TopUpTarget;
        if (build) Shelve(Build(), ahead: true);
        _free.EnsureCapacity(_alive);
        // Objects built while others are out leave the shelf short of room for all of them at once.
        if (SceneObject.Exists(_shelf)) _shelf.ReserveChildren(_alive);
        _world.Lifecycle.ReserveReleases(_alive);
        return build;
    }

    // After a scene load none of the pool's objects are left, waiting or in use, and the new scene's fights are its own.
    private void SameScene()
    {
        int scene = _world.Scenes.LoadCount;
        if (scene == _scene) return;
        _scene = scene;
        _alive = 0;
        _peak = 0;
        _free.Clear();
        _ahead.Clear();
    }

    private SceneObject Build()
    {
        SameScene();
        _alive++;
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

    // The newest free object still on the current shelf, a used one first; those that went with an earlier scene
    // are dropped.
    private SceneObject? TakeFree(out bool ahead)
    {
        ahead = false;
        SceneObject? o = TakeFrom(_free);
        if (o != null) return o;
        ahead = true;
        return TakeFrom(_ahead);
    }

    private SceneObject? TakeFrom(Stack<SceneObject> free)
    {
        while (free.Count > 0)
        {
            SceneObject o = free.Pop();
            if (!o.IsDestroyed && !o.IsDestroyPending && o.Parent == _shelf && SceneObject.Exists(_shelf)) return o;
        }
        return null;
    }

    /// <summary>Called by the life cycle at the end of the frame in which the object was released.</summary>
    internal void Shelve(SceneObject o, bool ahead = false)
    {
        if (!SceneObject.Exists(_shelf))
        {
            _free.Clear();
            _ahead.Clear();
            _shelf = new SceneObject("Pool " + Name);
            _shelf.SetActive(false);
            _world.Spawn(_shelf);
        }
        o.SetActive(false);
        _world.Tweens.KillOwnedBy(o);
        if (o.IsBorn) o.SetParent(_shelf);
        else _world.Place(o, _shelf, Vec3.Zero, 0f);
        (ahead ? _ahead : _free).Push(o);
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
