/*
 * Feeds hand-built DeviceSnapshot values through DeviceInput.Apply into an InputState and checks
 * the axes, key edges and pointer values that come out. The Apply helper presses only the given
 * keys on an idle snapshot, while Snap takes a snapshot the test has filled in itself. Pressed and
 * released edges depend on the frame before, so tests over several frames reuse one InputState and
 * call EndFrame between snapshots. The last test skips snapshots and sets keys on the InputState
 * directly.
 */
using System.Numerics;
using RoboShift.Platform.Input;

namespace RoboShift.Platform.Tests.Input;

public class DeviceInputTests
{
    private static InputState Apply(InputState input, params Key[] keys)
    {
        // Each call starts from an idle snapshot, so a key left out of the list counts as
        // released.
        var s = DeviceSnapshot.Idle(new Vector2(1280, 720));
        foreach (var k in keys) s.Keys.Add(k);
        DeviceInput.Apply(s, input);
        return input;
    }

    private static InputState Snap(DeviceSnapshot s, InputState? input = null)
    {
        // Without a state to carry on from, a key the snapshot holds down counts as newly pressed.
        input ??= new InputState();
        DeviceInput.Apply(s, input);
        return input;
    }

    /// <summary>
    /// Opposite keys cancel to 0 and a diagonal stays at (1, 1) without being shortened. Shift
    /// doubles only a forward push: alone it gives 0, and with S the axis stays at -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 1f, Key.W)]
    [InlineData(0f, -1f, Key.S)]
    [InlineData(-1f, 0f, Key.A)]
    [InlineData(1f, 0f, Key.D)]
    [InlineData(1f, 1f, Key.Up, Key.Right)]
    [InlineData(0f, 0f, Key.A, Key.D)]
    [InlineData(0f, 2f, Key.W, Key.LeftShift)]
    [InlineData(-1f, 2f, Key.Up, Key.A, Key.RightShift)]
    [InlineData(0f, 0f, Key.LeftShift)]
    [InlineData(0f, -1f, Key.S, Key.LeftShift)]
    public void KeysDriveTheMovementAxesAndShiftMakesForwardASprint(float h, float v, params Key[] keys)
    {
        var input = Apply(new InputState(), keys);
        Assert.Equal(h, input.GetAxis("Horizontal"));
        Assert.Equal(v, input.GetAxis("Vertical"));
    }

    [Fact]
    public void SpaceWentDownOnlyInTheFrameItWasPressed()
    {
        var input = new InputState();
        var seen = new List<(bool Down, bool Held, bool Up)>();
        foreach (bool held in new[] { false, true, true, false })
        {
            if (held) Apply(input, Key.Space); else Apply(input);
            seen.Add((input.GetKeyDown(Key.Space), input.GetKey(Key.Space), input.GetKeyUp(Key.Space)));
            // Closes the frame, so that the next snapshot is judged against this one and the edges
            // do not last.
            input.EndFrame();
        }
        // Each entry is down, held, up. In the frame of release the key already reads as not held.
        Assert.Equal(new[] { (false, false, false), (true, true, false), (false, true, false), (false, false, true) }, seen.ToArray());
    }

    [Fact]
    public void PointerReportsEdgesTouchCountAndMovementThisFrame()
    {
        var input = new InputState();
        var s = DeviceSnapshot.Idle(new Vector2(800, 600));
        s.PointerPosition = new Vector2(100, 100);
        Snap(s, input);
        // The first snapshot has no earlier position to compare with, so the delta is zero and not
        // (100, 100).
        Assert.Equal(Vector2.Zero, input.PointerDelta);
        Assert.Equal(0, input.TouchCount);
        input.EndFrame();

        s.PointerPosition = new Vector2(130, 90);
        s.PointerDown = true;
        Snap(s, input);
        Assert.True(input.PointerPressedThisFrame);
        Assert.Equal(1, input.TouchCount);
        // The movement is new minus old: 130 - 100 = 30 and 90 - 100 = -10.
        Assert.Equal(new Vector2(30, -10), input.PointerDelta);
        input.EndFrame();

        // The same snapshot again: the pointer is still down but has not moved, so the press and
        // the delta must both be gone.
        Snap(s, input);
        Assert.False(input.PointerPressedThisFrame);
        Assert.Equal(Vector2.Zero, input.PointerDelta);
        input.EndFrame();

        s.PointerDown = false;
        Snap(s, input);
        Assert.True(input.PointerReleasedThisFrame);
        Assert.Equal(0, input.TouchCount);
        Assert.Equal(new Vector2(800, 600), input.ScreenSize);
    }

    [Fact]
    public void GamepadStickMovesWithADeadZoneAndItsButtonsStandForKeys()
    {
        var s = DeviceSnapshot.Idle(new Vector2(1280, 720));
        s.GamepadConnected = true;
        // This stick has length 1, a full push, which the dead zone rescaling leaves as it is: (1
        // - 0.2) / 0.8 = 1.
        s.LeftStick = new Vector2(0.6f, 0.8f);
        s.GamepadButtons = GamepadButtons.South | GamepadButtons.Start;
        var input = Snap(s);

        Assert.Equal(0.6f, input.GetAxis("Horizontal"), 3);
        Assert.Equal(0.8f, input.GetAxis("Vertical"), 3);
        Assert.True(input.GetKeyDown(Key.Space));
        Assert.True(input.GetKeyDown(Key.Escape));
        input.EndFrame();

        s.LeftStick = new Vector2(0f, 0.6f); // length rescaled from the dead zone's edge: (0.6 - 0.2) / 0.8
        Snap(s, input);
        Assert.Equal(0.5f, input.GetAxis("Vertical"), 3);
        // The snapshot still holds South from the frame before, so Space is held but no longer
        // newly down.
        Assert.False(input.GetKeyDown(Key.Space));
        Assert.True(input.GetKey(Key.Space));

        // The length is about 0.14, inside the dead zone of 0.2, so the axis reads exactly 0.
        s.LeftStick = new Vector2(0.1f, 0.1f);
        // Assigning replaces the whole set of buttons, so South is let go and Space reports its
        // release below.
        s.GamepadButtons = GamepadButtons.LeftStick;
        input.EndFrame();
        Snap(s, input);
        Assert.Equal(0f, input.GetAxis("Vertical"));
        Assert.True(input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void PressedLeftStickWithAForwardPushSprints()
    {
        var s = DeviceSnapshot.Idle(new Vector2(1280, 720));
        s.GamepadConnected = true;
        s.LeftStick = new Vector2(0f, 0.7f);
        s.GamepadButtons = GamepadButtons.LeftStick;
        // A push of 0.7 would read (0.7 - 0.2) / 0.8 = 0.625; the pressed stick turns it into the
        // same full 2 that Shift gives.
        Assert.Equal(2f, Snap(s).GetAxis("Vertical"));
    }

    [Theory]
    // right pull, left pull, buttons pressed, claimed as pedals → gas, brake, F (fire) held, G held
    [InlineData(0.6f, 0f, GamepadButtons.RightTrigger, false, 0.6f, 0f, true, false)]
    [InlineData(0.6f, 0f, GamepadButtons.RightTrigger, true, 0.6f, 0f, false, false)]
    [InlineData(0f, 0.3f, GamepadButtons.LeftTrigger, true, 0f, 0.3f, false, false)]
    [InlineData(0f, 0.3f, GamepadButtons.LeftTrigger, false, 0f, 0.3f, false, true)]
    [InlineData(0.05f, 0.07f, GamepadButtons.None, true, 0f, 0f, false, false)] // resting a little pulled
    [InlineData(0f, 0f, GamepadButtons.RightTrigger | GamepadButtons.LeftTrigger, true, 1f, 1f, false, false)] // button-only triggers
    [InlineData(1.4f, float.NaN, GamepadButtons.None, false, 1f, 0f, false, false)]
    public void TheTriggersAreTheGasAndBrakeAxesAndStandForNoKeyWhileACarClaimsThem(
        float right, float left, GamepadButtons buttons, bool claimed, float gas, float brake, bool fire, bool g)
    {
        var s = DeviceSnapshot.Idle(new Vector2(1280, 720));
        s.GamepadConnected = true;
        s.RightTrigger = right;
        s.LeftTrigger = left;
        s.GamepadButtons = buttons;
        // The claim is set before the snapshot is applied, because it decides whether the trigger
        // buttons become keys. The axes read the same either way. Pulls above the resting range
        // are not rescaled, so 0.3 stays 0.3; 1.4 is cut to 1 and NaN reads as 0. A button without
        // a pull counts as a full one, yet a pull of 1.4 without its button presses no key.
        var input = Snap(s, new InputState { TriggersArePedals = claimed });
        Assert.Equal(gas, input.GetAxis(DeviceInput.Gas), 3);
        Assert.Equal(brake, input.GetAxis(DeviceInput.Brake), 3);
        Assert.Equal(fire, input.GetKey(Key.F));
        Assert.Equal(g, input.GetKey(Key.G));
    }

    [Fact]
    public void ADisconnectedGamepadIsIgnored()
    {
        var s = DeviceSnapshot.Idle(new Vector2(1280, 720));
        // Stick, button and trigger are all set while GamepadConnected is left as Idle gives it,
        // so that flag alone must silence them.
        s.LeftStick = new Vector2(1f, 1f);
        s.GamepadButtons = GamepadButtons.South | GamepadButtons.RightTrigger;
        s.RightTrigger = 1f;
        var input = Snap(s);
        Assert.Equal(0f, input.GetAxis("Vertical"));
        Assert.Equal(0f, input.GetAxis(DeviceInput.Gas));
        Assert.False(input.GetKey(Key.Space));
    }

    [Fact]
    public void AKeyHeldByTwoSourcesStaysHeldUntilBothLetGo()
    {
        var input = new InputState();
        input.SetKey(Key.Space, true);
        input.SetVirtualKey(Key.Space, true);
        // Ends the frame of the press, so the checks below see a key that is simply held.
        input.EndFrame();
        input.SetKey(Key.Space, false);
        Assert.True(input.GetKey(Key.Space));
        // The virtual source still holds the key, so letting go of the real one is no release;
        // that edge comes only when the last source lets go.
        Assert.False(input.GetKeyUp(Key.Space));
        input.SetVirtualKey(Key.Space, false);
        Assert.True(input.GetKeyUp(Key.Space));
    }
}
