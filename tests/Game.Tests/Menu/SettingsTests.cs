/*
 * Checks that settings changed in the window are stored, take effect and survive a restart. One
 * test works the window itself with taps and then starts a second run on the same data. The others
 * set values through GameSettings, or write the prefs file directly, and watch what a match or the
 * menu makes of them. Changes of focus and settings are followed by a frame before the game's
 * reaction is read.
 */
using static Stackfort.Game.Tests.Menu.MenuKit;

namespace Stackfort.Game.Tests.Menu;

/// <summary>The settings window: its rows, their stored values, and what a new run starts with.</summary>
public sealed class SettingsTests
{
    private static SettingsWindow OpenFromMenu(GameHarness h)
    {
        Tap(h, MenuSceneBuilder.SettingsButtonName);
        h.Step();
        return SettingsWindow.FindOpen(h.World) ?? throw new InvalidOperationException("The settings did not open.");
    }

    private static string State(SceneObject toggle) => Label(toggle, ButtonObjects.LabelName);

    // A point along the slider, as a fraction of its width.
    private static Vec3 AlongSlider(SceneObject slider, float t)
    {
        // The bounds are in the slider's own space, so the point is turned into a world position
        // for the tap. With bounds from -2 to 2, a fraction of 0.25 gives x = -1.
        Vector4Rect b = slider.GetComponent<UIRect>()!.LocalBounds;
        return slider.TransformPoint(new Vec3(b.MinX + t * (b.MaxX - b.MinX), 0f, 0f));
    }

    [Fact]
    public void EveryRowChangesItsStoredSettingAndANewRunStartsWithThem()
    {
        using GameHarness first = StartMenu();
        SettingsWindow window = OpenFromMenu(first);
        // Ties the window to the row table: a row without a button would fail here and not in the
        // loop.
        Assert.Equal(SettingsRows.Toggles.Count, window.toggleButtons.Count);
        SceneObject slider = first.Find(SettingsWindowObjects.VolumeSliderName);
        Assert.Equal(GameSettings.DefaultVolume, first.World.Audio.ListenerVolume);

        first.TapWorld(AlongSlider(slider, 0.25f));
        // Two decimals are enough, as the tapped point comes from float geometry.
        Assert.Equal(0.25f, first.World.Audio.ListenerVolume, 2);
        Assert.Equal("25%", Label(slider, VolumeSlider.ValueChildName));
        foreach (SettingsRows.Toggle row in SettingsRows.Toggles)
        {
            SceneObject toggle = first.Find(row.Name);
            // Read before the tap, so the loop holds for rows that start on as well as off.
            bool before = row.Get(first.World);
            Assert.Equal(before ? SettingsWindow.OnText : SettingsWindow.OffText, State(toggle));
            Tap(first, row.Name);
            Assert.Equal(!before, row.Get(first.World));
            Assert.Equal(before ? SettingsWindow.OffText : SettingsWindow.OnText, State(toggle));
        }
        // Each toggle was flipped once, so these two also pin the defaults: sound effects began on
        // and fullscreen off.
        Assert.False(GameSettings.SoundEffectsOn);
        Assert.True(first.World.App.Fullscreen);

        PressKey(first, Key.Escape);
        Assert.Null(SettingsWindow.FindOpen(first.World));

        using GameHarness second = first.Restart(GameContent.GameScene);
        second.Step(2);
        // Nothing is set in this run, so the values can only come from what the first one stored.
        Assert.Equal(0.25f, second.World.Audio.ListenerVolume, 2);
        Assert.False(GameSettings.SoundEffects(second.World));
        Assert.False(GameSettings.PauseOnFocusLoss(second.World));
        Assert.True(second.World.App.Fullscreen);
        Assert.False(GameSettings.SoundEffectsOn);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void LosingTheFocusPausesARunningMatchOnlyWhenTheSettingIsOn(bool setting, bool pauses)
    {
        using GameHarness h = GameHarness.Start();
        GameSettings.SetPauseOnFocusLoss(h.World, setting);
        // Frames with the focus come first, because a match that never had it does not pause on
        // being without it.
        h.Step(2);
        h.World.App.IsFocused = false;
        h.Step();
        Assert.Equal(pauses, Pause.isPaused);
        Assert.Equal(pauses, h.Find(PauseObjects.PausePanelName).ActiveSelf);
        // Coming back does not resume by itself: the player does.
        h.World.App.IsFocused = true;
        h.Step();
        Assert.Equal(pauses, Pause.isPaused);
    }

    [Fact]
    public void AMatchThatStartsInTheBackgroundPausesOnlyOnceItHadTheFocusAndLostIt()
    {
        using GameHarness h = GameHarness.Start();
        // Out of focus from before the first frame: three such frames must not pause. What pauses
        // is the change from focused to unfocused, made further down.
        h.World.App.IsFocused = false;
        h.Step(3);
        Assert.False(Pause.isPaused);
        h.World.App.IsFocused = true;
        h.Step();
        h.World.App.IsFocused = false;
        h.Step();
        Assert.True(Pause.isPaused);
    }

    [Fact]
    public void WithTheSoundEffectsOffAFloorIsBoughtSilentlyButTheButtonsStillClick()
    {
        using GameHarness h = GameHarness.Start();
        GameSettings.SetSoundEffects(h.World, false);
        h.Step(2);
        h.TapCell(GridScript.plusCellPosition.X, GridScript.plusCellPosition.Y);
        Tap(h, SpeedControl.SpeedButtonName);

        // Proves that the floor was really bought; without it, the missing sound would show
        // nothing.
        Assert.Equal(2, ModuleManager.TowerHeight);
        Assert.DoesNotContain(h.Sounds, s => s.Clip == "placeFloor");
        Assert.Contains(h.Sounds, s => s.Clip == "uiClock");
    }

    /// <summary>
    /// The first case has a volume of the wrong type and 7 for a switch, the second a volume out of
    /// range and -1 for a switch. The volume must land between 0 and 1, the 7 must leave fullscreen
    /// off and the -1 must leave the effects on.
    /// </summary>
    [Theory]
    [InlineData("{\"settings_volume\": {\"type\": \"string\", \"value\": \"loud\"}, \"settings_fullscreen\": {\"type\": \"int\", \"value\": 7}}")]
    [InlineData("{\"settings_volume\": {\"type\": \"float\", \"value\": 9.5}, \"settings_soundEffects\": {\"type\": \"int\", \"value\": -1}}")]
    public void BrokenStoredSettingsReadAsSafeValues(string prefs)
    {
        using GameHarness h = GameHarness.Start(GameContent.MenuScene);
        // Replaces the stored file between two runs, so the values are met on loading and do not
        // pass through the setters.
        File.WriteAllText(Path.Combine(h.DataFolder, "prefs.json"), prefs);
        using GameHarness again = h.Restart(GameContent.MenuScene);
        again.Step(2);
        Assert.InRange(GameSettings.Volume(again.World), 0f, 1f);
        Assert.False(GameSettings.Fullscreen(again.World));
        Assert.True(GameSettings.SoundEffects(again.World));
    }
}
