/*
 * Checks how the game's settings are read from a file or from text, and what the menu does with
 * the web links among them. Load works on a path and Parse on a string; bad input does not throw
 * but falls back to defaults and leaves an entry in Problems. The later tests pass a GameConfig to
 * a headless FrontEnd, click the menu's link buttons and look at the recorded links, the log or
 * the notice in the window.
 */
using RoboShift.Game.frontend;
using RoboShift.Platform.Services;

namespace RoboShift.Game.Tests.frontend;

public class ConfigTests
{
    /// <summary>
    /// Reads the real file from the folder of the test binaries, so it fails when the build stops
    /// copying that file as well as when a setting in it is invalid.
    /// </summary>
    [Fact]
    public void TheShippedConfigurationHasAValidKeyAndWebLinks()
    {
        var path = Path.Combine(AppContext.BaseDirectory, GameConfig.FileName);
        Assert.True(File.Exists(path), "the configuration file is copied beside the executable");
        var c = GameConfig.Load(path);
        Assert.Empty(c.Problems);
        Assert.True(c.HasValidAdKey);
        foreach (var link in new[] { c.PrivacyPolicyLink, c.TermConditionsLink, c.MoreGamesLink, c.RateUsLink }) Assert.True(WebLinks.IsWebLink(link), link);
    }

    [Fact]
    public void AMissingFileGivesTheDefaultsAndSaysSo()
    {
        // The random folder name makes sure that the path does not exist on any machine.
        var c = GameConfig.Load(Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid().ToString("N"), GameConfig.FileName));
        Assert.False(c.HasValidAdKey);
        Assert.Equal("", c.MoreGamesLink);
        Assert.Contains(c.Problems, p => p.Contains("missing", StringComparison.Ordinal));
    }

    /// <summary>
    /// Reading /dev/zero never reaches an end and its reported length is 0, so the size limit has
    /// to apply to the bytes actually read. The test needs a system that has this device and
    /// permits symbolic links.
    /// </summary>
    [Fact]
    public void AConfigurationLinkedToAnEndlessFileIsRefusedWithoutReadingItAll()
    {
        var dir = Directory.CreateTempSubdirectory("roboshift-config-");
        try
        {
            var link = Path.Combine(dir.FullName, GameConfig.FileName);
            File.CreateSymbolicLink(link, "/dev/zero");
            var c = GameConfig.Load(link);
            Assert.False(c.HasValidAdKey);
            Assert.Contains(c.Problems, p => p.Contains("larger than", StringComparison.Ordinal));

            // The link has to go first, since writing through it would reach the device instead of
            // making a regular file. The new text starts with a byte order mark, which must not
            // upset the parser.
            File.Delete(link);
            File.WriteAllText(link, "\uFEFF{ \"adFill\": \"never\" }");
            Assert.Equal(AdFill.Never, GameConfig.Load(link).AdFill);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// The cases include malformed JSON and well-formed JSON whose root is an array instead of an
    /// object. Single demands one report for the whole text, not one per setting that could not be
    /// read.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void ABrokenFileGivesTheDefaultsAndSaysSo(string text)
    {
        var c = GameConfig.Parse(text);
        Assert.False(c.HasValidAdKey);
        Assert.Equal(AdFill.Ready, c.AdFill);
        Assert.Single(c.Problems);
    }

    /// <summary>
    /// The last case has the right scheme but no host, so a check of the prefix alone would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    [InlineData("https://")]
    public void LinksThatAreNotHttpOrHttpsAreDropped(string link)
    {
        // With two dollar signs the single braces are literal JSON and just the doubled ones
        // insert the link.
        var c = GameConfig.Parse($$"""{ "rateUsLink": "{{link}}" }""");
        Assert.Equal("", c.RateUsLink);
        Assert.Contains(c.Problems, p => p.Contains("rateUsLink", StringComparison.Ordinal));
    }

    /// <summary>
    /// The values carry their own quotes because they are inserted as raw JSON. READY in capitals
    /// shows that the names are matched without regard to case.
    /// </summary>
    [Theory]
    [InlineData("\"never\"", AdFill.Never)]
    [InlineData("\"delay\"", AdFill.AfterDelay)]
    [InlineData("\"READY\"", AdFill.Ready)]
    public void TheAdFillIsASetting(string value, AdFill fill)
    {
        Assert.Equal(fill, GameConfig.Parse($$"""{ "adFill": {{value}}, "adFillDelaySeconds": 1.5 }""").AdFill);
    }

    /// <summary>
    /// Three different faults give one report each: a number where text belongs, an unknown word
    /// and a negative delay. The delay then falls back to its default of 3 seconds.
    /// </summary>
    [Fact]
    public void WrongValueTypesAreReportedNotThrown()
    {
        var c = GameConfig.Parse("""{ "adAppKey": 12, "adFill": "sometimes", "adFillDelaySeconds": -4 }""");
        Assert.Equal(3, c.Problems.Count);
        Assert.Equal(3f, c.AdFillDelaySeconds);
    }

    /// <summary>
    /// A missing setting silently takes the default of 90 seconds, while one of the wrong type
    /// takes the same default and is reported.
    /// </summary>
    [Theory]
    [InlineData("""{ "interstitialMinPlaySeconds": 30 }""", 30f, 0)]
    [InlineData("""{ }""", 90f, 0)]
    [InlineData("""{ "interstitialMinPlaySeconds": "often" }""", 90f, 1)]
    public void TheInterstitialCapIsReadFromTheConfiguration(string json, float cap, int problems)
    {
        var c = GameConfig.Parse(json);
        Assert.Equal(cap, c.InterstitialMinPlaySeconds);
        Assert.Equal(problems, c.Problems.Count);
    }

    [Fact]
    public void MenuLinksOpenOnlyWhenSetToWebAddresses()
    {
        var config = new GameConfig { AdAppKey = FrontEnd.ValidKey, MoreGamesLink = "https://roboshift.example.org/games", RateUsLink = "" };
        using var g = new FrontEnd(scene: "Menu", config: config);
        g.Frames(2);
        g.Click("MoreGames");
        g.Click("RateUs");
        Assert.Equal(new[] { "https://roboshift.example.org/games" }, g.Links.Opened);
        Assert.Contains(g.Log, l => l.Contains("not set to an http or https address", StringComparison.Ordinal));
    }

    /// <summary>
    /// Acts as a system where opening a link fails, so the menu has to fall back to its notice.
    /// </summary>
    private sealed class NoBrowser : RoboShift.Platform.Services.IUrlOpener
    {
        public bool Open(string url) => false;
    }

    [Fact]
    public void ALinkThatNoBrowserOpensIsShownInTheWindowWithItsAddress()
    {
        var store = new RoboShift.Platform.Storage.MemorySettingsStore();
        // Marks the first start as done, which keeps the profile panel closed.
        store.SetInt("IsFirstTimePP", 1);
        var config = new GameConfig { AdAppKey = FrontEnd.ValidKey, MoreGamesLink = "https://roboshift.example.org/games", RateUsLink = "" };
        using var g = new FrontEnd(scene: "Menu", store: store, config: config);
        // Replaces the recording opener that the FrontEnd constructor registered; it must happen
        // before the click that looks for the service.
        g.World.SetService<RoboShift.Platform.Services.IUrlOpener>(new NoBrowser());
        g.Frames(2);
        g.Click("MoreGames");
        Assert.True(g.Shown(Links.NoticeName));
        var text = g.Obj(Links.NoticeName).GetComponentsInChildren<RoboShift.Platform.UI.Text>(true).First(t => t.Name == "Text").Content;
        Assert.Contains("https://roboshift.example.org/games", text);
        g.Click("CloseLink");
        g.Frames(1);
        // Checks IsAlive as well as the name, because a destroyed object could still be in the
        // list. Obj is no use here, as it throws when it finds nothing.
        Assert.DoesNotContain(g.World.AllObjects, o => o.Name == Links.NoticeName && o.IsAlive);
        // This link is empty, so the notice says that it is not set up instead of showing an
        // address.
        g.Click("RateUs");
        Assert.Contains("not set up", g.Obj(Links.NoticeName).GetComponentsInChildren<RoboShift.Platform.UI.Text>(true).First(t => t.Name == "Text").Content);
    }
}
