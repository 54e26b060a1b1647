using System.Collections.Immutable;
using RoboShift.Game.economy;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.Services;

namespace RoboShift.Game.frontend;

/// <summary>Puts the game's services in a world the first time a front-end scene is built: the configuration,
/// the wall clock, device facts, the link opener, the local ad service with the game's house adverts, the
/// analytics log and the notification schedule (both in the data folder), and the objects kept across scene
/// loads (the advert manager and the reminder scheduler). Anything a host or a test set beforehand is kept.</summary>
public static class GameServices
{
    /// <summary>The game's own adverts: posters of the other modes and robots.</summary>
    public static readonly ImmutableArray<HouseAdvert> HouseAdverts =
    [
        new("AIR BATTLE", "Take the drone into the sky: 20 levels of aerial combat", Color.FromHex("#1FC8D8")),
        new("BOMB DEFUSAL", "Find the bomb before the clock hits zero", Color.FromHex("#E0332E")),
        new("MECH COMBAT", "Climb into the mech and flatten the arena", Color.FromHex("#8A9099")),
        new("WAR ZONE", "30 missions on foot, a new weapon every level", Color.FromHex("#2DB84C")),
        new("THE TITAN", "Robot 4: the heaviest armour in the garage", Color.FromHex("#2F6BFF")),
    ];

    public static void Install(World world)
    {
        var config = world.GetService<GameConfig>();
        if (config == null)
        {
            config = GameConfig.Load(GameConfig.DefaultPath);
            world.SetService(config);
            foreach (var p in config.Problems) world.LogOnce("config:" + p, p);
        }
        if (world.GetService<IClock>() == null) world.SetService<IClock>(new SystemClock());
        if (world.GetService<DeviceInfo>() == null) world.SetService(new DeviceInfo());
        if (world.GetService<IUrlOpener>() == null) world.SetService<IUrlOpener>(new SystemUrlOpener(world.Log));
        var clock = world.GetService<IClock>()!;
        var data = world.GetService<DataFolderInfo>();

        if (world.GetService<IAdService>() == null)
        {
            var settings = new AdSettings { Fill = config.AdFill, FillDelaySeconds = config.AdFillDelaySeconds, MinPlaySecondsBetweenInterstitials = config.InterstitialMinPlaySeconds };
            world.SetService<IAdService>(new HouseAdService(world, settings, HouseAdverts) { LiveReel = presentation.AttractReel.Build });
        }
        if (world.GetService<IAnalyticsService>() == null)
        {
            if (data != null) world.SetService<IAnalyticsService>(new JsonLinesAnalytics(data.File(JsonLinesAnalytics.FileName), clock, world.Log));
            else world.LogOnce("analytics.nodata", "no data folder: progression events are not recorded");
        }
        if (world.GetService<INotificationService>() == null)
        {
            var notes = new LocalNotificationService(data?.File(LocalNotificationService.FileName), clock, world.Log);
            world.SetService<INotificationService>(notes);
            NotificationToaster.Install(world, notes);
        }

        if (Live.Of(AdsManager.Instance, world) == null)
        {
            var go = new GameObject(world, "AdsManager");
            world.DontDestroyOnLoad(go);
            go.AddComponent<AdsManager>();
        }
        if (world.FindObjectOfType<MyNotificationScript>() == null)
        {
            var go = new GameObject(world, "Notifications");
            var n = go.AddComponent<MyNotificationScript>();
            n.triggerCustomNotification = true;
            n.repeatNotificationTxt = "The weekend is here: your robots are waiting for new missions!";
            n.notification = Reminders();
            world.DontDestroyOnLoad(go);
        }
    }

    private static NotifParam[] Reminders() => new[]
    {
        new NotifParam { titleTxt = "Your robot misses you", notificationTxt = "The city needs a hero. Come back and finish the mission ", smily = Simlies.Robot, hours = 24 },
        new NotifParam { titleTxt = "Free coins inside", notificationTxt = "Watch a video in the shop and grab free coins ", smily = Simlies.GiftBox, hours = 48 },
        new NotifParam { titleTxt = "Air Battle is calling", notificationTxt = "Check the timer: the drone mode may be free by now ", smily = Simlies.AirPlane, hours = 72 },
    };
}
