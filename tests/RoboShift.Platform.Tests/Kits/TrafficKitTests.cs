using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits.Traffic;
using RoboShift.Platform.Navigation;

namespace RoboShift.Platform.Tests.Kits;

public class TrafficKitTests
{
    /// <summary>A two-road grid (one road along Z at x = 0 crossing one along X at z = 0), the manager, and
    /// vehicles put on it by hand.</summary>
    private sealed class Town : IDisposable
    {
        public void Dispose() => World.Dispose();

        public readonly World World = new(new WorldOptions { OnError = WorldErrors.Fail, Seed = 4, Log = _ => { } });
        public readonly HeadlessHost Host;
        public readonly RoadNetwork Network;
        public readonly TrafficManager Traffic;

        public Town()
        {
            Host = new HeadlessHost(World, 1f / 60f);
            Network = RoadNetwork.Build(World, new StreetGrid(new[] { 0f }, new[] { 0f }, -200f, 200f, -200f, 200f, 14f));
            Traffic = new GameObject(World, "Traffic").AddComponent<TrafficManager>();
            Host.Frame();
        }

        /// <summary>The node of the road along Z nearest to <paramref name="z"/>.</summary>
        public RoadNode At(float x, float z) => Network.nodes
            .Where(n => n.Position.X == x && n.nextNode != null && n.nextNode.Position.X == x)
            .OrderBy(n => MathF.Abs(n.Position.Z - z)).First();

        /// <summary>Bakes a walkable surface of pavements only (4 units wide, from 1 unit inside the kerb line of
        /// 9) along both roads, with a zebra crossing over each road on each side of the crossing.</summary>
        public void Pavements()
        {
            var input = new NavBakeInput { Settings = new NavBakeSettings { CellSize = 0.5f, AgentRadius = 0.3f, AgentHeight = 1.8f, MaxClimb = 0.3f } };
            foreach (float s in new[] { -1f, 1f })
            {
                input.AddGround(new NavGround(s > 0 ? 8f : -12f, -200f, s > 0 ? 12f : -8f, 200f, 0f));
                input.AddGround(new NavGround(-200f, s > 0 ? 8f : -12f, 200f, s > 0 ? 12f : -8f, 0f));
                input.AddGround(new NavGround(-12f, s > 0 ? 12f : -18f, 12f, s > 0 ? 18f : -12f, 0f));
                input.AddGround(new NavGround(s > 0 ? 12f : -18f, -12f, s > 0 ? 18f : -12f, 12f, 0f));
            }
            NavigationSystem.Of(World).Bake(input);
        }

        /// <summary>A pedestrian (agent and walker) counted in, as a spawner counts it.</summary>
        public PedestrianWalker Walker(Vector3 at)
        {
            var go = new GameObject(World, "Walker");
            go.SetActive(false);
            go.Transform.Position = at;
            var agent = go.AddComponent<NavAgent>();
            agent.Speed = 2.5f;
            var w = go.AddComponent<PedestrianWalker>();
            Traffic.pedestrianCount++;
            go.SetActive(true);
            return w;
        }

        public TrafficDriver Car(RoadNode node, bool forward)
        {
            var prefab = new Prefab("Car", w =>
            {
                var go = new GameObject(w, "Car");
                go.AddComponent<TrafficVehicle>();
                go.AddComponent<TrafficDriver>();
                return go;
            });
            return Traffic.PlaceVehicle(prefab, node, forward).GetComponent<TrafficDriver>()!;
        }
    }

    [Fact]
    public void TheNetworkChainsEachRoadBothWaysAndLinksTheRoadsAtTheirCrossing()
    {
        using var t = new Town();
        var zRoad = t.Network.nodes.Where(n => n.Position.X == 0f && (n.nextNode?.Position.X ?? 0f) == 0f && (n.previousNode?.Position.X ?? 0f) == 0f).ToList();
        Assert.All(t.Network.nodes, n => Assert.Equal(RoadNode.TwoWay, n.mode));
        Assert.All(t.Network.nodes, n => Assert.Equal(3.5f, n.laneWidth));
        Assert.All(t.Network.nodes.Where(n => n.nextNode != null), n => Assert.Same(n, n.nextNode!.previousNode));
        var crossings = t.Network.nodes.Where(n => n.IsCrossing).ToList();
        Assert.Equal(2, crossings.Count);
        Assert.Same(crossings[0], crossings[1].crossing.Single());
        Assert.All(crossings, c => Assert.Equal(Vector3.Zero, Vec.Flat(c.Position)));
        // No two nodes of a road further apart than the spacing.
        Assert.All(t.Network.nodes.Where(n => n.nextNode != null), n => Assert.InRange(Vector3.Distance(n.Position, n.nextNode!.Position), 15f, 25f));
        Assert.All(t.Network.nodes, n => Assert.Equal(RoadNetwork.NodeLayer, n.GameObject.Layer));
    }

    [Fact]
    public void AVehicleKeepsItsLaneAndDrivesOn()
    {
        using var t = new Town();
        var car = t.Car(t.At(0f, -100f), forward: true);
        t.Host.RunSeconds(3f);
        var p = car.Transform.Position;
        Assert.True(p.Z > -80f, $"it drove north: {p}");
        // Going along the road's direction it keeps to the left of the centre line, one lane over.
        Assert.Equal(-3.5f, p.X, 1);
        Assert.True(car.GetComponent<TrafficVehicle>()!.speed > 5f);
    }

    [Fact]
    public void AVehicleStopsBehindWhatIsInFrontAndTurnsBackWhenItWaitsTooLong()
    {
        using var t = new Town();
        var car = t.Car(t.At(0f, -160f), forward: true);
        var wall = new GameObject(t.World, "Player");
        wall.Transform.Position = new Vector3(-3.5f, 0.5f, -130f);
        t.Traffic.AddObstacle(wall.Transform, 1f);
        var v = car.GetComponent<TrafficVehicle>()!;
        Assert.True(t.Host.RunUntil(() => car.blocked, 8f));
        t.Host.RunSeconds(1f);
        Assert.True(car.blocked);
        Assert.Equal(0f, v.speed, 1);
        float gap = -130f - car.Transform.Position.Z - v.length * 0.5f - 1f;
        Assert.InRange(gap, 0.5f, 4f);

        t.Host.RunSeconds(car.giveUpAfter);
        Assert.Equal(TrafficDriver.PreviousPoint, car.status);
        t.Host.RunSeconds(4f);
        Assert.True(car.Transform.Position.Z < -150f, $"it turned back: {car.Transform.Position}");
    }

    /// <summary>Jammed on a one-way road a vehicle cannot turn back: once it has waited too long it edges past
    /// what holds it up, unless that is a solid obstacle (a heavy vehicle), which it waits for.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void JammedOnAOneWayRoadAVehicleEdgesPastAnObstacleButNotASolidOne(bool solid)
    {
        using var t = new Town();
        foreach (var n in t.Network.nodes) n.mode = "OneWay";
        var car = t.Car(t.At(0f, -100f), forward: true);
        var block = new GameObject(t.World, "Block");
        block.Transform.Position = new Vector3(car.Transform.Position.X, 0.5f, -70f);
        t.Traffic.AddObstacle(block.Transform, 1.5f, solid);
        Assert.True(t.Host.RunUntil(() => car.blocked, 8f));
        float stoppedAt = car.Transform.Position.Z;
        Assert.True(stoppedAt < -70f - 1.5f - car.GetComponent<TrafficVehicle>()!.length * 0.5f);

        t.Host.RunSeconds(car.giveUpAfter + 3f);
        if (solid)
        {
            Assert.True(car.blocked);
            Assert.InRange(car.Transform.Position.Z, stoppedAt - 0.3f, stoppedAt + 0.3f);
        }
        else Assert.True(car.Transform.Position.Z > -60f, $"it edged past: {car.Transform.Position}");
    }

    [Fact]
    public void AVehicleDrivesOnOnceWhatItStoppedForIsNoLongerAnObstacle()
    {
        using var t = new Town();
        using var disposing = t.World;
        var car = t.Car(t.At(0f, -160f), forward: true);
        var player = new GameObject(t.World, "Player");
        player.Transform.Position = new Vector3(-3.5f, 0.5f, -130f);
        t.Traffic.AddObstacle(player.Transform, 1f);
        Assert.True(t.Host.RunUntil(() => car.blocked, 8f));

        t.Traffic.RemoveObstacle(player.Transform);
        Assert.True(t.Host.RunUntil(() => car.Transform.Position.Z > -125f, 6f), $"it drove on: {car.Transform.Position}");
        Assert.False(car.blocked);
        Assert.Equal(TrafficDriver.NextPoint, car.status);
    }

    [Fact]
    public void VehiclesGoStraightOnOrTurnAtTheCrossingAndTheQueueKeepsItsDistance()
    {
        using var t = new Town();
        var first = t.Car(t.At(0f, -60f), forward: true);
        var second = t.Car(t.At(0f, -100f), forward: true);
        float closest = float.MaxValue;
        var turned = new HashSet<string>();
        for (int i = 0; i < 60 * 12; i++)
        {
            t.Host.Frame();
            closest = MathF.Min(closest, Vector3.Distance(first.Transform.Position, second.Transform.Position));
        }
        // Both passed the crossing onto some road out of it; neither ran into the other.
        foreach (var c in new[] { first, second })
        {
            var p = c.Transform.Position;
            Assert.True(p.Z > 10f || MathF.Abs(p.X) > 10f, $"{p}");
        }
        Assert.True(closest > 4.6f, $"closest {closest}");
    }

    /// <summary>A car kept to the area round one block of a two-by-two grid takes, at each corner, the turn
    /// along the block (never straight on out of it): it laps the block's four roads, in its lane, both ways round.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACarKeptToABlockLapsItsFourRoads(bool forward)
    {
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 9, Log = _ => { } });
        var host = new HeadlessHost(world, 1f / 60f);
        var network = RoadNetwork.Build(world, new StreetGrid(new[] { 0f, 80f }, new[] { 0f, 80f }, -200f, 280f, -200f, 280f, 14f));
        new GameObject(world, "Traffic").AddComponent<TrafficManager>();
        host.Frame();
        var car = new GameObject(world, "Car");
        car.AddComponent<TrafficVehicle>();
        var driver = car.AddComponent<TrafficDriver>();
        driver.keepInArea = true;
        driver.areaMin = new Vector2(-6f, -6f);
        driver.areaMax = new Vector2(86f, 86f);
        driver.Join(network.nodes.First(n => n.Position.X == 0f && MathF.Abs(n.Position.Z - 40f) < 1f && n.nextNode?.Position.X == 0f), forward);
        var sides = new bool[4];
        for (int f = 0; f < 60 * 60; f++)
        {
            host.Frame();
            var p = car.Transform.Position;
            Assert.True(p.X > -8f && p.X < 88f && p.Z > -8f && p.Z < 88f, $"left the block at {p}");
            // Mid-side, it keeps its lane: 3.5 from the road's centre line.
            if (MathF.Abs(p.Z - 40f) < 10f && MathF.Abs(p.X) < 8f) { sides[0] = true; Assert.InRange(MathF.Abs(p.X), 2f, 5f); }
            if (MathF.Abs(p.Z - 40f) < 10f && MathF.Abs(p.X - 80f) < 8f) { sides[1] = true; Assert.InRange(MathF.Abs(p.X - 80f), 2f, 5f); }
            if (MathF.Abs(p.X - 40f) < 10f && MathF.Abs(p.Z) < 8f) sides[2] = true;
            if (MathF.Abs(p.X - 40f) < 10f && MathF.Abs(p.Z - 80f) < 8f) sides[3] = true;
        }
        Assert.All(sides, Assert.True);
    }

    /// <summary>Whether a vehicle's body (its rectangle on the ground) overlaps a road block's circle.</summary>
    private static bool Overlaps(TrafficDriver car, RoadBlock block)
    {
        var v = car.GetComponent<TrafficVehicle>()!;
        var f = Vec.Normalized(Vec.Flat(car.Transform.Forward));
        var r = new Vector3(f.Z, 0f, -f.X);
        var d = Vec.Flat(block.Position - car.Transform.Position);
        float along = MathF.Max(MathF.Abs(Vector3.Dot(d, f)) - v.length * 0.5f, 0f);
        float across = MathF.Max(MathF.Abs(Vector3.Dot(d, r)) - v.width * 0.5f, 0f);
        return along * along + across * across < block.Radius * block.Radius;
    }

    /// <summary>Which lane a block stands in, and when blocks close their street: one across the middle, or two in
    /// opposite lanes near enough along the street that the cars passing each would meet head on.</summary>
    [Theory]
    [InlineData(-4f, -100f, 2f, 0f, 0f, 0f, -1, false)]   // in the left lane of the road's direction
    [InlineData(4f, -100f, 2f, 0f, 0f, 0f, 1, false)]     // in the right lane
    [InlineData(0f, -100f, 2f, 0f, 0f, 0f, 0, true)]      // on the middle line, in both
    [InlineData(9f, -100f, 1f, 0f, 0f, 0f, 2, false)]     // on the pavement: no lane
    [InlineData(-4f, -100f, 2f, 4f, -70f, 2f, -1, true)]  // facing blocks 30 apart
    [InlineData(-4f, -100f, 2f, 4f, -40f, 2f, -1, false)] // 60 apart: each passed on its own
    [InlineData(-4f, -100f, 2f, -4f, -85f, 2f, -1, false)] // both in the same lane
    [InlineData(-4f, -20f, 2f, 4f, 20f, 2f, -1, false)]   // facing, but on either side of the crossing
    public void ABlockStandsInTheLanesItReachesIntoAndFacingBlocksCloseTheirStreet(float x, float z, float r, float x2, float z2, float r2, int side, bool closes)
    {
        using var t = new Town();
        int stretches = t.Network.Block(new Vector3(x, 0.5f, z), r);
        if (r2 > 0f) t.Network.Block(new Vector3(x2, 0.5f, z2), r2);
        if (side == 2) { Assert.Equal(0, stretches); return; }
        var first = t.Network.blocks.First(b => b.Position.Z == z);
        Assert.Equal(side, first.Side);
        Assert.Equal(closes, first.Closes);
        var south = t.At(0f, z + 30f);
        Assert.Equal(closes, south.OnClosedStreet);
    }

    /// <summary>A block across both lanes closes its stretch: cars heading for it take another way at the
    /// crossing before it, or, on a stretch with no crossing before it, turn round short of it; none drives into
    /// it or stands jammed in front of it, and none is put on the closed stretch.</summary>
    [Theory]
    [InlineData(60f, -60f, true)]    // north of the crossing; the cars come up from the south and must turn there
    [InlineData(60f, -30f, true)]
    [InlineData(-100f, -170f, true)] // south of the crossing, the cars between the road's end and the block
    [InlineData(-100f, -30f, false)] // the same block, the cars coming down from the crossing
    public void CarsHeadingForAClosedStretchTurnAwayAndNeverEnterIt(float blockZ, float carZ, bool north)
    {
        using var t = new Town();
        Assert.Equal(2, t.Network.Block(new Vector3(0f, 0.5f, blockZ), 6f)); // across the whole road, on two stretches
        var block = t.Network.blocks[0];
        Assert.True(block.Closes);
        var closed = t.Network.nodes.Where(n => n.ClosedAhead).ToList();
        Assert.Equal(2, closed.Count);
        var cars = new[] { t.Car(t.At(0f, carZ), north), t.Car(t.At(0f, carZ - (north ? 25f : -25f)), north) };
        float longestBlocked = 0f;
        bool crossedOver = false;
        for (int f = 0; f < 60 * 60; f++)
        {
            t.Host.Frame();
            foreach (var c in cars)
            {
                Assert.False(Overlaps(c, block), $"a car ran into the block at {c.Transform.Position}");
                var p = c.Transform.Position;
                // Never on the closed side: past the node before the block, on the block's own road.
                if (MathF.Abs(p.X) < 7f)
                {
                    float from = blockZ > 0f ? 7f : carZ < blockZ ? blockZ - 30f : blockZ + 30f;
                    if (blockZ > 0f) Assert.True(p.Z < from, $"a car drove up the closed road to {p}");
                    else if (carZ < blockZ) Assert.True(p.Z < from + 14f, $"a car drove up to the block, at {p}");
                    else Assert.True(p.Z > from - 14f, $"a car drove down to the block, at {p}");
                }
                crossedOver |= MathF.Abs(p.X) > 30f;
                longestBlocked = MathF.Max(longestBlocked, c.blockedTime);
            }
        }
        Assert.True(longestBlocked < 1f, $"a car stood held up for {longestBlocked:0.0} s");
        // From the crossing's side they went round the corner, along the other road.
        if (carZ > -100f || blockZ > 0f) Assert.True(crossedOver, "no car took the other road");
        Assert.All(closed, n => Assert.True(n.OnClosedStreet && n.nextNode!.OnClosedStreet));
    }

    /// <summary>A block standing in one lane leaves the other free: a car in its lane passes it there, after
    /// letting what comes the other way go by, and the car coming the other way keeps its own lane; neither
    /// touches the block nor the other. Northbound the car drives along the road's direction, southbound
    /// against it.</summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(1f, true)]
    [InlineData(-1f, false)]
    [InlineData(-1f, true)]
    public void ACarPassesABlockInItsLaneInTheOtherLaneAfterTheOncomingTraffic(float north, bool oncoming)
    {
        using var t = new Town();
        // Each keeps to the left of its way: northbound at x = -3.5, southbound at x = 3.5. The block stands
        // in the car's lane at z = -100.
        Assert.Equal(1, t.Network.Block(new Vector3(-4f * north, 0.5f, -100f), 2.1f));
        var block = t.Network.blocks[0];
        Assert.Equal(-(int)north, block.Side);
        var car = t.Car(t.At(0f, -100f - 60f * north), forward: north > 0f);
        var other = oncoming ? t.Car(t.At(0f, -100f + 40f * north), forward: north < 0f) : null;
        // How far along the car's way a point lies, and how far to the side of its own lane.
        float Ahead(Vector3 p) => (p.Z + 100f) * north;
        float Aside(Vector3 p) => p.X * north;
        bool waited = false, pulledOut = false;
        float closest = float.MaxValue;
        for (int f = 0; f < 60 * 20 && Ahead(car.Transform.Position) < 40f; f++)
        {
            t.Host.Frame();
            Assert.False(Overlaps(car, block), $"the car ran into the block at {car.Transform.Position}");
            pulledOut |= Aside(car.Transform.Position) > 2.5f;
            if (other == null) continue;
            Assert.False(Overlaps(other, block), $"the oncoming car ran into the block at {other.Transform.Position}");
            closest = MathF.Min(closest, Vector3.Distance(car.Transform.Position, other.Transform.Position));
            // Until the oncoming car has gone by, the car keeps its lane, short of the block.
            if (Ahead(other.Transform.Position) > Ahead(car.Transform.Position))
            {
                Assert.True(Aside(car.Transform.Position) < -2f, $"it pulled out into the oncoming car's lane at {car.Transform.Position}");
                waited |= car.GetComponent<TrafficVehicle>()!.speed < 1f;
            }
        }
        Assert.True(Ahead(car.Transform.Position) >= 40f, $"the car never got past the block: {car.Transform.Position}");
        Assert.Equal(north > 0f ? TrafficDriver.NextPoint : TrafficDriver.PreviousPoint, car.status);
        // Back in its own lane beyond.
        t.Host.RunSeconds(2f);
        Assert.InRange(Aside(car.Transform.Position), -4f, -3f);
        Assert.True(pulledOut, "it never drove in the other lane");
        if (other != null)
        {
            Assert.True(waited, "the car never waited for the oncoming one");
            Assert.True(closest > 4f, $"the cars came within {closest:0.0}");
            Assert.True(Ahead(other.Transform.Position) < -20f, $"the oncoming car was held up: {other.Transform.Position}");
        }
    }

    [Fact]
    public void TheManagerCountsVehiclesAndLetsThoseFarFromTheFocusGo()
    {
        using var t = new Town();
        var focus = new GameObject(t.World, "Player");
        focus.Transform.Position = new Vector3(0f, 0f, -180f);
        t.Traffic.focus = () => focus.Transform;
        t.Traffic.vehicleRange = 100f;
        var near = t.Car(t.At(0f, -160f), forward: false);
        var far = t.Car(t.At(0f, 160f), forward: true);
        var resident = t.Car(t.At(0f, 120f), forward: true);
        resident.stays = true; // part of the place: far or not, it is not cleared away
        t.Traffic.vehicleCount--;
        Assert.Equal(2, t.Traffic.vehicleCount);
        t.Host.RunSeconds(1f);
        Assert.Equal(1, t.Traffic.vehicleCount);
        Assert.True(near.IsAlive);
        Assert.False(far.IsAlive);
        Assert.True(resident.IsAlive);
        t.Traffic.VehicleGone();
        t.Traffic.VehicleGone();
        Assert.Equal(0, t.Traffic.vehicleCount);
    }

    /// <summary>The traffic's template lists are drawn from at random, but a kind with a kept copy waiting is
    /// taken before one that would have to be built: cars that left come back instead of new ones.</summary>
    [Fact]
    public void PickingATemplatePrefersOneWithAKeptCopyWaiting()
    {
        using var t = new Town();
        Prefab Kind(string name) => new(name, w => new GameObject(w, name)) { Pooled = true };
        var kinds = new[] { Kind("Hatchback"), Kind("Van"), Kind("Taxi") };
        // None waiting: each is picked now and then.
        var picked = Enumerable.Range(0, 60).Select(_ => t.Traffic.PickTemplate(kinds)).ToHashSet();
        Assert.Equal(kinds.ToHashSet(), picked);

        var van = t.World.Instantiate(kinds[1]);
        t.World.Destroy(van);
        t.Host.Frame();
        Assert.All(Enumerable.Range(0, 30), _ => Assert.Same(kinds[1], t.Traffic.PickTemplate(kinds)));
        Assert.Same(van, t.World.Instantiate(t.Traffic.PickTemplate(kinds)));
        // Taken again: the draw is free once more.
        Assert.Equal(kinds.ToHashSet(), Enumerable.Range(0, 60).Select(_ => t.Traffic.PickTemplate(kinds)).ToHashSet());
    }

    [Fact]
    public void APedestrianWalksOnAlongThePavementsAndOverTheCrossingsAndIsCountedOutOnceWhenRemoved()
    {
        using var t = new Town();
        t.Pavements();
        var w = t.Walker(new Vector3(10f, 0f, -30f));
        var nodes = new HashSet<RoadNode>();
        float walked = 0f, stillFor = 0f, longestStill = 0f;
        bool wentNorth = false, wentElsewhere = false;
        var last = w.Transform.Position;
        for (int i = 0; i < 480; i++)
        {
            t.Host.RunSeconds(0.5f);
            var p = w.Transform.Position;
            float step = Vector3.Distance(Vec.Flat(p), Vec.Flat(last));
            walked += step;
            stillFor = step < 0.05f ? stillFor + 0.5f : 0f;
            longestStill = MathF.Max(longestStill, stillFor);
            last = p;
            nodes.Add(t.Network.Nearest(p)!);
            // Never out in the carriageway, away from the zebra crossings.
            bool onZebra = MathF.Abs(p.X) <= 18.5f && MathF.Abs(p.Z) <= 18.5f;
            if (!onZebra) Assert.True(MathF.Min(MathF.Abs(p.X), MathF.Abs(p.Z)) > 7.5f, $"on the road at {p}");
            if (p.Z > 20f) wentNorth = true;
            if (MathF.Abs(p.X) > 20f) wentElsewhere = true;
        }
        Assert.True(walked > 300f, $"walked {walked}");
        Assert.True(longestStill < 3f, $"stood still for {longestStill} s");
        Assert.True(nodes.Count >= 10, $"{nodes.Count} nodes passed");
        // Over four minutes it gets past the crossing: up the road it started on, or round the corner.
        Assert.True(wentNorth || wentElsewhere);

        t.World.Destroy(w.GameObject);
        t.Host.Frame();
        Assert.Equal(0, t.Traffic.pedestrianCount);
        t.Traffic.PedestrianGone();
        Assert.Equal(0, t.Traffic.pedestrianCount);
    }

    [Fact]
    public void AScaredPedestrianHeadsAwayAndOneLeftFarBehindWalksOnNearTheFocus()
    {
        using var t = new Town();
        t.Pavements();
        var w = t.Walker(new Vector3(10f, 0f, -100f));
        var far = t.Walker(new Vector3(10f, 0f, 150f));
        t.Host.RunSeconds(1f);
        var threat = w.Transform.Position + new Vector3(0f, 0f, -3f);
        w.WalkAwayFrom(threat);
        var agent = w.GetComponent<NavAgent>()!;
        Assert.True(agent.Destination.Z > w.Transform.Position.Z + 5f, $"heads for {agent.Destination} from {w.Transform.Position}");
        t.Host.RunSeconds(6f);
        Assert.True(w.Transform.Position.Z > threat.Z + 6f);

        var focus = new GameObject(t.World, "Player");
        focus.Transform.Position = new Vector3(0f, 0f, -120f);
        t.Traffic.focus = () => focus.Transform;
        t.Traffic.pedestrianRange = 80f;
        t.Host.RunSeconds(1f);
        var p = far.Transform.Position;
        Assert.True(Vector3.Distance(Vec.Flat(p), Vec.Flat(focus.Transform.Position)) <= 80f, $"still at {p}");
        Assert.Equal(9f, MathF.Min(MathF.Abs(p.X), MathF.Abs(p.Z)), 0.6f);
        Assert.Equal(2, t.Traffic.pedestrianCount);
        Assert.True(w.IsAlive && far.IsAlive);
    }
}
