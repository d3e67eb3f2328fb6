using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// What the screen shows once the match is lost: the tower's offers go (the plus tile with its price and the
/// preview of the next upgrade zone) and so do the building, pause and speed buttons that input no longer reaches;
/// the HUD's wave line reads "GAME OVER" under the final credits and the empty health. The enemies stay: they
/// have won.
/// </summary>
public static class GameOverLook
{
    public const string WaveLine = "GAME OVER";

    /// <summary>Buttons that input no longer reaches once the match is lost.</summary>
    public static readonly string[] InertButtons = [ModuleManager.OpenModulesButtonName, Pause.PauseButtonName, SpeedControl.SpeedButtonName];

    public static void Apply(World world)
    {
        // The grid leaves the plus tile away for the rest of the match (it checks the game-over flag).
        GridScript.UpdatePluses();
        SceneObject? ghost = ModuleManager.upgradeZoneGhost;
        if (SceneObject.Exists(ghost) && ghost.ActiveSelf) ghost.SetActive(false);
        foreach (string name in InertButtons)
        {
            SceneObject? button = world.Find(name);
            if (button != null && button.ActiveSelf) button.SetActive(false);
        }
        if (GameCanvas.waveText != null) GameCanvas.waveText.Text = WaveLine;
    }
}
