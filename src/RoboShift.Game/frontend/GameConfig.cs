using System.Globalization;
using System.Text.Json;
using RoboShift.Platform.Services;

namespace RoboShift.Game.frontend;

/// <summary>The build configuration, read from roboshift.config.json beside the executable: the ad
/// application key, the consent links, the two store links and how the local ad service fills requests.
/// A missing or broken file gives the defaults (adverts off, no links) and one clear message.</summary>
public sealed class GameConfig
{
    public const string FileName = "roboshift.config.json";

    public string AdAppKey { get; init; } = "";
    public string PrivacyPolicyLink { get; init; } = "";
    public string TermConditionsLink { get; init; } = "";
    public string MoreGamesLink { get; init; } = "";
    public string RateUsLink { get; init; } = "";
    public AdFill AdFill { get; init; } = AdFill.Ready;
    public float AdFillDelaySeconds { get; init; } = 3f;
    /// <summary>The interstitials' frequency cap: seconds of play between two of them.</summary>
    public float InterstitialMinPlaySeconds { get; init; } = 90f;
    /// <summary>What was wrong with the file, if anything (reported once at start-up).</summary>
    public IReadOnlyList<string> Problems { get; init; } = Array.Empty<string>();

    public bool HasValidAdKey => HouseAdService.IsValidAppKey(AdAppKey);

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    public static GameConfig Load(string path)
    {
        if (!File.Exists(path)) return new GameConfig { Problems = new[] { $"configuration file '{path}' is missing: adverts are off and links do nothing" } };
        try
        {
            string? text = ReadLimited(path);
            if (text == null)
                return new GameConfig { Problems = new[] { $"configuration file '{path}' is larger than {MaxBytes / 1024} KiB: adverts are off and links do nothing" } };
            return Parse(text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new GameConfig { Problems = new[] { $"configuration file '{path}' cannot be read ({ex.Message}): adverts are off and links do nothing" } };
        }
    }

    /// <summary>The largest configuration file read; the real one is a few hundred bytes, and a link to an
    /// endless file must not exhaust memory.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>The file's text, or null when it holds more than <see cref="MaxBytes"/>.</summary>
    private static string? ReadLimited(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[MaxBytes + 1];
        int total = 0, read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0) total += read;
        if (total > MaxBytes) return null;
        return new System.Text.UTF8Encoding(false).GetString(buffer, 0, total).TrimStart('\uFEFF');
    }

    /// <summary>Reads the configuration from JSON text; unknown fields are ignored, wrong ones reported.</summary>
    public static GameConfig Parse(string json)
    {
        var problems = new List<string>();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            return new GameConfig { Problems = new[] { $"configuration file is not valid JSON ({ex.Message}): adverts are off and links do nothing" } };
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return new GameConfig { Problems = new[] { "configuration file must hold one JSON object: adverts are off and links do nothing" } };
            var root = doc.RootElement;
            string Str(string name)
            {
                if (!root.TryGetProperty(name, out var v)) return "";
                if (v.ValueKind == JsonValueKind.String) return v.GetString() ?? "";
                problems.Add($"configuration value '{name}' must be text");
                return "";
            }
            string Link(string name)
            {
                string s = Str(name).Trim();
                if (s.Length > 0 && !WebLinks.IsWebLink(s)) { problems.Add($"configuration link '{name}' is not an http or https address and is ignored"); return ""; }
                return s;
            }

            // A wrong key is reported by the ad service itself, once, when the consent step initialises it.
            string key = Str("adAppKey").Trim();

            var fill = AdFill.Ready;
            string fillText = Str("adFill").Trim().ToLowerInvariant();
            switch (fillText)
            {
                case "": case "ready": fill = AdFill.Ready; break;
                case "delay": case "afterdelay": case "after-delay": fill = AdFill.AfterDelay; break;
                case "never": fill = AdFill.Never; break;
                default: problems.Add($"configuration value 'adFill' must be ready, delay or never (not '{fillText}')"); break;
            }
            float delay = 3f;
            if (root.TryGetProperty("adFillDelaySeconds", out var d))
            {
                if (d.ValueKind == JsonValueKind.Number && d.TryGetDouble(out var dv) && dv >= 0 && dv <= 600) delay = (float)dv;
                else problems.Add("configuration value 'adFillDelaySeconds' must be a number of seconds from 0 to 600");
            }
            float cap = 90f;
            if (root.TryGetProperty("interstitialMinPlaySeconds", out var c))
            {
                if (c.ValueKind == JsonValueKind.Number && c.TryGetDouble(out var cv) && cv >= 0 && cv <= 3600) cap = (float)cv;
                else problems.Add("configuration value 'interstitialMinPlaySeconds' must be a number of seconds from 0 to 3600");
            }
            return new GameConfig
            {
                AdAppKey = key,
                PrivacyPolicyLink = Link("privacyPolicyLink"),
                TermConditionsLink = Link("termsLink"),
                MoreGamesLink = Link("moreGamesLink"),
                RateUsLink = Link("rateUsLink"),
                AdFill = fill,
                AdFillDelaySeconds = delay,
                InterstitialMinPlaySeconds = cap,
                Problems = problems,
            };
        }
    }

    /// <summary>
    /// Says only whether the key is valid, so the key itself stays out of the printed text.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"GameConfig(key {(HasValidAdKey ? "valid" : "invalid")}, fill {AdFill})");
}
