/*
 * Feeds constant buffers through the synth's filters and envelope, so that any change in a sample
 * comes from the processing alone.
 */
using RoboShift.Platform.Audio;

namespace RoboShift.Platform.Tests.Audio;

public sealed class SynthTests
{
    [Fact]
    public void HighPassRemovesASteadyOffsetAndLowPassKeepsIt()
    {
        var hp = Synth.Buffer(0.5f);
        var lp = Synth.Buffer(0.5f);
        for (int i = 0; i < hp.Length; i++) { hp[i] = 0.5f; lp[i] = 0.5f; }
        Synth.HighPass(hp, 200f);
        Synth.LowPass(lp, 200f, 200f);
        Assert.InRange(hp[^1], -0.01f, 0.01f);
        Assert.InRange(lp[^1], 0.49f, 0.51f);
    }

    [Fact]
    public void EnvelopeRisesHoldsAndReleasesToSilence()
    {
        var b = Synth.Buffer(1f);
        Array.Fill(b, 1f);
        // Attack 0.1 s, decay 0.1 s, level 0.5, release 0.2 s: the peak falls at 0.1 s, 0.5 s lies
        // in the hold, and the last sample ends the release.
        Synth.Envelope(b, 0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, b[0]);
        Assert.InRange(b[(int)(0.1f * Synth.SampleRate)], 0.95f, 1.001f);
        Assert.InRange(b[(int)(0.5f * Synth.SampleRate)], 0.49f, 0.51f);
        Assert.InRange(b[^1], 0f, 0.001f);
    }
}
