/*
 * Holds the notification schedule in memory and mirrors it to a JSON file. The constructor loads
 * the file, Send and CancelAll change the list and save it, and Poll raises Due for entries whose
 * NextDue has come, then advances or marks them and saves. Nothing here runs on a timer, so a
 * caller has to call Poll, and overdue entries loaded at start wait for that call. Channels live
 * only in memory and must be registered again in each run.
 */
using System.Globalization;
using System.Text.Json;

namespace RoboShift.Platform.Services;

public enum NotificationImportance { Low, Default, High }

public sealed record NotificationChannel(string Id, string Name, NotificationImportance Importance, string Description);

/// <summary>One scheduled notification. <see cref="FireTime"/> is the local time asked for; a repeating one
/// falls due again every <see cref="RepeatInterval"/>.</summary>
public sealed class ScheduledNotification
{
    public string ChannelId { get; init; } = "";
    public string Title { get; init; } = "";
    public string Text { get; init; } = "";
    public DateTime FireTime { get; init; }
    /// <summary>
    /// Null means one-shot. Send also stores null for a zero or negative interval.
    /// </summary>
    public TimeSpan? RepeatInterval { get; init; }
    public string LargeIcon { get; init; } = "";
    /// <summary>When it next shows; advances past each showing of a repeating notification.</summary>
    public DateTime NextDue { get; set; }
    /// <summary>
    /// Set only for a one-shot; the entry stays in the list and the file, skipped by Poll, until
    /// CancelAll.
    /// </summary>
    public bool Delivered { get; set; }
}

public interface INotificationService
{
    void RegisterChannel(NotificationChannel channel);
    void Send(string channelId, string title, string text, DateTime fireTime, TimeSpan? repeatInterval, string largeIcon);
    void CancelAll();
}

/// <summary>Local notifications kept in a file of the data folder, so a later run still knows what is due.
/// While the game runs, a notification that falls due is handed to <see cref="Due"/> (the in-game toast).
/// A repeating notification whose first time is already past waits for its next occurrence; a one-shot one
/// in the past shows at the next check.</summary>
public sealed class LocalNotificationService : INotificationService
{
    public const string FileName = "notifications.json";

    /// <summary>
    /// Null keeps the schedule in memory only: Save and Load return at once.
    /// </summary>
    private readonly string? path;
    private readonly IClock clock;
    private readonly Action<string> log;
    private readonly Dictionary<string, NotificationChannel> channels = new(StringComparer.Ordinal);
    private readonly List<ScheduledNotification> scheduled = new();

    public LocalNotificationService(string? path, IClock clock, Action<string>? log = null)
    {
        this.path = path;
        this.clock = clock;
        this.log = log ?? (_ => { });
        Load();
    }

    public IReadOnlyList<ScheduledNotification> Scheduled => scheduled;
    public IReadOnlyDictionary<string, NotificationChannel> Channels => channels;

    /// <summary>Raised for each notification that falls due while the game runs.</summary>
    public event Action<ScheduledNotification>? Due;

    public void RegisterChannel(NotificationChannel channel) => channels[channel.Id] = channel;

    public void Send(string channelId, string title, string text, DateTime fireTime, TimeSpan? repeatInterval, string largeIcon)
    {
        // A missing channel is only logged; the notification is scheduled all the same.
        if (!channels.ContainsKey(channelId)) log($"notification channel '{channelId}' was not registered");
        // A zero or negative interval is dropped because adding it repeatedly could never bring
        // NextDue past the current time.
        var n = new ScheduledNotification
        {
            ChannelId = channelId, Title = title, Text = text, FireTime = fireTime,
            RepeatInterval = repeatInterval is { Ticks: > 0 } ? repeatInterval : null, LargeIcon = largeIcon,
        };
        n.NextDue = fireTime;
        // Skips missed occurrences: first time Monday 09:00, daily, sent Wednesday 10:00 gives
        // Thursday 09:00. A time equal to now is kept and shows at the next poll.
        if (n.RepeatInterval is { } every)
        {
            var now = clock.Now;
            while (n.NextDue < now) n.NextDue += every;
        }
        scheduled.Add(n);
        Save();
    }

    public void CancelAll()
    {
        scheduled.Clear();
        Save();
    }

    /// <summary>Shows what has fallen due by now. Cheap when nothing is due.</summary>
    public void Poll()
    {
        if (scheduled.Count == 0) return;
        var now = clock.Now;
        bool changed = false;
        // Indexed because a Due handler may call Send or CancelAll, which would make a foreach
        // throw; Count is read again each round, so an entry added meanwhile is checked in the
        // same pass.
        for (int i = 0; i < scheduled.Count; i++)
        {
            var n = scheduled[i];
            if (n.Delivered || n.NextDue > now) continue;
            changed = true;
            Due?.Invoke(n);
            // Moves strictly past now, so several missed occurrences raise Due once: hourly, due
            // 10:00, polled at 12:30 gives one showing and 13:00 next.
            if (n.RepeatInterval is { } every) { while (n.NextDue <= now) n.NextDue += every; }
            else n.Delivered = true;
        }
        if (changed) Save();
    }

    private void Save()
    {
        if (path == null) return;
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var ms = new MemoryStream();
            // The inner using ends before ToArray, since disposing the writer flushes its buffered
            // JSON into the stream.
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                w.WriteStartArray();
                foreach (var n in scheduled)
                {
                    w.WriteStartObject();
                    w.WriteString("channel", n.ChannelId);
                    w.WriteString("title", n.Title);
                    w.WriteString("text", n.Text);
                    // The sortable format keeps whole seconds and no time zone, so a reloaded time
                    // loses its fraction.
                    w.WriteString("fireTime", n.FireTime.ToString("s", CultureInfo.InvariantCulture));
                    w.WriteString("nextDue", n.NextDue.ToString("s", CultureInfo.InvariantCulture));
                    if (n.RepeatInterval is { } r) w.WriteNumber("repeatSeconds", r.TotalSeconds);
                    w.WriteString("icon", n.LargeIcon);
                    w.WriteBoolean("delivered", n.Delivered);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            // Written beside the target and then moved over it, so a write that fails halfway
            // leaves the previous schedule in place.
            string tmp = path + ".tmp";
            File.WriteAllBytes(tmp, ms.ToArray());
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log($"notification schedule '{path}' cannot be written: {ex.Message}");
        }
    }

    private void Load()
    {
        if (path == null || !File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                // A missing channel, title, text or time throws and rejects the whole file;
                // repeatSeconds, icon and delivered may be absent.
                var n = new ScheduledNotification
                {
                    ChannelId = e.GetProperty("channel").GetString() ?? "",
                    Title = e.GetProperty("title").GetString() ?? "",
                    Text = e.GetProperty("text").GetString() ?? "",
                    FireTime = DateTime.Parse(e.GetProperty("fireTime").GetString() ?? "", CultureInfo.InvariantCulture),
                    RepeatInterval = e.TryGetProperty("repeatSeconds", out var r) ? TimeSpan.FromSeconds(r.GetDouble()) : null,
                    LargeIcon = e.TryGetProperty("icon", out var ic) ? ic.GetString() ?? "" : "",
                };
                n.NextDue = DateTime.Parse(e.GetProperty("nextDue").GetString() ?? "", CultureInfo.InvariantCulture);
                n.Delivered = e.TryGetProperty("delivered", out var d) && d.GetBoolean();
                scheduled.Add(n);
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or IOException)
        {
            // Drops entries read before the bad one too, so no partial schedule is used.
            scheduled.Clear();
            log($"notification schedule '{path}' is unreadable and starts empty: {ex.Message}");
        }
    }
}
