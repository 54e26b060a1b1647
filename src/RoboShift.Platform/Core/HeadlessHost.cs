namespace RoboShift.Platform.Core;

/// <summary>Runs a world without a window or audio: frames of a fixed real length, as fast as the machine
/// goes, so a test plays minutes of game in milliseconds.</summary>
public sealed class HeadlessHost
{
    public World World { get; }
    public float FrameTime { get; set; }

    public HeadlessHost(World world, float frameTime = 1f / 60f)
    {
        World = world;
        FrameTime = frameTime;
    }

    /// <summary>Raised before each frame, after the previous frame's input edges were cleared: scripted input goes here.</summary>
    public event Action<World>? BeforeFrame;

    public void Frame()
    {
        BeforeFrame?.Invoke(World);
        World.Step(FrameTime);
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !World.QuitRequested; i++) Frame();
    }

    /// <summary>Runs until that much real time has passed (game time depends on the time scale).</summary>
    public void RunSeconds(float realSeconds)
    {
        int frames = (int)MathF.Ceiling(realSeconds / FrameTime - 1e-4f);
        RunFrames(frames);
    }

    /// <summary>Runs until the condition holds; false if it did not within the limit of real seconds.</summary>
    public bool RunUntil(Func<bool> condition, float maxRealSeconds)
    {
        int frames = (int)MathF.Ceiling(maxRealSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }
}
