using System.Numerics;
using RoboShift.Game.presentation.models;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.scenes.gameplay;

/// <summary>
/// The transformation objects: the robot of one colour set whose own plates fold, turn and slide into the
/// car (or the drone) over 3.5 s, and back. Every plate of the robot finds the plate of the other form it
/// becomes (the same primitive in the same colour, biggest first) and flies there on an arc, reshaping on
/// the way; robot plates the other form has no use for fold away inside it, and the other form's extra
/// parts (tyres, rotors, glass) grow out of the nearest robot plate. The head and arms go first, the legs
/// and the chest last, so the change reads from the top down.
/// </summary>
public static class FormChanges
{
    public const float Length = 3.5f;

    /// <summary>A transformation object with an animator of three states: "Idle" (holds the pose it has),
    /// "RobotToCar" and "CarToRobot" for the car, "RobotToBee" and "BeeToRobot" for the drone.</summary>
    public static GameObject Build(World world, Transform parent, string name, int set, bool car)
    {
        var root = new GameObject(world, name, parent);
        var robot = Flatten(RobotModels.BuildRobot(world, set, root.Transform, "Robot Form"), root.Transform);
        var model = car ? RobotModels.BuildCar(world, set, root.Transform, "Car Form") : RobotModels.BuildDrone(world, set, root.Transform, "Drone Form");
        if (!car) model.Transform.LocalScale = new Vector3(DronePlayer.ModelScale); // the drone flies a size up
        var form = Flatten(model, root.Transform);
        var clip = Choreograph(car ? "RobotToCar" : "RobotToBee", robot, form);
        var back = clip.Reversed(car ? "CarToRobot" : "BeeToRobot");

        var controller = new AnimatorController(name);
        var idle = controller.BaseLayer.AddState("Idle");
        controller.BaseLayer.DefaultState = idle;
        controller.BaseLayer.AddState(clip.Name, clip);
        controller.BaseLayer.AddState(back.Name, back);
        root.AddComponent<Animator>().Controller = controller;

        // Its own camera: the player cameras are off while the change plays.
        var view = new GameObject(world, "Change Camera", root.Transform) { Tag = Tags.MainCamera };
        var cam = view.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.FarClip = 700f;
        view.AddComponent<ChangeCamera>();
        root.SetActive(false);
        return root;
    }

    /// <summary>The plates of a model as direct children of the transformation object, where they stood.</summary>
    private static List<MeshRenderer> Flatten(GameObject model, Transform root)
    {
        var plates = new List<MeshRenderer>(model.GetComponentsInChildren<MeshRenderer>(true));
        foreach (var p in plates) p.Transform.SetParent(root, true);
        model.SetActive(false);
        return plates;
    }

    private static float Volume(MeshRenderer r) => MathF.Abs(r.Transform.LocalScale.X * r.Transform.LocalScale.Y * r.Transform.LocalScale.Z);

    private static TransformationClip Choreograph(string name, List<MeshRenderer> robot, List<MeshRenderer> form)
    {
        var clip = new TransformationClip(name, Length);
        float top = 0f;
        foreach (var r in robot) top = MathF.Max(top, r.Transform.LocalPosition.Y);
        // When a robot plate leaves: the head at 0.2 s, the feet at 1.5 s.
        float Leave(MeshRenderer r) => 0.2f + 1.3f * (1f - Math.Clamp(r.Transform.LocalPosition.Y / MathF.Max(0.1f, top), 0f, 1f));

        var used = new bool[robot.Count];
        var matched = new MeshRenderer?[form.Count];
        var order = Enumerable.Range(0, form.Count).OrderByDescending(i => Volume(form[i])).ToList();
        foreach (int i in order)
        {
            int best = -1;
            for (int j = 0; j < robot.Count; j++)
            {
                if (used[j] || robot[j].Shape != form[i].Shape || !ReferenceEquals(robot[j].Material, form[i].Material)) continue;
                if (best < 0 || Volume(robot[j]) > Volume(robot[best])) best = j;
            }
            if (best < 0) continue;
            used[best] = true;
            matched[i] = robot[best];
        }

        int turn = 0;
        for (int i = 0; i < form.Count; i++)
        {
            var target = LocalPose.Of(form[i].Transform);
            if (matched[i] is { } plate)
            {
                // A robot plate becomes this part: it flies there, turning and reshaping on the way.
                var from = LocalPose.Of(plate.Transform);
                float start = Leave(plate);
                float spin = turn++ % 3 == 0 ? 180f : 0f;
                clip.Add(plate.Transform, from, target, start, start + 1.6f, 0.8f + 0.4f * (turn % 2), spin);
                form[i].GameObject.SetActive(false);
            }
            else
            {
                // A part the robot does not have grows out of the robot plate nearest to where it goes.
                var source = Nearest(robot, target.Position);
                var from = new LocalPose(source.Transform.LocalPosition, target.Rotation, Vector3.Zero);
                float start = Leave(source) + 0.9f;
                clip.Add(form[i].Transform, from, target, start, start + 1.2f, 0.5f);
                from.ApplyTo(form[i].Transform);
            }
        }
        for (int j = 0; j < robot.Count; j++)
        {
            if (used[j]) continue;
            // A plate the other form has no use for folds away inside the part nearest to it.
            var plate = robot[j];
            var into = Nearest(form, plate.Transform.LocalPosition).Transform.LocalPosition;
            float start = Leave(plate);
            clip.Add(plate.Transform, LocalPose.Of(plate.Transform), new LocalPose(into, plate.Transform.LocalRotation, Vector3.Zero), start, start + 1.3f, 0.4f, 90f);
        }
        return clip;
    }

    /// <summary>The plate nearest a point (parts hidden because a robot plate becomes them keep their pose).</summary>
    private static MeshRenderer Nearest(List<MeshRenderer> plates, Vector3 to)
    {
        MeshRenderer best = plates[0];
        float d = float.MaxValue;
        foreach (var p in plates)
        {
            float e = Vector3.DistanceSquared(p.Transform.LocalPosition, to);
            if (e < d) { d = e; best = p; }
        }
        return best;
    }

    /// <summary>The change's sound, as long as the change: servo whines rising (away from the robot) or
    /// falling (back to it), a ratchet while the plates travel and a clunk as each group locks.</summary>
    public static AudioClip Whine(bool away)
    {
        var b = Synth.Buffer(Length);
        int n = b.Length;
        for (int k = 0; k < 3; k++)
        {
            int start = (int)(n * (0.04f + 0.3f * k));
            int len = (int)(n * 0.3f);
            float lo = 220f + 60f * k, hi = 900f + 200f * k;
            Synth.Tone(b, Synth.Wave.Saw, away ? lo : hi, away ? hi : lo, 0.22f, start, len, 9f, 0.03f);
            Synth.Tone(b, Synth.Wave.Sine, (away ? lo : hi) * 1.5f, (away ? hi : lo) * 1.5f, 0.18f, start, len);
            Synth.Envelope(b, 0.05f, 0.05f, 0.9f, 0.08f, start, len);
        }
        Synth.LowPass(b, 2000f, 3000f);
        for (int i = 0; i < n; i++)
        {
            float p = i * 60f / n;
            b[i] *= 0.75f + 0.25f * (p - MathF.Floor(p) < 0.5f ? 1f : 0.3f);
        }
        foreach (float at in new[] { 0.33f, 0.64f, 0.95f })
        {
            var clunk = Synth.Buffer(0.16f);
            Synth.Tone(clunk, Synth.Wave.Sine, 150f, 60f, 0.9f);
            Synth.Noise(clunk, 0.35f, 17);
            Synth.Decay(clunk, 0.035f);
            Synth.Mix(b, clunk, 0.8f, Math.Min(n - clunk.Length, (int)(n * at)));
        }
        return Synth.Finish(away ? "change away" : "change back", b);
    }
}

/// <summary>The camera of a transformation object: it sweeps a third of the way round the change, from
/// behind the robot's shoulder to its side, so the folding plates are seen in depth.</summary>
public sealed class ChangeCamera : Behaviour
{
    public float radius = 8.5f, height = 3.4f, fromDegrees = -160f, sweepDegrees = 110f, lookHeight = 1.1f;
    private float started;

    public override void OnEnable()
    {
        started = Time.Time;
        Place(0f);
    }

    public override void LateUpdate() => Place(Mathx.Clamp01((Time.Time - started) / FormChanges.Length));

    private void Place(float t)
    {
        var centre = Transform.Parent;
        if (centre == null) return;
        float e = t * t * (3f - 2f * t);
        float a = (fromDegrees + sweepDegrees * e) * Mathx.Deg2Rad;
        var local = new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        var look = centre.Position + new Vector3(0f, lookHeight, 0f);
        var wanted = centre.Position + Vector3.Transform(local, centre.Rotation);
        // A building or wall behind the change pulls the camera in front of it.
        var ray = wanted - look;
        float length = ray.Length();
        if (PhysicsSystem.For(World).Raycast(look, ray, out var hit, length, LayerMask.All, ignoreTriggers: true))
            wanted = look + ray / length * MathF.Max(1.5f, hit.Distance - 0.4f);
        Transform.Position = wanted;
        Transform.LookAt(look);
    }
}
