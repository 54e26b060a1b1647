/*
 * Builds the bomb from three primitive shapes and reuses that one model in both prefabs, so a
 * change in Model shows in the bomb itself and in the planting scene. The prefabs hold factory
 * functions: each run makes a fresh hierarchy in the given world, while the static materials are
 * shared between the copies. The game-over panel is plain interface, built apart from them and
 * handed back hidden.
 */
using System.Numerics;
using RoboShift.Game.presentation.models;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;
using static RoboShift.Game.presentation.models.Parts;

namespace RoboShift.Game.scenes.gameplay;

/// <summary>The bomb, the planting scene shown before a Bomb Defusal level, and the bomb's game-over panel.</summary>
public static class BombProps
{
    private static readonly Material casing = new("bomb casing", Color.FromHex("#2E3136"));
    private static readonly Material band = new("bomb band", Color.FromHex("#E8B030"));
    private static readonly Material light = new("bomb light", Color.FromHex("#FF3B30")) { Emission = new Color(0.9f, 0.1f, 0.05f) };

    public static readonly Prefab Bomb = new("Bomb", world =>
    {
        var go = new GameObject(world, "Bomb");
        Model(world, go.Transform);
        var beep = go.AddComponent<AudioSource>();
        beep.Loop = true;
        return go;
    });

    /// <summary>A soldier kneels at the bomb's place while a camera watches, with the line the player reads.</summary>
    public static readonly Prefab Planting = new("Bomb Planting", world =>
    {
        var go = new GameObject(world, "Bomb Planting");
        Model(world, go.Transform);
        var planter = RobotModels.BuildRobot(world, 4, go.Transform, "Planter");
        // Stands 1.2 to the side of the bomb and is turned -90° about the vertical, which faces it
        // back along -X towards the bomb; the drop of 0.35 lowers it for the kneeling pose.
        planter.Transform.LocalPosition = new Vector3(1.2f, -0.35f, 0.3f);
        planter.Transform.LocalRotation = Quat.Euler(20f, -90f, 0f);
        var sparks = new GameObject(world, "Sparks", go.Transform);
        sparks.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        var fx = sparks.AddComponent<ParticleEffect>();
        fx.Kind = ParticleKind.Sparks; fx.Loop = true; fx.PlayOnAwake = true; fx.StartColor = new Color(1f, 0.8f, 0.3f);
        var camGo = new GameObject(world, "Planting Camera", go.Transform);
        camGo.Transform.LocalPosition = new Vector3(-4.5f, 2.6f, -4.5f);
        // LookAt takes a world point, so the root's position is added to the 0.8 height of the
        // sparks. The camera is placed first because its direction depends on where it stands.
        camGo.Transform.LookAt(go.Transform.Position + new Vector3(0, 0.8f, 0));
        var cam = camGo.AddComponent<Camera>();
        cam.Depth = 15f;
        cam.FieldOfView = 50f;
        var canvas = Ui.Canvas(world, "Planting Caption", 4);
        canvas.Transform.SetParent(go.Transform, false);
        var bar = Ui.Panel(canvas.Transform, "Bar", Place.At(Anchors.Bottom, 0, 0, 1920, 180), Color.Black);
        Ui.Label(bar.Transform, "Line", "A bomb has been planted somewhere in the city...", Place.Stretch(80, 20, 80, 20), 52, Color.FromHex("#FFC93C"), bold: true);
        return go;
    });

    public static GameObject GameOverPanel(Transform parent)
    {
        var panel = Ui.Panel(parent, "Bomb Game Over", Place.Fill, new Color(0.5f, 0.05f, 0.02f, 0.55f));
        Ui.Label(panel.Transform, "Title", "BOOM!", Place.Center(0, 80, 1400, 220), 180, Color.FromHex("#FFC93C"), bold: true);
        Ui.Label(panel.Transform, "Line", "The bomb went off before you could defuse it.", Place.Center(0, -80, 1400, 100), 50, bold: true);
        // Stays hidden until the caller activates the returned object.
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    private static void Model(World world, Transform parent)
    {
        // Cylinders stand two units tall, so a scale of 0.45 gives a height of 0.9, and the centre
        // at 0.45 puts the foot at zero.
        Shape(world, "Casing", parent, PrimitiveShape.Cylinder, casing, new Vector3(0, 0.45f, 0), new Vector3(0.9f, 0.45f, 0.9f));
        // Slightly wider than the casing (0.95 against 0.9), otherwise the band would vanish
        // inside it.
        Shape(world, "Band", parent, PrimitiveShape.Cylinder, band, new Vector3(0, 0.55f, 0), new Vector3(0.95f, 0.08f, 0.95f));
        Shape(world, "Light", parent, PrimitiveShape.Sphere, light, new Vector3(0, 1.0f, 0), new Vector3(0.25f, 0.25f, 0.25f));
    }
}
