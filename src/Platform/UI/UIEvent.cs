namespace Stackfort.Platform;

/// <summary>
/// A list of listeners a widget calls. Listeners may add or remove listeners while it is raised (the change
/// applies from the next raise); a listener that throws is logged and the others still run.
/// </summary>
public sealed class UIEvent
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var list = new List<Action>(_listeners);
        list.RemoveAt(i);
        _listeners = list.ToArray();
    }

    public void RemoveAllListeners() => _listeners = [];

    internal void Invoke(Component source, string what)
    {
        Action[] snapshot = _listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i]();
            }
            catch (Exception e)
            {
                // The context is only put together when something went wrong: raising allocates nothing.
                source.World.Log.Exception(e, $"{what} of '{source.Owner.Name}'");
            }
        }
    }
}
