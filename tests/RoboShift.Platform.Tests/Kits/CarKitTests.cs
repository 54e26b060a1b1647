/*
 * Drives a car kit through a simulated world at 60 frames a second and checks speed, heading, lean
 * and wheel contact. Each test builds a Road, which owns the world, a ground slab, the car and the
 * host that advances time. A test writes the car's inputs, or feeds a gamepad snapshot, then runs
 * simulated seconds and reads the car back. Inputs keep their value until the test changes them,
 * so successive runs on one Road continue the same drive.
 */
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Physics;

namespace RoboShift.Platform.Tests.Kits;

public class CarKitTests
{
    /// <summary>A flat road with a car standing on it, facing +Z, driven by writing its inputs.</summary>
    private sealed class Road : IDisposable
    {
        public void Dispose() => World.Dispose();

        public readonly World World = new(new WorldOptions { OnError = WorldErrors.Fail, Seed = 3, Log = _ => { } });
        public readonly HeadlessHost Host;
        public readonly CarController Car;
        /// <summary>
        /// One sample a frame of the dot product between the car's up and the world's: 1 is level,
        /// 0 is on its side, -1 on its roof. Min() therefore gives the worst lean of the whole run,
        /// and needs at least one frame to have run, as it throws on an empty list.
        /// </summary>
        public readonly List<float> Uprightness = new();

        public Road(Quaternion? start = null, float lift = 0.1f)
        {
            Host = new HeadlessHost(World, 1f / 60f);
            var ground = new GameObject(World, "Ground");
            // The slab is 0.5 thick and centred at -0.25, so its top is at y = 0 and heights in
            // the tests read as heights above the road.
            ground.Transform.Position = new Vector3(0f, -0.25f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(600f, 0.5f, 600f);
            var go = new GameObject(World, "Car");
            go.Transform.Position = new Vector3(0f, lift, 0f);
            go.Transform.Rotation = start ?? Quaternion.Identity;
            var wheels = new (Transform?, Vector3, float)[4];
            for (int w = 0; w < 4; w++)
            {
                var pivot = new GameObject(World, "Wheel" + w, go.Transform);
                // Even wheels are on the left and odd ones on the right; 0 and 1 are the front
                // pair, 2 and 3 the rear. Wheel 2, for example, sits at (-0.95, 0.38, -1.35). The
                // same point goes to Equip, so pivot and wheel data must change together.
                var at = new Vector3(w % 2 == 0 ? -0.95f : 0.95f, 0.38f, w < 2 ? 1.35f : -1.35f);
                pivot.Transform.LocalPosition = at;
                wheels[w] = (pivot.Transform, at, 0.38f);
            }
            Car = CarController.Equip(go, 1200f, new Vector3(1.8f, 0.8f, 4.2f), new Vector3(0f, 0.9f, 0f), wheels);
            // Switched off so that the throttle, brake and steering the tests write are what
            // drives the car; the gamepad test switches it back on.
            Car.ReadsInput = false;
            Host.BeforeFrame += _ => Uprightness.Add(Vector3.Dot(Car.Transform.Up, Vec.Up));
        }

        public float Yaw
        {
            // The angle is taken from +Z towards +X, from -180 to 180: forward (0, 0, 1) gives 0
            // and (1, 0, 0) gives 90. A turn past 180 comes out negative, which tests on large
            // turns must allow for.
            get { var f = Car.Transform.Forward; return MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg; }
        }

        /// <summary>
        /// The position is the centre of the box, so a kerb standing on the road needs a y of half
        /// its height.
        /// </summary>
        public GameObject Kerb(Vector3 at, Vector3 size, float yaw)
        {
            var kerb = new GameObject(World, "Kerb");
            kerb.Transform.Position = at;
            kerb.Transform.Rotation = Quat.Euler(0f, yaw, 0f);
            kerb.AddComponent<BoxCollider>().Size = size;
            return kerb;
        }
    }

    [Fact]
    public void TheCarSettlesOnItsSpringsPullsAwayAndAStrongerEngineWithAHigherSpeedValueGoesFaster()
    {
        using var calm = new Road();
        // A second without throttle lets the car drop from its 0.1 lift and come to rest before
        // its height and wheel contact are read.
        calm.Host.RunSeconds(1f);
        Assert.InRange(calm.Car.Transform.Position.Y, -0.1f, 0.3f);
        Assert.All(calm.Car.Wheels, w => Assert.True(w.Grounded));
        using var boosted = new Road();
        boosted.Host.RunSeconds(1f);
        boosted.Car.EngineTorque = 4000f;
        boosted.Car.SpeedValue = 400f;
        // Both cars have had the same settling second in worlds of their own, so the engine torque
        // and speed value are the only differences between the two runs.
        calm.Car.Throttle = boosted.Car.Throttle = 1f;
        calm.Host.RunSeconds(7f);
        boosted.Host.RunSeconds(7f);
        Assert.InRange(calm.Car.Speed, 100f, 210f);
        Assert.True(boosted.Car.Speed > calm.Car.Speed + 20f, $"{boosted.Car.Speed} vs {calm.Car.Speed}");
        Assert.InRange(calm.Yaw, -2f, 2f);
        Assert.All(calm.Car.Wheels, w => Assert.NotEqual(0f, w.SpinAngle));
    }

    [Fact]
    public void BrakingStopsTheCarAndHoldingTheBrakeAtAStandstillBacksItUp()
    {
        using var r = new Road();
        r.Car.Throttle = 1f;
        r.Host.RunSeconds(4f);
        Assert.True(r.Car.Speed > 60f);
        r.Car.Throttle = 0f;
        r.Car.BrakeInput = 1f;
        // These four seconds have to cover both the stop from over 60 km/h and the start of the
        // reversing, since the check wants a negative speed.
        r.Host.RunSeconds(4f);
        Assert.True(r.Car.Speed < 0f, $"speed {r.Car.Speed}");
        // ReverseSpeed is a positive size while backing up gives a negative Speed, hence the minus
        // sign; 1 km/h is left for overshoot.
        Assert.True(r.Car.Speed > -r.Car.ReverseSpeed - 1f);
    }

    [Fact]
    public void OnTheGamepadTheRightTriggerIsTheGasTheLeftTheBrakeAndNeitherFiresWhileTheCarIsOut()
    {
        using var r = new Road();
        r.Car.ReadsInput = true;
        var pad = DeviceSnapshot.Idle(new Vector2(1280, 720));
        pad.GamepadConnected = true;
        // The handler captures the variable pad, so each later change to it reaches the input from
        // the next frame on. It is subscribed before the fire check, and handlers run in that
        // order, so the check sees the current frame's buttons.
        r.Host.BeforeFrame += w => DeviceInput.Apply(pad, w.Input);
        bool fireHeld = false;
        // The |= latches: one frame with the key held leaves it true for good. The False check
        // further down thus covers every frame up to there.
        r.Host.BeforeFrame += w => fireHeld |= w.Input.GetKey(Key.F);
        r.Host.RunSeconds(0.5f); // settled on its springs, triggers at rest

        pad.RightTrigger = 0.5f;
        pad.GamepadButtons = GamepadButtons.RightTrigger;
        r.Host.RunSeconds(3f);
        float half = r.Car.Speed;
        Assert.True(half > 20f, $"half gas: {half} km/h");
        // Half a trigger must arrive as half throttle, although the trigger's button bit is set as
        // well; a plain on-off reading would give 1.
        Assert.Equal(0.5f, r.Car.Throttle, 3);
        pad.RightTrigger = 1f;
        r.Host.RunSeconds(2f);
        Assert.True(r.Car.Speed > half + 10f, $"full gas: {r.Car.Speed} km/h after {half}");
        Assert.False(fireHeld);

        pad.RightTrigger = 0f;
        pad.LeftTrigger = 1f;
        pad.GamepadButtons = GamepadButtons.LeftTrigger;
        r.Host.RunSeconds(5f);
        Assert.True(r.Car.Speed < 0f, $"held brake at a standstill backs up: {r.Car.Speed} km/h");

        // Put away, the car gives the triggers back: the right one fires again.
        r.Car.GameObject.SetActive(false);
        pad.LeftTrigger = 0f;
        pad.RightTrigger = 1f;
        pad.GamepadButtons = GamepadButtons.RightTrigger;
        r.Host.RunFrames(2);
        Assert.True(fireHeld);
        Assert.False(r.World.Input.TriggersArePedals);
    }

    [Fact]
    public void AKilledEngineGivesNoDrive()
    {
        using var r = new Road();
        r.Car.KillEngine();
        r.Car.Throttle = 1f;
        r.Host.RunSeconds(3f);
        Assert.InRange(r.Car.Speed, -1f, 1f);
        r.Car.StartEngine();
        // The throttle is still held from before, so restarting the engine is enough to pull away.
        r.Host.RunSeconds(2f);
        Assert.True(r.Car.Speed > 20f);
    }

    [Fact]
    public void SteeringAtSpeedTurnsTheCarWithoutRollingItOver()
    {
        using var r = new Road();
        r.Car.Throttle = 1f;
        r.Host.RunSeconds(4f);
        r.Car.Steer = 1f;
        r.Host.RunSeconds(3f);
        float turned = Mathx.DeltaAngle(0f, r.Yaw);
        // The signed angle wraps at 180, so a turn of 185 degrees reads as -175. The second
        // condition accepts such turns, from 180 to 190.
        Assert.True(turned > 45f || turned < -170f, $"turned {turned}");
        // A dot product of 0.85 is a lean of about 32 degrees.
        Assert.True(r.Uprightness.Min() > 0.85f, $"leaned to {r.Uprightness.Min()}");
        Assert.All(r.Car.Wheels, w => Assert.True(w.Grounded));
    }

    [Theory]
    [InlineData(90f, 0.3f)]   // straight at a kerb
    [InlineData(25f, 0.3f)]   // glancing along one
    [InlineData(60f, 0.45f)]  // a high one, at an angle
    public void AKerbAtSpeedIsRiddenOverWithoutFlipping(float angle, float height)
    {
        using var r = new Road();
        // The yaw is 90 minus the approach angle: 90 gives 0, a face square to the car's path, and
        // 25 gives 65. Unturned, the 40 deep slab starts at z = 40, which leaves a run-up.
        r.Kerb(new Vector3(0f, height * 0.5f, 60f), new Vector3(40f, height, 40f), 90f - angle);
        r.Car.Throttle = 1f;
        r.Host.RunSeconds(6f);
        Assert.True(r.Car.Transform.Position.Z > 60f, "the car got onto the kerb");
        Assert.True(r.Uprightness.Min() > 0.7f, $"leaned to {r.Uprightness.Min()}");
        // Without this, a car that flipped and was set upright again could still end beyond z =
        // 60.
        Assert.Equal(0, r.Car.Recoveries);
    }

    [Fact]
    public void ACarOnItsRoofRightsItselfAndDrivesOn()
    {
        // Upside down, the wheel pivots and body hang below the car's origin, so it starts higher
        // than the default 0.1 to clear the road.
        using var r = new Road(Quat.Euler(0f, 30f, 180f), lift: 1.6f);
        r.Host.RunSeconds(4f);
        Assert.Equal(1, r.Car.Recoveries);
        Assert.True(Vector3.Dot(r.Car.Transform.Up, Vec.Up) > 0.95f);
        // Righting must keep the heading of 30 degrees it started with; DeltaAngle compares the
        // two without trouble at the wrap.
        Assert.InRange(Mathx.DeltaAngle(r.Yaw, 30f), -5f, 5f);
        r.Car.Throttle = 1f;
        r.Host.RunSeconds(2f);
        Assert.True(r.Car.Speed > 20f);
    }
}
