/*
 * Checks how the settings store is opened and how its data folder is chosen and probed.
 * SettingsStoreFactory.Open gets a folder and a message callback; it either yields a store that
 * keeps values between openings, or one that holds them in memory and says so. DataFolder.Resolve
 * is tested with a lookup function in place of the real environment, so the tests change no
 * process-wide variables. StoreFolder supplies each test's directory and collects the messages.
 */
using RoboShift.Platform.Storage;

namespace RoboShift.Platform.Tests.Storage;

public sealed class SettingsStoreFactoryTests : IDisposable
{
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void OpeningInAMissingFolderCreatesItAndKeepsProgress()
    {
        // Two levels are missing, so creating just the last folder would not be enough.
        string dataDir = Path.Combine(folder.Dir, "deep", "RoboShift");
        var first = SettingsStoreFactory.Open(dataDir, folder.Messages.Add);
        first.SetInt("LevelsDoneM3", 4);
        Assert.True(first.IsPersistent);
        (first as IDisposable)?.Dispose();

        var second = SettingsStoreFactory.Open(dataDir, folder.Messages.Add);
        Assert.Equal(4, second.GetInt("LevelsDoneM3"));
        Assert.True(File.Exists(Path.Combine(dataDir, "settings.db")));
        Assert.Empty(folder.Messages);
        (second as IDisposable)?.Dispose();
    }

    [Theory]
    [InlineData("file.txt/sub")]   // a folder under a regular file cannot exist, whoever asks
    [InlineData("file.txt")]       // the data folder itself is a file
    public void AnUnwritableDataFolderSaysSoOnceAndKeepsValuesOnlyInMemory(string under)
    {
        File.WriteAllText(Path.Combine(folder.Dir, "file.txt"), "in the way");
        string dataDir = Path.Combine(folder.Dir, under);

        var store = SettingsStoreFactory.Open(dataDir, folder.Messages.Add);

        Assert.False(store.IsPersistent);
        var message = Assert.Single(folder.Messages);
        // The message has to name the folder, so that a player can tell which place could not be
        // written.
        Assert.Contains(dataDir, message, StringComparison.Ordinal);
        Assert.Contains("not be kept", message, StringComparison.Ordinal);
        store.SetInt("LevelPoints", 70);
        store.SetString("name", "Ace");
        Assert.Equal(70, store.GetInt("LevelPoints"));
        Assert.Equal("Ace", store.GetString("name"));
        // The file in the way belongs to someone else and must be neither replaced nor emptied.
        Assert.Equal("in the way", File.ReadAllText(Path.Combine(folder.Dir, "file.txt")));
    }

    [Fact]
    public void TheDataFolderIsTheCommandLineChoiceWhenGiven()
    {
        // The lookup returns a usable value here to prove that an explicit choice wins over it.
        Assert.Equal(Path.GetFullPath("some/dir"), DataFolder.Resolve("some/dir", _ => "/ignored"));
        Assert.Equal("/srv/games/x", DataFolder.Resolve("/srv/games/x", _ => null));
    }

    [Theory]
    [InlineData("/data/xdg", "/home/ann", "/data/xdg/RoboShift")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/RoboShift")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/RoboShift")]
    [InlineData("relative/xdg", "/home/ann", "/home/ann/.local/share/RoboShift")]
    public void TheDefaultDataFolderFollowsTheUsersDataDirectory(string? xdgDataHome, string home, string expected)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return; // those use the system's folder
        // An empty, missing or relative XDG_DATA_HOME counts as not set, and the folder is then
        // built from HOME.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.Resolve(null, name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void AWritableFolderPassesTheProbeAndLeavesNothingBehind()
    {
        Assert.True(DataFolder.Prepare(folder.Dir, out string error), error);
        // Whatever the probe writes to test the folder must be removed again.
        Assert.Empty(Directory.GetFileSystemEntries(folder.Dir));
    }
}
