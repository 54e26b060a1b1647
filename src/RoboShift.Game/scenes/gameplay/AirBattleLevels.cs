using RoboShift.Game.level;
using RoboShift.Platform.Core;

namespace RoboShift.Game.scenes.gameplay;

/// <summary>Levels 16 to 20 of the `levels` group, flown only in Air Battle: the finale over five more parts of
/// the city. Each is a drone level (its enemy drones count, and come in greater numbers level by level, from
/// the level design) over a soldier force on the ground that grows too, arriving faster from more streets, so
/// the last flights are the hardest. The soldiers come through the same spawner as the story missions'.</summary>
public static class AirBattleLevels
{
    public const int First = 16, Last = 20;

    public static readonly IReadOnlyList<StoryMission> All = new StoryMission[]
    {
        new(16, 5, 13, SquadMix.Everything, E(('N', -14), ('N', 12), ('E', 0), ('S', -6), ('W', 10)), Array.Empty<(char, float, float)>()),
        new(17, 5, 8, SquadMix.WithGunners, E(('S', -12), ('S', 14), ('W', -4), ('E', 8)), Array.Empty<(char, float, float)>()),
        new(18, 6, 9, SquadMix.Droids, E(('N', 0), ('E', -16), ('E', 14), ('W', 6), ('S', -10)), Array.Empty<(char, float, float)>()),
        new(19, 6, 9, SquadMix.Everything, E(('W', -18), ('W', 8), ('N', 16), ('S', -2), ('E', -12)), Array.Empty<(char, float, float)>()),
        new(20, 8, 11, SquadMix.Everything, E(('N', -18), ('N', 6), ('S', 18), ('S', -8), ('E', 2), ('W', -14)), Array.Empty<(char, float, float)>()),
    };

    private static (char, float)[] E(params (char, float)[] e) => e;

    public static void Build(World world, GameManager gm)
    {
        foreach (var m in All)
        {
            var level = gm.levels != null && m.Level - 1 < gm.levels.Transform.ChildCount ? gm.levels.Transform.GetChild(m.Level - 1).GameObject : null;
            if (level != null) StoryMissions.Equip(world, level, m, onTheGround: false);
        }
    }
}
