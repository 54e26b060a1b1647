namespace RoboShift.Platform.Time;

/// <summary>The clocks of one frame. Values are fixed for the whole frame; inside a fixed step
/// <see cref="DeltaTime"/> is the fixed step. Time scale 0 is the pause.</summary>
public sealed class GameTime
{
    /// <summary>A stall longer than this counts as this much time, so it cannot fire a burst of steps.</summary>
    public const float MaxFrameTime = 1f / 3f;
    public const int MaxFixedStepsPerFrame = 5;

    private float timeScale = 1f;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time in seconds since the world started; frozen while paused.</summary>
    public double TimeAsDouble { get; internal set; }
    public float Time => (float)TimeAsDouble;

    /// <summary>Real time in seconds since the world started.</summary>
    public double UnscaledTimeAsDouble { get; internal set; }
    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    public double FixedTimeAsDouble { get; internal set; }
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Multiplies game time; 0 pauses fixed steps, game-time waits, delayed calls and timed removals.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }
}
