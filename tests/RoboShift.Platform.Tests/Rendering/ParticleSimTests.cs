/*
 * Checks ParticleSim.Evaluate, which is asked about one particle index at one moment and reports
 * whether that particle is alive and where it is. The lifetime tests count live indices through
 * Alive, while the flight test reads positions and sizes from the out value. Start time and
 * current time are both arguments, so the tests jump straight to a moment instead of stepping
 * frames.
 */
using System.Numerics;
using RoboShift.Platform.Rendering;

namespace RoboShift.Platform.Tests.Rendering;

public sealed class ParticleSimTests
{
    private static int Alive(ParticleKind kind, bool loop, double startedAt, double now, float duration = 1f)
    {
        int n = 0;
        for (int i = 0; i < ParticleSim.MaxParticles(kind); i++)
            if (ParticleSim.Evaluate(kind, Color.White, 1f, duration, loop, startedAt, 42, Vector3.Zero, Quaternion.Identity, i, now, out _)) n++;
        return n;
    }

    [Theory]
    [InlineData(ParticleKind.Burst)]
    [InlineData(ParticleKind.Sparks)]
    [InlineData(ParticleKind.MuzzleFlash)]
    [InlineData(ParticleKind.Confetti)]
    public void ABurstThrowsEveryParticleAtOnceAndIsGoneAfterItsLifetime(ParticleKind kind)
    {
        // With a start of 10.0 the probes fall at 10.01, just past the lifetime, and at 9.0, a
        // second before the start, when nothing may show yet.
        Assert.Equal(ParticleSim.MaxParticles(kind), Alive(kind, false, 10.0, 10.0 + 0.01));
        Assert.Equal(0, Alive(kind, false, 10.0, 10.0 + ParticleSim.Lifetime(kind) + 0.01));
        Assert.Equal(0, Alive(kind, false, 10.0, 9.0));
    }

    [Theory]
    [InlineData(ParticleKind.Flame)]
    [InlineData(ParticleKind.Smoke)]
    [InlineData(ParticleKind.Trail)]
    [InlineData(ParticleKind.Dust)]
    public void AStreamKeepsGoingWhileLoopedAndDiesOutAfterItsDurationOtherwise(ParticleKind kind)
    {
        float life = ParticleSim.Lifetime(kind);
        int looped = Alive(kind, true, 0.0, 30.0);
        // The halving is integer division and the comparison is strict, so a maximum of 25 would
        // need at least 13 alive.
        Assert.True(looped > ParticleSim.MaxParticles(kind) / 2, $"{kind}: only {looped} alive after 30 s of looping");
        // A particle emitted at the very end of the 1 s duration still lives its full lifetime, so
        // the effect is only empty after the sum of both.
        Assert.Equal(0, Alive(kind, false, 0.0, 1.0 + life + 0.01, duration: 1f));
    }

    [Fact]
    public void AStoppedEffectHasNoParticles()
    {
        // A start time of NaN stands for "stopped", and it must win even though loop is true.
        Assert.False(ParticleSim.Evaluate(ParticleKind.Flame, Color.White, 1f, 1f, true, double.NaN, 1, Vector3.Zero, Quaternion.Identity, 0, 5.0, out _));
    }

    [Fact]
    public void BurstParticlesFlyOutFromTheEffectAndFallUnderGravity()
    {
        var origin = new Vector3(3, 4, 5);
        double t0 = 2.0;
        float spread = 0f;
        for (int i = 0; i < ParticleSim.MaxParticles(ParticleKind.Burst); i++)
        {
            Assert.True(ParticleSim.Evaluate(ParticleKind.Burst, Color.Red, 1f, 1f, false, t0, 7, origin, Quaternion.Identity, i, t0 + 0.3, out var p));
            // Keeps the farthest distance, so slow particles do not fail the test as long as one
            // gets beyond 0.5.
            spread = MathF.Max(spread, Vector3.Distance(p.Position, origin));
            Assert.InRange(p.Size, 0.001f, 0.5f);
        }
        Assert.True(spread > 0.5f, "burst particles stayed at the effect");
        // Late in life, the mean height has dropped below the start.
        float meanY = 0f;
        int n = ParticleSim.MaxParticles(ParticleKind.Burst);
        for (int i = 0; i < n; i++)
        {
            ParticleSim.Evaluate(ParticleKind.Burst, Color.Red, 1f, 1f, false, t0, 7, origin, Quaternion.Identity, i, t0 + 0.85, out var p);
            // Each height is divided by n as it is added, so the sum is already the mean; single
            // particles may still be above the start.
            meanY += p.Position.Y / n;
        }
        Assert.True(meanY < origin.Y, $"mean height {meanY} did not fall below {origin.Y}");
    }
}
