/*
 * Holds the fixed showroom texts and ratings of five robots in one immutable table, built once
 * when the type is initialised.
 */
using System.Collections.Immutable;
namespace RoboShift.Game.frontend;

/// <summary>The showroom's specification sheet of each robot (index = robot).</summary>
public sealed record RobotSpec(string Name, string Role, int Power, int Speed, int Armour, int Firepower, string Special)
{
    /// <summary>
    /// Position is the only link to a robot: index 1 gives BLAZE, so reordering entries hands
    /// robots each other's sheets.
    /// </summary>
    public static readonly ImmutableArray<RobotSpec> All =
    [
        new("VOLT", "All-rounder", 6, 6, 6, 5, "Balanced in every form: a safe first pick."),
        new("BLAZE", "Heavy gunner", 8, 4, 7, 9, "Shoulder cannon: the hardest hitter of the five."),
        new("VIPER", "Scout", 5, 9, 4, 6, "Light frame: the fastest car and drone."),
        new("FROST", "Interceptor", 7, 8, 6, 7, "Back fins: sharp turns in every form."),
        new("TITAN", "Siege tank", 10, 3, 10, 8, "Twin plating: shrugs off enemy fire."),
    ];
}
