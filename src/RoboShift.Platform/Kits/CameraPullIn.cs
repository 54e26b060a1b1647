using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;

namespace RoboShift.Platform.Kits;

/// <summary>
/// Keeps a following camera in front of whatever stands between it and what it follows: a ball is swept from
/// the followed object's head towards the camera, and the camera stops where the ball first touches still
/// scenery (moving bodies and the followed object itself do not count). It pulls in fast and eases back out.
/// Put it on the camera object after the camera's own behaviour; it moves the camera along the line to the
/// head, so a camera that looks at the head keeps looking at it.
/// </summary>
public sealed class CameraPullIn : Behaviour
{
    public Transform? Target;
    public float LookHeight = 1.5f;
    public float ProbeRadius = 0.35f;
    /// <summary>How far from the head the camera stands after the pull-in; NaN before the first frame.</summary>
    public float CurrentDistance { get; private set; } = float.NaN;
    public bool Obstructed { get; private set; }
    /// <summary>Pulled in nearer than this to the head, the camera would look out through the followed object
    /// itself: its renderers are switched off until the camera is back out (half a metre further, so it does not
    /// flicker at the edge). 0 never hides it.</summary>
    public float HideTargetWithin = 0f;
    /// <summary>Closer than this to the box round the followed object's drawn parts, the near plane would cut
    /// into them: the object is hidden as above. 0 never hides it this way.</summary>
    public float HideWithinBody = 0f;
    public bool TargetHidden => hiding.Hidden;

    private readonly TargetHiding hiding = new();

    public override void OnEnable() => CurrentDistance = float.NaN;

    public override void OnDisable() => hiding.Show();

    public override void LateUpdate()
    {
        if (Target == null) return;
        var pivot = Target.Position + new Vector3(0f, LookHeight, 0f);
        var arm = Transform.Position - pivot;
        float want = arm.Length();
        if (want < 1e-4f) return;
        var dir = arm / want;
        float clear = ClearDistance(World, pivot, dir, want, ProbeRadius, Target);
        clear = KeepBodyInView(World, Target.Position + new Vector3(0f, LookHeight * 0.25f, 0f), pivot, dir, clear, Target);
        Obstructed = clear < want - 1e-3f;
        CurrentDistance = Ease(CurrentDistance, clear, want, Time.UnscaledDeltaTime);
        Transform.Position = pivot + dir * CurrentDistance;
        if (HideTargetWithin <= 0f && HideWithinBody <= 0f) return;
        // The body's box is looked at only while the camera is pulled in (a few parts' bounds a frame).
        float gap = HideWithinBody > 0f && (CurrentDistance < want - 1e-3f || hiding.Hidden) ? hiding.Gap(Target, Transform.Position) : float.PositiveInfinity;
        bool near = (HideTargetWithin > 0f && CurrentDistance < HideTargetWithin) || gap < HideWithinBody;
        bool clearOut = (HideTargetWithin <= 0f || CurrentDistance > HideTargetWithin + TargetHiding.Hysteresis)
            && gap > HideWithinBody + TargetHiding.Hysteresis;
        hiding.Update(Target, near, clearOut);
    }

    /// <summary>The next distance from the head: towards <paramref name="clear"/> (fast inwards, slowly back
    /// out, never beyond the clear distance), or straight to it on the first frame.</summary>
    public static float Ease(float current, float clear, float want, float dt)
    {
        if (float.IsNaN(current)) return clear;
        current = MathF.Min(current, want);
        float rate = clear < current ? 20f : 3f;
        float d = current + (clear - current) * Math.Clamp(rate * dt, 0f, 1f);
        return MathF.Min(d, clear);
    }

    /// <summary>Shortens <paramref name="distance"/> (from <paramref name="pivot"/> along <paramref name="dir"/>)
    /// until the straight line from <paramref name="body"/> to the camera passes no still scenery: a hedge or a
    /// low wall under the line from the head would otherwise hide the body, and fill the view, from a camera that
    /// clears it by a hand's breadth.</summary>
    public static float KeepBodyInView(World world, Vector3 body, Vector3 pivot, Vector3 dir, float distance, Transform? ignore)
    {
        if (LineClear(world, body, pivot + dir * distance, ignore)) return distance;
        float near = 0.5f, far = distance;
        if (far <= near) return distance;
        for (int i = 0; i < 8; i++)
        {
            float mid = (near + far) * 0.5f;
            if (LineClear(world, body, pivot + dir * mid, ignore)) near = mid;
            else far = mid;
        }
        return near;
    }

    /// <summary>Shortens <paramref name="distance"/> (from <paramref name="pivot"/> along <paramref name="dir"/>)
    /// until the first <paramref name="reach"/> metres of the middle and the lower edge of the view of a camera
    /// there, looking at <paramref name="lookAt"/>, pass no drawn-only dressing (<see cref="ViewBlockers"/>): a
    /// signal head hanging just under a high camera hides nothing of what it follows, yet fills the lower
    /// foreground.</summary>
    public static float KeepNearViewClear(World world, Vector3 pivot, Vector3 dir, float distance, Vector3 lookAt,
        float fieldOfView, float aspect, float reach, float radius)
    {
        var blockers = ViewBlockers.Of(world);
        if (blockers == null || NearViewClear(blockers, pivot + dir * distance, lookAt, fieldOfView, aspect, reach, radius)) return distance;
        float near = 0.5f, far = distance;
        if (far <= near) return distance;
        for (int i = 0; i < 8; i++)
        {
            float mid = (near + far) * 0.5f;
            if (NearViewClear(blockers, pivot + dir * mid, lookAt, fieldOfView, aspect, reach, radius)) near = mid;
            else far = mid;
        }
        return near;
    }

    private static bool NearViewClear(ViewBlockers blockers, Vector3 eye, Vector3 lookAt, float fieldOfView, float aspect, float reach, float radius)
    {
        var forward = lookAt - eye;
        if (forward.LengthSquared() < 1e-6f) return true;
        forward = Vector3.Normalize(forward);
        var side = Vector3.Cross(forward, Vector3.UnitY);
        if (side.LengthSquared() < 1e-6f) return true;
        side = Vector3.Normalize(side);
        var up = Vector3.Cross(side, forward);
        float tanY = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f), tanX = tanY * aspect;
        // The lower half of the view: its middle, three points halfway down and five along the bottom edge.
        for (int i = 0; i < 9; i++)
        {
            float down = i == 0 ? 0f : i < 4 ? tanY * 0.5f : tanY * 1.05f;
            float across = i == 0 ? 0f : i < 4 ? (i - 2) * 0.5f * tanX : (i - 6) * 0.5f * tanX;
            var ray = Vector3.Normalize(forward - up * down + side * across);
            if (blockers.Sweep(eye, ray, radius, reach) < reach) return false;
        }
        return true;
    }

    /// <summary>Whether the straight line between two points passes no still scenery (bodies that move, and
    /// <paramref name="ignore"/> with its children, do not count).</summary>
    public static bool LineClear(World world, Vector3 from, Vector3 to, Transform? ignore)
    {
        var physics = world.Physics();
        var ray = to - from;
        float length = ray.Length();
        if (length < 1e-4f) return true;
        var dir = ray / length;
        float travelled = 0f;
        for (int i = 0; i < 4 && travelled < length; i++)
        {
            if (!physics.Raycast(from + dir * travelled, dir, out var hit, length - travelled, ignoreTriggers: true)) return true;
            var c = hit.Collider;
            bool moving = c.AttachedRigidbody != null;
            bool own = ignore != null && c.Transform.IsChildOf(ignore);
            if (!moving && !own) return false;
            travelled += hit.Distance + 0.05f;
        }
        return true;
    }

    /// <summary>How far a ball of <paramref name="radius"/> travels from <paramref name="pivot"/> along
    /// <paramref name="dir"/> (at most <paramref name="want"/>) before it touches still scenery, solid or only
    /// drawn (<see cref="ViewBlockers"/>); bodies that move, and <paramref name="ignore"/> with its children, do
    /// not stop it. It never comes nearer than <paramref name="nearest"/>: a camera that hides what it follows
    /// up close can come right in, one that must keep it in view stops short of it.</summary>
    public static float ClearDistance(World world, Vector3 pivot, Vector3 dir, float want, float radius, Transform? ignore, float nearest = 0.5f)
    {
        float drawn = ViewBlockers.Of(world)?.Sweep(pivot, dir, radius, want) ?? want;
        float solid = SolidDistance(world, pivot, dir, want, radius, ignore, nearest);
        return drawn < solid ? MathF.Max(nearest, drawn - 0.05f) : solid;
    }

    private static float SolidDistance(World world, Vector3 pivot, Vector3 dir, float want, float radius, Transform? ignore, float nearest)
    {
        var physics = world.Physics();
        float travelled = 0f;
        for (int i = 0; i < 4 && travelled < want; i++)
        {
            var from = pivot + dir * travelled;
            if (!physics.SphereCast(from, radius, dir, out var hit, want - travelled, ignoreTriggers: true)) return want;
            var c = hit.Collider;
            bool moving = c.AttachedRigidbody != null;
            bool own = ignore != null && c.Transform.IsChildOf(ignore);
            if (!moving && !own) return MathF.Max(nearest, travelled + hit.Distance - 0.05f);
            travelled += hit.Distance + 0.05f;
        }
        return want;
    }
}
