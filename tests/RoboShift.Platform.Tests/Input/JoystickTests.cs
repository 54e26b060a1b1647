/*
 * Drives an on-screen Joystick with simulated finger frames from UiFixture and checks its value,
 * its knob and the input axes it feeds. Stick builds the fixture and the joystick, and f.Ref turns
 * reference pixels into a window position for f.Frame. A drag takes at least two frames: one that
 * presses on the stick, then one that moves while still down. The last test calls the value rule,
 * Joystick.ValueFor, without any interface.
 */
using System.Numerics;
using RoboShift.Platform.Input;
using RoboShift.Platform.Tests.UI;
using RoboShift.Platform.UI;

namespace RoboShift.Platform.Tests.Input;

public class JoystickTests
{
    // A stick of 300 reference pixels at the bottom-left, centred at (300, 300), movement range 100.
    private static (UiFixture, Joystick) Stick(float w = 1920, float h = 1080)
    {
        var f = new UiFixture(w, h);
        var j = Ui.Joystick(f.Root, "Move", Place.At(Anchors.BottomLeft, 150, 150, 300, 300), movementRange: 100);
        return (f, j);
    }

    [Theory]
    [InlineData(0, 50, 0, 0.5f)]
    [InlineData(0, 150, 0, 1.5f)]
    [InlineData(0, 151, 0, 1.51f)]
    [InlineData(0, 200, 0, 2f)]
    [InlineData(0, 320, 0, 2f)]
    [InlineData(0, -250, 0, -1f)]
    [InlineData(80, 0, 0.8f, 0)]
    [InlineData(260, 40, 1f, 0.4f)]
    [InlineData(-260, -40, -1f, -0.4f)]
    public void ValueIsTheFingerOffsetOverTheRangeClampedHorizontallyToOneAndVerticallyToTwo(float dx, float dy, float h, float v)
    {
        var (f, j) = Stick();
        // The press lands on the centre, so the next frame's offset is exactly (dx, dy). Over the
        // range of 100, an offset of (260, 40) gives 2.6, capped at 1, and 0.4; upward the cap is
        // 2, downward it is -1.
        f.Frame(f.Ref(300, 300), down: true);
        f.Frame(f.Ref(300 + dx, 300 + dy), down: true);

        Assert.Equal(h, j.Horizontal, 3);
        Assert.Equal(v, j.Vertical, 3);
        Assert.Equal(h, f.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(v, f.Input.GetAxis("Vertical"), 3);
    }

    [Fact]
    public void OffsetCountsInReferencePixelsSoASmallerWindowNeedsASmallerSwipe()
    {
        var (f, j) = Stick(960, 540); // half scale: 75 window pixels are 150 reference pixels
        // Window Y grows downwards, so the stick's centre, 150 pixels above the bottom edge, is at
        // 540 - 150, and swiping up subtracts from Y.
        var rest = new Vector2(150, 540 - 150);
        f.Frame(rest, down: true);
        f.Frame(rest + new Vector2(0, -75), down: true);
        Assert.Equal(1.5f, j.Vertical, 3);
    }

    [Fact]
    public void LiftingTheFingerReadsZeroAndPutsTheKnobBack()
    {
        var (f, j) = Stick();
        f.Frame(f.Ref(300, 300), down: true);
        f.Frame(f.Ref(340, 500), down: true);
        Assert.True(j.IsHeld);

        f.Frame(f.Ref(340, 500), down: false);

        Assert.False(j.IsHeld);
        Assert.Equal(0f, j.Horizontal);
        Assert.Equal(0f, j.Vertical);
        Assert.Equal(0f, f.Input.GetAxis("Vertical"));
        Assert.Equal(Vector2.Zero, j.Handle!.AnchoredPosition);
    }

    [Fact]
    public void KnobStopsAtTheMovementRangeWhileTheValueGoesOn()
    {
        var (f, j) = Stick();
        f.Frame(f.Ref(300, 300), down: true);
        f.Frame(f.Ref(300, 480), down: true);
        // The finger is 180 above the centre: the knob stops at 100 while the value reads 180 /
        // 100 = 1.8.
        Assert.Equal(0f, j.Handle!.AnchoredPosition.X, 3);
        Assert.Equal(100f, j.Handle.AnchoredPosition.Y, 3);
        Assert.Equal(1.8f, j.Vertical, 3);
    }

    [Fact]
    public void FingerThatPressedElsewhereDoesNotDriveTheStick()
    {
        var (f, j) = Stick();
        f.Frame(f.Ref(1200, 600), down: true);
        // The finger slides onto the stick while already down. Only a press that starts on the
        // stick may grab it.
        f.Frame(f.Ref(300, 300), down: true);
        Assert.False(j.IsHeld);
        Assert.Equal(0f, j.Vertical);
    }

    [Fact]
    public void HeldStickOverridesTheKeyboardAndTheKeyboardComesBackOnLift()
    {
        var (f, j) = Stick();
        f.Frame(f.Ref(300, 300), down: true, keys: Key.S);
        f.Frame(f.Ref(300, 350), down: true, keys: Key.S);
        Assert.Equal(0.5f, f.Input.GetAxis("Vertical"), 3);
        f.Frame(f.Ref(300, 350), down: false, keys: Key.S);
        f.Frame(f.Ref(300, 350), down: false, keys: Key.S);
        // Once released, the stick's own property reports the axis again, so the S key shows
        // through it as -1.
        Assert.Equal(-1f, j.Vertical);
    }

    [Fact]
    public void StickHiddenWhileHeldLetsGo()
    {
        var (f, j) = Stick();
        f.Frame(f.Ref(300, 300), down: true);
        f.Frame(f.Ref(300, 500), down: true);
        j.GameObject.SetActive(false);
        // No frame runs after the hiding, so letting go has to happen within SetActive; otherwise
        // the axis would stay at 2.
        Assert.False(j.IsHeld);
        Assert.Equal(0f, f.Input.GetAxis("Vertical"));
    }

    [Theory]
    [InlineData(0, 0, 100, 0, 0)]
    [InlineData(0, 1000, 100, 0, 2)]
    [InlineData(-1000, -1000, 100, -1, -1)]
    [InlineData(10, 10, 0, 0, 0)]
    public void StickRuleOnItsOwn(float x, float y, float range, float h, float v)
    {
        // A range of 0 must give zero: dividing by it would yield infinity, which the caps would
        // turn into (1, 2).
        Assert.Equal(new Vector2(h, v), Joystick.ValueFor(new Vector2(x, y), range));
    }
}
