/*
 * Plays the build panel by taps and reads the outcome from ModuleManager's and InformationPanel's
 * static state, the objects' positions and looks, and the sounds played. Each test starts its own
 * harness through StartGame and disposes of it at the end of the test, so there are no shared
 * fields. Rest positions and sound counts are read before the action and compared afterwards.
 * TapButton and Select wait for the slides to end, whereas TapCell and TapWorld do not, so tests
 * that check a slide after them step the time themselves.
 */
using static Stackfort.Game.Tests.Tower.BuildPanelPlay;
using Kind = Stackfort.Game.ModuleManager.ModuleTypes;

namespace Stackfort.Game.Tests.Tower;

/// <summary>The build panel: its slide, the selection of a kind, cancelling, and the building button's live look.</summary>
public sealed class BuildPanelTests
{
    private static SceneObject Panel(GameHarness h) => h.Find(ModuleManager.BuyPanelName);

    private static SceneObject BuildingObject(GameHarness h) => h.Find(ModuleManager.OpenModulesButtonName);

    /// <summary>
    /// The caller notes h.Sounds.Count before an action and passes it as from, which leaves only
    /// the clips played since, in order.
    /// </summary>
    private static List<string> SoundsSince(GameHarness h, int from) => h.Sounds.Skip(from).Select(s => s.Clip).ToList();

    /// <summary>
    /// Compares to three decimals, enough to absorb rounding in a slide's end position, and ignores
    /// Z.
    /// </summary>
    private static void AssertNear(Vec3 expected, Vec3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    [Fact]
    public void ThePanelRestsOffTheRightEdgeAndTheBuildingButtonWhereItsToggleWillStand()
    {
        using GameHarness h = StartGame();
        Vector4Rect view = h.Camera.WorldBounds;
        UIRect rect = Panel(h).GetComponent<UIRect>()!;

        // The panel's left edge lies on the view's right edge, so all of it is just out of sight.
        Assert.Equal(view.MaxX, rect.WorldBounds.MinX, 3);
        float width = GameCanvas.GetWorldSizeFromCanvas(rect).X;
        SceneObject inside = h.Find(ModuleManager.OpenModulesButtonInsideName);
        // The toggle moves with the panel, which slides left by its own width. Taking that width
        // off the toggle's resting place gives where it will stand, and that must be the building
        // button's place.
        AssertNear(inside.Position - new Vec3(width, 0, 0), BuildingObject(h).Position);
        Assert.InRange(BuildingObject(h).Position.X, view.MinX, view.MaxX);
        // The buttons are found by the pointer's ray on the interface layer.
        foreach (string name in ModuleManager.buyButtonNames.Append(ModuleManager.OpenModulesButtonName).Append(ModuleManager.OpenModulesButtonInsideName))
        {
            SceneObject button = h.Find(name);
            Assert.Equal(GameLayers.UILayer, button.Layer);
            Assert.NotNull(button.GetComponent<BoxArea>());
            Assert.NotNull(button.FindChild("Sprite")!.GetComponent<SpriteRenderer>()!.Sprite);
            Assert.NotNull(button.FindChild("PriceText")!.GetComponent<UIText>());
        }
        // A buy button sits two levels below the panel, inside a container.
        Assert.Same(Panel(h), h.Find(ModuleManager.buyButtonNames[0]).Parent!.Parent);
        Assert.Equal("VerticalAlign", h.Find(ModuleManager.OpenModulesButtonInsideName).Parent!.Name);
        // Nothing selected: the plain face, the building icon, no price.
        ModuleButton building = Building(h);
        Assert.True(building.isBuildingButton);
        Assert.Equal("Sprites/UI/ModuleButtonSimple", building.Owner.GetComponent<SpriteRenderer>()!.Sprite!.Path);
        Assert.Equal("Sprites/UI/Building", Icon(building).Sprite!.Path);
        Assert.Equal(Rgba.Clear, Price(building).Color);
    }

    [Fact]
    public void TheBuildingButtonSlidesThePanelOutAndItsToggleSlidesItBack()
    {
        using GameHarness h = StartGame();
        // The rest positions must be read before the first tap, as both objects move during it.
        Vec3 panelRest = Panel(h).Position;
        Vec3 buttonRest = BuildingObject(h).Position;
        float width = GameCanvas.GetWorldSizeFromCanvas(Panel(h).GetComponent<UIRect>()!).X;
        int sounds = h.Sounds.Count;

        TapButton(h, ModuleManager.OpenModulesButtonName);

        Assert.True(ModuleManager.isPanelShown);
        Assert.Equal(new[] { "uiSwitch", "uiWhoosh" }, SoundsSince(h, sounds));
        // Panel and building button travel the same width in opposite directions: the panel comes
        // in to the left while the button leaves to the right.
        AssertNear(panelRest - new Vec3(width, 0, 0), Panel(h).Position);
        AssertNear(buttonRest + new Vec3(width, 0, 0), BuildingObject(h).Position);
        // The toggle inside now stands where the building button stood.
        AssertNear(buttonRest, h.Find(ModuleManager.OpenModulesButtonInsideName).Position);
        // The information panel was told to hide, with a fresh token for the delayed hide.
        Assert.False(InformationPanel.isInformationPanelShown);
        Assert.NotEqual("", InformationPanel.currentID);

        sounds = h.Sounds.Count;
        // Taps the place and not a named object, so it proves that the pointer now meets the
        // toggle where the building button was.
        h.TapWorld(buttonRest);
        h.StepSeconds(SlideSeconds);

        Assert.False(ModuleManager.isPanelShown);
        // The order tells who acted first: opening plays the switch before the whoosh, closing the
        // whoosh before the switch.
        Assert.Equal(new[] { "uiWhoosh", "uiSwitch" }, SoundsSince(h, sounds));
        AssertNear(panelRest, Panel(h).Position);
        AssertNear(buttonRest, BuildingObject(h).Position);
    }

    [Fact]
    public void TheSlidesPitchTheWhooshDownAndHidingFurther()
    {
        using GameHarness h = StartGame();

        TapButton(h, ModuleManager.OpenModulesButtonName);
        TapButton(h, ModuleManager.OpenModulesButtonInsideName);

        List<PlayedSound> whooshes = h.Sounds.Where(s => s.Clip == "uiWhoosh").ToList();
        Assert.Equal(2, whooshes.Count);
        // The pitch varies within a band, so ranges are checked: 0.85 to 0.95 for showing and 0.5
        // to 0.6 for hiding. The bands do not overlap, so hiding is always the lower one.
        Assert.InRange(whooshes[0].Pitch, 1f - 0.15f, 1f - 0.05f);
        Assert.InRange(whooshes[1].Pitch, 1f - 0.5f, 1f - 0.4f);
    }

    [Fact]
    public void ABuyButtonSelectsItsKindAndTheBuildingButtonTakesItOn()
    {
        using GameHarness h = StartGame();
        Vec3 panelRest = Panel(h).Position;
        SceneObject info = h.Find(InfoPanelObjects.PanelName);
        // Taken in local units, because the slide is checked below as a change of the local Y.
        Vec3 infoRest = info.LocalPosition;

        Select(h, Kind.flamer);

        Assert.Equal((int)Kind.flamer, ModuleManager.selectedModuleIndex);
        // Select opened the panel to reach the button, so the pick itself must have closed it
        // again.
        Assert.False(ModuleManager.isPanelShown);
        AssertNear(panelRest, Panel(h).Position);
        ModuleButton building = Building(h);
        Assert.Equal((int)Kind.flamer, building.moduleTypeInt);
        Assert.Equal("Sprites/UI/Icons/Flamer", Icon(building).Sprite!.Path);
        Assert.Equal("Sprites/UI/ModuleButton", building.Owner.GetComponent<SpriteRenderer>()!.Sprite!.Path);
        Assert.Equal("25", Price(building).Text);
        Assert.Equal(building.initialTextColor, Price(building).Color);
        Assert.Equal(Rgba.White, Face(building));

        // The information panel slides down with the kind's name and description.
        Assert.True(InformationPanel.isInformationPanelShown);
        Assert.Equal("modules", InformationPanel.currentTag);
        SceneObject plain = info.Find("Tabs/PlainText")!;
        Assert.True(plain.ActiveSelf);
        Assert.False(info.Find("Tabs/WarningText")!.ActiveSelf);
        Assert.Equal("Flamer", plain.FindChild("Title")!.GetComponent<UIText>()!.Text);
        Assert.Equal("Deals piercing damage at close range", plain.FindChild("Content")!.GetComponent<UIText>()!.Text);
        Assert.Equal(infoRest.Y - 225.31f, info.LocalPosition.Y, 2);
    }

    [Fact]
    public void TheInformationPanelRestsAboveTheViewAndItsSlideBringsItIn()
    {
        using GameHarness h = StartGame();
        SceneObject info = h.Find(InfoPanelObjects.PanelName);
        UIRect rect = info.GetComponent<UIRect>()!;
        Vector4Rect view = h.Camera.WorldBounds;
        // The panel's lower edge is at or above the top of the view; the 0.001 allows for
        // rounding.
        Assert.True(rect.WorldBounds.MinY >= view.MaxY - 1e-3f);

        Select(h, Kind.cannon);

        // Top edge not above the view and bottom edge still inside it: the panel's full height is
        // visible.
        Assert.True(rect.WorldBounds.MaxY <= view.MaxY + 1e-3f);
        Assert.True(rect.WorldBounds.MinY > view.MinY);
    }

    [Fact]
    public void PickingAnotherKindSwitchesTheSelection()
    {
        using GameHarness h = StartGame();
        Select(h, Kind.cannon);
        // Pick from the panel again without cancelling first (the panel is brought out by hand).
        ModuleManager.ShowPanel(true);
        h.StepSeconds(SlideSeconds);

        TapButton(h, ModuleManager.buyButtonNames[(int)Kind.bank]);

        Assert.Equal((int)Kind.bank, ModuleManager.selectedModuleIndex);
        Assert.Equal("Sprites/UI/Icons/Bank", Icon(Building(h)).Sprite!.Path);
        Assert.Equal("Bank", h.Find(InfoPanelObjects.PanelName).Find("Tabs/PlainText/Title")!.GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void TappingTheSelectedKindAgainOnlyClicks()
    {
        using GameHarness h = StartGame();
        Select(h, Kind.cannon);
        // Picking a kind slid the panel in, and the building button would cancel the selection, so
        // the panel is brought out directly to reach the same buy button again.
        ModuleManager.ShowPanel(true);
        h.StepSeconds(SlideSeconds);
        int sounds = h.Sounds.Count;

        TapButton(h, ModuleManager.buyButtonNames[(int)Kind.cannon]);

        // A switch sound with no whoosh means that no slide was started; the panel stays out and
        // the selection stands.
        Assert.Equal(new[] { "uiSwitch" }, SoundsSince(h, sounds));
        Assert.Equal((int)Kind.cannon, ModuleManager.selectedModuleIndex);
        Assert.True(ModuleManager.isPanelShown);
    }

    [Fact]
    public void TheBuildingButtonCancelsTheSelectionAndBringsThePanelOut()
    {
        using GameHarness h = StartGame();
        Select(h, Kind.repairer);

        TapButton(h, ModuleManager.OpenModulesButtonName);

        // -1 means that no kind is selected. The building button carries the same value in
        // moduleTypeInt and goes back to its plain look.
        Assert.Equal(-1, ModuleManager.selectedModuleIndex);
        Assert.True(ModuleManager.isPanelShown);
        ModuleButton building = Building(h);
        Assert.Equal(-1, building.moduleTypeInt);
        Assert.Equal("Sprites/UI/Building", Icon(building).Sprite!.Path);
        Assert.Equal("Sprites/UI/ModuleButtonSimple", building.Owner.GetComponent<SpriteRenderer>()!.Sprite!.Path);
        Assert.Equal(Rgba.Clear, Price(building).Color);
        Assert.False(InformationPanel.isInformationPanelShown);
    }

    [Fact]
    public void ATapOnAModuleInTheTowerCancelsTheSelectionAndThePanelStaysIn()
    {
        using GameHarness h = StartGame();
        Select(h, Kind.cannon);
        h.TapCell(4, -14);
        Assert.NotNull(ModuleAt(4, -14));

        // The first tap on this cell built the cannon. The same tap now meets a module, which ends
        // the selection instead of buying.
        h.TapCell(4, -14);
        h.StepSeconds(SlideSeconds);

        Assert.Equal(-1, ModuleManager.selectedModuleIndex);
        Assert.False(ModuleManager.isPanelShown);
        Assert.Equal("Sprites/UI/Building", Icon(Building(h)).Sprite!.Path);
        // The kind's text is gone: the information panel now shows the tapped module's statistics instead.
        Assert.True(InformationPanel.isInformationPanelShown);
        Assert.Equal(InformationPanel.UpgradeTag, InformationPanel.currentTag);
        Assert.Equal("ModuleCannon", InformationPanel.activeTab!.Name);
        // Still one module, so the second tap on the cell built nothing more.
        Assert.Equal(1, ModuleManager.GetTotalModuleCount());
    }

    [Fact]
    public void ATapOnAModuleClosesTheOpenPanel()
    {
        using GameHarness h = StartGame();
        Select(h, Kind.cannon);
        h.TapCell(4, -14);
        // The cannon is still selected after the purchase, so this tap cancels it and opens the
        // panel. The tap on the module below therefore has only the panel left to close.
        TapButton(h, ModuleManager.OpenModulesButtonName);
        Assert.True(ModuleManager.isPanelShown);

        h.TapCell(4, -14);
        h.StepSeconds(SlideSeconds);

        Assert.False(ModuleManager.isPanelShown);
        Assert.Equal(-1, ModuleManager.selectedModuleIndex);
    }

    [Fact]
    public void ADragThatBeganOnAModuleCancelsToo()
    {
        using GameHarness h = StartGame();
        Select(h, Kind.cannon);
        h.TapCell(4, -14);

        // The drag begins at the centre of cell (4, -14), which is (4.5, -13.5), and ends over
        // empty sky. Only its beginning lies on the module, so that is what must decide.
        h.DragScreen(h.ToScreen(new Vec3(4.5f, -13.5f, 0)), h.ToScreen(new Vec3(7.5f, -6.5f, 0)));

        Assert.Equal(-1, ModuleManager.selectedModuleIndex);
    }

    [Fact]
    public void ATapOnEmptySkyKeepsTheSelection()
    {
        using GameHarness h = StartGame();
        Select(h, Kind.cannon);

        // The same point in the sky as the end of the drag above: with no module under the tap
        // there is nothing to cancel the selection.
        h.TapWorld(new Vec3(7.5f, -6.5f, 0));

        Assert.Equal((int)Kind.cannon, ModuleManager.selectedModuleIndex);
        Assert.True(InformationPanel.isInformationPanelShown);
    }

    [Fact]
    public void TheBuildingButtonGreysAndReddensItsPriceWhileTheKindIsUnaffordable()
    {
        using GameHarness h = StartGame();
        Select(h, Kind.bank);
        ModuleButton building = Building(h);

        // The bank costs 25, so 24 falls one short and exactly 25 is enough. No step follows
        // either assignment: the change of coins itself must refresh the button.
        GameManager.Coins = 24f;

        Assert.Equal(new Rgba(0.5f, 0.5f, 0.5f, 1f), Face(building));
        Assert.Equal(new Rgba(0.5f, 0.5f, 0.5f, 1f), Icon(building).Material.Color);
        Assert.Equal(Rgba.Red, Price(building).Color);
        Assert.Equal("25", Price(building).Text);

        GameManager.Coins = 25f;

        Assert.Equal(Rgba.White, Face(building));
        Assert.Equal(Rgba.White, Icon(building).Material.Color);
        Assert.Equal(building.initialTextColor, Price(building).Color);
    }

    [Fact]
    public void TheBuyButtonsGreyEachByItsOwnPrice()
    {
        using GameHarness h = StartGame();

        // With 20 coins the kinds priced at 25, flamer and bank, turn grey, while cannon and
        // repairer stay white because they cost no more than 20.
        GameManager.Coins = 20f;

        Assert.Equal(Rgba.White, Face(BuyButton(h, Kind.cannon)));
        Assert.Equal(Rgba.White, Face(BuyButton(h, Kind.repairer)));
        Assert.Equal(new Rgba(0.5f, 0.5f, 0.5f, 1f), Face(BuyButton(h, Kind.flamer)));
        Assert.Equal(new Rgba(0.5f, 0.5f, 0.5f, 1f), Face(BuyButton(h, Kind.bank)));
        Assert.Equal(Rgba.Red, Price(BuyButton(h, Kind.bank)).Color);
        Assert.Equal(BuyButton(h, Kind.cannon).initialTextColor, Price(BuyButton(h, Kind.cannon)).Color);
        // The plain building button never greys: it has no price.
        Assert.Equal(Rgba.White, Face(Building(h)));
    }

    [Fact]
    public void AModuleDeathThatLowersThePriceBelowTheCoinsRestoresTheButton()
    {
        using GameHarness h = StartGame();
        Select(h, Kind.cannon);
        h.TapCell(3, -14);
        h.TapCell(4, -14);
        // Set after both purchases, so their cost does not matter. Two standing cannons put the
        // next at 36, above 30; with one gone it is 26, which 30 covers.
        GameManager.Coins = 30f;
        ModuleButton building = Building(h);
        Assert.Equal("36", Price(building).Text);
        Assert.Equal(Rgba.Red, Price(building).Color);

        // No frame is played after the kill, so the death itself must bring the price, its colour
        // and the button's face up to date.
        ModuleAt(3, -14)!.GetComponent<Destructible>()!.Kill();

        Assert.Equal("26", Price(building).Text);
        Assert.Equal(building.initialTextColor, Price(building).Color);
        Assert.Equal(Rgba.White, Face(building));
    }

    [Fact]
    public void UnaffordableKindsStaySelectable()
    {
        using GameHarness h = StartGame();
        // Set before the selection, so the buy button is already grey when it is tapped.
        GameManager.Coins = 5f;

        Select(h, Kind.flamer);

        Assert.Equal((int)Kind.flamer, ModuleManager.selectedModuleIndex);
        Assert.Equal(Rgba.Red, Price(Building(h)).Color);
    }

    /// <summary>
    /// Leaving out the taps' own frames, the panel opens at 0 s and again at about 1.6 s (0.3 + 1 +
    /// 0.3), each time asking for a delayed hide under a new token. The test depends on a delay
    /// between about 4.6 and 5.6 s.
    /// </summary>
    [Fact]
    public void TheDelayedHideFollowsOnlyTheLatestCancel()
    {
        using GameHarness h = StartGame();
        TapButton(h, ModuleManager.OpenModulesButtonName);
        string first = InformationPanel.currentID;
        h.StepSeconds(1f);
        TapButton(h, ModuleManager.OpenModulesButtonInsideName);
        TapButton(h, ModuleManager.OpenModulesButtonName);
        Assert.NotEqual(first, InformationPanel.currentID);

        // Shown by the build panel in between: the stale hide must not take it away, the latest one does.
        InformationPanel.Show(true, "modules");
        // This wait ends about 6.2 s after the first opening, past the time its hide falls due,
        // but only 4.6 s after the second. A panel still shown proves that the first hide was
        // dropped because its token is no longer the current one.
        h.StepSeconds(4.3f);
        Assert.True(InformationPanel.isInformationPanelShown);
        // One more second takes the latest request past its delay, and its token still matches, so
        // this hide goes through.
        h.StepSeconds(1f);
        Assert.False(InformationPanel.isInformationPanelShown);
    }
}
