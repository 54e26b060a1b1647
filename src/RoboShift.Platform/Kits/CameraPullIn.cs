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
    /// <summary>Cut to less than <see cref="RiseBelow"/> of its arm by what stands behind (a wall the car backs
    /// up to, a corner of the city's edge), the camera swings up over the followed object, at most to this
    /// elevation (degrees), so it stays in view from above rather than from a hand's breadth over it. 0 never
    /// rises.</summary>
    public float RiseUpTo = 0f;
    public float RiseBelow = 0.6f;
    /// <summary>How far the arm is swung up now (degrees).</summary>
    public float Rise { get; private set; }
    public bool TargetHidden => hiding.Hidden;

    private readonly TargetHiding hiding = new();

    public override void OnEnable()
    {
        CurrentDistance = float.NaN;
        Rise = 0f;
    }

    public override void OnDisable() => hiding.Show();

    public override void LateUpdate()
    {
        if (Target == null) return;
        var pivot = Target.Position + new Vector3(0f, LookHeight, 0f);
        var arm = Transform.Position - pivot;
        float want = arm.Length();
        if (want < 1e-4f) return;
        var dir = arm / want;
        var body = Target.Position + new Vector3(0f, LookHeight * 0.25f, 0f);
        float clear = Clear(pivot, dir, want, body);
        Obstructed = clear < want - 1e-3f;
        float dt = Time.UnscaledDeltaTime;
        if (RiseUpTo > 0f)
        {
            float wanted = clear >= want * RiseBelow ? 0f : RiseNeeded(pivot, dir, want, body);
            // Up quickly, so the camera is not left in the car; down gently once the way behind is clear.
            Rise = float.IsNaN(CurrentDistance) ? wanted : Mathx.MoveTowards(Rise, wanted, (wanted > Rise ? 150f : 45f) * dt);
            if (Rise > 0.01f)
            {
                dir = Raised(dir, Rise, RiseUpTo);
                clear = Clear(pivot, dir, want, body);
            }
        }
        CurrentDistance = Ease(CurrentDistance, clear, want, dt);
        Transform.Position = pivot + dir * CurrentDistance;
        if (Rise > 0.01f) Transform.LookAt(pivot);
        if (HideTargetWithin <= 0f && HideWithinBody <= 0f) return;
        // The body's box is looked at only while the camera is pulled in (a few parts' bounds a frame).
        float gap = HideWithinBody > 0f && (CurrentDistance < want - 1e-3f || hiding.Hidden) ? hiding.Gap(Target, Transform.Position) : float.PositiveInfinity;
        bool near = (HideTargetWithin > 0f && CurrentDistance < HideTargetWithin) || gap < HideWithinBody;
        bool clearOut = (HideTargetWithin <= 0f || CurrentDistance > HideTargetWithin + TargetHiding.Hysteresis)
            && gap > HideWithinBody + TargetHiding.Hysteresis;
        hiding.Update(Target, near, clearOut);
    }

    private float Clear(Vector3 pivot, Vector3 dir, float want, Vector3 body) =>
        KeepBodyInView(World, body, pivot, dir, ClearDistance(World, pivot, dir, want, ProbeRadius, Target), Target);

    /// <summary>The least swing up, in steps of 10°, that clears <see cref="RiseBelow"/> of the arm; the one
    /// that clears the most when none does.</summary>
    private float RiseNeeded(Vector3 pivot, Vector3 dir, float want, Vector3 body)
    {
        float best = 0f, bestClear = 0f;
        float room = RiseUpTo - MathF.Asin(Math.Clamp(dir.Y, -1f, 1f)) * Mathx.Rad2Deg;
        for (float rise = 10f; rise < room + 10f; rise += 10f)
        {
            float r = MathF.Min(rise, room);
            float clear = Clear(pivot, Raised(dir, r, RiseUpTo), want, body);
            if (clear >= want * RiseBelow) return r;
            if (clear > bestClear + 0.25f) { best = r; bestClear = clear; }
        }
        return best;
    }

    /// <summary><paramref name="dir"/> swung up by <paramref name="degrees"/> about the followed object, its
    /// heading kept, at most to <paramref name="highest"/> degrees above the flat.</summary>
    public static Vector3 Raised(Vector3 dir, float degrees, float highest)
    {
        var flat = new Vector3(dir.X, 0f, dir.Z);
        float across = flat.Length();
        if (across < 1e-4f) return dir;
        float e = MathF.Min(MathF.Asin(Math.Clamp(dir.Y, -1f, 1f)) * Mathx.Rad2Deg + degrees, highest) * Mathx.Deg2Rad;
        return flat / across * MathF.Cos(e) + Vector3.UnitY * MathF.Sin(e);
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
