/*
 * Damages a real save between two runs and checks what the next menu shows, logs and offers. The
 * first run writes the save, the change is made to its store or its file, and the restart reads
 * the result as a new run would. Two notices share one text object: one for an open save that is
 * refused, one for a store file that was lost. An ended match or another version's save is not
 * offered either, but brings no notice.
 */
using static Stackfort.Game.Tests.Menu.MenuKit;

namespace Stackfort.Game.Tests.Menu;

/// <summary>A saved match that cannot be continued is named on the menu's screen, not only in the log.</summary>
public sealed class SaveNoticeTests
{
    public static TheoryData<string, bool> Stores => new()
    {
        // What happened to the save after the wave end wrote it, and whether the menu must show the notice.
        { "nothing", false },
        { "a credit value changed", true },
        { "the module list renamed a member", true },
        { "the ended flag undone", true },
        { "the match ended", false },
        { "another version wrote it", false },
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void TheMenuShowsTheNoticeExactlyWhenAnOpenSaveIsRefused(string change, bool notice)
    {
        using GameHarness h = StartMenuWithSave(world =>
        {
            PreferenceStore prefs = world.Prefs;
            switch (change)
            {
                // Doubles 1234 to 2468, a perfectly readable number, so the refusal has to come
                // from a check of the content and not from a parsing error.
                case "a credit value changed": prefs.SetFloat(SaveManager.CoinsKey, SavedCoins * 2); break;
                case "the module list renamed a member":
                    // Changes the case of one letter in a member name; the text is still
                    // well-formed JSON.
                    prefs.SetString(SaveManager.ModulesKey, prefs.GetString(SaveManager.ModulesKey).Replace("ModuleDataList", "ModuleDataLisT"));
                    break;
                case "the ended flag undone":
                    // Ends the match properly, then sets only the flag back through the store. The
                    // save looks open again but must be refused.
                    SaveManager.SetClear(world, true);
                    prefs.SetInt(SaveManager.IsClearKey, 0);
                    break;
                case "the match ended": SaveManager.SetClear(world, true); break;
                case "another version wrote it": prefs.SetString(SaveManager.VersionKey, "0.0.1-older"); break;
            }
        });

        SceneObject shown = h.Find(MenuSceneBuilder.SaveNoticeName);
        Assert.Equal(notice, shown.ActiveInHierarchy);
        if (notice) Assert.Equal(MenuCanvas.SaveRefusedNotice, shown.GetComponent<UIText>()!.Text);
        // Screen and log must agree: the warning is there exactly when the notice is.
        Assert.Equal(notice, h.World.Log.History.Any(e => e.Type == LogType.Warning && e.Text.StartsWith("Menu: the saved match cannot be continued")));

        // Play offers Continue only for the whole save; otherwise it starts afresh.
        Tap(h, MenuSceneBuilder.PlayButtonName);
        // Stricter than the notice: the ended match and the other version show none, yet they are
        // not offered either.
        Assert.Equal(change == "nothing", Pane(h, MenuSceneBuilder.LoadPaneName).ActiveSelf);
        Assert.Empty(h.Exceptions);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AStoreFileFoundDamagedWithNothingToReplaceItIsNamedOnTheMenu(bool withBackup, bool notice)
    {
        using GameHarness first = StartMenuWithSave();
        string prefs = first.World.Prefs.FilePath!;
        // Shut down before the files are touched, so nothing this run writes on closing can cover
        // the damage.
        first.World.Shutdown();
        if (!withBackup) foreach (string backup in first.World.Prefs.BackupPaths) File.Delete(backup);
        // 0xC3 opens a two-byte UTF-8 sequence that the closing brace cannot complete, so the file
        // is neither valid UTF-8 nor JSON.
        File.WriteAllBytes(prefs, [(byte)'{', 0xC3, (byte)'}']);

        using GameHarness h = first.Restart(GameContent.MenuScene);
        h.Step(2);

        SceneObject shown = h.Find(MenuSceneBuilder.SaveNoticeName);
        // With a backup left to replace the file nothing is lost and the notice stays hidden;
        // without one it must show.
        Assert.Equal(notice, shown.ActiveInHierarchy);
        if (notice) Assert.Equal(MenuCanvas.DataLostNotice, shown.GetComponent<UIText>()!.Text);
        // The damaged file is kept under a new name in both cases, exactly once.
        Assert.Single(Directory.GetFiles(h.DataFolder, "prefs.json.corrupt-*"));
        Assert.Empty(h.Exceptions);
    }
}
