using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The match's own keys: P and Space pause and resume (with --dev they stay the development shortcuts'), F or
/// Tab moves to the next game speed, 1, 2 and 3 pick one, N calls the next wave during the countdown. Nothing
/// answers once the game-over sequence has switched input off, or while a window is open over the pause panel.
/// </summary>
public sealed class GameKeys : Behaviour
{
    // The build panel's place in the Esc chain: under everything opened later in the match.
    protected override void OnEnable() => EscapeChain.Add(this, CloseBuildPanel);

    protected override void OnDisable() => EscapeChain.Remove(this);

    private static bool CloseBuildPanel()
    {
        if (!ModuleManager.isPanelShown) return false;
        ModuleManager.ShowPanel(false);
        return true;
    }

    protected override void Update()
    {
        // Nothing while the game-over sequence runs, a field has the keyboard or the interstitial card holds the match.
        if (InputManager.isInputDisabled || World.UI.Focused != null || InterstitialCard.FindOpen(World) != null) return;
        InputState input = World.Input;
        Pause? pause = Pause.Live;
        bool pauseKey = !GameContent.DevMode && (input.GetKeyDown(Key.P) || input.GetKeyDown(Key.Space));
        if (pauseKey && pause != null && !WindowOverPausePanel()) pause.Toggle();

        if (input.GetKeyDown(Key.N) && !Pause.isPaused) WaveLine.CallNextWave();

        SpeedControl? speed = SpeedControl.Live;
        if (speed != null)
        {
            if (input.GetKeyDown(Key.F) || input.GetKeyDown(Key.Tab)) speed.SetSpeed(speed.speed + 1);
            if (input.GetKeyDown(Key.Digit1)) speed.SetSpeed(0);
            if (input.GetKeyDown(Key.Digit2)) speed.SetSpeed(1);
            if (input.GetKeyDown(Key.Digit3)) speed.SetSpeed(2);
        }
    }

    // A window opened from the pause panel (settings, help) keeps the match paused until it is closed.
    private bool WindowOverPausePanel() => Pause.isPaused && (SettingsWindow.FindOpen(World) != null || HelpWindow.FindOpen(World) != null);
}
