using System.Numerics;
using RoboShift.Game.presentation.models;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Core;
using RoboShift.Platform.Navigation;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;
using static RoboShift.Game.presentation.models.Parts;
using RoboShift.Game.catalogue;

namespace RoboShift.Game.scenes;

/// <summary>Builds "SimDemo": the team's visual check of the simulation platform. Left, two robots walk a
/// circle on their humanoid bones; in the middle a ball rolls into a pyramid of crates that tumbles and
/// settles; right, a navigation agent walks round a building between two posts on its far sides.</summary>
public static class SimDemoScene
{
    public const string Name = "SimDemo";

    /// <summary>Centre and radius of the circle the two walking robots follow.</summary>
    public static readonly Vector3 WalkCentre = new(-8.5f, 0f, 3.5f);
    public const float WalkRadius = 2.6f;

    /// <summary>Where the middle of the crate pyramid's bottom row stands, the crates' size and row count.</summary>
    public static readonly Vector3 StackBase = new(0f, 0f, 3f);
    public const float CrateSize = 0.9f;
    public const int StackRows = 5;
    /// <summary>The pad under the pyramid (centre on the ground, width along X, depth along Z): the crates and
    /// the ball come to rest on it.</summary>
    public static readonly Vector3 StackPadCentre = new(0f, 0f, 2.2f);
    public static readonly Vector2 StackPadSize = new(8.4f, 11f);
    /// <summary>Game time at which the ball behind the pyramid starts rolling at it.</summary>
    public const float BallLaunchTime = 1.5f;

    /// <summary>The building the agent walks round: centre of its footprint on the ground and full size.</summary>
    public static readonly Vector3 BuildingCentre = new(9.5f, 0f, 4.5f);
    public static readonly Vector3 BuildingSize = new(3.6f, 3.4f, 3.6f);

    /// <summary>The pad round the building: the agent's walkable ground.</summary>
    public static readonly Vector3 TownPadCentre = new(9.5f, 0f, 4.2f);
    public static readonly Vector2 TownPadSize = new(10f, 8.4f);

    /// <summary>The two posts the agent walks between, on opposite sides of the building.</summary>
    public static readonly Vector3 PostWest = new(5.4f, 0f, 3.8f);
    public static readonly Vector3 PostEast = new(13.6f, 0f, 3.8f);

    /// <summary>Object names the checks look for.</summary>
    public const string WalkerA = "Walker A", WalkerB = "Walker B", Stack = "Crate Stack", Agent = "Agent";

    // The walk clip moves the default rig 1.5 units a second; these robots stand on longer legs (hips at 1.1).
    private const float WalkStrideSpeed = 1.5f * 1.1f / 0.99f;
    private const float AgentScale = 0.7f;
    private const float AgentClipSpeed = 1.3f;

    public static void Build(World world)
    {
        CheckStage.Build(world, fogStart: 40f, fogEnd: 140f, new Vector3(0.5f, 8.2f, -12.5f), new Vector3(0.5f, 0.3f, 5.5f), sunPitch: 55f, sunYaw: -30f);

        var walk = WalkController();
        BuildGround(world);
        BuildWalkers(world, walk);
        BuildStack(world);
        BuildBuildingAndAgent(world, walk);
        BuildInterface(world);
    }

    /// <summary>One controller for every robot here: idle blended into the walk by a "Speed" parameter
    /// (0 standing, 1 walking at the clip's pace).</summary>
    private static AnimatorController WalkController()
    {
        var c = new AnimatorController("SimDemo Walker");
        c.AddFloat(AnimatorParams.Speed, 1f);
        c.BaseLayer.AddState("Locomotion", new BlendTree1D(AnimatorParams.Speed).Add(0f, HumanoidClips.Idle()).Add(1f, HumanoidClips.Walk()));
        return c;
    }

    private static void BuildGround(World world)
    {
        var ground = new GameObject(world, "Ground");
        ground.Transform.LocalScale = new Vector3(14f, 1f, 14f);
        ground.Transform.Position = new Vector3(0f, 0f, 8f);
        var r = ground.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Plane;
        r.IsStatic = true;
        r.Material = new Material("ground", new Color(0.55f, 0.68f, 0.48f));

        // The solid ground: a static slab whose top is y = 0.
        var slab = new GameObject(world, "Ground Slab");
        slab.Transform.Position = new Vector3(0f, -0.5f, 8f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(140f, 1f, 140f);

        // A pad under each area, so the three read as separate exhibits.
        Pad(world, "Walk Pad", WalkCentre, new Vector3(7.4f, 0.02f, 7.4f), PrimitiveShape.Cylinder, new Color(0.78f, 0.74f, 0.64f));
        Pad(world, "Stack Pad", StackPadCentre, new Vector3(StackPadSize.X, 0.02f, StackPadSize.Y), PrimitiveShape.Box, new Color(0.66f, 0.7f, 0.76f));
        Pad(world, "Town Pad", TownPadCentre, new Vector3(TownPadSize.X, 0.02f, TownPadSize.Y), PrimitiveShape.Box, new Color(0.5f, 0.52f, 0.56f));
    }

    private static void Pad(World world, string name, Vector3 centre, Vector3 size, PrimitiveShape shape, Color color)
    {
        var go = new GameObject(world, name);
        go.Transform.Position = centre + new Vector3(0f, size.Y * 0.5f, 0f);
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.IsStatic = true;
        r.Material = new Material(name, color);
    }

    private static void BuildWalkers(World world, AnimatorController walk)
    {
        // Two colour sets, half a lap apart.
        (string Name, int Robot, float Angle)[] walkers = { (WalkerA, 0, 0f), (WalkerB, 3, 180f) };
        foreach (var (name, robot, angle) in walkers)
        {
            var model = RobotModels.BuildRobot(world, robot, null, name);
            var anim = model.AddComponent<Animator>();
            anim.Controller = walk;
            anim.ApplyRootMotion = false;
            var circle = model.AddComponent<CircleWalk>();
            circle.Centre = WalkCentre;
            circle.Radius = WalkRadius;
            circle.Speed = WalkStrideSpeed;
            circle.Angle = angle;
            circle.Place();
        }
        var post = new GameObject(world, "Walk Centre Post");
        post.Transform.Position = WalkCentre + new Vector3(0f, 0.5f, 0f);
        post.Transform.LocalScale = new Vector3(0.35f, 0.5f, 0.35f);
        var pr = post.AddComponent<MeshRenderer>();
        pr.Shape = PrimitiveShape.Cylinder;
        pr.Material = new Material("walk post", new Color(1f, 0.62f, 0.1f)) { Emission = new Color(0.35f, 0.2f, 0.02f) };
    }

    private static void BuildStack(World world)
    {
        var group = new GameObject(world, Stack);
        var palette = new[] { Color.FromHex("#E07A5F"), Color.FromHex("#F2CC8F"), Color.FromHex("#81B29A"), Color.FromHex("#3D85C6"), Color.FromHex("#C77DFF") };
        var materials = palette.Select((c, i) => new Material($"crate {i}", c)).ToArray();
        var trim = new Material("crate trim", new Color(0.25f, 0.2f, 0.16f));
        const float gap = 0.03f;
        int n = 0;
        for (int row = 0; row < StackRows; row++)
        {
            int count = StackRows - row;
            for (int i = 0; i < count; i++)
            {
                var crate = new GameObject(world, $"Crate {n}", group.Transform);
                float x = (i - (count - 1) * 0.5f) * (CrateSize + gap);
                crate.Transform.Position = StackBase + new Vector3(x, CrateSize * 0.5f + row * (CrateSize + 0.002f), 0f);
                crate.Transform.LocalScale = new Vector3(CrateSize);
                var r = crate.AddComponent<MeshRenderer>();
                r.Material = materials[(row + i) % materials.Length];
                // A darker band round the middle reads as a crate, and shows it turn as it tumbles.
                Box(world, "Band", crate.Transform, trim, Vector3.Zero, new Vector3(1.02f, 0.18f, 1.02f));
                crate.AddComponent<BoxCollider>();
                var body = crate.AddComponent<Rigidbody>();
                body.Mass = 2f;
                body.Drag = 0.3f;
                body.AngularDrag = 0.5f;
                n++;
            }
        }

        // A heavy ball waits behind the pyramid, then rolls through its bottom row: the crates above lose their
        // footing and come down. Drag on the crates and the ball's rolling resistance keep the wreckage on the pad.
        var ball = new GameObject(world, "Wrecking Ball");
        const float radius = 0.8f;
        ball.Transform.Position = StackBase + new Vector3(0.3f, radius, 2.8f);
        ball.Transform.LocalScale = new Vector3(radius * 2f);
        var br = ball.AddComponent<MeshRenderer>();
        br.Shape = PrimitiveShape.Sphere;
        br.Material = new Material("ball", new Color(0.2f, 0.22f, 0.28f)) { Emission = new Color(0.05f, 0.05f, 0.08f) };
        ball.AddComponent<SphereCollider>().Radius = 0.5f; // in the object's unit space, scaled with it
        var ballBody = ball.AddComponent<Rigidbody>();
        ballBody.Mass = 25f;
        ballBody.AngularDrag = 2f;
        var launch = ball.AddComponent<Launch>();
        launch.Delay = BallLaunchTime;
        launch.Velocity = new Vector3(0f, 0f, -5.5f);
    }

    private static void BuildBuildingAndAgent(World world, AnimatorController walk)
    {
        var building = new GameObject(world, "Building");
        building.Transform.Position = BuildingCentre;
        var centre = new Vector3(0f, BuildingSize.Y * 0.5f, 0f);
        var wall = new Material("building", new Color(0.86f, 0.82f, 0.74f));
        var roof = new Material("roof", new Color(0.45f, 0.3f, 0.28f));
        var window = new Material("window", new Color(0.55f, 0.8f, 1f)) { Emission = new Color(0.2f, 0.35f, 0.5f) };
        Box(world, "Walls", building.Transform, wall, centre, BuildingSize);
        Box(world, "Roof", building.Transform, roof, new Vector3(0f, BuildingSize.Y + 0.1f, 0f), new Vector3(BuildingSize.X + 0.3f, 0.2f, BuildingSize.Z + 0.3f));
        Box(world, "Door", building.Transform, roof, new Vector3(0f, 0.6f, -BuildingSize.Z * 0.5f - 0.02f), new Vector3(0.8f, 1.2f, 0.05f));
        // Two rows of windows on the front and the sides.
        for (int floor = 0; floor < 2; floor++)
        {
            float y = 1.6f + floor * 1.1f;
            for (int k = -1; k <= 1; k += 2)
            {
                Box(world, $"Front Window {floor}{k}", building.Transform, window, new Vector3(k * 0.95f, y, -BuildingSize.Z * 0.5f - 0.02f), new Vector3(0.7f, 0.55f, 0.05f));
                Box(world, $"Side Window {floor}{k}", building.Transform, window, new Vector3(k * (BuildingSize.X * 0.5f + 0.02f), y, 0f), new Vector3(0.05f, 0.55f, 1.4f));
            }
        }
        var solid = building.AddComponent<BoxCollider>();
        solid.Center = centre;
        solid.Size = BuildingSize;
        var obstacle = building.AddComponent<NavObstacle>();
        obstacle.Center = centre;
        obstacle.Size = BuildingSize;

        Post(world, "West Post", PostWest, new Color(0.22f, 0.78f, 0.36f));
        Post(world, "East Post", PostEast, new Color(0.2f, 0.6f, 0.95f));

        var input = new NavBakeInput().AddGround(NavGround.Centered(TownPadCentre, TownPadSize.X, TownPadSize.Y));
        input.Settings = new NavBakeSettings { CellSize = 0.25f, AgentRadius = 0.45f };
        NavigationSystem.Of(world).Bake(input);

        var model = RobotModels.BuildRobot(world, 2, null, Agent);
        model.Transform.Position = PostWest;
        model.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        model.Transform.LocalScale = new Vector3(AgentScale);
        var anim = model.AddComponent<Animator>();
        anim.Controller = walk;
        anim.ApplyRootMotion = false;
        anim.Speed = AgentClipSpeed;
        var agent = model.AddComponent<NavAgent>();
        agent.Speed = WalkStrideSpeed * AgentScale * AgentClipSpeed;
        agent.Acceleration = 4f;
        agent.AngularSpeed = 240f;
        var patrol = model.AddComponent<Patrol>();
        patrol.First = PostEast;
        patrol.Second = PostWest;
    }

    private static void Post(World world, string name, Vector3 at, Color color)
    {
        var disc = new GameObject(world, name);
        disc.Transform.Position = at + new Vector3(0f, 0.04f, 0f);
        disc.Transform.LocalScale = new Vector3(1.1f, 0.03f, 1.1f);
        var r = disc.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Cylinder;
        r.Material = new Material(name, color) { Emission = color.Scaled(0.25f) };
    }

    private static void BuildInterface(World world)
    {
        var canvas = Ui.Canvas(world, "SimDemo Canvas");
        var root = canvas.Transform;
        var title = Ui.Panel(root, "Title Panel", Place.At(Anchors.Top, 0, -24, 900, 132), Ui.Colors.Panel, 24);
        Ui.Label(title.Transform, "Title", "SIMULATION DEMO", Place.At(Anchors.Top, 0, -12, 860, 70), 56, Ui.Colors.Accent, bold: true);
        Ui.Label(title.Transform, "Subtitle", "physics \u00b7 navigation \u00b7 animation", Place.At(Anchors.Top, 0, -80, 860, 40), 30, Ui.Colors.Text);

        Caption(root, "Walk Caption", -640, "WALKING RIGS", "Two robots play the walk clip on their humanoid bones while they circle the post.");
        Caption(root, "Stack Caption", 0, "FALLING STACK", "A rolling ball knocks a pyramid of fifteen crates; they tumble and come to rest.");
        Caption(root, "Agent Caption", 640, "AGENT AND BUILDING", "A navigation agent walks round the building, from post to post and back.");
    }

    private static void Caption(Transform root, string name, float x, string heading, string body)
    {
        var panel = Ui.Panel(root, name, Place.At(Anchors.Bottom, x, 24, 600, 150), Ui.Colors.Panel, 20);
        Ui.Label(panel.Transform, "Heading", heading, Place.At(Anchors.Top, 0, -10, 560, 46), 36, Ui.Colors.Accent, bold: true);
        Ui.Label(panel.Transform, "Body", body, Place.At(Anchors.Top, 0, -58, 560, 84), 26, Ui.Colors.Text, TextAnchor.UpperCenter);
    }

    // ---- the demo's own small behaviours ----

    /// <summary>Walks its object round a circle, anticlockwise seen from above, facing the way it goes.</summary>
    public sealed class CircleWalk : Behaviour
    {
        public Vector3 Centre { get; set; }
        public float Radius { get; set; } = 2f;
        /// <summary>Units per second along the circle.</summary>
        public float Speed { get; set; } = 1.5f;
        /// <summary>Where on the circle it is, in degrees from +X toward +Z.</summary>
        public float Angle { get; set; }

        public override void Update()
        {
            if (Radius <= 0f) return;
            Angle = Mathx.Repeat(Angle + Speed / Radius * (180f / MathF.PI) * Time.DeltaTime, 360f);
            Place();
        }

        /// <summary>Puts the object at its angle on the circle, facing along it.</summary>
        public void Place()
        {
            float a = Angle * (MathF.PI / 180f);
            var (s, c) = MathF.SinCos(a);
            Transform.Position = Centre + new Vector3(c * Radius, 0f, s * Radius);
            Transform.Rotation = Quat.LookRotation(new Vector3(-s, 0f, c));
        }
    }

    /// <summary>Sets its body moving once the game clock reaches <see cref="Delay"/>.</summary>
    public sealed class Launch : Behaviour
    {
        public float Delay { get; set; }
        public Vector3 Velocity { get; set; }

        public override void FixedUpdate()
        {
            if (Time.Time < Delay) return;
            var body = GetComponent<Rigidbody>();
            if (body != null)
            {
                body.WakeUp();
                body.Velocity = Velocity;
            }
            Enabled = false;
        }
    }

    /// <summary>Sends its agent to one point, waits a moment on arrival, then to the other, for ever; the
    /// animator's "Speed" follows the agent's pace so the legs stop when it does.</summary>
    public sealed class Patrol : Behaviour
    {
        public Vector3 First { get; set; }
        public Vector3 Second { get; set; }
        /// <summary>Seconds spent standing at each end.</summary>
        public float Pause { get; set; } = 1f;

        private NavAgent? agent;
        private Animator? animator;
        private bool towardFirst = true;
        private float waited;

        public override void Start()
        {
            agent = GetComponent<NavAgent>();
            animator = GetComponent<Animator>();
            agent?.SetDestination(First);
        }

        public override void Update()
        {
            if (agent == null) return;
            if (animator != null && agent.Speed > 0f)
                animator.SetFloat(AnimatorParams.Speed, agent.Velocity.Length() / agent.Speed, 0.15f, Time.DeltaTime);
            bool arrived = agent.RemainingDistance <= 0.05f && agent.Velocity == Vector3.Zero;
            if (!arrived) return;
            waited += Time.DeltaTime;
            if (waited < Pause) return;
            waited = 0f;
            towardFirst = !towardFirst;
            agent.SetDestination(towardFirst ? First : Second);
        }
    }
}
