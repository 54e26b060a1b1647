/*
 * Flies a drone in a simulated world by setting stick values and checks hovering, tilt, limits,
 * landing and take-off. Each test builds a Sky, which sets up the floor, an east wall, the drone
 * with its body and landing effect, and runs one frame before handing over. Stick values stay as
 * set until a test clears them, so the Seconds calls that follow continue the same flight. Heading
 * is read from the drone's own transform and tilt from the child body.
 */
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Physics;

namespace RoboShift.Platform.Tests.Kits;

public class DroneFlightTests
{
    /// <summary>A drone on a big floor, 8 m up, inside a 30 m box whose ceiling is 20 m, with a wall to the
    /// east; the test flies it by setting the kit's inputs.</summary>
    private sealed class Sky : IDisposable
    {
        public void Dispose() => World.Dispose();

        public readonly World World = new(new WorldOptions { OnError = WorldErrors.Fail, Seed = 1, Log = _ => { } });
        public readonly HeadlessHost Host;
        public readonly DroneFlight Drone;
        public readonly Transform Body;
        public readonly GameObject Landing;

        public Sky(float startHeight = 8f)
        {
            Host = new HeadlessHost(World, 1f / 60f);
            var floor = new GameObject(World, "Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
            var wall = new GameObject(World, "Wall");
            // Centred at x = 12 and 1 thick, its near face is at 11.5. It spans z from -40 to 40
            // and y from -20 to 40, more than the flight box, so the drone cannot pass beside or
            // over it.
            wall.Transform.Position = new Vector3(12f, 10f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 60f, 80f);

            var go = new GameObject(World, "Drone");
            go.Transform.Position = new Vector3(0f, startHeight, 0f);
            go.AddComponent<Rigidbody>();
            var sphere = go.AddComponent<SphereCollider>();
            sphere.Radius = 0.8f;
            // Radius 0.8 about a centre at 0.85 puts the sphere's lowest point 0.05 above the
            // drone's origin, which is why a landed drone reads a height of about 0.
            sphere.Center = new Vector3(0f, 0.85f, 0f);
            var body = new GameObject(World, "Body", go.Transform);
            body.Transform.LocalPosition = new Vector3(0f, 0.85f, 0f);
            Body = body.Transform;
            Landing = new GameObject(World, "Landing", go.Transform);
            Landing.SetActive(false);
            Drone = go.AddComponent<DroneFlight>();
            Drone.ReadInput = false;
            Drone.Body = Body;
            Drone.LandingEffect = Landing;
            // The lower limit is well below the floor, so on the way down it is the floor that
            // stops the drone and not the box.
            Drone.BoundsMin = new Vector3(-30f, -10f, -30f);
            Drone.BoundsMax = new Vector3(30f, 20f, 30f);
            // Runs after all fields are set, so the drone's first frame already has its body,
            // effect and bounds.
            Host.RunFrames(1);
        }

        public Vector3 Position => Drone.Transform.Position;
        public void Seconds(float s) => Host.RunSeconds(s);
    }

    [Fact]
    public void LeftAloneItHoversWhereItIsAndClimbsAndDescendsOnTheStick()
    {
        using var sky = new Sky();
        sky.Seconds(3f);
        Assert.Equal(8f, sky.Position.Y, 1);
        Assert.False(sky.Drone.IsLanded);

        sky.Drone.Lift = 1f;
        sky.Seconds(0.5f);
        sky.Drone.Lift = 0f;
        float up = sky.Position.Y;
        // Half a second at full climb speed would gain 0.5 × ClimbSpeed; the range leaves a tenth
        // either way for speeding up and slowing down.
        Assert.InRange(up, 8f + sky.Drone.ClimbSpeed * 0.4f, 8f + sky.Drone.ClimbSpeed * 0.6f);
        sky.Seconds(2f);
        // Letting go of the stick must hold the height reached, not return to the starting 8.
        Assert.Equal(up, sky.Position.Y, 1);
    }

    [Fact]
    public void ItFliesForwardTiltingIntoTheTravelTurnsAndStrafes()
    {
        using var sky = new Sky();
        sky.Drone.Forward = 1f;
        sky.Seconds(1.5f);
        Assert.True(sky.Position.Z > 10f, $"z {sky.Position.Z}");
        // Leaning into forward travel is a positive X angle on the body. The half degree over
        // MaxTilt is tolerance.
        Assert.InRange(sky.Body.LocalEulerAngles.X, 5f, sky.Drone.MaxTilt + 0.5f);
        sky.Drone.Forward = 0f;
        sky.Seconds(3f);
        Assert.True(sky.Drone.Velocity.Length() < 0.5f, "it comes to a hover");
        // Euler angles run from 0 to 360, so a body a degree the other side of level reads 359;
        // both ends count as level.
        Assert.True(sky.Body.LocalEulerAngles.X < 2f || sky.Body.LocalEulerAngles.X > 358f, "and levels out");

        sky.Drone.Turn = 1f;
        sky.Seconds(0.9f);
        sky.Drone.Turn = 0f;
        // The heading was 0 until now, so 0.9 s gives at most 0.9 × TurnRate; the lower limit
        // allows for the turn building up.
        Assert.InRange(sky.Drone.Transform.EulerAngles.Y, sky.Drone.TurnRate * 0.8f, sky.Drone.TurnRate);
        var before = sky.Position;
        sky.Drone.Strafe = 1f;
        sky.Seconds(1f);
        sky.Drone.Strafe = 0f;
        var moved = sky.Position - before;
        var right = sky.Drone.Transform.Right;
        // Measured along the drone's own right after the turn, so strafing that followed the
        // world's X axis would fall short.
        Assert.True(Vector3.Dot(moved, right) > 4f, $"moved {moved}");
    }

    [Fact]
    public void TheBoundsAndWallsHoldIt()
    {
        using var sky = new Sky();
        sky.Drone.Forward = -1f; // south, towards the box's side
        sky.Drone.Lift = 1f;     // and up, towards its ceiling
        sky.Seconds(6f);
        // The side is at -30; 0.6 past it is accepted, as it is above the ceiling of 20.
        Assert.InRange(sky.Position.Z, -30.6f, -25f);
        Assert.InRange(sky.Position.Y, 17f, 20.6f);

        sky.Drone.Transform.Rotation = Quat.Euler(0f, 90f, 0f); // east, at the wall
        sky.Drone.Forward = 1f;
        sky.Drone.Lift = 0f;
        sky.Seconds(4f);
        // The bounds reach to x = 30, so staying under 11.5 shows that the wall's collider did the
        // stopping.
        Assert.InRange(sky.Position.X, 5f, 11.5f);
    }

    [Fact]
    public void FlyingDownItLandsWithItsEffectThenTakesOffAgain()
    {
        using var sky = new Sky();
        int landed = 0;
        sky.Drone.Landed += () => landed++;
        sky.Drone.Lift = -1f;
        Assert.True(sky.Host.RunUntil(() => sky.Drone.IsLanded, 3f));
        Assert.Equal(1, landed);
        Assert.Equal(0f, sky.Position.Y, 1);
        Assert.True(sky.Landing.ActiveSelf);
        // Lift is still -1 here, so this also checks that pushing down on the floor keeps it
        // landed.
        sky.Seconds(1f);
        Assert.True(sky.Drone.IsLanded);
        Assert.Equal(0f, sky.Position.Y, 1);
        // This makes two seconds since touchdown, past the 1.7 s after which the effect is
        // switched off.
        sky.Seconds(1f);
        Assert.False(sky.Landing.ActiveSelf, "the landing dust settles after 1.7 s");

        sky.Drone.Lift = 1f;
        sky.Seconds(0.5f);
        Assert.False(sky.Drone.IsLanded);
        Assert.True(sky.Position.Y > 3f);
    }

    [Fact]
    public void SetDownLowItRisesToItsTakeOffHeightByItself()
    {
        using var sky = new Sky(startHeight: 0.1f);
        // The constructor has already run a frame with the default take-off height, so the drone
        // is switched off and on again around the change to start over with 6.
        sky.Drone.Enabled = false;
        sky.Drone.TakeOffHeight = 6f;
        sky.Drone.Enabled = true;
        sky.Seconds(2.5f);
        Assert.InRange(sky.Position.Y, 5.5f, 7f);
        // No stick is touched; the second look a second later shows it staying at that height and
        // not just passing through.
        sky.Seconds(1f);
        Assert.InRange(sky.Position.Y, 5.5f, 7f);
    }
}
