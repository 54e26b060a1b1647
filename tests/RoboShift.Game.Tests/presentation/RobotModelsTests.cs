/*
 * Checks the robot, car and drone models that RobotModels builds: their colour sets can be swapped
 * completely, a bad robot index falls back to robot 0, and the robot has the bones the animation
 * rigs look for. Each test builds its model in a fresh world whose error setting is Fail.
 */
using RoboShift.Game.presentation.models;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.Tests.presentation;

public class RobotModelsTests
{
    public static IEnumerable<object[]> Forms() => new[]
    {
        new object[] { "robot" }, new object[] { "car" }, new object[] { "drone" },
    };

    /// <summary>
    /// Any name other than "robot" or "car" builds the drone, so a misspelt form would test the
    /// drone again instead of failing.
    /// </summary>
    private static GameObject Build(World w, string form, int robot) => form switch
    {
        "robot" => RobotModels.BuildRobot(w, robot),
        "car" => RobotModels.BuildCar(w, robot),
        _ => RobotModels.BuildDrone(w, robot),
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void RecolouringAFormSwapsEveryColouredPartToTheNewSet(string form)
    {
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 1, Log = _ => { } });
        var model = Build(world, form, 0);
        Assert.Equal(0, RobotColours.SetOf(model));
        RobotColours.Apply(model, 3);
        Assert.Equal(3, RobotColours.SetOf(model));
        // No part is left in robot 0's colours.
        var blue = Enumerable.Range(0, 6).Select(r => RobotColours.Get(0, (ColourRole)r)).ToHashSet();
        // The set holds the materials of roles 0 to 5; a role added beyond those is checked only
        // if the range grows too.
        Assert.DoesNotContain(model.GetComponentsInChildren<MeshRenderer>(true), r => blue.Contains(r.Material));
    }

    /// <summary>
    /// The valid indices are 0 to 4, so -1 and 5 are the nearest values outside on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(int.MaxValue)]
    public void ARobotIndexOutsideTheFiveDrawsRobotZero(int robot)
    {
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 1, Log = _ => { } });
        Assert.Equal(0, RobotColours.SetOf(RobotModels.BuildRobot(world, robot)));
    }

    [Fact]
    public void TheRobotCarriesEveryHumanoidBoneSoTheRigsCanDriveIt()
    {
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 1, Log = _ => { } });
        var robot = RobotModels.BuildRobot(world, 2);
        foreach (var bone in RoboShift.Platform.Animation.HumanoidBones.Names)
            Assert.NotNull(FindDeep(robot.Transform, bone));
    }

    /// <summary>
    /// Searches depth first, starting with the given transform itself, and returns null only when
    /// the whole branch has no object of that name.
    /// </summary>
    private static Transform? FindDeep(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        foreach (var c in t.Children) { var f = FindDeep(c, name); if (f != null) return f; }
        return null;
    }
}
