/*
 * Plays matches through the harness and reads World.Collections, which holds the number of
 * requests and the generation and frame of the last one. One test follows a new match until waves
 * 0 and 1 have begun; the other plays, restarts into the menu and continues from the save. Exact
 * counts are compared, so one request too many fails as surely as a missing one.
 */
using Stackfort.Game.Tests.Tower;

namespace Stackfort.Game.Tests;

/// <summary>
/// The match asks for its garbage collections where a frame can afford them: a full one once it is set up (a new
/// match at once, a continued one when its saved tower stands), a young one as each wave begins, and none between.
/// </summary>
public sealed class CollectionTimingTests
{
    [Fact]
    public void ANewMatchAsksForAFullCollectionInItsFirstFrameAndAYoungOneAsEachWaveBegins()
    {
        using GameHarness h = GameHarness.Start();
        h.Step(1);
        Assert.Equal(1, h.World.Collections.Requested);
        // The pair is generation and frame: the highest generation, asked for in frame 1.
        Assert.Equal((GC.MaxGeneration, 1), h.World.Collections.Last);

        BuildPanelPlay.Select(h, ModuleManager.ModuleTypes.cannon);
        h.TapCell(3, -14);
        h.TapCell(5, -14);
        BuildPanelPlay.TapButton(h, ModuleManager.OpenModulesButtonName);
        Assert.Equal(1, h.World.Collections.Requested);
        for (int wave = 0; wave <= 1; wave++)
        {
            int requested = h.World.Collections.Requested;
            h.StepUntil(() =>
            {
                // The condition also acts: lifting health to at least 40 at each check keeps
                // enemies that get through from ending the match before the wave arrives.
                GameManager.TowerHealth = Math.Max(GameManager.TowerHealth, 40f);
                return EnemyManager.currentWave == wave;
            }, 200f);
            Assert.Equal(requested + 1, h.World.Collections.Requested);
            // Stepping stops as soon as the wave number matches, so an equal frame count shows
            // that the request came in that very frame.
            Assert.Equal((1, h.World.Time.FrameCount), h.World.Collections.Last);
        }
        Assert.Empty(h.Exceptions);
    }

    [Fact]
    public void AContinuedMatchAsksForItsFullCollectionOnlyOnceItsSavedTowerStands()
    {
        // A using variable cannot be reassigned, and Restart returns the harness to go on with, so
        // the finally block disposes whichever one h holds last.
        GameHarness h = BuildPanelPlay.StartGame();
        try
        {
            BuildPanelPlay.Select(h, ModuleManager.ModuleTypes.cannon);
            h.TapCell(3, -14);
            h.TapCell(5, -14);
            BuildPanelPlay.TapButton(h, ModuleManager.OpenModulesButtonName);
            MatchHistoryTests.PlayWaves(h, 1);
            h.StepSeconds(2f);
            h = h.Restart(GameContent.MenuScene);

            SaveManager.shouldLoadSave = true;
            h.World.Scenes.LoadNow(GameContent.GameScene);
            int frames = 0;
            // The limit of 30 frames ends the loop if no request ever comes; the count below then
            // fails at 0.
            while (h.World.Collections.Requested == 0 && frames < 30)
            {
                h.Step();
                frames++;
            }
            Assert.Equal(1, h.World.Collections.Requested);
            Assert.Equal(GC.MaxGeneration, h.World.Collections.Last.Generation);
            // These are the two cannons tapped in before the restart, already standing when the
            // request is seen.
            Assert.Equal(2, ModuleManager.GetTotalModuleCount());
            Assert.True(frames > SaveManager.FramesBeforeLoading, $"asked for in frame {frames} of the continued match");

            h.Step(60);
            Assert.Equal(1, h.World.Collections.Requested);
            Assert.Empty(h.Exceptions);
        }
        finally
        {
            h.Dispose();
        }
    }
}
