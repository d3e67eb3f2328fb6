using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// A window over the scene's interface that closes by destroying itself (the cross or Esc) and opens afresh each
/// time: the statistics, the settings and the help. It takes its place at the top of the Esc chain while open.
/// </summary>
public abstract class ModalWindow : Behaviour
{
    /// <summary>The window of this kind that is open and not closing, if any.</summary>
    public static T? FindOpen<T>(World world) where T : ModalWindow
    {
        T? w = world.FindBehaviour<T>();
        return w != null && !w.Owner.IsDestroyPending && !w.Owner.IsDestroyed ? w : null;
    }

    /// <summary>Closes the window (at the end of the frame).</summary>
    public void Close()
    {
        if (!Owner.IsDestroyPending) Owner.Destroy();
    }

    protected override void OnEnable() => EscapeChain.AddWindow(this, Close);

    protected override void OnDisable() => EscapeChain.Remove(this);
}
