/*
 * Checks how a level is set up in the different modes, from the start of the scene to the first
 * moments after OK. A test starts a PlayScene, lets any cut-scene or planting sequence run by
 * advancing simulated time, and then looks at which player, camera, canvases, instruction panel
 * and totals the game manager has chosen. Several tests look just before and just after a moment
 * to fix its timing. Others store odd settings or leave choices out to see which value the setup
 * falls back on.
 */
using RoboShift.Game.catalogue;
using RoboShift.Game.bomb;
using RoboShift.Game.level;
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Game.Tests.level;

/// <summary>
/// Levels are numbered from 1, while the child objects and levelNum count from 0, so level 4 is
/// child 3. The same index picks the level, its instruction panel and its start point.
/// </summary>
public class MissionSetupTests
{
    [Fact]
    public void StoryLevelOnePlaysTheCutSceneShotByShotThenShowsTheFirstInstructionPanel()
    {
        using var p = PlayScene.Start(1, 1);
        var gm = p.GM;
        // Kept in a local so that the test can still ask whether the object exists once the
        // cut-scene has been removed.
        var cut = gm.cutscene!;
        Assert.True(PlayScene.Shown(gm.cutsceneInstruction));
        Assert.False(PlayScene.Shown(gm.okButton));
        int shots = cut.Transform.ChildCount;
        // Each shot needs its own entry in the list of times, as the loop reads cutScenesTimes by
        // the shot's index.
        Assert.Equal(gm.cutScenesTimes.Count, shots);
        for (int i = 0; i < shots; i++)
        {
            Assert.True(cut.Transform.GetChild(i).GameObject.ActiveSelf, $"shot {i} shows in its turn");
            for (int j = 0; j < shots; j++)
                if (j != i) Assert.False(cut.Transform.GetChild(j).GameObject.ActiveSelf);
            // Waits exactly as long as this shot lasts, so the next turn of the loop finds the
            // following shot on and the rest off.
            p.Seconds(gm.cutScenesTimes[i]);
        }
        // The last shot's time is up; two more frames leave room for the change to the instruction
        // panel despite rounding in the time steps.
        p.Frames(2);
        Assert.False(cut.Exists());
        Assert.False(PlayScene.Shown(gm.cutsceneInstruction));
        Assert.True(PlayScene.Shown(gm.instructionsCanvas));
        Assert.Same(gm.Instructions!.Transform.GetChild(0).GameObject, gm.instructionNumber);
        Assert.True(gm.instructionNumber!.ActiveInHierarchy);
        Assert.True(PlayScene.Shown(gm.okButton));
        Assert.Equal("Level : 1", p.Text(gm.levelNumberText));
    }

    [Fact]
    public void TheSkipButtonShowsTheSameInstructionPanelAtOnce()
    {
        using var p = PlayScene.Start(1, 1);
        var gm = p.GM;
        // One second in, the cut-scene is still running, so the skip has something to cut short.
        p.Seconds(1f);
        var cut = gm.cutscene!;
        Assert.True(gm.cutsceneInstruction!.GetComponentInChildren<Button>()!.Click());
        p.Frames(1);
        Assert.False(cut.Exists());
        Assert.False(PlayScene.Shown(gm.cutsceneInstruction));
        Assert.Same(gm.Instructions!.Transform.GetChild(0).GameObject, gm.instructionNumber);
        Assert.True(PlayScene.Shown(gm.okButton));
        // The stopped cut-scene does not come back to show its panel a second time.
        p.Seconds(12f);
        Assert.True(PlayScene.Shown(gm.okButton));
    }

    /// <summary>
    /// The panel is the level less one in every row, for example level 18 and panel 17. Modes share
    /// this rule even though their players differ.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1)]
    [InlineData(3, 6, 5)]
    [InlineData(4, 3, 2)]
    [InlineData(5, 18, 17)]
    public void LevelledModesGoStraightToTheirLevelsInstructionPanel(int mode, int level, int panel)
    {
        using var p = PlayScene.Start(mode, level);
        var gm = p.GM;
        Assert.Null(gm.cutscene);
        Assert.Same(gm.Instructions!.Transform.GetChild(panel).GameObject, gm.instructionNumber);
        Assert.True(gm.instructionNumber!.ActiveInHierarchy);
        Assert.True(PlayScene.Shown(gm.okButton));
        Assert.Equal($"Level : {level}", p.Text(gm.levelNumberText));
        var start = gm._PlayerPosition!.Transform.GetChild(panel);
        // Mode 4 is left out because its drone is still inactive at this point and appears only on
        // OK.
        if (mode != 4) Assert.Equal(start.Position, gm.activePlayer!.Transform.Position);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void TheMinimapFollowsTheModesPlayer(int mode)
    {
        using var p = PlayScene.Start(mode, 7);
        p.Frames(1);
        var view = p.GM.miniMapCanvas!;
        Assert.Same(p.GM.activePlayer!.Transform, view.target);
        var at = p.GM.activePlayer.Transform.Position;
        // Only X and Z are compared, to three decimals, since the view hangs above the player and
        // its height differs by design.
        Assert.Equal(at.X, view.Transform.Position.X, 3);
        Assert.Equal(at.Z, view.Transform.Position.Z, 3);
    }

    [Fact]
    public void TheMinimapCameraKeepsOverThePlayerAsItMovesAndTheHudShowsWhatItDraws()
    {
        using var p = PlayScene.Start(1, 3);
        p.PressOk();
        var player = p.GM.activePlayer!.Transform;
        var start = player.Position;
        // A jump of 30 and -20 is about 36 units over the ground. The check below asks for more
        // than 10, which leaves room for the scene to shift the player in the two frames but fails
        // if the move is undone.
        player.Position = start + new Vector3(30f, 0f, -20f);
        p.Frames(2);

        var at = player.Position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(start.X, start.Z)) > 10f, "the player moved");
        var view = p.GM.miniMapCanvas!;
        Assert.Equal(at.X, view.Transform.Position.X, 3);
        Assert.Equal(at.Z, view.Transform.Position.Z, 3);
        Assert.True(view.Transform.Position.Y > at.Y + 50f, "the camera is high above the player");

        var camera = view.GetComponent<Camera>()!;
        Assert.True(camera.Enabled);
        Assert.True(camera.OrthographicSize > 0f);
        var target = camera.TargetTexture!;
        // Finds the HUD picture by the very texture the minimap camera draws into, not by name. A
        // HUD showing another texture leaves the list empty, and Single below also rejects two.
        var shown = p.GM._GeneralCanvas!.GetComponentsInChildren<Image>().Where(i => ReferenceEquals(i.Sprite, target.Texture)).ToList();
        var picture = Assert.Single(shown);
        Assert.True(picture.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void WarZoneLevelSixPlaysTheShotgunSoldierAndShowsItsPanelAfterOk()
    {
        using var p = PlayScene.Start(3, 6);
        var gm = p.GM;
        // The soldier is chosen and active during the briefing, while the panel for his controls
        // waits for OK.
        Assert.Same(gm._sgPlayer, gm.activePlayer);
        Assert.True(gm._sgPlayer!.ActiveSelf);
        Assert.False(PlayScene.Shown(gm.sgCanvas));
        p.PressOk();
        Assert.True(PlayScene.Shown(gm.sgCanvas));
        Assert.False(PlayScene.Shown(gm.m4Canvas));
        Assert.False(PlayScene.Shown(gm._robotCamera));
    }

    [Fact]
    public void AirBattleShowsTheDroneOnlyAfterOkWithItsCameraAlreadyAtTheStartPoint()
    {
        using var p = PlayScene.Start(4, 3);
        var gm = p.GM;
        // During the briefing the view comes from the robot's camera, as the drone is not active
        // yet; OK swaps the two.
        Assert.True(PlayScene.Shown(gm._robotCamera));
        Assert.False(gm._dronePlayer!.ActiveSelf);
        Assert.False(PlayScene.Shown(gm.droneToRoboBtn));
        p.PressOk();
        Assert.True(gm._dronePlayer.ActiveSelf);
        Assert.True(PlayScene.Shown(gm._droneCamera));
        Assert.False(PlayScene.Shown(gm._robotCamera));
        Assert.True(PlayScene.Shown(gm._droneCanvas));
        Assert.True(PlayScene.Shown(gm._droneControls));
    }

    [Fact]
    public void BattleZonePlacesTheRobotOnOneOfTheFirstTenStartPointsAndHandsOverAfterOneSecond()
    {
        using var p = PlayScene.Start(2);
        var gm = p.GM;
        // Read straight after the start, before time is advanced, because the search below needs
        // exactly equal positions.
        var pos = gm._robotPlayer!.Transform.Position;
        // Searches all 30 start points, so a robot placed on a later one is found and fails the
        // range check with its index. A robot on no start point makes First throw.
        int index = Enumerable.Range(0, 30).First(i => gm._PlayerPosition!.Transform.GetChild(i).Position == pos);
        Assert.InRange(index, 0, 9);
        Assert.Equal("Battle ZONE", p.Text(gm.levelNumberText));
        Assert.False(PlayScene.Shown(gm.okButton));
        Assert.True(PlayScene.Shown(gm.openWorlText));
        Assert.False(PlayScene.Shown(gm.targetHolder));
        // Checks at 0.9 s and 1.1 s enclose the hand-over at one second.
        p.Seconds(0.9f);
        Assert.False(PlayScene.Shown(gm._robotCanvas));
        p.Seconds(0.2f);
        Assert.True(PlayScene.Shown(gm._robotCanvas));
        Assert.True(PlayScene.Shown(gm._GeneralCanvas));
        Assert.False(PlayScene.Shown(gm.openWorlText));
        Assert.False(PlayScene.Shown(gm._InstructionCanvas));
        Assert.True(PlayScene.Shown(p.UI.GamePlay_Bg));
    }

    /// <summary>
    /// The looks fall at 3.9, 4.1, 5.45 and 5.65 seconds. The first two enclose the start of the
    /// fade at 4 s, and the last two its end at 5.5 s, when OK appears.
    /// </summary>
    [Fact]
    public void BombDefusalLevelTwoPlantsForFourSecondsFadesForOneAndAHalfThenStartsA195SecondCountdown()
    {
        using var p = PlayScene.Start(6, 2);
        var gm = p.GM;
        var plant = gm.bombSpawnnerScript!.animGo!;
        Assert.True(plant.Exists());
        p.Seconds(3.9f);
        Assert.False(PlayScene.Shown(gm.fadeIn));
        p.Seconds(0.2f);
        Assert.True(PlayScene.Shown(gm.fadeIn));
        Assert.False(PlayScene.Shown(gm.okButton));
        p.Seconds(1.35f);
        Assert.False(PlayScene.Shown(gm.okButton));
        p.Seconds(0.2f);
        Assert.False(plant.Exists());
        Assert.False(PlayScene.Shown(gm.fadeIn));
        Assert.True(PlayScene.Shown(gm.okButton));
        Assert.Same(gm.Instructions!.Transform.GetChild(1).GameObject, gm.instructionNumber);
        Assert.True(PlayScene.Shown(gm.generalCanvas));
        Assert.Equal("Level : 2", p.Text(gm.levelNumberText));

        var timer = gm._GeneralCanvas!.GetComponentInChildren<Timerr>(true)!;
        // The countdown is held while the briefing is up, so reading it costs the player no time.
        Assert.True(timer.stop);
        p.PressOk();
        Assert.False(timer.stop);
        Assert.Equal(195f, timer.totalTime);
        Assert.True(PlayScene.Shown(gm.timebar));
        Assert.NotNull(p.World.Find("Bomb"));
    }

    /// <summary>
    /// Both conditions are needed: the second row fails on ownership alone, and the last three fail
    /// on the mode alone although robot 2 is not owned.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(3, 0, false)]
    [InlineData(4, 0, false)]
    [InlineData(6, 0, false)]
    public void TheTryThisRobotButtonShowsOnlyInStoryMissionsWhileRobotTwoIsNotOwned(int mode, int robot2, bool shown)
    {
        using var p = PlayScene.Start(mode, 2, stored: s => s.SetInt("vorkelan.robot2", robot2));
        // Bomb defusal shows OK only after 5.5 seconds of planting and fading, so pressing sooner
        // would find no button.
        if (mode == 6) p.Seconds(6f);
        p.PressOk();
        Assert.Equal(shown, PlayScene.Shown(p.GM.rewardBtn));
    }

    [Fact]
    public void StartingALevelShowsItsObjectObjectiveAndEnemyTotals()
    {
        using var p = PlayScene.Start(1, 4);
        p.PressOk();
        var gm = p.GM;
        Assert.Same(gm.levels!.Transform.GetChild(3).GameObject, gm.activeLevel);
        Assert.True(gm.activeLevel!.ActiveSelf);
        Assert.Equal("myLevel", gm.activeLevel.Tag);
        Assert.True(gm.levelObjectives[0].ActiveInHierarchy);
        // The expected total is read from the level's own statistics, so changing the number of
        // enemies does not break this test.
        Assert.Equal(gm.levelStatsRef!.robotEnemy.ToString(), p.Text(p.UI.totalRobot));
        Assert.True(gm.spawnCars);
        Assert.Equal(4, gm.GALevel);
        Assert.Equal(2, gm.totalCarsToKill);
    }

    /// <summary>
    /// The newest open level is the number won plus one, held to the mode's last level. Five Air
    /// Battle wins give 6; fifteen story wins would give 16 but stop at 15; a mode with no stored
    /// wins gives 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 15)]     // never written, with every story level won
    [InlineData(6, 0, 1)]      // never written, nothing won yet
    [InlineData(1, 16, 15)]    // one past the last story level, with every level won
    [InlineData(4, 99, 6)]     // hand-edited, five Air Battle levels won
    [InlineData(3, -3, 1)]
    public void AStoredLevelOutsideTheModeFallsBackToTheNewestOpenLevel(int mode, int stored, int expected)
    {
        // No level is passed, so the stored CurrentLevel is what the setup has to judge.
        using var p = PlayScene.Start(mode, stored: s =>
        {
            s.SetInt("CurrentLevel", stored);
            s.SetInt("LevelsDone", 15);
            s.SetInt("LevelsDoneM4", 5);
        });
        // The corrected level is written back to the settings, not just used for this scene.
        Assert.Equal(expected, p.Settings.GetInt("CurrentLevel"));
        Assert.Equal(expected - 1, p.GM.levelNum);
    }

    [Fact]
    public void TheModeAndRobotChosenOnTheScreensWinOverTheCommandLine()
    {
        // The arguments at the end ask for mode 1 and robot 0, while the two controllers hold mode
        // 3 and robot 2. The level has no rival, so level 6 stands and mode 3 gives the shotgun
        // soldier.
        using var p = PlayScene.StartAfter(world =>
        {
            var mode = new GameObject(world, "Mode Selection").AddComponent<RoboShift.Game.frontend.ModeSelection>();
            mode.modeNumber = 3;
            RoboShift.Game.frontend.ModeSelection.instance = mode; // as its start on the mode screen does
            var robots = new GameObject(world, "Character Selection").AddComponent<RoboShift.Game.frontend.CharacterSelection>();
            robots.GunCounter = 2;
            RoboShift.Game.frontend.CharacterSelection.instance = robots;
            // Their screens are over: the controllers stay readable but run no more.
            mode.GameObject.SetActive(false);
            robots.GameObject.SetActive(false);
        }, mode: 1, level: 6, robot: 0);
        Assert.Equal(3, p.GM.Mode);
        Assert.Same(p.GM._sgPlayer, p.GM.activePlayer);
        Assert.Equal(2, RoboShift.Game.presentation.models.RobotColours.SetOf(p.GM._RobotBody!));
    }

    [Fact]
    public void APlaySceneEnteredWithNoModeChosenPlaysTheStoryMissions()
    {
        // A null mode means that none was passed and no selection screen has left one, so the
        // default has to apply.
        using var p = PlayScene.Start(null, 3);
        Assert.Equal(Catalogue.StoryMissions, p.GM.Mode);
        Assert.Same(p.GM._robotPlayer, p.GM.activePlayer);
        Assert.True(PlayScene.Shown(p.GM.okButton));
    }

    /// <summary>
    /// The last value is how long to wait until OK is up: six seconds to get past the bomb
    /// planting, half a second where the briefing opens at once.
    /// </summary>
    [Theory]
    [InlineData(6, 1, 6f)]
    [InlineData(1, 2, 0.5f)]
    [InlineData(3, 1, 0.5f)]
    [InlineData(5, 1, 0.5f)]
    public void NothingMovesBeforeTheBriefingsOk(int mode, int level, float introduction)
    {
        // The same level twice: hands off, and with every control held behind the briefing (walk, turn, look
        // round with the stick, fire the jets). The player may still land and the camera settle, but both
        // must end exactly where they do hands off.
        using var still = Briefed(mode, level, introduction, hold: false);
        using var p = Briefed(mode, level, introduction, hold: true);
        var player = p.GM.activePlayer!.Transform;
        var calm = still.GM.activePlayer!.Transform;
        Assert.True(System.Numerics.Vector3.Distance(calm.Position, player.Position) < 0.02f, $"moved {player.Position - calm.Position} behind the briefing");
        // For unit vectors a dot product of 0.9999 is an angle of about 0.8 degrees, so a slight
        // settling passes and a turn does not.
        Assert.True(System.Numerics.Vector3.Dot(calm.Forward, player.Forward) > 0.9999f, "turned behind the briefing");
        Assert.True(System.Numerics.Vector3.Distance(Camera.Main(still.World)!.Transform.Position, Camera.Main(p.World)!.Transform.Position) < 0.02f,
            "the camera swung round behind the briefing");

        // Jets and look are released before OK, but the two walking axes stay held, so the
        // distance measured next comes from walking.
        p.World.Input.SetKey(RoboShift.Platform.Input.Key.Space, false);
        p.World.Input.SetAxis(RoboShift.Platform.Input.DeviceInput.LookHorizontal, 0f);
        p.PressOk();
        var start = player.Position;
        p.Seconds(1.5f);
        var moved = player.Position - start;
        // Height is ignored, so a player who only falls or lands does not count as having moved.
        Assert.True(new System.Numerics.Vector2(moved.X, moved.Z).Length() > 1f, $"moved only {moved} after OK");
    }

    /// <summary>
    /// Brings a scene to its briefing and leaves it there for 1.5 seconds, with or without controls
    /// held. Both variants take the same steps and the same time, so any difference between the two
    /// scenes comes from the input. Held controls stay held on return, and the caller disposes the
    /// scene.
    /// </summary>
    private static PlayScene Briefed(int mode, int level, float introduction, bool hold)
    {
        var p = PlayScene.Start(mode, level);
        p.Seconds(introduction);
        Assert.True(PlayScene.Shown(p.GM.okButton), "the briefing waits for OK");
        if (hold)
        {
            p.World.Input.SetAxis("Vertical", 1f);
            p.World.Input.SetAxis("Horizontal", 1f);
            p.World.Input.SetAxis(RoboShift.Platform.Input.DeviceInput.LookHorizontal, 1f);
            p.World.Input.SetKey(RoboShift.Platform.Input.Key.Space, true);
        }
        p.Seconds(1.5f);
        return p;
    }
}
