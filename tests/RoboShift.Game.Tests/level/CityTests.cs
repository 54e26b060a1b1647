using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.Tests.level;

public class CityTests
{
    [Fact]
    public void EveryStartPointStandsOnOpenGroundTaggedCity()
    {
        using var p = PlayScene.Start(1, 2);
        p.Frames(2);
        var starts = p.GM._PlayerPosition!.Transform;
        for (int i = 0; i < starts.ChildCount; i++)
        {
            var at = starts.GetChild(i).Position;
            Assert.True(p.World.Physics().Raycast(at + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 200f, ignoreTriggers: true), $"start {i + 1} has ground under it");
            Assert.Equal("City", hit.Collider!.Tag);
            Assert.InRange(hit.Point.Y, -0.1f, 0.5f);
        }
    }

    [Fact]
    public void TheGrassBesideTheRoadsIsATriggerVolumeAndTheWaterLiesBeyondTheQuay()
    {
        using var p = PlayScene.Start(1, 2);
        p.Frames(2);
        var grass = p.World.FindGameObjectsWithTag("GrassArea");
        Assert.NotEmpty(grass);
        Assert.Contains(grass, g => g.GetComponent<BoxCollider>() is { IsTrigger: true });
        var water = p.World.Find("Water")!;
        Assert.NotNull(water.GetComponent<BoxCollider>());
        Assert.True(water.Transform.Position.Z < -224f);
        Assert.NotEmpty(p.World.FindGameObjectsWithTag("Boundary"));
    }

    [Fact]
    public void TheCitysSceneryIsStaticSoItCanBeMerged()
    {
        using var p = PlayScene.Start(1, 2);
        var city = p.World.Find("City")!;
        var renderers = city.GetComponentsInChildren<MeshRenderer>(true);
        Assert.True(renderers.Length > 500);
        Assert.All(renderers.Where(r => r.GameObject.Name != "Water"), r => Assert.True(r.IsStatic, r.GameObject.Name));
    }
}
