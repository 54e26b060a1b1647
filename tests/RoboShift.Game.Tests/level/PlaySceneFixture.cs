using RoboShift.Game;
using RoboShift.Game.combat;
using RoboShift.Game.level;
using RoboShift.Game.scenes;
using RoboShift.Platform.Core;
using RoboShift.Platform.Services;
using RoboShift.Platform.Storage;
using RoboShift.Platform.UI;

namespace RoboShift.Game.Tests.level;

/// <summary>An ad service that records what the game asks for. Interstitials are always ready; a rewarded
/// video is ready when told so and "watched to the end" by <see cref="CompleteVideo"/>.</summary>
internal sealed class RecordingAdService : IAdService
{
    public readonly List<int> Interstitials = new();
    public bool VideoReady { get; set; }
    public int VideosShown, BannerShows, BannerHides, NativeHides, VideoPreloads;

    public bool IsAvailable => true;
    /// <summary>Set by a test: a full-screen advert covers the screen.</summary>
    public bool FullScreenShowing { get; set; }
    public bool UserConsent => true;
    public void Initialise(string appKey, bool testMode, bool userConsent, AdStore store) { }
    public void SetUserConsent(bool given) { }
    public event Action? InitialisationSucceeded { add { } remove { } }
    public void PreloadInterstitial() { }
    public bool IsInterstitialReady(int placement) => true;
    public void ShowInterstitial(int placement) => Interstitials.Add(placement);
    public event Action<int>? InterstitialShown { add { } remove { } }
    public event Action<int>? InterstitialFailedToShow { add { } remove { } }
    public BannerHandle CreateBanner() => banner;
    public void ShowBanner(BannerHandle b, int placement) => BannerShows++;
    public void HideBanner(BannerHandle b) => BannerHides++;
    public void PreloadRewardedVideo() => VideoPreloads++;
    public bool IsRewardedVideoReady(int placement) => VideoReady && placement == 1;
    public void ShowRewardedVideo(int placement) => VideosShown++;
    public event Action? RewardedVideoCompleted;
    public void ShowIconAd(GameObject slot, int animationType, bool endless, int placement) { }
    public void RemoveIconAd(GameObject slot) { }
    public void ShowNativeAd(GameObject slot, int placement) { }
    public void HideNativeAd() => NativeHides++;

    public int CompletionListeners => RewardedVideoCompleted?.GetInvocationList().Length ?? 0;
    public void CompleteVideo() => RewardedVideoCompleted?.Invoke();

    private readonly BannerHandle banner = typeof(BannerHandle)
        .GetConstructors(System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)[0]
        .Invoke(new object[] { 1 }) is BannerHandle h ? h : throw new InvalidOperationException();
}

internal sealed class RecordingAnalytics : IAnalyticsService
{
    public readonly List<(ProgressionStatus Status, string Text)> Events = new();
    public void Initialise() { }
    public void ProgressionEvent(ProgressionStatus status, string name) => Events.Add((status, name));
    public IEnumerable<string> Texts => Events.Select(e => e.Text);
}

/// <summary>The real "GamePlay" scene on the headless host, entered as the front end would enter it.</summary>
internal sealed class PlayScene : IDisposable
{
    public World World { get; }
    public HeadlessHost Host { get; }
    public ISettingsStore Settings => World.Settings;
    public RecordingAdService Ads { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();
    public readonly List<string> Log = new();

    public GameManager GM => GameManager.instance!;
    public UIManager UI => UIManager.instance!;

    private PlayScene(int? mode, int? level, int robot, Action<ISettingsStore>? stored, bool adverts, bool dev, Action<World>? before = null)
    {
        var settings = new MemorySettingsStore();
        stored?.Invoke(settings);
        World = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 5, Settings = settings, Log = Log.Add });
        GameBootstrap.Configure(World, new LaunchOptions { Mode = mode, Level = level, Robot = robot, Dev = dev });
        if (adverts) World.SetService<IAdService>(Ads);
        World.SetService<IAnalyticsService>(Analytics);
        World.Scenes.BackgroundLoadSeconds = 0.2f;
        Host = new HeadlessHost(World);
        before?.Invoke(World);
        World.Scenes.StartWith(GamePlayScene.Name);
        Host.Frame();
    }

    public static PlayScene Start(int? mode, int? level = null, int robot = 0, Action<ISettingsStore>? stored = null, bool adverts = true, bool dev = false) =>
        new(mode, level, robot, stored, adverts, dev);

    /// <summary>Enters the play scene after <paramref name="before"/> has put things in the world (the front
    /// end's controllers, for instance).</summary>
    public static PlayScene StartAfter(Action<World> before, int? mode, int? level = null, int robot = 0) =>
        new(mode, level, robot, null, true, false, before);

    /// <summary>Battle Zone two seconds in, with its open-world spawner stopped: what it has put out by then
    /// stays and nothing more comes, so a test adds only what it means to.</summary>
    public static PlayScene StartBattleZoneQuiet()
    {
        var s = Start(2);
        s.Seconds(2f);
        var ai = s.Spawner;
        ai.Enabled = false;
        ai.CancelInvoke();
        return s;
    }

    /// <summary>The open world's spawner (Battle Zone's).</summary>
    public CreateAI Spawner => World.FindObjectOfType<CreateAI>()!;

    public void Frames(int n) => Host.RunFrames(n);
    public void Seconds(float s) => Host.RunSeconds(s);

    public void Dispose() => World.Dispose();

    /// <summary>Skips the story cut-scene if it plays, then presses OK on the instruction panel.</summary>
    public void PressOk()
    {
        if (Shown(GM.cutsceneInstruction)) Assert.True(GM.cutsceneInstruction!.GetComponentInChildren<Button>()!.Click());
        Assert.True(GM.okButton!.ActiveInHierarchy, "the OK button is shown");
        Assert.True(GM.okButton.GetComponent<Button>()!.Click());
        Host.Frame();
    }

    /// <summary>A soldier kill as the soldier reports it in the kill-target modes.</summary>
    public void SoldierKill()
    {
        GM.showEnemyRobot();
        GM.killingGangstarCount();
    }

    /// <summary>A 150-point soldier kill as the soldier reports it in War Zone and Mech Combat.</summary>
    public void PointsKill(int p = 150)
    {
        GM.AddPoints(p);
        UI.AddCash(p);
        UI.ShowPoints(p);
        PointsHandler.instance?.UpdatePointsText();
        GM.CheckGameOver();
    }

    /// <summary>Runs until the win or lose screen shows (real seconds of play at most).</summary>
    public bool RunUntilResult(float maxSeconds = 20f) =>
        Host.RunUntil(() => Shown(UI.gameWinScreen) || Shown(UI.gameLoseScreen), maxSeconds);

    public static bool Shown(GameObject? go) => go != null && go.Exists() && go.ActiveInHierarchy;

    public string Text(Text? t) => t?.Content ?? "";
}
