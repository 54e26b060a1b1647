using System.Numerics;

namespace RoboShift.Game.autoplay;

/// <summary>How the bots get unstuck, as a player does: pushing on for a while without getting anywhere (a
/// kerb corner, a barrier, a parked car, a crate), they step aside for a moment, to the other side each time,
/// then go on. Directions are flat, in whatever frame the bot steers in (the world's ground or the stick's
/// axes); only their direction matters.</summary>
public sealed class StepAside
{
    private readonly float after, reachSquared, seconds, backOff;
    private float since, until = -1f;
    private Vector3 anchor;
    private Vector2 step;
    private bool left;

    /// <param name="after">Seconds of pushing without getting further than <paramref name="reach"/> metres
    /// before it steps aside.</param>
    /// <param name="seconds">How long a step aside lasts.</param>
    /// <param name="backOff">How much of the step goes back against the push (0 is straight sideways).</param>
    /// <param name="firstLeft">Which side the first step takes.</param>
    public StepAside(float after, float reach, float seconds, float backOff, bool firstLeft = false)
    {
        this.after = after;
        reachSquared = reach * reach;
        this.seconds = seconds;
        this.backOff = backOff;
        left = firstLeft;
    }

    /// <summary>Whether a step aside is under way.</summary>
    public bool Stepping(float now) => now < until;

    /// <summary>This frame's way on: <paramref name="push"/>, where the bot heads standing at
    /// <paramref name="at"/> (zero when it stands), or the step aside while one lasts. A new step starts the
    /// count afresh from where it began, once it is over.</summary>
    public Vector2 Steer(Vector3 at, Vector2 push, float now)
    {
        if (now < until) return step;
        if (push.LengthSquared() < 0.25f || Vector3.DistanceSquared(at, anchor) > reachSquared)
        {
            since = now;
            anchor = at;
            return push;
        }
        if (now - since < after) return push;
        var p = Vector2.Normalize(push);
        var side = left ? new Vector2(-p.Y, p.X) : new Vector2(p.Y, -p.X);
        left = !left;
        step = Vector2.Normalize(side - p * backOff);
        until = now + seconds;
        since = until;
        anchor = at;
        return step;
    }
}
