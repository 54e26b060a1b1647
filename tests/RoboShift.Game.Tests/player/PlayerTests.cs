/*
 * Drives the robot character and its powers in small built worlds and checks the thresholds and
 * timings they keep. Walker makes a physical character for the walking, sprinting and footstep
 * tests, and Detector makes a robot with a landing detector hung at a chosen height. A test sets
 * its input or calls a power directly, runs the world for some frames or seconds, then reads the
 * state back. The power sound test runs in a full play scene instead.
 */
using System.Numerics;
using RoboShift.Game.combat;
using RoboShift.Game.player;
using RoboShift.Game.scenes.gameplay;
using RoboShift.Game.Tests.combat;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Physics;

namespace RoboShift.Game.Tests.player;

public class PlayerTests
{
    /// <summary>A walking character on a ground slab: body, capsule, the robot's state machine, the mover and
    /// the user control, driven by the input axes.</summary>
    private static (CombatWorld W, GameObject Go, ThirdPersonCharacter Character) Walker(bool powers = false)
    {
        var w = new CombatWorld();
        // The slab is 1 thick and centred at -0.5, so its top lies at height 0 and heights in the
        // tests are heights above ground.
        w.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400), CombatTags.City);
        var go = new GameObject(w.World, "Walker") { Tag = Tags.Player };
        // The object stays inactive while its parts go on and are wired together, and is switched
        // on only at the end, when the references and the start position are in place.
        go.SetActive(false);
        RoboShift.Game.presentation.models.RobotModels.BuildRobot(w.World, 0, go.Transform, "Body");
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 90f;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Height = 2.7f;
        capsule.Radius = 0.55f;
        // Half of the 2.7 height, which puts the capsule's foot at the object's origin; the start
        // at 0.05 then leaves a small gap above the slab.
        capsule.Center = new Vector3(0, 1.35f, 0);
        go.AddComponent<Animator>().Controller = StoryMissionsRobot.Controller;
        go.AddComponent<AudioSource>();
        var character = go.AddComponent<ThirdPersonCharacter>();
        character.m_GroundCheckDistance = 0.35f;
        go.AddComponent<ThirdPersonUserControl>().m_Character = character;
        if (powers) go.AddComponent<RobotPlayerCustomController>().robotControls = character;
        go.Transform.Position = new Vector3(0, 0.05f, 0);
        go.SetActive(true);
        return (w, go, character);
    }

    /// <summary>
    /// Returns the ground distance covered in 3 s at the given vertical axis. The half second
    /// before the start is marked lets the character settle first, and the height is dropped from
    /// the difference so that a fall or bob does not count.
    /// </summary>
    private static float Walk(float vertical)
    {
        var (w, go, _) = Walker();
        w.Seconds(0.5f);
        var start = go.Transform.Position;
        w.World.Input.SetAxis(DeviceInput.Vertical, vertical);
        w.Seconds(3f);
        var d = go.Transform.Position - start;
        return new Vector2(d.X, d.Z).Length();
    }

    [Fact]
    public void TheJoystickPushedToTwoWalksNoFasterThanAtOne()
    {
        float atOne = Walk(1f), atTwo = Walk(2f), atHalf = Walk(0.5f);
        Assert.True(atOne > 5f, $"the character walks ({atOne:0.00} m in 3 s)");
        // Equal to one decimal place, so a push beyond 1 adds nothing to the walk; the half push
        // must still come out under 80 % of the full distance, which rules out a plain on/off
        // reading.
        Assert.Equal(atOne, atTwo, 1);
        Assert.True(atHalf < atOne * 0.8f);
    }

    /// <summary>
    /// The limit is strict: 1.5 keeps the multiplier 1.2 and 1.51 already gives 1.7. Since
    /// StartRunning is called first in each case, the rows for 0 and 1.5 also show that the
    /// joystick test clears the button's flag.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false, 1.2f)]
    [InlineData(1.51f, true, 1.7f)]
    [InlineData(2f, true, 1.7f)]
    [InlineData(0f, false, 1.2f)]
    public void TheRobotSprintsOnlyAboveOneAndAHalfOnTheVerticalAxis(float vertical, bool sprint, float multiplier)
    {
        var (w, go, character) = Walker(powers: true);
        var robot = go.GetComponent<RobotPlayerCustomController>()!;
        robot.StartRunning(); // the button's flag lasts only until the next frame's joystick test
        w.World.Input.SetAxis(DeviceInput.Vertical, vertical);
        w.Frames(2);
        Assert.Equal(sprint, robot.isSprinting);
        Assert.Equal(multiplier, character.m_MoveSpeedMultiplier);
    }

    [Fact]
    public void WithTwoClipsTheFootstepsAlternateStrictly()
    {
        var (w, go, character) = Walker();
        var right = new AudioClip("r", new float[10]);
        var left = new AudioClip("l", new float[10]);
        character.m_FootstepSounds.Clear();
        // The list is refilled in place, with right at entry 0 and left at entry 1. Eight calls
        // must then give left, right, left, and so on.
        character.m_FootstepSounds.AddRange(new[] { right, left });
        w.Seconds(0.5f);
        Assert.True(character.m_IsGrounded);
        var played = new List<AudioClip>();
        var source = go.GetComponent<AudioSource>()!;
        for (int i = 0; i < 8; i++)
        {
            character.PlayFootStepAudio();
            played.Add(source.LastPlayed!);
        }
        for (int i = 1; i < played.Count; i++) Assert.NotSame(played[i - 1], played[i]);
        Assert.Same(left, played[0]); // entry 0 is never the one picked
    }

    /// <summary>The landing detector above city ground (or a roof that is not city ground) at a height.</summary>
    private static (CombatWorld W, Animator Anim, GameObject Wind, RaycastController Detector) Detector(float height, bool cityGround = true)
    {
        var w = new CombatWorld();
        w.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100), cityGround ? CombatTags.City : "Untagged");
        var robotGo = new GameObject(w.World, "Robot");
        RoboShift.Game.presentation.models.RobotModels.BuildRobot(w.World, 0, robotGo.Transform, "Body");
        var anim = robotGo.AddComponent<Animator>();
        anim.Controller = StoryMissionsRobot.Controller;
        var robot = robotGo.AddComponent<RobotPlayerCustomController>();
        robot.anim = anim;
        var detect = new GameObject(w.World, "Terrain Detect", robotGo.Transform);
        new GameObject(w.World, "Dust", detect.Transform);
        new GameObject(w.World, "Landing Particles", detect.Transform).SetActive(false);
        robot.terrainDetect = detect;
        var detectorGo = new GameObject(w.World, "Detector");
        detectorGo.Transform.Position = new Vector3(0, height, 0);
        var detector = detectorGo.AddComponent<RaycastController>();
        var wind = new GameObject(w.World, "Wind");
        wind.SetActive(false);
        detector.wind = wind;
        return (w, anim, wind, detector);
    }

    /// <summary>
    /// The heights fall in three bands: 15 and up gives the fall pose with wind, above 5 and below
    /// 15 gives the landing pose, and 5 or less gives neither.
    /// </summary>
    [Theory]
    [InlineData(30f, true, false)]
    [InlineData(15f, true, false)]   // exactly 15: the fall pose and the wind
    [InlineData(14.9f, false, true)]
    [InlineData(5.01f, false, true)]
    [InlineData(5f, false, false)]   // exactly 5: nothing
    [InlineData(2f, false, false)]
    public void TheLandingDetectorFallsFromFifteenAndLandsAboveFive(float height, bool falls, bool lands)
    {
        var (w, anim, wind, _) = Detector(height);
        w.Frames(2);
        Assert.Equal(falls, anim.GetBool("FlyDown"));
        Assert.Equal(falls, wind.ActiveSelf);
        Assert.Equal(falls, anim.GetLayerWeight(RobotPlayerCustomController.PowerLayer) == 1f);
        Assert.Equal(lands, anim.GetBool("Land"));
    }

    [Fact]
    public void OneAndSevenTenthsSecondsAfterLandingThePosesDropAndDetectionEnds()
    {
        var (w, anim, _, detector) = Detector(10f);
        var robot = RobotPlayerCustomController.instance!;
        w.Frames(2);
        Assert.True(anim.GetBool("Land"));
        detector.Transform.Position = new Vector3(0, 3f, 0); // landed: no more scheduling
        // 1.6 s and then 0.2 s bracket the 1.7 s delay: Land must hold at the first check and be
        // gone at about 1.8 s.
        w.Seconds(1.6f);
        Assert.True(anim.GetBool("Land"));
        w.Seconds(0.2f);
        Assert.False(anim.GetBool("Land"));
        Assert.False(anim.GetBool("FlyDown"));
        Assert.False(robot.terrainDetect!.ActiveSelf);
    }

    [Fact]
    public void ARoofThatIsNotCityGroundLeavesThePosesAlone()
    {
        var (w, anim, wind, _) = Detector(30f, cityGround: false);
        w.Frames(2);
        Assert.False(anim.GetBool("FlyDown"));
        Assert.False(wind.ActiveSelf);
    }

    [Fact]
    public void TheFlameHurtsForATenthOfASecondAndShowsForEightTenths()
    {
        using var w = new CombatWorld();
        var robotGo = new GameObject(w.World, "Robot");
        var anim = robotGo.AddComponent<Animator>();
        anim.Controller = StoryMissionsRobot.Controller;
        var robot = robotGo.AddComponent<RobotPlayerCustomController>();
        robot.anim = anim;
        var flame = new GameObject(w.World, "Flame", robotGo.Transform);
        var volume = flame.AddComponent<CapsuleCollider>();
        volume.IsTrigger = true;
        flame.SetActive(false);
        robot.flame = flame;
        w.Frames(1);
        robot.Flame();
        Assert.Equal(1f, anim.GetLayerWeight(RobotPlayerCustomController.PowerLayer));
        robot.FlameDamage();
        Assert.True(flame.ActiveSelf && volume.Enabled);
        // 0.15 s is past the tenth of a second in which the flame hurts, so the collider is off
        // while the flame still shows.
        w.Seconds(0.15f);
        Assert.True(flame.ActiveSelf);
        Assert.False(volume.Enabled);
        // 0.85 s in all is past the eight tenths. By now the flame is hidden, its collider is
        // enabled again for the next use, and the power layer has dropped back to 0.
        w.Seconds(0.7f);
        Assert.False(flame.ActiveSelf);
        Assert.True(volume.Enabled);
        Assert.Equal(0f, anim.GetLayerWeight(RobotPlayerCustomController.PowerLayer));
    }

    [Fact]
    public void EachOfTheRobotsPowersSoundsWhenItStrikesAndEachHasASoundOfItsOwn()
    {
        using var p = RoboShift.Game.Tests.level.PlayScene.Start(1, 3);
        p.Host.RunFrames(3);
        var robot = RobotPlayerCustomController.instance!;
        var audio = robot.myAudio!;
        var heard = new List<AudioClip?>();
        foreach (var strike in new Action[] { robot.StompDamage, robot.KickCollider, robot.FlameDamage, robot.GenerateMagicBall })
        {
            int before = audio.PlayCount;
            strike();
            Assert.Equal(before + 1, audio.PlayCount);
            heard.Add(audio.LastPlayed);
        }
        Assert.Equal(new AudioClip?[] { CombatSounds.Stomp, CombatSounds.Kick, CombatSounds.Flame, CombatSounds.MagicBall }, heard);
        // The comparison above would still pass if two of the named sounds were one clip; this
        // count rules that out.
        Assert.Equal(4, heard.Distinct().Count());
    }
}
