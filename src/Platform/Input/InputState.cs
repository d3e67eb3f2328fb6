namespace Stackfort.Platform;

/// <summary>
/// What the pointer and the keyboard did this frame, filled by the host's <see cref="IInputSource"/> in the first
/// phase of the frame. Screen positions are in the game's screen pixels, origin bottom-left, y up.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _previousKeys = new bool[(int)Key.Count];

    /// <summary>The primary pointer (left mouse button or first touch) went down this frame.</summary>
    public bool PointerWentDown { get; set; }

    /// <summary>The primary pointer is held this frame (true in the frame it went down).</summary>
    public bool PointerHeld { get; set; }

    /// <summary>The primary pointer went up this frame.</summary>
    public bool PointerWentUp { get; set; }

    public Vec2 PointerPosition { get; set; }

    /// <summary>The secondary button (the right mouse button) went down this frame.</summary>
    public bool SecondaryWentDown { get; set; }

    /// <summary>Mouse wheel notches this frame; positive scrolls up.</summary>
    public float WheelDelta { get; set; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public List<char> TypedChars { get; } = new();

    public bool GetKey(Key k) => _keys[(int)k];

    public bool GetKeyDown(Key k) => _keys[(int)k] && !_previousKeys[(int)k];

    public bool GetKeyUp(Key k) => !_keys[(int)k] && _previousKeys[(int)k];

    public void SetKey(Key k, bool down) => _keys[(int)k] = down;

    /// <summary>Called by the frame loop before the source polls: this frame's key state becomes the previous one.</summary>
    internal void BeginFrame()
    {
        Array.Copy(_keys, _previousKeys, _keys.Length);
        PointerWentDown = false;
        PointerWentUp = false;
        SecondaryWentDown = false;
        WheelDelta = 0;
        TypedChars.Clear();
    }
}
