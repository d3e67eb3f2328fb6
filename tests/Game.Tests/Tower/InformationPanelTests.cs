/*
 * Checks the information panel that the build side (\"modules\") and the upgrade side
 * (\"upgrade\") share. Whoever shows it holds it under a tag, and until that owner hides it, the
 * other's calls to Show and SetTab have no effect. SetTab fills a plain text, a warning text or a
 * module's stat tab and makes it the active one. The tests also cover the slide, which moves the
 * HUD panel along, and the formatting of the stats.
 */
using static Stackfort.Game.Tests.Tower.BuildPanelPlay;

namespace Stackfort.Game.Tests.Tower;

/// <summary>The information panel's two owners, its slide and its text tabs.</summary>
public sealed class InformationPanelTests
{
    private static SceneObject Panel(GameHarness h) => h.Find(InfoPanelObjects.PanelName);

    /// <summary>
    /// Reads inactive tabs as well, so a test can check that a hidden tab was left untouched. A
    /// wrong tab or text name fails here with a null reference.
    /// </summary>
    private static string TabText(GameHarness h, string tab, string text) =>
        Panel(h).Find($"Tabs/{tab}/{text}")!.GetComponent<UIText>()!.Text;

    [Fact]
    public void AnOwnerCannotHideOrRewriteWhatTheOtherShows()
    {
        using GameHarness h = StartGame();
        InformationPanel.SetTab("modules", "Cannon", "Fires", false);
        InformationPanel.Show(true, "modules");
        h.StepSeconds(SlideSeconds);
        float shownY = Panel(h).LocalPosition.Y;

        // Neither call comes from the holder. The height, the title and the empty warning text
        // below show that both were ignored, even after time for a slide.
        InformationPanel.Show(false, "upgrade");
        InformationPanel.SetTab("upgrade", "Range", "Further", true);
        h.StepSeconds(SlideSeconds);

        Assert.True(InformationPanel.isInformationPanelShown);
        Assert.Equal(shownY, Panel(h).LocalPosition.Y, 3);
        Assert.Equal("Cannon", TabText(h, "PlainText", "Title"));
        Assert.Equal("", TabText(h, "WarningText", "Title"));
        Assert.True(Panel(h).Find("Tabs/PlainText")!.ActiveSelf);

        // Once the build panel lets go, the other owner fills and shows it.
        InformationPanel.Show(false, "modules");
        // Filled before it is shown: with the hold released, the new owner may already write the
        // tab.
        InformationPanel.SetTab("upgrade", "Remove", "Sure?", true);
        InformationPanel.Show(true, "upgrade");
        h.StepSeconds(SlideSeconds);

        Assert.Equal("upgrade", InformationPanel.currentTag);
        Assert.Equal("Remove", TabText(h, "WarningText", "Title"));
        Assert.Equal("Sure?", TabText(h, "WarningText", "Content"));
        Assert.True(Panel(h).Find("Tabs/WarningText")!.ActiveSelf);
        Assert.False(Panel(h).Find("Tabs/PlainText")!.ActiveSelf);
    }

    [Fact]
    public void ShowingTwiceMovesThePanelOnceAndTheHudStepsAside()
    {
        using GameHarness h = StartGame();
        float restY = Panel(h).LocalPosition.Y;
        float hudY = GameCanvas.hudPanel!.LocalPosition.Y;

        InformationPanel.Show(true, "modules");
        // The panel is already out, so this neither slides it a second distance nor takes the
        // hold: the tag stays \"modules\".
        InformationPanel.Show(true, "upgrade");
        h.StepSeconds(SlideSeconds);

        Assert.Equal(restY - InformationPanel.SlideDistance, Panel(h).LocalPosition.Y, 2);
        Assert.Equal("modules", InformationPanel.currentTag);
        // The HUD panel's ordinary place counts as pushed, so showing the information panel clears
        // the flag and moves the HUD away; hiding it brings the HUD back to hudY.
        Assert.False(GameCanvas.isHudPanelPushedVertical);
        Assert.NotEqual(hudY, GameCanvas.hudPanel.LocalPosition.Y);

        InformationPanel.Show(false, "modules");
        h.StepSeconds(SlideSeconds);

        Assert.Equal(restY, Panel(h).LocalPosition.Y, 2);
        Assert.Equal(hudY, GameCanvas.hudPanel.LocalPosition.Y, 2);
    }

    [Fact]
    public void AnUpgradeShowsItsNameAndNextStepOrThatItIsMaxed()
    {
        using GameHarness h = StartGame();
        Select(h, ModuleManager.ModuleTypes.cannon);
        h.TapCell(4, -14);
        // The module's upgrade tracks exist only after its first frame, so looking one up before
        // this step would find nothing.
        h.Step();
        BaseModule.Upgrade health = ModuleAt(4, -14)!.GetComponent<BaseModule>()!.FindUpgrade(Destructible.HealthTrackName)!;
        // Choosing a module kind left the panel held by \"modules\"; without this release the
        // upgrade texts below would be ignored.
        InformationPanel.Show(false, "modules");

        InformationPanel.SetTab("upgrade", health);
        Assert.Equal("Health", TabText(h, "PlainText", "Title"));
        Assert.Equal(health.description, TabText(h, "PlainText", "Content"));
        Assert.StartsWith("Next upgrade: ", TabText(h, "PlainText", "Content"));

        // At the top level there is no next step to describe, so the content changes to the fixed
        // line while the track stays the same.
        health.Level = health.maxLevel;
        InformationPanel.SetTab("upgrade", health);
        Assert.Equal("Max upgrade level reached", TabText(h, "PlainText", "Content"));
    }

    [Fact]
    public void OnlyANamedTabBecomesActive()
    {
        using GameHarness h = StartGame();

        InformationPanel.SetTabActive("WarningText");
        Assert.Same(Panel(h).Find("Tabs/WarningText"), InformationPanel.activeTab);

        // An unknown name still switches off the tab that was active and leaves none in its place.
        InformationPanel.SetTabActive("NoSuchTab");
        Assert.Null(InformationPanel.activeTab);
        Assert.False(Panel(h).Find("Tabs/WarningText")!.ActiveSelf);
        Assert.False(Panel(h).Find("Tabs/PlainText")!.ActiveSelf);
    }

    /// <summary>
    /// The value is one divided by the seconds between shots: 1 / 0.26 = 3.846 is cut to 3.84,
    /// where rounding would give 3.85. Whole results drop their decimals, so 0.5 reads \"2 /s\".
    /// </summary>
    [Theory]
    [InlineData(0.3f, "3.33 /s")] // cut, not rounded
    [InlineData(0.26f, "3.84 /s")] // 3.846...
    [InlineData(0.5f, "2 /s")]
    public void ShotsPerSecondAreCutToTwoDecimals(float firerate, string shown) =>
        Assert.Equal(shown, ModuleStatTabs.ShotsPerSecond(firerate));

    /// <summary>
    /// The share is added to one, so a share of 0.2 reads \"x 1.2\" and no share reads \"x 1\".
    /// </summary>
    [Theory]
    [InlineData(0.2f, "x 1.2")]
    [InlineData(0f, "x 1")]
    [InlineData(0.45f, "x 1.45")]
    public void TheBankShowsItsShareAsAMultiplier(float multiplierAdd, string shown) =>
        Assert.Equal(shown, ModuleStatTabs.CreditsMultiplier(multiplierAdd));

    [Fact]
    public void AModuleTabShowsItsStatsOfTheMomentAndOnlyForItsOwner()
    {
        using GameHarness h = StartGame();
        Select(h, ModuleManager.ModuleTypes.cannon);
        h.TapCell(4, -14);
        h.Step(); // its tracks exist from its first frame
        BaseModule cannon = ModuleAt(4, -14)!.GetComponent<BaseModule>()!;
        // Levels are set directly, without paying, and before the tab is filled. The tab must show
        // their effect: a newly placed cannon reads 100, 2 /s, 3 and 60 in the tapping test below,
        // this one 160, 3.84 /s, 3.25 and 85.
        cannon.FindUpgrade("Firerate")!.Level = 3;
        cannon.FindUpgrade("Range")!.Level = 1;
        cannon.FindUpgrade("Rotation Speed")!.Level = 1;
        cannon.FindUpgrade("Health")!.Level = 2;

        // Held by the build panel: the module form changes nothing.
        Assert.Equal("modules", InformationPanel.currentTag);
        InformationPanel.SetTab("upgrade", cannon);
        Assert.Equal("PlainText", InformationPanel.activeTab!.Name);

        InformationPanel.SetTab("modules", cannon);

        Assert.Equal("ModuleCannon", InformationPanel.activeTab!.Name);
        Assert.Equal("Cannon", TabText(h, "ModuleCannon", "Title"));
        Assert.Equal("160", TabText(h, "ModuleCannon", "HealthStat"));
        Assert.Equal("3.84 /s", TabText(h, "ModuleCannon", "FirerateStat"));
        Assert.Equal("3.25", TabText(h, "ModuleCannon", "RangeStat"));
        Assert.Equal("85", TabText(h, "ModuleCannon", "RotateSpeedStat"));
        Assert.False(Panel(h).Find("Tabs/PlainText")!.ActiveSelf);

        // A kind without a tab leaves the active one.
        cannon.moduleType = 7;
        InformationPanel.SetTab("modules", cannon);
        Assert.Equal("ModuleCannon", InformationPanel.activeTab!.Name);
    }

    [Fact]
    public void EveryKindHasItsTabWithATextPerStat()
    {
        using GameHarness h = StartGame();
        // The kind number indexes TabNames, names and StatsByKind alike, so a new kind needs its
        // entry at the same place in each, and a text child for every stat listed.
        for (int kind = 0; kind < ModuleStatTabs.TabNames.Length; kind++)
        {
            SceneObject tab = Panel(h).Find("Tabs/" + ModuleStatTabs.TabNames[kind])!;
            Assert.False(tab.ActiveSelf);
            Assert.Equal(ModuleManager.names[kind], tab.FindChild("Title")!.GetComponent<UIText>()!.Text);
            Assert.All(ModuleStatTabs.StatsByKind[kind], stat => Assert.NotNull(tab.FindChild(stat)!.GetComponent<UIText>()));
        }
    }

    /// <summary>
    /// Each pair names a text child of the kind's tab and what it must read, in the order of
    /// StatsByKind.
    /// </summary>
    [Theory]
    [InlineData(ModuleManager.ModuleTypes.cannon, "HealthStat=100", "FirerateStat=2 /s", "RangeStat=3", "RotateSpeedStat=60")]
    [InlineData(ModuleManager.ModuleTypes.flamer, "HealthStat=100", "RangeStat=3", "RotateSpeedStat=60")]
    [InlineData(ModuleManager.ModuleTypes.repairer, "HealthStat=100", "RepairEffStat=6 /s", "RangeStat=1.6", "RotateSpeedStat=60")]
    [InlineData(ModuleManager.ModuleTypes.bank, "HealthStat=100", "CreditsMultiplierStat=x 1.045")]
    public void TappingAModuleShowsItsKindsTabWithEveryStat(ModuleManager.ModuleTypes kind, params string[] stats)
    {
        using GameHarness h = Modules.UpgradePanelPlay.StartWith(kind);

        Modules.UpgradePanelPlay.OpenPanel(h, 3);

        string tab = ModuleStatTabs.TabNames[(int)kind];
        Assert.Equal(tab, InformationPanel.activeTab!.Name);
        // Compares the names in order and number, so a stat added to a kind but left out of its
        // row above fails here rather than going unchecked.
        Assert.Equal(ModuleStatTabs.StatsByKind[(int)kind], stats.Select(s => s.Split('=')[0]));
        foreach (string stat in stats)
        {
            string[] pair = stat.Split('=');
            Assert.Equal(pair[1], TabText(h, tab, pair[0]));
        }
    }
}
