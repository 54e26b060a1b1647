/*
 * Checks when a steering helper stops following a push that gets nowhere and steps aside instead.
 * Time is a plain number owned by each test: PushInPlace repeats a northward push from one spot
 * and advances that clock through its ref parameter, so consecutive calls continue one time line
 * on one StepAside, whose remembered wait and side carry over.
 */
using System.Numerics;
using RoboShift.Game.autoplay;

namespace RoboShift.Game.Tests.autoplay;

public class StepAsideTests
{
    private const float Dt = 0.1f;

    /// <summary>Pushes north from one spot for <paramref name="seconds"/>, returning the last way given.</summary>
    private static Vector2 PushInPlace(StepAside aside, ref float now, float seconds, Vector3 at)
    {
        var way = Vector2.Zero;
        // Stopping 1e-4 short absorbs the rounding of repeated 0.1 additions: 1.5 s from 0 makes
        // 15 calls, at 0.0 to 1.4, and leaves the clock near 1.5 for the caller's next Steer.
        for (float end = now + seconds; now < end - 1e-4f; now += Dt) way = aside.Steer(at, Vector2.UnitY, now);
        return way;
    }

    [Fact]
    public void PushingInPlaceStepsAsideAfterTheWaitForItsTimeThenTheOtherSideNextTime()
    {
        var aside = new StepAside(after: 1.5f, reach: 1f, seconds: 0.9f, backOff: 0.6f);
        float now = 0f;
        Assert.Equal(Vector2.UnitY, PushInPlace(aside, ref now, 1.5f, Vector3.Zero));
        var first = aside.Steer(Vector3.Zero, Vector2.UnitY, now);
        Assert.True(aside.Stepping(now));
        Assert.True(first.Y < 0f && MathF.Abs(first.X) > 0.5f, $"back and aside: {first}"); // against the push, to a side
        Assert.Equal(1f, first.Length(), 3);
        Assert.Equal(first, aside.Steer(new Vector3(5f, 0f, 0f), Vector2.UnitY, now + 0.8f)); // held for the step
        Assert.False(aside.Stepping(now + 0.95f));

        now += 0.95f;
        PushInPlace(aside, ref now, 1.5f, Vector3.Zero);
        var second = aside.Steer(Vector3.Zero, Vector2.UnitY, now);
        Assert.Equal(-first.X, second.X, 3);
        Assert.Equal(first.Y, second.Y, 3);
    }

    [Theory]
    [InlineData("it gets somewhere")]
    [InlineData("it stands")]
    public void GettingFurtherOrStandingStartsTheWaitAfresh(string what)
    {
        var aside = new StepAside(after: 1.5f, reach: 0.8f, seconds: 1f, backOff: 0f, firstLeft: true);
        float now = 0f;
        PushInPlace(aside, ref now, 1.2f, Vector3.Zero);
        if (what == "it stands") aside.Steer(Vector3.Zero, Vector2.Zero, now);
        else aside.Steer(new Vector3(0f, 0f, 1f), Vector2.UnitY, now);
        now += Dt;
        var at = what == "it stands" ? Vector3.Zero : new Vector3(0f, 0f, 1f);
        // Pushing lasted 1.2 s before the restart and 1.3 s after it; together they exceed the 1.5
        // s wait, so a wait that had not restarted would show here as a step.
        Assert.Equal(Vector2.UnitY, PushInPlace(aside, ref now, 1.3f, at));
        Assert.False(aside.Stepping(now));
        var step = PushInPlace(aside, ref now, 0.4f, at);
        Assert.Equal(new Vector2(-1f, 0f), step); // straight sideways, the left first
    }
}
