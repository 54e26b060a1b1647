/*
 * Checks the generated sound clips by measuring their samples, with no playback. Sounds are listed
 * by name as one-shots or loops, and Make turns a name into a clip, so a theory can run over
 * either list or both. One-shots must begin and end in silence, while loops must join their end to
 * their start smoothly. The last tests feed simple constant signals to the filters and the
 * envelope, where the right result is known beforehand.
 */
using RoboShift.Platform.Audio;

namespace RoboShift.Platform.Tests.Audio;

public sealed class SynthTests
{
    /// <summary>
    /// A name added here or to Loops also needs a case in Make, or its theory case fails with an
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string> OneShots => new() { "click", "beep", "gunshot", "rocket", "explosion", "transform", "transform back", "footstep", "chime" };
    public static TheoryData<string> Loops => new() { "engine", "drone engine", "menu music", "play music" };

    private static AudioClip Make(string name) => name switch
    {
        "click" => Synth.Click(),
        "beep" => Synth.Beep(),
        "gunshot" => Synth.Gunshot(),
        "rocket" => Synth.Rocket(),
        "explosion" => Synth.Explosion(),
        "transform" => Synth.TransformWhine(true),
        "transform back" => Synth.TransformWhine(false),
        "footstep" => Synth.Footstep(),
        "chime" => Synth.Chime(),
        "engine" => Synth.EngineLoop(55f),
        "drone engine" => Synth.EngineLoop(180f, 0.5f),
        "menu music" => Synth.MusicLoop(0),
        "play music" => Synth.MusicLoop(1, 128f),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// The largest absolute value, so negative swings count as much as positive ones. An empty clip
    /// would make Max throw.
    /// </summary>
    private static float Peak(float[] s) => s.Max(MathF.Abs);

    /// <summary>
    /// The root of the mean square tells how loud the clip is as a whole; a single loud click in a
    /// silent clip would pass a peak check but not this one.
    /// </summary>
    private static float Rms(float[] s) => MathF.Sqrt(s.Sum(v => v * v) / s.Length);

    [Theory]
    [MemberData(nameof(OneShots))]
    [MemberData(nameof(Loops))]
    public void EveryClipIsAudibleAndPeaksBelowFullScale(string name)
    {
        var clip = Make(name);
        Assert.Equal(Synth.SampleRate, clip.SampleRate);
        Assert.All(clip.Samples, v => Assert.False(float.IsNaN(v) || float.IsInfinity(v)));
        // The lower bound matters too: clips must be scaled up to within 2 percent of Headroom,
        // not merely kept under it. The small extra on top allows for float rounding.
        Assert.InRange(Peak(clip.Samples), Synth.Headroom * 0.98f, Synth.Headroom + 1e-4f);
        Assert.True(Rms(clip.Samples) > 0.02f, $"{name} is nearly silent");
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void OneShotClipsStartAndEndAtSilenceAndStayShort(string name)
    {
        var s = Make(name).Samples;
        Assert.Equal(0f, s[0]);
        // Both ends must be exactly zero, since a sound cut off at any other level is heard as a
        // click.
        Assert.Equal(0f, s[^1]);
        // The first and last millisecond ramp, never jump.
        for (int i = 1; i < 20; i++) Assert.True(MathF.Abs(s[i]) <= Synth.Headroom * i / 20f + 0.05f, $"{name} jumps in at sample {i}");
        Assert.InRange(Make(name).Length, 0.02f, 2f);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void LoopsJoinEndToStartWithoutAJump(string name)
    {
        var s = Make(name).Samples;
        // The step across the join is no bigger than the usual step between neighbours.
        float join = MathF.Abs(s[0] - s[^1]);
        // Despite its name this holds the largest step between neighbours, which the step across
        // the join is then measured against.
        float typical = 0f;
        for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(join <= typical + 1e-4f, $"{name}: join step {join} against the largest step {typical}");
    }

    [Fact]
    public void TheSameArgumentsGiveTheSameClipAndSeedsVaryThem()
    {
        // The arrays are compared by content, so this proves that equal arguments give equal
        // samples, not that one clip is reused.
        Assert.Equal(Synth.Gunshot(5).Samples, Synth.Gunshot(5).Samples);
        Assert.NotEqual(Synth.Footstep(1).Samples, Synth.Footstep(2).Samples);
    }

    [Fact]
    public void HighPassRemovesASteadyOffsetAndLowPassKeepsIt()
    {
        var hp = Synth.Buffer(0.5f);
        var lp = Synth.Buffer(0.5f);
        for (int i = 0; i < hp.Length; i++) { hp[i] = 0.5f; lp[i] = 0.5f; }
        Synth.HighPass(hp, 200f);
        Synth.LowPass(lp, 200f, 200f);
        // Looking at the last sample leaves the filters half a second to settle; the earlier
        // samples still carry the jump from silence to 0.5.
        Assert.InRange(hp[^1], -0.01f, 0.01f);
        Assert.InRange(lp[^1], 0.49f, 0.51f);
    }

    [Fact]
    public void EnvelopeRisesHoldsAndReleasesToSilence()
    {
        var b = Synth.Buffer(1f);
        // With a constant signal of 1 the samples afterwards are the envelope itself: full level
        // at 0.1 s, half level at 0.5 s and silence at the end.
        Array.Fill(b, 1f);
        Synth.Envelope(b, 0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, b[0]);
        Assert.InRange(b[(int)(0.1f * Synth.SampleRate)], 0.95f, 1.001f);
        Assert.InRange(b[(int)(0.5f * Synth.SampleRate)], 0.49f, 0.51f);
        Assert.InRange(b[^1], 0f, 0.001f);
    }
}
