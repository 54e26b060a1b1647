using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Kits;

/// <summary>The settings every tween takes.</summary>
public sealed class TweenOptions
{
    /// <summary>Seconds one pass takes.</summary>
    public float Time { get; init; } = 1f;
    /// <summary>When above 0, units (or degrees) per second instead of <see cref="Time"/>.</summary>
    public float Speed { get; init; }
    public float Delay { get; init; }
    public EaseType Ease { get; init; } = EaseType.Linear;
    public LoopType Loop { get; init; } = LoopType.None;
    public bool IsLocal { get; init; }
    public bool IgnoreTimeScale { get; init; }
    public Action? OnComplete { get; init; }

    public static readonly TweenOptions Default = new();
}

/// <summary>Starts tweens on objects. Each call adds one <see cref="Tweener"/> to the object, which removes
/// itself when a single pass has played; tweens of different kinds on one object run side by side.</summary>
public static class Tween
{
    public static Tweener MoveTo(GameObject target, Vector3 position, TweenOptions? options = null) =>
        Start(target, TweenKind.MoveTo, position, TweenAxes.All, options);

    /// <summary>Places the object at <paramref name="position"/> at once and moves it back to where it stands.</summary>
    public static Tweener MoveFrom(GameObject target, Vector3 position, TweenOptions? options = null) =>
        Start(target, TweenKind.MoveFrom, position, TweenAxes.All, options);

    public static Tweener ScaleTo(GameObject target, Vector3 scale, TweenOptions? options = null) =>
        Start(target, TweenKind.ScaleTo, scale, TweenAxes.All, options);

    /// <summary>Turns the object to the given Euler angles (degrees).</summary>
    public static Tweener RotateTo(GameObject target, Vector3 eulerAngles, TweenOptions? options = null) =>
        Start(target, TweenKind.RotateTo, eulerAngles, TweenAxes.All, options);

    /// <summary>Turns the object until its angle about the named axis ("x", "y" or "z") reaches
    /// <paramref name="degrees"/>. Null, and nothing happens, for any other name.</summary>
    public static Tweener? RotateTo(GameObject target, string axis, float degrees, TweenOptions? options = null)
    {
        var a = ParseAxis(axis);
        if (a == TweenAxes.None)
        {
            target.World.ReportError(WorldErrorKind.Content, "rotate tween", $"a rotate tween names no axis x, y or z: '{axis}'");
            return null;
        }
        var v = new Vector3(a == TweenAxes.X ? degrees : 0f, a == TweenAxes.Y ? degrees : 0f, a == TweenAxes.Z ? degrees : 0f);
        return Start(target, TweenKind.RotateTo, v, a, options);
    }

    /// <summary>Removes every tween of the object; it stays where the tweens left it.</summary>
    public static void Stop(GameObject target)
    {
        foreach (var c in target.Components)
            if (c is Tweener t && t.IsAlive) { t.Enabled = false; target.World.Destroy(t); }
    }

    public static TweenAxes ParseAxis(string? axis) => axis?.Trim().ToLowerInvariant() switch
    {
        "x" => TweenAxes.X,
        "y" => TweenAxes.Y,
        "z" => TweenAxes.Z,
        _ => TweenAxes.None,
    };

    private static Tweener Start(GameObject target, TweenKind kind, Vector3 value, TweenAxes axes, TweenOptions? o)
    {
        o ??= TweenOptions.Default;
        var world = target.World;
        // Built like a scene object, so the tween starts (OnEnable) only once it is filled in.
        world.BeginBuild();
        try
        {
            var t = target.AddComponent<Tweener>();
            t.Kind = kind;
            t.Value = value;
            t.RotateAxes = axes;
            t.Duration = o.Time;
            t.Speed = o.Speed;
            t.Delay = o.Delay;
            t.Ease = o.Ease;
            t.Loop = o.Loop;
            t.IsLocal = o.IsLocal;
            t.IgnoreTimeScale = o.IgnoreTimeScale;
            t.OnComplete = o.OnComplete;
            t.DestroyWhenDone = true;
            return t;
        }
        finally { world.EndBuild(); }
    }
}
