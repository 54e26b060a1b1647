using System.Collections;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Time;

/// <summary>Waits a routine can yield. Yielding null waits one frame; yielding another routine or an
/// enumerator waits for it to end.</summary>
public sealed class WaitForSeconds
{
    public readonly float Seconds;
    public WaitForSeconds(float seconds) { Seconds = seconds; }
}

public sealed class WaitForSecondsRealtime
{
    public readonly float Seconds;
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
}

public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

public sealed class WaitUntil
{
    public readonly Func<bool> Condition;
    public WaitUntil(Func<bool> condition) { Condition = condition; }
}

public sealed class WaitWhile
{
    public readonly Func<bool> Condition;
    public WaitWhile(Func<bool> condition) { Condition = condition; }
}

/// <summary>A running timed routine; the handle stops it.</summary>
public sealed class Routine
{
    internal readonly Behaviour Owner;
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Kind;
    internal double WakeAt;
    internal int NotBeforeFrame;
    internal Func<bool>? Condition;
    internal bool ConditionValue;
    internal Routine? Awaited;

    public bool IsDone { get; internal set; }

    internal Routine(Behaviour owner, IEnumerator body) { Owner = owner; Stack.Push(body); }
}

internal enum WaitKind { None, Frame, GameSeconds, RealSeconds, FixedStep, Condition, Routine }

/// <summary>Runs every routine of the world. Game-time waits freeze while paused, real-time waits go on.</summary>
public sealed class RoutineRunner
{
    private readonly World world;
    private readonly List<Routine> active = new(256); // a busy level's routines, so the list does not grow in play

    internal RoutineRunner(World world) { this.world = world; }

    public int Count => active.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.gameObject.ActiveInHierarchy || owner.destroyed)
        {
            // A routine cannot start on an inactive object: it would never be resumed (deactivation stops routines).
            world.ReportError(WorldErrorKind.Routine, owner.GetType().Name + ".StartRoutine", $"routine not started: '{owner.GameObject.Name}' is inactive");
            r.IsDone = true;
            return r;
        }
        active.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        r.Stack.Clear();
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in active) if (r.Owner == owner) Stop(r);
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var r in active) if (!r.IsDone && r.Owner.gameObject == go) Stop(r);
    }

    /// <summary>After the fixed step: resume routines that waited for it.</summary>
    internal void RunFixed()
    {
        int count = active.Count; // routines started now wait for the next step
        for (int i = 0; i < count; i++)
        {
            var r = active[i];
            if (!r.IsDone && r.Kind == WaitKind.FixedStep) Advance(r);
        }
    }

    /// <summary>Once per frame after the updates: resume every routine whose wait is over.</summary>
    internal void RunFrame()
    {
        var t = world.Time;
        int frame = t.FrameCount;
        int count = active.Count; // routines started now wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var r = active[i];
            if (r.IsDone || frame < r.NotBeforeFrame) continue;
            bool ready = r.Kind switch
            {
                WaitKind.Frame => true,
                WaitKind.GameSeconds => t.TimeAsDouble >= r.WakeAt - 1e-9,
                WaitKind.RealSeconds => t.UnscaledTimeAsDouble >= r.WakeAt - 1e-9,
                WaitKind.Condition => SafeCondition(r),
                WaitKind.Routine => r.Awaited!.IsDone,
                _ => false,
            };
            if (ready) Advance(r);
        }
        // Drop finished routines without allocating.
        int w = 0;
        for (int i = 0; i < active.Count; i++) if (!active[i].IsDone) active[w++] = active[i];
        active.RemoveRange(w, active.Count - w);
    }

    private bool SafeCondition(Routine r)
    {
        try { return r.Condition!() == r.ConditionValue; }
        catch (Exception ex) { world.ReportError(WorldErrorKind.Routine, r.Owner.GetType(), "wait condition", ex); Stop(r); return false; }
    }

    /// <summary>Steps a routine may take in one go without waiting (a wait that already holds, a nested
    /// routine that ends at once); beyond that it spins for ever and would freeze the game.</summary>
    private const int MaxStepsWithoutWaiting = 100_000;

    private void Advance(Routine r)
    {
        var t = world.Time;
        int steps = 0;
        while (!r.IsDone)
        {
            if (++steps > MaxStepsWithoutWaiting)
            {
                var type = r.Owner.GetType();
                world.ReportError(WorldErrorKind.Routine, type.Name + ".routine", $"a routine of {type.Name} on '{r.Owner.GameObject.Name}' never waits; it was stopped so the game goes on");
                Stop(r);
                return;
            }
            if (r.Stack.Count == 0) { r.IsDone = true; return; }
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                world.ReportError(WorldErrorKind.Routine, r.Owner.GetType(), "routine", ex);
                Stop(r);
                return;
            }
            if (r.IsDone) return; // stopped from inside
            if (!moved) { r.Stack.Pop(); continue; }
            object? y = top.Current;
            r.NotBeforeFrame = t.FrameCount + 1;
            switch (y)
            {
                case null:
                    r.Kind = WaitKind.Frame; return;
                case WaitForSeconds w:
                    r.Kind = WaitKind.GameSeconds; r.WakeAt = t.TimeAsDouble + w.Seconds; return;
                case WaitForSecondsRealtime w:
                    r.Kind = WaitKind.RealSeconds; r.WakeAt = t.UnscaledTimeAsDouble + w.Seconds; return;
                case WaitForFixedUpdate:
                    r.Kind = WaitKind.FixedStep; r.NotBeforeFrame = 0; return;
                case WaitUntil u:
                    r.Kind = WaitKind.Condition; r.Condition = u.Condition; r.ConditionValue = true;
                    if (SafeCondition(r)) continue; // already true: carry on at once
                    return;
                case WaitWhile u:
                    r.Kind = WaitKind.Condition; r.Condition = u.Condition; r.ConditionValue = false;
                    if (SafeCondition(r)) continue;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.Kind = WaitKind.Routine; r.Awaited = other; r.NotBeforeFrame = 0; return;
                case IEnumerator nested:
                    r.Stack.Push(nested); continue;
                default:
                    r.Kind = WaitKind.Frame; return;
            }
        }
    }

    internal void Clear() { foreach (var r in active) Stop(r); active.Clear(); }
}
