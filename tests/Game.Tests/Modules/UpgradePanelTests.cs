/*
 * Plays the upgrade panel from the tap on a module to the panel's closing, and compares coins,
 * labels, colours, sounds, statistics and panel flags with what each input should have done.
 * StartWith begins a match and buys the given kinds into cells from 3 on; OpenPanel then taps a
 * cell and waits out the slide, after which the buttons can be looked up by track name. The
 * panel's state is static, on UpgradeManager, InformationPanel and GameCanvas, so the tests read
 * it there after each step. A track button takes two taps, the first to select and the second to
 * buy. Each test starts its own harness and disposes it at its end.
 */
using static Stackfort.Game.Tests.Modules.UpgradePanelPlay;
using Kind = Stackfort.Game.ModuleManager.ModuleTypes;

namespace Stackfort.Game.Tests.Modules;

/// <summary>The upgrade panel played through the pointer: opening, buying, refusals, removal, closing, switching.</summary>
public sealed class UpgradePanelTests
{
    /// <summary>
    /// In ordinal order, which is also the order of the buttons from top to bottom.
    /// </summary>
    private static readonly string[] CannonTracks = ["Firerate", "Health", "Range", "Rotation Speed"];

    [Fact]
    public void WithAHundredCoinsAFreshCannonShowsItsFourTracksAndTwoTapsOnHealthBuyALevel()
    {
        using GameHarness h = StartWith(Kind.cannon);
        SceneObject cannon = ModuleIn(3);
        GameManager.Coins = 100f;
        // Read while the panel is still out of view; the slide is checked as this position plus
        // the panel's own width.
        Vec3 panelRest = UpgradeManager.upgradePanel!.Position;
        int sounds = h.Sounds.Count;

        OpenPanel(h, 3);

        // Opening: the module selected and marked, its ring out, its statistics shown, the panel in from the left.
        Assert.Same(cannon, UpgradeManager.SelectedModule);
        Assert.Equal(Rgba.White, UpgradeManager.selectionRenderer!.Material.Color);
        Assert.Equal(cannon.Position.X, UpgradeManager.selectionObject!.Position.X, 4);
        // The ring's scale is its diameter, twice the range: a fresh cannon's range of 3 gives 6.
        Assert.Equal(6f, Assert.Single(Rings(h)).LocalScale.X, 4);
        Assert.True(UpgradeManager.isUpgradePanelShown);
        Assert.True(GameCanvas.isHudPanelPushedHorizontal);
        float width = GameCanvas.GetWorldSizeFromCanvas(UpgradeManager.upgradePanel.GetComponent<UIRect>()!).X;
        Assert.Equal(panelRest.X + width, UpgradeManager.upgradePanel.Position.X, 3);
        Assert.Equal(h.Camera.WorldBounds.MinX, UpgradeManager.upgradePanel.GetComponent<UIRect>()!.WorldBounds.MinX, 0.001f);
        Assert.Equal(new[] { "uiSwitch", "uiWhoosh" }, SoundsSince(h, sounds));
        Assert.InRange(h.Sounds[^1].Pitch, 0.85f, 0.95f); // the slide in whooshes a little low
        Assert.True(InformationPanel.isInformationPanelShown);
        Assert.Equal("ModuleCannon", InformationPanel.activeTab!.Name);

        List<SceneObject> buttons = Buttons();
        Assert.Equal(5, buttons.Count);
        Assert.Same(UpgradeManager.removeButton, buttons[4]);
        Assert.Equal(CannonTracks, buttons.Take(4).Select(b => UpgradeManager.upgradeByButton[b].name));
        // Prices follow the order of CannonTracks, so Health is the 61. All four are below the 100
        // coins, which is why each face and price is white below.
        Assert.Equal(new[] { "56", "61", "56", "51" }, buttons.Take(4).Select(Price));
        Assert.All(buttons.Take(4), b =>
        {
            Assert.Equal("0/3", Level(b));
            Assert.Equal(Rgba.White, FaceColor(b));
            Assert.Equal(Rgba.White, PriceColor(b));
            Assert.Same(UpgradeManager.upgradeByButton[b].sprite, View(b).Icon!.Sprite);
            Assert.Equal(UpgradeManager.upgradeButtonSprite, View(b).Face!.Sprite);
        });
        // Each button takes 95, the remove button included, with 32 on top: 5 * 95 + 32 = 507.
        Assert.Equal(5 * 95 + 32, BackgroundHeight());
        // The column is laid out top to bottom, one pitch apart.
        Assert.True(buttons.Zip(buttons.Skip(1)).All(p => p.First.Position.Y > p.Second.Position.Y));

        SceneObject health = TrackButton("Health");
        // Kept so the purchase can be checked as a rise of one, whatever the total held before.
        float upgradesBefore = StatisticTotal(Statistics.StatisticKey.upgradesBought);
        TapButton(h, health);

        Assert.Same(health, UpgradeManager.SelectedButton);
        Assert.Equal(UpgradeManager.SelectedButtonColor, FaceColor(health));
        // The first tap only selects, so no coin has gone yet.
        Assert.Equal(100f, GameManager.Coins);
        Assert.Equal("Health", InformationPanel.activeTab!.FindChild("Title")!.GetComponent<UIText>()!.Text);
        Assert.Equal("Next upgrade: 100 -> 130", InformationPanel.activeTab.FindChild("Content")!.GetComponent<UIText>()!.Text);

        TapButton(h, health);

        // 100 - 61 = 39, and the next Health level costs 82.
        Assert.Equal(39f, GameManager.Coins);
        Assert.Equal("82", Price(health));
        Assert.Equal("1/3", Level(health));
        Assert.Equal(130f, cannon.GetComponent<Destructible>()!.MaxHealth);
        Assert.Equal("Next upgrade: 130 -> 160", InformationPanel.activeTab!.FindChild("Content")!.GetComponent<UIText>()!.Text);
        // With 39 coins left, the prices 56, 82, 56 and 51 are all out of reach. The unaffordable
        // colour wins over the selection colour, so Health is painted like the rest although it is
        // still selected.
        Assert.All(buttons.Take(4), b =>
        {
            Assert.Equal(UpgradeManager.UnaffordableButtonColor, FaceColor(b));
            Assert.Equal(UpgradeManager.UnaffordableButtonColor, View(b).Icon!.Material.Color);
            Assert.Equal(UpgradeManager.UnaffordablePriceColor, PriceColor(b));
        });
        Assert.Equal(upgradesBefore + 1, StatisticTotal(Statistics.StatisticKey.upgradesBought));

        // Every coin change repaints: rich again, all white but the selected one.
        GameManager.Coins = 1000f;
        // No frame is stepped after the coins change, so the repaint has to happen within the
        // setter's call.
        Assert.Equal(UpgradeManager.SelectedButtonColor, FaceColor(health));
        Assert.All(buttons.Take(4).Where(b => b != health), b => Assert.Equal(Rgba.White, FaceColor(b)));
        Assert.Empty(h.Exceptions);
    }

    /// <summary>
    /// Takes one panel through three refusals: too poor to select, too poor to buy, and already at
    /// the top level. Coins and sounds are read anew between them, so each refusal is judged alone.
    /// </summary>
    [Fact]
    public void RefusedTapsDeclineLogAndLeaveTheSelectionAsItWas()
    {
        using GameHarness h = StartWith(Kind.cannon);
        // Lies between the two prices used here: Rotation Speed at 51 can be selected, Firerate at
        // 56 cannot.
        GameManager.Coins = 55f;
        OpenPanel(h, 3);
        SceneObject rotation = TrackButton("Rotation Speed");
        SceneObject firerate = TrackButton("Firerate");

        TapButton(h, rotation);
        int sounds = h.Sounds.Count;
        TapButton(h, firerate); // 56 > 55: not even selected

        Assert.Same(rotation, UpgradeManager.SelectedButton);
        Assert.Equal(new[] { "uiDecline" }, SoundsSince(h, sounds));
        Assert.Equal(55f, GameManager.Coins);

        // Selected while affordable, then the coins fall short before the buying tap.
        GameManager.Coins = 50f;
        sounds = h.Sounds.Count;
        // The button is already selected, so this tap tries to buy, and 50 coins fall short of 51.
        TapButton(h, rotation);

        Assert.True(h.Logged(UpgradeManager.NoCashLine));
        Assert.Equal(new[] { "uiDecline" }, SoundsSince(h, sounds));
        Assert.Equal(0, UpgradeManager.upgradeByButton[rotation].Level);

        // Rich: three buys, then the fourth tap finds the track maxed, silently.
        GameManager.Coins = 10000f;
        // Rotation Speed is still selected after the refusals, so no selecting tap is needed and
        // each of the three taps buys a level.
        for (int i = 0; i < 3; i++) TapButton(h, rotation);
        Assert.Equal(3, UpgradeManager.upgradeByButton[rotation].Level);
        // A maxed track has no next price, so its text is empty and the face changes to the thin
        // sprite.
        Assert.Equal("", Price(rotation));
        Assert.Equal("3/3", Level(rotation));
        Assert.Equal(UpgradeManager.upgradeButtonThinSprite, View(rotation).Face!.Sprite);
        Assert.Equal("Max upgrade level reached", InformationPanel.activeTab!.FindChild("Content")!.GetComponent<UIText>()!.Text);
        float coins = GameManager.Coins;
        sounds = h.Sounds.Count;

        TapButton(h, rotation);

        Assert.True(h.Logged(UpgradeManager.MaxLevelLine));
        // Unlike a lack of coins, a maxed track plays no decline sound; the log line is the only
        // sign of the refusal.
        Assert.Empty(SoundsSince(h, sounds));
        Assert.Equal(coins, GameManager.Coins);
        Assert.Equal(3, UpgradeManager.upgradeByButton[rotation].Level);
    }

    [Theory]
    [InlineData(Kind.cannon, GPGSIds.achievement_sniper_machinegunner)]
    [InlineData(Kind.flamer, GPGSIds.achievement_hot_chef)]
    [InlineData(Kind.repairer, GPGSIds.achievement_the_mechanic)]
    [InlineData(Kind.bank, GPGSIds.achievement_true_american)]
    public void BuyingTheLastMissingLevelCountsAMaxedModuleAndCompletesTheKindsAchievement(Kind kind, string achievement)
    {
        using GameHarness h = StartWith(kind);
        // Installed before any level is changed, so an achievement reported too early would be
        // recorded and fail the empty check after the first tap.
        RecordingGamesService service = RecordingGamesService.Install(h);
        BaseModule module = ModuleIn(3).GetComponent<BaseModule>()!;
        GameManager.Coins = 100000f;
        OpenPanel(h, 3);
        // Takes whichever track is on top, so the test needs no track name that all the kinds
        // share.
        SceneObject last = Buttons()[0];
        // Writes the levels directly, without paying, and leaves the top button's track one short.
        // For a cannon that is 3 + 3 + 3 + 2 = 11 of 12, so a single purchase completes the
        // module.
        foreach (BaseModule.Upgrade track in module.availableUpgrades)
            track.Level = track == UpgradeManager.upgradeByButton[last] ? track.maxLevel - 1 : track.maxLevel;
        // Read after the direct writes, so only the purchase can account for the rise by one.
        float maxedBefore = StatisticTotal(Statistics.StatisticKey.modulesMaxed);

        TapButton(h, last);
        Assert.Empty(service.Achievements); // the first tap only selects
        TapButton(h, last);

        Assert.Equal(module.totalMaxLevels, module.totalLevels);
        Assert.Equal(maxedBefore + 1, StatisticTotal(Statistics.StatisticKey.modulesMaxed));
        Assert.Equal(new[] { achievement }, service.Achievements);
    }

    [Fact]
    public void RemovalWarnsFirstThenDestroysTheModuleWithoutRefundAndClosesBothPanels()
    {
        using GameHarness h = StartWith(Kind.cannon);
        SceneObject cannon = ModuleIn(3);
        OpenPanel(h, 3);
        // Compared again after the removal, where an equal amount shows that nothing was paid
        // back.
        float coins = GameManager.Coins;
        SceneObject remove = UpgradeManager.removeButton!;

        TapButton(h, remove);

        Assert.Same(remove, UpgradeManager.SelectedButton);
        Assert.Equal(UpgradeManager.SelectedButtonColor, FaceColor(remove));
        Assert.Equal(InformationPanel.WarningTextTabName, InformationPanel.activeTab!.Name);
        Assert.Equal(UpgradeManager.RemovalTitle, InformationPanel.activeTab.FindChild("Title")!.GetComponent<UIText>()!.Text);
        Assert.Equal(UpgradeManager.RemovalContent, InformationPanel.activeTab.FindChild("Content")!.GetComponent<UIText>()!.Text);
        // The first tap only warns; the module must still be standing until the second.
        Assert.True(SceneObject.Exists(cannon));
        int sounds = h.Sounds.Count;

        TapButton(h, remove);
        h.StepSeconds(SlideSeconds);

        Assert.False(SceneObject.Exists(cannon));
        PlayedSound removal = h.Sounds.Skip(sounds).Single(s => s.Clip == "ModuleRemove");
        // At the module, quieter by a fifth: 4.32 units from the camera is 0.71 of full volume before that.
        Assert.InRange(removal.Volume, 0.46f, 0.57f);
        Assert.InRange(removal.Pitch, 0.8f, 1.2f);
        Assert.InRange(h.Sounds.Skip(sounds).Single(s => s.Clip == "uiWhoosh").Pitch, 0.5f, 0.6f); // the slide out, lower still
        Assert.Equal(coins, GameManager.Coins);
        // The cell's entry has to go along with the object, or the cell would still count as taken
        // when the next cannon is placed.
        Assert.False(ModuleManager.modulesByPosition.ContainsKey(new CellPos(3, -14)));
        Assert.Equal(0, ModuleManager.GetTotalModuleCount());
        Assert.False(UpgradeManager.isUpgradePanelShown);
        Assert.False(InformationPanel.isInformationPanelShown);
        Assert.Null(UpgradeManager.SelectedModule);
        Assert.Null(UpgradeManager.SelectedButton);
        // The button can still be read after the close, and its selection colour must have been
        // taken back.
        Assert.Equal(Rgba.White, FaceColor(remove));
        Assert.Equal(Rgba.Clear, UpgradeManager.selectionRenderer!.Material.Color);
        Assert.Empty(Rings(h));

        // The freed cell takes a new module.
        Tower.BuildPanelPlay.Select(h, Kind.cannon);
        h.TapCell(3, -14);
        Assert.True(ModuleManager.modulesByPosition.ContainsKey(new CellPos(3, -14)));
        Assert.Empty(h.Exceptions);
    }

    /// <summary>
    /// The ways to close the panel that the theory below acts out. A new member needs both an
    /// InlineData row and a case in the switch: without a case nothing would be done and the panel
    /// would stay open.
    /// </summary>
    public enum Closer
    {
        TapOnEmptySpace,
        CameraDrag,
        TapOnTheBuildingButton,
        RightClick,
        Escape,
        ModuleDeath,
    }

    [Theory]
    [InlineData(Closer.TapOnEmptySpace)]
    [InlineData(Closer.CameraDrag)]
    [InlineData(Closer.TapOnTheBuildingButton)]
    [InlineData(Closer.RightClick)]
    [InlineData(Closer.Escape)]
    [InlineData(Closer.ModuleDeath)]
    public void TheOpenPanelClosesAndDropsTheSelection(Closer closer)
    {
        using GameHarness h = StartWith(Kind.cannon);
        SceneObject cannon = ModuleIn(3);
        OpenPanel(h, 3);
        // On the camera: its shake on a module's death moves the panel's world position, not its place on the view.
        Vec3 panelOpen = UpgradeManager.upgradePanel!.LocalPosition;
        // Without this tap no button would have been selected, and the null check on
        // SelectedButton would pass by itself.
        TapButton(h, TrackButton("Health"));

        // A point well above the modules' row, shared by the tap and the drag, so those two cases
        // differ only in the movement.
        Vec2 empty = h.ToScreen(new Vec3(7.5f, -6f, 0f));
        switch (closer)
        {
            case Closer.TapOnEmptySpace: h.TapScreen(empty); break;
            case Closer.CameraDrag: h.DragScreen(empty, empty + new Vec2(0f, 200f)); break;
            case Closer.TapOnTheBuildingButton: h.TapWorld(h.Find(ModuleManager.OpenModulesButtonName).Position); break;
            case Closer.RightClick: h.Input.ClickSecondary(); h.Step(); break;
            case Closer.Escape: PressKey(h, Key.Escape); break;
            case Closer.ModuleDeath: cannon.GetComponent<Destructible>()!.Kill(); h.Step(); break;
        }
        // Waits out the slide, since the position check at the end needs the panel at rest.
        h.StepSeconds(SlideSeconds);

        Assert.False(UpgradeManager.isUpgradePanelShown);
        Assert.False(GameCanvas.isHudPanelPushedHorizontal);
        Assert.False(InformationPanel.isInformationPanelShown);
        Assert.Null(UpgradeManager.SelectedModule);
        Assert.Null(UpgradeManager.SelectedButton);
        // The map from buttons to tracks must be emptied as well, or it would keep entries for a
        // panel that is gone.
        Assert.Empty(UpgradeManager.upgradeByButton);
        Assert.Empty(Rings(h));
        Assert.Equal(Rgba.Clear, UpgradeManager.selectionRenderer!.Material.Color);
        float width = GameCanvas.GetWorldSizeFromCanvas(UpgradeManager.upgradePanel.GetComponent<UIRect>()!).X;
        // The panel ends exactly one panel width to the left of its open place, the reverse of the
        // slide in.
        Assert.Equal(panelOpen.X - width, UpgradeManager.upgradePanel.LocalPosition.X, 0.001f);
        Assert.Empty(h.Exceptions);
    }

    [Fact]
    public void GameOverSlidesThePanelAway()
    {
        using GameHarness h = StartWith(Kind.cannon);
        OpenPanel(h, 3);

        // Ends the game by a direct call with no tap, so the panel has to close on the game over
        // itself.
        GameManager.InitiateGameOver();
        h.StepSeconds(SlideSeconds);

        Assert.False(UpgradeManager.isUpgradePanelShown);
        Assert.False(GameCanvas.isHudPanelPushedHorizontal);
    }

    [Fact]
    public void ATapOnAnotherModuleRebuildsThePanelForItWithOneRingAndOneDeathSubscription()
    {
        using GameHarness h = StartWith(Kind.cannon, Kind.bank);
        // StartWith fills the cells in argument order: the cannon in 3, the bank in 4.
        SceneObject cannon = ModuleIn(3), bank = ModuleIn(4);
        OpenPanel(h, 3);
        List<SceneObject> cannonButtons = Buttons();

        // Taps the bank while the cannon's panel is still open, so the panel switches without an
        // ordinary close in between.
        OpenPanel(h, 4);

        Assert.Same(bank, UpgradeManager.SelectedModule);
        // The list came from Buttons, which includes the remove button, so that one too is made
        // anew for each module.
        Assert.All(cannonButtons, b => Assert.False(SceneObject.Exists(b)));
        BaseModule bankModule = bank.GetComponent<BaseModule>()!;
        List<SceneObject> buttons = Buttons();
        Assert.Equal(bankModule.availableUpgrades.Count + 1, buttons.Count);
        Assert.Equal(3, buttons.Count); // "Bank Efficency", "Health", remove
        // Three buttons: 3 * 95 + 32 = 317.
        Assert.Equal(317f, BackgroundHeight());
        // The last button is left out because it removes the module and has no track to look up.
        Assert.Equal(bankModule.availableUpgrades.Select(u => u.name).Order(StringComparer.Ordinal),
            buttons.SkipLast(1).Select(b => UpgradeManager.upgradeByButton[b].name));
        Assert.Equal("ModuleBank", InformationPanel.activeTab!.Name);
        Assert.Empty(Rings(h)); // the cannon's ring went with its selection; the bank has none
        Assert.True(UpgradeManager.isUpgradePanelShown);
        Assert.Equal(bank.Position.X, UpgradeManager.selectionObject!.Position.X, 4);

        // The cannon's death no longer closes the bank's panel.
        cannon.GetComponent<Destructible>()!.Kill();
        // If the switch had left the cannon's death subscription in place, the kill would close
        // the bank's panel within these frames.
        h.Step(2);
        Assert.Same(bank, UpgradeManager.SelectedModule);
        Assert.True(UpgradeManager.isUpgradePanelShown);
    }

    [Fact]
    public void ARangeLevelBoughtWithThePanelOpenWidensTheRingAtTheEndOfThatFrame()
    {
        using GameHarness h = StartWith(Kind.cannon);
        GameManager.Coins = 1000f;
        OpenPanel(h, 3);
        SceneObject range = TrackButton("Range");
        // Only selects the track; the press and release below make the buying tap.
        TapButton(h, range);

        // The tap is done by hand, a frame for the press and one for the release, so the checks
        // come straight after the frame that buys the level.
        h.Input.Press(h.ToScreen(range.Position));
        h.Step();
        h.Input.Release(h.ToScreen(range.Position));
        h.Step();

        Assert.Equal(3.25f, ModuleIn(3).GetComponent<RangeUpgrade>()!.range);
        // The ring follows the new range within that same frame: 2 * 3.25 = 6.5.
        Assert.Equal(6.5f, Assert.Single(Rings(h)).LocalScale.X, 4);
    }

    [Fact]
    public void TheDevelopmentKeyMaxesTheSelectedModuleOnlyAndRepaintsItsButtons()
    {
        using GameHarness h = StartWith(Kind.cannon, Kind.cannon);
        BaseModule selected = ModuleIn(3).GetComponent<BaseModule>()!, other = ModuleIn(4).GetComponent<BaseModule>()!;
        OpenPanel(h, 3);

        PressKey(h, Key.P);

        // Four tracks of three levels each make 12.
        Assert.Equal(12, selected.totalLevels);
        Assert.Equal(0, other.totalLevels);
        // The remove button is skipped, as it has no level or price to show. The others must show
        // the new values without the panel being reopened.
        Assert.All(Buttons().SkipLast(1), b => Assert.Equal(("3/3", ""), (Level(b), Price(b))));

        // With nothing selected it maxes every module standing.
        h.TapScreen(h.ToScreen(new Vec3(7.5f, -6f, 0f)));
        PressKey(h, Key.P);
        // The first cannon was already at 12, so it is the second that shows the key reaching
        // modules that were not selected.
        Assert.Equal(12, other.totalLevels);
    }

    [Fact]
    public void AButtonLightsUpWhileTheMouseIsOverIt()
    {
        using GameHarness h = StartWith(Kind.cannon);
        OpenPanel(h, 3);
        SceneObject health = TrackButton("Health");

        // Moves the pointer without pressing, so the button lights up without being selected.
        h.Input.MoveTo(h.ToScreen(health.Position));
        h.Step();
        Assert.True(health.GetComponent<WorldButtonHover>()!.IsHovered);
        Assert.Equal(WorldButtonHover.HoverColor, View(health).Face!.Color);
        // Covers the remove button too: only the button under the pointer may be lit.
        Assert.All(Buttons().Where(b => b != health), b => Assert.False(b.GetComponent<WorldButtonHover>()!.IsHovered));
        // The light is the renderer's own colour: the material keeps the affordability colour under it.
        Assert.Equal(Rgba.White, View(health).Face!.Material.Color);

        h.Input.MoveTo(h.ToScreen(new Vec3(7.5f, -6f, 0f)));
        h.Step();
        Assert.False(health.GetComponent<WorldButtonHover>()!.IsHovered);
        // Once the pointer has left, the renderer's colour must be back to white, or the tint
        // would stay on the button.
        Assert.Equal(Rgba.White, View(health).Face!.Color);
    }
}
