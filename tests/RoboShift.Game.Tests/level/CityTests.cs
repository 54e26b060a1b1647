/*
 * Checks the scenery, colliders and draw settings of the city that a started level builds. Each
 * test starts its own PlayScene for story mission 2, finds objects in its World by name or tag,
 * and asserts on their colliders or renderers. The names and tags in the strings are therefore a
 * contract with the code that builds the city: renaming a piece of scenery there makes a lookup
 * here come up empty. The road test also takes its coordinates from CityBuilder, so it follows the
 * road layout when that changes.
 */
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
            // The ray starts five units above the start point and ignores triggers, so a volume
            // such as the grass cannot count as ground. The first solid thing below must itself
            // carry the City tag and lie near height zero, which also rules out a start point
            // under a roof.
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
        // The water is the one exception by name; the failure message names the renderer that is
        // not static.
        Assert.All(renderers.Where(r => r.GameObject.Name != "Water"), r => Assert.True(r.IsStatic, r.GameObject.Name));
    }

    [Fact]
    public void TheLowQualityPresetDrawsTheCityWithoutItsStreetFurnitureAndRooftopClutter()
    {
        // Only enabled renderers count, so scenery may be switched off instead of removed. An
        // empty name counts them all.
        static int Drawn(World w, string name) => w.Find("City")!.GetComponentsInChildren<MeshRenderer>(true).Count(r => r.Enabled && (name == "" || r.GameObject.Name == name));
        using var high = PlayScene.Start(1, 2);
        using var low = PlayScene.Start(1, 2, stored: s => s.SetInt(RoboShift.Game.frontend.GameSettings.QualityKey, (int)RoboShift.Game.frontend.QualityPreset.Low));
        Assert.True(Drawn(high.World, "Seat") > 50);
        Assert.Equal(0, Drawn(low.World, "Seat"));
        Assert.Equal(0, Drawn(low.World, "Roof Plant"));
        // Low must draw less than four fifths of what High draws: against 1000 renderers, 799 pass
        // and 800 fail.
        Assert.True(Drawn(low.World, "") < Drawn(high.World, "") * 0.8);
        // What the player walks among is the same: the buildings, their facades and the crossings' lights.
        Assert.Equal(Drawn(high.World, "Shop Front"), Drawn(low.World, "Shop Front"));
        Assert.Equal(Drawn(high.World, "Signal Pole"), Drawn(low.World, "Signal Pole"));
        Assert.True(high.World.Find("City")!.GetComponentsInChildren<MeshRenderer>().Count(r => r.GameObject.Name.StartsWith("Facades ", StringComparison.Ordinal)) >= 6);
    }

    [Fact]
    public void TheStreetFurnitureIsDressingLeftOutInTheDistanceButTheBuildingsFacesAndTreesAreNot()
    {
        using var p = PlayScene.Start(1, 2);
        var all = p.World.Find("City")!.GetComponentsInChildren<MeshRenderer>(true);
        MeshRenderer[] Named(string name)
        {
            var found = all.Where(r => r.GameObject.Name == name).ToArray();
            // Assert.All passes on an empty list, so a renamed object would go unnoticed without
            // this check.
            Assert.True(found.Length > 0, $"no {name} in the city");
            return found;
        }
        foreach (var name in new[] { "Seat", "Bin", "Hydrant", "Planter", "Roof Plant", "Signal Pole", "Signal Lamp" })
            Assert.All(Named(name), r => Assert.True(r.IsDetail, $"{name} is drawn however far off"));
        var parked = p.World.Find("Parked Cars")!.GetComponentsInChildren<MeshRenderer>(true);
        Assert.NotEmpty(parked);
        Assert.All(parked, r => Assert.True(r.IsDetail, "a parked car is drawn however far off"));
        foreach (var name in new[] { "Shop Front", "Awning", "Shop Sign", "Street Tree", "Crown" })
            Assert.All(Named(name), r => Assert.False(r.IsDetail, $"{name} would vanish in the distance"));
        Assert.All(all.Where(r => r.GameObject.Name.StartsWith("Facades ", StringComparison.Ordinal)), r => Assert.False(r.IsDetail));

        // The presets reach less far for the dressing the lower they go.
        var reach = new List<float>();
        // The order matters: reach[0] is High and reach[2] is Low, and the comparison below is
        // strict, so two presets with equal reach fail. Each preset is applied to the running
        // world, and the distance is read back at once.
        foreach (var preset in new[] { RoboShift.Game.frontend.QualityPreset.High, RoboShift.Game.frontend.QualityPreset.Medium, RoboShift.Game.frontend.QualityPreset.Low })
        {
            RoboShift.Game.frontend.GameSettings.For(p.World).SetQuality(preset);
            reach.Add(p.World.GetService<QualitySettings>()!.DetailDistance);
        }
        Assert.True(reach[0] > reach[1] && reach[1] > reach[2], string.Join(", ", reach));
    }

    [Fact]
    public void TheStreetsStayWhereTheyWereAndNothingOfTheCityStandsOnARoad()
    {
        using var p = PlayScene.Start(1, 2);
        var physics = p.World.Physics();
        var city = p.World.Find("City")!.Transform;
        var hits = new List<RaycastHit>();
        // Along every road's middle nothing solid of the city rises above the asphalt (the traffic's roads are made from these).
        void Clear(Vector3 from, Vector3 dir)
        {
            // The ray is 3 long and the loops below step by 3, so neighbouring rays meet and leave
            // no gap along the road. They run at height 1.2, above the asphalt, and the hits list
            // is reused between casts.
            physics.RaycastAll(from, dir, hits, 3f, ignoreTriggers: true);
            // Only colliders under the City object count, so other things that happen to be on the
            // road do not fail the test.
            var blocking = hits.FirstOrDefault(h => h.Collider.Transform.IsChildOf(city));
            // With no match FirstOrDefault gives a default hit whose Collider is null, so null
            // means the stretch is clear.
            Assert.True(blocking.Collider == null, $"{blocking.Collider?.GameObject.Name} stands on the road at {from}");
        }
        // A road listed in RoadX has a fixed X and is walked along Z; RoadZ is the reverse. Both
        // loops stay 10 units inside the city's edges.
        foreach (float x in RoboShift.Game.scenes.gameplay.CityBuilder.RoadX)
            for (float z = RoboShift.Game.scenes.gameplay.CityBuilder.MinZ + 10; z < RoboShift.Game.scenes.gameplay.CityBuilder.MaxZ - 10; z += 3f)
                Clear(new Vector3(x, 1.2f, z), Vector3.UnitZ);
        foreach (float z in RoboShift.Game.scenes.gameplay.CityBuilder.RoadZ)
            for (float x = RoboShift.Game.scenes.gameplay.CityBuilder.MinX + 10; x < RoboShift.Game.scenes.gameplay.CityBuilder.MaxX - 10; x += 3f)
                Clear(new Vector3(x, 1.2f, z), Vector3.UnitX);
    }
}
