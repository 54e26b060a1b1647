using RoboShift.Platform.Core;

namespace RoboShift.Game.level;

/// <summary>The data of one level object, filled by the scene builder from the level designs.</summary>
public sealed class LevelStats : Behaviour
{
    public int cashReward;
    public List<GameObject> mainObjectives = new();
    public int robotEnemy;
    public int droneEnemy;
    public int tankEnemy;
    public int robotEnemyCars;
    public int points;
    public bool isDroneLevel;
}
