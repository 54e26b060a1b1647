namespace RoboShift.Platform.Services;

/// <summary>What the player asked of the window: full screen or a window of a size. The game writes it; the
/// desktop host applies each change (it watches <see cref="Version"/>) and ignores it when headless.</summary>
public sealed class WindowSettings
{
    public bool Fullscreen { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public int Version { get; private set; }

    public void Request(bool fullscreen, int width, int height)
    {
        if (fullscreen == Fullscreen && width == Width && height == Height) return;
        Fullscreen = fullscreen;
        Width = width;
        Height = height;
        Version++;
    }
}
