using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Animation;

/// <summary>Analytic two-bone reach (shoulder–elbow–hand, hip–knee–foot) and a weighted turn toward a point.</summary>
public static class TwoBoneIK
{
    /// <summary>Bends the chain <paramref name="upper"/> → <paramref name="lower"/> → <paramref name="end"/> so the end
    /// reaches <paramref name="target"/> (or points at it when out of reach). The middle joint bends in the plane of
    /// its current bend; a nearly straight limb bends toward <paramref name="bendHint"/>.</summary>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, Vector3 bendHint)
    {
        Vector3 a = upper.Position, b = lower.Position, c = end.Position;
        float lab = Vector3.Distance(a, b), lbc = Vector3.Distance(b, c);
        if (lab < 1e-5f || lbc < 1e-5f) return;
        Vector3 toTarget = target - a;
        float dist = toTarget.Length();
        if (dist < 1e-5f) return;
        Vector3 d = toTarget / dist;
        dist = Math.Clamp(dist, MathF.Abs(lab - lbc) + 1e-4f, lab + lbc - 1e-4f);

        // Knee/elbow position by the law of cosines: x along the reach line, h off it.
        float x = (lab * lab - lbc * lbc + dist * dist) / (2f * dist);
        float h = MathF.Sqrt(MathF.Max(0f, lab * lab - x * x));
        // Bend the way the limb is bent now (measured against its own root-to-end line); a nearly straight
        // limb has no telling bend, so the hint decides it.
        Vector3 ac = c - a;
        Vector3 current = ac.LengthSquared() > 1e-10f ? Perpendicular(b - a, Vector3.Normalize(ac)) : Vector3.Zero;
        Vector3 hint = Vec.Normalized(Perpendicular(bendHint, d)) * (lab * 0.15f);
        Vector3 bend = Perpendicular(current + hint, d);
        if (bend.LengthSquared() < 1e-8f) bend = Perpendicular(MathF.Abs(d.Y) < 0.9f ? Vec.Up : Vec.Forward, d);
        bend = Vector3.Normalize(bend);
        Vector3 joint = a + d * x + bend * h;
        Vector3 reach = a + d * dist;

        upper.Rotation = Quat.FromToRotation(b - a, joint - a) * upper.Rotation;
        Vector3 b2 = lower.Position, c2 = end.Position;
        lower.Rotation = Quat.FromToRotation(c2 - b2, reach - b2) * lower.Rotation;
    }

    /// <summary>Turns a bone so its forward (+Z) leans toward a point by <paramref name="weight"/> (0–1),
    /// never more than <paramref name="maxDegrees"/>.</summary>
    public static void TurnToward(Transform bone, Vector3 point, float weight, float maxDegrees)
    {
        if (weight <= 0f) return;
        Vector3 to = point - bone.Position;
        if (to.LengthSquared() < 1e-8f) return;
        Quaternion full = Quat.FromToRotation(bone.Forward, to);
        float angle = Quat.Angle(Quaternion.Identity, full);
        float t = Mathx.Clamp01(weight);
        if (angle * t > maxDegrees) t = maxDegrees / angle;
        bone.Rotation = Quaternion.Slerp(Quaternion.Identity, full, t) * bone.Rotation;
    }

    private static Vector3 Perpendicular(Vector3 v, Vector3 axis) => v - axis * Vector3.Dot(v, axis);
}
