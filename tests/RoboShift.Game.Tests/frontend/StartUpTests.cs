/*
 * Drives the start-up flow through the FrontEnd harness, from the consent scene through loading to
 * the menu, by clicking named buttons and running frames. A relaunch is played by disposing one
 * FrontEnd and building another on the same MemorySettingsStore, so whatever the second run knows
 * came from stored keys. The two loading tests skip consent by starting in the Loading scene.
 */
using RoboShift.Game.frontend;
using RoboShift.Platform.Services;
using RoboShift.Platform.Storage;

namespace RoboShift.Game.Tests.frontend;

public class StartUpTests
{
    [Fact]
    public void FirstLaunchShowsTheConsentPanelAndYesSkipsItOnLaterLaunches()
    {
        var store = new MemorySettingsStore();
        using (var g = new FrontEnd(store: store, initialiseAds: false))
        {
            g.Frames(2);
            Assert.Equal("Consent", g.Scene);
            Assert.True(g.Shown("dialog"));
            Assert.True(g.Click("Yes"));
            g.UntilScene("Loading", 2);
            Assert.Equal(1, store.GetInt("IsFirstTime"));
        }
        using (var g = new FrontEnd(store: store, initialiseAds: false))
        {
            // The dialog is looked up before a frame runs, since a single frame is enough to leave
            // the consent scene when the answer is already stored.
            var dialog = g.Obj("dialog");
            g.Frames(1);
            Assert.False(dialog.ActiveSelf);
            Assert.Equal("Loading", g.Scene);
        }
    }

    [Fact]
    public void ConsentPanelShowsAgainAfterNo()
    {
        var store = new MemorySettingsStore();
        using (var g = new FrontEnd(store: store, initialiseAds: false))
        {
            g.Frames(2);
            Assert.True(g.Click("No"));
            g.UntilScene("Loading", 2);
            // No leaves the key absent instead of storing a zero, which is why the next launch
            // asks again.
            Assert.False(store.HasKey("IsFirstTime"));
        }
        using (var g = new FrontEnd(store: store, initialiseAds: false))
        {
            g.Frames(2);
            Assert.Equal("Consent", g.Scene);
            Assert.True(g.Shown("dialog"));
        }
    }

    [Fact]
    public void AdvertsAreInitialisedWithThePlayersActualConsent()
    {
        var store = new MemorySettingsStore();
        using (var g = new FrontEnd(store: store, initialiseAds: false))
        {
            g.Frames(2);
            Assert.True(g.Ads.IsAvailable);
            // Adverts are already available before the player answers, but without consent. The
            // click on Yes must change that at once, as no frame runs before the next check.
            Assert.False(g.Ads.UserConsent);
            g.Click("Yes");
            Assert.True(g.Ads.UserConsent);
            Assert.True(g.Ads.IsInterstitialReady(1));
            Assert.True(g.Ads.IsRewardedVideoReady(1));
        }
        using (var g = new FrontEnd(store: store, initialiseAds: false))
        {
            // Nothing is clicked in this launch, so consent can only come from the store.
            g.Frames(2);
            Assert.True(g.Ads.UserConsent);
        }
    }

    /// <summary>
    /// The first three keys each miss 32 lower-case hexadecimal digits in one way: upper-case
    /// letters, 31 characters, and a final g.
    /// </summary>
    [Theory]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("0123456789abcdef0123456789abcde")]
    [InlineData("0123456789abcdef0123456789abcdeg")]
    [InlineData("")]
    public void AnInvalidAdKeyIsReportedOnceAndTheFlowGoesOnWithoutAdverts(string key)
    {
        using var g = new FrontEnd(config: FrontEnd.Config(key: key), initialiseAds: false);
        g.Frames(2);
        Assert.False(g.Ads.IsAvailable);
        g.Click("Yes");
        g.UntilScene("Menu", 5);
        g.Frames(5);
        // The log is read only after the menu has run for five frames, so a report repeated on a
        // later scene would break the single match.
        Assert.Single(g.Log, l => l.Contains("application key", StringComparison.Ordinal));
        Assert.False(g.Ads.BannerVisible);
        Assert.True(g.Click("Play"));
        g.UntilScene("Character Selection", 5);
    }

    [Fact]
    public void PrivacyAndTermsLinksOpenInTheBrowserStandIn()
    {
        using var g = new FrontEnd(initialiseAds: false);
        g.Frames(2);
        g.Click("PrivacyPolicy");
        g.Click("Terms");
        Assert.Equal(new[] { "https://roboshift.example.org/privacy", "https://roboshift.example.org/terms" }, g.Links.Opened);
    }

    [Fact]
    public void CountFirstLoadingShowsEveryPercentFromZeroTo99AndNever100()
    {
        using var g = new FrontEnd(scene: "Loading");
        var seen = new List<string>();
        var pct = g.Obj("Percent").GetComponent<RoboShift.Platform.UI.Text>()!;
        // A text is recorded only when it differs from the last one recorded. A percentage held
        // over several frames therefore counts once, while a skipped one leaves a gap that fails
        // the ordered comparison with 0 to 99.
        g.Host.BeforeFrame += _ => { if (seen.Count == 0 || seen[^1] != pct.Content) seen.Add(pct.Content); };
        bool reached = g.Host.RunUntil(() => g.Scene == "Menu", 10);
        Assert.True(reached);
        var expected = Enumerable.Range(0, 100).Select(i => i + " %").ToList();
        Assert.Equal(expected, seen);
        Assert.DoesNotContain("100 %", seen);
    }

    [Fact]
    public void StartUpLoaderShowsTheBannerEvenOnTheDesktop()
    {
        using var g = new FrontEnd(scene: "Loading");
        g.UntilScene("Menu", 10);
        Assert.True(g.Ads.BannerVisible);
        Assert.Equal(1, g.Ads.BannerPlacement);
    }
}
