/*
 * Checks the robot's car form and the controls around it: nitro, pedals, steering, weapons, kerb
 * climbing, the gamepad triggers and the run button. Most tests call Driving, which changes the
 * robot into the car in a real play scene, and then press the canvas buttons or set the car's
 * input and let time run. The supersonic charge is tried in a bare CombatWorld instead, where the
 * targets stand in a line. Speeds and angles from the physics are compared with loose limits,
 * while tuning values and damage are exact sums.
 */
using System.Numerics;
using RoboShift.Game.combat;
using RoboShift.Game.player;
using RoboShift.Game.scenes.gameplay;
using RoboShift.Game.Tests.combat;
using RoboShift.Game.Tests.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Physics;
using RoboShift.Platform.UI;

namespace RoboShift.Game.Tests.player;

public class CarFormTests
{
    /// <summary>Story mission 2 with the robot changed into the car and the car settled on the road.</summary>
    private static PlayScene Driving()
    {
        // GM.robotToCar(0) starts the change to the car and robotToCar(1) the change back. The
        // change takes time, so the wait is for the car to become active, and two more seconds let
        // it come to rest before anything is measured.
        var p = PlayScene.Start(1, 2);
        p.PressOk();
        p.Seconds(4f);
        p.GM.robotToCar(0);
        Assert.True(p.Host.RunUntil(() => p.GM._carPlayer!.ActiveSelf, 5f));
        p.Seconds(2f);
        return p;
    }

    /// <summary>
    /// Looks for the button by name directly under the car canvas; a missing name fails here and
    /// not in a later check.
    /// </summary>
    private static Button ButtonOf(PlayScene p, string name) => p.GM._carCanvas!.Transform.Find(name)!.GameObject.GetComponent<Button>()!;
    private static CarController Car(PlayScene p) => p.GM._carPlayer!.GetComponent<CarController>()!;

    /// <summary>
    /// Follows one nitro button through three sets of values: pressed, released, and lost while
    /// still held.
    /// </summary>
    [Fact]
    public void NitroPressReleaseAndLosingTheButtonWriteTheirValuesIntoTheCarAndItsCamera()
    {
        using var p = Driving();
        var car = Car(p);
        var camera = p.GM._carCamera!.GetComponent<CarCamera>()!;
        var nitro = ButtonOf(p, "Nitro");
        var nos = nitro.GameObject.GetComponent<noscontroller>()!;
        var gas = ButtonOf(p, "Accelerate").GameObject.GetComponent<CarPedal>()!;
        var exhaust = p.GM._carPlayer!.GetComponentInChildren<CarExhaust>(true)!;
        // Compares five values at once, in the order speed, brake torque, engine torque, smallest
        // and largest field of view.
        void Expect(noscontroller.Tuning t)
        {
            Assert.Equal(t, new noscontroller.Tuning(car.SpeedValue, car.BrakeTorque, car.EngineTorque, camera.MinFieldOfView, camera.MaxFieldOfView));
        }
        Expect(new(210f, 8000f, 3000f, 50f, 70f));

        Assert.True(nitro.Press());
        Expect(new(400f, 10000f, 4000f, 100f, 120f));
        // Nitro also holds down the accelerator, though that button was not touched.
        Assert.True(gas.pressing);
        Assert.True(exhaust.flamePreview);
        Assert.True(nos.windEffect!.ActiveSelf);
        Assert.True(nos._nos!.IsPlaying);
        // The count is kept because IsPlaying alone could not tell a restarted sound from one that
        // went on.
        int plays = nos._nos.PlayCount;
        nos._mouseDown(); // a second press while the whoosh plays does not restart it
        Assert.Equal(plays, nos._nos.PlayCount);
        float before = car.Speed;
        p.Seconds(2f);
        Assert.True(car.Speed > before + 30f, $"{before} → {car.Speed}");
        // Over 90 degrees is out of reach for the normal range of 50 to 70, so the camera must
        // really be following the nitro values.
        Assert.True(p.GM._carCamera!.GetComponent<RoboShift.Platform.Rendering.Camera>()!.FieldOfView > 90f);

        Assert.True(nitro.Release());
        Expect(new(210f, 8000f, 3000f, 50f, 70f));
        Assert.False(gas.pressing);
        Assert.False(exhaust.flamePreview);
        Assert.False(nos.windEffect.ActiveSelf);
        Assert.False(nos._nos.IsPlaying);

        // Held while the car changes back: the panel goes, the disable values apply and the wind stays.
        Assert.True(nitro.Press());
        p.GM.robotToCar(1);
        p.Frames(1);
        // Losing the button gives a third set: speed and torques as after a release, but a field
        // of view of 70 to 90 instead of 50 to 70.
        Expect(new(210f, 8000f, 3000f, 70f, 90f));
        Assert.False(gas.pressing);
        Assert.True(nos.windEffect.ActiveSelf);
    }

    [Fact]
    public void ANitroWithoutItsSoundStillWritesEveryValueAndPlaysNothing()
    {
        using var p = Driving();
        var car = Car(p);
        var camera = p.GM._carCamera!.GetComponent<CarCamera>()!;
        var nitro = ButtonOf(p, "Nitro");
        var nos = nitro.GameObject.GetComponent<noscontroller>()!;
        // The sound is remembered before the field is emptied, so that its play count can still be
        // read at the end.
        var whoosh = nos._nos!;
        nos._nos = null;
        int plays = whoosh.PlayCount;
        noscontroller.Tuning Now() => new(car.SpeedValue, car.BrakeTorque, car.EngineTorque, camera.MinFieldOfView, camera.MaxFieldOfView);

        Assert.True(nitro.Press());
        Assert.Equal(noscontroller.Pressed, Now());
        Assert.True(nos.windEffect!.ActiveSelf);
        Assert.True(nitro.Release());
        Assert.Equal(noscontroller.Released, Now());
        Assert.False(nos.windEffect.ActiveSelf);
        Assert.Equal(plays, whoosh.PlayCount);
        Assert.False(whoosh.IsPlaying);
    }

    /// <summary>
    /// One drive covers it all in order: straight ahead, then turning while firing, then the roof
    /// launcher. The accelerator is not released, so the car keeps moving throughout.
    /// </summary>
    [Fact]
    public void TheCarDrivesOnThePedalsSteersAndFiresItsBlasters()
    {
        using var p = Driving();
        var car = Car(p);
        // Taken before the car moves, as the direction from which the turn is measured.
        var heading = p.GM._carPlayer!.Transform.Forward;
        var upright = new List<float>();
        // Sampled before each frame: 1 means level and 0 lying on its side. The limit of 0.8 below
        // allows a lean of about 37 degrees, and the minimum catches a brief tip that a check at
        // the end would miss.
        p.Host.BeforeFrame += _ => upright.Add(Vector3.Dot(p.GM._carPlayer.Transform.Up, Vec.Up));
        var engine = p.GM._carPlayer.GetComponent<CarEngineSound>()!.Source!;
        float idle = engine.Pitch;
        Assert.True(engine.IsPlaying);
        Assert.True(ButtonOf(p, "Accelerate").Press());
        p.Seconds(2f);
        Assert.True(car.Speed > 30f, $"speed {car.Speed}");
        Assert.True(engine.Pitch > idle + 0.2f, $"the engine note {idle} → {engine.Pitch}");
        Assert.True(ButtonOf(p, "Steer Right").Press());
        Assert.True(ButtonOf(p, "Car Fire").Press());
        p.Seconds(1f);
        ButtonOf(p, "Steer Right").Release();
        var now = p.GM._carPlayer.Transform.Forward;
        // A positive angle is a turn to the right, so steering the wrong way fails as well.
        Assert.True(Vec.SignedAngle(heading, now, Vec.Up) > 20f, $"turned {Vec.SignedAngle(heading, now, Vec.Up)}");
        Assert.True(upright.Min() > 0.8f);
        Assert.True(p.GM._carPlayer.GetComponentsInChildren<WeaponLauncher>().First(l => l.Name == "Car Blasters").ShotsFired >= 5);
        // The bolts clear the car's own nose and fly on ahead of it.
        var bolts = p.World.FindObjectsOfType<ProjectileDamage>();
        Assert.True(bolts.Length >= 3, $"{bolts.Length} bolts in flight");
        // The product with the car's forward direction gives the distance ahead of it; a bolt
        // beside or behind the car would not reach 10.
        Assert.Contains(bolts, b => Vector3.Dot(b.Transform.Position - p.GM._carPlayer.Transform.Position, p.GM._carPlayer.Transform.Forward) > 10f);
        // A front wheel shows the steering, every wheel has rolled.
        Assert.All(car.Wheels, w => Assert.NotEqual(0f, w.SpinAngle));

        // The roof launcher sends a supersonic charge off ahead of the car.
        ButtonOf(p, "Car Fire").Release();
        Assert.True(ButtonOf(p, "Sonic").Press());
        // A short tap of two frames must launch exactly one charge, which Assert.Single checks and
        // returns.
        p.Frames(2);
        ButtonOf(p, "Sonic").Release();
        p.Seconds(0.5f);
        var charge = Assert.Single(p.World.FindObjectsOfType<SuperSonicMode>());
        var ahead = charge.Transform.Position - p.GM._carPlayer.Transform.Position;
        Assert.True(Vector3.Dot(ahead, p.GM._carPlayer.Transform.Forward) > 5f, $"the charge is {ahead} from the car");
    }

    [Fact]
    public void TheCarClimbsAKerbOfTheCityAtAnAngleWithoutTurningOver()
    {
        // The drive is only used to get a settled car, which is then placed by hand at a known
        // kerb.
        using var p = Driving();
        var car = Car(p);
        var body = p.GM._carPlayer!.GetComponent<Rigidbody>()!;
        // On the road east of a block, heading west-north-west at the pavement's edge, between the benches, bins
        // and hydrants that stand by the kerbs on either side.
        body.MovePosition(new Vector3(-153f, 0.2f, -142f));
        body.MoveRotation(Quat.Euler(0f, -60f, 0f));
        // Any speed left over from the drive is removed, so the climb starts from rest.
        body.Velocity = Vector3.Zero;
        p.Frames(2);
        var upright = new List<float>();
        p.Host.BeforeFrame += _ => upright.Add(Vector3.Dot(p.GM._carPlayer.Transform.Up, Vec.Up));
        // The car must stop reading the controls, or they could overwrite the throttle set on the
        // next line.
        car.ReadsInput = false;
        car.Throttle = 1f;
        // The car has to travel 15 m west, from X -153 to below -168, within six seconds.
        Assert.True(p.Host.RunUntil(() => p.GM._carPlayer.Transform.Position.X < -168f, 6f), $"the car got up onto the pavement {p.GM._carPlayer.Transform.Position} {car.Speed}");
        Assert.True(p.GM._carPlayer.Transform.Position.Y > 0.15f);
        // A limit of 0.75 allows a lean of about 41 degrees, a little more than on the open road
        // because the kerb is met at an angle.
        Assert.True(upright.Min() > 0.75f, $"leaned to {upright.Min()}");
        // No recovery may be counted, so the car got up by its own driving.
        Assert.Equal(0, car.Recoveries);
    }

    /// <summary>
    /// Targets stand 10 apart along the Z axis in the charge's path, with enough health to survive
    /// it, so the loss of health gives the damage exactly.
    /// </summary>
    [Fact]
    public void TheSupersonicChargeHurtsEveryEnemyKindByItsStepsSparesDronesAndLivesFourSeconds()
    {
        using var w = new CombatWorld();
        var soldierGo = w.Box("Soldier", new Vector3(0, 0, 30), Vector3.One);
        var soldier = soldierGo.AddComponent<Enemy_Controller>();
        soldier.Health = 1000f;
        var carGo = w.Box("Car", new Vector3(0, 0, 40), Vector3.One, CombatTags.Vehicle);
        var car = carGo.AddComponent<CarDamage>();
        car.health = 10000f;
        var tankGo = w.Box("Tank", new Vector3(0, 0, 50), Vector3.One, CombatTags.EnemyTank);
        var tank = tankGo.AddComponent<EnemyTank>();
        tank.tankHealth = 100000f;
        var robotGo = w.Box("Robot", new Vector3(0, 0, 60), Vector3.One);
        var robot = robotGo.AddComponent<EnemyFireGrounded>();
        robot.enemyHealth = 10000f;
        var droneGo = w.Box("Drone", new Vector3(0, 0, 70), Vector3.One);
        var drone = droneGo.AddComponent<DroneDamag>();
        drone.health = 1000f;
        w.Frames(2);

        var charge = w.Spawn(CarForm.SonicCharge, new Vector3(0, 0, 0));
        var sonic = charge.GetComponent<SuperSonicMode>()!;
        // Set to a known value, on which the car's loss of 3 × 120 = 360 depends.
        sonic.damage = 120f;
        w.Seconds(1f);
        float early = charge.GetComponent<Rigidbody>()!.Velocity.Z;
        // 3.9 seconds have now passed and the charge must still live; the 0.2 seconds further down
        // take it past four and it must be gone.
        w.Seconds(2.9f);
        Assert.True(charge.IsAlive);
        Assert.True(charge.GetComponent<Rigidbody>()!.Velocity.Z > early + 20f, "it keeps speeding up");
        // The farthest target stands at 70, so a position beyond 75 shows that no hit stopped the
        // charge.
        Assert.True(charge.Transform.Position.Z > 75f, $"it flew through them all to {charge.Transform.Position.Z}");
        w.Seconds(0.2f);
        Assert.False(charge.IsAlive);

        // The loss differs by kind: the soldier goes from 1000 to 795, the tank from 100000 to
        // 90000 and the robot from 10000 to 9800.
        Assert.Equal(1000f - 2 * 102.5f, soldier.Health, 3);
        Assert.Equal(10000f - 3 * 120f, car.health, 3);
        Assert.Equal(100000f - 10000f, tank.tankHealth, 3);
        Assert.Equal(10000f - 200f, robot.enemyHealth, 3);
        // Compared without rounding, because the drone must not be touched at all.
        Assert.Equal(1000f, drone.health);
    }

    [Fact]
    public void TheGamepadsRightTriggerFiresOnFootAndIsTheGasInTheCarTheLeftOneItsBrake()
    {
        using var p = PlayScene.Start(1, 2);
        var pad = DeviceSnapshot.Idle(new Vector2(1280, 720));
        pad.GamepadConnected = true;
        // The snapshot is applied before each frame and the handler sees the variable itself, so a
        // change made by Pull counts from the next frame.
        p.Host.BeforeFrame += w => DeviceInput.Apply(pad, w.Input);
        p.PressOk();
        p.Seconds(4f);
        var blaster = p.GM._robotPlayer!.GetComponentsInChildren<WeaponLauncher>().First(l => l.Name == "Blaster");
        void Pull(float gas, float brake)
        {
            pad.RightTrigger = gas;
            pad.LeftTrigger = brake;
            // The button flags are kept in step with the analogue values: Pull(1, 0) sets the
            // right trigger's flag and clears the left one's.
            pad.GamepadButtons = (gas > 0f ? GamepadButtons.RightTrigger : 0) | (brake > 0f ? GamepadButtons.LeftTrigger : 0);
        }

        Pull(1f, 0f);
        p.Seconds(0.5f);
        int onFoot = blaster.ShotsFired;
        Assert.True(onFoot > 0, "the right trigger fires the robot's blaster");
        // The trigger is let go before the change, so the car does not start with the gas held.
        Pull(0f, 0f);
        p.GM.robotToCar(0);
        Assert.True(p.Host.RunUntil(() => p.GM._carPlayer!.ActiveSelf, 5f));
        p.Seconds(2f); // down from its 5 m and settled on its springs

        var car = Car(p);
        var nose = p.GM._carPlayer!.GetComponentsInChildren<WeaponLauncher>().First(l => l.Name == "Car Blasters");
        Pull(1f, 0f);
        p.Seconds(2f);
        Assert.True(car.Speed > 30f, $"gas: {car.Speed} km/h");
        // The same trigger must not fire the car's blasters while it is the gas; the brake is
        // checked in the same way below.
        Assert.Equal(0, nose.ShotsFired);
        Pull(0f, 1f);
        p.Seconds(2f);
        Assert.True(car.Speed < 10f, $"brake: {car.Speed} km/h");
        Assert.Equal(0, nose.ShotsFired);

        Pull(0f, 0f);
        p.GM.robotToCar(1);
        Assert.True(p.Host.RunUntil(() => p.GM._robotPlayer!.ActiveSelf, 5f));
        p.Seconds(1f);
        Pull(1f, 0f);
        p.Seconds(0.5f);
        // The count goes on from the first spell on foot, so it must rise above the number kept
        // then.
        Assert.True(blaster.ShotsFired > onFoot, "back on foot the right trigger fires again");
    }

    /// <summary>
    /// No frame runs between a press and its check, so the button must write the multipliers at
    /// once: 1.6 while held and 1 after release.
    /// </summary>
    [Fact]
    public void TheRunButtonQuickensTheRobotWhileHeld()
    {
        using var p = PlayScene.Start(1, 2);
        p.PressOk();
        p.Seconds(1f);
        var run = p.GM._robotCanvas!.Transform.Find("Run")!.GameObject.GetComponent<Button>()!;
        var character = p.GM._robotPlayer!.GetComponent<ThirdPersonCharacter>()!;
        // The shared instance must be the component on this very button.
        Assert.Same(run.GameObject.GetComponent<Runfast>(), Runfast.instance);
        Assert.True(run.Press());
        Assert.Equal(1.6f, character.m_AnimSpeedMultiplier);
        Assert.True(run.Release());
        Assert.Equal(1f, character.m_AnimSpeedMultiplier);
        Assert.Equal(1f, character.m_MoveSpeedMultiplier);
    }
}
