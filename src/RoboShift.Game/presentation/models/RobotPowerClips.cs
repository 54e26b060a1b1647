using RoboShift.Platform.Animation;
using B = RoboShift.Platform.Animation.HumanoidBone;

namespace RoboShift.Game.presentation.models;

/// <summary>The robots' power moves as humanoid clips: the stomp, the kick and the magic-ball throw, computed
/// from time like the engine's stock clips. Each call makes a new clip, so a controller can mark its own
/// events; the times worth marking are constants.</summary>
public static class RobotPowerClips
{
    /// <summary>Seconds into <see cref="Stomp"/> at which the foot hits the ground.</summary>
    public const float StompImpactTime = 0.55f;
    /// <summary>Seconds into <see cref="Kick"/> at which the leg is fully out.</summary>
    public const float KickHitTime = 0.4f;
    /// <summary>Seconds into <see cref="MagicBall"/> at which the ball leaves the hand.</summary>
    public const float MagicBallReleaseTime = 0.5f;

    private static float Smooth(float t) { t = Math.Clamp(t, 0f, 1f); return t * t * (3f - 2f * t); }
    private static float Ramp(float t, float a, float b) => Smooth((t - a) / (b - a));
    private static float EaseIn(float t, float a, float b) { float u = Math.Clamp((t - a) / (b - a), 0f, 1f); return u * u; }

    /// <summary>Raising the right leg high and slamming it down (impact at <see cref="StompImpactTime"/>), arms
    /// thrown up and down with it; back to standing by the end.</summary>
    public static HumanoidClip Stomp(string name = "Stomp", float length = 1.2f) =>
        new(name, length, false, (t, p) =>
        {
            float raise = Ramp(t, 0f, 0.35f);
            float slam = EaseIn(t, 0.4f, StompImpactTime);
            float recover = Ramp(t, 0.75f, length);
            float up = raise * (1f - slam);
            float low = slam * (1f - recover);
            p.Rotate(B.UpperLegR, -95f * up - 20f * low);
            p.Rotate(B.LowerLegR, 95f * up + 45f * low);
            p.Rotate(B.FootR, -30f * low);
            p.Rotate(B.UpperLegL, -5f * up - 30f * low);
            p.Rotate(B.LowerLegL, 10f * up + 55f * low);
            p.Rotate(B.FootL, -25f * low);
            p.MoveHips(0f, 0.03f * up - 0.1f * low, 0f);
            p.Rotate(B.Chest, -10f * up + 30f * low);
            p.Rotate(B.Head, 5f * up - 20f * low);
            p.Rotate(B.UpperArmL, -140f * up - 40f * low, 0f, -20f * up);
            p.Rotate(B.UpperArmR, -140f * up - 40f * low, 0f, 20f * up);
            p.Rotate(B.LowerArmL, -40f * up - 60f * low);
            p.Rotate(B.LowerArmR, -40f * up - 60f * low);
        });

    /// <summary>A front kick with the right leg, fully out at <see cref="KickHitTime"/>.</summary>
    public static HumanoidClip Kick(string name = "Kick", float length = 1.0f) =>
        new(name, length, false, (t, p) =>
        {
            float chamber = Ramp(t, 0f, 0.25f) * (1f - Ramp(t, 0.55f, 0.9f));
            float extend = Ramp(t, 0.25f, KickHitTime) * (1f - Ramp(t, 0.5f, 0.7f));
            p.Rotate(B.UpperLegR, -70f * chamber - 25f * extend);
            p.Rotate(B.LowerLegR, 110f * chamber * (1f - extend) + 5f * extend);
            p.Rotate(B.FootR, 20f * extend);
            p.Rotate(B.UpperLegL, 5f * chamber);
            p.Rotate(B.LowerLegL, 15f * chamber);
            p.Rotate(B.Spine, -8f * chamber);
            p.Rotate(B.Chest, -12f * chamber);
            p.Rotate(B.UpperArmL, -20f * chamber, 0f, -45f * chamber);
            p.Rotate(B.UpperArmR, 30f * chamber, 0f, 35f * chamber);
            p.Rotate(B.LowerArmL, -60f * chamber);
            p.Rotate(B.LowerArmR, -40f * chamber);
        });

    /// <summary>A looping overarm throw: wind up, release at <see cref="MagicBallReleaseTime"/>, recover.</summary>
    public static HumanoidClip MagicBall(string name = "MagicBall", float length = 1.0f) =>
        new(name, length, true, (t, p) =>
        {
            float wind = Ramp(t, 0f, 0.4f);
            float thr = Ramp(t, 0.4f, 0.55f);
            float back = Ramp(t, 0.6f, length);
            float w = wind * (1f - thr);
            float f = thr * (1f - back);
            p.Rotate(B.UpperArmR, 60f * w - 100f * f, 0f, 30f * w);
            p.Rotate(B.LowerArmR, -90f * w - 10f * f);
            p.Rotate(B.UpperArmL, -50f * w - 20f * f, 0f, -15f * w);
            p.Rotate(B.LowerArmL, -30f * w);
            p.Rotate(B.Chest, -8f * w + 18f * f, -25f * w + 20f * f);
            p.Rotate(B.Spine, 0f, -10f * w + 10f * f);
            p.Rotate(B.UpperLegL, -25f * (w + f) * 0.5f);
            p.Rotate(B.LowerLegL, 15f * (w + f) * 0.5f);
            p.Rotate(B.UpperLegR, 15f * (w + f) * 0.5f);
            p.Rotate(B.LowerLegR, 15f * (w + f) * 0.5f);
        });

    /// <summary>The three, for galleries and checks.</summary>
    public static IReadOnlyList<HumanoidClip> All() => new[] { Stomp(), Kick(), MagicBall() };
}
