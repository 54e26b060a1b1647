/*
 * Checks when reminders are scheduled, what they contain and how they are delivered, with a
 * controllable clock in place of real time. The helper opens the menu at a chosen moment and gives
 * its scheduler two one-shot reminders; a simulated loss of focus then triggers the scheduling.
 * Weekend reminders repeat weekly, one-shots are set some hours ahead, and a stored flag keeps
 * later pauses from adding more. The remaining tests cover test mode, toasts, the saved schedule,
 * cancelling and a duplicate scheduler.
 */
using RoboShift.Game.economy;
using RoboShift.Game.Tests.frontend;
using RoboShift.Platform.Services;
using RoboShift.Platform.Storage;

namespace RoboShift.Game.Tests.economy;

public class NotificationTests
{
    /// <summary>The menu with the reminder scheduler configured as given; the clock's UTC equals local time.</summary>
    private static (FrontEnd G, MyNotificationScript N, LocalNotificationService S) Scheduler(DateTime now, ISettingsStore? store = null, bool testing = false)
    {
        var g = new FrontEnd(scene: "Menu", store: store ?? new MemorySettingsStore(), now: now);
        // The scheduler must have started before its fields are replaced, and the replacement must
        // happen before the first pause reads them.
        g.Frames(2);
        var n = g.Get<MyNotificationScript>();
        n.inTesting = testing;
        n.repeatNotificationTxt = "Weekend missions are waiting";
        n.notification = new[]
        {
            new NotifParam { titleTxt = "Come back", notificationTxt = "Your robot waits", smily = Simlies.Heart, hours = 2 },
            new NotifParam { titleTxt = "Half a day", notificationTxt = "Coins to collect", smily = Simlies.Robot, hours = 2.5 },
        };
        return (g, n, (LocalNotificationService)g.World.GetService<INotificationService>()!);
    }

    /// <summary>
    /// Focus is lost for one frame and regained for another, because the scheduler needs a running
    /// frame to notice each change.
    /// </summary>
    private static void Pause(FrontEnd g)
    {
        g.World.Input.HasFocus = false;
        g.Frames(1);
        g.World.Input.HasFocus = true;
        g.Frames(1);
    }

    [Fact]
    public void AFirstPauseOnAWednesdayMorningSchedulesTheWeekendAndTheOneShotReminders()
    {
        var wednesday = new DateTime(2026, 12, 23, 10, 0, 0);
        Assert.Equal(DayOfWeek.Wednesday, wednesday.DayOfWeek);
        // The discard is named with two underscores below because one underscore is already used
        // in this tuple.
        var (g, _, s) = Scheduler(wednesday);
        using var __ = g;
        Pause(g);
        Assert.Equal(1, g.Store.GetInt("isFirstTime1"));
        var friday = Assert.Single(s.Scheduled, x => x.ChannelId == "Friday");
        // From Wednesday the 23rd the coming Friday is two days ahead, and the weekend reminders
        // are set for 18:00.
        Assert.Equal(new DateTime(2026, 12, 25, 18, 0, 0), friday.FireTime);
        Assert.Equal(TimeSpan.FromDays(7), friday.RepeatInterval);
        Assert.Equal("RoboShift", friday.Title);
        Assert.Equal("Weekend missions are waiting", friday.Text);
        var saturday = Assert.Single(s.Scheduled, x => x.ChannelId == "Saturday");
        Assert.Equal(new DateTime(2026, 12, 26, 18, 0, 0), saturday.FireTime);
        // The channel id of a one-shot is its hour value as text, so 2 gives "2" and 2.5 gives
        // "2.5". Two hours after 10:00 is 12:00.
        var twoHours = Assert.Single(s.Scheduled, x => x.ChannelId == "2");
        Assert.Equal(new DateTime(2026, 12, 23, 12, 0, 0), twoHours.FireTime);
        Assert.Null(twoHours.RepeatInterval);
        // The smiley chosen in the entry is appended directly to the text, without a space.
        Assert.Equal("Your robot waits\U0001F60D", twoHours.Text);
        Assert.Single(s.Scheduled, x => x.ChannelId == "2.5");
        Assert.All(s.Scheduled, x => Assert.Equal("icon_0", x.LargeIcon));
        var channel = s.Channels["Friday"];
        Assert.Equal(("Default Channel", NotificationImportance.High, "Generic notifications"), (channel.Name, channel.Importance, channel.Description));
        // Two weekend reminders and two one-shots make four, so nothing else may be scheduled on
        // the first pause.
        Assert.Equal(4, s.Scheduled.Count);
    }

    [Fact]
    public void AFirstPauseOnAFridayEveningAsksForTodaysPastSixOClockAndTomorrows()
    {
        var friday = new DateTime(2026, 12, 25, 20, 0, 0);
        var (g, n, s) = Scheduler(friday);
        using var __ = g;
        // With no one-shots configured, the weekend reminders are what remains to look at.
        n.notification = Array.Empty<NotifParam>();
        Pause(g);
        var fri = Assert.Single(s.Scheduled, x => x.ChannelId == "Friday");
        // At 20:00 the requested time has already passed, yet it stays at 18:00 today. The weekly
        // interval moves the next due time to 1 January, so the reminder is not shown at once.
        Assert.Equal(new DateTime(2026, 12, 25, 18, 0, 0), fri.FireTime);
        Assert.Equal(new DateTime(2027, 1, 1, 18, 0, 0), fri.NextDue);
        var sat = Assert.Single(s.Scheduled, x => x.ChannelId == "Saturday");
        Assert.Equal(new DateTime(2026, 12, 26, 18, 0, 0), sat.FireTime);
        Assert.Equal(1, g.Store.GetInt("isFirstTime1"));
    }

    [Fact]
    public void LaterPausesScheduleNothingMore()
    {
        var (g, _, s) = Scheduler(new DateTime(2026, 12, 23, 10, 0, 0));
        using var __ = g;
        Pause(g);
        // The count is taken after the first pause, which has already set the stored flag.
        int count = s.Scheduled.Count;
        Pause(g);
        Pause(g);
        Assert.Equal(count, s.Scheduled.Count);
    }

    [Fact]
    public void SwitchedOffNothingIsScheduledAndTheFlagStaysClear()
    {
        var (g, n, s) = Scheduler(new DateTime(2026, 12, 23, 10, 0, 0));
        using var __ = g;
        n.triggerCustomNotification = false;
        Pause(g);
        Assert.Empty(s.Scheduled);
        // The flag has to stay 0 as well, because setting it would record a first scheduling that
        // never took place.
        Assert.Equal(0, g.Store.GetInt("isFirstTime1"));
    }

    [Fact]
    public void InTestModeOneShotsFireIn15SecondsAndTheWeekendOnesIn10()
    {
        var now = new DateTime(2026, 12, 23, 10, 0, 0);
        var (g, n, s) = Scheduler(now, testing: true);
        using var __ = g;
        Pause(g);
        // The repeat interval tells the two kinds apart: one-shots have none, the weekend ones
        // have a week.
        Assert.All(s.Scheduled.Where(x => x.RepeatInterval == null), x => Assert.Equal(now.AddSeconds(15), x.FireTime));
        Assert.All(s.Scheduled.Where(x => x.RepeatInterval != null), x => Assert.Equal(now.AddSeconds(10), x.FireTime));
        // The daily reminder is not part of the pause and is triggered by hand. It repeats after
        // 24 hours and one minute, not exactly a day.
        n.TriggerNotficationDaily();
        var daily = Assert.Single(s.Scheduled, x => x.ChannelId == "channel_id");
        Assert.Equal(new TimeSpan(24, 1, 0), daily.RepeatInterval);
    }

    [Fact]
    public void ADueReminderShowsAsAToastWhileTheGameRunsAndALaterRunStillKnowsTheSchedule()
    {
        var now = new DateTime(2026, 12, 23, 10, 0, 0);
        var (g, _, s) = Scheduler(now);
        using var __ = g;
        Pause(g);
        var toaster = g.Get<NotificationToaster>();
        // The jump to 12:00 makes the two-hour reminder due, while the other waits until 12:30.
        // The following seconds let the toaster notice it.
        g.Clock.Advance(TimeSpan.FromHours(2));
        g.Seconds(1.2f);
        Assert.Equal("Come back", toaster.ShownTitle);
        Assert.Equal("Your robot waits\U0001F60D", toaster.ShownText);
        g.Seconds(NotificationToaster.ShowSeconds + 0.2f);
        Assert.Equal("", toaster.ShownTitle);

        // A second service reads the same file, as a later run would. Both the schedule and the
        // delivered marks must come from disk.
        var reloaded = new LocalNotificationService(Path.Combine(g.DataDir, LocalNotificationService.FileName), g.Clock);
        Assert.Equal(s.Scheduled.Count, reloaded.Scheduled.Count);
        Assert.True(reloaded.Scheduled.Single(x => x.ChannelId == "2").Delivered);
        Assert.False(reloaded.Scheduled.Single(x => x.ChannelId == "2.5").Delivered);
    }

    [Fact]
    public void CancellingRemovesEveryReminder()
    {
        var (g, n, s) = Scheduler(new DateTime(2026, 12, 23, 10, 0, 0));
        using var __ = g;
        Pause(g);
        n.CancelAll();
        Assert.Empty(s.Scheduled);
    }

    [Fact]
    public void ASecondSchedulerRemovesItselfOnTheNextMenuVisit()
    {
        using var g = new FrontEnd(scene: "Menu");
        g.Frames(2);
        g.Click("Play");
        g.UntilScene("Character Selection", 5);
        // Going back loads the menu again together with its own scheduler, while the earlier one
        // is still alive. A few frames later a single one may remain.
        g.Get<RoboShift.Game.frontend.CharacterSelection>().back();
        g.UntilScene("Menu", 5);
        g.Frames(3);
        Assert.Single(g.World.FindObjectsOfType<MyNotificationScript>());
    }
}
