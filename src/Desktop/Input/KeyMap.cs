/*
 * Two tables, indexed by the numeric value of a game key, are filled once by the static
 * constructor, before the first lookup, and only read afterwards. RaylibInput.Poll asks IsDown for
 * keys held now, and uses PrimaryOf and SecondaryOf to look up presses queued since the last poll.
 * A slot left at Null, raylib's zero value, means no key.
 */
using Raylib_cs;
using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>Which raylib keys stand for each of the game's keys (a second key where the keypad has one too).</summary>
public static class KeyMap
{
    private static readonly KeyboardKey[] Primary = new KeyboardKey[(int)Key.Count];
    private static readonly KeyboardKey[] Secondary = new KeyboardKey[(int)Key.Count];

    static KeyMap()
    {
        // Needs the letters to be consecutive in both enums: i = 2 maps Key.A + 2 to
        // KeyboardKey.C.
        for (int i = 0; i < 26; i++) Primary[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++)
        {
            Primary[(int)Key.Digit0 + i] = KeyboardKey.Zero + i;
            Secondary[(int)Key.Digit0 + i] = KeyboardKey.Kp0 + i;
        }
        for (int i = 0; i < 12; i++) Primary[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        Set(Key.Space, KeyboardKey.Space);
        Set(Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter);
        Set(Key.Escape, KeyboardKey.Escape);
        Set(Key.Backspace, KeyboardKey.Backspace);
        Set(Key.Tab, KeyboardKey.Tab);
        Set(Key.Delete, KeyboardKey.Delete);
        Set(Key.Left, KeyboardKey.Left);
        Set(Key.Right, KeyboardKey.Right);
        Set(Key.Up, KeyboardKey.Up);
        Set(Key.Down, KeyboardKey.Down);
        Set(Key.LeftShift, KeyboardKey.LeftShift);
        Set(Key.RightShift, KeyboardKey.RightShift);
        Set(Key.LeftControl, KeyboardKey.LeftControl);
        Set(Key.RightControl, KeyboardKey.RightControl);
        Set(Key.LeftAlt, KeyboardKey.LeftAlt);
        Set(Key.RightAlt, KeyboardKey.RightAlt);
        // '+' shares its key with '=' on most layouts.
        Set(Key.Plus, KeyboardKey.Equal, KeyboardKey.KpAdd);
        Set(Key.Minus, KeyboardKey.Minus, KeyboardKey.KpSubtract);
    }

    /// <summary>
    /// Overwrites both slots, so calling it for a digit without a secondary would drop its keypad
    /// key.
    /// </summary>
    private static void Set(Key key, KeyboardKey primary, KeyboardKey secondary = KeyboardKey.Null)
    {
        Primary[(int)key] = primary;
        Secondary[(int)key] = secondary;
    }

    public static KeyboardKey PrimaryOf(Key key) => Primary[(int)key];

    /// <summary>
    /// Null for keys with one mapping; Poll then reads _tapped[0], which stays false because its
    /// queue loop stops at 0.
    /// </summary>
    public static KeyboardKey SecondaryOf(Key key) => Secondary[(int)key];

    /// <summary>Whether either raylib key of a game key is held now.</summary>
    public static bool IsDown(Key key)
    {
        KeyboardKey p = Primary[(int)key], s = Secondary[(int)key];
        return (p != KeyboardKey.Null && Raylib.IsKeyDown(p)) || (s != KeyboardKey.Null && Raylib.IsKeyDown(s));
    }
}
