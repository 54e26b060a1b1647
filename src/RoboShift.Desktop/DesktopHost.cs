using RoboShift.Platform.Core;

namespace RoboShift.Desktop;

public sealed class DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string? ScreenshotPath { get; init; }
    public int? MaxFrames { get; init; }
    public float? MaxSeconds { get; init; }
    public string DataDir { get; init; } = ".";
}

/// <summary>Runs a world in a native window.</summary>
public static class DesktopHost
{
    public static int Run(World world, DesktopOptions options)
    {
        Console.Error.WriteLine("RoboShift: the window is not built yet; run with --headless");
        return 1;
    }
}
