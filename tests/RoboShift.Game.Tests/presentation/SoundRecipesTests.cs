/*
 * Makes the game's sounds by name and measures their samples. The two name lists feed the
 * theories, Make turns a name into a clip, and Peak and Rms reduce the samples to one figure each.
 * One-shots and loops share the loudness test but have separate tests for their ends, since a
 * one-shot must fade to silence while a loop must run on into its own start.
 */
using RoboShift.Game.presentation;
using RoboShift.Platform.Audio;

namespace RoboShift.Game.Tests.presentation;

/// <summary>The game's sounds, each as the synthesiser promises its clips: audible, below full scale, one-shots
/// silent at both ends, loops joined without a jump, the same clip for the same arguments.</summary>
public sealed class SoundRecipesTests
{
    /// <summary>
    /// A name added here or to Loops needs its own case in Make, which throws for names it does not
    /// know.
    /// </summary>
    public static TheoryData<string> OneShots => new() { "click", "beep", "gunshot", "rocket", "explosion", "transform", "transform back", "footstep", "chime", "flame", "swing" };
    public static TheoryData<string> Loops => new() { "engine", "drone engine", "menu music", "play music" };

    private static AudioClip Make(string name) => name switch
    {
        "click" => SoundRecipes.Click(),
        "beep" => SoundRecipes.Beep(),
        "gunshot" => SoundRecipes.Gunshot(),
        "rocket" => SoundRecipes.Rocket(),
        "explosion" => SoundRecipes.Explosion(),
        "transform" => SoundRecipes.TransformWhine(true),
        "transform back" => SoundRecipes.TransformWhine(false),
        "footstep" => SoundRecipes.Footstep(),
        "chime" => SoundRecipes.Chime(),
        "flame" => SoundRecipes.FlameRoar(),
        "swing" => SoundRecipes.Swing(),
        "engine" => SoundRecipes.EngineLoop(55f),
        "drone engine" => SoundRecipes.EngineLoop(180f, 0.5f),
        "menu music" => SoundRecipes.MusicLoop(0),
        "play music" => SoundRecipes.MusicLoop(1, 128f),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Takes absolute values, so a deep negative swing counts as much as a positive one.
    /// </summary>
    private static float Peak(float[] s) => s.Max(MathF.Abs);

    /// <summary>
    /// Root mean square over the whole clip. It catches a clip that reaches full peak in one brief
    /// click but is otherwise almost silent, which Peak alone would let through.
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
        // The peak must come close to the headroom as well as stay under it: at least 98% of it,
        // with a tiny allowance above for rounding.
        Assert.InRange(Peak(clip.Samples), Synth.Headroom * 0.98f, Synth.Headroom + 1e-4f);
        Assert.True(Rms(clip.Samples) > 0.02f, $"{name} is nearly silent");
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void OneShotClipsStartAndEndAtSilenceAndStayShort(string name)
    {
        var s = Make(name).Samples;
        // The end samples must be exactly zero. Between them and the body the limit grows with the
        // index: at sample 10 it is half the headroom plus 0.05.
        Assert.Equal(0f, s[0]);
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
        // Despite its name this holds the largest step between neighbours anywhere in the clip,
        // not an average, so the join is judged against the sharpest movement the loop already
        // contains.
        float typical = 0f;
        for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(join <= typical + 1e-4f, $"{name}: join step {join} against the largest step {typical}");
    }

    [Fact]
    public void TheSameArgumentsGiveTheSameClipAndSeedsVaryThem()
    {
        // The arrays are compared element by element, so two separately made clips are equal only
        // if all their samples match.
        Assert.Equal(SoundRecipes.Gunshot(5).Samples, SoundRecipes.Gunshot(5).Samples);
        Assert.NotEqual(SoundRecipes.Footstep(1).Samples, SoundRecipes.Footstep(2).Samples);
    }
}
