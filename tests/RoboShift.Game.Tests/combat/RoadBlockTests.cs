using System.Numerics;
using RoboShift.Game.catalogue;
using RoboShift.Game.combat;
using RoboShift.Game.scenes.gameplay;
using RoboShift.Game.Tests.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits.Traffic;
using RoboShift.Platform.Physics;

namespace RoboShift.Game.Tests.combat;

/// <summary>A story mission's barricades stand in the lanes of the roads round its block and close those
/// streets to the traffic, which takes other ways and never drives into one.</summary>
public class RoadBlockTests
{
    /// <summary>Each barrier and crate of the missions' cover, as the box it stands in on the ground.</summary>
    private static List<(string Name, Vector3 Centre, Vector3 Half)> Cover(World world)
    {
        var pieces = new List<(string, Vector3, Vector3)>();
        foreach (var piece in world.Find("Mission Cover")!.Transform.Children)
        {
            var c = piece.GameObject.GetComponent<Collider>();
            if (c == null || piece.GameObject.Name == "Barrier Stripe") continue;
            var (min, max) = c.Bounds;
            pieces.Add((piece.GameObject.Name, (min + max) * 0.5f, (max - min) * 0.5f));
        }
        return pieces;
    }

    /// <summary>The scene is built for one level: the mission it plays lays its barricades, each barrier and
    /// crate a block on its road; Battle Zone's streets have none.</summary>
    [Theory]
    [InlineData(Catalogue.StoryMissions, 3)]
    [InlineData(Catalogue.StoryMissions, 15)]
    [InlineData(Catalogue.AirBattle, 8)]
    [InlineData(Catalogue.BattleZone, 3)]
    public void TheMissionPlayedLaysItsBarricadesAndEachBlocksItsRoad(int mode, int level)
    {
        using var s = PlayScene.Start(mode, level);
        s.Frames(1);
        var network = RoadNetwork.Of(s.World)!;
        var cover = Cover(s.World);
        if (mode == Catalogue.BattleZone)
        {
            Assert.Empty(cover);
            Assert.Empty(network.blocks);
            return;
        }
        var mission = StoryMissions.All[level - 1];
        // A barrier and a crate for each piece of the mission's cover, all by its block.
        Assert.Equal(mission.Cover.Length * 2, cover.Count);
        var centre = StoryMissions.Centre(level);
        foreach (var (name, at, _) in cover)
        {
            Assert.True(Vector2.Distance(new(at.X, at.Z), new(centre.X, centre.Z)) < 75f, $"the {name} at {at} stands away from the mission's block");
            Assert.True(network.blocks.Any(b => Vector2.Distance(new(b.Position.X, b.Position.Z), new(at.X, at.Z)) < 0.5f && b.Closes), $"the {name} at {at} closes no street");
        }
    }

    /// <summary>Two minutes of a story mission's traffic about its block, whose streets its barricades close: the
    /// cars drive the streets round about but never onto a closed stretch nor into a barrier or a crate, and none
    /// stands jammed for good; the mission's robot cars go on lapping the block.</summary>
    [Theory]
    [InlineData(2)] // ordinary traffic only
    [InlineData(3)] // and robot cars lapping the block
    public void TheTrafficKeepsOffTheStreetsABarricadeClosesAndNoneStandsJammedForGood(int level)
    {
        using var s = PlayScene.Start(Catalogue.StoryMissions, level);
        s.PressOk();
        var block = StoryMissions.Centre(level);
        // On a pavement across the road from the block, clear of the lanes.
        var stand = new Vector3(block.X - 49f, 0.3f, block.Z);
        var robotCars = s.World.FindObjectsOfType<TrafficDriver>().Where(d => d.stays).ToList();
        var lapped = robotCars.ToDictionary(d => d, _ => 0f);
        var cover = Cover(s.World);
        var network = RoadNetwork.Of(s.World)!;
        var closed = network.nodes.Where(n => n.ClosedAhead).Select(n => (From: n.Position, To: n.nextNode!.Position)).ToList();
        // The cars crossing the closed street on the other road drive through its crossings' boxes.
        var crossings = network.nodes.Where(n => n.IsCrossing).Select(n => n.Position).ToList();
        bool InCrossing(Vector3 p) => crossings.Any(c => MathF.Abs(p.X - c.X) < 7.5f && MathF.Abs(p.Z - c.Z) < 7.5f);
        Assert.NotEmpty(closed);
        var traffic = TrafficManager.Of(s.World)!;
        var still = new Dictionary<TrafficDriver, (Vector3 At, float Since)>();
        var came = new HashSet<TrafficDriver>();
        float longest = 0f;
        TrafficDriver? worst = null;
        for (int f = 0; f < 60 * 120; f++)
        {
            s.GM.playerHealth = 1e6f;
            s.GM.activePlayer!.Transform.Position = stand;
            var was = robotCars.ToDictionary(d => d, d => d.Transform.Position);
            s.Frames(1);
            foreach (var d in robotCars) lapped[d] += Vector3.Distance(was[d], d.Transform.Position);
            float now = s.World.Time.Time;
            foreach (var d in traffic.Drivers)
            {
                var v = d.GetComponent<TrafficVehicle>()!;
                if (!v.IsActiveAndEnabled || d.stays) continue;
                var at = d.Transform.Position;
                foreach (var (name, centre, half) in cover)
                {
                    if (Vector2.Distance(new(at.X, at.Z), new(centre.X, centre.Z)) > 30f) continue;
                    came.Add(d);
                    Assert.False(BattleZoneTankTests.Overlap(at, d.Transform.Forward, v.width * 0.5f, v.length * 0.5f, centre, Vector3.UnitZ, half.X, half.Z),
                        $"{d.GameObject.Name} at {at} drove into the {name} at {centre}");
                }
                if (f % 5 == 0 && !InCrossing(at))
                    foreach (var (from, to) in closed)
                    {
                        var dir = Vector3.Normalize(new Vector3(to.X - from.X, 0f, to.Z - from.Z));
                        var rel = new Vector3(at.X - from.X, 0f, at.Z - from.Z);
                        float along = Vector3.Dot(rel, dir), across = MathF.Abs(Vector3.Dot(rel, new Vector3(dir.Z, 0f, -dir.X)));
                        Assert.False(along > 0f && along < Vector3.Distance(from, to) && across < 7f, $"{d.GameObject.Name} drove onto the closed stretch from {from} to {to}, at {at}");
                    }
                if (!still.TryGetValue(d, out var stood) || Vector3.Distance(stood.At, at) > 1f) still[d] = (at, now);
                else if (now - stood.Since > longest) { longest = now - stood.Since; worst = d; }
            }
        }
        Assert.True(came.Count >= 2, $"only {came.Count} cars came near a barricade");
        Assert.All(lapped.Values, d => Assert.True(d > 300f, $"a robot car drove only {d:0} m"));
        Assert.True(longest < 45f, $"a car stood still for {longest:0} s, at {worst!.Transform.Position}");
    }
}
