/*
 * Checks what happens as the player's health changes and runs out. The first fall sets TimeScale
 * to 0 and opens the revive offer, which ends either with a completed video, giving back four
 * fifths of the health, or with the countdown running out and the level lost. Once isDeadFirstTime
 * is 1 a fall is final, so some tests set it to skip the offer. The tests play the ad service's
 * part through p.Ads, setting when a video is ready, showing or complete. The rest covers the
 * stored failure count, health pickups and the health bar.
 */
using RoboShift.Game.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.UI;

namespace RoboShift.Game.Tests.level;

public class HealthTests
{
    private static PlayScene Playing(int mode, int level, Action<RoboShift.Platform.Storage.ISettingsStore>? stored = null)
    {
        var p = PlayScene.Start(mode, level, stored: stored);
        p.PressOk();
        return p;
    }

    [Fact]
    public void TheFirstFallFreezesTheLevelAndTheOfferCountsDownAt12TimesRealSpeed()
    {
        using var p = Playing(1, 3);
        // The level starts with 500 health, so this one hit takes it exactly to zero.
        p.GM.ReducePlayerHealth(500f);
        Assert.Equal(0f, p.World.Time.TimeScale);
        var panel = p.UI.revivePanel!;
        Assert.True(panel.ActiveInHierarchy);
        var rc = panel.GetComponent<revivecontroller>()!;
        Assert.Equal(10f, rc.TotalTime);

        p.Seconds(4f); // 4.8 s of countdown gone
        // The countdown runs at 1.2 times real time although TimeScale is 0: 4 s use up 4.8 of the
        // 10, leaving 5.2, and the bar shows the same share, 0.52.
        Assert.InRange(rc.TimeLeft, 5.1f, 5.3f);
        Assert.Equal("5", p.Text(rc.countDown));
        Assert.InRange(rc.FillBar!.FillAmount, 0.51f, 0.53f);
        p.Seconds(1.0f);
        Assert.Equal("4", p.Text(rc.countDown));
        p.Seconds(2.5f);
        Assert.Equal("1", p.Text(rc.countDown));
        Assert.True(panel.ActiveSelf);
        // 8.4 s in all, times 1.2, is 10.08, just past the end of the offer.
        p.Seconds(0.9f); // past 10 / 1.2 s in all
        Assert.False(panel.ActiveSelf);
        // Time must run again, since the failure message and then the lose screen follow over the
        // next seconds.
        Assert.Equal(1f, p.World.Time.TimeScale);
        Assert.True(p.GM.gameOver);
        p.Seconds(0.3f);
        Assert.True(PlayScene.Shown(p.UI.mission_failed_message));
        Assert.False(PlayScene.Shown(p.UI.gameLoseScreen));
        Assert.True(p.RunUntilResult(2.2f));
        Assert.True(PlayScene.Shown(p.UI.gameLoseScreen));
    }

    /// <summary>Pressed before a video has loaded, the button says the video is loading (the press only asked for
    /// one) and offers it again once it is ready, though the level stands frozen.</summary>
    [Fact]
    public void PressedBeforeAVideoHasLoadedTheButtonSaysItIsLoadingUntilItIsReady()
    {
        using var p = Playing(1, 3);
        p.GM.ReducePlayerHealth(500f);
        var rc = p.UI.revivePanel!.GetComponent<revivecontroller>()!;
        var label = rc.reviveBtn!.GetComponentInChildren<Text>()!;
        p.Frames(2);
        Assert.Equal("WATCH VIDEO", label.Content);
        Assert.True(rc.reviveBtn.Click());
        p.Frames(2);
        Assert.Equal(0, p.Ads.VideosShown);
        Assert.Equal("LOADING VIDEO", label.Content);
        p.Ads.VideoReady = true;
        p.Frames(2);
        Assert.Equal("WATCH VIDEO", label.Content);
        Assert.True(rc.reviveBtn.Click());
        Assert.Equal(1, p.Ads.VideosShown);
    }

    /// <summary>A video started with little of the offer left runs longer than the offer would: the countdown
    /// waits while the video covers it, so the video's end still revives.</summary>
    [Fact]
    public void AVideoStartedLateInTheOfferStillRevivesAtItsEnd()
    {
        using var p = Playing(1, 3);
        p.GM.ReducePlayerHealth(500f);
        var rc = p.UI.revivePanel!.GetComponent<revivecontroller>()!;
        p.Ads.VideoReady = true;
        p.Seconds(6f); // 7.2 s of the 10 gone
        Assert.True(rc.reviveBtn!.Click());
        p.Ads.FullScreenShowing = true;
        // Only 2.8 of the countdown is left and 6 s would use 7.2, so the offer survives only
        // because it waits while FullScreenShowing is set.
        p.Seconds(6f); // the video plays longer than the offer has left
        Assert.True(p.UI.revivePanel.ActiveSelf);
        Assert.False(p.GM.gameOver);
        // Completion comes while the video still covers the screen, so the countdown is still held
        // when the revive happens.
        p.Ads.CompleteVideo();
        p.Ads.FullScreenShowing = false;
        p.Frames(2);
        Assert.Equal(400f, p.GM.playerHealth);
        Assert.False(p.GM.gameOver);
        Assert.Equal(1f, p.World.Time.TimeScale);
    }

    /// <summary>
    /// Both rows give back 80 percent of the starting health: 400 of 500 and 800 of 1000.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 500f, 400f)]
    [InlineData(5, 2, 1000f, 800f)]
    public void AWatchedVideoRevivesOnceAndTheSecondFallGoesStraightToTheLoseScreen(int mode, int level, float start, float revived)
    {
        using var p = Playing(mode, level);
        Assert.Equal(start, p.GM.playerHealth);
        p.GM.ReducePlayerHealth(start);
        var rc = p.UI.revivePanel!.GetComponent<revivecontroller>()!;
        // As in the window: the level is frozen, so the offer's poll of the video never runs while it stands.
        p.Seconds(1f);
        Assert.Equal(0f, p.World.Time.TimeScale);
        // Pressed before a video has loaded, the button only asks for one.
        int preloads = p.Ads.VideoPreloads;
        Assert.True(rc.reviveBtn!.Click());
        Assert.Equal(0, p.Ads.VideosShown);
        // Compared with the count taken just before the press, because preloads may already have
        // been asked for earlier.
        Assert.Equal(preloads + 1, p.Ads.VideoPreloads);
        p.Ads.VideoReady = true;
        p.Seconds(0.5f);
        Assert.True(rc.reviveBtn.Click());
        Assert.Equal(1, p.Ads.VideosShown);
        // Two presses but one listener: the press that found no video must not leave one behind,
        // or a single video would be answered twice.
        Assert.Equal(1, p.Ads.CompletionListeners);
        p.Ads.CompleteVideo();

        Assert.Equal(revived, p.GM.playerHealth);
        Assert.Equal(0.8f, p.GM.HealthFill!.FillAmount, 3);
        Assert.Equal(1f, p.World.Time.TimeScale);
        Assert.False(p.UI.revivePanel.ActiveSelf);
        // The listener must be gone after the revive, so that a later video cannot revive again.
        Assert.Equal(0, p.Ads.CompletionListeners);

        p.GM.ReducePlayerHealth(revived);
        Assert.Equal(1f, p.World.Time.TimeScale);
        Assert.False(p.UI.revivePanel.ActiveSelf);
        Assert.True(p.GM.gameOver);
        Assert.False(p.GM.activePlayer!.ActiveSelf);
        Assert.True(p.RunUntilResult(2.5f));
        Assert.True(PlayScene.Shown(p.UI.gameLoseScreen));
        // Further damage after the final death only lowers health.
        p.GM.ReducePlayerHealth(50f);
        // Health is not held at zero: the second fall left exactly 0, and 50 more gives -50.
        Assert.Equal(-50f, p.GM.playerHealth);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(5, false)]
    public void TheFinalDeathFiresTheDeathTriggerOutsideMechCombat(int mode, bool fired)
    {
        using var p = Playing(mode, 1);
        p.GM.isDeadFirstTime = 1;
        // Fetched before the hit, because the final death switches the active player off.
        var animator = p.GM.activePlayer!.GetComponentInChildren<RoboShift.Platform.Animation.Animator>(true)!;
        p.GM.ReducePlayerHealth(2000f);
        Assert.Equal(fired, animator.GetBool("Death"));
        Assert.False(p.GM.activePlayer.ActiveSelf);
    }

    [Fact]
    public void TheMechsFinalDeathDetachesItsCameraDestroysItsBodyAndExplodesTwice()
    {
        using var p = Playing(5, 1);
        p.GM.isDeadFirstTime = 1;
        // Kept before the hit so that its destruction can be checked afterwards.
        var body = p.GM._mechBody!;
        p.GM.ReducePlayerHealth(1000f);
        Assert.Null(p.UI.mechCam!.Transform.Parent);
        // The body is checked only after a frame has run, which gives the destruction time to take
        // effect.
        p.Frames(1);
        Assert.False(body.Exists());
        Assert.Equal(2, p.World.AllObjects.Count(o => o.Name == "Explosion"));
    }

    [Fact]
    public void FailingStoryLevelFourTwiceStoresOneThenTwoFailures()
    {
        // Each run has its own settings, so this store carries the keys across: copied in at the
        // start and back out at the end. The second run therefore begins with one failure and ends
        // with two.
        var stored = new RoboShift.Platform.Storage.MemorySettingsStore();
        for (int run = 1; run <= 2; run++)
        {
            using var p = PlayScene.Start(1, 4, stored: s => Copy(stored, s));
            p.PressOk();
            p.GM.failthelevel();
            Assert.Equal(run, p.Settings.GetInt("CDeaths"));
            Assert.Equal(4, p.Settings.GetInt("FailedOnLv"));
            Copy(p.Settings, stored);
        }
    }

    [Fact]
    public void AFailureOnAnotherLevelChangesNeitherKeyAndAWinDeletesTheFailures()
    {
        // The stored failure belongs to level 4, so failing level 5 must leave both the count and
        // the level number alone.
        using var p = Playing(1, 5, s => { s.SetInt("CDeaths", 1); s.SetInt("FailedOnLv", 4); });
        p.GM.failthelevel();
        Assert.Equal(1, p.Settings.GetInt("CDeaths"));
        Assert.Equal(4, p.Settings.GetInt("FailedOnLv"));

        using var w = Playing(1, 1, s => { s.SetInt("CDeaths", 2); s.SetInt("FailedOnLv", 1); });
        for (int i = 0; i < 3; i++) w.SoldierKill();
        Assert.True(w.RunUntilResult());
        // A win removes only the count; the level number stays behind.
        Assert.False(w.Settings.HasKey("CDeaths"));
        Assert.Equal(1, w.Settings.GetInt("FailedOnLv"));
    }

    [Fact]
    public void ThreeHealthPickupsAtFullHealthGive590WhileTheBarStaysFull()
    {
        using var p = Playing(1, 2);
        // Three pickups run side by side and each adds 30, so 500 becomes 590. The bar would be at
        // 1.18 but stops at 1.
        for (int i = 0; i < 3; i++) p.UI.StartRoutine(p.UI.show_health_messages());
        p.Seconds(0.3f);
        Assert.Equal(590f, p.GM.playerHealth);
        Assert.Equal(1f, p.GM.HealthFill!.FillAmount);
        Assert.True(PlayScene.Shown(p.UI.health_pickup_message));
        Assert.Equal("Health Increase 30 Points", p.Text(p.UI.health_text));
    }

    [Fact]
    public void DamageFlashesForAFifthOfASecondAndTheBarStaysWithinItsRange()
    {
        using var p = Playing(1, 2);
        // 125 of 500 leaves 375, which is 0.75 of the bar.
        p.GM.ReducePlayerHealth(125f);
        Assert.Equal(0.75f, p.GM.HealthFill!.FillAmount, 3);
        Assert.True(PlayScene.Shown(p.UI.damageSprite));
        p.Seconds(0.25f);
        Assert.False(PlayScene.Shown(p.UI.damageSprite));
        p.GM.ReducePlayerHealth(900f);
        // 375 less 900 is -525: the number goes below zero while the bar stops at 0.
        Assert.Equal(-525f, p.GM.playerHealth);
        Assert.Equal(0f, p.GM.HealthFill.FillAmount);
    }

    /// <summary>
    /// A key missing from the source is deleted from the target, so a removed count is carried over
    /// as removed and not left at its old value.
    /// </summary>
    private static void Copy(RoboShift.Platform.Storage.ISettingsStore from, RoboShift.Platform.Storage.ISettingsStore to)
    {
        foreach (var key in new[] { "CDeaths", "FailedOnLv", "CurrentLevel" })
        {
            if (from.HasKey(key)) to.SetInt(key, from.GetInt(key));
            else to.DeleteKey(key);
        }
    }
}
