/*
 * Drives the robot showroom screen inside a complete headless game and checks buying, browsing,
 * rewards and the way on to the mode screen. Showroom fills an in-memory store, starts a FrontEnd
 * on the screen and hands back both; BrowseTo then steps to the robot under test. The tests act
 * through named buttons or by calling the screen's methods directly, then read the store, the
 * labels and the visible objects. Game time passes just through Frames, Seconds, UntilScene and
 * Click, so timed effects need an explicit wait before they can be checked.
 */
using RoboShift.Game.frontend;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.Storage;

namespace RoboShift.Game.Tests.frontend;

public class CharacterSelectionTests
{
    /// <summary>
    /// The store is filled before the FrontEnd exists, so the screen finds the balances on its
    /// first read. The setup callback runs after the two balances and may therefore override them.
    /// The caller owns the returned FrontEnd and must dispose it, which the tests do with a using
    /// declaration.
    /// </summary>
    private static (FrontEnd G, CharacterSelection Screen) Showroom(int coins = 0, int gems = 0, Action<ISettingsStore>? setup = null)
    {
        var store = new MemorySettingsStore();
        store.SetInt("LevelPoints", coins);
        store.SetInt("Total_Dimond", gems);
        setup?.Invoke(store);
        var g = new FrontEnd(scene: "Character Selection", store: store);
        // Frames run before the lookup so that the screen's start-up code has set its buttons and
        // labels by the time a test sees them.
        g.Frames(2);
        return (g, g.Get<CharacterSelection>());
    }

    /// <summary>
    /// Steps to the right only, one frame per step so the display can follow. The target must be 0
    /// to 4: the index stops at 4, so the loop would not end for a larger one.
    /// </summary>
    private static void BrowseTo(FrontEnd g, CharacterSelection s, int robot)
    {
        while (s.GunCounter < robot) { s.CounterRight(); g.Frames(1); }
    }

    /// <summary>
    /// The balance equals the price, the lowest amount that may buy: 10000 - 10000 leaves 0 for
    /// robot 1. Together with the test for 9999 coins this pins the comparison on both sides of the
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(1, 10000)]
    [InlineData(2, 20000)]
    [InlineData(3, 30000)]
    [InlineData(4, 40000)]
    public void ExactCoinsBuyTheRobotAndLeaveZero(int robot, int price)
    {
        var (g, s) = Showroom(coins: price);
        using var _ = g;
        BrowseTo(g, s, robot);
        // The state before the purchase is checked first, otherwise the same properties after it
        // would prove no change.
        Assert.False(s.btnNext!.Interactable);
        Assert.True(s.priceTag!.ActiveSelf);
        // The first click opens the dialog that holds BuyCoins. The order matters because a click
        // on a hidden button does nothing.
        g.Click("btnBuy");
        g.Click("BuyCoins");
        Assert.Equal(0, g.Store.GetInt("LevelPoints"));
        Assert.Equal(1, g.Store.GetInt("vorkelan.robot" + robot));
        Assert.Equal("Purchased", s.car_rates!.Content); // one spelling for every robot
        Assert.Equal(CharacterSelection.OwnedColor, s.car_rates.Color);
        Assert.False(s.btnBuy!.ActiveSelf);
        Assert.False(s.priceTag.ActiveSelf);
        Assert.True(s.btnNext.Interactable);
        Assert.True(s.purchasesccessfully!.ActiveSelf);
        // The success message is on a timer; 1.2 seconds outlasts it, and the dialog must have
        // closed as well.
        g.Seconds(1.2f);
        Assert.False(s.purchasesccessfully.ActiveSelf);
        Assert.False(s.buyPanel!.ActiveSelf);
        // HasKey is stricter than reading the value: even a 0 written for another robot would fail
        // here.
        for (int other = 1; other <= 4; other++) if (other != robot) Assert.False(g.Store.HasKey("vorkelan.robot" + other));
    }

    /// <summary>
    /// With 9999 coins against a price of 10000 the purchase is refused, and the balance, the
    /// ownership key and the price label must keep their values.
    /// </summary>
    [Fact]
    public void OneCoinShortShowsTheCoinMessageAndChangesNothing()
    {
        var (g, s) = Showroom(coins: 9999);
        using var _ = g;
        BrowseTo(g, s, 1);
        s.open_dialog();
        s.btn_buy();
        Assert.True(s.unAableToPurchase!.ActiveSelf);
        Assert.Equal(9999, g.Store.GetInt("LevelPoints"));
        // Accepts a missing key as well as a stored 0; just the value 1 means owned.
        Assert.NotEqual(1, g.Store.GetInt("vorkelan.robot1"));
        Assert.Equal("  $ 10,000", s.car_rates!.Content);
        g.Seconds(1.2f);
        Assert.False(s.unAableToPurchase.ActiveSelf);
    }

    /// <summary>
    /// Robots 3 and 4 get 99999 gems, more than their coin prices of 30000 and 40000, so the
    /// refusal cannot come from a short balance.
    /// </summary>
    [Theory]
    [InlineData(1, 10000, true)]
    [InlineData(2, 20000, true)]
    [InlineData(3, 99999, false)]
    [InlineData(4, 99999, false)]
    public void GemsBuyOnlyRobotsOneAndTwo(int robot, int gems, bool buys)
    {
        var (g, s) = Showroom(gems: gems);
        using var _ = g;
        BrowseTo(g, s, robot);
        // Called directly because the dialog disables its gem button for robots 3 and 4; the
        // method has to refuse by itself.
        s.btn_buy_diamonds();
        Assert.Equal(buys ? 0 : gems, g.Store.GetInt("Total_Dimond"));
        Assert.Equal(buys ? 1 : 0, g.Store.GetInt("vorkelan.robot" + robot));
        Assert.Equal(buys, s.btnNext!.Interactable);
    }

    /// <summary>
    /// Robot 0 is free, robot 1 is not owned and robot 2 is owned through the store, so walking 0,
    /// 1, 2 and back to 0 passes through both states of the Next button.
    /// </summary>
    [Fact]
    public void NextIsDisabledOnARobotNotOwnedAndEnabledBackOnAnOwnedOne()
    {
        var (g, s) = Showroom(setup: st => st.SetInt("vorkelan.robot2", 1));
        using var _ = g;
        Assert.True(s.btnNext!.Interactable);
        Assert.False(s.LeftArrow!.ActiveSelf);
        g.Click("RightArrow");
        Assert.Equal(1, s.GunCounter);
        Assert.False(s.btnNext.Interactable);
        Assert.False(g.Click("Next"));
        // The click above is stopped by the disabled button. Calling the handler directly shows
        // that it checks ownership too, and the five frames give a wrongly started load time to
        // appear.
        s.next();
        g.Frames(5);
        Assert.False(s.LoadingDailog!.ActiveSelf);
        g.Click("RightArrow");
        Assert.Equal(2, s.GunCounter);
        Assert.True(s.btnNext.Interactable);
        Assert.Equal("Purchased", s.car_rates!.Content);
        g.Click("LeftArrow");
        g.Click("LeftArrow");
        Assert.Equal(0, s.GunCounter);
        Assert.True(s.btnNext.Interactable);
        Assert.Equal("Free", s.car_rates.Content);
    }

    [Fact]
    public void TheIndexStaysInsideTheFiveRobotsAndTheArrowsFollowIt()
    {
        var (g, s) = Showroom();
        using var _ = g;
        s.CounterLeft();
        Assert.Equal(0, s.GunCounter);
        // Eight steps from 0 are four more than the list allows, so the index must stop at 4
        // rather than wrap or run past the end.
        for (int i = 0; i < 8; i++) s.CounterRight();
        Assert.Equal(4, s.GunCounter);
        Assert.False(s.RightArrow!.ActiveSelf);
        Assert.True(s.LeftArrow!.ActiveSelf);
        // Comparing each slot with r == 4 checks both that the last robot shows and that the other
        // four are hidden.
        for (int r = 0; r < 5; r++) Assert.Equal(r == 4, s.Robots[r]!.ActiveSelf);
        for (int r = 0; r < 5; r++) Assert.Equal(r == 4, s.Specification[r]!.ActiveSelf);
    }

    /// <summary>
    /// The values -1 and 5 lie just outside the range 0 to 4, and int.MaxValue would overflow if
    /// one were added to it before the check.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(int.MaxValue)]
    public void ARobotIndexOutsideTheFiveShowsRobotZeroWithAMessage(int bad)
    {
        var (g, s) = Showroom();
        using var _ = g;
        s.GunCounter = bad;
        s.CheckRobots();
        // Running on for forty frames gives code that reads the index every frame the chance to
        // trip over it.
        g.Frames(40);
        Assert.Equal(0, s.GunCounter);
        Assert.True(s.Robots[0]!.ActiveSelf);
        Assert.Contains(g.Log, l => l.Contains("robots are numbered 0 to 4", StringComparison.Ordinal));
    }

    [Fact]
    public void TheCarDropsOntoItsStandWithTheLandingBurst()
    {
        var (g, s) = Showroom();
        using var _ = g;
        g.Click("RightArrow");
        var car = s.formulaCar[1]!;
        var rb = car.GetComponent<RoboShift.Platform.Physics.Rigidbody>()!;
        // The count is taken before the landing because the effect may have played already; the
        // later check looks for an increase, not for a fixed number.
        int bursts = s.carParticle!.PlayCount;
        g.Frames(2);
        Assert.True(rb.Velocity.Y < -10f, $"the car should be pushed down, velocity {rb.Velocity}");
        g.Seconds(0.5f);
        Assert.True(s.carParticle.PlayCount > bursts);
        // The script that pushes the car must be off once it has landed, or it would go on
        // pressing on the resting body.
        Assert.False(s.carForceScript[1]!.Enabled);
        g.Seconds(1.5f);
        Assert.InRange(car.Transform.Position.Y, 0.2f, 0.6f);
        Assert.Equal(RoboShift.Game.presentation.models.RobotColours.Glow(1), s.carParticle.StartColor);
    }

    /// <summary>
    /// One video pays twice, 500 from the screen and 1000 from its button, so 100 coins become
    /// 1600. The wait of 2.5 seconds outlasts the 2-second video that FrontEnd sets up.
    /// </summary>
    [Fact]
    public void ACompletedVideoPaysTheShowroom500AndItsVideoButton1000()
    {
        var (g, s) = Showroom(coins: 100);
        using var _ = g;
        g.Seconds(0.5f);
        Assert.True(g.Button("FreeVideo").Interactable);
        g.Click("FreeVideo");
        Assert.NotNull(g.Ads.Showing);
        g.Seconds(2.5f);
        Assert.Equal(100 + 500 + 1000, g.Store.GetInt("LevelPoints"));
        // The notice tells what the video paid in all, and the balance label shows it.
        Assert.Equal("+1500 COINS!", g.Obj("RewardPanel").Transform.Find("Text")!.GameObject.GetComponent<RoboShift.Platform.UI.Text>()!.Content);
        Assert.Equal("1600", s.TotalCoins!.Content);
    }

    [Fact]
    public void WithoutANetworkTheVideoButtonShowsTheNoInternetMessage()
    {
        var (g, s) = Showroom();
        using var _ = g;
        // The check is replaced after the screen has started, so the network must be queried when
        // the video is requested, not remembered from start-up.
        g.Device.SetNetworkCheck(() => false);
        s.watch_vedio();
        Assert.True(s.internetNotAvailable!.ActiveSelf);
        s.ok();
        Assert.False(s.internetNotAvailable.ActiveSelf);
    }

    [Fact]
    public void TheChosenRobotTravelsOnToTheModeScreen()
    {
        var (g, s) = Showroom(setup: st => st.SetInt("vorkelan.robot1", 1));
        using var _ = g;
        g.Click("RightArrow");
        g.Click("Next");
        Assert.True(s.LoadingDailog!.ActiveSelf);
        g.UntilScene("Mode Selection", 5);
        // The scene has changed by now, so the choice is read through the static instance, which
        // has to outlive its own screen.
        Assert.Equal(1, CharacterSelection.instance!.GunCounter);
        // A placement of -1 means that no interstitial was requested on the way.
        Assert.Equal(-1, g.Ads.LastInterstitialPlacement);
    }

    [Fact]
    public void TouchingTheRobotMakesOnlyTheShownOneStomp()
    {
        var (g, s) = Showroom(setup: st => st.SetInt("vorkelan.robot3", 1));
        using var _ = g;
        var show = g.Get<RoboShift.Game.presentation.PlayAnimationOnCS>();
        BrowseTo(g, s, 3);
        // The pointer hand appears after a short idle time, which 2.2 seconds covers; the touch
        // must then hide it.
        g.Seconds(2.2f);
        Assert.True(show.handPointer!.ActiveSelf);
        g.Click("TouchArea");
        Assert.False(show.handPointer.ActiveSelf);
        Assert.Equal(3, show.no);
        g.Seconds(0.3f);
        for (int r = 0; r < 5; r++)
        {
            var state = show.animators[r]!.GetCurrentStateInfo(0);
            if (r == 3) Assert.True(state.IsName("Stomp"), "robot 3 stomps");
            else Assert.False(state.IsName("Stomp"));
        }
        // The effect follows the stomp with a delay: it has not played after about 0.3 seconds and
        // has played exactly once after about 0.6.
        Assert.Equal(0, show.effect!.PlayCount);
        g.Seconds(0.3f);
        Assert.Equal(1, show.effect.PlayCount);
    }

    [Fact]
    public void TheBalancesShowOnArrivalWithoutBrowsing()
    {
        var (g, s) = Showroom(coins: 1234, gems: 56);
        using var _ = g;
        Assert.Equal(0, s.GunCounter);
        Assert.Equal("1234", s.TotalCoins!.Content);
        Assert.Equal("56", s.diamonds!.Content);
        // The reward method alone adds 500, so 1234 becomes 1734, and the label must follow
        // without a browse step to refresh it.
        s.GetRewardOnVideo();
        Assert.Equal("1734", s.TotalCoins.Content);
    }

    /// <summary>
    /// Both balances are zero here, so whether the gem button is enabled depends on the robot and
    /// not on what the player can afford.
    /// </summary>
    [Theory]
    [InlineData(1, "10000 coins or 10000 gems", true)]
    [InlineData(2, "20000 coins or 20000 gems", true)]
    [InlineData(3, "30000 coins (not sold for gems)", false)]
    [InlineData(4, "40000 coins (not sold for gems)", false)]
    public void TheBuyDialogNamesTheRobotAndItsPriceAndOffersGemsOnlyWhereTheyBuy(int robot, string price, bool gems)
    {
        var (g, s) = Showroom();
        using var _ = g;
        BrowseTo(g, s, robot);
        g.Click("btnBuy");
        Assert.Equal(RobotSpec.All[robot].Name + ": " + price, s.buyPanelText!.Content);
        Assert.Equal(gems, g.Button("BuyGems").Interactable);
    }
}
