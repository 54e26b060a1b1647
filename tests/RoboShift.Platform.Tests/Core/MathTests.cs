/*
 * Pins the results of the scalar helpers in Mathx and of Vec.ClampMagnitude, including inputs that
 * must be clamped or stopped at a target. Float results are compared to a number of decimal places
 * where rounding can enter. SmoothDamp keeps its velocity in a ref variable owned by the caller,
 * so its test carries both values through simulated steps of 1/60 second.
 */
using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Tests.Core;

public class MathTests
{
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, -5f, 0f)]   // clamped below
    [InlineData(0f, 10f, 25f, 1f)]   // clamped above
    [InlineData(3f, 3f, 3f, 0f)]     // an empty range gives 0, not NaN
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    public void InverseLerpGivesTheClampedFractionOfTheRange(float a, float b, float v, float expected) =>
        Assert.Equal(expected, Mathx.InverseLerp(a, b, v), 5);

    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]  // the short way, across 360
    [InlineData(350f, 10f, 30f, 10f)]  // never past the target
    [InlineData(10f, 350f, 5f, 5f)]
    public void MoveTowardsAngleTurnsTheShortWayWithoutOvershooting(float current, float target, float step, float expected) =>
        Assert.Equal(expected, Mathx.MoveTowardsAngle(current, target, step), 3);

    [Fact]
    public void SmoothStepEasesBetweenItsEndsAndClamps()
    {
        Assert.Equal(2f, Mathx.SmoothStep(2f, 6f, -1f));
        // With the usual cubic t * t * (3 - 2t), half way gives 0.5, so 2 + 4 * 0.5 = 4; at 0.1 it
        // gives 0.028, below the linear 0.1.
        Assert.Equal(4f, Mathx.SmoothStep(2f, 6f, 0.5f), 5);
        Assert.Equal(6f, Mathx.SmoothStep(2f, 6f, 2f));
        Assert.True(Mathx.SmoothStep(0f, 1f, 0.1f) < 0.1f, "slow out of the start");
        Assert.True(Mathx.Approximately(1f, 1f + 1e-7f));
        Assert.False(Mathx.Approximately(1f, 1.001f));
    }

    [Fact]
    public void SmoothDampReachesTheTargetWithoutOvershootAndKeepsToTheSpeedLimit()
    {
        float x = 0f, v = 0f;
        float previous = 0f;
        for (int i = 0; i < 120; i++)
        {
            x = Mathx.SmoothDamp(x, 10f, ref v, 0.3f, 1f / 60f);
            Assert.True(x >= previous && x <= 10f, $"frame {i}: {x}");
            previous = x;
        }
        Assert.Equal(10f, x, 2);

        float y = 0f, w = 0f;
        for (int i = 0; i < 60; i++) y = Mathx.SmoothDamp(y, 100f, ref w, 0.1f, 1f / 60f, maxSpeed: 5f);
        Assert.InRange(y, 4f, 5.01f); // one second at 5 units a second at most
    }

    [Fact]
    public void ClampMagnitudeShortensOnlyLongVectors()
    {
        Assert.Equal(new Vector3(3, 0, 4), Vec.ClampMagnitude(new Vector3(3, 0, 4), 6f));
        // The length is 50, so the scale is 5 / 50 and the result (3, 0, 4); X / 5 = 0.6 shows
        // that the direction is kept.
        var v = Vec.ClampMagnitude(new Vector3(30, 0, 40), 5f);
        Assert.Equal(5f, v.Length(), 4);
        Assert.Equal(0.6f, v.X / 5f, 4);
    }
}
