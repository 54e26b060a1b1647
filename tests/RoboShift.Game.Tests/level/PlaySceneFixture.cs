using RoboShift.Game;
using RoboShift.Game.level;
using RoboShift.Game.scenes;
using RoboShift.Platform.Core;
using RoboShift.Platform.Storage;
using RoboShift.Platform.UI;

namespace RoboShift.Game.Tests.level;

/// <summary>Adverts that record what the play scene asks for; a rewarded video is ready when told so and
/// "watched to the end" by <see cref="CompleteVideo"/>.</summary>
internal sealed class RecordingAdverts : IPlaySceneAdverts
{
    public readonly List<int> Interstitials = new();
    public readonly List<Action> Listeners = new();
    public bool VideoReady { get; set; }
    public int VideosShown, BannerShows, BannerHides, NativeHides, VideoLoads;

    public void ShowInterstitial(int id) => Interstitials.Add(id);
    public void ShowBanner() => BannerShows++;
    public void HideBanner() => BannerHides++;
    public void HideNativeAd() => NativeHides++;
    public void LoadRewardedVideo() => VideoLoads++;
    public bool IsRewardedVideoAvailable(int placement) => VideoReady && placement == 1;
    public void ShowRewardedVideo(int placement) => VideosShown++;
    public void AddRewardedVideoCompletedListener(Action listener) => Listeners.Add(listener);
    public void RemoveRewardedVideoCompletedListener(Action listener) => Listeners.Remove(listener);
    public void CompleteVideo() { foreach (var l in Listeners.ToArray()) l(); }
}

internal sealed class RecordingAnalytics : IPlaySceneAnalytics
{
    public readonly List<(LevelProgress Status, string Text)> Events = new();
    public void Progression(LevelProgress status, string text) => Events.Add((status, text));
    public IEnumerable<string> Texts => Events.Select(e => e.Text);
}

/// <summary>The real "GamePlay" scene on the headless host, entered as the front end would enter it.</summary>
internal sealed class PlayScene
{
    public World World { get; }
    public HeadlessHost Host { get; }
    public ISettingsStore Settings => World.Settings;
    public RecordingAdverts Ads { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();
    public readonly List<string> Log = new();

    public GameManager GM => GameManager.instance!;
    public UIManager UI => UIManager.instance!;

    private PlayScene(int? mode, int? level, int robot, Action<ISettingsStore>? stored, bool adverts, bool dev)
    {
        var settings = new MemorySettingsStore();
        stored?.Invoke(settings);
        World = new World(new WorldOptions { Seed = 5, Settings = settings, Log = Log.Add });
        GameBootstrap.Configure(World, new LaunchOptions { Mode = mode, Level = level, Robot = robot, Dev = dev });
        if (adverts) World.SetService<IPlaySceneAdverts>(Ads);
        World.SetService<IPlaySceneAnalytics>(Analytics);
        World.Scenes.BackgroundLoadSeconds = 0.2f;
        Host = new HeadlessHost(World);
        World.Scenes.StartWith(GamePlayScene.Name);
        Host.Frame();
    }

    public static PlayScene Start(int? mode, int? level = null, int robot = 0, Action<ISettingsStore>? stored = null, bool adverts = true, bool dev = false) =>
        new(mode, level, robot, stored, adverts, dev);

    public void Frames(int n) => Host.RunFrames(n);
    public void Seconds(float s) => Host.RunSeconds(s);

    public void PressOk()
    {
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
