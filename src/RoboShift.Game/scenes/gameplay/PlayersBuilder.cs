/*
 * Creates the player's objects for a gameplay scene in code and hands them to GameManager and
 * UIManager by filling their public fields and lists. Build is the entry point: it makes the forms
 * first, then the colour material lists and transformation objects, then the cameras that need the
 * forms' transforms, and ends with the mech arena and the victory scenes. The private helpers each
 * make one kind of object and mostly return it switched off, so building changes nothing on screen
 * until other code activates a piece. Colour sets are matched by index throughout, so lists and
 * arrays built here must keep the order of RobotColours.
 */
using System.Numerics;
using RoboShift.Game.catalogue;
using RoboShift.Game.level;
using RoboShift.Game.presentation.models;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;
using static RoboShift.Game.presentation.models.Parts;
using RoboShift.Game.combat;

namespace RoboShift.Game.scenes.gameplay;

/// <summary>The forms the player can take (robot, car, drone, the four War Zone soldiers, the mech), their
/// cameras, the transformation objects of every colour set and the victory scenes. Every form starts hidden;
/// the level controller shows the mode's one.</summary>
public static class PlayersBuilder
{
    /// <summary>
    /// Meant to run once per pair of managers: the material, trail and drone mesh lists are
    /// appended to, not replaced, so a second call on the same gm would double their entries and
    /// shift the index that stands for a colour set.
    /// </summary>
    public static void Build(World world, GameManager gm, UIManager ui)
    {
        var players = new GameObject(world, "Players");

        // The robot: its body in the Blue set, recoloured by the level controller to the chosen set.
        var robot = Form(world, players.Transform, "Robot Player");
        gm._robotPlayer = robot;
        gm._RobotBody = RobotModels.BuildRobot(world, 0, robot.Transform, "Robot Body");
        FormAnimations.Animate(gm._RobotBody, FormAnimations.Humanoid);
        // FootTrails is a lazy iterator, so it is AddRange reading it to the end that creates the
        // trail objects. Calling it without enumerating the result would build nothing.
        gm._RightFootTrails.AddRange(FootTrails(world, gm._RobotBody, "Foot.R"));
        gm._LeftFootTrails.AddRange(FootTrails(world, gm._RobotBody, "Foot.L"));

        var car = Form(world, players.Transform, "Formula Car");
        gm._carPlayer = car;
        gm._CarBody = RobotModels.BuildCar(world, 0, car.Transform, "Car Body");

        var drone = Form(world, players.Transform, "Drone Player");
        gm._dronePlayer = drone;
        var droneBody = RobotModels.BuildDrone(world, 0, drone.Transform, "Drone Body");
        droneBody.Transform.LocalPosition = new Vector3(0, 2f, 0);
        // Picks the renderers to recolour by comparing their material with set 0's armour and
        // glow, which works because the body was built in set 0 just above. Build it in another
        // set and the test must change too. The search covers droneBody alone, so the display
        // drone's meshes stay out of droneMeshes.
        foreach (var r in droneBody.GetComponentsInChildren<MeshRenderer>(true))
            if (r.Material == RobotColours.Get(0, ColourRole.Armour) || r.Material == RobotColours.Get(0, ColourRole.Glow)) gm.droneMeshes.Add(r);
        // The display drone of the Air Battle victory rides with the drone until it is detached.
        var dummy = RobotModels.BuildDrone(world, 0, drone.Transform, "Victory Drone");
        // Same height as the flying body, so the display drone sits exactly where the player's
        // drone is when it is shown.
        dummy.Transform.LocalPosition = new Vector3(0, 2f, 0);
        dummy.SetActive(false);
        ui.dummyDrone = dummy;

        gm._m4Player = WarZoneSoldiers.Player(world, players.Transform, WarZoneSoldier.M4, out var m4Body);
        gm._sgPlayer = WarZoneSoldiers.Player(world, players.Transform, WarZoneSoldier.SG, out var sgBody);
        gm._rpgPlayer = WarZoneSoldiers.Player(world, players.Transform, WarZoneSoldier.RPG, out var rpgBody);
        gm._mgplayer = WarZoneSoldiers.Player(world, players.Transform, WarZoneSoldier.MG, out var mgBody);
        (gm._RobotBodyAR, gm._RobotBodySG, gm._RobotBodyRPG, gm._RobotBodyMG) = (m4Body, sgBody, rpgBody, mgBody);

        var mech = Form(world, players.Transform, "Mech Player");
        gm._mechPlayer = mech;
        gm._mechBody = MechPlayerBuilder.Build(world, mech);

        // The colour sets as material lists (one material per colour role), the car's single material per set.
        gm._RobotMat.AddRange(Set(0)); gm._RobotMat1.AddRange(Set(1)); gm._RobotMat2.AddRange(Set(2));
        gm._RobotMat3.AddRange(Set(3)); gm._RobotMat4.AddRange(Set(4));
        gm._DroneMat.AddRange(Set(0)); gm._DroneMat1.AddRange(Set(1)); gm._DroneMat2.AddRange(Set(2));
        gm._DroneMat3.AddRange(Set(3)); gm._DroneMat4.AddRange(Set(4));
        // One entry per colour set, so an index into _CarMat is the set's number.
        for (int i = 0; i < RobotColours.Count; i++) gm._CarMat.Add(RobotColours.Get(i, ColourRole.Armour));

        var changes = new GameObject(world, "Transformations");
        // The size is fixed at five because each slot is unpacked below into a named field: slot 0
        // goes to Blue, 1 to Red, 2 to Green, 3 to Cyan and 4 to Gray. Reordering the sets in
        // RobotColours would put the wrong colours in these fields.
        var toCar = new GameObject[5];
        var toDrone = new GameObject[5];
        for (int i = 0; i < 5; i++)
        {
            toCar[i] = Transformation(world, changes.Transform, $"robotToCar_{RobotColours.SetNames[i]}", i, car: true);
            toDrone[i] = Transformation(world, changes.Transform, $"robotToDrone_{RobotColours.SetNames[i]}", i, car: false);
        }
        (gm.robotToCar_Blue, gm.robotToCar_Red, gm.robotToCar_Green, gm.robotToCar_Cyan, gm.robotToCar_Gray) = (toCar[0], toCar[1], toCar[2], toCar[3], toCar[4]);
        (gm.robotToDrone_Blue, gm.robotToDrone_Red, gm.robotToDrone_Green, gm.robotToDrone_Cyan, gm.robotToDrone_Gray) = (toDrone[0], toDrone[1], toDrone[2], toDrone[3], toDrone[4]);

        // Cameras: one per form, all off until the level controller picks.
        gm._robotCamera = Chase(world, "Robot Camera", robot.Transform, new Vector3(0, 4.2f, -8.5f), 1.8f);
        // The robot walks where the player steers relative to the view, so its camera keeps its own heading.
        gm._robotCamera.GetComponent<ChaseCamera>()!.holdHeading = true;
        gm._carCamera = CarForm.Camera(world, car);
        gm._droneCamera = DronePlayer.Camera(world, drone.Transform);
        // Has no target of its own, since it serves several forms; followActivePlayer, set next,
        // makes up for the null.
        var tp = Chase(world, "Third Person Camera", null, new Vector3(0.9f, 2.6f, -5.5f), 1.7f);
        tp.GetComponent<ChaseCamera>()!.followActivePlayer = true;
        gm.tpcam = tp;
        var mechCam = Chase(world, "Mech Camera", mech.Transform, new Vector3(0, 7f, -13f), 3.5f);
        // Chase returns a camera at the scene root and switched off, so it is attached and
        // switched on here. The mech is itself inactive at this point, which keeps the camera off
        // until the mech is shown.
        mechCam.Transform.SetParent(mech.Transform, true);
        mechCam.SetActive(true); // it rides with the mech, shown with it
        ui.mechCam = mechCam;

        // Objects of the Mech Combat arena.
        var mechObjects = new GameObject(world, "Mech Arena");
        var barrier = new Material("barrier", Color.FromHex("#E8B030"));
        for (int i = 0; i < 8; i++)
        {
            // Eighths of a full turn, in radians, giving a ring of radius 30 around (0, -40) on
            // the ground plane.
            float a = i * MathF.Tau / 8f;
            // For i = 2 the angle is a quarter turn: the box stands at (30, 1, -40) and is yawed
            // 90 degrees, so its 6 m side runs along the ring instead of pointing at the centre.
            // The middle is at height 1 because the box is 2 high and stands on the ground.
            Box(world, "Barricade", mechObjects.Transform, barrier, new Vector3(MathF.Sin(a) * 30f, 1f, MathF.Cos(a) * 30f - 40f), new Vector3(6f, 2f, 1.2f), new Vector3(0, a * Mathx.Rad2Deg, 0));
        }
        mechObjects.SetActive(false);
        gm._mechObjects = mechObjects;

        BuildVictory(world, ui);
        // Hands over the recipe only; no explosion exists until the prefab is instantiated.
        gm.expParticle = Explosion;
    }

    /// <summary>The explosion of a fallen form.</summary>
    public static readonly Prefab Explosion = new("Explosion", world =>
    {
        var go = new GameObject(world, "Explosion");
        var fx = go.AddComponent<ParticleEffect>();
        fx.Kind = ParticleKind.Burst;
        fx.StartColor = new Color(1f, 0.55f, 0.15f);
        fx.Size = 3f;
        fx.Duration = 1.5f;
        fx.PlayOnAwake = true;
        // Each explosion schedules its own removal after 3 seconds, twice the effect's 1.5 second
        // duration, so whoever spawns it has nothing to clean up.
        world.Destroy(go, 3f);
        return go;
    });

    /// <summary>
    /// Lists a set's materials so that the list index equals the ColourRole number, from 0 up to
    /// and including Glass. A role declared after Glass would be left out.
    /// </summary>
    private static List<Material> Set(int i)
    {
        var list = new List<Material>();
        for (int r = 0; r <= (int)ColourRole.Glass; r++) list.Add(RobotColours.Get(i, (ColourRole)r));
        return list;
    }

    private static GameObject Form(World world, Transform parent, string name)
    {
        var go = new GameObject(world, name, parent) { Tag = Tags.Player };
        go.SetActive(false);
        return go;
    }

    private static IEnumerable<GameObject> FootTrails(World world, GameObject body, string foot)
    {
        // If the model has no bone of that name, the trails hang from the body's root instead of
        // the build failing.
        var bone = FindDeep(body.Transform, foot) ?? body.Transform;
        // One trail per colour set, yielded in set order and all hidden, so the list index picks
        // the trail for a colour.
        for (int i = 0; i < 5; i++)
        {
            var go = new GameObject(world, $"Trail {RobotColours.SetNames[i]}", bone);
            var fx = go.AddComponent<ParticleEffect>();
            fx.Kind = ParticleKind.Trail;
            fx.StartColor = RobotColours.Glow(i);
            fx.Loop = true;
            fx.PlayOnAwake = true;
            fx.Size = 0.5f;
            go.SetActive(false);
            yield return go;
        }
    }

    /// <summary>
    /// Depth-first search that tests the starting transform before its children. The first exact
    /// name match wins, and null means the whole branch has none.
    /// </summary>
    private static Transform? FindDeep(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        foreach (var c in t.Children) { var f = FindDeep(c, name); if (f != null) return f; }
        return null;
    }

    private static GameObject Transformation(World world, Transform parent, string name, int set, bool car) =>
        FormChanges.Build(world, parent, name, set, car);

    /// <summary>
    /// Makes a follow camera that is not parented to its target, so it does not inherit the
    /// target's movement or its active state. The target may be null when the caller sets up
    /// another way to follow.
    /// </summary>
    private static GameObject Chase(World world, string name, Transform? target, Vector3 offset, float lookHeight)
    {
        var go = new GameObject(world, name) { Tag = Tags.MainCamera };
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClip = 700f;
        var chase = go.AddComponent<ChaseCamera>();
        chase.target = target;
        chase.offset = offset;
        chase.lookHeight = lookHeight;
        go.SetActive(false);
        return go;
    }

    /// <summary>The robot victory on a podium in the park, and the drone and mech celebration camera.</summary>
    private static void BuildVictory(World world, UIManager ui)
    {
        var victory = new GameObject(world, "Victory");
        // Placed before the children are added, because the camera's LookAt below reads this world
        // position.
        victory.Transform.Position = new Vector3(-40f, 0.3f, 120f);
        var podium = new Material("podium", Color.FromHex("#F2C14E"));
        var podiumTop = new Material("podium top", Color.FromHex("#FFFFFF")) { Emission = new Color(0.25f, 0.25f, 0.25f) };
        Shape(world, "Podium", victory.Transform, PrimitiveShape.Cylinder, podium, new Vector3(0, 0.6f, 0), new Vector3(5f, 0.6f, 5f));
        Shape(world, "Podium Top", victory.Transform, PrimitiveShape.Cylinder, podiumTop, new Vector3(0, 1.25f, 0), new Vector3(5.4f, 0.05f, 5.4f));
        var enabler = victory.AddComponent<VictoryEnabler>();
        for (int i = 0; i < 5; i++)
        {
            var winner = RobotModels.BuildRobot(world, i, victory.Transform, $"Victory {RobotColours.SetNames[i]}");
            // 1.3 is the top disc's height of 1.25 plus its 0.05, so the winner stands on it;
            // change the podium's heights and this must follow.
            winner.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
            // Half a turn, to face the camera, which stands on the negative Z side.
            winner.Transform.LocalRotation = Quat.Euler(0, 180f, 0);
            winner.SetActive(false);
            // All five winners share one spot, and the list index is the colour set, so only one
            // should be shown at a time.
            enabler.victoryCharacters.Add(winner);
        }
        var camGo = new GameObject(world, "Victory Camera", victory.Transform) { Tag = Tags.MainCamera };
        camGo.Transform.LocalPosition = new Vector3(0, 4.2f, -11.5f);
        // LookAt takes a world point, hence the victory's position is added: (-40, 2.9, 120), seen
        // from (-40, 4.5, 108.5).
        camGo.Transform.LookAt(victory.Transform.Position + new Vector3(0, 2.6f, 0));
        var cam = camGo.AddComponent<Camera>();
        cam.Depth = 10f;
        cam.FieldOfView = 35f;
        camGo.AddComponent<VictoryCam>();
        var confetti = new GameObject(world, "Confetti", victory.Transform);
        confetti.Transform.LocalPosition = new Vector3(0, 7f, 0);
        var fx = confetti.AddComponent<ParticleEffect>();
        fx.Kind = ParticleKind.Confetti; fx.Loop = true; fx.PlayOnAwake = true; fx.Size = 4f;
        // The camera and confetti are left on beneath this hidden root, so activating it starts
        // both together, while the winners still need switching on.
        victory.SetActive(false);
        ui.newVictory = victory;

        var celebration = new GameObject(world, "Celebration");
        var orbit = new GameObject(world, "Celebration Camera", celebration.Transform) { Tag = Tags.MainCamera };
        orbit.AddComponent<Camera>().Depth = 10f;
        orbit.AddComponent<CelebrationOrbit>();
        // Parented to the camera, so the confetti stays with the view as the camera moves.
        var fireworks = new GameObject(world, "Fireworks", orbit.Transform);
        var fw = fireworks.AddComponent<ParticleEffect>();
        fw.Kind = ParticleKind.Confetti; fw.Loop = true; fw.PlayOnAwake = true; fw.Size = 5f;
        celebration.SetActive(false);
        ui.celebration = celebration;
    }
}
