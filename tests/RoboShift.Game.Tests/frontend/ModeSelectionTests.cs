/*
 * Drives the mode selection screen inside a simulated front end and checks what the player sees
 * against what the settings store keeps. Each test gets a started screen from ModeScreen, which
 * fills the store first, then clicks named buttons or calls the screen's methods directly. Results
 * are read from widgets, store keys, the log and the current scene. Frames and Seconds run the
 * game, while Clock.Advance moves the date that the bonus wait is measured against, so a few
 * frames must follow it before the screen reacts. After a scene change the tests look the screen
 * up again instead of relying on the old component.
 */
using RoboShift.Platform.UI;
using RoboShift.Game.economy;
using RoboShift.Game.frontend;
using RoboShift.Platform.Storage;

namespace RoboShift.Game.Tests.frontend;

public class ModeSelectionTests
{
    /// <summary>
    /// Runs setup on the store before the front end exists, so the screen already finds the seeded
    /// values when it starts. The two frames let its start-up work finish before the component is
    /// fetched. The caller owns G and has to dispose it, which is why the tests bind it to a using
    /// variable.
    /// </summary>
    private static (FrontEnd G, ModeSelection Screen) ModeScreen(Action<ISettingsStore>? setup = null, DateTime? now = null)
    {
        var store = new MemorySettingsStore();
        setup?.Invoke(store);
        var g = new FrontEnd(scene: "Mode Selection", store: store, now: now);
        g.Frames(2);
        return (g, g.Get<ModeSelection>());
    }

    [Fact]
    public void Mode2GoesStraightToThePlaySceneWithTheSelectionInterstitial()
    {
        var (g, s) = ModeScreen(st => st.SetInt("BZBattleUnlocked", 1));
        using var _ = g;
        // Next stays disabled until a mode is chosen, so the same button is checked again after
        // the click.
        Assert.False(s.nextBtn!.Interactable);
        g.Click("Mode2");
        Assert.Equal(2, s.modeNumber);
        // Modes count from 1 but the highlighter array counts from 0, so mode 2 lights entry 1.
        Assert.True(s.highlighters[1]!.ActiveSelf);
        Assert.True(s.nextBtn.Interactable);
        g.Click("Next");
        Assert.Equal(2, g.Ads.LastInterstitialPlacement);
        g.UntilScene("GamePlay", 5);
        // Read through the static instance after the scene change, because the play scene depends
        // on the choice outliving the screen where it was made.
        Assert.Equal(2, ModeSelection.instance!.modeNumber);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void OtherModesGoToTheLevelScreen(int mode)
    {
        var (g, s) = ModeScreen(st => st.SetInt("WarZoneUnlocked", 1));
        using var _ = g;
        s.ModeSelect(mode);
        s.NextButton();
        g.UntilScene("Level Selection", 5);
    }

    /// <summary>
    /// Covers both edges of the range 1 to 6 and a negative number. A refused number must leave the
    /// choice at 0 and Next disabled.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-3)]
    public void AnUnknownModeNumberIsRefusedWithAMessage(int mode)
    {
        var (g, s) = ModeScreen();
        using var _ = g;
        s.ModeSelect(mode);
        Assert.Equal(0, s.modeNumber);
        Assert.False(s.nextBtn!.Interactable);
        // Writing the field directly bypasses the check in ModeSelect, so NextButton has to refuse
        // the number on its own.
        s.modeNumber = mode;
        s.NextButton();
        // Three seconds leave time for a scene change that should not happen; without the wait the
        // next check would pass too early.
        g.Seconds(3);
        Assert.Equal("Mode Selection", g.Scene);
        Assert.Contains(g.Log, l => l.Contains("modes are numbered 1 to 6", StringComparison.Ordinal));
    }

    [Fact]
    public void ReturningToTheScreenResetsTheChosenMode()
    {
        var (g, s) = ModeScreen();
        using var _ = g;
        s.ModeSelect(1);
        s.NextButton();
        g.UntilScene("Level Selection", 5);
        g.Frames(2);
        g.Get<LevelSelection>().BackToMenu();
        g.UntilScene("Mode Selection", 5);
        g.Frames(2);
        // The screen was built anew on return, so the check goes through instance and not through
        // s, which belongs to the scene that was left.
        Assert.Equal(0, ModeSelection.instance!.modeNumber);
    }

    /// <summary>
    /// Seeds the balance with exactly the price, the lowest amount that may buy: 40 - 40 and 25 -
    /// 25 both leave 0. The first argument is the index of the lock, not the mode number.
    /// </summary>
    [Theory]
    [InlineData(0, "WarZoneUnlocked", 40)]
    [InlineData(1, "BZBattleUnlocked", 25)]
    public void ExactGemsUnlockTheModeAndLeaveZero(int unlock, string key, int price)
    {
        var (g, s) = ModeScreen(st => st.SetInt("Total_Dimond", price));
        using var _ = g;
        s.UnlockMode(unlock);
        // UnlockMode only opens the question; gems and the unlock key change once Yes is clicked.
        Assert.True(s.confirmPanel!.ActiveSelf);
        Assert.Equal($"DO YOU WANT TO UNLOCK THIS MODE FOR {price} GEMS?", s.confirmpanelText!.Content);
        g.Click("Yes");
        Assert.Equal(0, g.Store.GetInt("Total_Dimond"));
        Assert.Equal(1, g.Store.GetInt(key));
        Assert.False(s.lockedModes[unlock]!.ActiveSelf);
        Assert.False(s.confirmPanel.ActiveSelf);
        Assert.Equal("0", g.TextOf("Amount"));
    }

    [Fact]
    public void TooFewGemsShowTheMessageForOneAndAHalfSeconds()
    {
        // One gem short of the price of 25 for lock 1, so the refusal is tested right at its edge.
        var (g, s) = ModeScreen(st => st.SetInt("Total_Dimond", 24));
        using var _ = g;
        s.UnlockMode(1);
        s.OnYes();
        Assert.True(s.notEnough!.ActiveSelf);
        Assert.Equal(24, g.Store.GetInt("Total_Dimond"));
        Assert.True(s.lockedModes[1]!.ActiveSelf);
        // Checks at 1.3 and 1.6 seconds enclose the limit of 1.5 without depending on the exact
        // frame in which the message closes.
        g.Seconds(1.3f);
        Assert.True(s.notEnough.ActiveSelf);
        g.Seconds(0.3f);
        Assert.False(s.notEnough.ActiveSelf);
    }

    [Fact]
    public void UnlockedLocksStayAwayOnLaterVisits()
    {
        var (g, s) = ModeScreen(st => { st.SetInt("WarZoneUnlocked", 1); st.SetInt("BZBattleUnlocked", 1); });
        using var _ = g;
        Assert.False(s.lockedModes[0]!.ActiveSelf);
        Assert.False(s.lockedModes[1]!.ActiveSelf);
    }

    /// <summary>
    /// The two rows sit on either side of the price: 15000 pays and leaves 0, 14999 is refused and
    /// stays whole.
    /// </summary>
    [Theory]
    [InlineData(15000, true, 0)]
    [InlineData(14999, false, 14999)]
    public void TheSurvivalModeCosts15000Coins(int coins, bool buys, int left)
    {
        var (g, s) = ModeScreen(st => st.SetInt("LevelPoints", coins));
        using var _ = g;
        g.Click("SurvivalCover");
        Assert.True(s.unlock_survival_mode!.ActiveSelf);
        g.Click("Buy");
        Assert.Equal(left, g.Store.GetInt("LevelPoints"));
        Assert.Equal(buys, s.purchasesccessfully!.ActiveSelf);
        Assert.Equal(!buys, s.unAableToPurchase!.ActiveSelf);
        // Either message closes itself within 1.1 seconds. The unlock button then remains only if
        // nothing was bought.
        g.Seconds(1.1f);
        Assert.False(s.purchasesccessfully.ActiveSelf);
        Assert.False(s.unAableToPurchase.ActiveSelf);
        Assert.Equal(!buys, s.unlock_survival_button!.ActiveSelf);
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), s.TotalCoins!.Content);
    }

    /// <summary>
    /// The same number is stored as gems and as coins, so one row tests both the coin label and a
    /// gem purchase. With -50 the purchase is refused and the balance stays -50; with 2147483647 it
    /// succeeds and leaves 2147483607.
    /// </summary>
    [Theory]
    [InlineData(-50, "-50")]
    [InlineData(int.MaxValue, "2147483647")]
    public void EditedBalancesShowAsTheyAreAndBuyNothingTheyCannotPay(int gems, string shown)
    {
        var (g, s) = ModeScreen(st => { st.SetInt("Total_Dimond", gems); st.SetInt("LevelPoints", gems); });
        using var _ = g;
        Assert.Equal(shown, s.TotalCoins!.Content);
        s.UnlockMode(0);
        s.OnYes();
        Assert.Equal(gems >= 40, g.Store.GetInt("WarZoneUnlocked") == 1);
        Assert.Equal(gems >= 40 ? gems - 40 : gems, g.Store.GetInt("Total_Dimond"));
    }

    [Fact]
    public void FirstStartOfTheBonusStoresStageZeroAndNowAndCountsDownTheFullWait()
    {
        var (g, _) = ModeScreen();
        using var __ = g;
        var bonus = g.Get<BonusReward>();
        Assert.Equal(0, g.Store.GetInt("1stTime"));
        // HasKey tells a stage 0 that was really written from a key that is merely absent.
        Assert.True(g.Store.HasKey("1stTime"));
        Assert.Equal(BonusReward.FormatTime(g.Clock.Now), g.Store.GetString("LastClaimed"));
        // The first wait is 30 minutes, and the parts are not padded, hence a single 0 for the
        // seconds.
        Assert.Equal("0:30:0", bonus.t!.Content);
        Assert.False(g.Button("BonusReward").Interactable);
        Assert.True(g.Shown("AirCover"));
    }

    [Fact]
    public void TheCountdownShowsHoursMinutesAndSecondsWithoutLeadingZeros()
    {
        var start = new DateTime(2026, 12, 23, 10, 0, 0);
        var (g, _) = ModeScreen(st =>
        {
            // Stage 1 waits 120 minutes. The claim is set to 10:00:00 - 2 h + 1 h + 5 s =
            // 09:00:05, so the wait ends at 11:00:05 and 1:0:5 remains at the start time.
            st.SetInt("1stTime", 1);
            st.SetString("LastClaimed", BonusReward.FormatTime(start.AddMinutes(-120).AddHours(1).AddSeconds(5)));
        }, now: start);
        using var __ = g;
        Assert.Equal("1:0:5", g.Get<BonusReward>().t!.Content);
        // Whole days are dropped from the text: 1 day, 5 hours, 3 minutes and 9 seconds shows as
        // 5:3:9.
        Assert.Equal("5:3:9", BonusReward.CountdownText(new TimeSpan(1, 5, 3, 9)));
    }

    [Fact]
    public void WhenTheWaitIsOverAirBattleIsFreedOnceAndTheNoticeShowsOnce()
    {
        var (g, s) = ModeScreen();
        using var _ = g;
        // At 29 minutes the cover must still be there; the further minute reaches the 30 exactly,
        // which already counts as over.
        g.Clock.Advance(TimeSpan.FromMinutes(29));
        g.Frames(2);
        Assert.True(g.Shown("AirCover"));
        g.Clock.Advance(TimeSpan.FromMinutes(1));
        g.Frames(2);
        Assert.False(g.Shown("AirCover"));
        Assert.Equal(1, g.Store.GetInt("AirBattleUnlocked"));
        Assert.Equal(1, g.Store.GetInt("PanelShown"));
        Assert.True(g.Shown("AirBattleNotice"));
        Assert.Equal("Claim Now!", g.Get<BonusReward>().t!.Content);
        Assert.True(g.Button("BonusReward").Interactable);
        g.Click("NoticeLater");

        // Leaves and comes back through the character screen so that the mode screen starts again.
        // The notice must then stay away because PanelShown is stored, not because the old screen
        // remembers it.
        s.GoBack();
        g.UntilScene("Character Selection", 5);
        g.Get<CharacterSelection>().next();
        g.UntilScene("Mode Selection", 5);
        g.Frames(3);
        Assert.False(g.Shown("AirBattleNotice"));
        Assert.False(g.Shown("AirCover"));
    }

    [Fact]
    public void ClaimingTwiceUsesTheBonusUpAndItsButtonDisappears()
    {
        // The claim date lies far enough before the front end's own date that the first wait is
        // over at once and the button can be clicked.
        var (g, _) = ModeScreen(st => st.SetString("LastClaimed", BonusReward.FormatTime(new DateTime(2026, 12, 20))));
        using var __ = g;
        g.Click("BonusReward");
        Assert.Equal(1, g.Store.GetInt("1stTime"));
        Assert.Equal(BonusReward.FormatTime(g.Clock.Now), g.Store.GetString("LastClaimed"));
        Assert.False(g.Button("BonusReward").Interactable);
        // After the first claim the longer wait of 120 minutes applies, and the second claim
        // raises the stage to 2, where the button is removed.
        g.Clock.Advance(TimeSpan.FromMinutes(120));
        g.Frames(2);
        g.Click("BonusReward");
        Assert.Equal(2, g.Store.GetInt("1stTime"));
        Assert.False(g.Shown("BonusReward"));
    }

    /// <summary>
    /// One row is no date at all; the other has the right shape but a month and a time that do not
    /// exist. Both restart the full 30 minutes from now.
    /// </summary>
    [Theory]
    [InlineData("not a date")]
    [InlineData("31/31/2026 99:99:99")]
    public void AnUnreadableClaimTimeIsTreatedAsNowAndRewritten(string stored)
    {
        var (g, _) = ModeScreen(st => st.SetString("LastClaimed", stored));
        using var __ = g;
        Assert.Equal(BonusReward.FormatTime(g.Clock.Now), g.Store.GetString("LastClaimed"));
        Assert.Equal("0:30:0", g.Get<BonusReward>().t!.Content);
        Assert.Contains(g.Log, l => l.Contains("cannot be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first date is in the last second DateTime can hold, so adding the wait to it would
    /// throw. The second is an ordinary future date, for which the sum itself works.
    /// </summary>
    [Theory]
    [InlineData("12/31/9999 23:59:59")]
    [InlineData("01/01/2030 00:00:00")]
    public void AClaimTimeInTheFutureRestartsTheWaitInsteadOfFailingEveryFrame(string stored)
    {
        var (g, _) = ModeScreen(st => st.SetString("LastClaimed", stored));
        using var __ = g;
        g.Frames(3);
        Assert.Equal(BonusReward.FormatTime(g.Clock.Now), g.Store.GetString("LastClaimed"));
        Assert.Equal("0:30:0", g.Get<BonusReward>().t!.Content);
        Assert.Contains(g.Log, l => l.Contains("lies in the future", StringComparison.Ordinal));
    }

    [Fact]
    public void TheScreensCoinLabelFollowsChangesMadeOnTheScreen()
    {
        var (g, s) = ModeScreen(st => st.SetInt("LevelPoints", 10));
        using var _ = g;
        // The coins change in the store behind the screen's back, 10 + 90, and the label must
        // catch up within a few frames without the screen being reopened.
        Wallet.AddCoins(g.Store, 90);
        g.Frames(3);
        Assert.Equal("100", s.TotalCoins!.Content);
    }

    [Theory]
    [InlineData(2, 0)]   // both bonus stages claimed: the bonus button is gone for good
    [InlineData(1, 0)]   // the robot gift's wait is running
    [InlineData(1, 119)]
    public void AirBattleFreedOnceStaysFreeWhateverTheBonusButtonDoes(int stage, int minutesAgo)
    {
        // A fixed date makes minutesAgo exact: 119 is one minute before the 120 minute wait ends.
        var now = new DateTime(2026, 12, 23, 10, 0, 0);
        var (g, _) = ModeScreen(st =>
        {
            st.SetInt("1stTime", stage);
            st.SetString("LastClaimed", BonusReward.FormatTime(now.AddMinutes(-minutesAgo)));
            st.SetInt("AirBattleUnlocked", 1);
            st.SetInt("PanelShown", 1);
        }, now: now);
        using var __ = g;
        g.Frames(3);
        Assert.False(g.Shown("AirCover"));
        Assert.False(g.Shown("AirBattleNotice"));
    }

    [Fact]
    public void PlayItOnTheAirBattleNoticePlaysAirBattle()
    {
        var (g, _) = ModeScreen();
        using var __ = g;
        g.Clock.Advance(TimeSpan.FromMinutes(30));
        g.Frames(2);
        Assert.True(g.Shown("AirBattleNotice"));
        g.Click("NoticeOk");
        Assert.False(g.Shown("AirBattleNotice"));
        // Accepting the notice selects mode 4 and moves on to the level screen without a click on
        // Next.
        Assert.Equal(4, ModeSelection.instance!.modeNumber);
        g.UntilScene("Level Selection", 5);
    }

    [Fact]
    public void EachClaimOfTheFreeGiftSaysWhatItGaveAndTheSecondGivesTheGreenRobot()
    {
        var (g, _) = ModeScreen(st => st.SetString("LastClaimed", BonusReward.FormatTime(new DateTime(2026, 12, 20))));
        using var __ = g;
        g.Click("BonusReward");
        Assert.True(g.Shown("ClaimNotice"));
        Assert.Equal("FREE GIFT: AIR BATTLE IS YOURS!", g.Obj("ClaimNotice").Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Content);
        g.Seconds(3f);
        Assert.False(g.Shown("ClaimNotice"));
        g.Clock.Advance(TimeSpan.FromMinutes(120));
        g.Frames(2);
        // Checked just before the second claim, to show that neither the first claim nor the
        // elapsed wait hands over the robot.
        Assert.Equal(0, g.Store.GetInt("vorkelan.robot2"));
        g.Click("BonusReward");
        Assert.Equal(1, g.Store.GetInt("vorkelan.robot2"));
        Assert.True(g.Shown("ClaimNotice"));
        Assert.Equal("FREE GIFT: THE GREEN ROBOT IS YOURS!", g.Obj("ClaimNotice").Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Content);
        g.Seconds(3f);
        Assert.False(g.Shown("ClaimNotice"));
    }
}
