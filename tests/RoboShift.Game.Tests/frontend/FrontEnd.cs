using RoboShift.Game;
using RoboShift.Game.frontend;
using RoboShift.Platform.Core;
using RoboShift.Platform.Services;
using RoboShift.Platform.Storage;
using RoboShift.Platform.UI;

namespace RoboShift.Game.Tests.frontend;

/// <summary>Records the links the game asks to open instead of starting a browser.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public bool Open(string url)
    {
        if (!WebLinks.IsWebLink(url)) return false;
        Opened.Add(url);
        return true;
    }
}

/// <summary>A whole game on the headless host with its services replaced by test ones: a settings store in
/// memory, a hand-moved clock, a temporary data folder, a recording link opener and the house ad service.</summary>
public sealed class FrontEnd : IDisposable
{
    public const string ValidKey = "0123456789abcdef0123456789abcdef";

    public static GameConfig Config(AdFill fill = AdFill.Ready, string key = ValidKey) => new()
    {
        AdAppKey = key,
        PrivacyPolicyLink = "https://roboshift.example.org/privacy",
        TermConditionsLink = "https://roboshift.example.org/terms",
        MoreGamesLink = "https://roboshift.example.org/games",
        RateUsLink = "https://roboshift.example.org/rate",
        AdFill = fill,
        AdFillDelaySeconds = 2f,
    };

    public World World { get; }
    public HeadlessHost Host { get; }
    public ISettingsStore Store { get; }
    public ManualClock Clock { get; }
    public string DataDir { get; }
    public RecordingUrlOpener Links { get; } = new();
    public DeviceInfo Device { get; } = new() { IsAndroidOrIos = false, ProductName = "RoboShift" };
    public HouseAdService Ads { get; }
    public List<string> Log { get; } = new();

    /// <param name="scene">First scene (default: the consent scene, first in the build).</param>
    /// <param name="initialiseAds">Initialise the ad service first, as the consent step does on a real start.</param>
    public FrontEnd(string? scene = null, ISettingsStore? store = null, GameConfig? config = null, DateTime? now = null,
        bool initialiseAds = true, AdSettings? adSettings = null, int seed = 1234)
    {
        Store = store ?? new MemorySettingsStore();
        World = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = seed, Settings = Store, Log = Log.Add });
        World.Scenes.BackgroundLoadSeconds = 0.1f;
        Clock = new ManualClock(now ?? new DateTime(2026, 12, 23, 10, 0, 0));
        DataDir = Path.Combine(Path.GetTempPath(), "roboshift-tests", Guid.NewGuid().ToString("N"));
        var cfg = config ?? Config();
        World.SetService(cfg);
        World.SetService<IClock>(Clock);
        World.SetService(new DataFolderInfo(DataDir));
        World.SetService<IUrlOpener>(Links);
        World.SetService(Device);
        Ads = new HouseAdService(World, adSettings ?? new AdSettings { Fill = cfg.AdFill, FillDelaySeconds = cfg.AdFillDelaySeconds, CloseAfterSeconds = 1f, VideoSeconds = 2f }, GameServices.HouseAdverts);
        World.SetService<IAdService>(Ads);
        if (initialiseAds) Ads.Initialise(cfg.AdAppKey, false, true, AdStore.Android);
        GameBootstrap.Configure(World);
        Host = new HeadlessHost(World);
        if (scene != null) World.Scenes.StartWith(scene);
        else World.Scenes.StartWith(0);
    }

    public string Scene => World.Scenes.ActiveScene?.Name ?? "";

    public void Frames(int n = 1) => Host.RunFrames(n);
    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>Runs until the named scene is active (fails the test after <paramref name="max"/> seconds).</summary>
    public void UntilScene(string name, float max = 10f)
    {
        bool ok = Host.RunUntil(() => Scene == name, max);
        Assert.True(ok, $"expected scene '{name}', still in '{Scene}'");
    }

    /// <summary>An object of the running world by name, active or not (the newest when several match).</summary>
    public GameObject Obj(string name)
    {
        var all = World.AllObjects;
        for (int i = all.Count - 1; i >= 0; i--) if (all[i].Name == name && all[i].IsAlive) return all[i];
        throw new Xunit.Sdk.XunitException($"no object named '{name}' in scene '{Scene}'");
    }

    public T Get<T>() where T : class
    {
        foreach (var go in World.AllObjects)
        {
            if (!go.IsAlive) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} in scene '{Scene}'");
    }

    public Button Button(string name) => Obj(name).GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException($"'{name}' is not a button");

    /// <summary>Clicks a button as a finger would (nothing when it is hidden or not interactable) and runs a frame.</summary>
    public bool Click(string name)
    {
        bool fired = Button(name).Click();
        Frames(1);
        return fired;
    }

    public string TextOf(string name) => Obj(name).GetComponent<Text>()?.Content ?? throw new Xunit.Sdk.XunitException($"'{name}' has no text");

    public bool Shown(string name) => Obj(name).ActiveInHierarchy;

    public void Dispose()
    {
        World.Dispose();
        try { if (Directory.Exists(DataDir)) Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
