/*
 * Builds the play scene's interface in code and hands its parts to the level's controllers. Build
 * runs six steps, one per area, which create canvases, panels, labels and buttons, store
 * references in GameManager and UIManager fields and bind clicks to those controllers' methods.
 * Parts that must wait for their moment are built first and then switched off. The steps share the
 * two controllers, so their order counts: the screens step looks up the gift button that the
 * heads-up display step stored. Helpers such as Slot, Action, Badge and Screen keep places and
 * looks alike.
 */
using RoboShift.Game.catalogue;
using System.Globalization;
using System.Numerics;
using RoboShift.Game.bomb;
using RoboShift.Game.economy;
using RoboShift.Game.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Game.scenes.gameplay;

/// <summary>The play scene's interface: the top bar, the heads-up display, a control panel per form, the
/// introduction (instruction panels, cut-scene skip, Battle Zone caption), the effects layer and the result,
/// pause, revive, gift and loading screens. Everything starts as the level controller expects to find it.</summary>
public static class HudBuilder
{
    /// <summary>
    /// These colours are shared by meaning, so changing one recolours several places: Gold marks
    /// coins, points and missiles, Gem also the drone counter, Health also the accelerate and
    /// resume buttons, Danger also the fire buttons and the failure screen.
    /// </summary>
    private static readonly Color Gold = Color.FromHex("#FFC93C");
    private static readonly Color Gem = Color.FromHex("#52E0FF");
    private static readonly Color Health = Color.FromHex("#4CD964");
    private static readonly Color Danger = Color.FromHex("#E8453C");
    /// <summary>
    /// Glass and ButtonDark have an alpha below 1, so the game stays visible through the panels and
    /// buttons that lie over it.
    /// </summary>
    private static readonly Color Glass = new(0.05f, 0.07f, 0.12f, 0.72f);
    private static readonly Color ButtonDark = new(0.12f, 0.15f, 0.22f, 0.85f);

    /// <summary>
    /// Call it once per GameManager: the missile lists and the cut-scene times are appended to, so
    /// a second call on the same one would double them. BuildHud must run before BuildScreens,
    /// which reads gm.rewardBtn. The mode decides which counters show and how the instructions
    /// read.
    /// </summary>
    public static void Build(World world, GameManager gm, UIManager ui, int mode, bool dev)
    {
        BuildTopBar(world, gm, ui, dev);
        BuildHud(world, gm, ui, mode);
        BuildControls(world, gm, ui);
        BuildIntroduction(world, gm, mode);
        BuildEffects(world, gm, ui);
        BuildScreens(world, gm, ui);
    }

    // ---- top bar: coins, gems, rank, level label, pause ----

    private static void BuildTopBar(World world, GameManager gm, UIManager ui, bool dev)
    {
        // The canvas numbers rank the layers: 0 for the HUD, 1 for the controls, 2 here, 4 for the
        // cut-scene, 5 for the instructions, 8 for the effects and 10 for the screens. A new
        // canvas needs a number that fits this ranking.
        var canvas = Ui.Canvas(world, "General Canvas", 2);
        var t = canvas.Transform;
        // Runs from 30 to 390 from the left edge; the gems panel starts at 410, so widening this
        // one by more than 20 makes them overlap.
        var coins = Ui.Panel(t, "Coins", Place.At(Anchors.TopLeft, 30, -24, 360, 78), Glass, 39);
        Ui.Panel(coins.Transform, "Coin", Place.At(Anchors.Left, 12, 0, 54, 54), Gold, 27).RaycastTarget = false;
        ui.currentScore = Ui.Label(coins.Transform, "Coins Text", "Coins : 0", Place.Stretch(80, 0, 16, 0), 34, alignment: TextAnchor.MiddleLeft, bold: true);
        ui.currentScore.ShrinkToFit = true;
        var gems = Ui.Panel(t, "Gems", Place.At(Anchors.TopLeft, 410, -24, 220, 78), Glass, 39);
        Ui.Panel(gems.Transform, "Gem", Place.At(Anchors.Left, 14, 0, 46, 46), Gem, 10).RaycastTarget = false;
        ui.currentDimond = Ui.Label(gems.Transform, "Gems Text", "0", Place.Stretch(76, 0, 16, 0), 34, alignment: TextAnchor.MiddleLeft, bold: true);
        ui.currentDimond.ShrinkToFit = true;
        // Stops 150 short of the right edge because the pause button takes 30 to 126 there, which
        // leaves a gap of 24.
        var rank = Ui.Panel(t, "Rank", Place.At(Anchors.TopRight, -150, -24, 320, 78), Glass, 39);
        Ui.Label(rank.Transform, "Rank Caption", "RANK", Place.At(Anchors.Left, 20, 0, 90, 60), 24, new Color(0.7f, 0.75f, 0.85f), TextAnchor.MiddleLeft);
        ui.currentRank = Ui.Label(rank.Transform, "Rank Text", "Beginner", Place.Stretch(100, 0, 16, 0), 32, Gold, TextAnchor.MiddleLeft, bold: true);

        // Narrow enough to clear the gems panel on 4:3 windows, wide enough for "Level : 30".
        var level = Ui.Panel(t, "Level Label", Place.At(Anchors.Top, 0, -24, 340, 78), Glass, 39);
        gm.levelNumberText = Ui.Label(level.Transform, "Level Text", "Level : 1", Place.Fill, 38, bold: true);

        var pause = Ui.Button(t, "Pause Button", "II", Place.At(Anchors.TopRight, -30, -24, 96, 96), ButtonDark, Key.Escape, 44);
        // The click is bound by target and method name; nameof turns a forgotten rename into a
        // compile error instead of a dead button.
        pause.OnClick.Bind(ui, nameof(UIManager.OnPause));

        // Opens 14 below the coins panel, whose lower edge is at 24 + 78 = 102. It takes no
        // touches, so it cannot block a press while it shows.
        var pop = Ui.Panel(t, "Reward Popup", Place.At(Anchors.TopLeft, 110, -116, 200, 64), new Color(1f, 0.79f, 0.24f, 0.95f), 32);
        pop.RaycastTarget = false;
        ui.popRewardText = Ui.Label(pop.Transform, "Reward Text", "+ 0", Place.Fill, 36, Ui.Colors.DarkText, bold: true);
        pop.GameObject.SetActive(false);
        ui.popReward = pop.GameObject;

        // This adds the hint text alone and wires none of the keys it lists, so the text must be
        // kept in step with them by hand.
        if (dev)
            Ui.Label(t, "Developer Keys", "DEV   K kill   H hurt   B defuse", Place.At(Anchors.BottomRight, -24, 10, 620, 40), 24, new Color(1f, 1f, 1f, 0.6f), TextAnchor.MiddleRight);
        canvas.GameObject.SetActive(false);
        gm.generalCanvas = canvas.GameObject;
    }

    // ---- heads-up display: health, counters, points, bomb, badges ----

    private static void BuildHud(World world, GameManager gm, UIManager ui, int mode)
    {
        var canvas = Ui.Canvas(world, "HUD Canvas", 0);
        var t = canvas.Transform;

        // The left column is stacked by hand: the top bar ends at 102, this panel runs from 120 to
        // 180 and the minimap frame starts at 196. A change of height here means moving the frame
        // too.
        var health = Ui.Panel(t, "Health", Place.At(Anchors.TopLeft, 30, -120, 520, 60), Glass, 30);
        Ui.Label(health.Transform, "Health Caption", "HP", Place.At(Anchors.Left, 16, 0, 60, 50), 28, Health, bold: true);
        gm.HealthFill = Ui.Bar(health.Transform, "Health Bar", Place.Stretch(80, 14, 18, 14), Health, 1f, cornerRadius: 12f);
        BuildMiniMap(world, gm, t);

        // The level's objective and the enemy counters (hidden in Battle Zone).
        var target = Ui.Element(t, "Target Holder", Place.At(Anchors.TopRight, -30, -140, 420, 420));
        // Holds two alternatives in the same corner, the kill counters and the points card;
        // exactly one of them is switched on below.
        gm.targetHolder = target.GameObject;
        var kills = Ui.Element(target.Transform, "Kill Tag", Place.Fill);
        kills.GameObject.AddComponent<VerticalStack>();
        ui.killTag = kills.GameObject;
        // False for the two modes scored by points. Other mode values, including one added later,
        // get the kill counters unless they are listed here.
        bool counters = mode != Catalogue.WarZone && mode != Catalogue.MechCombat;
        // A level that sends several kinds counts every kill on the ENEMIES line; its row sits above the kinds'.
        Counter(kills.Transform, 0, "ENEMIES", Ui.Colors.Text, out ui.targetCount, out ui.remainingTarget, out ui.totalTarget);
        // This row asks for row 0, as SOLDIERS does, so it stays off until a level needs the
        // combined line. The out argument was assigned just above, so the reference cannot be null
        // here.
        ui.targetCount!.SetActive(false);
        // Rows 0 to 3 belong to the four kinds. The last one ends at 3 * 96 + 84 = 372, inside the
        // holder's height of 420.
        Counter(kills.Transform, 0, "SOLDIERS", Danger, out ui.robotCount, out ui.remainingRobot, out ui.totalRobot);
        Counter(kills.Transform, 1, "DRONES", Gem, out ui.droneCount, out ui.remainingDrone, out ui.totalDrone);
        Counter(kills.Transform, 2, "TANKS", new Color(0.6f, 0.75f, 0.35f), out ui.tankCount, out ui.remainingTank, out ui.totalTank);
        Counter(kills.Transform, 3, "ROBOT CARS", Gold, out ui.carCount, out ui.remainingRobotCars, out ui.totalRobotCars);
        kills.GameObject.SetActive(counters);

        var pointsPanel = Ui.Panel(target.Transform, "Points", Place.At(Anchors.TopRight, 0, 0, 420, 90), Glass, 24);
        Ui.Label(pointsPanel.Transform, "Points Caption", "POINTS", Place.At(Anchors.Left, 20, 0, 140, 60), 28, Gold, TextAnchor.MiddleLeft, bold: true);
        // The handler sits on the card itself, so hiding the card in the kill-count modes switches
        // off the handler's object as well.
        var points = pointsPanel.GameObject.AddComponent<PointsHandler>();
        points.remainingPoints = Ui.Label(pointsPanel.Transform, "Points Text", "0", Place.At(Anchors.Right, -150, 0, 120, 60), 40, bold: true, alignment: TextAnchor.MiddleRight);
        Ui.Label(pointsPanel.Transform, "Points Slash", "/", Place.At(Anchors.Right, -122, 0, 30, 60), 36);
        points.totalPoints = Ui.Label(pointsPanel.Transform, "Points Total", "0", Place.At(Anchors.Right, -16, 0, 104, 60), 36, new Color(0.8f, 0.82f, 0.9f), TextAnchor.MiddleLeft);
        pointsPanel.GameObject.SetActive(!counters);

        // Bomb Defusal: the countdown and the bomb counter.
        var timebar = Ui.Panel(t, "Time Bar", Place.At(Anchors.Top, 0, -120, 340, 84), new Color(0.35f, 0.05f, 0.05f, 0.85f), 20);
        // The countdown itself sits beside its bar: it is found and started while the bar is still hidden.
        var timer = Ui.Element(t, "Bomb Timer", Place.Fill).GameObject.AddComponent<Timerr>();
        // The label lives inside the bar although the countdown does not, so the time can be
        // counting before anybody sees it; the bar has to be switched on to show it.
        timer.timerText = Ui.Label(timebar.Transform, "Timer Text", "00:00", Place.Fill, 50, bold: true);
        // Starts at 214, 10 below the time bar's end at 120 + 84 = 204, and ends at 270, which
        // leaves 20 before the warning at 290.
        var defused = Ui.Panel(t, "Bomb Counter", Place.At(Anchors.Top, 0, -214, 240, 56), Glass, 20);
        ui.bombDefusedText = Ui.Label(defused.Transform, "Bomb Text", "BOMB: 0/1", Place.Fill, 30, Gold, bold: true);
        // Set once from the mode, whereas the time bar starts hidden in Bomb Defusal too and waits
        // for the level controller.
        defused.GameObject.SetActive(mode == Catalogue.BombDefusal);
        var warning = Ui.Label(t, "Time Running Out", "TIME IS RUNNING OUT!", Place.At(Anchors.Top, 0, -290, 800, 70), 46, Danger, bold: true);
        warning.GameObject.SetActive(false);
        timer.timeRunningOut = warning.GameObject;
        timebar.GameObject.SetActive(false);
        gm.timebar = timebar.GameObject;
        // The defusal's progress panel is the interface's "defusing" object: badges keep quiet while it shows.
        ui.defusingTheBomb = BombProps.DefusePanels(t, canvas.GameObject.AddComponent<BombDefuse>());

        // Message badges: each is shown by the interface controller and hidden 2 s later.
        ui.enemy_skill = Badge(t, "Enemy Down Badge", "ENEMY DOWN!", Place.Center(0, 250, 620, 110), Danger, 60);
        // Uses the same centre height, 250, as the enemy-down badge, so the two would cover each
        // other if shown together.
        ui.mission_failed_message = Badge(t, "Mission Failed Badge", "MISSION FAILED", Place.Center(0, 250, 760, 120), Danger, 64);
        // The pickup badges start with an empty text and hand out their label, so the interface
        // controller can write the message before it shows one. All three sit at height 150 and
        // would overlap if shown at once.
        ui.dimpond_pickup_message = Badge(t, "Gem Pickup Message", "", Place.Center(0, 150, 900, 90), Gem, 36, out ui.dimond_text);
        ui.missile_pickup_message = Badge(t, "Missile Pickup Message", "", Place.Center(0, 150, 900, 90), Gold, 36, out ui.missile_text);
        // The 7 here and the 3 in the next message are plain text. They do not follow the unlock
        // rule, so change them together with it.
        ui.kick_power_message = Badge(t, "Kick Power Message", "Win 7 story missions to unlock the KICK", Place.Center(0, 60, 1000, 90), Gold, 36);
        ui.ball_power_message = Badge(t, "Ball Power Message", "Win 3 story missions to unlock the MAGIC BALL", Place.Center(0, 60, 1000, 90), Gold, 36);
        ui.drone_message = Badge(t, "Drone Message", "Enemy drones in the sky! Turn into a drone to hunt them", Place.Center(0, 340, 1100, 84), Gem, 34);
        ui.health_pickup_message = Badge(t, "Health Pickup Message", "", Place.Center(0, 150, 800, 90), Health, 36, out ui.health_text);

        // The try-this-robot gift: the timed bonus button, claimable at once in the play scene.
        var rewardBtn = Ui.Button(t, "Try This Robot", "", Place.At(Anchors.Left, 30, 10, 360, 140), new Color(0.18f, 0.66f, 0.3f, 0.95f), Key.T, 34);
        Ui.Label(rewardBtn.Transform, "Caption", "TRY THIS ROBOT!", Place.At(Anchors.TopLeft, 20, -40, 300, 56), 32, bold: true, alignment: TextAnchor.MiddleLeft);
        // The component sits on the button it serves; BuildScreens later fetches it from there to
        // give it its panel and the TRY NOW click.
        var gift = rewardBtn.GameObject.AddComponent<BonusReward>();
        gift.t = Ui.Label(rewardBtn.Transform, "Claim Text", "", Place.At(Anchors.BottomLeft, 20, 14, 300, 50), 28, Gold, TextAnchor.MiddleLeft);
        gift.claimTime = new[] { 0, 0 };
        gift.gameManager = gm;
        rewardBtn.GameObject.AddComponent<RoboShift.Platform.Audio.AudioSource>();
        rewardBtn.OnClick.Bind(gift, nameof(BonusReward.ClaimReward));
        rewardBtn.GameObject.SetActive(false);
        gm.rewardBtn = rewardBtn.GameObject;

        canvas.GameObject.SetActive(false);
        // _GeneralCanvas holds the heads-up display, while generalCanvas holds the top bar. The
        // names differ only in spelling, so check which one a caller means to switch.
        gm._GeneralCanvas = canvas.GameObject;
    }

    /// <summary>The minimap: a small top-down camera over the played form drawing into a picture in a framed
    /// panel under the health bar, with the player's marker at its centre (the camera keeps the player there).</summary>
    private static void BuildMiniMap(World world, GameManager gm, Transform hud)
    {
        // The camera draws into this target and the picture in the frame shows its texture, so
        // both must be given the same one.
        var target = new RenderTarget(256, 256);
        var view = new GameObject(world, "MiniMap View");
        // A turn of 90 degrees about X points the camera straight down.
        view.Transform.Rotation = Quat.Euler(90f, 0f, 0f);
        var camera = view.AddComponent<Camera>();
        camera.OrthographicSize = 70f;
        camera.TargetTexture = target;
        camera.ClearColor = new Color(0.16f, 0.2f, 0.26f);
        camera.Depth = -1f;
        gm.miniMapCanvas = view.AddComponent<MiniMapFollow>();

        var frame = Ui.Panel(hud, "MiniMap Frame", Place.At(Anchors.TopLeft, 30, -196, 250, 250), Glass, 18);
        frame.RaycastTarget = false;
        Ui.Panel(frame.Transform, "Edge", Place.Stretch(6, 6, 6, 6), new Color(1f, 1f, 1f, 0.35f), 12).RaycastTarget = false;
        Ui.Picture(frame.Transform, "MiniMap", Place.Stretch(9, 9, 9, 9), target.Texture);
        // Covers the same area as the picture: the frame is 250 wide and the picture leaves 9 on
        // each side, which gives 232.
        var markers = Ui.Element(frame.Transform, "MiniMap Markers", Place.Center(0, 0, 232, 232)).GameObject.AddComponent<MiniMapOverlay>();
        markers.View = camera;
        // Half of the 232 wide marker area. Change both together with the frame, or the markers no
        // longer match the picture's edges.
        markers.HalfSize = 116f;
        // A dark disc 24 wide under a gold one of 16 leaves a rim of 4, which sets the marker off
        // from the map's colours.
        Ui.Panel(frame.Transform, "Player Marker Ring", Place.Center(0, 0, 24, 24), Ui.Colors.DarkText, 12).RaycastTarget = false;
        Ui.Panel(frame.Transform, "Player Marker", Place.Center(0, 0, 16, 16), Gold, 8).RaycastTarget = false;
    }

    /// <summary>
    /// Builds one "remaining / total" row and returns its parts through out parameters, so a call
    /// can fill the UIManager fields directly. Rows step down by 96 while a panel is 84 high, which
    /// leaves 12 between them: row 2 starts 192 down. Both numbers read 0 until the controller
    /// writes them.
    /// </summary>
    private static void Counter(Transform parent, int row, string caption, Color color, out GameObject? group, out Text? remaining, out Text? total)
    {
        var panel = Ui.Panel(parent, caption + " Counter", Place.At(Anchors.TopRight, 0, -row * 96, 420, 84), Glass, 22);
        Ui.Panel(panel.Transform, "Mark", Place.At(Anchors.Left, 14, 0, 14, 56), color, 7).RaycastTarget = false;
        Ui.Label(panel.Transform, "Caption", caption, Place.At(Anchors.Left, 40, 0, 220, 60), 28, color, TextAnchor.MiddleLeft, bold: true);
        // Right-aligned, while the total is left-aligned, so both numbers stay close to the slash
        // whatever their count of digits.
        remaining = Ui.Label(panel.Transform, "Remaining", "0", Place.At(Anchors.Right, -130, 0, 80, 60), 40, bold: true, alignment: TextAnchor.MiddleRight);
        Ui.Label(panel.Transform, "Slash", "/", Place.At(Anchors.Right, -104, 0, 30, 60), 36);
        total = Ui.Label(panel.Transform, "Total", "0", Place.At(Anchors.Right, -16, 0, 84, 60), 36, new Color(0.8f, 0.82f, 0.9f), TextAnchor.MiddleLeft);
        group = panel.GameObject;
    }

    /// <summary>
    /// For messages with a fixed text: it drops the label that the longer overload hands out.
    /// </summary>
    private static GameObject Badge(Transform parent, string name, string text, Place place, Color color, float size) =>
        Badge(parent, name, text, place, color, size, out _);

    /// <summary>
    /// The badge is returned hidden and takes no touches, so a message in the middle of the picture
    /// does not get in the way of a press. The label is handed out for callers that write the text
    /// later.
    /// </summary>
    private static GameObject Badge(Transform parent, string name, string text, Place place, Color color, float size, out Text? label)
    {
        var panel = Ui.Panel(parent, name, place, new Color(0.04f, 0.05f, 0.09f, 0.82f), 26);
        panel.RaycastTarget = false;
        // The width is taken from the badge's place, less 20 at either end: a badge 620 wide gets
        // a line of 580.
        Ui.Panel(panel.Transform, "Edge", Place.At(Anchors.Bottom, 0, 0, place.Size.X - 40, 6), color, 3).RaycastTarget = false;
        label = Ui.Label(panel.Transform, "Text", text, Place.Stretch(20, 8, 20, 8), size, color, bold: true);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    // ---- control panels, one per form ----

    private static void BuildControls(World world, GameManager gm, UIManager ui)
    {
        // This canvas stays on; the groups under it are hidden one by one and kept in GameManager
        // fields. Groups reuse keys, F for instance punches as a robot and fires as a drone, so
        // two groups that share a key should not be on together.
        var canvas = Ui.Canvas(world, "Controls Canvas", 1);
        var t = canvas.Transform;

        // The robot: move, punch, stomp, run, the two super powers behind their covers, missiles and the form changes.
        var robot = Group(t, "Robot Controls");
        Ui.Joystick(robot, "Joystick", Place.At(Anchors.BottomLeft, 90, ClearOfBanner, 300, 300));
        Action(robot, "Punch", "PUNCH", 0, 0, Key.F, Danger);
        Action(robot, "Stomp", "STOMP", 1, 0, Key.Space, Ui.Colors.Info);
        Action(robot, "Run", "RUN", 2, 0, Key.LeftShift, ButtonDark);
        // The power and its cover share slot 0, 1. The button cannot be pressed yet and the cover,
        // added after it, lies over it, so a press brings up the hint. Unlocking has to undo both:
        // enable the button and remove the cover. The kick below follows the same pattern.
        ui.robot_Btn_magicBall = Action(robot, "Magic Ball", "MAGIC BALL", 0, 1, Key.Q, new Color(0.55f, 0.3f, 0.9f));
        ui.robot_Btn_magicBall.Interactable = false;
        ui.robot_Btn_magicBall_dumy = Cover(robot, "Magic Ball Cover", 0, 1, ui, nameof(UIManager.showBall_Message));
        ui.robot_btn_kick = Action(robot, "Kick", "KICK", 1, 1, Key.E, new Color(0.95f, 0.5f, 0.15f));
        ui.robot_btn_kick.Interactable = false;
        ui.robot_btn_kick_dumy = Cover(robot, "Kick Cover", 1, 1, ui, nameof(UIManager.showKick_Message));
        Action(robot, "To Car", "CAR", 2, 1, Key.C, ButtonDark);
        ui.btn_drone_covert = Action(robot, "To Drone", "DRONE", 3, 1, Key.X, ButtonDark).GameObject;
        // The pulse stores this transform and its present scale, so the controller is built for
        // this button alone, and only after the button exists.
        FormAnimations.Animate(ui.btn_drone_covert, FormAnimations.ButtonPop(ui.btn_drone_covert.Transform));
        for (int i = 0; i < 2; i++)
        {
            // The index i ties three lists together: the live button, its locked look-alike and
            // the clear hint button, which share column 4, row i. Add to all three or to none, so
            // that one index keeps meaning one missile.
            gm._Missiles.Add(Action(robot, $"Missile {i + 1}", "MISSILE", 4, i, i == 0 ? Key.Alpha1 : Key.Alpha2, Gold).GameObject);
            gm._missileDumy.Add(LockedLookAlike(robot, $"Missile Locked {i + 1}", 4, i));
            // A colourless button in the look-alike's slot: the panel shows the locked state, and
            // this one takes the press and asks for the message.
            var forMessage = Ui.Button(robot, $"Missile Locked Hint {i + 1}", "", Slot(4, i), Color.Clear);
            forMessage.OnClick.Bind(ui, nameof(UIManager.show_missileMessage));
            forMessage.GameObject.SetActive(false);
            gm._missileDumyForMessage.Add(forMessage.GameObject);
        }
        var missileHint = Ui.Label(robot, "Missile Hint", "Collect missiles to unlock", Place.At(Anchors.BottomRight, -40, 440, 460, 40), 26, Gold, TextAnchor.MiddleRight);
        ui.all_missile_messages = missileHint.GameObject;
        gm._robotCanvas = Done(robot);

        var car = Group(t, "Car Controls");
        // With left set, the columns count from the left edge, so the steering pair sits at 40 and
        // 214 there while the pedals keep the right corner.
        Action(car, "Steer Left", "<", 0, 0, Key.A, ButtonDark, left: true);
        Action(car, "Steer Right", ">", 1, 0, Key.D, ButtonDark, left: true);
        Action(car, "Accelerate", "GO", 0, 0, Key.W, Health);
        Action(car, "Brake", "BRAKE", 1, 0, Key.S, Danger);
        Action(car, "Nitro", "NITRO", 0, 1, Key.LeftShift, Gem);
        Action(car, "To Robot", "ROBOT", 1, 1, Key.C, ButtonDark);
        Action(car, "Car Fire", "FIRE", 2, 0, Key.F, Danger);
        Action(car, "Sonic", "SONIC", 2, 1, Key.Q, new Color(0.55f, 0.3f, 0.9f));
        gm._carCanvas = Done(car);

        // The drone's controls are split in two: this group has the guns and the way back to the
        // robot, Drone Controls has the flight. Both can be on together, because they share no key
        // and no slot: the guns take columns 0 and 1, the strafe pair 2 and 3.
        var drone = Group(t, "Drone Canvas");
        Action(drone, "Drone Fire", "FIRE", 0, 0, Key.F, Danger);
        Action(drone, "Drone Missile", "MISSILE", 1, 0, Key.Alpha1, Gold);
        gm.droneToRoboBtn = Action(drone, "Drone To Robot", "ROBOT", 0, 1, Key.X, ButtonDark).GameObject;
        gm._droneCanvas = Done(drone);
        var droneControls = Group(t, "Drone Controls");
        Ui.Joystick(droneControls, "Joystick", Place.At(Anchors.BottomLeft, 90, ClearOfBanner, 300, 300));
        // Climb and descend stacked beside the stick; the strafe pair on the right thumb's side, left of the
        // guns, where the gamepad's right stick strafes too. Nothing overlaps the level's own cards on the left.
        Ui.Button(droneControls, "Up", "UP", Place.At(Anchors.BottomLeft, 420, ClearOfBanner + 160, 140, 140), Ui.Colors.Info, Key.Space, 34, cornerRadius: 70);
        // Each of the pair is 140 high and they are 160 apart, which leaves 20 between them. Their
        // left edge at 420 is 30 clear of the joystick, which ends at 390.
        Ui.Button(droneControls, "Down", "DOWN", Place.At(Anchors.BottomLeft, 420, ClearOfBanner, 140, 140), Ui.Colors.Info, Key.LeftControl, 30, cornerRadius: 70);
        Action(droneControls, "Strafe Left", "<<", 3, 0, Key.Q, ButtonDark);
        Action(droneControls, "Strafe Right", ">>", 2, 0, Key.E, ButtonDark);
        gm._droneControls = Done(droneControls);

        // Four copies of one layout that differ in the group's name and the weapon's label, so a
        // change in Soldier reaches all of them.
        gm.m4Canvas = Soldier(t, "M4 Controls", "M4 RIFLE");
        gm.sgCanvas = Soldier(t, "SG Controls", "SHOTGUN");
        gm.rpgCanvas = Soldier(t, "RPG Controls", "ROCKET LAUNCHER");
        gm.mgCanvas = Soldier(t, "MG Controls", "MACHINE GUN");

        var mech = Group(t, "Mech Controls");
        Ui.Joystick(mech, "Joystick", Place.At(Anchors.BottomLeft, 90, ClearOfBanner, 300, 300));
        Action(mech, "Mech Fire", "FIRE", 0, 0, Key.F, Danger);
        Action(mech, "Jetpack", "JETPACK", 1, 0, Key.Space, Ui.Colors.Info);
        Action(mech, "Mech Missile", "MISSILE", 0, 1, Key.Alpha1, Gold);
        gm.mechCanvas = Done(mech);
        // The aiming pad is a clear touch area between the points card and the buttons: it shows (faintly,
        // with its hint) only while a finger or the mouse drags on it.
        var pad = Ui.Panel(t, "Mech Track Pad", Place.At(Anchors.Right, -40, 60, 420, 240), MechAimPad.Clear, 30);
        // The hint is hidden separately from the pad, so switching the pad on does not yet show
        // the text.
        Ui.Label(pad.Transform, "Pad Hint", "AIM", Place.Fill, 30, new Color(1f, 1f, 1f, 0.35f)).GameObject.SetActive(false);
        pad.GameObject.SetActive(false);
        gm.mechTrackPad = pad.GameObject;
        // An empty area that keeps 700 free at the left and right edges, where the joystick and
        // the action buttons are.
        var freeLook = Ui.Element(t, "Free Look", Place.Stretch(700, 420, 700, 200));
        freeLook.GameObject.SetActive(false);
        gm._freeLookCanvas = freeLook.GameObject;
    }

    /// <summary>
    /// The group fills its parent, so places inside it count from the canvas edges just as if there
    /// were no group.
    /// </summary>
    private static Transform Group(Transform parent, string name)
    {
        var g = Ui.Element(parent, name, Place.Fill);
        return g.Transform;
    }

    /// <summary>
    /// Call it once the children are built: it hides the whole group and returns the object, so the
    /// result can go straight into a controller's field.
    /// </summary>
    private static GameObject Done(Transform group)
    {
        group.GameObject.SetActive(false);
        return group.GameObject;
    }

    /// <summary>A round action button's place: columns from the right edge (or the left one), rows from the bottom.</summary>
    /// <summary>The lowest a control sits: above the advert banner's strip at every window size (both canvases
    /// scale alike), with a little air.</summary>
    public const float ClearOfBanner = RoboShift.Platform.Services.HouseAdService.BannerTop + 22f;

    /// <summary>
    /// Columns and rows count from 0. Buttons are 150 wide and 174 apart, a gap of 24: column 2,
    /// row 1 lies 40 + 2 * 174 = 388 from the side edge and 174 above ClearOfBanner. At the right
    /// edge x is negated, since offsets grow to the right there as well.
    /// </summary>
    private static Place Slot(int col, int row, bool left = false)
    {
        const float size = 150f, step = 174f;
        float x = 40f + col * step, y = ClearOfBanner + row * step;
        return left ? Place.At(Anchors.BottomLeft, x, y, size, size) : Place.At(Anchors.BottomRight, -x, y, size, size);
    }

    /// <summary>
    /// The corner radius of 75 is half of the 150 that Slot gives, which makes the button round;
    /// change the two together. No click is bound here, so a caller that wants one must add it to
    /// the returned button.
    /// </summary>
    private static Button Action(Transform parent, string name, string label, int col, int row, Key key, Color color, bool left = false)
    {
        // Longer words get a smaller font to fit the circle: PUNCH, with five letters, is set in
        // 34 and MISSILE in 26.
        float font = label.Length > 5 ? 26 : 34;
        return Ui.Button(parent, name, label, Slot(col, row, left), color, key, font, cornerRadius: 75);
    }

    /// <summary>
    /// The hint must be the name of a UIManager method, which a click on the cover calls. The
    /// colour is opaque, so the real button underneath does not show, and Key.None leaves that
    /// button's key alone.
    /// </summary>
    private static GameObject Cover(Transform parent, string name, int col, int row, UIManager ui, string hint)
    {
        var cover = Ui.Button(parent, name, "LOCKED", Slot(col, row), new Color(0.2f, 0.2f, 0.24f, 1f), Key.None, 26, new Color(0.85f, 0.85f, 0.9f), 75);
        cover.OnClick.Bind(ui, hint);
        return cover.GameObject;
    }

    /// <summary>
    /// A panel and not a button, so it has no click of its own; BuildControls puts a clear button
    /// in the same slot to answer a press.
    /// </summary>
    private static GameObject LockedLookAlike(Transform parent, string name, int col, int row)
    {
        var look = Ui.Panel(parent, name, Slot(col, row), new Color(0.25f, 0.22f, 0.15f, 0.85f), 75);
        Ui.Label(look.Transform, "Label", "MISSILE", Place.Fill, 26, new Color(0.7f, 0.65f, 0.5f), bold: true);
        look.GameObject.SetActive(false);
        return look.GameObject;
    }

    /// <summary>
    /// Fire, Aim and Reload are on F, R and G whatever the weapon, so only one weapon's group
    /// should be on at a time.
    /// </summary>
    private static GameObject Soldier(Transform parent, string name, string weapon)
    {
        var g = Group(parent, name);
        Ui.Joystick(g, "Joystick", Place.At(Anchors.BottomLeft, 90, ClearOfBanner, 300, 300));
        Action(g, "Fire", "FIRE", 0, 0, Key.F, Danger);
        Action(g, "Aim", "AIM", 1, 0, Key.R, ButtonDark);
        Action(g, "Reload", "RELOAD", 0, 1, Key.G, ButtonDark);
        var tag = Ui.Panel(g, "Weapon", Place.At(Anchors.Bottom, 0, ClearOfBanner, 460, 70), Glass, 24);
        Ui.Label(tag.Transform, "Weapon Name", weapon, Place.Fill, 34, Gold, bold: true);
        // Stands 82 above the weapon card's lower edge; that card is 70 high, so 12 remain between
        // them. The text stays empty until an ammunition count is written.
        var ammo = Ui.Panel(g, "Ammo", Place.At(Anchors.Bottom, 0, ClearOfBanner + 82, 300, 60), Glass, 20);
        Ui.Label(ammo.Transform, "Ammo Text", "", Place.Fill, 34, bold: true);
        // The crosshair marks where the shots go; its hit mark lights when one strikes an enemy.
        var cross = Ui.Element(g, "Crosshair", Place.Center(0, 0, 60, 60));
        // Each bar is 16 long and centred 19 out, so it runs from 11 to 27. That leaves a gap of
        // 22 in the middle, which the hit mark fills exactly.
        foreach (var (n, x, y, w, h) in new[] { ("Left", -19f, 0f, 16f, 4f), ("Right", 19f, 0f, 16f, 4f), ("Up", 0f, 19f, 4f, 16f), ("Down", 0f, -19f, 4f, 16f) })
            Ui.Panel(cross.Transform, n, Place.Center(x, y, w, h), new Color(1f, 1f, 1f, 0.85f)).RaycastTarget = false;
        var hit = Ui.Panel(cross.Transform, "Hit Mark", Place.Center(0, 0, 22, 22), Danger, 11);
        hit.RaycastTarget = false;
        hit.GameObject.SetActive(false);
        return Done(g);
    }

    // ---- introduction ----

    private static void BuildIntroduction(World world, GameManager gm, int mode)
    {
        // The canvas itself is left on, while its panels, OK button, caption and skip button are
        // hidden separately, so that one can be shown without the others.
        var canvas = Ui.Canvas(world, "Instruction Canvas", 5);
        var t = canvas.Transform;
        gm._InstructionCanvas = canvas.GameObject;

        var panels = Ui.Element(t, "Instructions Panel", Place.Fill);
        Ui.Panel(panels.Transform, "Dim", Place.Fill, new Color(0f, 0f, 0f, 0.45f));
        // The dim stays outside this list, which holds nothing but the instruction panels, so
        // child i is the panel of level i + 1.
        var list = Ui.Element(panels.Transform, "Instructions", Place.Fill);
        gm.Instructions = list.GameObject;
        var designs = LevelDesigns.Instructions;
        // Builds a hidden panel for each of 30 levels, whichever one is played. There must be at
        // least 30 designs or the index runs out of range, and a 31st level needs the bound
        // raised.
        for (int i = 0; i < 30; i++) InstructionPanel(list.Transform, i, designs[i], mode);
        panels.GameObject.SetActive(false);
        gm.instructionsCanvas = panels.GameObject;

        // A child of the canvas and not of the panels, so hiding the panels leaves it standing; it
        // has to be switched on its own.
        var ok = Ui.Button(t, "OK Button", "OK", Place.Center(0, -330, 360, 120), Ui.Colors.Accent, Key.Enter, 52);
        ok.OnClick.Bind(gm, nameof(GameManager.Landing_Instrction_off));
        ok.GameObject.SetActive(false);
        gm.okButton = ok.GameObject;

        var caption = Ui.Panel(t, "Battle Zone Caption", Place.Center(0, 120, 1500, 380), new Color(0.03f, 0.04f, 0.08f, 0.72f), 40);
        caption.RaycastTarget = false;
        Ui.Label(caption.Transform, "Title", "BATTLE ZONE", Place.At(Anchors.Top, 0, 0, 1400, 200), 150, Gold, bold: true);
        Ui.Label(caption.Transform, "Subtitle", "The whole city is yours. Take down anything that moves!", Place.At(Anchors.Bottom, 0, 20, 1400, 100), 46);
        caption.GameObject.SetActive(false);
        gm.openWorlText = caption.GameObject;

        var skip = Ui.Element(t, "Cut-scene Skip", Place.Fill);
        // Inside the cut-scene's top bar (130 high), so no edge of it hangs below the bar over the picture.
        var skipButton = Ui.Button(skip.Transform, "Skip Button", "SKIP", Place.At(Anchors.TopRight, -40, -15, 240, 100), new Color(0f, 0f, 0f, 0.6f), Key.Space, 40);
        skipButton.OnClick.Bind(gm, nameof(GameManager.SkipButton));
        skip.GameObject.SetActive(false);
        gm.cutsceneInstruction = skip.GameObject;

        gm.cutScenePrefab = CutScene;
        // Four times, as many as CutScene has shots, 11.5 in all. Add or remove one here whenever
        // a shot is added or removed there.
        gm.cutScenesTimes.AddRange(new[] { 3f, 3f, 3f, 2.5f });
    }

    /// <summary>
    /// The index counts from 0, while the object's name, the title and the objective use the level
    /// number, index + 1. The mode changes the objective's wording alone.
    /// </summary>
    private static void InstructionPanel(Transform parent, int index, InstructionDesign design, int mode)
    {
        int level = index + 1;
        var panel = Ui.Panel(parent, $"Instruction {level}", Place.Center(0, 60, 1180, 560), new Color(0.07f, 0.09f, 0.14f, 0.95f), 36);
        Ui.Panel(panel.Transform, "Header", Place.At(Anchors.Top, 0, 0, 1180, 120), Ui.Colors.Accent, 36).RaycastTarget = false;
        // The invariant form gives the same capitals on every machine; under a Turkish culture,
        // for example, a plain ToUpper would turn i into a dotted capital.
        Ui.Label(panel.Transform, "Title", $"MISSION {level}  ·  {design.title.ToUpperInvariant()}", Place.At(Anchors.Top, 0, -10, 1120, 100), 52, Ui.Colors.DarkText, bold: true);
        // The last margin, 160, is the one at the top: it clears the header's 120 and leaves 40 of
        // air.
        Ui.Label(panel.Transform, "Objective", Objective(mode, level, design), Place.Stretch(70, 60, 70, 160), 42);
        panel.GameObject.SetActive(false);
    }

    /// <summary>The instruction of level L in the voice of the mode being played.</summary>
    public static string Objective(int mode, int level, InstructionDesign design)
    {
        // The level must be 1 or more, because i indexes the lists from 0: level 7 reads entry 6.
        // A level past the end of Levels is allowed and counts as having several kinds.
        int i = level - 1;
        // Used just to choose the noun's form. A level without a kill target gives 0 here, but
        // that 0 is not printed, since the text below then says "every enemy".
        int target = Catalogue.KillTarget(i) ?? 0;
        // Reduces the level's enemies to one kind, so that the noun can name it. Cars may come
        // from the design or from the catalogue, so the larger count is taken: 0 in the design and
        // 2 in the catalogue still count as cars.
        int kind = i < LevelDesigns.Levels.Count
            ? KillGoal.OnlyKind(LevelDesigns.Levels[i].robotEnemy, LevelDesigns.Levels[i].droneEnemy, LevelDesigns.Levels[i].tankEnemy,
                Math.Max(LevelDesigns.Levels[i].robotEnemyCars, Catalogue.CarsToKill(level)))
            : KillGoal.Several;
        // The same number and the same word as the counter the level shows.
        string kills = Catalogue.KillTarget(i) is int k ? k.ToString(CultureInfo.InvariantCulture) + " " + KillGoal.Noun(kind, target) : "every enemy";
        // Null when the list has no entry for this level; the points then read 0 and the area
        // falls back to the design's own place.
        var zone = i >= 0 && i < WarZoneLevels.All.Count ? WarZoneLevels.All[i] : null;
        string points = (zone?.Points ?? 0).ToString(CultureInfo.InvariantCulture);
        string area = zone?.Area ?? design.where;
        // The two points modes use the zone's area and points, the others the design's place and
        // the kill text. The last arm takes the story and any mode without an arm of its own, so a
        // new mode speaks of gangsters until it gets one.
        return mode switch
        {
            Catalogue.AirBattle => $"Take to the sky {design.where}. Take down {kills} from the air before they ground you!",
            Catalogue.BombDefusal => $"A bomb is ticking {design.where}! Stand on it until it is defused and take down {kills} before the clock hits zero.",
            Catalogue.WarZone => $"Soldier, move in {area}. Every kill scores: reach {points} points to take the zone.",
            Catalogue.MechCombat => $"Power up the mech and march {area}. Smash the enemy line for {points} points!",
            _ => $"Gangsters have taken the streets {design.where}. Take down {kills} and keep your armour in one piece!",
        };
    }

    /// <summary>The story's opening: four shots over the city, each with its own camera and line.</summary>
    public static readonly Prefab CutScene = new("Intro Cut-scene", world =>
    {
        // Ranked 4, just under the Instruction Canvas at 5, which carries the skip button, so that
        // the button stays above the shots.
        var canvas = Ui.Canvas(world, "Intro Cut-scene", 4);
        StoryMissionsCutScene.Shot(canvas.Transform, "Shot 1", new Vector3(-200, 120, -180), new Vector3(0, 10, 60), "The city was quiet. Then the gangs rolled in.");
        StoryMissionsCutScene.Shot(canvas.Transform, "Shot 2", new Vector3(80, 22, 100), new Vector3(40, 6, 200), "They hold the north plaza and every street around it.");
        // This shot and the next have nearly the same second point, around (-240, 2, -160); if
        // that place moves, change both.
        StoryMissionsCutScene.Shot(canvas.Transform, "Shot 3", new Vector3(-246, 4, -178), new Vector3(-240, 1.5f, -160), "One machine is still standing.");
        StoryMissionsCutScene.Shot(canvas.Transform, "Shot 4", new Vector3(-236, 3, -168), new Vector3(-240, 2, -160), "Suit up, pilot. Take your city back.");
        return canvas.GameObject;
    });

    // ---- effects: damage flash, fade, bomb game over ----

    private static void BuildEffects(World world, GameManager gm, UIManager ui)
    {
        var canvas = Ui.Canvas(world, "Effects Canvas", 8);
        var t = canvas.Transform;
        // Vignette paints its texture pixel by pixel at each call, so it is made once here and the
        // finished picture is then just switched on and off.
        var damage = Ui.Picture(t, "Damage Sprite", Place.Fill, FeedbackBuilder.Vignette());
        damage.GameObject.AddComponent<RoboShift.Game.presentation.HurtVignette>().image = damage;
        damage.GameObject.SetActive(false);
        ui.damageSprite = damage.GameObject;

        // Two nested objects, both hidden: the dark panel appears only when the fade canvas and
        // its Fade In child are both switched on.
        var fade = Ui.Element(t, "Fade Canvas", Place.Fill);
        var fadeIn = Ui.Panel(fade.Transform, "Fade In", Place.Fill, new Color(0f, 0f, 0f, 0.85f));
        fadeIn.RaycastTarget = false;
        fadeIn.GameObject.SetActive(false);
        fade.GameObject.SetActive(false);
        gm.fadeCanvas = fade.GameObject;
        gm.fadeIn = fadeIn.GameObject;
    }

    // ---- result, pause, revive, gift and loading screens ----

    private static void BuildScreens(World world, GameManager gm, UIManager ui)
    {
        // The win, lose, pause and revive screens follow one pattern: Screen makes the dim and the
        // window, the content goes into the window, and Done hides the root and returns it for the
        // controller's field.
        var canvas = Ui.Canvas(world, "Screens Canvas", 10);
        var t = canvas.Transform;

        var win = Screen(t, "Game Win Screen", "MISSION COMPLETE", Health);
        // Relies on the child name that Screen gives. If it changed there, Find would have nothing
        // to return, and the ! only quiets the compiler.
        var wp = win.Transform.Find("Window")!;
        ui.levelCashReward = Ui.Label(wp, "Cash Reward", "", Place.At(Anchors.Top, 0, -170, 1000, 70), 38, Gold, bold: true);
        Ui.Label(wp, "Earned Caption", "EARNED IN LEVEL", Place.At(Anchors.Top, -230, -260, 440, 60), 32, new Color(0.75f, 0.8f, 0.9f));
        ui.earnedCashText = Ui.Label(wp, "Earned", "0", Place.At(Anchors.Top, -230, -330, 440, 80), 60, bold: true);
        Ui.Label(wp, "Total Caption", "LEVEL TOTAL", Place.At(Anchors.Top, 230, -260, 440, 60), 32, new Color(0.75f, 0.8f, 0.9f));
        ui.totalCashText = Ui.Label(wp, "Total", "0", Place.At(Anchors.Top, 230, -330, 440, 80), 60, Gold, bold: true);
        ScreenButton(wp, "Next Button", "NEXT", 0, Ui.Colors.Accent, Key.Enter, ui, nameof(UIManager.NextLevel));
        ScreenButton(wp, "Restart Button", "RESTART", -1, Ui.Colors.Info, Key.R, ui, nameof(UIManager.OnRestart));
        ScreenButton(wp, "Menu Button", "MENU", 1, ButtonDark, Key.M, ui, nameof(UIManager.GoToMainMenu));
        ui.gameWinScreen = Done(win.Transform);

        var lose = Screen(t, "Game Lose Screen", "MISSION FAILED", Danger);
        var lp = lose.Transform.Find("Window")!;
        Ui.Label(lp, "Message", "Your robot went down. Regroup and try again!", Place.At(Anchors.Top, 0, -220, 1000, 120), 42);
        // Two buttons take half slots, 190 to either side of the middle, which keeps the same gap
        // of 40 as three buttons in whole slots.
        ScreenButton(lp, "Restart Button", "RESTART", -0.5f, Ui.Colors.Accent, Key.R, ui, nameof(UIManager.OnRestart));
        ScreenButton(lp, "Menu Button", "MENU", 0.5f, ButtonDark, Key.M, ui, nameof(UIManager.GoToMainMenu));
        ui.gameLoseScreen = Done(lose.Transform);

        var pause = Screen(t, "Pause Screen", "PAUSED", Ui.Colors.Info);
        var pp = pause.Transform.Find("Window")!;
        Ui.Label(pp, "Message", "Take a breather. The city will wait.", Place.At(Anchors.Top, 0, -220, 1000, 120), 42);
        ScreenButton(pp, "Resume Button", "RESUME", 0, Health, Key.Escape, ui, nameof(UIManager.OnResume));
        ScreenButton(pp, "Restart Button", "RESTART", -1, Ui.Colors.Info, Key.R, ui, nameof(UIManager.OnRestart));
        ScreenButton(pp, "Menu Button", "MENU", 1, ButtonDark, Key.M, ui, nameof(UIManager.GoToMainMenu));
        // Built together with the scene and not at the first press, so the button below merely
        // opens a screen that already exists.
        var settings = RoboShift.Game.frontend.SettingsScreen.Build(world);
        // Fits between the message, which ends at 220 + 120 = 340, and the bottom buttons, which
        // start at 760 - 50 - 120 = 590.
        Ui.Button(pp, "Settings Button", "SETTINGS", Place.At(Anchors.Top, 0, -380, 420, 110), Ui.Colors.PanelLight, Key.O, 40).OnClick.AddListener(settings.Open);
        ui.pauseScreen = Done(pause.Transform);

        var revive = Screen(t, "Revive Panel", "REVIVE?", Gold);
        var rp = revive.Transform.Find("Window")!;
        var rc = revive.AddComponent<revivecontroller>();
        rc.TotalTime = 10f;
        // The radius of 110 is half of 220, so the bar is a full disc. The countdown label has the
        // same place, which keeps the digits in its middle.
        rc.FillBar = Ui.Bar(rp, "Countdown Ring", Place.At(Anchors.Top, 0, -190, 220, 220), Gold, 1f, FillMethod.Radial360, cornerRadius: 110f);
        rc.countDown = Ui.Label(rp, "Countdown", "5", Place.At(Anchors.Top, 0, -190, 220, 220), 96, bold: true);
        Ui.Label(rp, "Message", "Watch a video to get back in the fight", Place.At(Anchors.Top, 0, -420, 1000, 60), 36);
        var watch = Ui.Button(rp, "Revive Button", "WATCH VIDEO", Place.At(Anchors.Bottom, 0, 50, 460, 120), Health, Key.V, 40);
        watch.OnClick.Bind(rc, nameof(revivecontroller.WatchVideoAdButtonPressed));
        // The offer's poll of the video runs on game time, which the fall has frozen, so the button keeps this
        // state while the offer stands: it must start pressable (pressed with no video loaded, it only asks
        // for one), or the revive could never be taken.
        watch.Interactable = true;
        rc.reviveBtn = watch;
        ui.revivePanel = Done(revive.Transform);

        var giftPanel = Screen(t, "Gift Panel", "NEW ROBOT!", Health);
        var gp = giftPanel.Transform.Find("Window")!;
        Ui.Label(gp, "Message", "The Green robot is yours for good. Take it for a spin right now?", Place.At(Anchors.Top, 0, -240, 1000, 200), 44);
        // Fetched from the button that BuildHud stored. If the button or its component is missing,
        // the panel is still built and hidden, but it gets no TRY NOW button and no reference to
        // it is kept.
        var gift = gm.rewardBtn?.GetComponent<BonusReward>();
        if (gift != null)
        {
            ScreenButton(gp, "Try Now Button", "TRY NOW", 0, Ui.Colors.Accent, Key.Enter, gift, nameof(BonusReward.TryNow));
            gift.panel = giftPanel;
        }
        giftPanel.SetActive(false);

        // Opaque, unlike the dim behind the other screens, so the scene cannot be seen while
        // loading.
        var loading = Ui.Panel(t, "Loading Screen", Place.Fill, new Color(0.03f, 0.04f, 0.07f, 1f));
        Ui.Label(loading.Transform, "Title", "LOADING", Place.Center(0, 120, 1200, 140), 96, Gold, bold: true);
        // The bar starts empty and the label at 0 %, so the two agree before any progress is
        // written.
        ui.LoadingFiller = Ui.Bar(loading.Transform, "Loading Bar", Place.Center(0, -40, 1100, 56), Ui.Colors.Accent, 0f, cornerRadius: 28f);
        ui.percentageTxt = Ui.Label(loading.Transform, "Percentage", "0 %", Place.Center(0, -130, 400, 80), 50, bold: true);
        loading.GameObject.SetActive(false);
        ui.loadingScreen = loading.GameObject;
    }

    /// <summary>A full-screen dim with a centred window ("Window") under a coloured title bar.</summary>
    private static GameObject Screen(Transform parent, string name, string title, Color color)
    {
        // The root is returned switched on, so the caller has to hide it. The title bar takes the
        // window's top 140, and content placed from the top must start below that.
        var root = Ui.Panel(parent, name, Place.Fill, new Color(0f, 0f, 0f, 0.55f));
        var window = Ui.Panel(root.Transform, "Window", Place.Center(0, 0, 1200, 760), new Color(0.07f, 0.09f, 0.14f, 0.97f), 40);
        // The same width and corner radius as the window, so the upper corners of the two
        // coincide.
        Ui.Panel(window.Transform, "Title Bar", Place.At(Anchors.Top, 0, 0, 1200, 140), color, 40).RaycastTarget = false;
        Ui.Label(window.Transform, "Title", title, Place.At(Anchors.Top, 0, -10, 1160, 120), 76, Ui.Colors.Text, bold: true);
        return root.GameObject;
    }

    /// <summary>
    /// The slot is a distance from the window's middle in steps of 380, not an index: -1, 0 and 1
    /// place three buttons 340 wide with gaps of 40, 1100 of the window's 1200 in all. The
    /// operation must name a method of the target.
    /// </summary>
    private static void ScreenButton(Transform window, string name, string label, float slot, Color color, Key key, Behaviour target, string operation)
    {
        var b = Ui.Button(window, name, label, Place.At(Anchors.Bottom, slot * 380f, 50, 340, 120), color, key, 44);
        b.OnClick.Bind(target, operation);
    }
}
