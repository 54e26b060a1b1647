using System.Numerics;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Tests.Animation;

/// <summary>A world with one rigged character whose animator plays a controller built by the test.</summary>
internal sealed class AnimationFixture : IDisposable
{
    public void Dispose() => World.Dispose();

    public World World { get; }
    public HeadlessHost Host { get; }
    public GameObject Character { get; }
    public HumanoidRig Rig { get; }
    public Animator Animator { get; }

    /// <param name="expectedErrors">Collects the errors a test provokes on purpose; without it any error fails the test.</param>
    public AnimationFixture(AnimatorController controller, float frameTime = 1f / 60f, List<WorldError>? expectedErrors = null)
    {
        World = new World(new WorldOptions { OnError = WorldErrors.Observer(expectedErrors), Seed = 1, Log = _ => { } });
        Host = new HeadlessHost(World, frameTime);
        Character = new GameObject(World, "Character");
        Rig = HumanoidRig.Build(World, Character.Transform);
        Animator = Character.AddComponent<Animator>();
        Animator.Controller = controller;
    }

    public Transform Bone(HumanoidBone b) => Rig[b];

    /// <summary>A clip that turns one bone about X by <paramref name="degreesPerSecond"/> × time, so the pose tells the clip time.</summary>
    public static HumanoidClip Turning(string name, HumanoidBone bone, float degreesPerSecond, float length = 1f, bool loop = true) =>
        new(name, length, loop, (t, p) => p.Rotate(bone, degreesPerSecond * t));

    /// <summary>A clip that holds one bone turned by a fixed angle about X.</summary>
    public static HumanoidClip Holding(string name, HumanoidBone bone, float degrees, HumanoidMask mask = HumanoidMask.All) =>
        new(name, 1f, true, (t, p) => p.Rotate(bone, degrees), mask);

    /// <summary>The X angle of a bone's local rotation relative to its rest (signed degrees).</summary>
    public float AngleX(HumanoidBone b)
    {
        var q = Bone(b).LocalRotation;
        return 2f * MathF.Atan2(q.X, q.W) * Mathx.Rad2Deg;
    }
}

/// <summary>Counts the operations animation events call on it.</summary>
public sealed class EventCounter : Behaviour
{
    public int Steps;
    public int Shots;
    public readonly List<int> Arguments = new();

    public void Step() => Steps++;
    public void Shoot() => Shots++;
    public void Tagged(int value) => Arguments.Add(value);
}
