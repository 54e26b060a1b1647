namespace RoboShift.Platform.Core;

/// <summary>Base of everything the engine can remove. A removed object stays a valid C# reference
/// (static instance fields outlive their scene), so code that holds one tests <see cref="IsAlive"/>.</summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyRequested;
    /// <summary>Part of a parked copy of a pooled template: not alive until the pool hands the copy out again.</summary>
    internal bool parked;

    public abstract string Name { get; set; }

    /// <summary>False from the end of the frame in which the object was removed (or, for a copy of a pooled
    /// template, parked).</summary>
    public bool IsAlive => !destroyed && !parked;

    public override string ToString() => $"{GetType().Name}({Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been removed: the "is it still there" test.</summary>
    public static bool Exists(this EngineObject? obj) => obj is not null && !obj.destroyed && !obj.parked;
}
