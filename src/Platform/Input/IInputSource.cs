namespace Stackfort.Platform;

/// <summary>Fills the frame's input state: the window's mouse and keys, or a test's script.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
