using Raylib_cs;
using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>
/// The window's mouse, first touch, wheel and keys, polled at the start of every frame. The pointer position is
/// mapped through the letterbox into the game's screen pixels, so the bars around the game are simply outside it.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly bool[] _tapped = new bool[512];
    private bool _wasHeld;

    /// <summary>The current placement of the game inside the window; the window updates it on every resize.</summary>
    public Letterbox Letterbox { get; set; }

    public void Poll(InputState state)
    {
        bool touching = Raylib.GetTouchPointCount() > 0;
        bool held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        Vec2 window = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();

        state.PointerPosition = Letterbox.WindowToScreen(window);
        state.PointerHeld = held;
        state.PointerWentDown = held && !_wasHeld;
        state.PointerWentUp = !held && _wasHeld;
        _wasHeld = held;

        state.WheelDelta = Raylib.GetMouseWheelMove();
        state.SecondaryWentDown = Raylib.IsMouseButtonPressed(MouseButton.Right);

        // raylib queues key presses, so a tap shorter than a frame still counts: the key reads as held this frame.
        Array.Clear(_tapped);
        for (int key = Raylib.GetKeyPressed(); key > 0; key = Raylib.GetKeyPressed())
            if (key < _tapped.Length) _tapped[key] = true;
        for (Key k = Key.None + 1; k < Key.Count; k++)
            state.SetKey(k, KeyMap.IsDown(k) || _tapped[(int)KeyMap.PrimaryOf(k)] || _tapped[(int)KeyMap.SecondaryOf(k)]);

        // Typed characters arrive as code points; the ones outside the basic plane become surrogate pairs.
        for (int cp = Raylib.GetCharPressed(); cp > 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 0x10000)
            {
                state.TypedChars.Add((char)cp);
            }
            else if (cp <= 0x10FFFF)
            {
                int v = cp - 0x10000;
                state.TypedChars.Add((char)(0xD800 + (v >> 10)));
                state.TypedChars.Add((char)(0xDC00 + (v & 0x3FF)));
            }
        }
    }
}
