/*
 * Drives a running play scene through its user interface and checks what the player would see:
 * pausing, message badges, rank and power buttons, gem and missile counts, the drone hint, the
 * gift robot and the colour sets. A test starts a PlayScene with a mode, level, robot and stored
 * settings, presses OK where play must have begun, moves simulated time on with Frames or Seconds,
 * and reads the result from p.UI, p.GM, p.Settings or p.Ads. The layout tests switch panels on,
 * have the EventSystem lay out the canvases for several window sizes, and compare rectangles. Each
 * test owns its scene and disposes it through using.
 */
using RoboShift.Game.catalogue;
using RoboShift.Game.economy;
using RoboShift.Game.level;
using RoboShift.Game.presentation.models;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Game.Tests.level;

public class InterfaceTests
{
    /// <summary>
    /// Starts a scene and presses OK, so it comes back with the briefing closed. Story level 1
    /// opens with a cut-scene and its OK button hidden, so the default is a level whose button is
    /// up at once. The caller owns the scene and must dispose it.
    /// </summary>
    private static PlayScene Playing(int mode = 1, int level = 2, Action<RoboShift.Platform.Storage.ISettingsStore>? stored = null, int robot = 0)
    {
        var p = PlayScene.Start(mode, level, robot, stored);
        p.PressOk();
        return p;
    }

    [Fact]
    public void PauseMutesEverySoundFreezesAndHidesThePlayerAndResumeBringsAllBack()
    {
        using var p = Playing();
        var music = p.UI.GamePlay_Bg!.GetComponent<AudioSource>()!;
        // Muted by hand before the pause to show that the resume keeps no record of earlier mute
        // states: it unmutes this source along with the music.
        var alreadyMuted = p.UI.coinAudioSource!;
        alreadyMuted.Mute = true;
        p.UI.OnPause();
        Assert.Equal(0f, p.World.Time.TimeScale);
        Assert.True(music.Mute);
        Assert.True(PlayScene.Shown(p.UI.pauseScreen));
        Assert.False(p.GM.activePlayer!.ActiveSelf);
        Assert.Equal(new[] { 6 }, p.Ads.Interstitials); // request 2
        p.Frames(10);
        // The click comes after ten frames at time scale 0, so the button has to work while game
        // time stands still.
        Assert.True(p.UI.pauseScreen!.GetComponentsInChildren<Button>().First(b => b.Name == "Resume Button").Click());
        Assert.Equal(1f, p.World.Time.TimeScale);
        Assert.False(music.Mute);
        Assert.False(alreadyMuted.Mute); // muted before the pause, unmuted by the resume too
        Assert.True(p.GM.activePlayer.ActiveSelf);
        Assert.False(PlayScene.Shown(p.UI.pauseScreen));
        // One banner show is the total for the start, the pause and the resume together.
        Assert.Equal(1, p.Ads.BannerShows);
    }

    [Fact]
    public void NoControlOfAnyPlayFormSitsUnderTheBannerAtAnyWindowSize()
    {
        // Filled in by the setup callback and kept outside it, because the test later asks this
        // same service to show the banner.
        RoboShift.Platform.Services.HouseAdService? ads = null;
        using var p = PlayScene.StartAfter(w =>
        {
            ads = new RoboShift.Platform.Services.HouseAdService(w);
            w.SetService<RoboShift.Platform.Services.IAdService>(ads);
            ads.Initialise("0123456789abcdef0123456789abcdef", false, true, RoboShift.Platform.Services.AdStore.Android);
        }, 1, 2);
        p.PressOk();
        ads!.ShowBanner(ads.CreateBanner(), 1);
        var gm = p.GM;
        // Every form's controls at once, as if each were the one in play.
        foreach (var panel in new[] { gm._robotCanvas, gm._droneCanvas, gm._droneControls, gm._carCanvas, gm.mechCanvas, gm.mechTrackPad, gm.m4Canvas, gm.sgCanvas, gm.rpgCanvas, gm.mgCanvas })
            panel?.SetActive(true);
        p.Frames(1);
        var events = EventSystem.For(p.World);
        // The shapes run from 4:3 (640x480) to about 2.37:1 (2560x1080), so controls anchored to
        // different edges are pushed both together and apart.
        foreach (var size in new[] { new System.Numerics.Vector2(1280, 720), new(1024, 768), new(800, 600), new(2560, 1080), new(1920, 1200), new(640, 480) })
        {
            events.Layout(size);
            // Looked up again after each Layout call, since the banner's rectangle belongs to the
            // window size just laid out.
            var banner = events.Canvases.SelectMany(c => c.Elements).First(e => e.Object.Name == "Banner").Rect;
            foreach (var c in events.Canvases)
                foreach (var e in c.Elements)
                {
                    // Only what the player can press or drag counts; pictures and labels may lie
                    // under the banner.
                    if (e.Target is not (Button or RoboShift.Platform.Input.Joystick) || ReferenceEquals(e.Object, null)) continue;
                    // Rectangles overlap only when their spans cross on both axes. The comparisons
                    // are strict, so touching edges pass: a control that starts at Y 50 is clear
                    // of a banner whose bottom is 50.
                    bool overlaps = e.Rect.X < banner.Right && e.Rect.Right > banner.X && e.Rect.Y < banner.Bottom && e.Rect.Bottom > banner.Y;
                    Assert.False(overlaps, $"{e.Object.Name} lies under the banner at {size.X}x{size.Y}");
                }
        }
    }

    [Theory]
    [InlineData("car")]
    [InlineData("drone")]
    public void TheCarAndDroneControlsOverlapNeitherEachOtherNorTheLevelsOwnButtons(string form)
    {
        using var p = Playing();
        var gm = p.GM;
        // Play starts in robot form, so every form's panel is switched off before the tested
        // form's own are switched on.
        foreach (var panel in new[] { gm._robotCanvas, gm._carCanvas, gm._droneCanvas, gm._droneControls }) panel!.SetActive(false);
        // The drone form spreads its controls over two panels that show together; the car has one.
        var shown = form == "car" ? new[] { gm._carCanvas } : new[] { gm._droneCanvas, gm._droneControls };
        foreach (var panel in shown) panel!.SetActive(true);
        gm._GeneralCanvas!.SetActive(true);
        gm.rewardBtn!.SetActive(true); // the try-this-robot card can be up during any form
        p.Frames(1);
        var events = EventSystem.For(p.World);
        foreach (var size in new[] { new System.Numerics.Vector2(1280, 720), new(1024, 768), new(800, 600), new(2560, 1080), new(640, 480) })
        {
            events.Layout(size);
            var controls = events.Canvases.SelectMany(c => c.Elements)
                .Where(e => e.Target is Button or RoboShift.Platform.Input.Joystick && !ReferenceEquals(e.Object, null)).ToList();
            // Proves that the level's own button is in the list; without it the loops below could
            // pass while comparing only the form's controls.
            Assert.Contains(controls, e => e.Object.Name == "Try This Robot");
            // The inner loop starts one past the outer, so a pair is compared once and no control
            // is compared with itself: four controls give 3 + 2 + 1 = 6 pairs.
            for (int i = 0; i < controls.Count; i++)
                for (int j = i + 1; j < controls.Count; j++)
                {
                    var a = controls[i].Rect;
                    var b = controls[j].Rect;
                    bool overlaps = a.X < b.Right && a.Right > b.X && a.Y < b.Bottom && a.Bottom > b.Y;
                    Assert.False(overlaps, $"{controls[i].Object.Name} overlaps {controls[j].Object.Name} at {size.X}x{size.Y}");
                }
        }
    }

    [Fact]
    public void TheDronesControlsLieClearOfEachOtherAtAnyWindowSize()
    {
        // Mode 4 begins play as the drone, so here the game's own start switches the drone panels
        // on and the test does not.
        using var p = Playing(4, 1);
        var gm = p.GM;
        p.Frames(1);
        var events = EventSystem.For(p.World);
        foreach (var size in new[] { new System.Numerics.Vector2(1280, 720), new(1024, 768), new(800, 600), new(2560, 1080), new(640, 480) })
        {
            events.Layout(size);
            // Keeps active buttons and joysticks that sit under either drone panel. Controls of
            // the general canvas are left out, so only the drone's own are compared with each
            // other.
            var controls = events.Canvases.SelectMany(c => c.Elements)
                .Where(e => e.Target is Button or RoboShift.Platform.Input.Joystick && !ReferenceEquals(e.Object, null) && e.Object.ActiveInHierarchy
                            && (e.Object.Transform.IsChildOf(gm._droneCanvas!.Transform) || e.Object.Transform.IsChildOf(gm._droneControls!.Transform)))
                .ToList();
            // These two names must be found, or the pair loop could succeed on an empty or partial
            // list.
            Assert.Contains(controls, e => e.Object.Name == "Strafe Left");
            Assert.Contains(controls, e => e.Object.Name == "Up");
            for (int i = 0; i < controls.Count; i++)
                for (int j = i + 1; j < controls.Count; j++)
                {
                    var (a, b) = (controls[i].Rect, controls[j].Rect);
                    bool overlaps = a.X < b.Right && a.Right > b.X && a.Y < b.Bottom && a.Bottom > b.Y;
                    Assert.False(overlaps, $"{controls[i].Object.Name} and {controls[j].Object.Name} overlap at {size.X}x{size.Y}");
                }
        }
    }

    [Fact]
    public void TheBombsDefusalPanelLiesClearOfTheRobotsControlsAndTheCountdownAtAnyWindowSize()
    {
        using var p = PlayScene.Start(Catalogue.BombDefusal, 1);
        // OK appears only after the bomb has been planted. Four seconds of planting and a
        // 1.5-second fade make 5.5, so 5.6 lands just past the end.
        p.Seconds(5.6f);
        p.PressOk();
        var timer = p.GM._GeneralCanvas!.GetComponentInChildren<RoboShift.Game.bomb.Timerr>(true)!;
        p.UI.defusingTheBomb!.SetActive(true);
        timer.timeRunningOut!.SetActive(true); // the warning of the last 20 s may show with it
        p.Frames(1);
        var events = EventSystem.For(p.World);
        foreach (var size in new[] { new System.Numerics.Vector2(1280, 720), new(1024, 768), new(800, 600), new(2560, 1080), new(640, 480) })
        {
            events.Layout(size);
            var all = events.Canvases.SelectMany(c => c.Elements).Where(e => !ReferenceEquals(e.Object, null) && e.Object.ActiveInHierarchy).ToList();
            var panel = all.First(e => e.Object == p.UI.defusingTheBomb).Rect;
            // Gathers what must stay visible beside the panel: the robot's active buttons and
            // sticks, the countdown, the defused count and the time warning. Other buttons on
            // screen are not compared.
            var others = all.Where(e => (e.Target is Button or RoboShift.Platform.Input.Joystick && e.Object.Transform.IsChildOf(p.GM._robotCanvas!.Transform))
                                        || e.Object == timer.timerText!.GameObject || e.Object == p.UI.bombDefusedText!.GameObject || e.Object == timer.timeRunningOut).ToList();
            Assert.Contains(others, e => e.Target is Button);
            // Each item is compared with the panel alone, not with the other items, so overlaps
            // among those do not fail here.
            foreach (var e in others)
            {
                var r = e.Rect;
                bool overlaps = r.X < panel.Right && r.Right > panel.X && r.Y < panel.Bottom && r.Bottom > panel.Y;
                Assert.False(overlaps, $"the defusal panel covers {e.Object.Name} at {size.X}x{size.Y}");
            }
        }
    }

    [Fact]
    public void EscapePausesAndEscapeResumesWithOnePauseAdvert()
    {
        using var p = Playing();
        // Holds the key for one frame and leaves it up for the next, so that a second call is seen
        // as a new press and not as the same one still held.
        void Tap()
        {
            p.World.Input.SetKey(RoboShift.Platform.Input.Key.Escape, true);
            p.Frames(1);
            p.World.Input.SetKey(RoboShift.Platform.Input.Key.Escape, false);
            p.Frames(1);
        }
        Tap();
        Assert.True(PlayScene.Shown(p.UI.pauseScreen));
        Tap();
        Assert.False(PlayScene.Shown(p.UI.pauseScreen));
        Assert.Equal(1f, p.World.Time.TimeScale);
        // Further frames with the key up show that the resume stays in force and the screen does
        // not open again by itself.
        p.Frames(5);
        Assert.False(PlayScene.Shown(p.UI.pauseScreen));
        // One entry after both taps: the pause asks for an advert and the resume asks for none.
        Assert.Equal(new[] { 6 }, p.Ads.Interstitials);
    }

    /// <summary>
    /// Timeline: the first badge shows at 0 s and the second at 1 s, so both are up at 1.2 s. By
    /// 2.2 s one hide has run and taken the second badge. At 4.2 s both hides have had their time,
    /// yet the first badge is still there.
    /// </summary>
    [Fact]
    public void TwoBadgesLessThanTwoSecondsApartLeaveTheEarlierOneOnScreen()
    {
        using var p = Playing();
        var ui = p.UI;
        ui.StartRoutine(ui.show_message_Function(ui.enemy_skill, 0f));
        p.Seconds(1f);
        ui.StartRoutine(ui.show_message_Function(ui.mission_failed_message, 0f));
        p.Seconds(0.2f);
        Assert.True(PlayScene.Shown(ui.enemy_skill));
        Assert.True(PlayScene.Shown(ui.mission_failed_message));
        p.Seconds(1f); // the first hide falls due: it hides the badge shown last
        Assert.True(PlayScene.Shown(ui.enemy_skill));
        Assert.False(PlayScene.Shown(ui.mission_failed_message));
        p.Seconds(2f);
        Assert.True(PlayScene.Shown(ui.enemy_skill));
    }

    [Fact]
    public void BadgesDoNotShowOnceTheLevelIsWonButHealthMessagesDo()
    {
        using var p = Playing();
        // Sets the won state directly, without playing the level to its end.
        p.UI.finish = true;
        p.UI.StartRoutine(p.UI.show_message_Function(p.UI.enemy_skill, 0.2f));
        p.UI.StartRoutine(p.UI.show_dimond_messages());
        p.UI.StartRoutine(p.UI.show_health_messages());
        // Longer than the 0.2-second delay given to the badge, so a badge that was merely late
        // would be up by now and fail the check.
        p.Seconds(0.4f);
        Assert.False(PlayScene.Shown(p.UI.enemy_skill));
        Assert.False(PlayScene.Shown(p.UI.dimpond_pickup_message));
        // The win holds back only the gem message: the routine still adds its two gems to the
        // stored total, here from 0 to 2.
        Assert.Equal(2, p.Settings.GetInt("Total_Dimond"));
        Assert.True(PlayScene.Shown(p.UI.health_pickup_message));
    }

    /// <summary>
    /// The rows fix the step from Heroistic to Ballistic exactly, between 11 and 12 missions. The
    /// ball opens somewhere from 3 to 5 and the kick from 6 to 7, so moving those limits inside
    /// their gaps would not fail here.
    /// </summary>
    [Theory]
    [InlineData(0, "Beginner", false, false)]
    [InlineData(2, "Beginner", false, false)]
    [InlineData(5, "Advanced", true, false)]
    [InlineData(7, "Heroistic", true, true)]
    [InlineData(11, "Heroistic", true, true)]
    [InlineData(12, "Ballistic", true, true)]
    public void TheRankAndTheSuperPowersFollowTheStoryMissionsWon(int done, string rank, bool ball, bool kick)
    {
        using var p = PlayScene.Start(1, 2, stored: s => s.SetInt("LevelsDone", done));
        // OK is not pressed: rank and power buttons are already set after one frame behind the
        // briefing.
        p.Frames(1);
        Assert.Equal(rank, p.Text(p.UI.currentRank));
        Assert.Equal(ball, p.UI.robot_Btn_magicBall!.Interactable);
        // The dummy covers the button exactly while the power is locked, so the two states must be
        // opposite.
        Assert.Equal(!ball, p.UI.robot_Btn_magicBall_dumy!.ActiveSelf);
        Assert.Equal(kick, p.UI.robot_btn_kick!.Interactable);
        Assert.Equal(!kick, p.UI.robot_btn_kick_dumy!.ActiveSelf);
        // A locked power's key badge does not peek out from behind its cover.
        Assert.Equal(ball, p.UI.robot_Btn_magicBall.Transform.Find("Shortcut")!.GameObject.ActiveSelf);
        Assert.Equal(kick, p.UI.robot_btn_kick.Transform.Find("Shortcut")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void MissilesWorkFromTheFirstRunAndPickupsCountTowardsTheMessage()
    {
        using var p = Playing();
        // The real missile buttons are on and their dummies off with nothing collected, so the
        // unlock text checked below does not decide whether missiles can be used.
        Assert.All(p.GM._Missiles, m => Assert.True(m.ActiveSelf));
        Assert.All(p.GM._missileDumy, m => Assert.False(m.ActiveSelf));
        Assert.False(p.UI.all_missile_messages!.ActiveSelf);
        p.UI.StartRoutine(p.UI.show_missile_messages());
        p.Seconds(0.3f);
        Assert.Equal("Collect 5 More To Unlock Missile", p.Text(p.UI.missile_text));
        Assert.True(PlayScene.Shown(p.UI.missile_pickup_message));
        p.Seconds(2f);
        Assert.False(PlayScene.Shown(p.UI.missile_pickup_message));
    }

    /// <summary>
    /// The text is worked out after the two gems are added, against a goal of 400. From 398 the
    /// total reaches 400, nothing is left to collect, and the text reports the gain. From 100 it
    /// becomes 102, and 400 - 102 = 298 is shown.
    /// </summary>
    [Theory]
    [InlineData(398, 400, "YOU HAVE EARNED 2 Gems")]
    [InlineData(100, 102, "Collect 298 Gems To Unlock New Mode")]
    public void AGemPickupStoresTwoGemsAndSaysHowManyAreLeft(int before, int after, string text)
    {
        using var p = Playing(stored: s => s.SetInt("Total_Dimond", before));
        p.UI.StartRoutine(p.UI.show_dimond_messages());
        p.Seconds(0.3f);
        Assert.Equal(after, p.Settings.GetInt("Total_Dimond"));
        Assert.Equal(text, p.Text(p.UI.dimond_text));
        // The counter on the HUD must follow the stored total, not the value from before the
        // pickup.
        Assert.Equal(after.ToString(), p.Text(p.UI.currentDimond));
    }

    [Fact]
    public void TheDroneHintComesEvery40SecondsWhileDronesAreInTheAirAndStopsWhenNoneIsLeft()
    {
        using var p = PlayScene.Start(1, 2);
        // The tag is what makes this bare object count as a drone. It has to exist before OK,
        // because droneAir is expected to be true straight afterwards.
        var drone = new GameObject(p.World, "Enemy Drone") { Tag = "DroneCount" };
        p.PressOk();
        Assert.True(p.UI.droneAir);
        p.Seconds(39.5f);
        Assert.False(PlayScene.Shown(p.UI.drone_message));
        p.Seconds(1f);
        Assert.True(PlayScene.Shown(p.UI.drone_message));
        var pop = p.UI.btn_drone_covert!.GetComponent<RoboShift.Platform.Animation.Animator>()!;
        Assert.True(pop.GetBool("buttonPop"));
        // The message and the button's pop end at different times: at 42.5 s the message is gone
        // while the button still pops, and by 44.5 s the pop has ended too.
        p.Seconds(2f);
        Assert.False(PlayScene.Shown(p.UI.drone_message));
        Assert.True(pop.GetBool("buttonPop"));
        p.Seconds(2f);
        Assert.False(pop.GetBool("buttonPop"));
        p.World.Destroy(drone);
        // A frame runs between the destruction and the kill, so the re-check looks at a world
        // without the drone.
        p.Frames(1);
        p.SoldierKill(); // level 2 re-checks on every counted kill
        Assert.False(p.UI.droneAir);
        // More than one whole 40-second period, so a hint timer that was still running would show
        // the message within it.
        p.Seconds(45f);
        Assert.False(PlayScene.Shown(p.UI.drone_message));
    }

    [Fact]
    public void TheBombCounterReadsOneOfOneAfterTheDefusal()
    {
        using var p = PlayScene.Start(6, 1);
        // One direct call stands for one finished defusal; no bomb is played through.
        p.UI.BombsDefusedText();
        Assert.Equal("BOMB: 1/1", p.Text(p.UI.bombDefusedText));
    }

    [Fact]
    public void TheTryThisRobotGiftPausesGivesRobotTwoAndTryNowDressesEveryFormGreen()
    {
        // Starts as robot 4, so that wearing set 2 later can only come from the gift.
        using var p = Playing(1, 2, robot: 4);
        var gift = p.GM.rewardBtn!.GetComponent<BonusReward>()!;
        Assert.Equal(4, RobotColours.SetOf(p.GM._RobotBody!));
        Assert.True(p.GM.rewardBtn.GetComponent<Button>()!.Click());
        Assert.Equal(0f, p.World.Time.TimeScale);
        Assert.True(PlayScene.Shown(gift.panel));
        // Robot 2 is stored as owned as soon as the button is clicked, before TryNow dresses the
        // player in it.
        Assert.Equal(1, p.Settings.GetInt("vorkelan.robot2"));
        gift.TryNow();
        Assert.Equal(1f, p.World.Time.TimeScale);
        Assert.False(PlayScene.Shown(gift.panel));
        Assert.Equal(2, RobotColours.SetOf(p.GM._RobotBody!));
        Assert.Equal(2, RobotColours.SetOf(p.GM._CarBody!));
        Assert.Same(p.GM.robotToCar_Green, p.GM._robotToCarTransformation);
        // Of the five trails only index 2, the gift robot's number, may be on; the trail of robot
        // 4 has to be switched off.
        Assert.Equal(new[] { false, false, true, false, false }, p.GM._RightFootTrails.Select(t => t.ActiveSelf));
        Assert.Equal(new[] { false, false, true, false, false }, p.GM._LeftFootTrails.Select(t => t.ActiveSelf));
        p.Seconds(0.3f);
        Assert.False(p.GM.rewardBtn.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryFormWearsTheChosenRobotsColourSet(int robot)
    {
        // The colours are in place while the briefing is still up; no OK or frame is needed first.
        using var p = PlayScene.Start(1, 2, robot);
        var gm = p.GM;
        Assert.Equal(robot, RobotColours.SetOf(gm._RobotBody!));
        Assert.Equal(robot, RobotColours.SetOf(gm._RobotBodyAR!));
        Assert.Equal(robot, RobotColours.SetOf(gm._CarBody!));
        // Robot 0's drone wears one material on all its meshes. For the others a mesh that holds
        // the set's Glow is matched with Glow, and anything else must be the set's Armour, so a
        // mesh left in another robot's colour fails.
        Assert.All(gm.droneMeshes, r => Assert.Same(robot == 0 ? gm._DroneMat[0] : RobotColours.Get(robot, r.Material == RobotColours.Get(robot, ColourRole.Glow) ? ColourRole.Glow : ColourRole.Armour), r.Material));
        Assert.True(gm._RightFootTrails[robot].ActiveSelf);
        Assert.Equal(1, gm._RightFootTrails.Count(t => t.ActiveSelf));
        // The changes play the set's own transformation objects.
        var names = new[] { "Blue", "Red", "Green", "Cyan", "Gray" };
        // The array order ties the robot number to the object's name: robot 3 gives
        // robotToCar_Cyan. A reordered set of colours has to be reordered here as well.
        Assert.Equal("robotToCar_" + names[robot], gm._robotToCarTransformation!.Name);
        Assert.Equal("robotToDrone_" + names[robot], gm._robotToDroneTransformation!.Name);
    }
}
