/*
 * Builds short sound effects as sample arrays and hands out one shared clip for each. Every sound
 * is a private lazy field behind a property: the first read runs its recipe, and later reads
 * return the same instance, so no set-up call is needed but a change made to a clip reaches all
 * its users. The recipes come either from SoundRecipes or from the three generators at the end,
 * which shape filtered noise, a gliding tone or a run of beeps.
 */
using RoboShift.Platform.Audio;
using RoboShift.Game.presentation;

namespace RoboShift.Game.combat;

/// <summary>The combat sounds, made from samples in code once and shared: shots, laser, blast, hits, deaths,
/// footsteps and the short radio lines of the kill voice-over.</summary>
public static class CombatSounds
{
    /// <summary>
    /// Samples per second. The generators use it for the array length, the time step and the clip
    /// alike, so pitch and duration agree only while all three share it.
    /// </summary>
    private const int Rate = 22050;

    private static readonly Lazy<AudioClip> gunshot = new(() => SoundRecipes.Gunshot(7));
    private static readonly Lazy<AudioClip> laser = new(() => Sweep("Laser", 0.32f, 1700f, 300f, 0.5f));
    private static readonly Lazy<AudioClip> blast = new(() => SoundRecipes.Explosion(5, 0.9f));
    private static readonly Lazy<AudioClip> hit = new(() => Noise("Hit", 0.09f, 40f, 0.7f, 0.6f));
    private static readonly Lazy<AudioClip> death = new(() => Sweep("Death", 0.55f, 420f, 90f, 0.5f));
    private static readonly Lazy<AudioClip> stepRight = new(() => SoundRecipes.Footstep(4, metal: true));
    private static readonly Lazy<AudioClip> stepLeft = new(() => SoundRecipes.Footstep(9, metal: true));
    private static readonly Lazy<AudioClip> magic = new(() => Sweep("Magic Ball", 0.6f, 300f, 1400f, 0.4f));
    private static readonly Lazy<AudioClip> ambiance = new(() => SoundRecipes.EngineLoop(38f, 3f));
    private static readonly Lazy<AudioClip> metalHit = new(() => Noise("Metal Hit", 0.12f, 30f, 0.55f, 0.9f));
    private static readonly Lazy<AudioClip> droneGun = new(() => Sweep("Drone Gun", 0.16f, 1400f, 600f, 0.45f));
    private static readonly Lazy<AudioClip> cannon = new(() => SoundRecipes.Explosion(11, 0.45f));
    private static readonly Lazy<AudioClip> rocket = new(() => SoundRecipes.Rocket(6));
    private static readonly Lazy<AudioClip> rotor = new(() => SoundRecipes.EngineLoop(96f, 1f));
    private static readonly Lazy<AudioClip> engine = new(() => SoundRecipes.EngineLoop(44f, 1f));
    private static readonly Lazy<AudioClip> stomp = new(() => SoundRecipes.Explosion(11, 0.6f));
    private static readonly Lazy<AudioClip> kick = new(() => SoundRecipes.Swing());
    private static readonly Lazy<AudioClip> flame = new(() => SoundRecipes.FlameRoar());
    private static readonly Lazy<AudioClip> servo = new(() => Sweep("Servo", 0.2f, 180f, 260f, 0.35f));
    /// <summary>
    /// One lazy value covers the whole array, so the first read builds all three lines together.
    /// </summary>
    private static readonly Lazy<AudioClip[]> radio = new(() => new[]
    {
        Chirps("Target Down", new[] { 660f, 880f, 990f }),
        Chirps("Got One", new[] { 520f, 780f }),
        Chirps("Enemy Neutralised", new[] { 880f, 660f, 990f, 1180f }),
    });

    public static AudioClip Gunshot => gunshot.Value;
    public static AudioClip Laser => laser.Value;
    public static AudioClip Blast => blast.Value;
    public static AudioClip Hit => hit.Value;
    public static AudioClip Death => death.Value;
    public static AudioClip StepRight => stepRight.Value;
    public static AudioClip StepLeft => stepLeft.Value;
    public static AudioClip MagicBall => magic.Value;
    /// <summary>The robot's powers: the stomp's ground blow, the kick's swing, the flame's roar.</summary>
    public static AudioClip Stomp => stomp.Value;
    public static AudioClip Kick => kick.Value;
    public static AudioClip Flame => flame.Value;
    /// <summary>A shot striking armour.</summary>
    public static AudioClip MetalHit => metalHit.Value;
    public static AudioClip DroneGun => droneGun.Value;
    /// <summary>The heavy gun of the turret vehicle and the monster truck.</summary>
    public static AudioClip Cannon => cannon.Value;
    public static AudioClip RocketLaunch => rocket.Value;
    /// <summary>Loops: the drone's rotors and the ground vehicles' engines.</summary>
    public static AudioClip Rotor => rotor.Value;
    public static AudioClip Engine => engine.Value;
    /// <summary>The walking robot's step.</summary>
    public static AudioClip Servo => servo.Value;
    public static IReadOnlyList<AudioClip> RadioLines => radio.Value;
    /// <summary>The city's distant hum.</summary>
    public static AudioClip Ambiance => ambiance.Value;

    /// <summary>
    /// Noise that starts at full volume and dies away exponentially; decay is the rate per second.
    /// Hit, with decay 40 over 0.09 s, ends at about exp(-3.6), or 3% of its starting level.
    /// </summary>
    private static AudioClip Noise(string name, float seconds, float decay, float volume, float lowPass)
    {
        var s = new float[(int)(seconds * Rate)];
        // The fixed start makes the noise identical on every run. It must not be zero, because the
        // xor and shift steps would then yield zero forever.
        uint seed = 0x9E3779B9u;
        float last = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
            float white = (seed / (float)uint.MaxValue) * 2f - 1f;
            // Moves part of the way to each new random value: 1 would leave the noise unfiltered,
            // and smaller values dull it.
            last += (white - last) * lowPass;
            float t = i / (float)Rate;
            s[i] = last * volume * MathF.Exp(-decay * t);
        }
        return new AudioClip(name, s, Rate);
    }

    /// <summary>A tone gliding from one pitch to another, fading out as it goes.</summary>
    internal static AudioClip Sweep(string name, float seconds, float from, float to, float volume)
    {
        var s = new float[(int)(seconds * Rate)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float u = i / (float)s.Length;
            float f = from + (to - from) * u;
            // Phase is summed step by step because the pitch changes with each sample. Using
            // sin(2πft) with the gliding f would overshoot: Laser, from 1700 to 300, would glide
            // towards -1100 instead.
            phase += 2 * Math.PI * f / Rate;
            s[i] = (float)Math.Sin(phase) * volume * (1f - u);
        }
        return new AudioClip(name, s, Rate);
    }

    /// <summary>
    /// Plays the notes one after another as square waves, 0.12 s each, so three notes last 0.36 s.
    /// </summary>
    private static AudioClip Chirps(string name, float[] notes)
    {
        const float note = 0.12f;
        var s = new float[(int)(note * notes.Length * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // The clamp keeps rounding in the division from indexing past the last note.
            int k = Math.Min(notes.Length - 1, (int)(t / note));
            float local = t - k * note;
            // Full level until 0.025 s before the note ends (1 / 40), then a straight fade to
            // zero, which separates the beeps.
            s[i] = MathF.Sign(MathF.Sin(2f * MathF.PI * notes[k] * t)) * 0.18f * MathF.Min(1f, (note - local) * 40f);
        }
        return new AudioClip(name, s, Rate);
    }
}
