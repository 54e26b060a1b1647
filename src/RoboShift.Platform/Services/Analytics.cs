/*
 * Turns progression events into JSON lines appended to a file, and reads such a file back as pairs
 * of status and name. ProgressionEvent builds the complete line in memory, then opens, appends to
 * and closes the file within the same call, so no handle or buffered text lives between events.
 * Initialise touches no file. ReadAll depends only on the path it is given and on the property
 * names that ProgressionEvent writes.
 */
using System.Text;
using System.Text.Json;

namespace RoboShift.Platform.Services;

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>Progression events (a status and a name such as "MainMenu" or "Story_Mission 3").</summary>
public interface IAnalyticsService
{
    void Initialise();
    void ProgressionEvent(ProgressionStatus status, string name);
}

/// <summary>Appends each progression event as one JSON line to a file:
/// {"time":"2026-12-23T10:00:00.0000000+01:00","status":"start","name":"MainMenu"}.
/// A file that cannot be written is reported once; the game goes on without it.</summary>
public sealed class JsonLinesAnalytics : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private readonly string path;
    private readonly IClock clock;
    private readonly Action<string> log;
    private bool reported;

    public JsonLinesAnalytics(string path, IClock clock, Action<string>? log = null)
    {
        this.path = path;
        this.clock = clock;
        this.log = log ?? (_ => { });
    }

    public string Path => path;
    public bool IsInitialised { get; private set; }

    public void Initialise() => IsInitialised = true;

    public void ProgressionEvent(ProgressionStatus status, string name)
    {
        try
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                w.WriteStartObject();
                // The offset follows the Kind of the clock's value: a local time gets this
                // machine's zone offset, a UTC time gets +00:00.
                w.WriteString("time", new DateTimeOffset(clock.Now).ToString("o", System.Globalization.CultureInfo.InvariantCulture));
                w.WriteString("status", StatusText(status));
                w.WriteString("name", name ?? "");
                w.WriteEndObject();
            }
            ms.WriteByte((byte)'\n');
            string? dir = System.IO.Path.GetDirectoryName(path);
            // A bare file name has an empty directory part, and CreateDirectory would throw an
            // ArgumentException for it, which the filter below does not catch.
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var f = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            ms.WriteTo(f);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Later failures stay silent, but each event still tries the file, so logging resumes
            // once it can be written.
            if (!reported) { reported = true; log($"analytics log '{path}' cannot be written: {ex.Message}"); }
        }
    }

    public static string StatusText(ProgressionStatus s) => s switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        _ => "fail",
    };

    /// <summary>Reads the events back (for tests and tools): (status, name) per line, skipping broken lines.</summary>
    public static List<(string Status, string Name)> ReadAll(string path)
    {
        var list = new List<(string, string)>();
        if (!File.Exists(path)) return list;
        foreach (var line in File.ReadAllLines(path, Encoding.UTF8))
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                // Both values are read before Add runs, so a broken line adds nothing. A missing
                // property throws KeyNotFoundException, and a root that is not an object, such as
                // [1], throws InvalidOperationException.
                list.Add((root.GetProperty("status").GetString() ?? "", root.GetProperty("name").GetString() ?? ""));
            }
            catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException) { }
        }
        return list;
    }
}
