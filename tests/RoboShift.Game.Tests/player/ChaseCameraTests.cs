using System.Numerics;
using RoboShift.Game.scenes.gameplay;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.Tests.player;

public class ChaseCameraTests
{
    private sealed class Rig : IDisposable
    {
        public void Dispose() => World.Dispose();

        public readonly World World = new(new WorldOptions { OnError = WorldErrors.Fail, Seed = 1, Log = _ => { } });
        public readonly GameObject Player;
        public readonly ChaseCamera Chase;

        public Rig()
        {
            Player = new GameObject(World, "Player");
            Player.AddComponent<CapsuleCollider>();
            Player.AddComponent<Rigidbody>().IsKinematic = true;
            var cam = new GameObject(World, "Camera");
            cam.AddComponent<Camera>();
            Chase = cam.AddComponent<ChaseCamera>();
            Chase.target = Player.Transform;
            Chase.offset = new Vector3(0, 4.2f, -8.5f);
            Chase.lookHeight = 1.8f;
        }

        public GameObject Wall(Vector3 at, Vector3 size)
        {
            var go = new GameObject(World, "Wall");
            go.Transform.Position = at;
            go.AddComponent<BoxCollider>().Size = size;
            return go;
        }

        public Vector3 Head => Player.Transform.Position + new Vector3(0, 1.8f, 0);
        public Vector3 Camera => Chase.Transform.Position;

        /// <summary>A frame with the right mouse button held and the mouse moved by <paramref name="dx"/>, <paramref name="dy"/> pixels.</summary>
        public void Frame(float dx = 0f, float dy = 0f)
        {
            World.Input.SecondaryPointerDown = dx != 0f || dy != 0f;
            World.Input.PointerDelta = new Vector2(dx, dy);
            World.Step(1f / 60f);
        }
    }

    [Fact]
    public void OrbitingAllTheWayRoundInsideACourtyardTheCameraNeverLeavesIt()
    {
        using var rig = new Rig();
        // A courtyard 8 units across with walls 10 high: every direction the camera swings to is blocked.
        const float half = 4f, thick = 0.6f;
        rig.Wall(new Vector3(0, 5, half + thick / 2), new Vector3(2 * half + 2, 10, thick));
        rig.Wall(new Vector3(0, 5, -half - thick / 2), new Vector3(2 * half + 2, 10, thick));
        rig.Wall(new Vector3(half + thick / 2, 5, 0), new Vector3(thick, 10, 2 * half + 2));
        rig.Wall(new Vector3(-half - thick / 2, 5, 0), new Vector3(thick, 10, 2 * half + 2));
        rig.Frame();
        int obstructed = 0;
        for (int f = 0; f < 360; f++)
        {
            // Swing round (about 1.5 turns) and up and down, walking the player about the yard.
            rig.Player.Transform.Position = new Vector3(MathF.Sin(f * 0.05f) * 2f, 0, MathF.Cos(f * 0.03f) * 2f);
            rig.Frame(dx: 6f, dy: MathF.Sin(f * 0.1f) * 8f);
            var c = rig.Camera;
            Assert.InRange(c.X, -half, half);
            Assert.InRange(c.Z, -half, half);
            Assert.False(rig.World.Physics().Raycast(rig.Head, c - rig.Head, Vector3.Distance(c, rig.Head), ignoreTriggers: true) &&
                         Blocks(rig, c), $"frame {f}: a wall stands between the player and the camera at {c}");
            if (rig.Chase.Obstructed) obstructed++;
        }
        Assert.True(obstructed > 300, $"the walls pulled the camera in on only {obstructed} of 360 frames");
    }

    private static bool Blocks(Rig rig, Vector3 camera)
    {
        rig.World.Physics().Raycast(rig.Head, camera - rig.Head, out var hit, Vector3.Distance(camera, rig.Head), ignoreTriggers: true);
        return hit.Collider != null && hit.Collider.AttachedRigidbody == null;
    }

    [Fact]
    public void ALampPostInTheWayPullsTheCameraInFrontAndItEasesBackOnceClear()
    {
        using var rig = new Rig();
        rig.Frame();
        float free = rig.Chase.CurrentDistance;
        Assert.False(rig.Chase.Obstructed);
        Assert.Equal(Vector3.Distance(rig.Head, rig.Player.Transform.Position + rig.Chase.offset), free, 2);

        var post = rig.Wall(new Vector3(0, 3, -4f), new Vector3(0.3f, 6, 0.3f));
        rig.Frame();
        Assert.True(rig.Chase.Obstructed);
        Assert.True(rig.Camera.Z > -4f, $"the camera stayed behind the post at {rig.Camera}");

        // A moving body (a car, an enemy) in the way does not pull the camera in.
        post.AddComponent<Rigidbody>().IsKinematic = true;
        rig.Frame();
        Assert.False(rig.Chase.Obstructed);
        float previous = rig.Chase.CurrentDistance;
        rig.Frame();
        Assert.True(rig.Chase.CurrentDistance > previous, "the camera should ease back out, not jump");
        for (int i = 0; i < 120; i++) rig.Frame();
        Assert.Equal(free, rig.Chase.CurrentDistance, 1);
    }

    [Fact]
    public void SwungDownBehindAHedgeTheCameraComesInFrontOfItBeforeTheHedgeHidesTheForm()
    {
        using var rig = new Rig();
        // A park hedge 1.2 high, 4 units behind the player, lower than the line from the head to the camera.
        rig.Wall(new Vector3(0, 0.6f, -4f), new Vector3(12, 1.2f, 1.4f));
        rig.Frame();
        float free = Vector3.Distance(rig.Head, rig.Player.Transform.Position + rig.Chase.offset);
        Assert.Equal(free, rig.Chase.CurrentDistance, 2); // seen from high over it, the hedge hides nothing
        var knees = rig.Player.Transform.Position + new Vector3(0, 0.45f, 0);
        bool pulledIn = false;
        for (int f = 0; f < 90; f++)
        {
            rig.Frame(dy: -3f); // down to the lowest the camera goes
            var c = rig.Camera;
            Assert.False(rig.World.Physics().Raycast(knees, c - knees, Vector3.Distance(c, knees), ignoreTriggers: true),
                $"frame {f}: the hedge stands between the form and the camera at {c}");
            if (c.Z > -3.3f) pulledIn = true;
        }
        Assert.True(pulledIn, $"the camera never came in front of the hedge: {rig.Camera}");
    }

    [Theory]
    // Pixels the mouse moves each frame with the right button held, for a third of a second; the steepest the
    // camera may then look down on the head (degrees above it), and the lowest.
    [InlineData(40f, 45f)]   // a fast drag down: over the head, but the street ahead stays in view
    [InlineData(400f, 45f)]  // a flick across the whole window
    [InlineData(-400f, -12f)] // up: just under the head's height
    public void ADragLooksUpOrDownOnlySoFarAndTurnsBackAtOnce(float pixelsPerFrame, float limit)
    {
        using var rig = new Rig();
        rig.Frame();
        float Elevation()
        {
            var arm = rig.Camera - rig.Head;
            return MathF.Asin(arm.Y / arm.Length()) * Mathx.Rad2Deg;
        }
        for (int f = 0; f < 20; f++)
        {
            rig.Frame(dy: pixelsPerFrame);
            Assert.InRange(Elevation(), -12.01f, 45.01f);
        }
        for (int f = 0; f < 60; f++) rig.Frame();
        Assert.Equal(limit, Elevation(), 1);
        // Dragged past the limit, a small drag back moves the view straight away (no dead travel to unwind).
        float before = Elevation();
        for (int f = 0; f < 10; f++) rig.Frame(dy: -MathF.Sign(pixelsPerFrame) * 2f);
        for (int f = 0; f < 60; f++) rig.Frame();
        Assert.Equal(before - MathF.Sign(pixelsPerFrame) * 5f, Elevation(), 1);
    }

    [Fact]
    public void TheWheelZoomsWithinItsLimits()
    {
        using var rig = new Rig();
        for (int i = 0; i < 40; i++) { rig.World.Input.ScrollDelta = 1f; rig.Frame(); }
        Assert.Equal(rig.Chase.minZoom, rig.Chase.zoom, 3);
        for (int i = 0; i < 40; i++) { rig.World.Input.ScrollDelta = -1f; rig.Frame(); }
        Assert.Equal(rig.Chase.maxZoom, rig.Chase.zoom, 3);
    }

    /// <summary>Stands for a vehicle kit's camera: puts itself at a fixed place behind the target every frame.</summary>
    private sealed class FixedFollow : Behaviour
    {
        public Transform? target;
        public override void LateUpdate() { if (target != null) Transform.Position = target.Position + new Vector3(0, 3.4f, -9.5f); }
    }

    [Fact]
    public void TheVehicleCamerasPullInFrontOfAWallBehindTheVehicle()
    {
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 1, Log = _ => { } });
        var car = new GameObject(world, "Car");
        var cam = new GameObject(world, "Car Camera");
        cam.AddComponent<FixedFollow>().target = car.Transform;
        var pull = cam.AddComponent<RoboShift.Platform.Kits.CameraPullIn>();
        pull.Target = car.Transform;
        pull.LookHeight = 1.2f;
        var wall = new GameObject(world, "Wall");
        wall.Transform.Position = new Vector3(0, 5, -5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20, 10, 0.5f);
        for (int i = 0; i < 30; i++)
        {
            car.Transform.Position = new Vector3(i * 0.2f, 0, 0);
            world.Step(1f / 60f);
            Assert.True(cam.Transform.Position.Z > -4.75f, $"frame {i}: the camera is in or behind the wall at {cam.Transform.Position}");
        }
        Assert.True(pull.Obstructed);
    }
}

/// <summary>The robot walks where the player steers relative to the view; its camera holds its own heading.</summary>
public class RobotSteeringTests
{
    private sealed class Walk : IDisposable
    {
        public readonly RoboShift.Game.Tests.combat.CombatWorld W = new();
        public readonly GameObject Robot;
        public readonly ChaseCamera Chase;

        public Walk()
        {
            W.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400), RoboShift.Game.combat.CombatTags.City);
            Robot = new GameObject(W.World, "Robot") { Tag = Tags.Player };
            Robot.SetActive(false);
            RoboShift.Game.presentation.models.RobotModels.BuildRobot(W.World, 0, Robot.Transform, "Body");
            Robot.AddComponent<Rigidbody>().Mass = 90f;
            var capsule = Robot.AddComponent<CapsuleCollider>();
            capsule.Height = 2.7f;
            capsule.Radius = 0.55f;
            capsule.Center = new Vector3(0, 1.35f, 0);
            Robot.AddComponent<RoboShift.Platform.Animation.Animator>().Controller = StoryMissionsRobot.Controller;
            Robot.AddComponent<RoboShift.Platform.Audio.AudioSource>();
            var character = Robot.AddComponent<RoboShift.Game.player.ThirdPersonCharacter>();
            character.m_GroundCheckDistance = 0.35f;
            var camera = new GameObject(W.World, "Robot Camera") { Tag = Tags.MainCamera };
            camera.AddComponent<Camera>();
            Chase = camera.AddComponent<ChaseCamera>();
            Chase.target = Robot.Transform;
            Chase.offset = new Vector3(0, 4.2f, -8.5f);
            Chase.lookHeight = 1.8f;
            Chase.holdHeading = true;
            Robot.AddComponent<RoboShift.Game.player.ThirdPersonUserControl>().m_Character = character;
            Robot.Transform.Position = new Vector3(0, 0.05f, 0);
            Robot.SetActive(true);
        }

        public float Heading => MathF.Atan2(Robot.Transform.Forward.X, Robot.Transform.Forward.Z) * Mathx.Rad2Deg;

        public void Dispose() => W.Dispose();
    }

    [Theory]
    // Backwards from a standing start: the robot turns round once and walks toward the camera.
    [InlineData(0f, 0f, -1f, 180f)]
    // The view swung a quarter turn right, then forward: the robot walks the new way.
    [InlineData(360f, 0f, 1f, 90f)]
    // Sideways: the robot walks across the view.
    [InlineData(0f, -1f, 0f, -90f)]
    public void TheRobotWalksTheWayItIsSteeredRelativeToTheViewWithoutSpinning(float swingPixels, float h, float v, float expectedHeading)
    {
        using var walk = new Walk();
        walk.W.Seconds(0.5f);
        var input = walk.W.World.Input;
        for (int i = 0; i < 30 && swingPixels != 0f; i++)
        {
            input.SecondaryPointerDown = true;
            input.PointerDelta = new Vector2(swingPixels / 30f, 0f);
            walk.W.Frames(1);
        }
        input.SecondaryPointerDown = false;
        input.PointerDelta = Vector2.Zero;
        walk.W.Frames(1);

        input.SetAxis(RoboShift.Platform.Input.DeviceInput.Horizontal, h);
        input.SetAxis(RoboShift.Platform.Input.DeviceInput.Vertical, v);
        walk.W.Seconds(1.5f); // time to turn
        var from = walk.Robot.Transform.Position;
        float turned = 0f, last = walk.Heading;
        for (int i = 0; i < 120; i++)
        {
            walk.W.Frames(1);
            turned += MathF.Abs(Mathx.DeltaAngle(last, walk.Heading));
            last = walk.Heading;
        }
        Assert.True(turned < 15f, $"the robot kept turning: {turned:0}° in 2 s");
        Assert.InRange(MathF.Abs(Mathx.DeltaAngle(expectedHeading, walk.Heading)), 0f, 15f);
        var d = walk.Robot.Transform.Position - from;
        Assert.True(d.X * d.X + d.Z * d.Z > 4f * 4f, $"the robot walked only {MathF.Sqrt(d.X * d.X + d.Z * d.Z):0.0} m in 2 s");
        float walked = MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;
        Assert.InRange(MathF.Abs(Mathx.DeltaAngle(expectedHeading, walked)), 0f, 15f);
    }

    /// <summary>How far the camera stands from the box round the robot's drawn parts, or null when none is drawn.</summary>
    internal static float? GapToDrawnRobot(GameObject robot, Vector3 camera)
    {
        var parts = new List<MeshRenderer>();
        robot.GetComponentsInChildren(parts);
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        bool any = false;
        foreach (var r in parts)
        {
            if (!r.Enabled) continue;
            var (min, max) = r.WorldBounds();
            lo = Vector3.Min(lo, min);
            hi = Vector3.Max(hi, max);
            any = true;
        }
        return any ? Vector3.Max(Vector3.Max(lo - camera, camera - hi), Vector3.Zero).Length() : null;
    }

    [Theory]
    // The gap between the robot's middle and a wall behind it, and which way the robot faces (0: away from
    // the camera, 90: across the view, its arms along the camera's arm).
    [InlineData(0.6f, 0f)]
    [InlineData(0.9f, 90f)]
    [InlineData(1.2f, 45f)]
    [InlineData(2.2f, 90f)]
    public void BackedAgainstAWallTheCameraNeverLooksIntoTheRobotAndTheRobotShowsAgainOnceClear(float gap, float facing)
    {
        using var walk = new Walk();
        walk.W.Frames(1);
        // The camera holds its heading (behind, along -Z) while the robot turns where it stands.
        walk.Robot.Transform.Rotation = Quat.Euler(0f, facing, 0f);
        var wall = walk.W.Box("Wall", new Vector3(0, 5, -gap - 0.25f), new Vector3(20, 10, 0.5f), RoboShift.Game.combat.CombatTags.City);
        float near = walk.Chase.GetComponent<Camera>()!.NearClip;
        for (int i = 0; i < 60; i++)
        {
            walk.W.Frames(1);
            // Shown, the robot stays beyond the near plane: the camera never cuts into its boxes.
            var seen = GapToDrawnRobot(walk.Robot, walk.Chase.Transform.Position);
            Assert.True(seen == null || seen > near, $"frame {i}: the camera stands {seen:0.00} m from the robot's parts at {walk.Chase.Transform.Position}");
        }
        Assert.True(walk.Chase.Obstructed, "the wall pulls the camera in");
        wall.SetActive(false);
        walk.W.Seconds(2f);
        Assert.False(walk.Chase.TargetHidden);
        Assert.NotNull(GapToDrawnRobot(walk.Robot, walk.Chase.Transform.Position));
    }

    [Fact]
    public void ForwardWithASidePushTheRobotKeepsTurningAndTheCameraSwingsRoundBehindIt()
    {
        using var walk = new Walk();
        walk.W.Seconds(0.5f);
        var input = walk.W.World.Input;
        input.SetAxis(RoboShift.Platform.Input.DeviceInput.Horizontal, 0.7f);
        input.SetAxis(RoboShift.Platform.Input.DeviceInput.Vertical, 0.7f);
        float turned = 0f, last = walk.Heading;
        for (int i = 0; i < 240; i++)
        {
            walk.W.Frames(1);
            turned += Mathx.DeltaAngle(last, walk.Heading);
            last = walk.Heading;
        }
        Assert.True(turned > 90f, $"the robot turned only {turned:0}° to the right in 4 s");
        // The camera stands behind the robot's heading, within the push's angle.
        var back = walk.Chase.Transform.Position - walk.Robot.Transform.Position;
        float behind = MathF.Atan2(-back.X, -back.Z) * Mathx.Rad2Deg;
        Assert.InRange(MathF.Abs(Mathx.DeltaAngle(walk.Heading, behind)), 0f, 60f);
    }
}
