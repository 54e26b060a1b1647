/*
 * Checks the easing curves and the tween helpers built on them. The curve tests call Ease.Evaluate
 * directly and need no world. The tween tests take a fresh world, host and box from Scene, start a
 * tween, step the host and compare the transform through Near. The host steps 0.01 s a frame, so
 * frame counts read as hundredths of a second: RunFrames(50) is half a second. No state is shared
 * between tests.
 */
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;
using RoboShift.Platform.UI;

namespace RoboShift.Platform.Tests.Kits;

public class EaseTests
{
    /// <summary>
    /// Built from the enum itself, so a curve added to EaseType is checked at both ends without
    /// touching the tests.
    /// </summary>
    public static TheoryData<EaseType> AllCurves()
    {
        var data = new TheoryData<EaseType>();
        foreach (var e in Enum.GetValues<EaseType>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void EveryEaseCurveStartsAtZeroAndEndsAtOne(EaseType ease)
    {
        Assert.InRange(Ease.Evaluate(ease, 0f), -1e-4f, 1e-4f);
        Assert.InRange(Ease.Evaluate(ease, 1f), 1f - 1e-4f, 1f + 1e-4f);
        // No jump at either end: the curve itself gets there.
        Assert.InRange(Ease.Evaluate(ease, 0.002f), -0.1f, 0.1f);
        // The band is wide because a steep curve is still well short here: a circular ease-in is
        // about 0.937 at 0.998. It reaches above 1 for the curves that overshoot.
        Assert.InRange(Ease.Evaluate(ease, 0.998f), 0.9f, 1.1f);
        // Outside 0–1 the progress is clamped.
        Assert.Equal(Ease.Evaluate(ease, 0f), Ease.Evaluate(ease, -3f));
        Assert.Equal(Ease.Evaluate(ease, 1f), Ease.Evaluate(ease, 7f));
    }

    [Theory]
    [InlineData("Quad", true)] [InlineData("Cubic", true)] [InlineData("Quart", true)] [InlineData("Quint", true)]
    [InlineData("Sine", true)] [InlineData("Expo", true)] [InlineData("Circ", true)] [InlineData("Bounce", true)]
    [InlineData("Back", false)] [InlineData("Elastic", false)] // their in-out forms swing wider than the squeezed in curve
    public void EachFamilyEasesOutAsTheMirrorOfEasingInAndMeetsHalfWayInTheMiddle(string family, bool inOutIsSqueezedIn)
    {
        // The three names are put together from the family name. Enum.Parse throws if one is
        // missing, so a renamed or dropped member fails the test.
        var easeIn = Enum.Parse<EaseType>("EaseIn" + family);
        var easeOut = Enum.Parse<EaseType>("EaseOut" + family);
        var inOut = Enum.Parse<EaseType>("EaseInOut" + family);
        for (float t = 0.05f; t < 1f; t += 0.05f)
        {
            // Easing out is easing in turned round in both time and value. For Quad at t = 0.25
            // both sides give 1 - 0.75² = 0.4375.
            Assert.Equal(1f - Ease.Evaluate(easeIn, 1f - t), Ease.Evaluate(easeOut, t), 3);
            // The in-out curve is the in curve squeezed into the first half.
            if (inOutIsSqueezedIn && t <= 0.5f) Assert.Equal(Ease.Evaluate(easeIn, 2f * t) / 2f, Ease.Evaluate(inOut, t), 3);
        }
        Assert.Equal(0.5f, Ease.Evaluate(inOut, 0.5f), 3);
    }

    /// <summary>
    /// The expected values follow from the usual formulas: out cubic is 1 - 0.5³ = 0.875, in quint
    /// 0.5⁵ = 0.03125, in expo 2^(10 · (0.5 - 1)) = 2⁻⁵ = 0.03125, and out sine is sin 45° =
    /// 0.70711. Out bounce is on its second arc at 0.5: 7.5625 · (0.5 - 1.5/2.75)² + 0.75 =
    /// 0.765625.
    /// </summary>
    [Theory]
    [InlineData(EaseType.Linear, 0.3f, 0.3f)]
    [InlineData(EaseType.EaseInQuad, 0.5f, 0.25f)]
    [InlineData(EaseType.EaseOutCubic, 0.5f, 0.875f)]
    [InlineData(EaseType.EaseInQuint, 0.5f, 0.03125f)]
    [InlineData(EaseType.EaseOutSine, 0.5f, 0.70711f)]
    [InlineData(EaseType.EaseInExpo, 0.5f, 0.03125f)]
    [InlineData(EaseType.EaseOutBounce, 0.5f, 0.765625f)]
    public void CurvesHaveTheirKnownShape(EaseType ease, float t, float expected) =>
        Assert.Equal(expected, Ease.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(EaseType.Spring)] [InlineData(EaseType.Punch)] [InlineData(EaseType.EaseOutBack)] [InlineData(EaseType.EaseOutElastic)]
    public void OvershootingCurvesPassBeyondTheEnd(EaseType ease)
    {
        float peak = 0f;
        // Samples the curve in hundredths, since each of these curves peaks at a different moment.
        for (float t = 0f; t <= 1f; t += 0.01f) peak = MathF.Max(peak, Ease.Evaluate(ease, t));
        // The 2% margin keeps rounding at the end value from passing as an overshoot.
        Assert.True(peak > 1.02f, $"{ease} peaks at {peak}");
    }
}

public class TweenTests
{
    /// <summary>
    /// The box starts at the origin with scale one, which the expected values below rely on. A test
    /// that provokes an error passes a list, and the reported errors are gathered there for it to
    /// check.
    /// </summary>
    private static (World World, HeadlessHost Host, GameObject Box) Scene(List<WorldError>? expectedErrors = null)
    {
        var world = new World(new WorldOptions { OnError = WorldErrors.Observer(expectedErrors), Seed = 3 });
        var host = new HeadlessHost(world, 0.01f);
        var box = new GameObject(world, "Box");
        return (world, host, box);
    }

    /// <summary>
    /// Compares by distance, not by component; the tolerance absorbs the rounding of many summed
    /// 0.01 s steps.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void MoveToGlidesAlongItsCurveAndStopsAtThePoint()
    {
        var (_, host, box) = Scene();
        bool done = false;
        var t = Tween.MoveTo(box, new Vector3(10, 0, 0), new TweenOptions { Time = 1f, OnComplete = () => done = true });
        host.RunFrames(50);
        Near(new Vector3(5, 0, 0), box.Transform.Position);
        Assert.False(done);
        // Ten frames more than the second half needs, so the completion call and the tween's
        // removal have both happened.
        host.RunFrames(60);
        Near(new Vector3(10, 0, 0), box.Transform.Position);
        Assert.True(done);
        Assert.False(t.IsAlive, "a helper tween removes itself when it has played");
    }

    /// <summary>
    /// One pass is 50 frames and OnComplete runs at the end of each pass, not once for the whole
    /// tween. Frames 50, 100 and 150 are therefore the turning points.
    /// </summary>
    [Fact]
    public void PingPongGoesThereAndComesBackAgainAndAgain()
    {
        var (_, host, box) = Scene();
        box.Transform.Position = new Vector3(0, 1, 0);
        int passes = 0;
        Tween.MoveTo(box, new Vector3(0, 1, 4), new TweenOptions { Time = 0.5f, Loop = LoopType.PingPong, Ease = EaseType.EaseInOutQuad, OnComplete = () => passes++ });
        host.RunFrames(50);
        Near(new Vector3(0, 1, 4), box.Transform.Position);
        host.RunFrames(25);
        Near(new Vector3(0, 1, 2), box.Transform.Position);   // half way back
        host.RunFrames(25);
        Near(new Vector3(0, 1, 0), box.Transform.Position);   // home
        host.RunFrames(50);
        Near(new Vector3(0, 1, 4), box.Transform.Position);   // and out again
        // One frame beyond 1.5 s, so the third pass is counted even if rounding leaves the clock
        // just short of it.
        host.RunFrames(1);
        Assert.Equal(3, passes);
    }

    [Fact]
    public void LoopStartsEachPassOverFromTheBeginning()
    {
        var (_, host, box) = Scene();
        var t = Tween.MoveTo(box, new Vector3(2, 0, 0), new TweenOptions { Time = 1f, Loop = LoopType.Loop });
        // 1.25 s is a quarter into the second pass: 0.25 · 2 = 0.5. A tween that had stopped would
        // stand at 2.
        host.RunFrames(125);
        Near(new Vector3(0.5f, 0, 0), box.Transform.Position);
        Assert.True(t.IsPlaying);
    }

    [Fact]
    public void DelayHoldsTheTweenBackThenItPlaysInFull()
    {
        var (_, host, box) = Scene();
        Tween.ScaleTo(box, new Vector3(3, 3, 3), new TweenOptions { Time = 1f, Delay = 0.5f });
        // 0.49 s, one frame short of the delay. At frame 100 the tween has played 0.5 s, so the
        // scale is 1 + 2 · 0.5 = 2.
        host.RunFrames(49);
        Near(Vector3.One, box.Transform.LocalScale);
        host.RunFrames(51);
        Near(new Vector3(2, 2, 2), box.Transform.LocalScale);
        host.RunFrames(50);
        Near(new Vector3(3, 3, 3), box.Transform.LocalScale);
    }

    [Fact]
    public void WhilePausedOnlyRealTimeTweensMove()
    {
        var (world, host, box) = Scene();
        var other = new GameObject(world, "Other");
        Tween.MoveTo(box, new Vector3(1, 0, 0), new TweenOptions { Time = 1f, Delay = 0.2f, IgnoreTimeScale = true });
        Tween.MoveTo(other, new Vector3(1, 0, 0), new TweenOptions { Time = 1f, Delay = 0.2f });
        world.Time.TimeScale = 0f;
        // 0.7 s of real time less the 0.2 s delay leaves the box half way.
        host.RunFrames(70);
        Near(new Vector3(0.5f, 0, 0), box.Transform.Position);
        Near(Vector3.Zero, other.Transform.Position);
        world.Time.TimeScale = 1f;
        host.RunFrames(70);
        Near(new Vector3(1, 0, 0), box.Transform.Position);
        // Only the 0.7 s since the pause ended count for this one: its delay stood still too, or
        // it would be at 0.7.
        Near(new Vector3(0.5f, 0, 0), other.Transform.Position);
    }

    [Fact]
    public void MoveFromJumpsToTheGivenPointAtOnceAndReturns()
    {
        var (_, host, box) = Scene();
        box.Transform.Position = new Vector3(1, 2, 3);
        Tween.MoveFrom(box, new Vector3(1, 12, 3), new TweenOptions { Time = 0.5f, Delay = 0.3f, Ease = EaseType.EaseOutBounce });
        // Checked before any frame has run: the jump is made by the call itself, and it holds
        // through the delay.
        Near(new Vector3(1, 12, 3), box.Transform.Position);
        host.RunFrames(20);
        Near(new Vector3(1, 12, 3), box.Transform.Position);
        host.RunFrames(100);
        Near(new Vector3(1, 2, 3), box.Transform.Position);
    }

    [Fact]
    public void RotateToTurnsOnlyTheNamedAxisToItsAngle()
    {
        var errors = new List<WorldError>(); // the unknown axis below is reported
        var (_, host, box) = Scene(errors);
        // A tilt about X to begin with, to show that turning Y leaves the other angles alone.
        box.Transform.EulerAngles = new Vector3(10, 0, 0);
        Assert.NotNull(Tween.RotateTo(box, "Y", 90f, new TweenOptions { Time = 0.4f }));
        host.RunFrames(20);
        var half = box.Transform.EulerAngles;
        Assert.Equal(45f, half.Y, 1);
        host.RunFrames(30);
        var e = box.Transform.EulerAngles;
        Assert.Equal(10f, e.X, 2);
        Assert.Equal(90f, e.Y, 2);
        Assert.Equal(0f, e.Z, 2);
        // An unknown axis gives null and one content error naming it, not an exception.
        Assert.Null(Tween.RotateTo(box, "w", 90f));
        Assert.Single(errors, e => e.Kind == WorldErrorKind.Content && e.Message.Contains("'w'"));
    }

    [Fact]
    public void SpeedSetsThePassTimeFromTheDistance()
    {
        var (_, host, box) = Scene();
        // Speed wins over Time: 6 units at 3 a second take 2 s. With Time's 100 s the box would
        // have moved only 0.06 after the first 100 frames.
        Tween.MoveTo(box, new Vector3(0, 0, 6), new TweenOptions { Time = 100f, Speed = 3f });
        host.RunFrames(100);
        Near(new Vector3(0, 0, 3), box.Transform.Position);
        host.RunFrames(101);
        Near(new Vector3(0, 0, 6), box.Transform.Position);
    }

    [Fact]
    public void LocalTweensMoveInTheParentsSpace()
    {
        var (world, host, box) = Scene();
        var parent = new GameObject(world, "Parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = Quat.Euler(0, 90, 0);
        box.Transform.SetParent(parent.Transform, false);
        // Despite its name this is a second child object, not a World. It gets the same target
        // without IsLocal, for contrast.
        var world2 = new GameObject(world, "Second");
        world2.Transform.SetParent(parent.Transform, false);
        Tween.MoveTo(box, new Vector3(0, 0, 2), new TweenOptions { Time = 0.1f, IsLocal = true });
        Tween.MoveTo(world2, new Vector3(0, 0, 2), new TweenOptions { Time = 0.1f });
        host.RunFrames(20);
        Near(new Vector3(0, 0, 2), box.Transform.LocalPosition);
        // The parent's quarter turn points its Z axis along world X, so 2 units ahead of x = 5 is
        // x = 7.
        Near(new Vector3(7, 0, 0), box.Transform.Position);
        Near(new Vector3(0, 0, 2), world2.Transform.Position);
    }

    [Fact]
    public void SceneTweenPlaysEachTimeItIsSwitchedOn()
    {
        var (world, host, box) = Scene();
        world.BeginBuild();
        var t = box.AddComponent<Tweener>();
        t.Kind = TweenKind.ScaleTo;
        t.Value = new Vector3(2, 2, 2);
        t.Duration = 0.2f;
        t.Enabled = false;
        world.EndBuild();
        host.RunFrames(30);
        Near(Vector3.One, box.Transform.LocalScale);

        t.Enabled = true;
        host.RunFrames(30);
        Near(new Vector3(2, 2, 2), box.Transform.LocalScale);
        Assert.False(t.Enabled, "a played tween switches itself off");

        // The second run starts from the scale found when it is switched on, not from the first
        // run's start: half way from 0 to 2 is 1.
        box.Transform.LocalScale = Vector3.Zero;
        t.Enabled = true;
        host.RunFrames(10);
        Near(Vector3.One, box.Transform.LocalScale);
        // Unlike a tween started through the Tween helpers, a component added by hand stays on its
        // object after playing, so it can be switched on again.
        Assert.True(t.IsAlive);
    }

    [Fact]
    public void TweensOfDifferentKindsRunSideBySideAndStopLeavesTheObjectWhereItIs()
    {
        var (_, host, box) = Scene();
        Tween.MoveTo(box, new Vector3(4, 0, 0), new TweenOptions { Time = 1f });
        Tween.ScaleTo(box, new Vector3(5, 5, 5), new TweenOptions { Time = 1f });
        host.RunFrames(50);
        Near(new Vector3(2, 0, 0), box.Transform.Position);
        Near(new Vector3(3, 3, 3), box.Transform.LocalScale);
        Tween.Stop(box);
        // Longer than the half second both tweens had left, so one still running would have
        // reached its end.
        host.RunFrames(60);
        Near(new Vector3(2, 0, 0), box.Transform.Position);
        Assert.Null(box.GetComponent<Tweener>());
    }

    /// <summary>
    /// On an object with a RectTransform the move drives AnchoredPosition and leaves the world
    /// position alone. It also runs while the game is paused, as a menu needs: 25 frames are half
    /// of 0.5 s, so -600 has become -300.
    /// </summary>
    [Fact]
    public void MoveTweenOnAnInterfaceElementSlidesItsAnchoredPosition()
    {
        var (world, host, _) = Scene();
        var panel = new GameObject(world, "Panel");
        var rt = panel.AddComponent<RectTransform>();
        rt.AnchoredPosition = new System.Numerics.Vector2(0, -600);
        Tween.MoveTo(panel, new Vector3(0, 0, 0), new TweenOptions { Time = 0.5f, IgnoreTimeScale = true });
        world.Time.TimeScale = 0f;
        host.RunFrames(25);
        Assert.Equal(-300f, rt.AnchoredPosition.Y, 2);
        host.RunFrames(30);
        Assert.Equal(System.Numerics.Vector2.Zero, rt.AnchoredPosition);
        Assert.Equal(Vector3.Zero, panel.Transform.Position);
    }
}
