/*
 * Rests the pointer on world buttons without pressing and checks what lights up. The pointer is
 * moved in screen coordinates, and frames must then pass before the hover state, the button colour
 * and the tooltip are read. Pausing has to suppress the hover.
 */
namespace Stackfort.Game.Tests.Tower;

/// <summary>What the pointer resting on a button shows: the brighter face, and the build panel's tooltip.</summary>
public sealed class HoverTests
{
    [Fact]
    public void RestingOnAKindButtonShowsItsNameAndPriceAndBrightensIt()
    {
        using GameHarness h = BuildPanelPlay.StartGame();
        BuildPanelPlay.TapButton(h, ModuleManager.OpenModulesButtonName);
        SceneObject flamer = h.Find(ModuleManager.buyButtonNames[(int)ModuleManager.ModuleTypes.flamer]);
        // Fetched while still hidden and kept, so the same plate can be checked for appearing and
        // for going away.
        SceneObject tooltip = h.Find(BuildPanelTooltip.Name).FindChild("Plate")!;

        h.Input.MoveTo(h.ToScreen(flamer.Position));
        h.Step(2);
        Assert.True(tooltip.ActiveSelf);
        // The price is floored and written without culture rules, so the expected text is the same
        // on every machine.
        string price = MathF.Floor(ModuleManager.GetModulePrice((int)ModuleManager.ModuleTypes.flamer)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal("Flamer   " + price, tooltip.FindChild(BuildPanelTooltip.TextChildName)!.GetComponent<UIText>()!.Text);
        Assert.True(tooltip.Position.X < flamer.Position.X);
        Assert.Equal(WorldButtonHover.HoverColor, flamer.GetComponent<SpriteRenderer>()!.Color);

        h.Input.MoveTo(h.ToScreen(new Vec3(4.5f, -5f, 0f)));
        h.Step(2);
        Assert.False(tooltip.ActiveSelf);
        Assert.Equal(Rgba.White, flamer.GetComponent<SpriteRenderer>()!.Color);
    }

    [Fact]
    public void UnderThePausePanelNoWorldButtonLightsUp()
    {
        using GameHarness h = BuildPanelPlay.StartGame();
        SceneObject speed = h.Find(SpeedControl.SpeedButtonName);
        SceneObject building = h.Find(ModuleManager.OpenModulesButtonName);
        h.Input.MoveTo(h.ToScreen(speed.Position));
        h.Step(2);
        Assert.True(speed.GetComponent<WorldButtonHover>()!.IsHovered);

        Pause.Set(true);
        // Moves to a button that was not yet hovered, so the check is about a new hover starting
        // during the pause.
        h.Input.MoveTo(h.ToScreen(building.Position));
        h.Step(2);
        Assert.False(building.GetComponent<WorldButtonHover>()!.IsHovered);
    }
}
