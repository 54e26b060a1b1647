namespace RoboShift.Platform.Core;

/// <summary>Base of everything the engine can remove. A removed object stays a valid C# reference
/// (static instance fields outlive their scene), so code that holds one tests <see cref="IsAlive"/>.</summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyRequested;

    public abstract string Name { get; set; }

    /// <summary>False from the end of the frame in which the object was removed.</summary>
    public bool IsAlive => !destroyed;

    public override string ToString() => $"{GetType().Name}({Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been removed: the "is it still there" test.</summary>
    public static bool Exists(this EngineObject? obj) => obj is not null && !obj.destroyed;
}
