/*
 * Checks the services around the game: house adverts, analytics, local notifications and web
 * links. The advert tests build a World with a HeadlessHost that runs frames without a screen,
 * then go through initialise, preload, show and close in that order, since each step depends on
 * the one before. PlayActivity, fetched from the same world, tells the advert service when the
 * player is playing or in an introduction. The other tests use temporary files and, where time
 * matters, a clock set by hand.
 */
using RoboShift.Platform.Core;
using RoboShift.Platform.Services;

namespace RoboShift.Platform.Tests.Services;

public class HouseAdServiceTests
{
    /// <summary>
    /// Builds a world with one empty scene and an advert service with short times: full-screen
    /// adverts can be closed after 1 s and a video lasts 2 s. The list receives what the world
    /// logs. Limits not set here, such as the play time between interstitials, keep their defaults.
    /// </summary>
    private static (World W, HeadlessHost H, HouseAdService Ads, List<string> Log) Make(AdFill fill = AdFill.Ready, float delay = 1f)
    {
        var log = new List<string>();
        var w = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 1, Log = log.Add });
        w.Scenes.Register("S", _ => { });
        w.Scenes.StartWith(0);
        var ads = new HouseAdService(w, new AdSettings { Fill = fill, FillDelaySeconds = delay, CloseAfterSeconds = 1f, VideoSeconds = 2f });
        return (w, new HeadlessHost(w), ads, log);
    }

    /// <summary>
    /// The key with a leading space is still 32 characters long, so it must be refused for the
    /// character itself and not for its length.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef", true)]
    [InlineData("0123456789ABCDEF0123456789abcdef", false)]
    [InlineData("0123456789abcdef0123456789abcdef0", false)]
    [InlineData(" 123456789abcdef0123456789abcdef", false)]
    [InlineData(null, false)]
    public void OnlyA32CharacterLowercaseHexKeySwitchesAdvertsOn(string? key, bool on)
    {
        var (_, _, ads, log) = Make();
        int successes = 0;
        ads.InitialisationSucceeded += () => successes++;
        // Initialising twice must act once: a good key raises the success event a single time, and
        // a bad one logs a single line.
        ads.Initialise(key!, false, true, AdStore.Android);
        ads.Initialise(key!, false, true, AdStore.Android);
        Assert.Equal(on, ads.IsAvailable);
        Assert.Equal(on ? 1 : 0, successes);
        Assert.Equal(on ? 0 : 1, log.Count);
    }

    [Fact]
    public void BeforeInitialisationNothingLoadsOrShows()
    {
        // The default fill is Ready, so the missing Initialise is the only thing that can hold the
        // adverts back. The calls must also pass without throwing.
        var (_, _, ads, _) = Make();
        ads.PreloadInterstitial();
        ads.PreloadRewardedVideo();
        ads.ShowRewardedVideo(1);
        ads.ShowBanner(ads.CreateBanner(), 1);
        Assert.False(ads.IsInterstitialReady(1));
        Assert.Null(ads.Showing);
        Assert.False(ads.BannerVisible);
    }

    [Fact]
    public void ADelayedFillBecomesReadyAfterItsDelayInRealTime()
    {
        var (w, h, ads, _) = Make(AdFill.AfterDelay, 1f);
        ads.Initialise("0123456789abcdef0123456789abcdef", false, true, AdStore.Android);
        // Game time stands still, so the delay can only run out in real time. The checks fall on
        // both sides of it, at 0.9 s and 1.1 s.
        w.Time.TimeScale = 0f;
        ads.PreloadRewardedVideo();
        h.RunSeconds(0.9f);
        Assert.False(ads.IsRewardedVideoReady(1));
        h.RunSeconds(0.2f);
        Assert.True(ads.IsRewardedVideoReady(1));
    }

    [Fact]
    public void AnInterstitialThatIsNotReadyReportsAFailureWithItsPlacement()
    {
        var (_, _, ads, _) = Make(AdFill.Never);
        ads.Initialise("0123456789abcdef0123456789abcdef", false, true, AdStore.Android);
        var failed = new List<int>();
        ads.InterstitialFailedToShow += failed.Add;
        ads.PreloadInterstitial();
        // The preload never fills, so the show must raise the failure event with the placement it
        // was given and leave nothing on screen.
        ads.ShowInterstitial(6);
        Assert.Equal(new[] { 6 }, failed);
        Assert.Null(ads.Showing);
    }

    [Fact]
    public void AVideoPaysEveryListenerRegisteredWhenItEndsAndOnlyThen()
    {
        var (w, h, ads, _) = Make();
        ads.Initialise("0123456789abcdef0123456789abcdef", false, true, AdStore.Android);
        int a = 0, b = 0;
        ads.RewardedVideoCompleted += () => a++;
        ads.PreloadRewardedVideo();
        ads.ShowRewardedVideo(1);
        // A game paused under the advert must not stop the countdown.
        w.Time.TimeScale = 0f;
        h.RunSeconds(1.05f);
        // This listener joins while the video is running and must be paid as well, so the
        // listeners have to be read at the end of the video and not when it starts.
        ads.RewardedVideoCompleted += () => b++;
        Assert.Equal(0, a);
        // 1.05 s of the 2 s have passed; the 0.95 s left are shown rounded up to a whole second.
        Assert.Equal("Reward in 1 s", ads.Showing!.CountdownText);
        h.RunSeconds(1f);
        Assert.Equal((1, 1), (a, b));
        // The reward comes when the video ends, but the advert stays up until its button is
        // clicked.
        Assert.Equal("Reward earned!", ads.Showing!.CountdownText);
        ads.Showing.CloseButton.Click();
        h.Frame();
        Assert.Null(ads.Showing);
        // Showing uses up the loaded video, and even with a Ready fill the next one has to be
        // preloaded first.
        Assert.False(ads.IsRewardedVideoReady(1));
    }

    [Fact]
    public void InterstitialsAreCappedToOnePer90SecondsOfPlayAndNeverTwoWithoutPlayBetween()
    {
        var (w, h, ads, _) = Make();
        ads.Initialise("0123456789abcdef0123456789abcdef", false, true, AdStore.Android);
        var play = PlayActivity.For(w);
        var shown = new List<int>();
        ads.InterstitialShown += shown.Add;
        // Makes one full attempt and tells whether an advert came up. The answer is read before
        // closing, and the frame afterwards lets the close finish, so that an advert still on
        // screen cannot affect the next attempt.
        bool Show(int placement)
        {
            ads.PreloadInterstitial();
            ads.ShowInterstitial(placement);
            bool on = ads.Showing.Exists();
            ads.Showing?.Close();
            h.RunFrames(1);
            return on;
        }

        Assert.True(Show(2));            // the first one is free
        Assert.False(Show(2));           // straight after, with no play between
        h.RunSeconds(200f);              // time in menus is not play
        Assert.False(Show(6));
        play.Playing = true;
        h.RunSeconds(60f);
        Assert.False(Show(6));           // a pause after a minute of play
        play.Playing = false;
        // These 30 s are not play. Counting them would bring the total to 90 s too early, before
        // the last stretch of play.
        h.RunSeconds(30f);
        play.Playing = true;
        h.RunSeconds(31f);
        Assert.True(Show(5));            // 91 s of play since the last one
        // Refused attempts must not raise the shown event, so only the two that came up are
        // listed.
        Assert.Equal(new[] { 2, 5 }, shown);
        // 60 s + 31 s of play, without the 200 s in menus and the 30 s pause. The range allows for
        // whole frames at the ends.
        Assert.InRange(play.PlaySeconds, 90.9, 91.2);
    }

    [Fact]
    public void NoInterstitialCoversAnIntroductionAndOneOnScreenIsTakenDownWhenItStarts()
    {
        var (w, h, ads, _) = Make();
        ads.Initialise("0123456789abcdef0123456789abcdef", false, true, AdStore.Android);
        var play = PlayActivity.For(w);
        ads.PreloadInterstitial();
        ads.ShowInterstitial(2);
        Assert.True(ads.Showing.Exists());
        // Set while the advert is up, so the service has to keep watching the flag after showing,
        // not only check it beforehand.
        play.InIntroduction = true;
        h.RunFrames(2);
        Assert.False(ads.Showing.Exists());

        // Both limits on frequency are off, so only the introduction can hold this advert back.
        var relaxed = new HouseAdService(w, new AdSettings { MinPlaySecondsBetweenInterstitials = 0f, PlayBetweenInterstitials = false });
        relaxed.Initialise("0123456789abcdef0123456789abcdef", false, true, AdStore.Android);
        relaxed.PreloadInterstitial();
        relaxed.ShowInterstitial(2);
        Assert.False(relaxed.Showing.Exists());
        play.InIntroduction = false;
        // There is no new preload here: the refused attempt must have left the loaded advert in
        // place.
        relaxed.ShowInterstitial(2);
        Assert.True(relaxed.Showing.Exists());
        relaxed.Showing!.Close();
        h.RunFrames(1);
        relaxed.PreloadInterstitial();
        relaxed.ShowInterstitial(2);
        Assert.True(relaxed.Showing.Exists()); // with the cap configured off, back to back
    }

    [Fact]
    public void TheAdvertSurvivesASceneChange()
    {
        var (w, h, ads, _) = Make();
        ads.Initialise("0123456789abcdef0123456789abcdef", false, true, AdStore.Android);
        ads.PreloadInterstitial();
        ads.ShowInterstitial(1);
        ads.ShowBanner(ads.CreateBanner(), 1);
        // Loads the only scene again. The advert and the banner must not belong to the scene, or
        // they would go with its objects.
        w.Scenes.LoadScene(0);
        h.RunFrames(2);
        Assert.True(ads.Showing.Exists());
        Assert.True(ads.BannerVisible);
    }

    /// <summary>The game asks whether a full-screen advert covers the screen (to hold what lies under it): an
    /// interstitial or a video does from its show to its close; the banner does not.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFullScreenAdvertReportsThatItCoversTheScreenUntilItCloses(bool video)
    {
        var (w, h, ads, _) = Make();
        IAdService service = ads;
        ads.Initialise("0123456789abcdef0123456789abcdef", false, true, AdStore.Android);
        ads.ShowBanner(ads.CreateBanner(), 1);
        // The banner is already visible here and must not count as full-screen.
        Assert.False(service.FullScreenShowing);
        if (video) { ads.PreloadRewardedVideo(); ads.ShowRewardedVideo(1); }
        else { ads.PreloadInterstitial(); ads.ShowInterstitial(1); }
        // 4 s outlasts both the video's 2 s and the 1 s wait before closing, which shows that the
        // advert does not close by itself.
        h.RunSeconds(4f);
        Assert.True(service.FullScreenShowing);
        ads.Showing!.CloseButton.Click();
        h.Frame();
        Assert.False(service.FullScreenShowing);
    }
}

public class AnalyticsAndNotificationTests
{
    /// <summary>
    /// Gives a new path on each call, so tests running side by side do not share files. It does not
    /// create the directory.
    /// </summary>
    private static string TempDir() => Path.Combine(Path.GetTempPath(), "roboshift-svc", Guid.NewGuid().ToString("N"));

    [Fact]
    public void ProgressionEventsAreAppendedAsJsonLines()
    {
        var dir = TempDir();
        var path = Path.Combine(dir, JsonLinesAnalytics.FileName);
        // The directory does not exist yet, so the log has to create it before the first line can
        // be written.
        var a = new JsonLinesAnalytics(path, new ManualClock(new DateTime(2026, 12, 23, 10, 0, 0)));
        a.ProgressionEvent(ProgressionStatus.Start, "Story_Mission 3");
        a.ProgressionEvent(ProgressionStatus.Complete, "Story_Mission 3 Completed \"quoted\"");
        a.ProgressionEvent(ProgressionStatus.Fail, "x");
        Assert.Equal(new[] { ("start", "Story_Mission 3"), ("complete", "Story_Mission 3 Completed \"quoted\""), ("fail", "x") }, JsonLinesAnalytics.ReadAll(path));
        // One line for each event: the quotes in the second name must be escaped and must not
        // break the line format.
        Assert.Equal(3, File.ReadAllLines(path).Length);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void AnUnwritableLogIsReportedOnceAndTheGameGoesOn()
    {
        // This creates a real file, and the log path below treats it as a directory, so writing
        // cannot succeed.
        var file = Path.GetTempFileName();
        var log = new List<string>();
        var a = new JsonLinesAnalytics(Path.Combine(file, "under-a-file.jsonl"), new SystemClock(), log.Add);
        a.ProgressionEvent(ProgressionStatus.Start, "MainMenu");
        a.ProgressionEvent(ProgressionStatus.Start, "MainMenu");
        // Both events fail to be written, yet neither throws and only the first is reported.
        Assert.Single(log);
        File.Delete(file);
    }

    [Fact]
    public void ARepeatingReminderAlreadyPastWaitsForItsNextTurnAndAOneShotShowsAtOnce()
    {
        var clock = new ManualClock(new DateTime(2026, 12, 25, 20, 0, 0));
        var s = new LocalNotificationService(null, clock);
        var shown = new List<string>();
        s.Due += n => shown.Add(n.Title);
        // Both reminders are already past at 20:00. This one repeats, so it skips the missed turn
        // and waits for 18:00 a week later, while the one without an interval is shown on the
        // first poll.
        s.Send("Friday", "weekly", "", new DateTime(2026, 12, 25, 18, 0, 0), TimeSpan.FromDays(7), "icon_0");
        s.Send("1", "late", "", new DateTime(2026, 12, 25, 19, 0, 0), null, "icon_0");
        s.Poll();
        Assert.Equal(new[] { "late" }, shown);
        clock.Advance(TimeSpan.FromDays(7));
        s.Poll();
        // Polling again at the same time must show nothing more, as the reminder has moved on to
        // its next turn.
        s.Poll();
        Assert.Equal(new[] { "late", "weekly" }, shown);
    }

    [Fact]
    public void ABrokenScheduleFileStartsEmptyWithAMessage()
    {
        var dir = TempDir();
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, LocalNotificationService.FileName);
        File.WriteAllText(path, "{ broken");
        var log = new List<string>();
        var s = new LocalNotificationService(path, new SystemClock(), log.Add);
        Assert.Empty(s.Scheduled);
        Assert.Single(log);
        // Saving must still work after the bad file was read: the second service on the same path
        // has to find this one reminder. It is set an hour ahead so that it is not yet due.
        s.Send("x", "t", "b", DateTime.Now.AddHours(1), null, "");
        Assert.Single(new LocalNotificationService(path, new SystemClock()).Scheduled);
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The scheme may be in any case but must open the text, so an address with an option in front
    /// of it is refused even though it contains a valid link.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/x", true)]
    [InlineData("ftp://example.org", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("-x https://example.org", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    public void OnlyHttpAndHttpsAddressesCountAsWebLinks(string url, bool ok)
    {
        Assert.Equal(ok, WebLinks.IsWebLink(url));
        // Open is called only for refused addresses, so running the tests does not start a
        // browser.
        if (!ok) Assert.False(new SystemUrlOpener().Open(url));
    }
}
