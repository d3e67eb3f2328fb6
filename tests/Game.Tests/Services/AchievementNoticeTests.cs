namespace Stackfort.Game.Tests.Services;

/// <summary>The on-screen notice of an achievement unlocked in a match.</summary>
public sealed class AchievementNoticeTests
{
    [Fact]
    public void AFirstUnlockShowsItsNameForAFewSecondsAndARepeatShowsNothing()
    {
        using GameHarness h = GameHarness.Start();
        h.Step(2);
        MatchObjects.SignIn(h);
        AchievementNotice notice = h.World.FindBehaviour<AchievementNotice>()!;
        SceneObject plate = h.Find(AchievementNoticeObjects.PlateName);
        Assert.False(plate.ActiveSelf);

        GPGSHandler.CompleteAchievement(GPGSIds.achievement_still_kickin);
        GPGSHandler.CompleteAchievement(GPGSIds.achievement_hooked);
        h.Step(2);
        Assert.True(plate.ActiveSelf);
        Assert.Equal("Still Kickin'", notice.Showing);
        Assert.Equal("Still Kickin'", plate.FindChild(AchievementNotice.TitleChildName)!.GetComponent<UIText>()!.Text);

        // One after the other, each for its time, in real time: a paused match shows them too.
        Pause.Set(true);
        h.StepSeconds(AchievementNotice.ShowSeconds + 0.1f);
        Assert.Equal("Hooked", notice.Showing);
        h.StepSeconds(AchievementNotice.ShowSeconds + 0.1f);
        Assert.Null(notice.Showing);
        Assert.False(plate.ActiveSelf);

        GPGSHandler.CompleteAchievement(GPGSIds.achievement_still_kickin);
        h.Step(3);
        Assert.Null(notice.Showing);
    }
}
