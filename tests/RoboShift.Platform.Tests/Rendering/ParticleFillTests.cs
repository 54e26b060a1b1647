using System.Numerics;
using RoboShift.Platform.Rendering;

namespace RoboShift.Platform.Tests.Rendering;

public sealed class ParticleFillTests
{
    [Theory]
    // Everything fits: nothing is thinned.
    [InlineData(new[] { 1f, 2f, 2.5f }, 6f, float.PositiveInfinity)]
    // One effect covers most: only it is thinned, down to what the others leave.
    [InlineData(new[] { 10f, 1f, 1f }, 6f, 4f)]
    // Two large ones share what the small one leaves.
    [InlineData(new[] { 10f, 1f, 10f }, 6f, 2.5f)]
    // All large: an even share each.
    [InlineData(new[] { 20f, 30f, 40f }, 12f, 4f)]
    [InlineData(new[] { 30f }, 12f, 12f)]
    [InlineData(new[] { 3f, 3f }, 0f, 0f)]
    public void TheLevelKeepsTheTotalWithinTheBudgetAndThinsOnlyTheLargest(float[] covers, float budget, float expected)
    {
        var given = (float[])covers.Clone();
        float level = ParticleFill.Level(covers.AsSpan(), budget);
        Assert.Equal(expected, level, 3);
        float drawn = given.Sum(c => c * ParticleFill.Share(c, level));
        Assert.True(drawn <= budget + 1e-3f || float.IsPositiveInfinity(level), $"drawn {drawn} over the budget {budget}");
        if (!float.IsPositiveInfinity(level)) Assert.Equal(budget, drawn, 3);
        foreach (var c in given) if (c <= level) Assert.Equal(1f, ParticleFill.Share(c, level));
    }

    [Fact]
    public void AShareKeepsAboutThatManyParticlesTheSameOnesAsItGrowsAndNeverPopsOne()
    {
        const int count = 40;
        var ranks = Enumerable.Range(0, count).Select(i => ParticleFill.Rank(12345, i)).ToArray();
        Assert.All(ranks, r => Assert.InRange(r, 0f, 1f));
        Assert.All(ranks, r => Assert.Equal(1f, ParticleFill.Weight(r, 1f, count)));
        Assert.True(ranks.Distinct().Count() > count - 2, "the ranks are not spread");
        // Another effect gives up other particles first.
        Assert.NotEqual(ranks, Enumerable.Range(0, count).Select(i => ParticleFill.Rank(999, i)).ToArray());

        float kept = ranks.Sum(r => ParticleFill.Weight(r, 0.3f, count));
        Assert.InRange(kept, count * 0.3f - 6f, count * 0.3f + 6f);
        const float step = 0.002f;
        for (float s = 0f; s < 1f; s += step)
            foreach (var r in ranks)
            {
                float now = ParticleFill.Weight(r, s, count), next = ParticleFill.Weight(r, s + step, count);
                Assert.True(next >= now, $"a particle kept at share {s} is dropped at {s + step}");
                Assert.True(next - now <= step * count + 1e-4f, $"a particle pops in between shares {s} and {s + step} ({now} to {next})");
            }
    }

    [Theory]
    [InlineData(0.5f, 1f, false, 0.5f)]
    [InlineData(0.5f, 1f, true, 0.5f)]
    // One puff standing for two: laid over, 1 - (1 - a)^2; adding light, twice the light.
    [InlineData(0.5f, 0.5f, false, 0.75f)]
    [InlineData(0.3f, 0.5f, true, 0.6f)]
    // Light past full is cut at full.
    [InlineData(0.8f, 0.5f, true, 1f)]
    [InlineData(0.2f, 0.25f, false, 0.5904f)]
    [InlineData(0f, 0.1f, false, 0f)]
    public void AKeptParticleStandsForTheDroppedOnes(float alpha, float share, bool adds, float expected) =>
        Assert.Equal(expected, ParticleFill.Opacity(alpha, share, adds), 3);

    [Theory]
    // 200 x 100 view, 100 pixels per unit at depth 1.
    // A unit square at depth 2 is 50 pixels across: 2500 of 20000 pixels.
    [InlineData(0f, 0f, 2f, 1f, false, 0.125f)]
    // Straddling the left edge: half of it shows.
    [InlineData(-1f, 0f, 1f, 0.5f, false, 0.0625f)]
    // Far off to the side, or behind the camera: nothing.
    [InlineData(5f, 0f, 1f, 1f, false, 0f)]
    [InlineData(0f, 0f, -1f, 1f, false, 0f)]
    // A huge puff just in front of the camera covers the view once, not more.
    [InlineData(0f, 0f, 0.05f, 8f, false, 1f)]
    // Seen straight on without perspective the depth does not matter.
    [InlineData(0f, 0f, 50f, 0.5f, true, 0.125f)]
    public void TheCoverIsTheShareOfTheViewTheSquareCovers(float x, float y, float z, float size, bool orthographic, float expected) =>
        Assert.Equal(expected, ParticleFill.Cover(new Vector3(x, y, z), size, 100f, 200, 100, orthographic), 4);
}
