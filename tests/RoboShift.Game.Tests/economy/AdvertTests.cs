/*
 * Plays the front end's advert flow in a simulated game and checks what is shown, what it pays and
 * which placement is asked for. Most tests start from Menu, which seeds an in-memory store and
 * sets how the advert service fills requests; the others build a FrontEnd on the scene they need.
 * Each then moves the game on with Frames, Seconds or UntilScene, because countdowns, rewards and
 * scene changes take effect only as the game runs. Results are read from the advert service
 * (Showing, LastInterstitialPlacement), from the LevelPoints balance in the store and from the
 * labels on screen.
 */
using RoboShift.Game.economy;
using RoboShift.Game.frontend;
using RoboShift.Game.Tests.frontend;
using RoboShift.Platform.Core;
using RoboShift.Platform.Services;
using RoboShift.Platform.Storage;

namespace RoboShift.Game.Tests.economy;

public class AdvertTests
{
    [Fact]
    public void GoingToALevelShowsOneFullScreenAdvertNotTwo()
    {
        using var g = LevelSelectionTests.AtLevelScreen(1);
        int shown = 0;
        // Counting starts while the mode screen's advert is already up, so the zero expected at
        // the end covers only adverts that appear after this line.
        g.Ads.InterstitialShown += _ => shown++;
        Assert.NotNull(g.Ads.Showing); // the mode screen's
        // An interstitial can be closed only after its one-second countdown, so 1.2 s must pass or
        // the click on the close button would fail.
        g.Seconds(1.2f);
        Assert.True(g.Ads.Showing!.CloseButton.Click());
        g.Frames(1);
        var list = g.World.FindObjectOfType<LevelSelection>()!;
        list.levelBtns[0]!.Click();
        list.nextBtn!.Click();
        // The placement is recorded even when nothing is shown. Placement 2 together with a null
        // Showing therefore means that the request was made and went unfilled, not that the flow
        // forgot to ask.
        Assert.Equal(2, g.Ads.LastInterstitialPlacement); // asked for, as before
        Assert.Null(g.Ads.Showing);                       // but not filled: no play since the last one
        g.UntilScene("GamePlay", 5);
        // Three more seconds inside the level would bring out an advert that arrives late.
        g.Seconds(3f);
        Assert.Null(g.Ads.Showing);
        Assert.Equal(0, shown);
    }

    [Fact]
    public void TheLevelStartAdvertDoesNotCoverTheStoryIntroduction()
    {
        // Starting right at the level screen means no earlier advert has been shown in this
        // session, so here the level-start request is filled, unlike in the test above.
        using var g = new FrontEnd(scene: "Level Selection", store: new MemorySettingsStore());
        g.Frames(3);
        var list = g.World.FindObjectOfType<LevelSelection>()!;
        list.levelBtns[0]!.Click();
        list.nextBtn!.Click();
        Assert.NotNull(g.Ads.Showing); // over the loading screen
        g.UntilScene("GamePlay", 5);
        g.Frames(3);
        var gm = RoboShift.Game.level.GameManager.instance!;
        Assert.True(gm.cutsceneInstruction!.ActiveInHierarchy, "the story cut-scene runs");
        // The advert seen over the loading screen must be gone by now without anyone closing it,
        // or it would lie over the cut-scene.
        Assert.Null(g.Ads.Showing);
    }

    /// <summary>
    /// Builds a front end on the menu scene and runs three frames so that its components have
    /// started. The coins go in under LevelPoints, the key the payment tests read back. The caller
    /// owns the result and must dispose it.
    /// </summary>
    private static FrontEnd Menu(int coins = 0, AdFill fill = AdFill.Ready, bool profileSaved = true)
    {
        var store = new MemorySettingsStore();
        store.SetInt("LevelPoints", coins);
        if (profileSaved) store.SetInt("IsFirstTimePP", 1);
        var g = new FrontEnd(scene: "Menu", store: store, config: FrontEnd.Config(fill));
        g.Frames(3);
        return g;
    }

    /// <summary>
    /// A request number is not a placement number: request 2 asks for placement 6 and request 4 for
    /// placement 4. Code that passes a placement where a request belongs would show the wrong
    /// advert.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 6)]
    [InlineData(3, 5)]
    [InlineData(4, 4)]
    public void RequestNumbersMapToTheirPlacements(int request, int placement)
    {
        using var g = Menu();
        AdsManager.Instance!.ShowInterstitial(request);
        Assert.Equal(placement, g.Ads.LastInterstitialPlacement);
        Assert.NotNull(g.Ads.Showing);
        Assert.Equal(placement, g.Ads.Showing!.Placement);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(27)]
    public void OtherRequestNumbersAreIgnored(int request)
    {
        // The values lie on both sides of the valid requests 0 to 4. A last placement of -1 means
        // that nothing has been asked for yet, so the test also relies on the menu making no
        // interstitial request while it starts.
        using var g = Menu();
        AdsManager.Instance!.ShowInterstitial(request);
        Assert.Equal(-1, g.Ads.LastInterstitialPlacement);
        Assert.Null(g.Ads.Showing);
    }

    [Fact]
    public void TheRewardPanelTellsWhatTheFreeCoinsVideoPaidInAll()
    {
        using var g = Menu(coins: 10);
        g.Seconds(0.5f);
        g.Click("ShopButton");
        // Both offers name what the video will pay.
        var texts = g.Obj("Shop").GetComponentsInChildren<RoboShift.Platform.UI.Text>(true);
        // Single fails when the shop has no text of that name or more than one, so a renamed or
        // doubled label is noticed too.
        Assert.Equal("+1500", texts.Single(t => t.Name == "Coins").Content);
        Assert.Contains("get 1500 coins", texts.Single(t => t.Name == "Offer").Content);
        Assert.EndsWith("+1500", g.Obj("FreeVideo").GetComponentInChildren<RoboShift.Platform.UI.Text>(true)!.Content);
        g.Click("Watch");
        Assert.NotNull(g.Ads.Showing);
        // The video's reward countdown is 2 s, so 2.5 s carries the game past the payment.
        g.Seconds(2.5f);
        // The shop's 500 and the menu's video button's 1000: both listen, both pay.
        Assert.Equal(10 + 1500, g.Store.GetInt("LevelPoints"));
        Assert.True(g.Shown("RewardPanel"));
        Assert.Equal("You earned 1500 coins!", g.Obj("RewardPanel").GetComponentsInChildren<RoboShift.Platform.UI.Text>(true).First(t => t.Name == "Text").Content);
        // The label must follow the store: 10 coins held plus 1500 paid gives 1510.
        Assert.Equal("1510", g.Get<CoinsManager>().coinsTxt!.Content);
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("Character Selection")]
    [InlineData("Mode Selection")]
    [InlineData("Level Selection")]
    public void NoButtonOfAScreenSitsUnderTheBannerAtAnyWindowSize(string scene)
    {
        var store = new MemorySettingsStore();
        store.SetInt("IsFirstTimePP", 1);
        using var g = new FrontEnd(scene: scene, store: store);
        g.Frames(3);
        // The test puts up the banner itself, so that every screen is measured with one whether or
        // not the screen asks for it.
        g.Ads.ShowBanner(g.Ads.CreateBanner(), 1);
        g.Frames(1);
        var events = RoboShift.Platform.UI.EventSystem.For(g.World);
        // The sizes run from nearly square (1280x1024) to very wide (2560x1080), and down to
        // 640x480, where buttons have the least room.
        foreach (var size in new[] { new System.Numerics.Vector2(1280, 720), new(1024, 768), new(800, 600), new(2560, 1080), new(1280, 1024), new(640, 480) })
        {
            // Rectangles depend on the window size, so the layout must run before they are read,
            // and the banner is looked up again for each size.
            events.Layout(size);
            var banner = events.Canvases.SelectMany(c => c.Elements).First(e => e.Object.Name == "Banner").Rect;
            foreach (var e in events.Canvases.SelectMany(c => c.Elements))
            {
                if (e.Target is not RoboShift.Platform.UI.Button) continue;
                // The comparisons are strict, so edges that merely touch are no overlap: a button
                // whose Bottom equals the banner's Y passes.
                bool overlaps = e.Rect.X < banner.Right && e.Rect.Right > banner.X && e.Rect.Y < banner.Bottom && e.Rect.Bottom > banner.Y;
                Assert.False(overlaps, $"{e.Object.Name} lies under the banner at {size.X}x{size.Y}");
            }
        }
    }

    [Fact]
    public void NoPlacementOutsideTheTableIsEverProduced()
    {
        // Covers the requests -5 to 34. PlacementFor answers a negative number for a request it
        // does not know, and these are filtered out; what remains is each placement once, in
        // order. Placement 3 is not among them.
        var used = Enumerable.Range(-5, 40).Select(AdsManager.PlacementFor).Where(p => p >= 0).Distinct().OrderBy(p => p);
        Assert.Equal(new[] { 1, 2, 4, 5, 6 }, used);
    }

    [Fact]
    public void AnInterstitialClosesOnlyAfterItsCountdownAndTheNextIsPreloaded()
    {
        using var g = Menu();
        AdsManager.Instance!.ShowInterstitial(3);
        var ad = g.Ads.Showing!;
        // While the countdown runs the close button is inactive, so the player cannot dismiss the
        // advert early.
        Assert.False(ad.CloseButton.GameObject.ActiveInHierarchy);
        Assert.Equal("Close in 1 s", ad.CountdownText);
        g.Seconds(1.1f);
        Assert.True(ad.CloseButton.Click());
        g.Frames(1);
        Assert.Null(g.Ads.Showing);
        // Request 3 stands for placement 5, so readiness is asked for 5. One frame after closing,
        // the next advert must already be loaded.
        Assert.True(g.Ads.IsInterstitialReady(5));
    }

    [Fact]
    public void WithoutFillNothingShowsAndTheFlowGoesOn()
    {
        using var g = Menu(fill: AdFill.Never);
        g.Seconds(1f);
        // The button is checked after a full second, so that it is off because no video came and
        // not because the menu has only just started.
        Assert.False(g.Button("FreeVideo").Interactable);
        AdsManager.Instance!.ShowInterstitial(0);
        Assert.Null(g.Ads.Showing);
        // With no advert to wait for, Play must still lead to the next scene.
        g.Click("Play");
        g.UntilScene("Character Selection", 5);
    }

    [Fact]
    public void AFillAfterADelayMakesTheVideoButtonUsableThen()
    {
        using var g = Menu(fill: AdFill.AfterDelay);
        // The delayed fill must arrive between the two checks: the button is still off after 1 s
        // and on after 2.5 s in all.
        g.Seconds(1f);
        Assert.False(g.Button("FreeVideo").Interactable);
        g.Seconds(1.5f);
        Assert.True(g.Button("FreeVideo").Interactable);
    }

    [Fact]
    public void TwoRewardListenersPay1000And500ForOneVideo()
    {
        using var g = Menu(coins: 7);
        g.Seconds(0.5f);
        g.Click("FreeVideo");
        var video = g.Ads.Showing!;
        Assert.True(video.IsVideo);
        Assert.Equal("Reward in 2 s", video.CountdownText);
        g.Seconds(2.2f);
        // One video, two payments: 7 held + 1000 + 500 = 1507, which the label below must show as
        // well.
        Assert.Equal(7 + 1000 + 500, g.Store.GetInt("LevelPoints"));
        Assert.Equal("1507", CoinsManager.Instance!.coinsTxt!.Content);
        Assert.True(g.Shown("RewardPanel"));
    }

    [Fact]
    public void AVideoClosedBeforeItsEndPaysNothing()
    {
        using var g = Menu(coins: 7);
        g.Seconds(0.5f);
        g.Click("FreeVideo");
        // Stops halfway through the 2 s reward countdown.
        g.Seconds(1f);
        Assert.True(g.Ads.Showing!.CloseButton.Click());
        // Waiting well past the moment the reward would have come shows that closing cancels the
        // payment and does not just put it off.
        g.Seconds(3f);
        Assert.Equal(7, g.Store.GetInt("LevelPoints"));
    }

    [Fact]
    public void AVideoButtonDisabledAndEnabledAgainStillPaysOncePerVideo()
    {
        using var g = Menu();
        var offer = g.Get<RewardedVideoAdButton>();
        // Switches the button off and on twice, once through its object and once through the
        // component. Enabling must not leave an extra listener behind: with one too many, the
        // video would pay 2500 instead of 1500.
        offer.GameObject.SetActive(false);
        offer.GameObject.SetActive(true);
        offer.Enabled = false;
        offer.Enabled = true;
        g.Seconds(0.5f);
        // The video is started on the service and not by a click, so the payment depends only on
        // who is listening.
        g.Ads.ShowRewardedVideo(1);
        g.Seconds(2.2f);
        Assert.Equal(1000 + 500, g.Store.GetInt("LevelPoints"));
    }

    [Fact]
    public void TheShopVideoPaysThroughTheLiveCoinLabel()
    {
        using var g = Menu();
        g.Click("ShopButton");
        g.Click("Watch");
        g.Seconds(2.2f);
        // The balance starts at zero, so 1500 is the whole payment, and the live manager's own
        // total must agree with its label.
        Assert.Equal(1500, CoinsManager.Instance!.totalCoins);
        Assert.Equal("1500", CoinsManager.Instance.coinsTxt!.Content);
    }

    [Fact]
    public void WithTheAdServiceAbsentTheWholeFlowStillWorks()
    {
        var store = new MemorySettingsStore();
        var g = new FrontEnd(store: store, initialiseAds: false);
        using var _ = g;
        // Every scene is built with the service in place and then runs without it.
        g.World.RemoveService<IAdService>();
        // The handler has to be attached before StartWith, or the first scene would keep its
        // service.
        g.World.Scenes.SceneLoaded += _ => g.World.RemoveService<IAdService>();
        g.World.Scenes.StartWith(0);
        g.Frames(2);
        g.Click("Yes");
        g.UntilScene("Menu", 5);
        g.Frames(2);
        // With no service behind it, this click must do nothing that throws or keeps the Play
        // click below from working.
        g.Click("FreeVideo");
        g.Click("Play");
        g.UntilScene("Character Selection", 5);
        g.Click("Next");
        g.UntilScene("Mode Selection", 5);
        g.Frames(2);
        g.Get<ModeSelection>().ModeSelect(1);
        g.Click("Next");
        g.UntilScene("Level Selection", 5);
        g.Frames(2);
        g.World.FindObjectOfType<LevelSelection>()!.SelectLevel(1);
        g.World.FindObjectOfType<LevelSelection>()!.OnNext();
        g.UntilScene("GamePlay", 5);
        // The level chosen on the level screen must have reached the store by the time play
        // starts.
        Assert.Equal(1, store.GetInt("CurrentLevel"));
    }

    [Fact]
    public void IconAndNativeSlotsShowHouseAdvertsWhileEnabled()
    {
        using var g = Menu();
        // Each slot is placed under the menu's canvas with a RectTransform before its advert
        // component is added, and starts with no children, so the counts below show only what the
        // component creates.
        var slot = new GameObject(g.World, "Slot", g.Obj("Canvas").Transform);
        slot.AddComponent<RoboShift.Platform.UI.RectTransform>();
        slot.AddComponent<IconAdSlot>().animationType = 2;
        var native = new GameObject(g.World, "NativeSlot", g.Obj("Canvas").Transform);
        native.AddComponent<RoboShift.Platform.UI.RectTransform>();
        native.AddComponent<NativeAdSlot>();
        g.Frames(1);
        Assert.Equal(1, slot.Transform.ChildCount);
        Assert.Equal(1, native.Transform.ChildCount);
        slot.SetActive(false);
        native.SetActive(false);
        // The children are counted a frame after the slots are switched off; by then each slot
        // must have taken its advert away again.
        g.Frames(1);
        Assert.Equal(0, slot.Transform.ChildCount);
        Assert.Equal(0, native.Transform.ChildCount);
    }
}
