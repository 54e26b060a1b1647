using B = RoboShift.Platform.Animation.HumanoidBone;

namespace RoboShift.Platform.Animation;

/// <summary>How a gait moves. One cycle: the right foot is down from the start for <see cref="StanceFraction"/>
/// of the cycle, the left foot half a cycle later. The thighs sweep so that a planted foot stays put while
/// the body covers <see cref="Speed"/> (root motion on a rig of the default size; it scales with the rig).
/// Angles in degrees; <see cref="Bounce"/> in hip heights.</summary>
public readonly record struct GaitStyle(
    float CycleLength, float Speed, float StanceFraction, float SwingKnee, float StanceKnee, float ArmSwing,
    float Elbow, float Bounce, float Lean, float Sway, float Twist, float Stomp)
{
    /// <summary>An ordinary walk: 1 s per cycle, 1.5 units per second.</summary>
    public static GaitStyle Walk => new(1.0f, 1.5f, 0.5f, 55f, 6f, 22f, 18f, 0.05f, 4f, 2f, 5f, 0f);
    /// <summary>A run: 0.66 s per cycle, 4.5 units per second, both feet off the ground between steps.</summary>
    public static GaitStyle Run => new(0.66f, 4.5f, 0.35f, 100f, 16f, 45f, 80f, 0.06f, 14f, 1f, 8f, 0f);
    /// <summary>A heavy machine's walk: slow, bent-kneed, rolling side to side with a dip at each footfall.</summary>
    public static GaitStyle Heavy => new(1.5f, 1.0f, 0.5f, 40f, 14f, 10f, 28f, 0.06f, 3f, 5f, 3f, 1f);
    /// <summary>A heavy machine's hurried walk.</summary>
    public static GaitStyle HeavyRun => new(1.0f, 2.0f, 0.45f, 60f, 18f, 16f, 35f, 0.07f, 8f, 4f, 4f, 0.7f);

    /// <summary>Hip joint to ankle of the default rig, in metres: the radius the planted foot sweeps.</summary>
    internal const float LegLength = 0.87f;

    /// <summary>Half the distance a foot sweeps along the ground, in leg lengths (the sine of the widest thigh angle).</summary>
    internal float Reach => Math.Clamp(Speed * StanceFraction * CycleLength / (2f * LegLength), 0f, 0.9f);
}

/// <summary>The stock humanoid clips, computed from time (no art files). Each call makes a new clip, so a
/// controller can mark its own events on it. Times worth marking are given as constants. A game's own moves
/// (the robots' powers) are built the same way in the game, with <see cref="HumanoidClip"/>.</summary>
public static class HumanoidClips
{
    /// <summary>Normalised times at which the feet touch down in a gait clip.</summary>
    public const float RightFootDown = 0f, LeftFootDown = 0.5f;
    /// <summary>Seconds into <see cref="Fire"/> at which the shot goes (the recoil starts).</summary>
    public const float FireShotTime = 0.02f;
    /// <summary>Seconds into <see cref="Crouch"/> at which the crouch is complete.</summary>
    public const float CrouchDownTime = 0.3f;
    /// <summary>Seconds into <see cref="Land"/> at which the feet hit the ground.</summary>
    public const float LandImpactTime = 0.08f;

    public const int DeathCount = 6;

    // ---- small curve helpers ----
    private static float Smooth(float t) { t = Math.Clamp(t, 0f, 1f); return t * t * (3f - 2f * t); }
    private static float Ramp(float t, float a, float b) => Smooth((t - a) / (b - a));
    private static float EaseIn(float t, float a, float b) { float u = Math.Clamp((t - a) / (b - a), 0f, 1f); return u * u; }
    private static float Bump(float t, float a, float b)
    {
        float u = (t - a) / (b - a);
        return u <= 0f || u >= 1f ? 0f : MathF.Sin(u * MathF.PI);
    }
    private const float Tau = MathF.PI * 2f;

    // ---- locomotion ----

    public static HumanoidClip Idle(string name = "Idle", float length = 3f) =>
        new(name, length, true, (t, p) => IdlePose(t, length, p));

    private static void IdlePose(float t, float length, HumanoidPose p)
    {
        float ph = t / length * Tau;
        float breath = MathF.Sin(ph);
        p.Rotate(B.Spine, 1f);
        p.Rotate(B.Chest, 1.5f * breath);
        p.Rotate(B.Head, -1f + MathF.Sin(ph + 1f), 4f * MathF.Sin(ph));
        p.Rotate(B.UpperArmL, 2f, 0f, -6f - 1.5f * breath);
        p.Rotate(B.UpperArmR, 2f, 0f, 6f + 1.5f * breath);
        p.Rotate(B.LowerArmL, -12f);
        p.Rotate(B.LowerArmR, -12f);
        p.Rotate(B.UpperLegL, -2f, 0f, -2f);
        p.Rotate(B.UpperLegR, 2f, 0f, 2f);
        p.Rotate(B.LowerLegL, 4f);
        p.Rotate(B.LowerLegR, 3f);
        p.Rotate(B.FootL, -2f);
        p.Rotate(B.FootR, -5f);
        p.MoveHips(0f, -0.01f - 0.004f * breath, 0f);
    }

    /// <summary>A walk (or, with another style, a run or a heavy machine's walk) with forward root motion.</summary>
    public static HumanoidClip Walk(GaitStyle? style = null, string name = "Walk")
    {
        var s = style ?? GaitStyle.Walk;
        return new HumanoidClip(name, s.CycleLength, true, (t, p) => Gait(t, s, p)) { RootMotionSpeed = s.Speed };
    }

    public static HumanoidClip Run(GaitStyle? style = null, string name = "Run") => Walk(style ?? GaitStyle.Run, name);

    private static void Gait(float t, in GaitStyle s, HumanoidPose p)
    {
        float u = t / s.CycleLength;
        u -= MathF.Floor(u);
        float ph = u * Tau;
        float reach = s.Reach;
        Leg(u, reach, s, p, B.UpperLegR, B.LowerLegR, B.FootR);
        Leg(u + 0.5f, reach, s, p, B.UpperLegL, B.LowerLegL, B.FootL);

        float c = MathF.Cos(ph);
        p.Rotate(B.UpperArmL, -s.ArmSwing * c, 0f, -6f);
        p.Rotate(B.UpperArmR, s.ArmSwing * c, 0f, 6f);
        p.Rotate(B.LowerArmL, -s.Elbow - 0.3f * s.Elbow * MathF.Max(0f, -c));
        p.Rotate(B.LowerArmR, -s.Elbow - 0.3f * s.Elbow * MathF.Max(0f, c));

        // Lowest at each footfall, highest in mid-stride; a heavy gait adds a sharp dip as the weight lands.
        float c2 = MathF.Cos(2f * ph);
        float dip = s.Stomp * MathF.Exp(-8f * (1f - c2) * (1f - c2));
        p.MoveHips(0f, -s.Bounce * (1f + c2) * 0.5f - 0.03f * dip, 0f);
        p.Rotate(B.Hips, 0f, -s.Twist * c, s.Sway * MathF.Sin(ph));
        p.Rotate(B.Spine, s.Lean * 0.4f, s.Twist * 0.6f * c);
        p.Rotate(B.Chest, s.Lean * 0.6f + 2f * dip, s.Twist * 0.6f * c, -s.Sway * 0.7f * MathF.Sin(ph));
        p.Rotate(B.Head, -s.Lean * 0.6f - 2f * dip);
    }

    /// <summary>One leg at its own cycle position <paramref name="u"/> (0 = foot down). While down, the foot's
    /// distance ahead of the hip falls linearly, so it holds still under a body moving at constant speed; in
    /// the air it swings forward again with the knee folding.</summary>
    private static void Leg(float u, float reach, in GaitStyle s, HumanoidPose p, B upper, B lower, B foot)
    {
        u -= MathF.Floor(u);
        float d = s.StanceFraction;
        float ahead, swing;
        if (u < d) { ahead = reach * (1f - 2f * u / d); swing = 0f; }
        else
        {
            float v = (u - d) / (1f - d);
            ahead = -reach * MathF.Cos(MathF.PI * v);
            swing = MathF.Sin(MathF.PI * v);
        }
        float thigh = -MathF.Asin(ahead) * (180f / MathF.PI);
        float knee = s.StanceKnee + s.SwingKnee * swing * swing;
        p.Rotate(upper, thigh - 0.35f * s.StanceKnee);
        p.Rotate(lower, knee);
        p.Rotate(foot, -(thigh + knee) * 0.85f - 10f * swing);
    }

    // ---- weapon handling ----

    /// <summary>Standing with a rifle raised to the shoulder.</summary>
    public static HumanoidClip Aim(string name = "Aim", float length = 2f) =>
        new(name, length, true, (t, p) => AimPose(MathF.Sin(t / length * Tau), 1f, p));

    private static void AimPose(float sway, float amount, HumanoidPose p)
    {
        p.Rotate(B.Chest, (4f + sway) * amount, 12f * amount);
        p.Rotate(B.Spine, 2f * amount, 6f * amount);
        p.Rotate(B.Head, 4f * amount, -14f * amount);
        p.Rotate(B.UpperArmR, -75f * amount, 0f, -12f * amount);
        p.Rotate(B.LowerArmR, -30f * amount);
        p.Rotate(B.UpperArmL, -85f * amount, 0f, 28f * amount);
        p.Rotate(B.LowerArmL, -18f * amount);
        p.Rotate(B.UpperLegL, -10f * amount, 0f, -4f * amount);
        p.Rotate(B.LowerLegL, 12f * amount);
        p.Rotate(B.FootL, -2f * amount);
        p.Rotate(B.UpperLegR, 8f * amount, 0f, 4f * amount);
        p.Rotate(B.LowerLegR, 12f * amount);
        p.Rotate(B.FootR, -20f * amount);
        p.MoveHips(0f, -0.025f * amount, 0f);
    }

    /// <summary>Aiming and firing a burst: one shot per loop at <see cref="FireShotTime"/>.</summary>
    public static HumanoidClip Fire(string name = "Fire", float length = 0.25f) =>
        new(name, length, true, (t, p) =>
        {
            float kick = t < 0.03f ? t / 0.03f : MathF.Exp(-(t - 0.03f) * 22f);
            AimPose(0f, 1f, p);
            p.Rotate(B.Chest, -4f * kick);
            p.Rotate(B.UpperArmR, -7f * kick);
            p.Rotate(B.UpperArmL, -5f * kick);
            p.Rotate(B.Head, -2f * kick);
        });

    /// <summary>Lowering the weapon, changing the magazine with the left hand and raising it again.</summary>
    public static HumanoidClip Reload(string name = "Reload", float length = 1.6f) =>
        new(name, length, false, (t, p) =>
        {
            float u = t / length;
            float lower = Ramp(u, 0f, 0.15f) * (1f - Ramp(u, 0.8f, 1f));
            float reach = Ramp(u, 0.15f, 0.35f) * (1f - Ramp(u, 0.55f, 0.75f));
            AimPose(0f, 1f - 0.5f * lower, p);
            p.Rotate(B.UpperArmR, 0f, 0f, -10f * lower);
            p.Rotate(B.UpperArmL, 55f * reach, 0f, -20f * reach);
            p.Rotate(B.LowerArmL, -60f * reach);
            p.Rotate(B.Head, 18f * lower);
            p.Rotate(B.Chest, 6f * lower);
        });

    /// <summary>A flinch back from a hit, back to standing by the end (0.44 s).</summary>
    public static HumanoidClip Hit(string name = "Hit", float length = 0.44f) =>
        new(name, length, false, (t, p) =>
        {
            float u = Math.Clamp(t / length, 0f, 1f);
            float b = u < 0.2f ? Smooth(u / 0.2f) : 1f - Smooth((u - 0.2f) / 0.8f);
            p.Rotate(B.Spine, -8f * b);
            p.Rotate(B.Chest, -18f * b);
            p.Rotate(B.Head, -22f * b, 8f * b);
            p.Rotate(B.UpperArmL, 20f * b, 0f, -18f * b);
            p.Rotate(B.UpperArmR, 20f * b, 0f, 18f * b);
            p.Rotate(B.LowerArmL, -30f * b);
            p.Rotate(B.LowerArmR, -30f * b);
            p.Rotate(B.UpperLegL, -10f * b);
            p.Rotate(B.LowerLegL, 18f * b);
            p.Rotate(B.LowerLegR, 10f * b);
            p.MoveHips(0f, -0.03f * b, -0.06f * b);
        });

    /// <summary>A short reaction on noticing the player: 0 looks around, 1 starts back, 2 raises the weapon.</summary>
    public static HumanoidClip Alert(int variant, string? name = null, float length = 1f) =>
        new(name ?? $"Alert{variant}", length, false, (t, p) =>
        {
            float u = t / length;
            switch (((variant % 3) + 3) % 3)
            {
                case 0:
                    IdlePose(t, 3f, p);
                    p.Rotate(B.Head, 0f, 45f * MathF.Sin(u * Tau) * Bump(u, 0f, 1f));
                    p.Rotate(B.Chest, 0f, 15f * MathF.Sin(u * Tau) * Bump(u, 0f, 1f));
                    break;
                case 1:
                    float jolt = Bump(u, 0f, 0.7f);
                    IdlePose(t, 3f, p);
                    p.Rotate(B.Chest, -15f * jolt);
                    p.Rotate(B.Head, -15f * jolt);
                    p.Rotate(B.UpperArmL, -40f * jolt, 0f, -20f * jolt);
                    p.Rotate(B.UpperArmR, -40f * jolt, 0f, 20f * jolt);
                    p.Rotate(B.LowerArmL, -50f * jolt);
                    p.Rotate(B.LowerArmR, -50f * jolt);
                    p.MoveHips(0f, -0.05f * jolt, -0.05f * jolt);
                    break;
                default:
                    AimPose(0f, Ramp(u, 0f, 0.6f), p);
                    break;
            }
        });

    // ---- deaths ----

    /// <summary>One of six distinct deaths (0–5), each ending on the ground and holding there:
    /// 0 falls backward, 1 falls forward, 2 crumples to the knees and rolls aside, 3 spins and falls,
    /// 4 is blown backward off the feet, 5 snaps the head back and drops sideways.</summary>
    public static HumanoidClip Death(int variant, string? name = null) =>
        (((variant % DeathCount) + DeathCount) % DeathCount) switch
        {
            0 => new(name ?? "Death0", 1.3f, false, DeathBackward),
            1 => new(name ?? "Death1", 1.3f, false, DeathForward),
            2 => new(name ?? "Death2", 1.8f, false, DeathCrumple),
            3 => new(name ?? "Death3", 1.6f, false, DeathSpin),
            4 => new(name ?? "Death4", 1.4f, false, DeathBlownBack),
            _ => new(name ?? "Death5", 1.2f, false, DeathHeadshot),
        };

    private const float Floor = -0.87f;

    private static void DeathBackward(float t, HumanoidPose p)
    {
        float u = EaseIn(t, 0.1f, 0.85f);
        float settle = Bump(t, 0.85f, 1.1f);
        p.Rotate(B.Hips, -88f * u + 3f * settle);
        p.MoveHips(0f, Floor * u + 0.03f * settle, -0.15f * u);
        p.Rotate(B.Chest, -12f * u);
        p.Rotate(B.Head, -15f * u + 10f * Bump(t, 0f, 0.3f));
        p.Rotate(B.UpperArmL, -25f * u, 0f, -65f * u);
        p.Rotate(B.UpperArmR, -25f * u, 0f, 65f * u);
        p.Rotate(B.LowerArmL, -20f * u);
        p.Rotate(B.LowerArmR, -35f * u);
        float buckle = Bump(t, 0f, 0.7f);
        p.Rotate(B.UpperLegL, -25f * buckle - 10f * u);
        p.Rotate(B.LowerLegL, 45f * buckle + 15f * u);
        p.Rotate(B.UpperLegR, -15f * buckle);
        p.Rotate(B.LowerLegR, 30f * buckle + 5f * u);
    }

    private static void DeathForward(float t, HumanoidPose p)
    {
        float u = EaseIn(t, 0.15f, 0.9f);
        float knees = Ramp(t, 0f, 0.4f) * (1f - Ramp(t, 0.5f, 0.9f));
        p.Rotate(B.Hips, 86f * u);
        p.MoveHips(0f, Floor * u - 0.25f * knees * (1f - u), 0.2f * u);
        p.Rotate(B.Chest, 12f * knees);
        p.Rotate(B.Head, -25f * u);
        p.Rotate(B.UpperArmL, -110f * u, 0f, -25f * u);
        p.Rotate(B.UpperArmR, -110f * u, 0f, 25f * u);
        p.Rotate(B.LowerArmL, -25f * u);
        p.Rotate(B.LowerArmR, -25f * u);
        p.Rotate(B.UpperLegL, -60f * knees + 8f * u);
        p.Rotate(B.UpperLegR, -60f * knees + 8f * u);
        p.Rotate(B.LowerLegL, 100f * knees + 10f * u);
        p.Rotate(B.LowerLegR, 100f * knees + 20f * u);
        p.Rotate(B.FootL, 40f * u);
        p.Rotate(B.FootR, 40f * u);
    }

    private static void DeathCrumple(float t, HumanoidPose p)
    {
        float k = Ramp(t, 0f, 0.5f);
        float roll = EaseIn(t, 0.6f, 1.4f);
        p.Rotate(B.UpperLegL, -80f * k * (1f - roll) - 40f * roll);
        p.Rotate(B.UpperLegR, -80f * k * (1f - roll) - 55f * roll);
        p.Rotate(B.LowerLegL, 140f * k * (1f - roll) + 70f * roll);
        p.Rotate(B.LowerLegR, 140f * k * (1f - roll) + 90f * roll);
        p.Rotate(B.Chest, 30f * k * (1f - roll) + 10f * roll);
        p.Rotate(B.Head, 25f * k);
        p.Rotate(B.UpperArmL, 10f * k, 0f, 10f * k);
        p.Rotate(B.UpperArmR, 10f * k, 0f, -10f * k - 30f * roll);
        p.Rotate(B.LowerArmL, -40f * k);
        p.Rotate(B.Hips, 20f * k * (1f - roll), 0f, -84f * roll);
        p.MoveHips(0.15f * roll, -0.5f * k * (1f - roll) + Floor * roll, 0f);
    }

    private static void DeathSpin(float t, HumanoidPose p)
    {
        float spin = Ramp(t, 0f, 0.8f);
        float u = EaseIn(t, 0.5f, 1.25f);
        p.Rotate(B.Hips, -86f * u, 200f * spin);
        p.MoveHips(0f, Floor * u, 0f);
        float fling = Bump(t, 0f, 1f);
        p.Rotate(B.UpperArmL, -30f * fling, 0f, -90f * fling - 40f * u);
        p.Rotate(B.UpperArmR, -30f * fling, 0f, 90f * fling + 40f * u);
        p.Rotate(B.Chest, -10f * u, 20f * fling);
        p.Rotate(B.Head, -20f * u, 25f * fling);
        p.Rotate(B.UpperLegL, -20f * fling);
        p.Rotate(B.LowerLegL, 40f * fling + 10f * u);
        p.Rotate(B.LowerLegR, 20f * fling);
    }

    private static void DeathBlownBack(float t, HumanoidPose p)
    {
        float fly = Ramp(t, 0f, 0.8f);
        float tip = Ramp(t, 0f, 0.6f);
        float arc = Bump(t, 0f, 0.8f);
        float down = EaseIn(t, 0.5f, 0.85f);
        float bounce = Bump(t, 0.85f, 1.15f);
        p.Rotate(B.Hips, -90f * tip + 4f * bounce);
        p.MoveHips(0f, 0.45f * arc + Floor * down + 0.05f * bounce, -1.6f * fly);
        float legs = Bump(t, 0f, 1f);
        p.Rotate(B.UpperLegL, -45f * legs);
        p.Rotate(B.UpperLegR, -60f * legs);
        p.Rotate(B.LowerLegL, 40f * legs);
        p.Rotate(B.LowerLegR, 20f * legs);
        p.Rotate(B.UpperArmL, -150f * tip * (1f - 0.4f * down), 0f, -20f);
        p.Rotate(B.UpperArmR, -150f * tip * (1f - 0.4f * down), 0f, 20f);
        p.Rotate(B.Head, 20f * legs);
    }

    private static void DeathHeadshot(float t, HumanoidPose p)
    {
        float snap = Ramp(t, 0f, 0.08f);
        float buckle = Ramp(t, 0.05f, 0.4f);
        float u = EaseIn(t, 0.25f, 0.95f);
        p.Rotate(B.Head, -40f * snap + 15f * u, 0f, 15f * u);
        p.Rotate(B.Chest, -10f * snap + 10f * buckle);
        p.Rotate(B.UpperLegL, -40f * buckle * (1f - u) - 10f * u);
        p.Rotate(B.UpperLegR, -30f * buckle * (1f - u) - 20f * u);
        p.Rotate(B.LowerLegL, 70f * buckle * (1f - u) + 20f * u);
        p.Rotate(B.LowerLegR, 60f * buckle * (1f - u) + 35f * u);
        p.Rotate(B.UpperArmL, 0f, 0f, -20f * u);
        p.Rotate(B.UpperArmR, -30f * u, 0f, 10f * u);
        p.Rotate(B.Hips, 0f, 0f, 84f * u);
        p.MoveHips(-0.15f * u, -0.3f * buckle * (1f - u) + Floor * u, 0f);
    }

    // ---- crouch and air ----

    /// <summary>Crouching low with both arms thrust forward. With <paramref name="hold"/> the crouch is a still
    /// loop; without, it goes down by <see cref="CrouchDownTime"/>, holds and stands up by the end.</summary>
    public static HumanoidClip Crouch(bool hold = false, string name = "Crouch", float length = 1.2f) =>
        new(name, length, hold, (t, p) =>
        {
            float c = hold ? 1f : Ramp(t, 0f, CrouchDownTime) * (1f - Ramp(t, length * 0.75f, length));
            float breath = hold ? MathF.Sin(t / length * Tau) : 0f;
            p.MoveHips(0f, -0.45f * c, -0.05f * c);
            p.Rotate(B.UpperLegL, -75f * c, 0f, -6f * c);
            p.Rotate(B.UpperLegR, -75f * c, 0f, 6f * c);
            p.Rotate(B.LowerLegL, 120f * c);
            p.Rotate(B.LowerLegR, 120f * c);
            p.Rotate(B.FootL, -45f * c);
            p.Rotate(B.FootR, -45f * c);
            p.Rotate(B.Spine, 15f * c);
            p.Rotate(B.Chest, (20f + breath) * c);
            p.Rotate(B.Head, -30f * c);
            p.Rotate(B.UpperArmL, -125f * c, 0f, 12f * c);
            p.Rotate(B.UpperArmR, -125f * c, 0f, -12f * c);
            p.Rotate(B.LowerArmL, -10f * c);
            p.Rotate(B.LowerArmR, -10f * c);
        });

    /// <summary>Falling from a height: arms up and out, legs pedalling (loops).</summary>
    public static HumanoidClip Fall(string name = "Fall", float length = 1.2f) =>
        new(name, length, true, (t, p) =>
        {
            float s = MathF.Sin(t / length * Tau);
            p.Rotate(B.UpperArmL, -20f, 0f, -110f - 10f * s);
            p.Rotate(B.UpperArmR, -20f, 0f, 110f + 10f * s);
            p.Rotate(B.LowerArmL, -30f + 10f * s);
            p.Rotate(B.LowerArmR, -30f - 10f * s);
            p.Rotate(B.UpperLegL, -30f + 15f * s);
            p.Rotate(B.UpperLegR, -30f - 15f * s);
            p.Rotate(B.LowerLegL, 50f);
            p.Rotate(B.LowerLegR, 50f);
            p.Rotate(B.Chest, -10f);
            p.Rotate(B.Head, -10f);
        });

    /// <summary>Touching down from a fall: a deep crouch at impact (<see cref="LandImpactTime"/>), then standing up.</summary>
    public static HumanoidClip Land(string name = "Land", float length = 0.8f) =>
        new(name, length, false, (t, p) =>
        {
            float c = Ramp(t, 0f, LandImpactTime) * (1f - Ramp(t, 0.25f, length));
            p.MoveHips(0f, -0.44f * c, 0f);
            p.Rotate(B.UpperLegL, -70f * c, 0f, -8f * c);
            p.Rotate(B.UpperLegR, -70f * c, 0f, 8f * c);
            p.Rotate(B.LowerLegL, 120f * c);
            p.Rotate(B.LowerLegR, 120f * c);
            p.Rotate(B.FootL, -50f * c);
            p.Rotate(B.FootR, -50f * c);
            p.Rotate(B.Chest, 30f * c);
            p.Rotate(B.Head, -20f * c);
            p.Rotate(B.UpperArmL, -30f * c, 0f, -30f * c);
            p.Rotate(B.UpperArmR, -40f * c, 0f, 20f * c);
            p.Rotate(B.LowerArmR, -20f * c);
        });

    /// <summary>In the air after a jump: one leg tucked, the other trailing, arms up.</summary>
    public static HumanoidClip Jump(string name = "Jump", float length = 0.6f) =>
        new(name, length, false, (t, p) =>
        {
            float u = Ramp(t, 0f, length * 0.5f);
            p.Rotate(B.UpperLegL, -55f * u);
            p.Rotate(B.LowerLegL, 85f * u);
            p.Rotate(B.UpperLegR, -15f * u);
            p.Rotate(B.LowerLegR, 40f * u);
            p.Rotate(B.FootL, -20f * u);
            p.Rotate(B.UpperArmL, -60f * u, 0f, -20f * u);
            p.Rotate(B.UpperArmR, -45f * u, 0f, 20f * u);
            p.Rotate(B.LowerArmL, -40f * u);
            p.Rotate(B.LowerArmR, -40f * u);
            p.Rotate(B.Chest, 6f * u);
        });

    /// <summary>The whole set by name (for galleries and previews).</summary>
    public static IReadOnlyList<HumanoidClip> All()
    {
        var list = new List<HumanoidClip>
        {
            Idle(), Walk(), Run(), Walk(GaitStyle.Heavy, "HeavyWalk"), Aim(), Fire(), Reload(), Hit(),
            Crouch(), Fall(), Land(), Jump(),
        };
        for (int i = 0; i < DeathCount; i++) list.Add(Death(i));
        return list;
    }
}
