using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.UI;

namespace RoboShift.Platform.Kits;

/// <summary>What a tween changes. A move-from places the object at the given point at once and moves it back
/// to where it stood.</summary>
public enum TweenKind { MoveTo, MoveFrom, RotateTo, ScaleTo }

/// <summary>None plays once; Loop starts over from the beginning; PingPong plays forward, then back, for ever.</summary>
public enum LoopType { None, Loop, PingPong }

/// <summary>The Euler axes a rotate tween changes.</summary>
[Flags]
public enum TweenAxes { None = 0, X = 1, Y = 2, Z = 4, All = X | Y | Z }

/// <summary>One tween on its object: moves, rotates or scales it over a time, after a delay, along an ease
/// curve, once or looping. It plays each time it is switched on; a tween that played once switches itself off
/// (or removes itself when made by the <see cref="Tween"/> helpers). Real-time tweens also run while the game
/// is paused. On an interface element (an object with a <see cref="RectTransform"/>) a move tween moves the
/// element's anchored position, in reference pixels (x and y; z is not used), as that is where the layout places it.</summary>
public sealed class Tweener : Behaviour
{
    private Vector3 from, to;
    private float elapsed, duration;
    private int passes;
    private bool begun, playing;
    private RectTransform? rect;

    public TweenKind Kind { get; set; } = TweenKind.MoveTo;
    /// <summary>Move: the point to reach (move-from: the point to start at); rotate: Euler angles in degrees (only
    /// the <see cref="RotateAxes"/> are used); scale: the scale to reach.</summary>
    public Vector3 Value { get; set; }
    public TweenAxes RotateAxes { get; set; } = TweenAxes.All;
    /// <summary>Seconds one pass takes.</summary>
    public float Duration { get; set; } = 1f;
    /// <summary>When above 0, sets the pass time instead: units (or degrees) per second.</summary>
    public float Speed { get; set; }
    /// <summary>Seconds to wait before the first pass.</summary>
    public float Delay { get; set; }
    public EaseType Ease { get; set; } = EaseType.Linear;
    public LoopType Loop { get; set; } = LoopType.None;
    /// <summary>Move and rotate in the parent's space rather than the world's (scale is always local).</summary>
    public bool IsLocal { get; set; }
    /// <summary>Count real time, so the tween runs while the game is paused.</summary>
    public bool IgnoreTimeScale { get; set; }
    /// <summary>Remove the component once a single pass has played.</summary>
    public bool DestroyWhenDone { get; set; }
    /// <summary>Called when the tween ends, or at the end of each pass of a looping tween.</summary>
    public Action? OnComplete { get; set; }

    public bool IsPlaying => playing;

    public override void OnEnable() => Restart();

    public override void OnDisable() => playing = false;

    /// <summary>Plays again from the start (a move-from jumps to its starting point at once).</summary>
    public void Restart()
    {
        rect = GetComponent<RectTransform>();
        elapsed = 0f;
        passes = 0;
        begun = false;
        playing = true;
        if (Kind == TweenKind.MoveFrom)
        {
            to = Position;
            from = Value;
            Position = from;
        }
    }

    public override void Update()
    {
        if (!playing) return;
        float dt = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        elapsed += dt;
        if (!begun)
        {
            if (elapsed < Delay) return;
            elapsed -= Delay;
            Begin();
        }
        if (duration <= 0f)
        {
            Apply(1f);
            Finish();
            return;
        }
        switch (Loop)
        {
            case LoopType.None:
                if (elapsed >= duration) { Apply(Kits.Ease.Evaluate(Ease, 1f)); Finish(); }
                else Apply(Kits.Ease.Evaluate(Ease, elapsed / duration));
                break;
            case LoopType.Loop:
                PassEnds();
                Apply(Kits.Ease.Evaluate(Ease, (elapsed - passes * duration) / duration));
                break;
            case LoopType.PingPong:
                PassEnds();
                float f = (elapsed - passes * duration) / duration;
                // Odd passes run the same curve backwards, ending where the first began.
                Apply(Kits.Ease.Evaluate(Ease, (passes & 1) == 0 ? f : 1f - f));
                break;
        }
    }

    private void PassEnds()
    {
        int done = (int)MathF.Floor(elapsed / duration);
        // Keep the clock small over long runs; an even number of passes keeps the ping-pong direction.
        if (done >= 1_000_000) { int drop = done & ~1; elapsed -= drop * duration; passes -= drop; done -= drop; }
        while (passes < done)
        {
            passes++;
            OnComplete?.Invoke();
        }
    }

    private void Begin()
    {
        begun = true;
        switch (Kind)
        {
            case TweenKind.MoveTo: from = Position; to = Value; break;
            case TweenKind.MoveFrom: break; // placed when it started
            case TweenKind.ScaleTo: from = Transform.LocalScale; to = Value; break;
            case TweenKind.RotateTo:
                from = IsLocal ? Transform.LocalEulerAngles : Transform.EulerAngles;
                // Each named axis turns the shorter way to its angle; the others keep theirs.
                to = from + new Vector3(
                    (RotateAxes & TweenAxes.X) != 0 ? Mathx.DeltaAngle(from.X, Value.X) : 0f,
                    (RotateAxes & TweenAxes.Y) != 0 ? Mathx.DeltaAngle(from.Y, Value.Y) : 0f,
                    (RotateAxes & TweenAxes.Z) != 0 ? Mathx.DeltaAngle(from.Z, Value.Z) : 0f);
                break;
        }
        duration = Duration;
        if (Speed > 0f)
        {
            var d = to - from;
            float amount = Kind == TweenKind.RotateTo ? MathF.Max(MathF.Abs(d.X), MathF.Max(MathF.Abs(d.Y), MathF.Abs(d.Z))) : d.Length();
            duration = amount / Speed;
        }
        if (!float.IsFinite(duration)) duration = 0f;
    }

    private void Apply(float e)
    {
        var v = from + (to - from) * e;
        switch (Kind)
        {
            case TweenKind.MoveTo:
            case TweenKind.MoveFrom: Position = v; break;
            case TweenKind.ScaleTo: Transform.LocalScale = v; break;
            case TweenKind.RotateTo:
                if (IsLocal) Transform.LocalEulerAngles = v; else Transform.EulerAngles = v;
                break;
        }
    }

    private void Finish()
    {
        playing = false;
        OnComplete?.Invoke();
        if (DestroyWhenDone) Destroy(this);
        else Enabled = false;
    }

    private Vector3 Position
    {
        get
        {
            if (rect != null) return new Vector3(rect.AnchoredPosition, 0f);
            return IsLocal ? Transform.LocalPosition : Transform.Position;
        }
        set
        {
            if (rect != null) rect.AnchoredPosition = new Vector2(value.X, value.Y);
            else if (IsLocal) Transform.LocalPosition = value;
            else Transform.Position = value;
        }
    }
}
