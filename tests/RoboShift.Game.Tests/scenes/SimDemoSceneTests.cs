/*
 * Plays the simulation demo scene without a display and checks its exhibits: a crate pyramid hit
 * by a ball, an agent walking round a building, and robots whose legs move as they travel. Start
 * loads the scene with a fixed seed and runs one frame, and Find then fetches objects by the names
 * the scene publishes. The tests advance the host by a set time or until a condition holds. Since
 * physics results vary a little, they check ranges and not exact positions.
 */
using System.Numerics;
using RoboShift.Game.scenes;
using RoboShift.Platform.Core;
using RoboShift.Platform.Navigation;
using RoboShift.Platform.Physics;

namespace RoboShift.Game.Tests.scenes;

public class SimDemoSceneTests
{
    private static (World World, HeadlessHost Host) Start()
    {
        var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 7, Log = _ => { } });
        GameScenes.Register(world);
        world.Scenes.StartWith(SimDemoScene.Name);
        var host = new HeadlessHost(world);
        host.Frame();
        return (world, host);
    }

    /// <summary>
    /// Throws with the missing name, so a renamed object fails here and not as a null reference
    /// further on.
    /// </summary>
    private static Transform Find(World world, string name) =>
        world.Find(name)?.Transform ?? throw new InvalidOperationException($"the scene has no '{name}'");

    [Fact]
    public void TheCrateStackIsKnockedDownAndComesToRestOnTheGround()
    {
        var (world, host) = Start();
        var stack = Find(world, SimDemoScene.Stack);
        // The order of the children matters: the height checks below take the first StackRows
        // crates as the bottom row.
        var crates = Enumerable.Range(0, stack.ChildCount).Select(i => stack.GetChild(i)).ToArray();
        // Fifteen crates make a pyramid of 5 + 4 + 3 + 2 + 1.
        Assert.Equal(15, crates.Length);
        var startPos = crates.Select(c => c.Position).ToArray();
        var start = startPos.Select(p => p.Y).ToArray();

        // Until the ball is launched the pyramid holds its shape by itself (the contacts settle a few millimetres).
        host.RunSeconds(SimDemoScene.BallLaunchTime - 0.2f);
        for (int i = 0; i < crates.Length; i++)
            Assert.True(Vector3.Distance(crates[i].Position, startPos[i]) < 0.05f, $"crate {i} moved before the ball came: {startPos[i]} -> {crates[i].Position}");

        var bodies = crates.Select(c => c.GameObject.GetComponent<Rigidbody>()!).ToArray();
        // A body counts as at rest when the engine has put it to sleep or when it is both moving
        // and turning very slowly, so the test need not wait for sleep.
        bool AllAtRest() => bodies.All(b => b.IsSleeping || (b.Velocity.Length() < 0.05f && b.AngularVelocity.Length() < 0.1f));
        // Goes from 0.2 s before the launch to about 0.8 s after it. The crates must be seen
        // moving first: they also rest before the ball comes, and the wait for rest below would
        // otherwise end at once.
        host.RunSeconds(1f);
        Assert.False(AllAtRest(), "nothing moved when the ball came");
        Assert.True(host.RunUntil(AllAtRest, 15f), "the crates never came to rest");
        // A crate lying flat has its centre half its size above the ground; the check allows 5 cm
        // less.
        float half = SimDemoScene.CrateSize * 0.5f;
        for (int i = 0; i < crates.Length; i++)
            Assert.True(crates[i].Position.Y > half - 0.05f, $"crate {i} sank into the ground ({crates[i].Position.Y})");
        // They scatter, but over the pyramid's own pad, not across the other exhibits; the ball stops there too.
        var ball = Find(world, "Wrecking Ball");
        foreach (var t in crates.Append(ball))
        {
            // The offset is taken from the pad's centre and compared with half sizes. StackPadSize
            // has two components, and its Y is the depth along Z.
            var d = t.Position - SimDemoScene.StackPadCentre;
            // A crate tumbling over the pad's edge may end half a crate beyond it; what must not happen is a
            // crate reaching the neighbouring exhibits.
            float margin = SimDemoScene.CrateSize * 0.5f;
            Assert.True(MathF.Abs(d.X) < SimDemoScene.StackPadSize.X * 0.5f + margin && MathF.Abs(d.Z) < SimDemoScene.StackPadSize.Y * 0.5f + margin,
                $"{t.GameObject.Name} came to rest off the pad, at {t.Position}");
        }
        // The pyramid came down. The heap it leaves differs a little from run to run, so the checks leave room:
        // most of the crates above the bottom row end lower, their mean height falls by at least a crate, and
        // nothing is left near the old top.
        int upper = crates.Length - SimDemoScene.StackRows, fallen = 0;
        float startMean = 0f, endMean = 0f;
        for (int i = SimDemoScene.StackRows; i < crates.Length; i++)
        {
            if (crates[i].Position.Y < start[i] - 0.2f) fallen++;
            // Dividing each height by the count before adding makes both sums the means
            // themselves.
            startMean += start[i] / upper;
            endMean += crates[i].Position.Y / upper;
        }
        Assert.True(fallen >= upper - 3, $"only {fallen} of the {upper} upper crates came down");
        Assert.True(endMean < startMean - SimDemoScene.CrateSize, $"the upper crates' mean height only fell from {startMean:0.00} to {endMean:0.00}");
        Assert.True(crates.Max(c => c.Position.Y) < start.Max() - 1.5f * SimDemoScene.CrateSize, "the top of the pyramid still stands");
    }

    [Fact]
    public void TheAgentWalksRoundTheBuildingToTheFarPostAndBackWithoutEnteringIt()
    {
        var (world, host) = Start();
        var agent = Find(world, SimDemoScene.Agent);
        Assert.True(agent.GameObject.GetComponent<NavAgent>()!.IsOnNavMesh);
        // Half the building's footprint, with the Z extent kept in the vector's Y.
        var halfFoot = new Vector2(SimDemoScene.BuildingSize.X, SimDemoScene.BuildingSize.Z) * 0.5f;
        var c = SimDemoScene.BuildingCentre;
        bool inside = false;
        // Compares only X and Z, so the height of the agent's pivot above the post does not
        // matter.
        bool Near(Vector3 post) => Vector2.Distance(new(agent.Position.X, agent.Position.Z), new(post.X, post.Z)) < 0.15f;
        // Does two jobs each time the host polls it: it records whether the agent is inside the
        // footprint, then reports arrival. Once set, inside stays set, so a short cut through the
        // building is caught even if the agent has left it by the time it arrives.
        bool Watch(Vector3 post)
        {
            var p = agent.Position;
            if (MathF.Abs(p.X - c.X) < halfFoot.X && MathF.Abs(p.Z - c.Z) < halfFoot.Y) inside = true;
            return Near(post);
        }

        Assert.True(host.RunUntil(() => Watch(SimDemoScene.PostEast), 20f), $"the agent never reached the east post (at {agent.Position})");
        // Starts from the east post reached just above, so the order of these two waits makes it a
        // return walk.
        Assert.True(host.RunUntil(() => Watch(SimDemoScene.PostWest), 20f), $"the agent never came back to the west post (at {agent.Position})");
        Assert.False(inside, "the agent walked through the building");
    }

    [Theory]
    [InlineData(SimDemoScene.WalkerA)]
    [InlineData(SimDemoScene.WalkerB)]
    [InlineData(SimDemoScene.Agent)]
    public void TheRobotsSwingTheirLegsAsTheyGo(string robot)
    {
        var (world, host) = Start();
        var root = Find(world, robot);
        var thigh = root.Find("Hips/UpperLeg.L") ?? throw new InvalidOperationException("no left thigh");
        var shin = root.Find("Hips/UpperLeg.L/LowerLeg.L") ?? throw new InvalidOperationException("no left shin");
        host.RunSeconds(0.5f);

        var startPos = root.Position;
        float thighMin = float.MaxValue, thighMax = float.MinValue, shinMin = float.MaxValue, shinMax = float.MinValue;
        // Two seconds at 60 frames a second, in which the lowest and highest angle of each joint
        // are kept.
        for (int i = 0; i < 120; i++)
        {
            host.Frame();
            // Without the fold below, a swing between 350° and 10° would read as 340° and not as
            // the real 20°, and a barely moving leg would pass.
            float t = thigh.LocalEulerAngles.X, s = shin.LocalEulerAngles.X;
            // Angles come back in 0–360; fold them about zero.
            t = t > 180f ? t - 360f : t;
            s = s > 180f ? s - 360f : s;
            thighMin = MathF.Min(thighMin, t); thighMax = MathF.Max(thighMax, t);
            shinMin = MathF.Min(shinMin, s); shinMax = MathF.Max(shinMax, s);
        }
        Assert.True(thighMax - thighMin > 25f, $"the thigh swung only {thighMax - thighMin:0.#}°");
        Assert.True(shinMax - shinMin > 15f, $"the knee bent only {shinMax - shinMin:0.#}°");
        // Rules out legs that swing while the robot marches on the spot.
        Assert.True(Vector3.Distance(root.Position, startPos) > 1f, "the robot stayed where it was");
    }
}
