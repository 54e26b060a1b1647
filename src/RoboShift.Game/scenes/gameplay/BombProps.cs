/*
 * Builds the bomb, its staged planting shot and its interface panels in code. The two prefabs hold
 * builder functions that make a fresh object tree in the world they are given, and both call the
 * same model helper, so the staged bomb looks like the playable one. The panel methods instead
 * attach to a parent passed in and hand back an inactive object for the caller to show. The
 * defusal panels are also written into the fields of the BombDefuse they receive, which must
 * therefore exist first.
 */
using System.Numerics;
using RoboShift.Game.bomb;
using RoboShift.Game.presentation.models;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;
using static RoboShift.Game.presentation.models.Parts;

namespace RoboShift.Game.scenes.gameplay;

/// <summary>The bomb, the planting scene shown before a Bomb Defusal level, the defusal's progress panel and
/// congratulations, and the bomb's game-over panel.</summary>
public static class BombProps
{
    /// <summary>How close to the bomb's middle the player must stand to defuse it.</summary>
    public const float DefuseRadius = 3.5f;

    /// <summary>
    /// Static, so the bombs and planting scenes share these instances: recolouring one at run time
    /// recolours them all.
    /// </summary>
    private static readonly Material casing = new("bomb casing", Color.FromHex("#2E3136"));
    private static readonly Material band = new("bomb band", Color.FromHex("#E8B030"));
    /// <summary>
    /// Unlit keeps the red equally strong in shade and sun, and the 0.45 alpha lets the street show
    /// through the column.
    /// </summary>
    private static readonly Material beacon = new("bomb beacon", new Color(1f, 0.2f, 0.12f, 0.45f)) { Transparent = true, Unlit = true };
    private static readonly Material ring = new("bomb ring", new Color(1f, 0.3f, 0.2f, 0.5f)) { Transparent = true, Unlit = true };
    private static readonly Material light = new("bomb light", Color.FromHex("#FF3B30")) { Emission = new Color(0.9f, 0.1f, 0.05f) };

    public static readonly Prefab Bomb = new("Bomb", world =>
    {
        var go = new GameObject(world, "Bomb");
        Model(world, go.Transform);
        var volume = go.AddComponent<SphereCollider>();
        // The centre is raised one unit, so the full 3.5 reach lies at body height rather than at
        // ground level. As a trigger the sphere reports overlaps without pushing the player back.
        volume.Radius = DefuseRadius;
        volume.Center = new Vector3(0f, 1f, 0f);
        volume.IsTrigger = true;
        var beep = go.AddComponent<AudioSource>();
        beep.Clip = PlaySounds.Beep;
        beep.Loop = true;
        beep.PlayOnAwake = true;
        beep.Volume = 0.35f;
        go.AddComponent<BombHandler>();
        var marker = go.AddComponent<MiniMapMarker>();
        marker.Color = new Color(1f, 0.2f, 0.15f);
        marker.Size = 26f;
        marker.KeepOnEdge = true;
        marker.Blink = true;
        // A red column over the bomb and a ring on the ground showing where to stand, seen from streets away.
        var column = new GameObject(world, "Bomb Beacon", go.Transform);
        // The lift and the Y scale are both 25, just as the casing pairs 0.45 with 0.45; change
        // them together or the column's foot leaves the ground.
        column.Transform.LocalPosition = new Vector3(0, 25f, 0);
        column.Transform.LocalScale = new Vector3(1.4f, 25f, 1.4f);
        var r = column.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Cylinder;
        r.Material = beacon;
        // Scale is a diameter, hence the doubling: 3.5 gives a disc 7 across. Sharing the constant
        // with the trigger keeps the drawn ring in step with it.
        Shape(world, "Defuse Ring", go.Transform, PrimitiveShape.Cylinder, ring, new Vector3(0, 0.03f, 0), new Vector3(DefuseRadius * 2f, 0.02f, DefuseRadius * 2f));
        return go;
    });

    /// <summary>The defusal's progress panel (its bar fills as the player holds the bomb) and the
    /// congratulations shown once it is done; both hidden. Returns the progress panel.</summary>
    public static GameObject DefusePanels(Transform hud, BombDefuse defuse)
    {
        // High in the view, under the countdown and its warning: the robot's buttons fill the lower right,
        // where a lower panel would be hidden behind them.
        var panel = Ui.Panel(hud, "Defusing The Bomb", Place.At(Anchors.Top, 0, -375, 760, 150), new Color(0.05f, 0.07f, 0.12f, 0.88f), 26);
        // Lets touches pass through to the controls beneath.
        panel.RaycastTarget = false;
        defuse.percentageTxt = Ui.Label(panel.Transform, "Defusing Text", BombDefuse.DefusingText, Place.At(Anchors.Top, 0, -12, 720, 60), 40, Color.FromHex("#FFC93C"), bold: true);
        // The track has the same placement as the bar made next, so the unfilled part shows behind
        // it; resize both together.
        Ui.Panel(panel.Transform, "Bar Back", Place.At(Anchors.Bottom, 0, 26, 680, 44), new Color(1f, 1f, 1f, 0.15f), 22).RaycastTarget = false;
        defuse.loadingImage = Ui.Bar(panel.Transform, "Defuse Bar", Place.At(Anchors.Bottom, 0, 26, 680, 44), Color.FromHex("#4CD964"), 0f, cornerRadius: 22f);
        // Hiding the parent hides the text, track and bar with it, while the references stored in
        // defuse stay valid.
        panel.GameObject.SetActive(false);
        defuse.loadingScreen = panel.GameObject;

        var congrats = Ui.Panel(hud, "Bomb Defused", Place.Center(0, 120, 1100, 230), new Color(0.04f, 0.2f, 0.08f, 0.9f), 36);
        congrats.RaycastTarget = false;
        Ui.Label(congrats.Transform, "Title", "BOMB DEFUSED!", Place.At(Anchors.Top, 0, -10, 1060, 130), 96, Color.FromHex("#4CD964"), bold: true);
        Ui.Label(congrats.Transform, "Line", "Congratulations! The city is safe from this one.", Place.At(Anchors.Bottom, 0, 14, 1060, 70), 40, bold: true);
        congrats.GameObject.SetActive(false);
        // The congratulations panel is reachable only through this field, since the method returns
        // just the progress panel.
        defuse.congratsPanel = congrats.GameObject;
        return panel.GameObject;
    }

    /// <summary>A soldier kneels at the bomb's place while a camera watches, with the line the player reads.</summary>
    public static readonly Prefab Planting = new("Bomb Planting", world =>
    {
        var go = new GameObject(world, "Bomb Planting");
        // Only the shapes are added here, with no trigger, beep or BombHandler, so this bomb is
        // scenery.
        Model(world, go.Transform);
        var planter = RobotModels.BuildRobot(world, 4, go.Transform, "Planter");
        // Sunk 0.35 into the ground and pitched 20 degrees, the standing robot passes for
        // kneeling. It stands at +X, and the -90 yaw turns it to face -X, toward the bomb.
        planter.Transform.LocalPosition = new Vector3(1.2f, -0.35f, 0.3f);
        planter.Transform.LocalRotation = Quat.Euler(20f, -90f, 0f);
        var sparks = new GameObject(world, "Sparks", go.Transform);
        sparks.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        var fx = sparks.AddComponent<ParticleEffect>();
        fx.Kind = ParticleKind.Sparks; fx.Loop = true; fx.PlayOnAwake = true; fx.StartColor = new Color(1f, 0.8f, 0.3f);
        var camGo = new GameObject(world, "Planting Camera", go.Transform);
        camGo.Transform.LocalPosition = new Vector3(-4.5f, 2.6f, -4.5f);
        // LookAt takes a world point, so the root's position is added, and the camera must already
        // be in place. From 6.4 units away and 1.8 above the target, it looks down about 16
        // degrees.
        camGo.Transform.LookAt(go.Transform.Position + new Vector3(0, 0.8f, 0));
        var cam = camGo.AddComponent<Camera>();
        cam.Depth = 15f;
        cam.FieldOfView = 50f;
        var canvas = Ui.Canvas(world, "Planting Caption", 4);
        // Parented to the scene's root, the caption goes away together with it.
        canvas.Transform.SetParent(go.Transform, false);
        var bar = Ui.Panel(canvas.Transform, "Bar", Place.At(Anchors.Bottom, 0, 0, 1920, 180), Color.Black);
        Ui.Label(bar.Transform, "Line", "A bomb has been planted somewhere in the city...", Place.Stretch(80, 20, 80, 20), 52, Color.FromHex("#FFC93C"), bold: true);
        return go;
    });

    public static GameObject GameOverPanel(Transform parent)
    {
        // Fills its parent, with an alpha of 0.55 that leaves the scene visible through the red.
        var panel = Ui.Panel(parent, "Bomb Game Over", Place.Fill, new Color(0.5f, 0.05f, 0.02f, 0.55f));
        Ui.Label(panel.Transform, "Title", "BOOM!", Place.Center(0, 80, 1400, 220), 180, Color.FromHex("#FFC93C"), bold: true);
        Ui.Label(panel.Transform, "Line", "The bomb went off before you could defuse it.", Place.Center(0, -80, 1400, 100), 50, bold: true);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    private static void Model(World world, Transform parent)
    {
        Shape(world, "Casing", parent, PrimitiveShape.Cylinder, casing, new Vector3(0, 0.45f, 0), new Vector3(0.9f, 0.45f, 0.9f));
        // Slightly wider than the casing, 0.95 against 0.9, so it stands out 0.025 all round
        // instead of being buried inside.
        Shape(world, "Band", parent, PrimitiveShape.Cylinder, band, new Vector3(0, 0.55f, 0), new Vector3(0.95f, 0.08f, 0.95f));
        Shape(world, "Light", parent, PrimitiveShape.Sphere, light, new Vector3(0, 1.0f, 0), new Vector3(0.25f, 0.25f, 0.25f));
    }
}
