namespace RoboShift.Platform.Core;

/// <summary>Where a reported error came from.</summary>
public enum WorldErrorKind
{
    /// <summary>A lifecycle hook threw (Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy, the animator's receivers).</summary>
    Hook,
    /// <summary>A routine threw, its wait condition threw, it never waited, or it could not start.</summary>
    Routine,
    /// <summary>An operation called by name threw (messages, delayed calls, animation events, button bindings).</summary>
    Message,
    /// <summary>A trigger or collision callback threw, or a physics body could not be built.</summary>
    Physics,
    /// <summary>An animator failed or was asked for a parameter it does not have.</summary>
    Animation,
    /// <summary>A scene is not in the build list, failed to build, or would not unload.</summary>
    Scene,
    /// <summary>Content set up wrongly (a callback that can never be called, a tween with no axis).</summary>
    Content,
}

/// <summary>An error the frame loop caught so the game goes on. Every one reaches <see cref="World.ErrorReported"/>;
/// the log gets the first of each source, with the stack.</summary>
public sealed class WorldError
{
    public WorldError(WorldErrorKind kind, string source, string message, Exception? exception)
    {
        Kind = kind; Source = source; Message = message; Exception = exception;
    }

    public WorldErrorKind Kind { get; }
    /// <summary>What failed, as "Type.Operation" for a script ("Enemy.Update"), or the object or scene's name.</summary>
    public string Source { get; }
    public string Message { get; }
    /// <summary>The exception caught, or null for an error found without one.</summary>
    public Exception? Exception { get; }

    /// <summary>The log line: source, message and, for a caught exception, its type and stack.</summary>
    public override string ToString() =>
        Exception == null ? $"error ({Kind}) in {Source}: {Message}"
                          : $"error in {Source}: {Exception.GetType().Name}: {Message}\n{Exception.StackTrace}";
}
