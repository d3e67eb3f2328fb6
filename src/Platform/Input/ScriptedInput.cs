namespace Stackfort.Platform;

/// <summary>
/// Input for headless runs: tests and simulations press, move and release the pointer and keys; the next frame's
/// poll reports the edges exactly as the window's mouse would.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private bool _down;
    private bool _wentDown;
    private bool _wentUp;
    private Vec2 _position;
    private float _wheel;
    private bool _secondaryClicked;
    private readonly HashSet<Key> _keys = new();
    private readonly List<char> _typed = new();

    public bool IsDown => _down;

    public Vec2 Position => _position;

    public void MoveTo(Vec2 screen) => _position = screen;

    public void Press(Vec2 screen)
    {
        _position = screen;
        if (_down) return;
        _down = true;
        _wentDown = true;
    }

    public void Release()
    {
        if (!_down) return;
        _down = false;
        _wentUp = true;
    }

    public void Release(Vec2 screen)
    {
        _position = screen;
        Release();
    }

    public void Scroll(float notches) => _wheel += notches;

    /// <summary>A click of the secondary (right) button, seen in the next frame.</summary>
    public void ClickSecondary() => _secondaryClicked = true;

    public void KeyDown(Key k) => _keys.Add(k);

    public void KeyUp(Key k) => _keys.Remove(k);

    public void Type(string text) => _typed.AddRange(text);

    public void Poll(InputState state)
    {
        state.PointerPosition = _position;
        state.PointerWentDown = _wentDown;
        state.PointerWentUp = _wentUp;
        state.PointerHeld = _down;
        state.WheelDelta = _wheel;
        state.SecondaryWentDown = _secondaryClicked;
        for (Key k = Key.None + 1; k < Key.Count; k++) state.SetKey(k, _keys.Contains(k));
        state.TypedChars.AddRange(_typed);
        _wentDown = _wentUp = _secondaryClicked = false;
        _wheel = 0;
        _typed.Clear();
    }
}
