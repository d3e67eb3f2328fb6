namespace Stackfort.Platform;

/// <summary>
/// A component of the same object, kept once found. Until it exists the object is searched again only when its
/// number of components has changed, so asking every frame costs nothing.
/// </summary>
internal struct SiblingLookup<T> where T : Component
{
    private T? _found;
    private int _componentCountSeen;

    public SiblingLookup() => _componentCountSeen = -1;

    public T? Get(SceneObject owner)
    {
        if (_found == null && owner.Components.Count != _componentCountSeen)
        {
            _componentCountSeen = owner.Components.Count;
            _found = owner.GetComponent<T>();
        }
        return _found;
    }
}
