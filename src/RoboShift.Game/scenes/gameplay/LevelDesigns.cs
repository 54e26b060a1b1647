using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace RoboShift.Game.scenes.gameplay;

/// <summary>One level object's data: the numbers of its <c>LevelStats</c> and where its objective stands.</summary>
public sealed class LevelDesign
{
    public int cashReward { get; set; }
    public int robotEnemy { get; set; }
    public int droneEnemy { get; set; }
    public int tankEnemy { get; set; }
    public int robotEnemyCars { get; set; }
    public int points { get; set; }
    public bool isDroneLevel { get; set; }
    public float[] objective { get; set; } = new float[3];
    /// <summary>The machine enemies the level holds besides its soldiers (drones, robots, turret vehicles,
    /// tanks, trucks, robot cars), each by its kind's name and placed relative to the objective.</summary>
    public EnemyPlacementDesign[] enemies { get; set; } = Array.Empty<EnemyPlacementDesign>();

    public Vector3 Objective => objective.Length == 3 ? new Vector3(objective[0], objective[1], objective[2]) : Vector3.Zero;
}

/// <summary>One enemy of a level: its kind (a name the enemy templates know: "Drone", …), where it starts
/// (metres from the level's objective; for a drone the height is its starting height) and which way it faces
/// (degrees about Y), and for kinds that patrol, the loop of waypoints it walks or drives (also relative to
/// the objective).</summary>
public sealed class EnemyPlacementDesign
{
    public string kind { get; set; } = "";
    public float[] at { get; set; } = new float[3];
    public float yaw { get; set; }
    public float[][] patrol { get; set; } = Array.Empty<float[]>();

    public Vector3 At => V(at);
    public static Vector3 V(float[] v) => v.Length == 3 ? new Vector3(v[0], v[1], v[2]) : Vector3.Zero;
}

/// <summary>A start point: where the player stands and which way it faces (degrees about Y).</summary>
public sealed class StartPointDesign
{
    public float[] position { get; set; } = new float[3];
    public float yaw { get; set; }

    public Vector3 Position => position.Length == 3 ? new Vector3(position[0], position[1], position[2]) : Vector3.Zero;
}

/// <summary>An instruction panel's title and the part of the city its level is fought in.</summary>
public sealed class InstructionDesign
{
    public string title { get; set; } = "";
    public string where { get; set; } = "";
}

[JsonSerializable(typeof(LevelDesign[]))]
[JsonSerializable(typeof(StartPointDesign[]))]
[JsonSerializable(typeof(InstructionDesign[]))]
internal sealed partial class LevelDesignJson : JsonSerializerContext { }

/// <summary>The level designs shipped inside the game: the 20 levels of the robot and drone modes, the 30
/// of War Zone and Mech Combat, the 30 start points and the 30 instruction panels. Read once.</summary>
public static class LevelDesigns
{
    private static readonly Lazy<LevelDesign[]> levels = new(() => Read("levels.json", LevelDesignJson.Default.LevelDesignArray));
    private static readonly Lazy<LevelDesign[]> levelsM3 = new(() => Read("levelsM3.json", LevelDesignJson.Default.LevelDesignArray));
    private static readonly Lazy<StartPointDesign[]> startPoints = new(() => Read("startpoints.json", LevelDesignJson.Default.StartPointDesignArray));
    private static readonly Lazy<InstructionDesign[]> instructions = new(() => Read("instructions.json", LevelDesignJson.Default.InstructionDesignArray));

    public static IReadOnlyList<LevelDesign> Levels => levels.Value;
    public static IReadOnlyList<LevelDesign> LevelsM3 => levelsM3.Value;
    public static IReadOnlyList<StartPointDesign> StartPoints => startPoints.Value;
    public static IReadOnlyList<InstructionDesign> Instructions => instructions.Value;

    private static T Read<T>(string file, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> info)
    {
        var asm = typeof(LevelDesigns).Assembly;
        string resource = "RoboShift.Game.scenes.content." + file;
        using var stream = asm.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"level designs '{file}' are missing from the game");
        return JsonSerializer.Deserialize(stream, info) ?? throw new InvalidOperationException($"level designs '{file}' are empty");
    }
}
