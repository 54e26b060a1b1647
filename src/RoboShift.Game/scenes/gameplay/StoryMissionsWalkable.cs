using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Navigation;
using RoboShift.Platform.Physics;

namespace RoboShift.Game.scenes.gameplay;

/// <summary>Makes the city walkable for the soldiers once the scene stands: the ground inside the city walls,
/// with every solid thing taller than a kerb (buildings, walls, lamps, trees, barricades) cut out of it.</summary>
public sealed class WalkableCity : Behaviour
{
    /// <summary>Solid things lower than this (lanes, crossings, kerbs, pavements) are walked over.</summary>
    public const float KerbHeight = 0.45f;

    public override void Start()
    {
        var statics = new List<Collider>();
        PhysicsSystem.For(World).GetStaticColliders(statics);
        var input = new NavBakeInput
        {
            CollectObstacleComponents = true,
            Settings = new NavBakeSettings { CellSize = 2f, AgentRadius = 0.6f, AgentHeight = 2f, MaxClimb = 0.4f },
        };
        input.AddGround(new NavGround(CityBuilder.MinX, CityBuilder.MinZ, CityBuilder.MaxX, CityBuilder.MaxZ, 0f));
        foreach (var c in statics)
        {
            if (c.IsTrigger) continue;
            var (min, max) = c.Bounds;
            if (max.Y < KerbHeight || min.Y > 2.5f) continue;
            var size = max - min;
            // The ground slab itself spans the whole city; it is what is walked on.
            if (size.X > 200f && size.Z > 200f) continue;
            input.AddObstacle(NavBox.Axis((min + max) * 0.5f, new Vector3(size.X, MathF.Max(size.Y, 0.1f), size.Z)));
        }
        NavigationSystem.Of(World).Bake(input);
    }
}
