/*
 * Assembles the robot-choosing scene in code and leaves its behaviour to the components it
 * attaches. Build is the entry point: it lays out the room and colliders, creates one
 * CharacterSelection component, then fills that component's fields with the robot groups and the
 * interface that the private helpers make. One robot index links groups, models, cars, force
 * scripts and specification sheets, and the starting state shows index 0. Buttons reach their
 * components by method name. Order matters, because BuildVideoOffer reads a field set earlier in
 * Build and later canvas children draw over earlier ones.
 */
using RoboShift.Game.catalogue;
using System.Numerics;
using RoboShift.Game.economy;
using RoboShift.Game.frontend;
using RoboShift.Game.presentation;
using RoboShift.Game.presentation.models;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Game.scenes;

/// <summary>Builds "Character Selection": the robot showroom. Each robot stands on the left stand in its colour
/// set while its car form drops onto the right stand; the sheet on the right gives its specification.</summary>
public static class CharacterSelectionScene
{
    public const string Name = SceneNames.CharacterSelection;

    /// <summary>
    /// The Y of 0.3 is the height of the robot's feet on its stand, not of the stand's base. The
    /// stomp and genie effects are placed relative to this point, so they move with it.
    /// </summary>
    private static readonly Vector3 RobotSpot = new(-1.7f, 0.3f, 0.2f);
    /// <summary>
    /// Shares X and Z with CarDropSpot so that the car falls straight down onto its stand; move the
    /// two together.
    /// </summary>
    private static readonly Vector3 CarStandPos = new(1.9f, 0f, 2.4f);
    private static readonly Vector3 CarDropSpot = new(1.9f, 2.6f, 2.4f);
    /// <summary>Where the robot's drone form hovers, up between and behind the two stands.</summary>
    private static readonly Vector3 DroneSpot = new(0.9f, 1.9f, 4.4f);

    /// <summary>
    /// Static, so one controller serves all the robots and is kept for later builds of the scene. A
    /// change made to it through one animator's Controller reaches the others.
    /// </summary>
    private static AnimatorController? showroomController;

    /// <summary>Idle, and a stomp on the "Stomp" trigger.</summary>
    private static AnimatorController ShowroomController()
    {
        // Only the first call builds the controller; later calls return the same instance.
        if (showroomController != null) return showroomController;
        var c = new AnimatorController("Showroom robot");
        c.AddTrigger(AnimatorParams.Stomp);
        var idle = c.BaseLayer.AddState("Idle", HumanoidClips.Idle());
        var stomp = c.BaseLayer.AddState("Stomp", RobotPowerClips.Stomp());
        // Starting from any state lets a new trigger restart the move as well as interrupt idle.
        // The 0.1 blend is short, since the foot lands only 0.55 seconds into the clip.
        c.BaseLayer.AddAnyStateTransition(stomp, 0.1f).If(AnimatorParams.Stomp);
        // The stomp clip does not loop and no trigger leads back, so this timed exit is what
        // returns the robot to idle.
        stomp.AddTransition(idle, 0.2f).WithExitTime(0.95f);
        // The field is set last, once states and transitions are complete, so a half-built
        // controller is never cached.
        return showroomController = c;
    }

    public static void Build(World world)
    {
        GameServices.Install(world);
        Showroom.Room(world);
        var cam = Showroom.Camera(world, new Vector3(1.5f, 2.6f, -7.4f), new Vector3(1.5f, 1.1f, 0.8f), 50f);
        // The camera orbits this empty object instead of a model. It sits near the midpoint of the
        // two stands (X of -1.7 and 1.9 average 0.1), which keeps both forms in view as the camera
        // turns.
        var pivot = new GameObject(world, "ShowroomCentre");
        pivot.Transform.Position = new Vector3(0.2f, 0f, 1f);
        var orbit = cam.GameObject.AddComponent<CamRoate>();
        orbit.vehicleRoot = pivot.Transform;
        orbit.is_customizaion_on = true;

        // Only X and Z come from RobotSpot: the stand's base belongs on the floor at 0, while
        // RobotSpot.Y is where the feet go.
        Showroom.Stand(world, "RobotStand", new Vector3(RobotSpot.X, 0, RobotSpot.Z), 1.3f);
        var carStand = Showroom.Stand(world, "CarStand", CarStandPos, 2.6f);
        // The box is 0.3 high and centred at 0.15, so it spans 0 to 0.3 above the stand's origin
        // and gives the falling car a surface to land on.
        var standBody = carStand.AddComponent<BoxCollider>();
        standBody.Size = new Vector3(4.6f, 0.3f, 4.6f);
        standBody.Center = new Vector3(0, 0.15f, 0);
        var floor = new GameObject(world, "FloorBody");
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 0.1f, 60f);
        // Half of the 0.1 thickness is 0.05, so lowering the body by that much puts its top face
        // exactly at height 0.
        floor.Transform.Position = new Vector3(0, -0.05f, 0);

        // These two markers carry the same coordinates as the robot and car models below, so the
        // screen component has the starting places without knowing this class's constants.
        var pos2 = new GameObject(world, "pos2").Transform;
        pos2.LocalPosition = RobotSpot;
        var formulaPos = new GameObject(world, "formulaPos").Transform;
        formulaPos.LocalPosition = CarDropSpot;

        var canvas = ScreenKit.Screen(world, "Canvas", backdrop: false);
        var ct = canvas.Transform;
        var audio = canvas.GameObject.AddComponent<AudioSource>();
        // The arrays on this component are filled by index further down, so they must already
        // exist, with room for each robot, once the component is added.
        var screen = canvas.GameObject.AddComponent<CharacterSelection>();
        screen.mainCanvas = canvas;
        screen.myAudio = audio;
        screen.clickSound = MenuSounds.Click;
        screen.nextSound = MenuSounds.Next;
        screen.backSound = MenuSounds.Back;
        screen.pos2 = pos2;
        screen.formulaPos = formulaPos;

        // Robots, their cars and the show-off.
        var showOff = new GameObject(world, "ShowOff").AddComponent<PlayAnimationOnCS>();
        for (int i = 0; i < CharacterSelection.RobotCount; i++)
        {
            // Robot, car and drone all hang under this group, so a single SetActive call shows or
            // hides the three forms together.
            var group = new GameObject(world, $"Robot{i}Group");
            var model = RobotModels.BuildRobot(world, i, group.Transform, $"RobotModel{i}");
            model.Transform.LocalPosition = RobotSpot;
            model.Transform.LocalRotation = Quat.Euler(new Vector3(0, 195f, 0));
            var anim = model.AddComponent<Animator>();
            anim.Controller = ShowroomController();
            // Keeps the clips from carrying the robot off its stand; its place is set by the
            // transform alone.
            anim.ApplyRootMotion = false;
            showOff.animators[i] = anim;

            var car = RobotModels.BuildCar(world, i, group.Transform, $"Car{i}");
            car.Transform.LocalPosition = CarDropSpot;
            car.Transform.LocalRotation = Quat.Euler(new Vector3(0, 235f, 0));
            var box = car.AddComponent<BoxCollider>();
            // With the centre at 0.6 and a height of 1.1, the box's underside is 0.05 above the
            // car's origin. Dropped from 2.6 onto a surface at 0.3, the car falls about 2.35
            // units.
            box.Size = new Vector3(1.9f, 1.1f, 4.3f);
            box.Center = new Vector3(0, 0.6f, 0);
            var rb = car.AddComponent<Rigidbody>();
            rb.Mass = 1200f;
            // The car keeps its 235 degree heading and lands level, because the physics can move
            // it but not turn it.
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
            var force = car.AddComponent<ApplyDownForce>();
            // Starts switched off, so the first drop runs under the body's ordinary physics; the
            // screen gets the component through carForceScript.
            force.Enabled = false;

            // The third form hovers behind, turning slowly with its rotors spinning, so all three shapes show at once.
            var drone = RobotModels.BuildDrone(world, i, group.Transform, $"Drone{i}");
            drone.Transform.LocalPosition = DroneSpot;
            drone.Transform.LocalScale = new Vector3(1.15f);
            var hover = drone.AddComponent<Spinner>();
            hover.Speed = 24f; hover.Axis = Vec.Up; hover.WorldSpace = true; hover.BobHeight = 0.18f; hover.BobRate = 0.45f;
            // Rotors are found by the exact object name "Rotor". If BuildDrone named them
            // otherwise, the loop would match nothing and they would stand still without an error.
            foreach (var rotor in drone.GetComponentsInChildren<Transform>().Where(c => c.GameObject.Name == "Rotor"))
            {
                var spin = rotor.GameObject.AddComponent<Spinner>();
                spin.Speed = 1100f; spin.Axis = Vec.Up;
            }

            // All four arrays use the same index, which is also the index of the specification
            // sheet.
            screen.Robots[i] = group;
            screen.robotModels[i] = model;
            screen.formulaCar[i] = car;
            screen.carForceScript[i] = force;
            // Leaves robot 0 alone on show, matching the first specification sheet, the hidden
            // left arrow and the "Free" price label.
            group.SetActive(i == 0);
        }

        var burst = new GameObject(world, "carParticle");
        // The dust starts 0.35 above the stand's origin, just clear of the collider's top at 0.3,
        // where the car touches down.
        burst.Transform.Position = CarStandPos + new Vector3(0, 0.35f, 0);
        var particle = burst.AddComponent<ParticleEffect>();
        particle.Kind = ParticleKind.Dust;
        particle.Duration = 0.8f;
        particle.Size = 2.2f;
        screen.carParticle = particle;
        var tint = burst.AddComponent<ParticleColorChanger>();
        // Colours go in robot order, so entry i is robot i's glow. The count is written out here
        // and in the specification loop, separately from RobotCount, so a change in the number of
        // robots touches all three.
        for (int i = 0; i < 5; i++) tint.colors.Add(RobotColours.Glow(i));
        tint.particle = particle;

        var stompFx = new GameObject(world, "StompEffect");
        stompFx.Transform.Position = RobotSpot + new Vector3(0, 0.1f, 0);
        showOff.effect = stompFx.AddComponent<ParticleEffect>();
        showOff.effect.Kind = ParticleKind.Burst;
        showOff.effect.Size = 1.8f;
        stompFx.AddComponent<AudioSource>().Clip = MenuSounds.Stomp;
        var genieFx = new GameObject(world, "GenieEffect");
        genieFx.Transform.Position = RobotSpot + new Vector3(0, 2.4f, 0);
        showOff.droneEffect = genieFx.AddComponent<ParticleEffect>();
        showOff.droneEffect.Kind = ParticleKind.Sparks;
        // One AudioSource serves the robot, car and drone fields, so a clip or volume set through
        // one of them applies to the others too.
        showOff.source = showOff.GameObject.AddComponent<AudioSource>();
        showOff.carSource = showOff.source;
        showOff.droneSource = showOff.source;
        showOff.clip = MenuSounds.RobotLines.ToArray();
        showOff.genieClip = MenuSounds.Genie;
        showOff.carClip = MenuSounds.Car;

        // Touch area over the robot: a tap makes it stomp.
        var touch = Ui.Button(ct, "TouchArea", "", Place.At(Anchors.Left, 120, -20, 620, 640), new Color(0, 0, 0, 0), Key.None, 30f, null, 0f);
        // The button has no label, no shortcut key and a fully transparent colour, so only its tap
        // area exists. Being created before the other controls, it lies beneath them.
        touch.OnClick.Bind(showOff, nameof(PlayAnimationOnCS.OnScreenTouch));
        var hint = Ui.Panel(ct, "handPointer", Place.At(Anchors.Left, 560, 320, 320, 80), new Color(0f, 0f, 0f, 0.55f), 40f);
        // The panel takes no pointer hits itself, so it does not block the touch area it partly
        // covers.
        hint.RaycastTarget = false;
        Ui.Label(hint.Transform, "Text", "TAP THE ROBOT", Place.Fill, 34f, ScreenKit.Gold, bold: true);
        hint.GameObject.SetActive(false);
        showOff.handPointer = hint.GameObject;

        ScreenKit.Title(ct, "CHOOSE YOUR ROBOT", "Robot, car and drone in one machine");
        // Must be set before BuildVideoOffer runs, which hands this same label to the reward
        // button.
        screen.TotalCoins = ScreenKit.WalletPill(ct, "Coins", -360, ScreenKit.Gold, "$");
        screen.diamonds = ScreenKit.WalletPill(ct, "Gems", -40, ScreenKit.Gem, "G");

        // The sheets are all built once, in the same place, and switching robots is a matter of
        // which one is active.
        for (int i = 0; i < 5; i++) screen.Specification[i] = SpecSheet(ct, i);

        // Call order is also drawing order. The buy dialog is made before the free-coins button,
        // so it has to be moved to the end below, while the two video notices are made after that
        // button and already cover it.
        BuildBottomBar(ct, screen);
        BuildBuyPanel(ct, screen);
        BuildVideoOffer(ct, screen);
        // The buy dialog and the purchase messages draw over every button, FREE COINS included.
        foreach (var layer in new[] { screen.buyPanel, screen.purchasesccessfully, screen.unAableToPurchase, screen.unAableToPurchaseDiamonds })
            layer?.Transform.SetAsLastSibling();

        // Created after the reordering so that it is the last child and covers the dialogs and
        // messages too.
        var loading = ScreenKit.LoadingPanel(ct);
        screen.LoadingDailog = loading.Panel;
        screen.LoadingFiller = loading.Fill;
        screen.percentageTxt = loading.Percent;
    }

    /// <summary>
    /// Builds one robot's sheet from RobotSpec and RobotColours and returns its root for the screen
    /// to switch. The index must be valid in both tables.
    /// </summary>
    private static GameObject SpecSheet(Transform ct, int robot)
    {
        var s = RobotSpec.All[robot];
        var card = Ui.Panel(ct, $"Specification{robot}", Place.At(Anchors.Right, -40, 18, 560, 530), new Color(0.06f, 0.08f, 0.15f, 0.88f), 28f);
        var accent = RobotColours.Armour(robot);
        // An inset of 518 on a card 530 high leaves a strip 12 high in the robot's armour colour.
        Ui.Panel(card.Transform, "Stripe", Place.Stretch(0, 518, 0, 0), accent, 6f).RaycastTarget = false;
        Ui.Label(card.Transform, "Name", s.Name, Place.At(Anchors.Top, 0, -30, 500, 100), 78f, accent.Scaled(1.25f), bold: true);
        Ui.Label(card.Transform, "Role", $"{s.Role}  ·  {RobotColours.SetNames[robot]}", Place.At(Anchors.Top, 0, -120, 500, 50), 34f, ScreenKit.Muted);
        (string Label, int Value)[] stats = { ("POWER", s.Power), ("SPEED", s.Speed), ("ARMOUR", s.Armour), ("FIREPOWER", s.Firepower) };
        for (int k = 0; k < stats.Length; k++)
        {
            // Rows go down in steps of 64: -180, -244, -308 and -372 for the four stats.
            float y = -180 - k * 64;
            Ui.Label(card.Transform, stats[k].Label, stats[k].Label, Place.At(Anchors.TopLeft, 36, y, 220, 50), 32f, Ui.Colors.Text, TextAnchor.MiddleLeft, bold: true);
            // Stats are on a scale of ten, so a value of 7 fills 0.7 of the bar. The extra 8 down
            // centres the 34-high bar on its 50-high label: (50 - 34) / 2 = 8.
            Ui.Bar(card.Transform, stats[k].Label + "Bar", Place.At(Anchors.TopLeft, 250, y - 8, 270, 34), accent.Scaled(1.15f), stats[k].Value / 10f, cornerRadius: 17f);
        }
        Ui.Label(card.Transform, "Special", s.Special, Place.At(Anchors.Bottom, 0, 16, 500, 80), 30f, ScreenKit.Muted);
        card.GameObject.SetActive(robot == 0);
        return card.GameObject;
    }

    private static void BuildBottomBar(Transform ct, CharacterSelection screen)
    {
        var back = ScreenKit.BackButton(ct);
        back.OnClick.Bind(screen, nameof(CharacterSelection.back));
        screen.btnNext = ScreenKit.NextButton(ct);
        screen.btnNext.OnClick.Bind(screen, nameof(CharacterSelection.next));

        var left = Ui.Button(ct, "LeftArrow", "<", Place.At(Anchors.Bottom, -620, 184, 130, 110), Ui.Colors.PanelLight, Key.Left, 70f);
        left.OnClick.Bind(screen, nameof(CharacterSelection.CounterLeft));
        // Hidden at the start because robot 0 is showing and nothing comes before it.
        left.GameObject.SetActive(false);
        screen.LeftArrow = left.GameObject;
        var right = Ui.Button(ct, "RightArrow", ">", Place.At(Anchors.Bottom, 420, 184, 130, 110), Ui.Colors.PanelLight, Key.Right, 70f);
        // The arrow keys work the arrows: their glyphs say so, and a key badge would sit on top of them.
        left.Transform.Find("Shortcut")?.GameObject.SetActive(false);
        right.Transform.Find("Shortcut")?.GameObject.SetActive(false);
        right.OnClick.Bind(screen, nameof(CharacterSelection.CounterRight));
        screen.RightArrow = right.GameObject;

        var plate = Ui.Panel(ct, "RatePlate", Place.At(Anchors.Bottom, -270, 184, 520, 110), new Color(0f, 0f, 0f, 0.55f), 24f);
        plate.RaycastTarget = false;
        var tag = Ui.Panel(plate.Transform, "priceTag", Place.At(Anchors.Left, 18, 0, 74, 74), ScreenKit.Gold, 37f);
        tag.RaycastTarget = false;
        Ui.Label(tag.Transform, "Mark", "$", Place.Fill, 44f, Ui.Colors.DarkText, bold: true);
        // The coin mark stays hidden while the label beside it reads "Free"; the screen holds both
        // so they can change together.
        tag.GameObject.SetActive(false);
        screen.priceTag = tag.GameObject;
        screen.car_rates = Ui.Label(plate.Transform, "car_rates", "Free", Place.Stretch(100, 0, 24, 0), 54f, Ui.Colors.Text, TextAnchor.MiddleCenter, bold: true);

        var buy = Ui.Button(ct, "btnBuy", "BUY", Place.At(Anchors.Bottom, 160, 184, 260, 110), Ui.Colors.Accent, Key.B, 50f);
        // This only opens the dialog. The purchase handlers are bound to the coin and gem buttons
        // in BuildBuyPanel.
        buy.OnClick.Bind(screen, nameof(CharacterSelection.open_dialog));
        buy.GameObject.SetActive(false);
        screen.btnBuy = buy.GameObject;
    }

    private static void BuildBuyPanel(Transform ct, CharacterSelection screen)
    {
        // Dialog returns two objects: the card is the parent for the contents, and the layer is
        // the whole dialog, which is what gets hidden and stored.
        var (layer, card) = ScreenKit.Dialog(ct, "buyPanel", 1100, 620, "UNLOCK THIS ROBOT");
        screen.buyPanelText = Ui.Label(card.Transform, "Text", "", Place.Center(0, 90, 1000, 80), 40f, Ui.Colors.Text, bold: true);
        var coins = Ui.Button(card.Transform, "BuyCoins", "COINS", Place.Center(-250, -40, 420, 130), ScreenKit.Gold, Key.C, 50f, Ui.Colors.DarkText);
        coins.OnClick.Bind(screen, nameof(CharacterSelection.btn_buy));
        var gems = Ui.Button(card.Transform, "BuyGems", "GEMS", Place.Center(250, -40, 420, 130), ScreenKit.Gem, Key.G, 50f, Ui.Colors.DarkText);
        gems.OnClick.Bind(screen, nameof(CharacterSelection.btn_buy_diamonds));
        screen.buyGemsButton = gems;
        var cancel = Ui.Button(card.Transform, "CancelBuy", "CANCEL", Place.At(Anchors.Bottom, 0, 40, 380, 100), Ui.Colors.PanelLight, Key.Escape, 42f);
        cancel.OnClick.Bind(screen, nameof(CharacterSelection.cancel_buy));
        layer.SetActive(false);
        screen.buyPanel = layer;

        // Build looks these three fields up again to move the messages in front of the buttons, so
        // they must be assigned here before that step.
        screen.purchasesccessfully = ScreenKit.Message(ct, "purchasesccessfully", "ROBOT UNLOCKED!", Ui.Colors.Positive);
        screen.unAableToPurchase = ScreenKit.Message(ct, "unAableToPurchase", "NOT ENOUGH COINS", Ui.Colors.Negative);
        screen.unAableToPurchaseDiamonds = ScreenKit.Message(ct, "unAableToPurchaseDiamonds", "NOT ENOUGH GEMS", Ui.Colors.Negative);
    }

    private static void BuildVideoOffer(Transform ct, CharacterSelection screen)
    {
        var btn = Ui.Button(ct, "FreeVideo", "FREE COINS", Place.At(Anchors.TopRight, -40, -146, 620, 84), ScreenKit.Gold, Key.V, 38f, Ui.Colors.DarkText);
        var offer = btn.GameObject.AddComponent<RewardedVideoAdButton>();
        offer.rewardedVideoBtn = btn;
        offer.coinsText = screen.TotalCoins;
        // One press runs two handlers: the screen's own and the reward button's. Each pays its own
        // amount, which is why the notice shows a sum; dropping either binding would make that sum
        // wrong.
        btn.OnClick.Bind(screen, nameof(CharacterSelection.watch_vedio));
        btn.OnClick.Bind(offer, nameof(RewardedVideoAdButton.ShowrewardedVideo));

        screen.internetNotAvailable = Notice(ct, screen, "internetNotAvailable", "NO INTERNET CONNECTION");
        screen.vedio_notAvailable = Notice(ct, screen, "vedio_notAvailable", "NO VIDEO AVAILABLE RIGHT NOW");
        // With payouts of 500 and 1000 the starting text is "+1500 COINS!". The label is fetched
        // below by the child name "Text", so Message has to keep that name or building the scene
        // throws.
        var reward = ScreenKit.Message(ct, "RewardPanel", "+" + (Rewards.CharacterScreenVideo + Rewards.VideoButton).ToString(System.Globalization.CultureInfo.InvariantCulture) + " COINS!", ScreenKit.Gold, -200);
        reward.AddComponent<ShowBriefly>();
        offer.panel = reward;
        // The screen's own 500 and the button's 1000: the notice tells the sum once both have paid.
        offer.rewardText = reward.Transform.Find("Text")!.GameObject.GetComponent<Text>();
        // Same wording as the starting text above, with {0} as the slot for the amount; change
        // both together.
        offer.rewardFormat = "+{0} COINS!";
    }

    /// <summary>
    /// Makes a hidden one-button dialog and returns its layer, so the caller decides which screen
    /// field holds it.
    /// </summary>
    private static GameObject Notice(Transform ct, CharacterSelection screen, string name, string text)
    {
        var (layer, card) = ScreenKit.Dialog(ct, name, 1000, 460, "SORRY");
        Ui.Label(card.Transform, "Text", text, Place.Center(0, 10, 900, 100), 48f, Ui.Colors.Text, bold: true);
        var ok = Ui.Button(card.Transform, "Ok", "OK", Place.At(Anchors.Bottom, 0, 40, 320, 100), Ui.Colors.Positive, Key.Enter, 44f);
        // Both notices call the same handler, which is not told which one was open, so it must
        // cope with either.
        ok.OnClick.Bind(screen, nameof(CharacterSelection.ok));
        layer.SetActive(false);
        return layer;
    }
}
