/*
 * Checks particle effects by asking ParticleSim.Evaluate for one particle index at one moment; it
 * returns whether that particle is alive and, through its out parameter, its position, size and
 * look. The effect tests advance no simulation: they loop over the indices below
 * MaxParticles(kind) at chosen times and count or measure the answers. The tests of scorch marks
 * at the end do need a World, with a ground collider, a ScorchMarks service and ParticleEffect
 * components whose Play leaves the marks.
 */
using System.Numerics;
using RoboShift.Platform.Rendering;

namespace RoboShift.Platform.Tests.Rendering;

public sealed class ParticleSimTests
{
    /// <summary>
    /// Evaluate answers for a single index, so the count comes from asking for each slot the kind
    /// can have. Colour, position and rotation are fixed because the callers only care about which
    /// slots are alive.
    /// </summary>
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
        // Only 10 ms after the start the full number must be alive, so none of these kinds may
        // stagger its births beyond that.
        Assert.Equal(ParticleSim.MaxParticles(kind), Alive(kind, false, 10.0, 10.0 + 0.01));
        Assert.Equal(0, Alive(kind, false, 10.0, 10.0 + ParticleSim.Lifetime(kind) + 0.01));
        // A moment before the start (9.0 against 10.0) must give no particles, not ones with a
        // negative age.
        Assert.Equal(0, Alive(kind, false, 10.0, 9.0));
    }

    [Theory]
    [InlineData(ParticleKind.Flame)]
    [InlineData(ParticleKind.Smoke)]
    [InlineData(ParticleKind.Trail)]
    [InlineData(ParticleKind.Dust)]
    [InlineData(ParticleKind.FlameJet)]
    [InlineData(ParticleKind.SmokeTrail)]
    public void AStreamKeepsGoingWhileLoopedAndDiesOutAfterItsDurationOtherwise(ParticleKind kind)
    {
        float life = ParticleSim.Lifetime(kind);
        // The duration is 1 s, so at 30 s an effect that ignored the loop flag would long be
        // empty. More than half the slots is enough, which leaves room for slots that are between
        // two particles.
        int looped = Alive(kind, true, 0.0, 30.0);
        Assert.True(looped > ParticleSim.MaxParticles(kind) / 2, $"{kind}: only {looped} alive after 30 s of looping");
        // A particle born at the very end of the duration still lives out its life, so the effect
        // may only be called empty after 1.0 + life.
        Assert.Equal(0, Alive(kind, false, 0.0, 1.0 + life + 0.01, duration: 1f));
    }

    [Fact]
    public void AStoppedEffectHasNoParticles()
    {
        // NaN as the start time means stopped. Loop is on, so only the NaN can make this false;
        // note that an ordinary check such as now < startedAt is false for NaN and would not catch
        // it.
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
            // 0.3 s into the burst every index must still be alive, as the distance and size
            // checks rely on p.
            Assert.True(ParticleSim.Evaluate(ParticleKind.Burst, Color.Red, 1f, 1f, false, t0, 7, origin, Quaternion.Identity, i, t0 + 0.3, out var p));
            spread = MathF.Max(spread, Vector3.Distance(p.Position, origin));
            Assert.InRange(p.Size, 0.001f, 0.5f);
        }
        Assert.True(spread > 0.5f, "burst particles stayed at the effect");
        // Late in life, the mean height has dropped below the start.
        float meanY = 0f;
        // The mean is taken over the full number of slots, each adding its height divided by n,
        // because single particles thrown upwards may still be high when the group has sunk.
        int n = ParticleSim.MaxParticles(ParticleKind.Burst);
        for (int i = 0; i < n; i++)
        {
            ParticleSim.Evaluate(ParticleKind.Burst, Color.Red, 1f, 1f, false, t0, 7, origin, Quaternion.Identity, i, t0 + 0.85, out var p);
            meanY += p.Position.Y / n;
        }
        Assert.True(meanY < origin.Y, $"mean height {meanY} did not fall below {origin.Y}");
    }

    [Fact]
    public void AnExplosionIsAFireballThatRisesSmokeThatOutlastsItAndDebrisThatComesDown()
    {
        var origin = new Vector3(0, 1, 0);
        int n = ParticleSim.MaxParticles(ParticleKind.Explosion);
        // One explosion mixes three sorts of particle, told apart by their flags: Glow is fire, a
        // Billboard without Glow is smoke, and neither is debris. A change to those flags in the
        // simulation moves particles between these counters.
        int glowing = 0, smokeLate = 0, glowLate = 0;
        float debrisEarly = 0f, debrisLate = 0f;
        for (int i = 0; i < n; i++)
        {
            // The same indices are sampled at 0.3 s, while the fire burns, and at 1.35 s, when
            // only smoke and falling debris may remain.
            if (ParticleSim.Evaluate(ParticleKind.Explosion, Color.White, 3f, 1f, false, 0.0, 9, origin, Quaternion.Identity, i, 0.3, out var early))
            {
                if (early.Glow) { glowing++; Assert.True(early.Position.Y >= origin.Y - 0.01f, "fire went below the blast"); }
                else if (!early.Billboard) debrisEarly = MathF.Max(debrisEarly, early.Position.Y);
            }
            if (ParticleSim.Evaluate(ParticleKind.Explosion, Color.White, 3f, 1f, false, 0.0, 9, origin, Quaternion.Identity, i, 1.35, out var late))
            {
                if (late.Glow) glowLate++;
                else if (late.Billboard) smokeLate++;
                else debrisLate = MathF.Max(debrisLate, late.Position.Y);
            }
        }
        Assert.True(glowing > 20, $"only {glowing} fire puffs at 0.3 s");
        Assert.True(glowLate == 0, $"{glowLate} fire puffs still burning at 1.35 s");
        Assert.True(smokeLate > 10, $"only {smokeLate} smoke puffs after the fire");
        // The highest piece is compared at both times, so this holds only if the top of the debris
        // cloud has come down, whatever single pieces do.
        Assert.True(debrisLate < debrisEarly, $"debris did not come back down ({debrisEarly} then {debrisLate})");
        Assert.Equal(0, Alive(ParticleKind.Explosion, false, 0.0, ParticleSim.Lifetime(ParticleKind.Explosion) + 0.01));
    }

    [Fact]
    public void ASmokeTrailHangsWhereTheShotPassedAndNeverBehindWhereItWasFired()
    {
        // A shot fired along +Z from z = 0 at 40 units a second, 0.5 s ago: it is at z = 20 now.
        const float speed = 40f;
        // The numbers must agree: 0.5 s at 40 units a second is 20 units, which is the Z of the
        // position below. Change one and the muzzle no longer lies at z = 0.
        double fired = 3.0, now = 3.5;
        var at = new Vector3(0, 2, 20);
        int alive = 0;
        float far = 0f;
        for (int i = 0; i < ParticleSim.MaxParticles(ParticleKind.SmokeTrail); i++)
        {
            if (!ParticleSim.Evaluate(ParticleKind.SmokeTrail, Color.White, 1f, 1f, true, fired, 5, at, Quaternion.Identity, i, now, out var p, speed)) continue;
            alive++;
            Assert.False(p.Glow);
            // Behind the shot (drifting a little), and not before the muzzle it left.
            Assert.InRange(p.Position.Z, -1f, at.Z + 1f);
            // Keeps the greatest distance behind the shot. With 20 units flown, the check for more
            // than 10 asks the smoke to reach past the halfway point.
            far = MathF.Max(far, at.Z - p.Position.Z);
        }
        Assert.True(alive > 10, $"only {alive} puffs in the trail");
        Assert.True(far > 10f, $"the trail reached only {far} units back");

        // Without a speed the smoke stays at the object.
        for (int i = 0; i < ParticleSim.MaxParticles(ParticleKind.SmokeTrail); i++)
            if (ParticleSim.Evaluate(ParticleKind.SmokeTrail, Color.White, 1f, 1f, true, fired, 5, at, Quaternion.Identity, i, now, out var p))
                Assert.True(Vector3.Distance(p.Position, at) < 2f, $"a still trail's puff is {Vector3.Distance(p.Position, at)} away");
    }

    [Fact]
    public void AFlameJetBurnsAlongTheEffectsForward()
    {
        var right = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // forward = +X
        float minX = float.MaxValue, maxX = float.MinValue, sumZ = 0f;
        int alive = 0;
        for (int i = 0; i < ParticleSim.MaxParticles(ParticleKind.FlameJet); i++)
            if (ParticleSim.Evaluate(ParticleKind.FlameJet, Color.White, 1f, 1f, true, 0.0, 3, Vector3.Zero, right, i, 5.0, out var p))
            {
                minX = MathF.Min(minX, p.Position.X); maxX = MathF.Max(maxX, p.Position.X); sumZ += p.Position.Z; alive++;
            }
        // Besides proving that the jet burns, this keeps the division by alive below from being a
        // division by zero.
        Assert.True(alive > 10);
        Assert.True(maxX - minX > 1f, $"the jet reached only {maxX - minX} along its forward");
        // The jet now points along X, so its particles should scatter evenly about Z = 0; a jet
        // that ignored the rotation would shift this mean.
        Assert.InRange(sumZ / alive, -0.4f, 0.4f);
    }

    [Fact]
    public void ALowerParticleDensityDrawsFewerParticlesButNeverNone()
    {
        foreach (var kind in Enum.GetValues<ParticleKind>())
        {
            Assert.Equal(ParticleSim.MaxParticles(kind), ParticleSim.DrawnCount(kind, 1f));
            // Kinds with fewer than three particles are excused: with a floor of one, a kind of a
            // single particle cannot be thinned at all.
            Assert.True(ParticleSim.DrawnCount(kind, 0.35f) < ParticleSim.MaxParticles(kind) || ParticleSim.MaxParticles(kind) < 3);
            Assert.True(ParticleSim.DrawnCount(kind, 0f) >= 1);
        }
    }
}

public sealed class ScorchMarkTests
{
    [Fact]
    public void ABigBlastMarksTheGroundBelowItAndTheMarkFadesAway()
    {
        using var world = new RoboShift.Platform.Core.World(new RoboShift.Platform.Core.WorldOptions { Seed = 1, Log = _ => { } });
        var marks = new ScorchMarks();
        // The effects below are handed only the world, so the service has to be registered there
        // before they play.
        world.SetService(marks);
        var ground = new RoboShift.Platform.Core.GameObject(world, "Ground");
        // The box is 1 high and centred at -0.5, so its top lies at y = 0, the height expected of
        // the mark.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<RoboShift.Platform.Physics.BoxCollider>().Size = new Vector3(50, 1, 50);
        world.Step(1f / 60f);

        // Neither effect sets a kind, so what sets this one apart from the blast is mainly its
        // size, 1 against 3, and the small one must leave no mark.
        var small = new RoboShift.Platform.Core.GameObject(world, "Hit Puff");
        small.Transform.Position = new Vector3(1, 1, 1);
        var puff = small.AddComponent<ParticleEffect>();
        puff.Size = 1f;
        puff.Play();
        Assert.Equal(0, marks.Count);

        var go = new RoboShift.Platform.Core.GameObject(world, "Blast");
        go.Transform.Position = new Vector3(3, 1.5f, 4);
        var blast = go.AddComponent<ParticleEffect>();
        blast.Size = 3f;
        blast.Play();
        Assert.Equal(1, marks.Count);
        var (pos, radius, strength) = marks.Get(0, world.Time.TimeAsDouble);
        Assert.Equal(0f, pos.Y, 2);
        Assert.Equal((3f, 4f), (pos.X, pos.Z));
        Assert.True(radius > 1f && strength > 0.99f);
        // Strength is worked out from the time passed in, so the fade can be checked by asking
        // about a later moment without stepping the world.
        Assert.Equal(0f, marks.Get(0, world.Time.TimeAsDouble + ScorchMarks.FadeSeconds + 0.1).Strength);

        // With the mark already there, this makes Capacity + 11 blasts in all; the count must stop
        // at Capacity instead of growing or failing.
        for (int i = 0; i < ScorchMarks.Capacity + 10; i++) blast.Play();
        Assert.Equal(ScorchMarks.Capacity, marks.Count);
    }
}
