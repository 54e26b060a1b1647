/*
 * Checks what follows a finished level: the payment and stored progress, the result screens and
 * their buttons, the adverts requested and the analytics texts sent. Tests either call Won, which
 * plays a level through to its result screen, or start a PlayScene themselves when they need to
 * look between the last kill and the result. Starting values are seeded through the stored
 * callback, which runs before the world is built. PlayScene reads GM and UI from static instances,
 * so a test that opens two scenes finishes with the first before starting the second.
 */
using RoboShift.Game.catalogue;
using RoboShift.Game.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.Services;
using RoboShift.Platform.UI;

namespace RoboShift.Game.Tests.level;

public class ResultTests
{
    /// <summary>
    /// Plays on until UI.finish is set, so callers need not know the target. War Zone and Mech
    /// Combat score points per kill, the other modes count kills. RunUntilResult accepts the lose
    /// screen too, so a test that cares which one came up must check it.
    /// </summary>
    private static PlayScene Won(int mode, int level, Action<RoboShift.Platform.Storage.ISettingsStore>? stored = null)
    {
        var p = PlayScene.Start(mode, level, stored: stored);
        if (mode == Catalogue.BombDefusal) p.Seconds(6f);
        p.PressOk();
        if (mode == Catalogue.WarZone || mode == Catalogue.MechCombat)
            while (!p.UI.finish) p.PointsKill();
        else
        {
            // Without the defusal flag the kills alone would not finish the level and the loop
            // below would not end.
            if (mode == Catalogue.BombDefusal) { p.GM.iSBombDefused = true; }
            while (!p.UI.finish) p.SoldierKill();
        }
        Assert.True(p.RunUntilResult());
        return p;
    }

    /// <summary>
    /// Seven kills at 70 make 490, and the win bonus of 500 brings the level total to 990.
    /// LevelPoints gains the whole 990, while CashReward gains the 490 and the level's own cash
    /// reward but not the bonus.
    /// </summary>
    [Fact]
    public void StoryLevelFourWonBySevenKillsPaysAndCountsUpTo990()
    {
        using var p = PlayScene.Start(1, 4, stored: s =>
        {
            s.SetInt("LevelsDone", 3);
            s.SetInt("LevelPoints", 1000);
            s.SetInt("CashReward", 40);
        });
        p.PressOk();
        // The reward is read from the level's stats, so the expected sums follow the level design
        // if it changes.
        int cashReward = p.GM.levelStatsRef!.cashReward;
        for (int i = 0; i < 6; i++) p.SoldierKill();
        Assert.False(p.UI.finish);
        p.SoldierKill();
        Assert.True(p.RunUntilResult());
        Assert.True(PlayScene.Shown(p.UI.gameWinScreen));

        Assert.Equal("490", p.Text(p.UI.earnedCashText));
        Assert.Equal($"YOU HAVE EARNED {cashReward} CASH REWARD", p.Text(p.UI.levelCashReward));
        Assert.Equal(1000 + 990, p.Settings.GetInt("LevelPoints"));
        Assert.Equal(4, p.Settings.GetInt("LevelsDone"));
        Assert.Equal(40 + 490 + cashReward, p.Settings.GetInt("CashReward"));

        // The total climbs by 9 a frame from 0 and ends exactly on 990.
        var seen = new List<int>();
        // The label is sampled while frames run, and a value is recorded only when it differs from
        // the last one, so frames without a change add nothing.
        p.Host.RunUntil(() =>
        {
            if (int.TryParse(p.Text(p.UI.totalCashText), out int v) && (seen.Count == 0 || seen[^1] != v)) seen.Add(v);
            return seen.Count > 0 && seen[^1] == 990;
        }, 5f);
        Assert.Equal(990, seen[^1]);
        // 111 values from 0 to 110 × 9 = 990. Whatever the label held before the count began at 0
        // is skipped.
        Assert.Equal(Enumerable.Range(0, 111).Select(i => i * 9), seen.SkipWhile(v => v != 0));
        Assert.Equal("Coins : 990", p.Text(p.UI.currentScore));
    }

    /// <summary>
    /// Stored progress goes up by one when the level won lies above it and otherwise stays: level 3
    /// with 5 done leaves 5, level 6 with 5 done gives 6.
    /// </summary>
    [Theory]
    [InlineData(1, 3, "LevelsDone", 5, 5)]
    [InlineData(1, 6, "LevelsDone", 5, 6)]
    [InlineData(3, 2, "LevelsDoneM3", 1, 2)]
    // Progress moves one level per win: level 4 won straight from a fresh store opens level 2, not 5.
    [InlineData(3, 4, "LevelsDoneM3", 0, 1)]
    [InlineData(4, 1, "LevelsDoneM4", 0, 1)]
    [InlineData(6, 2, "LevelsDoneM6", 1, 2)]
    public void AWinRaisesTheModesProgressOnlyForANewLevel(int mode, int level, string key, int before, int after)
    {
        using var p = Won(mode, level, s => s.SetInt(key, before));
        Assert.Equal(after, p.Settings.GetInt(key));
    }

    /// <summary>
    /// The stored level is the one won plus one in all these cases, even where the mode screen
    /// follows: level 30 of War Zone stores 31. In mode 1, level 10 still leads to the play scene,
    /// while 11 and 15 lead to the mode screen.
    /// </summary>
    [Theory]
    [InlineData(1, 11, "Mode Selection", 12)]
    [InlineData(1, 15, "Mode Selection", 16)]
    [InlineData(1, 10, "GamePlay", 11)]
    [InlineData(4, 20, "Mode Selection", 21)]
    [InlineData(3, 30, "Mode Selection", 31)]
    public void NextLevelStoresTheNextLevelAndLoadsThePlaySceneOrTheModeScreenAfterTheLastLevel(int mode, int level, string scene, int stored)
    {
        using var p = Won(mode, level);
        // Cleared so that the list holds only what the click on Next requests.
        p.Ads.Interstitials.Clear();
        Assert.True(Button(p.UI.gameWinScreen, "Next Button").Click());
        Assert.Equal(stored, p.Settings.GetInt("CurrentLevel"));
        Assert.Equal(new[] { 5 }, p.Ads.Interstitials); // request 3
        Assert.True(PlayScene.Shown(p.UI.loadingScreen));
        var texts = new List<string>();
        // The text is held in a variable because it goes away with the old scene, and UI may by
        // then mean another instance.
        var loading = p.UI.percentageTxt!;
        Assert.True(p.Host.RunUntil(() =>
        {
            if (loading.Exists() && (texts.Count == 0 || texts[^1] != loading.Content)) texts.Add(loading.Content);
            // The wait ends when the new scene is active and the old text is gone, so the list
            // holds the whole countdown.
            return p.World.Scenes.ActiveScene!.Name == scene && !loading.Exists();
        }, 6f));
        // The texts run from "0 %" to "99 %" without a gap; "100 %" is not shown.
        Assert.Equal(Enumerable.Range(0, 100).Select(i => $"{i} %"), texts);
    }

    /// <summary>
    /// The loss itself makes the one request, for placement 4. Leaving the lose screen by either
    /// button must add none, so the list is cleared before each click.
    /// </summary>
    [Fact]
    public void ALossRequestsTheLostLevelInterstitialAndRestartAndMainMenuRequestNone()
    {
        using var p = PlayScene.Start(1, 2);
        p.PressOk();
        p.GM.failthelevel();
        Assert.True(p.RunUntilResult());
        Assert.Equal(new[] { 4 }, p.Ads.Interstitials); // request 4
        Assert.True(p.Ads.BannerHides > 0);

        // Restart loads a scene of the same name, so the name cannot show that the reload
        // happened; a different GameManager instance does.
        var first = p.GM;
        p.Ads.Interstitials.Clear();
        Assert.True(Button(p.UI.gameLoseScreen, "Restart Button").Click());
        Assert.True(p.Host.RunUntil(() => !ReferenceEquals(GameManager.instance, first), 5f));
        p.Frames(1);
        Assert.Equal("GamePlay", p.World.Scenes.ActiveScene!.Name);
        Assert.Empty(p.Ads.Interstitials);

        // The restarted level is lost as well, to reach the Menu button on a fresh lose screen.
        p.PressOk();
        p.GM.failthelevel();
        Assert.True(p.RunUntilResult());
        p.Ads.Interstitials.Clear();
        Assert.True(Button(p.UI.gameLoseScreen, "Menu Button").Click());
        Assert.True(p.Host.RunUntil(() => p.World.Scenes.ActiveScene!.Name == "Menu", 5f));
        Assert.Empty(p.Ads.Interstitials);
    }

    /// <summary>
    /// Searches inactive children too, and fails with an exception if no button has the name.
    /// </summary>
    private static Button Button(GameObject? screen, string name) =>
        screen!.GetComponentsInChildren<Button>(true).First(b => b.Name == name);

    /// <summary>
    /// The spacing is part of the text: level 3 gives "3Started" without a space but "3 Completed"
    /// and "3 Failed" with one.
    /// </summary>
    [Theory]
    [InlineData(1, 3, "Story_Mission ")]
    [InlineData(3, 3, "WarZone_Mission ")]
    [InlineData(4, 3, "AirBattle_Mission ")]
    [InlineData(5, 3, "MechCombat_Mission ")]
    public void LevelStartAndEndSendTheirAnalyticsTexts(int mode, int level, string name)
    {
        using var won = Won(mode, level);
        Assert.Equal(new[] { name + "3Started", name + "3 Completed" }, won.Analytics.Texts);
        // Completion is sent with the status Start as well; only the text tells the events apart.
        Assert.All(won.Analytics.Events, e => Assert.Equal(ProgressionStatus.Start, e.Status));

        using var lost = PlayScene.Start(mode, level);
        lost.PressOk();
        lost.GM.failthelevel();
        Assert.True(lost.RunUntilResult());
        Assert.Equal(new[] { name + "3Started", name + "3 Failed" }, lost.Analytics.Texts);
    }

    [Fact]
    public void BombDefusalAndBattleZoneSendNoLevelEvents()
    {
        using var bomb = Won(6, 1);
        Assert.Empty(bomb.Analytics.Texts);
        using var open = PlayScene.Start(2);
        // Battle Zone is started without a level and needs no OK press here, only a little play
        // before the loss.
        open.Seconds(1.2f);
        open.GM.failthelevel();
        Assert.True(open.RunUntilResult());
        Assert.Empty(open.Analytics.Texts);
    }

    [Fact]
    public void TheAirBattleWinShowsTheCelebrationWithTheDisplayDroneDetached()
    {
        using var p = PlayScene.Start(4, 1);
        p.PressOk();
        for (int i = 0; i < 3; i++) p.SoldierKill();
        // The check falls 2.2 seconds after the third kill, while the celebration is on, so a
        // change to its timing can break this test.
        p.Seconds(2.2f);
        Assert.True(PlayScene.Shown(p.UI.celebration));
        Assert.True(PlayScene.Shown(p.UI.dummyDrone));
        // The display drone must have no parent, so that it does not depend on the level, which
        // can no longer be found by its tag.
        Assert.Null(p.UI.dummyDrone!.Transform.Parent);
        Assert.False(PlayScene.Shown(p.GM._GeneralCanvas));
        Assert.Null(p.World.FindWithTag("myLevel"));
    }

    [Fact]
    public void TheRobotVictoryShowsTheChosenRobotWithTheCameraEasingTo40Degrees()
    {
        using var p = PlayScene.Start(1, 2, robot: 3);
        p.PressOk();
        for (int i = 0; i < 4; i++) p.SoldierKill();
        p.Seconds(2.5f);
        var victory = p.UI.newVictory!;
        Assert.True(victory.ActiveSelf);
        var enabler = victory.GetComponent<VictoryEnabler>()!;
        // Robots are numbered from zero: robot 3 is the fourth of the five figures, and the others
        // stay hidden.
        Assert.Equal(new[] { false, false, false, true, false }, enabler.victoryCharacters.Select(c => c.ActiveSelf));
        var cam = victory.GetComponentInChildren<RoboShift.Platform.Rendering.Camera>()!;
        // The view is still somewhere between 35 and 40 degrees here; three seconds later it must
        // have passed 36.
        Assert.InRange(cam.FieldOfView, 35f, 40f);
        p.Seconds(3f);
        Assert.True(cam.FieldOfView > 36f);
    }

    /// <summary>
    /// Payment happens inside the kill call that reaches the target, not when the win screen opens.
    /// The same sums are read before and after the screen shows, so a second payment would be
    /// noticed.
    /// </summary>
    [Fact]
    public void TheWinIsStoredTheMomentTheTargetIsReachedAndNothingIsPaidTwice()
    {
        using var p = PlayScene.Start(1, 4, stored: s =>
        {
            s.SetInt("LevelsDone", 3);
            s.SetInt("LevelPoints", 1000);
            // Seeded so that the key's absence later proves that the win removed it.
            s.SetInt("CDeaths", 1);
        });
        p.PressOk();
        int cashReward = p.GM.levelStatsRef!.cashReward;
        for (int i = 0; i < 7; i++) p.SoldierKill();

        // No frame has passed: a player who quits now (or whose game stops) keeps the win.
        Assert.True(p.UI.LevelWon);
        Assert.False(PlayScene.Shown(p.UI.gameWinScreen));
        Assert.Equal(4, p.Settings.GetInt("LevelsDone"));
        Assert.Equal(1000 + 490 + 500, p.Settings.GetInt("LevelPoints"));
        Assert.Equal(490 + cashReward, p.Settings.GetInt("CashReward"));
        Assert.False(p.Settings.HasKey("CDeaths"));
        Assert.Equal(new[] { "Story_Mission 4Started", "Story_Mission 4 Completed" }, p.Analytics.Texts);

        Assert.True(p.RunUntilResult());
        Assert.True(PlayScene.Shown(p.UI.gameWinScreen));
        Assert.Equal(1000 + 990, p.Settings.GetInt("LevelPoints"));
        Assert.Equal(490 + cashReward, p.Settings.GetInt("CashReward"));
        Assert.Equal(4, p.Settings.GetInt("LevelsDone"));
        Assert.Single(p.Analytics.Texts, t => t.EndsWith(" Completed"));
        Assert.Equal("490", p.Text(p.UI.earnedCashText));
        // The counted-up number is the level's total (play and bonus), labelled as such: the wallet holds more.
        var caption = p.UI.gameWinScreen!.GetComponentsInChildren<Text>(true).First(t => t.Name == "Total Caption");
        Assert.Equal("LEVEL TOTAL", caption.Content);
    }

    /// <summary>
    /// Progress starts one below the level, so the win must raise it to the level number, and the
    /// later damage must not undo that.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(6, 2)]
    public void AFallAfterTheTargetIsReachedDoesNotTakeTheWinAway(int mode, int level)
    {
        string key = Catalogue.ProgressKey(mode)!;
        using var p = PlayScene.Start(mode, level, stored: s => s.SetInt(key, level - 1));
        if (mode == Catalogue.BombDefusal) { p.Seconds(6f); }
        p.PressOk();
        if (mode == Catalogue.BombDefusal) p.GM.iSBombDefused = true;
        while (!p.UI.finish) p.SoldierKill();
        // One second in, the win is already decided but its result screen has still to be waited
        // for.
        p.Seconds(1f);
        // Shot to pieces during the celebration, twice over, and the revive offer's expiry for good measure.
        p.GM.ReducePlayerHealth(100000f);
        p.GM.ReducePlayerHealth(100000f);
        p.GM.failthelevel();
        Assert.False(PlayScene.Shown(p.UI.revivePanel));
        // Play must still run at normal speed, with no revive offer holding it up.
        Assert.Equal(1f, p.World.Time.TimeScale);
        Assert.True(p.RunUntilResult());
        Assert.True(PlayScene.Shown(p.UI.gameWinScreen));
        Assert.False(PlayScene.Shown(p.UI.gameLoseScreen));
        Assert.Equal(level, p.Settings.GetInt(key));
        // A loss would have requested an interstitial, so an empty list shows that none was
        // handled.
        Assert.Empty(p.Ads.Interstitials);
    }

    /// <summary>
    /// Values are seeded at or just under int.MaxValue, where plain addition would wrap round to a
    /// negative number.
    /// </summary>
    [Fact]
    public void InLevelCoinsGemsAndMissilesStopAtTheLimitInsteadOfTurningNegative()
    {
        using var p = PlayScene.Start(1, 2, stored: s =>
        {
            s.SetInt("LevelPoints", int.MaxValue - 100);
            s.SetInt("Total_Dimond", int.MaxValue - 1);
            s.SetInt("CashReward", int.MaxValue - 10);
            s.SetInt("Total_Missile", int.MaxValue);
        });
        p.PressOk();
        // LevelPoints starts 100 below the limit and a single 70 would fall 30 short, so the two
        // additions together cross it.
        p.UI.AddToReward(70);
        p.UI.AddCash(70);
        Assert.Equal(int.MaxValue, p.Settings.GetInt("LevelPoints"));
        // Gems and missiles are added by routines, so half a second must pass before the store is
        // read.
        p.UI.StartRoutine(p.UI.show_dimond_messages());
        p.UI.StartRoutine(p.UI.show_missile_messages());
        p.Seconds(0.5f);
        Assert.Equal(int.MaxValue, p.Settings.GetInt("Total_Dimond"));
        Assert.Equal(int.MaxValue, p.Settings.GetInt("Total_Missile"));
        while (!p.UI.finish) p.SoldierKill();
        // The kills and the win bonus were added on top of a full total, and it must still stand
        // at the limit.
        Assert.Equal(int.MaxValue, p.Settings.GetInt("LevelPoints"));
        Assert.Equal(int.MaxValue, p.Settings.GetInt("CashReward"));
    }
}
