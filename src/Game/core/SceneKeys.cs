using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The keys every scene answers: Esc closes the topmost open panel or window (<see cref="EscapeChain"/>) and,
/// when nothing was open, does what the scene sets in <see cref="onEscapeWithNothingOpen"/> (the match pauses,
/// the score screen goes back to the menu); F1 opens the help (<see cref="onHelp"/>). Keys wait while a text field has the keyboard.
/// </summary>
public sealed class SceneKeys : Behaviour
{
    public Action? onEscapeWithNothingOpen;

    /// <summary>What F1 does; the help window unless the scene says otherwise (a match pauses first).</summary>
    public Action? onHelp;

    /// <summary>The scene's "Keys" object, unborn, with what Esc does when nothing is open and what F1 does.</summary>
    public static SceneObject Build(Action? onEscapeWithNothingOpen = null, Action? onHelp = null)
    {
        var o = new SceneObject("Keys");
        SceneKeys keys = o.AddComponent<SceneKeys>();
        keys.onEscapeWithNothingOpen = onEscapeWithNothingOpen;
        keys.onHelp = onHelp;
        return o;
    }

    protected override void Update()
    {
        InputState input = World.Input;
        // A text field has the keyboard, or the interstitial card answers Esc itself.
        if (World.UI.Focused != null || InterstitialCard.FindOpen(World) != null) return;
        if (input.GetKeyDown(Key.Escape) && !EscapeChain.CloseTopmost()) onEscapeWithNothingOpen?.Invoke();
        if (input.GetKeyDown(Key.F1))
        {
            if (onHelp != null) onHelp();
            else HelpWindow.Open(World);
        }
    }
}
