using System.Diagnostics.CodeAnalysis;

namespace Stackfort.Platform;

/// <summary>
/// A node of the scene tree: a name, tag, layer, active flag, a 2D transform (position with depth, rotation about z
/// in degrees, scale), a parent, ordered children and components.
/// A new object is "unborn" until it is spawned into the world or parented to a live object; only then do its
/// behaviours receive their creation and enabling calls, so builders can set every field first.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;

    public SceneObject(string name = "Object")
    {
        Name = name;
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    private int _layer;

    /// <summary>Layer number 0-31, used by triggers and ray casts.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "A layer is a number from 0 to 31.");
            if (_layer == value) return;
            _layer = value;
            Interlocked.Increment(ref _layerChanges); // worlds of parallel tests share the count
        }
    }

    private static int _layerChanges;

    /// <summary>Moves on whenever any object's layer changes; the area queries keep layers until it does.</summary>
    internal static int LayerChanges => Volatile.Read(ref _layerChanges);

    /// <summary>The world this object lives in; null while unborn.</summary>
    public World? World { get; internal set; }

    public bool IsBorn => World != null;

    /// <summary>True after the end of the frame in which the object was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was requested this frame; the object is still readable until the frame ends.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>A root object marked so stays alive when another scene is loaded.</summary>
    public bool SurvivesSceneLoad { get; set; }

    /// <summary>The pool this object was rented from; null for an object made otherwise.</summary>
    public ObjectPool? Pool { get; internal set; }

    /// <summary>Waiting in its pool for the next use: inactive, off the scene, not to be touched.</summary>
    public bool IsInPool => Pool != null && !IsDestroyed && Pool.Holds(this);

    /// <summary>Release was requested this frame; the object goes back to its pool when the frame ends.</summary>
    public bool IsReleasePending { get; internal set; }

    /// <summary>
    /// Null, destroyed, or waiting in its pool counts as none: once released, a pooled object is gone for the game
    /// as a destroyed one is, until it is rented again as a new use.
    /// </summary>
    public static bool Exists([NotNullWhen(true)] SceneObject? o) => o != null && !o.IsDestroyed && (o.Pool == null || !o.Pool.Holds(o));

    // ----- hierarchy -------------------------------------------------------------------------------------------

    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public int ChildCount => _children.Count;

    /// <summary>Makes room for this many children, so that adding up to them allocates nothing.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);
    public SceneObject GetChild(int index) => _children[index];

    public SceneObject Root
    {
        get
        {
            SceneObject o = this;
            while (o._parent != null) o = o._parent;
            return o;
        }
    }

    /// <summary>Re-parents the object. With keepWorldPlacement the world position, rotation and scale stay.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPlacement = false)
    {
        if (parent == _parent) return;
        for (SceneObject? p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant.");

        Vec3 wp = Position, ws = LossyScale;
        float wr = Rotation;
        bool wasActive = ActiveInHierarchy;

        if (_parent != null) _parent._children.Remove(this);
        else World?.Roots.Remove(this);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else World?.Roots.Add(this);
        MarkDirty();
        ForgetPlace();

        if (keepWorldPlacement)
        {
            Position = wp;
            Rotation = wr;
            SetLossyScale(ws);
        }

        World? live = parent?.World ?? World;
        if (!IsBorn && parent != null && parent.IsBorn) parent.World!.Lifecycle.Birth(this);
        else if (IsBorn && live != null && wasActive != ActiveInHierarchy)
        {
            RefreshDrawable(World!.Renderers);
            live.Lifecycle.ActiveChanged(this, ActiveInHierarchy);
        }
    }

    /// <summary>Hangs an unborn object under a parent without bringing it to life (templates place clones first).</summary>
    internal void SetParentUnborn(SceneObject parent)
    {
        if (IsBorn || _parent != null) throw new InvalidOperationException($"'{Name}' is already placed.");
        _parent = parent;
        parent._children.Add(this);
        MarkDirty();
        ForgetPlace();
    }

    public void SetSiblingIndex(int index)
    {
        List<SceneObject> list = _parent != null ? _parent._children : World?.Roots ?? throw new InvalidOperationException("An unborn root has no siblings.");
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public int SiblingIndex => _parent != null ? _parent._children.IndexOf(this) : World?.Roots.IndexOf(this) ?? 0;

    /// <summary>A direct child by name, or null.</summary>
    public SceneObject? FindChild(string name) => FindChild(name.AsSpan());

    public SceneObject? FindChild(ReadOnlySpan<char> name)
    {
        for (int i = 0; i < _children.Count; i++)
            if (name.SequenceEqual(_children[i].Name)) return _children[i];
        return null;
    }

    /// <summary>A descendant by a child path such as "UniversalModuleChild/Visual/Sprite", or null. Allocates nothing.</summary>
    public SceneObject? Find(string path)
    {
        SceneObject? o = this;
        foreach (Range part in path.AsSpan().Split('/'))
        {
            ReadOnlySpan<char> name = path.AsSpan()[part];
            if (name.IsEmpty) continue;
            o = o.FindChild(name);
            if (o == null) return null;
        }
        return o;
    }

    /// <summary>Depth-first search of this object and its descendants by name.</summary>
    public SceneObject? FindInDescendants(string name)
    {
        if (Name == name) return this;
        for (int i = 0; i < _children.Count; i++)
        {
            SceneObject? found = _children[i].FindInDescendants(name);
            if (found != null) return found;
        }
        return null;
    }

    // ----- active state ----------------------------------------------------------------------------------------

    public bool ActiveSelf => _activeSelf;

    // Whether this object and all its ancestors are active: -1 not worked out since that last changed. It is
    // worked out from the parent's, so an object that knows has parents that know, and forgetting stops where
    // it is already unknown.
    private sbyte _activeInHierarchy = -1;

    /// <summary>This object and every ancestor are active; cached until an active flag or a parent changes.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (_activeInHierarchy < 0)
            {
                bool parentActive = _parent == null || _parent.ActiveInHierarchy;
                _activeInHierarchy = (sbyte)(parentActive && _activeSelf ? 1 : 0);
            }
            return _activeInHierarchy == 1;
        }
    }

    /// <summary>Deactivating disables the behaviours below and stops their routines; reactivating enables them.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        ForgetActive();
        bool now = ActiveInHierarchy;
        if (IsBorn && was != now)
        {
            RefreshDrawable(World!.Renderers);
            World.Lifecycle.ActiveChanged(this, now);
        }
    }

    // The renderers here and below have just turned visible or hidden with this object; before any behaviour hears
    // of it, so whatever their calls change next is taken on top. A part inactive of itself stays hidden either way.
    private void RefreshDrawable(RendererTable table)
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is Renderer r) table.Refresh(r);
        for (int i = 0; i < _children.Count; i++)
            if (_children[i]._activeSelf) _children[i].RefreshDrawable(table);
    }

    private void ForgetActive()
    {
        if (_activeInHierarchy < 0) return;
        _activeInHierarchy = -1;
        for (int i = 0; i < _children.Count; i++) _children[i].ForgetActive();
    }

    /// <summary>Forgets what is cached from the ancestors; called whenever the parent changes.</summary>
    private void ForgetPlace()
    {
        ForgetCanvas();
        ForgetActive();
        ForgetReachRoot();
    }

    // ----- canvas ----------------------------------------------------------------------------------------------

    // The nearest canvas on this object or an ancestor, once worked out since the hierarchy last changed. An
    // object that knows has parents that know, so forgetting stops where it is already unknown.
    private bool _canvasKnown;
    private Canvas? _canvas;

    /// <summary>The canvas on this object or on its nearest ancestor with one; null in the world. Cached.</summary>
    public Canvas? NearestCanvas
    {
        get
        {
            if (!_canvasKnown)
            {
                Canvas? above = _parent?.NearestCanvas;
                _canvas = GetComponent<Canvas>() ?? above;
                _canvasKnown = true;
            }
            return _canvas;
        }
    }

    /// <summary>This object or an ancestor has a canvas (its renderers draw over the world); cached.</summary>
    public bool IsUnderCanvas => NearestCanvas != null;

    private void ForgetCanvas()
    {
        if (!_canvasKnown) return;
        _canvasKnown = false;
        _canvas = null;
        for (int i = 0; i < _children.Count; i++) _children[i].ForgetCanvas();
    }

    // ----- components ------------------------------------------------------------------------------------------

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Adds a component. On a live, active object a behaviour's creation and enabling calls run at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        _components.Add(component);
        if (component is Canvas) ForgetCanvas();
        if (IsBorn) World!.Lifecycle.ComponentAdded(this, component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>This object first, then its descendants depth-first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            T? found = _children[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) results.Add(t);
        for (int i = 0; i < _children.Count; i++) _children[i].GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (SceneObject? o = this; o != null; o = o._parent)
        {
            T? found = o.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // ----- destruction -----------------------------------------------------------------------------------------

    /// <summary>Destroys the object and its descendants at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || IsDestroyPending) return;
        if (!IsBorn)
        {
            MarkDestroyedUnborn();
            return;
        }
        IsDestroyPending = true;
        World!.Lifecycle.QueueDestroy(this);
    }

    /// <summary>
    /// Done with the object: one rented from a pool goes back to it at the end of the frame, anything else is
    /// destroyed. Like a destroy, the object stays readable until the frame ends.
    /// </summary>
    public void Release()
    {
        if (Pool == null || !IsBorn)
        {
            Destroy();
            return;
        }
        if (IsDestroyed || IsDestroyPending || IsReleasePending || IsInPool) return;
        IsReleasePending = true;
        World!.Lifecycle.QueueRelease(this);
    }

    /// <summary>
    /// Releases the object (see <see cref="Release"/>) when this frame's end is reached; until then nothing marks
    /// it as going. Asked for while the end of the frame runs, it waits for the next frame's end.
    /// </summary>
    public void ReleaseAtEndOfFrame()
    {
        if (!IsBorn)
        {
            Release();
            return;
        }
        if (IsDestroyed || IsDestroyPending || IsReleasePending) return;
        World!.Lifecycle.QueueEndOfFrameRelease(this);
    }

    private void MarkDestroyedUnborn()
    {
        IsDestroyed = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDestroyedUnborn();
    }

    // Bookkeeping for the frame's sweeps over every routine and tween: a routine has been started here since the
    // last sweep of this object's routines, and the number of the tween sweep that last went over this object.
    internal bool MayHaveRoutines;
    internal long TweenSweep;

    /// <summary>Used by the life cycle when the object finally leaves the world.</summary>
    internal void DetachFromParent()
    {
        if (_parent != null) _parent._children.Remove(this);
        else World?.Roots.Remove(this);
        _parent = null;
        ForgetPlace();
    }

    public override string ToString() => Name;
}
