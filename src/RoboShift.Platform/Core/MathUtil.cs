/*
 * Supplies the scalar, vector and rotation arithmetic that game code builds on, as stateless
 * static functions. Angles go in and come out in degrees and are turned into radians only around
 * the trigonometric calls. The rotation helpers lean on the vector ones, and the angle helpers on
 * Repeat and DeltaAngle, so a change to those low-level functions reaches many callers. Degenerate
 * input such as a zero-length direction mostly gets an explicit fallback value in place of a
 * division by zero.
 */
using System.Numerics;

namespace RoboShift.Platform.Core;

/// <summary>Scalar helpers with the game's conventions: lerps clamp their factor, move-toward never overshoots.</summary>
public static class Mathx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends return 0 to avoid dividing by zero. A descending range works too: from 10 to 0,
    /// the value 2.5 gives 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        // Returning target itself makes arrival exact, so callers can compare for equality. A
        // negative maxDelta moves away from the target.
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    /// <summary>Shortest signed difference between two angles in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        // Repeat brings the difference into one turn first: from 350 to 10 is -340, which becomes
        // 20; from 10 to 350 is 340, which becomes -20.
        float d = Repeat(target - current, 360f);
        if (d > 180f) d -= 360f;
        return d;
    }

    /// <summary>
    /// The result is not wrapped: halfway from 350 to 10 is 360.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float d = DeltaAngle(current, target);
        if (-maxDelta < d && d < maxDelta) return target;
        // Aims at current + d, not target, so the step takes the short way round: from 350 toward
        // 10 by 5 gives 355.
        return MoveTowards(current, current + d, maxDelta);
    }

    /// <summary>
    /// Floor, unlike a remainder, keeps negative input in range: -30 with length 360 gives 330. The
    /// clamp catches rounding at the ends, so length itself can be returned.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        // A triangle wave between 0 and length: with length 3, t = 4 gives 3 - |4 - 3| = 2,
        // already on the way back.
        return length - MathF.Abs(t - length);
    }

    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        // The curve 3t² - 2t³ is flat at both ends: t = 0.25 becomes 0.15625.
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    /// <summary>Critically damped spring toward a target; never overshoots.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        // The caller must keep velocity between calls, as it carries the spring's state. The floor
        // on smoothTime keeps omega finite.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Approximates e^-x without calling Exp: at x = 1 it gives 0.3683 against 0.3679.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        // Limiting the distance is what limits speed: the spring then pulls toward a nearer,
        // temporary target, while originalTo keeps the real one for the overshoot test.
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // The comparisons bind tighter than ==, so this asks whether output has passed originalTo,
        // seen from the side current started on. If so it lands exactly there with zero velocity.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            velocity = deltaTime > 0f ? (output - originalTo) / deltaTime : 0f;
        }
        return output;
    }
}

/// <summary>Vector helpers. +X is right, +Y up, +Z forward.</summary>
public static class Vec
{
    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Back = new(0, 0, -1);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Down = new(0, -1, 0);
    public static readonly Vector3 Right = new(1, 0, 0);
    public static readonly Vector3 Left = new(-1, 0, 0);

    public static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 d = target - current;
        float len = d.Length();
        // The zero test matters when maxDistance is negative, where the first test fails and the
        // division below would give NaN.
        if (len <= maxDistance || len == 0f) return target;
        return current + d / len * maxDistance;
    }

    /// <summary>Unsigned angle in degrees, 0–180.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        // Rounding can push the cosine of parallel vectors just past 1, where Acos returns NaN.
        float dot = Math.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Mathx.Rad2Deg;
    }

    /// <summary>Signed angle in degrees about an axis.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float a = Angle(from, to);
        // From Forward to Right about Up the cross product is +Y, giving +90; to Left it gives
        // -90. A zero sign leaves the angle positive.
        float s = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        return s < 0 ? -a : a;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float sq = v.LengthSquared();
        return sq > max * max ? v / MathF.Sqrt(sq) * max : v;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float sq = normal.LengthSquared();
        if (sq < 1e-12f) return v;
        // Dividing by the squared length means normal need not be a unit vector: (3, 4, 0) with
        // normal (0, 2, 0) gives (3, 0, 0).
        return v - normal * (Vector3.Dot(v, normal) / sq);
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathx.Clamp01(t));

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

/// <summary>Rotation helpers; Euler angles are degrees applied Z, then X, then Y.</summary>
public static class Quat
{
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Mathx.Deg2Rad, x * Mathx.Deg2Rad, z * Mathx.Deg2Rad);

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Vec.Normalized(axis), degrees * Mathx.Deg2Rad);

    /// <summary>Euler angles in degrees (each 0–360) of a rotation, the inverse of <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix terms of R = Ry * Rx * Rz, in double: near straight up or down the terms of the
        // general case are tiny, and only at the pole itself is the turn about Z folded into Y.
        double qx = q.X, qy = q.Y, qz = q.Z, qw = q.W;
        double sinX = 2.0 * (qw * qx - qy * qz);
        double x, y, z;
        // At the pole Y and Z turn about the same line, so only their combination is known: pitch
        // 90 with Y = 30 and Z = 10 reads as Y = 20, Z = 0. Below the limit Asin stays within its
        // domain.
        if (Math.Abs(sinX) >= 1.0 - 1e-7)
        {
            x = Math.CopySign(Math.PI / 2.0, sinX);
            y = Math.Atan2(-2.0 * (qx * qz - qw * qy), 1.0 - 2.0 * (qy * qy + qz * qz));
            z = 0.0;
        }
        else
        {
            x = Math.Asin(sinX);
            y = Math.Atan2(2.0 * (qx * qz + qw * qy), 1.0 - 2.0 * (qx * qx + qy * qy));
            z = Math.Atan2(2.0 * (qx * qy + qw * qz), 1.0 - 2.0 * (qx * qx + qz * qz));
        }
        const double toDeg = 180.0 / Math.PI;
        return new Vector3(Wrap(x * toDeg), Wrap(y * toDeg), Wrap(z * toDeg));
        // The remainder keeps its sign, so -30 becomes 330. Values a hair under a full turn read
        // as 0, so rounding noise around zero does not show as 360.
        static float Wrap(double d) { d %= 360.0; if (d < 0) d += 360.0; return d >= 359.9999 ? 0f : (float)d; }
    }

    /// <summary>Rotation whose forward (+Z) is <paramref name="forward"/> and whose up leans toward <paramref name="up"/>.
    /// A zero direction gives identity; callers that must keep their rotation test for it first.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        Vector3 z = Vector3.Normalize(forward);
        // The right axis. It vanishes when up is parallel to forward, and also when up is zero.
        Vector3 x = Vector3.Cross(up, z);
        // Looking straight along up: the smallest turn from +Z, so straight down is a pure pitch (right stays
        // +X, up becomes +Z) and nothing rolls.
        if (x.LengthSquared() < 1e-12f) return FromToRotation(Vec.Forward, z);
        x = Vector3.Normalize(x);
        Vector3 y = Vector3.Cross(z, x);
        // System.Numerics multiplies row vectors, so each row is where an axis lands: right, up,
        // forward.
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vec.Up);

    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, hence the absolute value. The dot product is the cosine
        // of half the angle, so the result is doubled; differences under about 0.16 degrees count
        // as 0.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathx.Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return to;
        // The share of the way to go: 90 degrees apart with a limit of 30 gives a third. The cap
        // at 1 prevents overshoot.
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathx.Clamp01(t));

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 f = Vec.Normalized(from), t = Vec.Normalized(to);
        float d = Vector3.Dot(f, t);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            // For opposite directions the cross product vanishes and any perpendicular axis serves
            // for the half turn; Up steps in when f lies along X.
            Vector3 axis = Vector3.Cross(Vec.Right, f);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vec.Up, f);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(f, t);
        // Cross and 1 + dot are proportional to the half-angle sine and cosine, so normalising is
        // enough: at 90 degrees W becomes 0.7071. A zero-length input gives identity.
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
