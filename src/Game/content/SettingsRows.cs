using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The on/off rows of the settings window, top to bottom, under the volume slider. A new setting is one more
/// row here: its object name, its label, and how it reads and writes the stored value.
/// </summary>
public static class SettingsRows
{
    public sealed record Toggle(string Name, string Label, Func<World, bool> Get, Action<World, bool> Set);

    public static readonly List<Toggle> Toggles =
    [
        new("SoundEffectsToggle", "Sound effects", GameSettings.SoundEffects, GameSettings.SetSoundEffects),
        new("PauseOnFocusLossToggle", "Pause when in background", GameSettings.PauseOnFocusLoss, GameSettings.SetPauseOnFocusLoss),
        new("FullscreenToggle", "Fullscreen (F11)", GameSettings.Fullscreen, GameSettings.SetFullscreen),
        new(Interstitial.ToggleName, "Cards between waves", Interstitial.IsEnabled, Interstitial.SetEnabled),
    ];
}
