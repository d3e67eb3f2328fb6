/*
 * Assembles one rich-text string for the help window from fixed prose sections followed by a list
 * of controls. Build writes the prose itself and takes the last section from the Controls table,
 * so a new key needs only a new row there to show up in the help.
 */
namespace Stackfort.Game;

/// <summary>The help window's text: the goal, how the tower works, and every control.</summary>
public static class HelpText
{
    public const string Heading = "HOW TO PLAY";

    /// <summary>Every key and mouse action of a match, as the help and the README list them.</summary>
    public static readonly (string Input, string Action)[] Controls =
    [
        ("Click the plus tile", "buy the next floor (its price stands beside it)"),
        ("Building button, kind, cell", "buy and place modules; click the building button again to stop"),
        ("Click a module", "its upgrades"),
        ("Drag, mouse wheel", "scroll up and down the tower"),
        ("Esc", "close the topmost panel, else pause and resume"),
        ("P, Space", "pause and resume"),
        ("F or Tab", "next game speed"),
        ("1, 2, 3", "game speed 1x, 1.35x, 1.7x"),
        ("N", "call the next wave now, during the countdown"),
        ("F1", "this help"),
        ("F11, Alt+Enter", "fullscreen on and off"),
        ("F12", "screenshot"),
    ];

    /// <summary>
    /// Composes the text afresh at every call and changes no state. Headings and key names carry
    /// rich-text tags and line breaks are part of the string, so whatever shows it has to
    /// understand that markup.
    /// </summary>
    public static string Build()
    {
        var text = new System.Text.StringBuilder();
        text.Append("<b>The goal</b>\n");
        text.Append("Enemies come in endless waves, from above and from the sides. Each one that reaches the ground costs the tower health; at zero the match is over. Survive as many waves as you can.\n\n");
        text.Append("<b>Floors</b>\n");
        // The sixth floor and the extra quarter are plain words here, not read from the game's
        // rules, and InterstitialObjects.Tips repeats them; a change of those rules has to be
        // carried into both texts.
        text.Append("Click the plus tile on top of the tower to buy a floor; its price stands beside it. Each wave you survive allows one more, and every floor costs more than the last. Every sixth floor is an upgrade zone (the dashed outline shows where the next one comes): its modules get a quarter more from every upgrade.\n\n");
        text.Append("<b>Modules</b>\n");
        text.Append("Open the build panel with the building button at the bottom right, pick a kind and click free cells. Cannons shoot, flamers burn what comes close, repairers mend the modules around them and banks raise what every kill pays.\n\n");
        text.Append("<b>Upgrades</b>\n");
        text.Append("Click a module to buy its upgrades or to remove it.\n\n");
        text.Append("<b>Waves</b>\n");
        text.Append("The first wave starts five seconds after your first module. Between waves a countdown runs; the arrow beside it, or N, calls the next wave at once.\n\n");
        text.Append("<b>Controls</b>\n");
        // Rows come out in array order, one per line: the F12 row gives a coloured F12, two
        // spaces, then "screenshot".
        foreach ((string input, string action) in Controls)
            text.Append("<color=#FFDB59>").Append(input).Append("</color>  ").Append(action).Append('\n');
        return text.ToString();
    }
}
