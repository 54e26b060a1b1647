/*
 * Turns a loss of window focus into scheduled local notifications. Awake picks the surviving
 * object, Start fills the smiley table and the game name, and Update compares the focus with the
 * last state it saw and calls OnApplicationPause when it is lost. That method checks the stored
 * flag, sets it, and hands the reminders to the two trigger methods, which register a channel and
 * send through the notification service. Start must have run first, because reminder texts and
 * weekly titles use the values it fills in.
 */
using System.Collections.Immutable;
using RoboShift.Game.catalogue;
using System.Globalization;
using RoboShift.Platform.Core;
using RoboShift.Platform.Services;

namespace RoboShift.Game.economy;

/// <summary>Schedules the local reminders once per installation, the first time the game goes to the
/// background (the window loses focus or is minimised): the configured one-shot reminders and the weekly
/// Friday and Saturday evening reminders. Kept alive across scene loads; a second copy removes itself.</summary>
public sealed class MyNotificationScript : Behaviour
{
    public const string ScheduledKey = StoredKeys.isFirstTime1;
    public const string ChannelName = "Default Channel";
    public const string ChannelDescription = "Generic notifications";
    public const string LargeIcon = "icon_0";
    public static readonly TimeSpan DailyRepeat = new(24, 1, 0);
    public static readonly TimeSpan WeeklyRepeat = TimeSpan.FromDays(7);

    private static MyNotificationScript? live;

    /// <summary>
    /// When this is off, OnApplicationPause returns before it sets the stored flag, so the
    /// reminders can still be scheduled later.
    /// </summary>
    public bool triggerCustomNotification = true;
    public bool inTesting;
    public NotifParam[] notification = Array.Empty<NotifParam>();
    public string repeatNotificationTxt = "";
    public string GameName = "";
    public string[] SmiliesStr = Array.Empty<string>();

    private bool hadFocus = true;

    /// <summary>The smileys in table order (U+1F600 … U+1F381).</summary>
    public static readonly ImmutableArray<int> SmileyCodePoints =
    [
        0x1F600, 0x1F62E, 0x1F44D, 0x1F3CE, 0x1F916, 0x1F3C6, 0x1F40D, 0x1F41D, 0x1F3CD, 0x1F52B, 0x1F6E9, 0x1F60D, 0x1F381,
    ];

    public override void Awake()
    {
        // Live.Of reads an object of a discarded world as null, so a leftover static reference
        // does not make the new world's object remove itself.
        if (Live.Of(live, World) != null && live != this) { Destroy(GameObject); return; }
        live = this;
    }

    public override void Start()
    {
        if (live != this) return;
        SmiliesStr = new string[SmileyCodePoints.Length];
        for (int i = 0; i < SmileyCodePoints.Length; i++) SmiliesStr[i] = char.ConvertFromUtf32(SmileyCodePoints[i]);
        GameName = Ads.Device(World).ProductName;
        World.DontDestroyOnLoad(GameObject);
        // Starting from the current state keeps a game that opens without focus from counting as
        // one that has just lost it.
        hadFocus = Input.HasFocus;
    }

    public override void Update()
    {
        bool focus = Input.HasFocus;
        if (focus == hadFocus) return;
        hadFocus = focus;
        if (!focus) OnApplicationPause(true);
    }

    /// <summary>The application was sent to the background (paused) or came back (resumed: nothing happens).</summary>
    public void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        if (!triggerCustomNotification || Settings.GetInt(ScheduledKey) != 0) return;
        // Stored before anything is sent, so each later focus loss stops at the check above.
        Settings.SetInt(ScheduledKey, 1);
        foreach (var n in notification)
        {
            if (n == null) continue;
            int s = (int)n.smily;
            string smiley = s >= 0 && s < SmiliesStr.Length ? SmiliesStr[s] : "";
            TriggerNotifcation(n.titleTxt, n.notificationTxt + smiley, n.hours, false);
        }
        var clock = Ads.Clock(World);
        var utc = clock.UtcNow;
        var today = clock.Now.Date;
        // Seven consecutive days hold one Friday and one Saturday. Counted from a Wednesday, d = 2
        // is the Friday and d = 3 the Saturday, each at 18:00.
        for (int d = 0; d <= 6; d++)
        {
            var day = utc.AddDays(d).DayOfWeek;
            if (day == DayOfWeek.Friday) TriggerNotficationWeekend("Friday", today.AddDays(d).AddHours(18));
            if (day == DayOfWeek.Saturday) TriggerNotficationWeekend("Saturday", today.AddDays(d).AddHours(18));
        }
    }

    private INotificationService? Service => World.GetService<INotificationService>();

    private void Channel(INotificationService s, string id) =>
        s.RegisterChannel(new NotificationChannel(id, ChannelName, NotificationImportance.High, ChannelDescription));

    public void TriggerNotifcation(string title, string Notiftext, double hours, bool repeat)
    {
        var s = Service;
        if (s == null) return;
        // The delay's text serves as channel and notification id, so two reminders with the same
        // hours share one id.
        string id = hours.ToString(CultureInfo.CurrentCulture);
        var now = Ads.Clock(World).Now;
        // NaN or infinity becomes no delay, and the clamp holds the rest to 100,000 hours (about
        // 11 years) either way, because AddHours throws on NaN or on a date out of range.
        DateTime fire = inTesting ? now.AddSeconds(15) : now.AddHours(double.IsFinite(hours) ? Math.Clamp(hours, -1e5, 1e5) : 0);
        Channel(s, id);
        s.Send(id, title, Notiftext, fire, repeat ? DailyRepeat : null, LargeIcon);
    }

    public void TriggerNotficationWeekend(string day, DateTime fireTime)
    {
        var s = Service;
        if (s == null) return;
        if (inTesting) fireTime = Ads.Clock(World).Now.AddSeconds(10);
        Channel(s, day);
        s.Send(day, GameName, repeatNotificationTxt, fireTime, WeeklyRepeat, LargeIcon);
    }

    public void TriggerNotficationDaily()
    {
        var s = Service;
        if (s == null) return;
        var now = Ads.Clock(World).Now;
        Channel(s, "channel_id");
        s.Send("channel_id", GameName, repeatNotificationTxt, inTesting ? now.AddSeconds(10) : now.AddHours(3), DailyRepeat, LargeIcon);
    }

    public void CancelAll() => Service?.CancelAll();
}
