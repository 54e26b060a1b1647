/*
 * Drives the player's changes between robot, car and drone and checks what shows during and after
 * each one. Playing brings a level to the point where the robot's panel is up; a change then
 * starts from a panel button or a direct call, where 0 leaves the robot form and 1 returns to it.
 * The old form hides at once, a transformation object plays for 3.5 seconds of game time, and then
 * the new form appears with its panels and camera. GameManager's activePlayer already points to
 * the new form from the start. Later tests interrupt the change with repeated calls, a pause, a
 * death or a win.
 */
using System.Numerics;
using RoboShift.Game.combat;
using RoboShift.Game.level;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Core;
using RoboShift.Platform.UI;

namespace RoboShift.Game.Tests.level;

public class FormChangeTests
{
    /// <summary>Story mission 2 with the robot landed and its panel up.</summary>
    private static PlayScene Playing(int robot = 0)
    {
        var p = PlayScene.Start(1, 2, robot);
        p.PressOk();
        p.Seconds(4f);
        Assert.True(PlayScene.Shown(p.GM._robotCanvas));
        return p;
    }

    /// <summary>
    /// Looks the button up by name under the panel and needs Click to return true, so a button that
    /// refuses the press fails here with its name.
    /// </summary>
    private static void Press(GameObject? panel, string button) =>
        Assert.True(panel!.Transform.Find(button)!.GameObject.GetComponent<Button>()!.Click(), button);

    /// <summary>
    /// Everything that belongs to one form, plus the general panel; all of it must be off while a
    /// change plays.
    /// </summary>
    private static GameObject?[] Panels(GameManager gm) =>
        new[] { gm._carCanvas, gm._robotCanvas, gm._droneCanvas, gm._droneControls, gm._GeneralCanvas, gm._carCamera, gm._droneCamera, gm._robotCamera };

    /// <summary>Runs frame by frame until <paramref name="form"/> shows; returns the seconds it took.</summary>
    private static float SecondsUntilShown(PlayScene p, GameObject form)
    {
        // Measures in the world's own time from this call on, so callers add whatever part of the
        // change they ran before it. The 6 second limit is well above the 3.5 a change needs.
        float start = p.World.Time.Time;
        Assert.True(p.Host.RunUntil(() => form.ActiveSelf, 6f), form.Name + " shows");
        return p.World.Time.Time - start;
    }

    [Fact]
    public void TheCarFoldsOutOfTheRobotInThreeAndAHalfSecondsFiveUnitsAboveItAndTheRobotComesBackOnTheGround()
    {
        using var p = Playing();
        var gm = p.GM;
        var robot = gm._robotPlayer!;
        var car = gm._carPlayer!;
        var stood = robot.Transform.Position;
        Press(gm._robotCanvas, "To Car");
        p.Frames(1);

        // The change: the robot gone, its transformation object folding, every panel and player camera off,
        // and everything that follows the player already on the car.
        var changer = gm._robotToCarTransformation!;
        Assert.Same(gm.robotToCar_Blue, changer);
        Assert.False(robot.ActiveSelf);
        Assert.False(car.ActiveSelf);
        Assert.True(changer.ActiveSelf);
        Assert.True(changer.GetComponent<Animator>()!.GetCurrentStateInfo(0).IsName("RobotToCar"));
        Assert.All(Panels(gm), go => Assert.False(go!.ActiveSelf, go.Name));
        // The switch comes before the car is visible, so the code that follows the player never
        // holds on to the hidden robot.
        Assert.Same(car, gm.activePlayer);
        Assert.Same(car.Transform, gm.miniMapCanvas!.target);
        Assert.Equal(0, gm.robot_to_car_number);
        Assert.Same(gm._robotToCarSounds[0], gm.myAudio!.LastPlayed);

        // The frame already run after the click is added back. The range allows 0.05 s over 3.5,
        // which is three frames at 60 per second.
        float took = SecondsUntilShown(p, car) + 1f / 60f;
        Assert.InRange(took, 3.5f, 3.55f);
        Assert.False(changer.ActiveSelf);
        // X and Z must match to two decimals, while Y is raised by five units with 0.1 of slack
        // below.
        Assert.Equal(stood.X, car.Transform.Position.X, 2);
        Assert.Equal(stood.Z, car.Transform.Position.Z, 2);
        Assert.InRange(car.Transform.Position.Y - stood.Y, 4.9f, 5f);
        Assert.Same(car, gm.activePlayer);
        Assert.All(new[] { gm._carCamera, gm._carCanvas, gm._GeneralCanvas }, go => Assert.True(go!.ActiveSelf, go.Name));
        Assert.All(new[] { gm._robotCanvas, gm._robotCamera }, go => Assert.False(go!.ActiveSelf, go.Name));

        // The car drops onto the road and is changed back where it stands.
        p.Seconds(2f);
        // Read only after the drop, because the change back is measured from where the car came to
        // rest, not from where it appeared.
        var parked = car.Transform.Position;
        Assert.InRange(parked.Y, stood.Y - 0.3f, stood.Y + 0.6f); // back on the ground it was changed on
        Press(gm._carCanvas, "To Robot");
        p.Frames(1);
        Assert.True(changer.GetComponent<Animator>()!.GetCurrentStateInfo(0).IsName("CarToRobot"));
        Assert.Same(robot, gm.activePlayer);
        Assert.Same(gm._robotToCarSounds[1], gm.myAudio.LastPlayed);
        took = SecondsUntilShown(p, robot) + 1f / 60f;
        Assert.InRange(took, 3.5f, 3.55f);
        Assert.Equal(parked.X, robot.Transform.Position.X, 1);
        Assert.Equal(parked.Z, robot.Transform.Position.Z, 1);
        // The way back has no five-unit lift: the robot appears at the car's own height, give or
        // take 0.05.
        Assert.InRange(robot.Transform.Position.Y, parked.Y - 0.05f, parked.Y + 0.05f);
        Assert.False(car.ActiveSelf);
        Assert.All(new[] { gm._robotCanvas, gm._GeneralCanvas, gm._robotCamera }, go => Assert.True(go!.ActiveSelf, go.Name));
        Assert.All(new[] { gm._carCamera, gm._carCanvas }, go => Assert.False(go!.ActiveSelf, go.Name));
    }

    [Fact]
    public void TheDroneChangeSwitchesItsOwnPanelsAndCameraBothWays()
    {
        using var p = Playing();
        var gm = p.GM;
        var drone = gm._dronePlayer!;
        var stood = gm._robotPlayer!.Transform.Position;
        Press(gm._robotCanvas, "To Drone");
        p.Frames(1);
        Assert.True(gm._robotToDroneTransformation!.GetComponent<Animator>()!.GetCurrentStateInfo(0).IsName("RobotToBee"));
        Assert.Same(drone, gm.activePlayer);
        float took = SecondsUntilShown(p, drone) + 1f / 60f;
        Assert.InRange(took, 3.5f, 3.55f);
        // The drone gets the same five-unit lift as the car.
        Assert.InRange(drone.Transform.Position.Y - stood.Y, 4.9f, 5.01f);
        Assert.All(new[] { gm._GeneralCanvas, gm._droneCanvas, gm._droneControls, gm._droneCamera }, go => Assert.True(go!.ActiveSelf, go.Name));
        Assert.All(new[] { gm._robotCanvas, gm._robotCamera }, go => Assert.False(go!.ActiveSelf, go.Name));

        p.Seconds(0.5f);
        // The way back is a button held by GameManager, not one looked up by name under a panel as
        // for the car.
        Assert.True(gm.droneToRoboBtn!.GetComponent<Button>()!.Click());
        p.Frames(1);
        Assert.True(gm._robotToDroneTransformation.GetComponent<Animator>()!.GetCurrentStateInfo(0).IsName("BeeToRobot"));
        SecondsUntilShown(p, gm._robotPlayer!);
        Assert.All(new[] { gm._robotCanvas, gm._robotCamera, gm._GeneralCanvas }, go => Assert.True(go!.ActiveSelf, go.Name));
        Assert.All(new[] { gm._droneCanvas, gm._droneControls, gm._droneCamera }, go => Assert.False(go!.ActiveSelf, go.Name));
    }

    [Fact]
    public void ADroneChangedBackHighOverTheStreetLeavesARobotThatComesDownOntoItAndPlaysOn()
    {
        using var p = Playing();
        var gm = p.GM;
        gm.robotToDrone(0);
        SecondsUntilShown(p, gm._dronePlayer!);
        var drone = gm._dronePlayer!;
        drone.Transform.Position = new Vector3(-40f, 30f, 96f); // high over the west park
        p.Seconds(1f);
        gm.robotToDrone(1);
        p.Frames(1);
        SecondsUntilShown(p, gm._robotPlayer!);
        // The upper bound of 31 below would catch a lift on the way back: from a height of 30,
        // five more units would give 35.
        var robot = gm._robotPlayer!;
        // Shown where the change played, not raised; then it comes down to the ground and stands there.
        Assert.InRange(robot.Transform.Position.Y, 0f, 31f);
        Assert.True(p.Host.RunUntil(() => robot.Transform.Position.Y < 1f, 8f), $"the robot came down to {robot.Transform.Position}");
        p.Seconds(1f);
        Assert.InRange(robot.Transform.Position.Y, 0f, 0.6f);
        Assert.True(PlayScene.Shown(gm._robotCanvas));
        Assert.False(gm.gameOver);
        Assert.Same(robot, gm.activePlayer);
        // It walks on from there.
        var at = robot.Transform.Position;
        // The axis is held at 1 for a second and then set back to 0; the robot must move more than
        // one unit, which shows that it still obeys input after the fall.
        p.World.Input.SetAxis(RoboShift.Platform.Input.DeviceInput.Vertical, 1f);
        p.Seconds(1f);
        p.World.Input.SetAxis(RoboShift.Platform.Input.DeviceInput.Vertical, 0f);
        Assert.True(Vector3.Distance(at, robot.Transform.Position) > 1f, "the robot walks after its fall");
    }

    [Fact]
    public void AChangeCannotStartTwiceOrIntoTheOtherFormWhileOnePlays()
    {
        using var p = Playing();
        var gm = p.GM;
        gm.robotToCar(0);
        p.Seconds(1f);
        // One second into the change, a repeat, a change to the drone and a change back must all
        // be ignored. The number staying 0 shows that the call with 1 did not turn the direction
        // round.
        gm.robotToCar(0);
        gm.robotToDrone(0);
        gm.robotToCar(1);
        Assert.False(gm._robotToDroneTransformation!.ActiveSelf);
        Assert.Equal(0, gm.robot_to_car_number);
        // The car shows on the first change's time, not a restarted one.
        float took = SecondsUntilShown(p, gm._carPlayer!) + 1f;
        // A restarted change would give about 4.5 here: the second already played plus a full 3.5.
        Assert.InRange(took, 3.45f, 3.55f);
        // Longer than a whole change, so an ignored call that had merely been queued would show
        // itself by now.
        p.Seconds(4f);
        Assert.True(gm._carPlayer!.ActiveSelf);
        Assert.False(gm._robotPlayer!.ActiveSelf);
    }

    [Fact]
    public void APauseDuringAChangeHoldsItAndResumingDoesNotShowTheNewFormEarly()
    {
        using var p = Playing();
        var gm = p.GM;
        gm.robotToCar(0);
        p.Seconds(1f);
        p.UI.OnPause();
        // The change has 2.5 seconds left, so five seconds of pause would finish it if it ran on
        // real time.
        p.Seconds(5f);
        Assert.False(gm._carPlayer!.ActiveSelf);
        p.UI.OnResume();
        p.Frames(1);
        Assert.False(gm._carPlayer.ActiveSelf);
        Assert.True(gm._robotToCarTransformation!.ActiveSelf);
        // Timing starts after the resume, so the pause is not in it: about 2.5 seconds remain, and
        // the one played before the pause makes 3.5.
        float took = SecondsUntilShown(p, gm._carPlayer) + 1f;
        Assert.InRange(took, 3.45f, 3.55f);
    }

    [Fact]
    public void AFallDuringAChangeLeavesThePlayerDownWithNoPanelComingBack()
    {
        using var p = Playing();
        var gm = p.GM;
        gm.robotToCar(0);
        p.Seconds(1f);
        gm.isDeadFirstTime = 1; // the revive was used
        // The flag must be set before this hit; otherwise the fall would open the revive offer
        // instead of ending the game.
        gm.ReducePlayerHealth(100000f);
        Assert.True(gm.gameOver);
        // Outlasts the 2.5 seconds left of the change, so a car still on its way would have
        // appeared.
        p.Seconds(4f);
        Assert.False(gm._carPlayer!.ActiveSelf);
        Assert.False(gm._robotToCarTransformation!.ActiveSelf);
        Assert.False(gm._carCanvas!.ActiveSelf);
        Assert.False(gm._carCamera!.ActiveSelf);
        Assert.True(p.RunUntilResult());
        Assert.True(PlayScene.Shown(p.UI.gameLoseScreen));
        // After the end of the game a new change must be refused outright, and isChanging must not
        // be left set by the interrupted one.
        gm.robotToCar(0);
        Assert.False(gm.isChanging);
    }

    [Fact]
    public void AWinDuringAChangeKeepsTheCelebrationAndGivesNoPanelBack()
    {
        using var p = Playing();
        var gm = p.GM;
        gm.robotToCar(0);
        p.Seconds(0.5f);
        while (!p.UI.LevelWon) p.SoldierKill();
        // The change had about three seconds left when the kills began, so by now it would have
        // handed the car its panel if the win had not stopped it.
        p.Seconds(4f);
        Assert.False(gm._carCanvas!.ActiveSelf);
        Assert.False(gm._robotToCarTransformation!.ActiveSelf);
        Assert.False(gm.isChanging);
        Assert.True(p.RunUntilResult(30f));
        Assert.True(PlayScene.Shown(p.UI.gameWinScreen));
    }

    [Fact]
    public void TheEnemiesTakeAimAtTheNewFormOnceItShows()
    {
        using var p = Playing();
        var gm = p.GM;
        // Instance is static and stays null until a soldier exists, so the test waits up to 20
        // seconds for a living one.
        Assert.True(p.Host.RunUntil(() => Enemy_Controller.Instance != null && Enemy_Controller.Instance.IsAlive, 20f), "a soldier is out");
        var soldier = Enemy_Controller.Instance!;
        gm.robotToCar(0);
        SecondsUntilShown(p, gm._carPlayer!);
        // The soldier must have lived through the change: one that came out afterwards could aim
        // at the car without ever having switched targets.
        Assert.True(soldier.IsAlive);
        Assert.Same(gm._carPlayer, Enemy_Controller.Instance!.Player);
    }

    [Fact]
    public void AfterTheGreenGiftOverRobotFourTheNextChangePlaysTheGreenTransformation()
    {
        using var p = Playing(robot: 4);
        var gm = p.GM;
        Assert.Same(gm.robotToCar_Gray, gm._robotToCarTransformation);
        Assert.Same(gm.robotToDrone_Gray, gm._robotToDroneTransformation);
        // Robot 4 starts with the gray transformation objects. The reward must replace the
        // references that the next change reads, so the green object plays and the gray one stays
        // off.
        gm.RewardRobot();
        Press(gm._robotCanvas, "To Car");
        p.Frames(1);
        Assert.True(gm.robotToCar_Green!.ActiveSelf);
        Assert.False(gm.robotToCar_Gray!.ActiveSelf);
        Assert.True(gm.robotToCar_Green.GetComponent<Animator>()!.GetCurrentStateInfo(0).IsName("RobotToCar"));
    }

    [Fact]
    public void EachTransformationFoldsTheRobotsOwnPlatesIntoTheOtherForm()
    {
        using var p = Playing();
        var changer = p.GM.robotToCar_Blue!;
        // The clip is read straight from the animator's state, so nothing has to play for this
        // test.
        var clip = (TransformationClip)changer.GetComponent<Animator>()!.Controller!.BaseLayer.States.First(s => s.Name == "RobotToCar").Motion!;
        Assert.Equal(3.5f, clip.Length);
        // Many plates travel (not a cross-fade of two models), and every move ends within the change.
        Assert.True(clip.Moves.Count > 30, $"{clip.Moves.Count} moves");
        // The move's own start is the lower bound, so this also fails on a move that ends before
        // it begins.
        Assert.All(clip.Moves, m => Assert.InRange(m.End, m.Start, 3.5f));
        // A zero scale at either end means a plate that only appears or vanishes. Counted are
        // plates visible at both ends that travel more than 0.3 units, which is what separates
        // folding from swapping models.
        int reshaped = clip.Moves.Count(m => m.From.Scale != Vector3.Zero && m.To.Scale != Vector3.Zero && Vector3.Distance(m.From.Position, m.To.Position) > 0.3f);
        Assert.True(reshaped >= 10, $"{reshaped} robot plates become car parts");
    }
}
