using System.Diagnostics.CodeAnalysis;

namespace Stackfort.Platform;

/// <summary>
/// Anything attached to a scene object: behaviours, renderers, trigger areas, cameras, audio sources.
/// A component belongs to exactly one object for its whole life.
/// </summary>
public abstract class Component
{
    private SceneObject? _owner;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject Owner => _owner ?? NotAttached();

    /// <summary>The owner, or null before the component is attached (for hints that must not throw).</summary>
    internal SceneObject? OwnerOrNull => _owner;

    // Apart from the getter, so the getter is small enough to be inlined wherever it is read.
    [DoesNotReturn]
    private SceneObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    /// <summary>The world the owner lives in; asking before the owner has entered one is an error.</summary>
    public World World => Owner.World ?? NotInWorld();

    // Apart from the getter for the same reason as NotAttached: behaviours read World several times a frame.
    [DoesNotReturn]
    private World NotInWorld() => throw new InvalidOperationException($"{this} is not in a world yet: spawn its object first.");

    // Warnings raised before the owner entered a world (bad values set by a template builder, say); the world's
    // log gets them when the owner is born.
    private List<string>? _pendingWarnings;

    internal void Attach(SceneObject owner) => _owner = owner;

    /// <summary>Warns on the owner's world's log, or, while the owner is not in a world yet, as soon as it is.</summary>
    private protected void Warn(string text)
    {
        World? world = _owner?.World;
        if (world != null) world.Log.Warning(text);
        else (_pendingWarnings ??= new List<string>()).Add(text);
    }

    /// <summary>The owner has entered a world: the warnings kept until now go to its log.</summary>
    internal void Born(World world)
    {
        if (_pendingWarnings == null) return;
        foreach (string text in _pendingWarnings) world.Log.Warning(text);
        _pendingWarnings = null;
    }

    /// <summary>True once the owner has been destroyed (at the end of the frame in which it was destroyed).</summary>
    public bool IsDestroyed => _owner == null || _owner.IsDestroyed;

    /// <summary>Called when the owner enters a live world, so the component can join the world's lists.</summary>
    internal virtual void Register(World world) { }

    /// <summary>Called when the owner leaves the world for good.</summary>
    internal virtual void Unregister(World world) { }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    /// <summary>Null, or attached to a destroyed object or to one waiting in its pool, counts as none.</summary>
    public static bool Exists([NotNullWhen(true)] Component? c) => c != null && SceneObject.Exists(c._owner);

    public override string ToString() => $"{GetType().Name} on {(_owner == null ? "nothing" : _owner.Name)}";
}
