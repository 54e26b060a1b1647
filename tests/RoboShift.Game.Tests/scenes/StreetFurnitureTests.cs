using System.Numerics;
using RoboShift.Game.catalogue;
using RoboShift.Game.combat;
using RoboShift.Game.scenes.gameplay;
using RoboShift.Game.Tests.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Navigation;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.Tests.scenes;

/// <summary>The benches, bins and hydrants on the pavements are solid, stand by the kerb clear of the
/// carriageways and of the pedestrians' walking line, and the pedestrians walk past them on the pavement.</summary>
public class StreetFurnitureTests
{
    private static readonly string[] Kinds = { "Bench", "Bin", "Hydrant" };

    private static List<Collider> Furniture(World world) =>
        world.FindObjectsOfType<Collider>().Where(c => Kinds.Contains(c.GameObject.Name)).ToList();

    /// <summary>How far a point lies from the middle line of the nearest road along Z.</summary>
    private static float FromRoadAlongZ(float x) => CityBuilder.RoadX.Min(r => MathF.Abs(x - r));

    [Fact]
    public void EveryBenchBinAndHydrantIsSolidByTheKerbClearOfTheRoadAndOfTheWalkingLine()
    {
        using var s = PlayScene.Start(Catalogue.BattleZone);
        s.Frames(1);
        var pieces = Furniture(s.World);
        foreach (var kind in Kinds) Assert.Contains(pieces, c => c.GameObject.Name == kind);
        float kerb = CityBuilder.RoadWidth * 0.5f, walking = kerb + 2f;
        foreach (var c in pieces)
        {
            Assert.False(c.IsTrigger);
            var (min, max) = c.Bounds;
            Assert.True(max.Y > 1f && min.Y < 0.5f, $"the {c.GameObject.Name} at {min}–{max} is not a solid as tall as it stands");
            // On the pavement of a road along Z: off the carriageway, and short of where the pedestrians walk
            // (with their own breadth).
            float near = MathF.Min(FromRoadAlongZ(min.X), FromRoadAlongZ(max.X)), far = MathF.Max(FromRoadAlongZ(min.X), FromRoadAlongZ(max.X));
            Assert.True(near > kerb && far < walking - 0.4f, $"the {c.GameObject.Name} spans {near:0.00}–{far:0.00} from the road's middle");
        }
    }

    /// <summary>A pedestrian's way along the pavement past a bench, a bin and a hydrant goes round none of them
    /// out onto the road.</summary>
    [Fact]
    public void APedestriansWayAlongThePavementPastTheFurnitureStaysOnThePavement()
    {
        using var s = PlayScene.Start(Catalogue.BattleZone);
        s.Frames(2);
        var bench = Furniture(s.World).First(c => c.GameObject.Name == "Bench").Bounds;
        float bx = (bench.Min.X + bench.Max.X) * 0.5f, bz = (bench.Min.Z + bench.Max.Z) * 0.5f;
        float road = CityBuilder.RoadX.OrderBy(r => MathF.Abs(bx - r)).First();
        float line = road + MathF.Sign(bx - road) * (CityBuilder.RoadWidth * 0.5f + 2f);
        // Past a block's bench, bin and hydrant, between the trees in planters before and after them.
        var from = new Vector3(line, 0.3f, bz - 6f);
        var to = new Vector3(line, 0.3f, bz + 22f);
        var path = new NavPath();
        Assert.True(NavigationSystem.Of(s.World).CalculatePath(from, to, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        foreach (var corner in path.Corners)
            Assert.True(MathF.Abs(corner.X - road) > CityBuilder.RoadWidth * 0.5f + 1f, $"the way goes round by the kerb or out onto the road at {corner}");
        Assert.True(path.Length() < 28f * 1.05f, $"the way is {path.Length():0} long");
    }

    /// <summary>The robot walking, and the car driven, along the pavement into a bench are stopped by it.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRobotAndTheCarAreStoppedByABench(bool car)
    {
        using var s = PlayScene.Start(Catalogue.BattleZone);
        s.Seconds(1f);
        var ai = s.World.FindObjectOfType<CreateAI>()!;
        ai.createEnemies = false;
        s.GM.playerHealth = 1e6f;
        var bench = Furniture(s.World).First(c => c.GameObject.Name == "Bench");
        var (min, max) = bench.Bounds;
        float x = (min.X + max.X) * 0.5f;
        // South of the bench, heading north along the kerb line into its end.
        var start = new Vector3(x, 0.35f, min.Z - 6f);
        if (car)
        {
            s.GM.robotToCar(0);
            Assert.True(s.Host.RunUntil(() => s.GM._carPlayer!.ActiveSelf, 5f));
            s.Seconds(1f);
        }
        var form = car ? s.GM._carPlayer!.Transform : s.GM._robotPlayer!.Transform;
        var body = form.GameObject.GetComponent<Rigidbody>();
        form.SetPositionAndRotation(start, Quaternion.Identity);
        if (body != null) { body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero; }
        s.Frames(2);
        var input = s.World.Input;
        float furthest = float.MinValue;
        for (int f = 0; f < 4 * 60; f++)
        {
            if (car) input.SetAxis(DeviceInput.Vertical, 1f);
            else
            {
                // The stick toward the north, whichever way the camera looks.
                var cam = Camera.Main(s.World)!.Transform;
                var fw = Vector3.Normalize(new Vector3(cam.Forward.X, 0f, cam.Forward.Z));
                var r = new Vector3(fw.Z, 0f, -fw.X);
                input.SetAxis(DeviceInput.Vertical, fw.Z);
                input.SetAxis(DeviceInput.Horizontal, r.Z);
            }
            s.Frames(1);
            furthest = MathF.Max(furthest, form.Position.Z);
        }
        input.SetAxis(DeviceInput.Vertical, 0f);
        input.SetAxis(DeviceInput.Horizontal, 0f);
        Assert.True(furthest > min.Z - 4f, $"the {(car ? "car" : "robot")} never came up to the bench: {furthest:0.0} against {min.Z:0.0}");
        // Its middle stays back from the bench by (nearly) half its length: its front met the bench's end.
        float reach = car ? 1.6f : 0.2f;
        Assert.True(furthest < min.Z - reach, $"the {(car ? "car" : "robot")} went on to {furthest:0.0}, into the bench from {min.Z:0.0} to {max.Z:0.0}");
    }
}
