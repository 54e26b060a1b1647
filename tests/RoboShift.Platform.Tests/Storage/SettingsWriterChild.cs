using RoboShift.Platform.Storage;

namespace RoboShift.Platform.Tests.Storage;

/// <summary>The test assembly doubles as a small program so that a test can kill a process that is
/// writing settings: `dotnet exec RoboShift.Platform.Tests.dll write-settings DIR` writes "k0" = 0,
/// "k1" = 1, … without end and prints each number once its write has returned.</summary>
public static class SettingsWriterChild
{
    public const string Command = "write-settings";

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != Command)
        {
            Console.Error.WriteLine($"usage: {Command} DIR");
            return 2;
        }
        var store = SettingsStoreFactory.Open(args[1], Console.Error.WriteLine);
        store.SetString("name", "Player Name");
        for (int i = 0; ; i++)
        {
            store.SetInt("k" + i, i);
            Console.Out.WriteLine(i);
        }
    }
}
