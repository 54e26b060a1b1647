/*
 * Checks the baking of walkable ground, path queries over it and the agents that walk those paths.
 * Most tests start from Town, which bakes a square of ground with one building, and then either
 * query the NavigationSystem directly or place agents and let the HeadlessHost run time forward.
 * Obstacles have to exist before Bake, since the surface is cut from what is there at that moment.
 * The baked surface keeps the agent radius off walls and ground edges, 0.5 unless a test sets its
 * own, and many expected numbers follow from that.
 */
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Navigation;

namespace RoboShift.Platform.Tests.Navigation;

public class NavigationTests
{
    // A 60 × 60 square of ground with a 10 × 10 building in the middle.
    private static (World World, HeadlessHost Host, NavigationSystem Nav) Town(Action<World, NavBakeInput>? extra = null)
    {
        var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 1 });
        var host = new HeadlessHost(world);
        var input = new NavBakeInput().AddGround(NavGround.Centered(Vector3.Zero, 60, 60));
        var building = new GameObject(world, "Building");
        // Centred 5 up with a height of 10, so it stands on the ground; its footprint runs from -5
        // to 5 in x and z.
        building.Transform.Position = new Vector3(0, 5, 0);
        building.AddComponent<NavObstacle>().Size = new Vector3(10, 10, 10);
        // Runs before the bake, so that whatever the caller adds to the world or the input is cut
        // out of the surface.
        extra?.Invoke(world, input);
        var nav = NavigationSystem.Of(world);
        nav.Bake(input);
        return (world, host, nav);
    }

    private static NavAgent Agent(World world, Vector3 at)
    {
        var go = new GameObject(world, "Walker");
        // The position is set before the agent is added, because tests read IsOnNavMesh and set
        // destinations straight afterwards, without running a frame.
        go.Transform.Position = at;
        return go.AddComponent<NavAgent>();
    }

    /// <summary>
    /// Tests against a square around the origin and ignores height. A positive margin widens the
    /// square and a negative one shrinks it; a point exactly on the edge counts as outside.
    /// </summary>
    private static bool InsideFootprint(Vector3 p, float half, float margin) =>
        MathF.Abs(p.X) < half + margin && MathF.Abs(p.Z) < half + margin;

    /// <summary>Agents sent to one point from different sides: with a radius they end no nearer than the sum of
    /// their radii, on the surface (never pushed into the building beside the point); without one they meet on it.</summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void AgentsWithARadiusKeepApartOnTheWayAndWhereTheyStop(float radius)
    {
        var (world, host, nav) = Town();
        // The wall is at z -5 and the surface begins 0.5 outside it, so the goal lies only 0.1
        // onto the walkable ground and agents crowding there are pressed towards the building.
        var goal = new Vector3(0, 0, -5.6f); // against the building's south wall
        var from = new[] { new Vector3(-20, 0, -20), new Vector3(20, 0, -20), new Vector3(0, 0, -25), new Vector3(-12, 0, -28), new Vector3(12, 0, -28) };
        var agents = from.Select(p => Agent(world, p)).ToList();
        foreach (var a in agents)
        {
            a.Radius = radius;
            a.Speed = 6f;
            Assert.True(a.SetDestination(goal));
        }
        float closest = float.MaxValue;
        // The condition never holds, so the run lasts the full 12 seconds and serves to record the
        // smallest horizontal distance between any two agents, on the way as well as at rest.
        host.RunUntil(() =>
        {
            for (int i = 0; i < agents.Count; i++)
                for (int j = i + 1; j < agents.Count; j++)
                {
                    var d = agents[i].Transform.Position - agents[j].Transform.Position;
                    closest = MathF.Min(closest, new Vector2(d.X, d.Z).Length());
                }
            return false;
        }, 12f);
        if (radius > 0f)
        {
            // For a radius of 0.5 the limit is 0.85: two agents may overlap by up to 0.15 for a
            // moment while they push apart.
            Assert.True(closest > 2f * radius - 0.15f, $"two came within {closest:0.00}");
            Assert.All(agents, a => Assert.True(nav.Surface!.IsWalkable(a.Transform.Position) && !InsideFootprint(a.Transform.Position, 5f, -0.01f),
                $"pushed off the surface at {a.Transform.Position}"));
            // Five agents with a radius cannot share one point, so they only have to end up
            // gathered near it.
            Assert.All(agents, a => Assert.True(Vector3.Distance(a.Transform.Position, goal) < 4f, $"left far from the point at {a.Transform.Position}"));
        }
        else Assert.True(closest < 0.05f, $"without a radius they still stood {closest:0.00} apart");
    }

    [Fact]
    public void AgentWalksAroundTheBuildingToItsDestination()
    {
        var (world, host, _) = Town();
        var agent = Agent(world, new Vector3(0, 0, -15));
        agent.Speed = 6f;
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(0, 0, 15)));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // A straight path has just its start and its end; any further corner is a turn.
        Assert.True(agent.PathCorners.Length > 2, "the path must turn around the building");

        bool crossed = false;
        bool arrived = host.RunUntil(() =>
        {
            // The surface starts 5.5 from the centre, so 5.3 leaves 0.2 of slack. The check comes
            // before the arrival test so that the last position is looked at too.
            if (InsideFootprint(agent.Transform.Position, 5f, 0.3f)) crossed = true;
            return agent.RemainingDistance < 0.01f && agent.Velocity == Vector3.Zero;
        }, 20f);

        Assert.True(arrived);
        Assert.False(crossed, "the agent cut through the building");
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(0, 0, 15)) < 0.05f);
        Assert.True(agent.HasPath, "arriving keeps the path");
    }

    [Fact]
    public void PathAroundTheBuildingIsPulledTightAroundItsCorners()
    {
        var (_, _, nav) = Town();
        var path = new NavPath();
        Assert.True(nav.CalculatePath(new Vector3(0, 0, -15), new Vector3(0, 0, 15), path));
        // Shortest way keeps the agent radius (0.5) off the walls: round two corners of the building.
        float shortest = 2f * MathF.Sqrt(5.5f * 5.5f + 9.5f * 9.5f) + 11f;
        // Each slanted part runs 5.5 across and 9.5 along, about 10.98, and the side between the
        // two corners is 11, so the ideal is about 32.95. The range allows for corners that do not
        // sit exactly on the ideal points.
        Assert.InRange(path.Length(), shortest - 0.5f, shortest * 1.06f);
        // Start, two building corners and end make 4; one more or one less is accepted.
        Assert.InRange(path.CornerCount, 3, 5);
        var corners = path.Corners;
        for (int i = 1; i < corners.Length; i++)
            Assert.True(nav.Surface!.IsLineWalkable(corners[i - 1], corners[i]), $"leg {i} leaves the surface");
    }

    [Fact]
    public void UnreachablePointGivesAPartialPathThatEndsAsNearAsItCan()
    {
        // A walled yard east of the building: 10 × 10 inside, walls 1 thick, no gate.
        var (world, host, _) = Town((w, input) =>
        {
            input.AddObstacle(NavBox.Axis(new Vector3(20, 1, 14.5f), new Vector3(12, 2, 1)));
            input.AddObstacle(NavBox.Axis(new Vector3(20, 1, 25.5f), new Vector3(12, 2, 1)));
            input.AddObstacle(NavBox.Axis(new Vector3(14.5f, 1, 20), new Vector3(1, 2, 12)));
            input.AddObstacle(NavBox.Axis(new Vector3(25.5f, 1, 20), new Vector3(1, 2, 12)));
        });
        var agent = Agent(world, new Vector3(-20, 0, 20));
        agent.Speed = 8f;
        // This point is 1 inside the west wall, whose faces are at x 14 and 15. Outside, the
        // surface ends at 13.5, so the nearest reachable point is 2.5 away; the other walls would
        // leave the agent much further off.
        var yard = new Vector3(16, 0, 20);

        // An unreachable destination is still accepted; only PathStatus tells that the path stops
        // short, and RemainingDistance then counts down to the end of that partial path.
        Assert.True(agent.SetDestination(yard));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        host.RunUntil(() => agent.RemainingDistance < 0.01f && agent.Velocity == Vector3.Zero, 20f);

        var end = agent.Transform.Position;
        Assert.True(end.X < 14f, "the agent must stay outside the yard");
        // The nearest reachable point is just outside the west wall, level with the target.
        Assert.InRange(Vector3.Distance(end, yard), 2f, 3.2f);
    }

    [Fact]
    public void RegionsTellAWalledYardFromTheStreetsAroundIt()
    {
        // The same yard: walkable inside, but no way in, so it is a region of its own.
        var (world, _, nav) = Town((w, input) =>
        {
            input.AddObstacle(NavBox.Axis(new Vector3(20, 1, 14.5f), new Vector3(12, 2, 1)));
            input.AddObstacle(NavBox.Axis(new Vector3(20, 1, 25.5f), new Vector3(12, 2, 1)));
            input.AddObstacle(NavBox.Axis(new Vector3(14.5f, 1, 20), new Vector3(1, 2, 12)));
            input.AddObstacle(NavBox.Axis(new Vector3(25.5f, 1, 20), new Vector3(1, 2, 12)));
        });
        using var disposing = world;
        var surface = nav.Surface!;
        // Region 0 means no walkable surface. The other numbers serve only to be compared: two
        // points are connected when theirs are equal.
        int street = surface.RegionAt(new Vector3(-20, 0, 20)), farStreet = surface.RegionAt(new Vector3(20, 0, -20));
        int yard = surface.RegionAt(new Vector3(20, 0, 20));
        Assert.NotEqual(0, street);
        Assert.Equal(street, farStreet);           // round the building: connected
        Assert.NotEqual(0, yard);
        Assert.NotEqual(street, yard);
        Assert.Equal(0, surface.RegionAt(Vector3.Zero));              // inside the building
        Assert.Equal(0, surface.RegionAt(new Vector3(100, 0, 100)));  // off the ground
    }

    [Fact]
    public void PathToAPointInsideASolidBuildingIsPartial()
    {
        var (_, _, nav) = Town();
        var path = new NavPath();
        // The query succeeds although the end is inside the walls. A false result is for a start
        // that is off the surface, as StartOffTheSurfaceGivesAnInvalidPath shows.
        Assert.True(nav.CalculatePath(new Vector3(-20, 0, 0), new Vector3(0, 0, 0), path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        // The walls stand 5 from the centre; the agent keeps its radius (0.5) off them.
        Assert.InRange(Vector3.Distance(path[path.CornerCount - 1], Vector3.Zero), 5.45f, 5.6f);
    }

    /// <summary>
    /// The distance is measured in three dimensions to the nearest point of the walkable surface,
    /// not to the ground below. High over the building that is 100 down and 5.5 out, the root of
    /// 10030.25, about 100.15. From z 40 the surface ends at 29.5, hence 10.5. Rows that find
    /// nothing carry an unused 0.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f, 20f, 1f, true, 0f)]      // on the ground: the point itself
    [InlineData(20f, 3f, 20f, 5f, true, 3f)]      // above the ground: straight down
    [InlineData(20f, 3f, 20f, 2f, false, 0f)]     // ground further than the limit
    [InlineData(0f, 0f, 0f, 3f, false, 0f)]       // middle of the building: walls 5 away
    [InlineData(0f, 0f, 0f, 6f, true, 5.5f)]      // ... found outside, past the agent radius
    [InlineData(0f, 0f, 40f, 20f, true, 10.5f)]   // beyond the ground's edge: back to it, radius inside
    [InlineData(20f, 150f, 20f, 200f, true, 150f)] // far above the ground: straight down
    [InlineData(20f, 150f, 20f, 149f, false, 0f)]
    [InlineData(20f, -60f, 20f, 100f, true, 60f)]  // far below it: straight up
    [InlineData(0f, 100f, 0f, 200f, true, 100.15f)] // high over the building: down and out past its walls
    public void SamplingFindsTheNearestSurfacePointWithinTheDistanceOrNothing(float x, float y, float z, float max, bool found, float distance)
    {
        var (_, _, nav) = Town();
        bool ok = nav.SamplePosition(new Vector3(x, y, z), out var hit, max);
        Assert.Equal(found, ok);
        // The hit is only examined when something was found.
        if (!found) return;
        Assert.InRange(hit.Distance, distance - 0.05f, distance + 0.05f);
        Assert.InRange(hit.Position.Y, -0.001f, 0.001f);
        Assert.True(nav.Surface!.IsWalkable(hit.Position));
    }

    [Fact]
    public void StoppedAgentBrakesKeepsItsPathAndWalksOnWhenResumed()
    {
        var (world, host, _) = Town();
        var agent = Agent(world, new Vector3(-20, 0, -20));
        agent.SetDestination(new Vector3(20, 0, -20));
        host.RunSeconds(1f);
        agent.IsStopped = true;
        // Two seconds are ample to brake to a halt; the position is taken after that, so the exact
        // comparison half a second later would show any creeping.
        host.RunSeconds(2f);
        var held = agent.Transform.Position;
        host.RunSeconds(0.5f);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        Assert.True(host.RunUntil(() => agent.RemainingDistance < 0.01f, 20f));
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(20, 0, -20)) < 0.05f);
    }

    /// <summary>
    /// The walk runs along x to 15, so a stopping distance of 3 ends it at x 12 with 3 still
    /// remaining. The third case has no braking: the agent must come in fast and yet halt at the
    /// same place.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(3f, true)]
    [InlineData(3f, false)]
    public void AgentHaltsItsStoppingDistanceShortOfTheEnd(float stoppingDistance, bool autoBraking)
    {
        var (world, host, _) = Town();
        var agent = Agent(world, new Vector3(-25, 0, -20));
        agent.StoppingDistance = stoppingDistance;
        agent.AutoBraking = autoBraking;
        agent.SetDestination(new Vector3(15, 0, -20));
        float fastestNearEnd = 0f;
        host.RunUntil(() =>
        {
            // Only the last 0.1 before the halting point counts, which is where a braking agent
            // has to be slow already.
            if (agent.RemainingDistance < stoppingDistance + 0.1f) fastestNearEnd = MathF.Max(fastestNearEnd, agent.Velocity.Length());
            // The velocity is also zero before the agent sets off, so the first second is not
            // allowed to end the run.
            return agent.Velocity == Vector3.Zero && host.World.Time.Time > 1f;
        }, 30f);
        Assert.Equal(15f - stoppingDistance, agent.Transform.Position.X, 2);
        Assert.Equal(stoppingDistance, agent.RemainingDistance, 2);
        if (autoBraking) Assert.True(fastestNearEnd < 1.5f, $"braking agent came in at {fastestNearEnd}");
        else Assert.True(fastestNearEnd > 3f, $"unbraked agent came in at only {fastestNearEnd}");
    }

    [Fact]
    public void ClearingThePathHaltsTheAgentAtOnce()
    {
        var (world, host, _) = Town();
        var agent = Agent(world, new Vector3(-20, 0, -20));
        agent.SetDestination(new Vector3(20, 0, -20));
        host.RunSeconds(1f);
        agent.ResetPath();
        // Read straight after the reset with no braking time in between, so any sliding on would
        // show.
        var at = agent.Transform.Position;
        host.RunSeconds(1f);
        Assert.False(agent.HasPath);
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(0f, agent.RemainingDistance);
        // Complete is also the status of an agent without a path, so it does not prove an arrival
        // by itself; HasPath has to be asked as well.
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
    }

    [Fact]
    public void AgentGainsSpeedByItsAccelerationUpToItsTopSpeedAndFacesItsWay()
    {
        var (world, host, _) = Town();
        var agent = Agent(world, new Vector3(-25, 0, -20));
        agent.Speed = 4f;
        agent.Acceleration = 2f;
        // Turning this fast keeps the facing check at the end from depending on a turn still in
        // progress.
        agent.AngularSpeed = 3600f;
        agent.SetDestination(new Vector3(25, 0, -20));
        host.RunSeconds(1f);
        // At 2 per second squared the speed is 2 after one second and reaches the top speed of 4
        // after two. By the third second the agent has covered about 8 of its 50, too little for
        // braking at the end to matter.
        Assert.InRange(agent.Velocity.Length(), 1.9f, 2.1f);
        host.RunSeconds(2f);
        Assert.InRange(agent.Velocity.Length(), 3.99f, 4.01f);
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void SwitchedOffOrStrandedAgentIgnoresDestinations()
    {
        var (world, host, _) = Town();
        var agent = Agent(world, new Vector3(-20, 0, -20));
        agent.Enabled = false;
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(20, 0, -20)));
        host.RunSeconds(1f);
        Assert.Equal(new Vector3(-20, 0, -20), agent.Transform.Position);

        // Thirty above the middle of the building there is no surface within the agent's reach, so
        // it stays off the mesh until Warp puts it on the ground, dropping the 0.5 of height as
        // well.
        var stranded = Agent(world, new Vector3(0, 30, 0));
        Assert.False(stranded.IsOnNavMesh);
        Assert.False(stranded.SetDestination(new Vector3(20, 0, -20)));
        Assert.True(stranded.Warp(new Vector3(20, 0.5f, 20)));
        Assert.True(stranded.IsOnNavMesh);
        Assert.Equal(new Vector3(20, 0, 20), stranded.Transform.Position);
    }

    [Fact]
    public void BakeCutsRotatedAndScaledObstaclesAndSkipsSwitchedOffOnes()
    {
        var (_, _, nav) = Town((w, input) =>
        {
            var turned = new GameObject(w, "Turned");
            turned.Transform.Position = new Vector3(-20, 1, 20);
            turned.Transform.Rotation = Quat.Euler(0, 45, 0);
            turned.Transform.LocalScale = new Vector3(2, 1, 2);
            // The size of 4 is doubled by the scale. Turned by 45 degrees, the square has its tips
            // 5.66 from the centre along x and z but its edges only 4 away, so the point 4.2 out
            // on both axes, 5.94 from the centre, clears the edge even with the agent radius
            // added.
            turned.AddComponent<NavObstacle>().Size = new Vector3(4, 2, 4); // 8 × 8 diamond
            var off = new GameObject(w, "Off");
            off.Transform.Position = new Vector3(20, 1, -20);
            off.AddComponent<NavObstacle>().Enabled = false;
        });
        var s = nav.Surface!;
        Assert.False(s.IsWalkable(new Vector3(-20, 0, 20)));
        Assert.False(s.IsWalkable(new Vector3(-20 + 5.0f, 0, 20)));      // tip of the diamond (5.66 away) still inside
        Assert.True(s.IsWalkable(new Vector3(-20 + 4.2f, 0, 20 + 4.2f))); // beside the diamond's edge, outside
        // Close to the centre of the switched-off obstacle, and walkable because the bake passed
        // it over.
        Assert.True(s.IsWalkable(new Vector3(20.5f, 0, -19.5f)));
    }

    [Fact]
    public void GapNarrowerThanTheAgentIsNotWalkedThrough()
    {
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 1 });
        // With a radius of 1 an agent needs 2 of width, more than the gap between the two walls
        // offers.
        var input = new NavBakeInput { Settings = new NavBakeSettings { AgentRadius = 1f } };
        input.AddGround(NavGround.Centered(Vector3.Zero, 40, 40));
        // A wall across the ground with a 1.5 wide gap in it, and a wide opening at the far end.
        input.AddObstacle(NavBox.Axis(new Vector3(-9.25f, 1, 0), new Vector3(18.5f, 2, 1)));
        input.AddObstacle(NavBox.Axis(new Vector3(6.75f, 1, 0), new Vector3(11.5f, 2, 1)));
        var nav = NavigationSystem.Of(world);
        nav.Bake(input);
        var path = new NavPath();
        Assert.True(nav.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // Straight through the gap would be 10. Round the east wall, which ends at x 12.5, the
        // path has to pass x 13.5 and comes to about 30.9.
        Assert.True(path.Length() > 30f, "the path must go round by the opening at the end");
    }

    [Fact]
    public void PathQueriesAllocateNothingOnceWarm()
    {
        var (_, _, nav) = Town();
        var path = new NavPath();
        // The first queries run unmeasured, so that one-off allocations are made before counting
        // starts. The same path object is reused throughout, as a new one for each query would
        // itself allocate.
        for (int i = 0; i < 5; i++) nav.CalculatePath(new Vector3(-25, 0, -25 + i), new Vector3(25, 0, 25 - i), path);
        // A query that allocates does so in every window; the runtime's own one-off allocation while it
        // recompiles a hot method shows in one at most, so the quietest of three windows tells.
        long least = long.MaxValue;
        for (int window = 0; window < 3 && least != 0; window++)
        {
            // The counter covers this thread only, so tests running in parallel on other threads
            // do not disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++)
            {
                nav.CalculatePath(new Vector3(-25 + i * 0.5f, 0, -25), new Vector3(25, 0, 25 - i * 0.5f), path);
                // As i grows the point moves from over the building across open ground to well
                // beyond its edge, so both hits and misses are measured.
                nav.SamplePosition(new Vector3(i, 2, -i), out _, 5f);
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void StartOffTheSurfaceGivesAnInvalidPath()
    {
        var (_, _, nav) = Town();
        var path = new NavPath();
        // High above the building, so there is no surface to start from. The reused result type
        // then reports Invalid with no corners, unlike an unreachable end, which gives a partial
        // path.
        Assert.False(nav.CalculatePath(new Vector3(0, 50, 0), new Vector3(20, 0, 20), path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    [Fact]
    public void PathsThroughAJumbleOfBuildingsStayOnTheSurfaceAndKeepTheirDistanceFromWalls()
    {
        // The fixed seed gives the same buildings and queries on each run. Adding, removing or
        // reordering a draw changes everything drawn after it, and with it the count of complete
        // paths below.
        var rng = new Random(42);
        var input = new NavBakeInput().AddGround(NavGround.Centered(Vector3.Zero, 120, 120));
        var boxes = new List<NavBox>();
        for (int i = 0; i < 40; i++)
        {
            var c = new Vector3(rng.Next(-55, 55) + 0.37f, 4f, rng.Next(-55, 55) - 0.21f);
            var half = new Vector3(1f + (float)rng.NextDouble() * 6f, 4f, 1f + (float)rng.NextDouble() * 6f);
            var rot = i % 3 == 0 ? Quat.Euler(0, (float)rng.NextDouble() * 90f, 0) : Quaternion.Identity;
            // This constructor takes half extents, unlike NavBox.Axis, which is given full sizes.
            // The boxes are also kept in a list so that clearances can be worked out from them
            // independently of the baked surface.
            boxes.Add(new NavBox(c, half, rot));
            input.AddObstacle(boxes[^1]);
        }
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 1 });
        var nav = NavigationSystem.Of(world);
        nav.Bake(input);
        var path = new NavPath();
        int complete = 0;
        for (int q = 0; q < 200; q++)
        {
            // Points fall within 58 of the centre on ground that reaches 60, so they may land
            // inside a building. With such a start there is no path and the query is skipped; with
            // such an end the path is partial and its legs are still checked.
            var a = new Vector3((float)rng.NextDouble() * 116f - 58f, 0, (float)rng.NextDouble() * 116f - 58f);
            var b = new Vector3((float)rng.NextDouble() * 116f - 58f, 0, (float)rng.NextDouble() * 116f - 58f);
            if (!nav.CalculatePath(a, b, path)) continue;
            if (path.Status == NavPathStatus.Complete) complete++;
            var corners = path.Corners;
            for (int i = 1; i < corners.Length; i++)
            {
                Assert.True(nav.Surface!.IsLineWalkable(corners[i - 1], corners[i]), $"query {q}: leg {i} leaves the surface");
                float len = Vector3.Distance(corners[i - 1], corners[i]);
                // Between its corners a path keeps the room of a cell centre (the agent radius, 0.5); only the legs
                // from and to the requested points, which may lie anywhere on a cell, come a little closer.
                bool end = i == 1 || i == corners.Length - 1;
                float need = end ? 0.25f : 0.49f;
                for (float t = 0; t <= len; t += 0.2f)
                {
                    // A leg of no length is still sampled once, at t 0; the guard keeps that from
                    // dividing zero by zero.
                    var p = Vector3.Lerp(corners[i - 1], corners[i], len > 0 ? t / len : 0);
                    foreach (var box in boxes)
                    {
                        float c = Clearance(box, p);
                        if (c < need) Assert.Fail($"query {q}: {p} on leg {i} passes {c} from a wall");
                    }
                }
            }
        }
        // Guards against a hollow pass: if most queries were skipped or partial, the checks above
        // would prove little.
        Assert.True(complete > 120, $"only {complete} complete paths");
    }

    /// <summary>
    /// Horizontal distance from a point to the walls of a box, 0 when the point is inside. The
    /// offset is turned into the box's own axes and only the part beyond the half extents counts:
    /// for half extents of 4 and 4 and a local offset of 7 and 8, that is 3 and 4, so 5.
    /// </summary>
    private static float Clearance(NavBox box, Vector3 p)
    {
        float reach = box.HalfExtents.X + box.HalfExtents.Z + 1f;
        // A shortcut for distant boxes. However the box is turned, it reaches no further than the
        // sum of its half extents, so such a point is more than 1 away. The returned value is not
        // the true distance, only one well above the clearances asked for.
        if (MathF.Abs(p.X - box.Center.X) > reach || MathF.Abs(p.Z - box.Center.Z) > reach) return reach;
        var local = Vector3.Transform(p - box.Center, Quaternion.Inverse(box.Rotation));
        float dx = MathF.Max(MathF.Abs(local.X) - box.HalfExtents.X, 0f), dz = MathF.Max(MathF.Abs(local.Z) - box.HalfExtents.Z, 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    [Fact]
    public void SurfaceBakedByASceneBuilderServesItsAgentsAndGoesWithTheScene()
    {
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 1 });
        var host = new HeadlessHost(world);
        NavAgent? walker = null;
        world.Scenes.Register("Town", w =>
        {
            var wall = new GameObject(w, "Wall");
            wall.Transform.Position = new Vector3(0, 2, 0);
            wall.AddComponent<NavObstacle>().Size = new Vector3(30, 4, 2);
            var go = new GameObject(w, "Walker");
            go.Transform.Position = new Vector3(0, 0.3f, -10);
            walker = go.AddComponent<NavAgent>();
            walker.Speed = 10f;
            // The bake comes last in the builder: the wall must exist to be cut out, and the
            // walker, added earlier at a height of 0.3, is set down on the ground by it.
            NavigationSystem.Of(w).Bake(new NavBakeInput().AddGround(NavGround.Centered(Vector3.Zero, 40, 40)));
        });
        world.Scenes.Register("Empty", _ => { });
        world.Scenes.StartWith("Town");

        // No frame has run yet: StartWith builds the scene at once, so the walker is already
        // assigned and on the surface.
        Assert.True(walker!.IsOnNavMesh);
        Assert.Equal(0f, walker.Transform.Position.Y); // placed on the ground
        Assert.True(walker.SetDestination(new Vector3(0, 0, 10)));
        Assert.True(host.RunUntil(() => walker.RemainingDistance < 0.01f, 20f));
        Assert.True(Vector3.Distance(walker.Transform.Position, new Vector3(0, 0, 10)) < 0.05f);

        walker.GameObject.SetActive(false);
        walker.GameObject.SetActive(true);
        Assert.True(walker.IsOnNavMesh);
        Assert.False(walker.HasPath, "a re-enabled agent starts without a path");

        world.Scenes.LoadScene("Empty");
        // The scene change is given one frame to take effect. After it the surface and the list of
        // agents must be gone, so that nothing of the old town can be queried from the empty
        // scene.
        host.Frame();
        var nav = NavigationSystem.Of(world);
        Assert.Null(nav.Surface);
        Assert.False(nav.SamplePosition(Vector3.Zero, out _, 100f));
        Assert.Empty(nav.Agents);
    }
}
