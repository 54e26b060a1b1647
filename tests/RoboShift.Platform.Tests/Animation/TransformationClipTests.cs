/*
 * Checks that a transformation clip carries parts from one set of local poses to another, in
 * staggered order, along an arc, and back again. The nested Form builds a four-part object with a
 * clip and its reverse as animator states; two tests play those states and step the host to chosen
 * moments. The arc test needs no frames, since it asks PoseAt for the pose of a single move at a
 * given time.
 */
using System.Numerics;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Tests.Animation;

public class TransformationClipTests
{
    private sealed class Form : IDisposable
    {
        public void Dispose() => World.Dispose();

        /// <summary>
        /// Field initialisers run before the constructor body, so the world already exists when the
        /// host and the objects are made from it.
        /// </summary>
        public readonly World World = new(new WorldOptions { OnError = WorldErrors.Fail, Log = _ => { } });
        public readonly HeadlessHost Host;
        public readonly GameObject Root;
        public readonly Transform[] Parts = new Transform[4];
        public readonly LocalPose[] Robot = new LocalPose[4];
        public readonly LocalPose[] Car = new LocalPose[4];
        public readonly Animator Animator;

        public Form()
        {
            Host = new HeadlessHost(World, 0.05f);
            Root = new GameObject(World, "Changer");
            var clip = new TransformationClip("Change", 3.5f);
            var list = new List<(Transform, LocalPose, LocalPose)>();
            for (int i = 0; i < 4; i++)
            {
                Parts[i] = new GameObject(World, "Part" + i, Root.Transform).Transform;
                Robot[i] = new LocalPose(new Vector3(0f, 1f + i * 0.5f, 0f), Quaternion.Identity);
                Car[i] = new LocalPose(new Vector3(i - 1.5f, 0.4f, i * 0.8f), Quat.Euler(0f, 90f, 0f), new Vector3(1f, 0.5f, 1f));
                // Puts the part in its first form before anything plays, so a part that has not
                // left yet can be compared exactly with Robot[i].
                Robot[i].ApplyTo(Parts[i]);
                list.Add((Parts[i], Robot[i], Car[i]));
            }
            // Part i leaves at 0.2 + 0.5 * i and flies for 1.5 s: part 0 from 0.2 to 1.7, part 3
            // from 1.7 to 3.2. All have landed before the clip ends at 3.5.
            clip.AddStaggered(list, 0.2f, 0.5f, 1.5f, arcHeight: 1f);
            var back = clip.Reversed("ChangeBack");
            var c = new AnimatorController();
            c.BaseLayer.AddState("Robot");
            c.BaseLayer.AddState("Change", clip);
            c.BaseLayer.AddState("ChangeBack", back);
            Animator = Root.AddComponent<Animator>();
            Animator.Controller = c;
        }
    }

    [Fact]
    public void PartsFlyFromOneFormToTheOtherInStaggeredOrderWithinTheClip()
    {
        using var f = new Form();
        f.Animator.Play("Change");
        f.Host.RunFrames(14); // 0.7 s: the first part is under way, the last has not left
        Assert.NotEqual(f.Robot[0].Position, f.Parts[0].LocalPosition);
        Assert.NotEqual(f.Car[0].Position, f.Parts[0].LocalPosition);
        Assert.Equal(f.Robot[3].Position, f.Parts[3].LocalPosition);

        f.Host.RunFrames(56); // 3.5 s
        for (int i = 0; i < 4; i++)
        {
            Assert.True(Vector3.Distance(f.Car[i].Position, f.Parts[i].LocalPosition) < 1e-3f, $"part {i}");
            Assert.True(Quat.Angle(f.Car[i].Rotation, f.Parts[i].LocalRotation) < 0.1f);
            Assert.Equal(f.Car[i].Scale, f.Parts[i].LocalScale);
        }
    }

    [Fact]
    public void PlayingTheWayBackReturnsEveryPartToItsFirstFormLastInFirstOut()
    {
        using var f = new Form();
        f.Animator.Play("Change");
        // 80 frames are 4 s, past the end of the clip, so the parts must hold the second form
        // until the way back is played.
        f.Host.RunFrames(80);
        f.Animator.Play("ChangeBack");
        f.Host.RunFrames(14); // the last part to arrive leaves first
        // Reversed in a 3.5 s clip, part 3 leaves at 3.5 - 3.2 = 0.3 s and part 0 only at 3.5 -
        // 1.7 = 1.8 s, so at 0.7 s just the former has moved.
        Assert.NotEqual(f.Car[3].Position, f.Parts[3].LocalPosition);
        Assert.Equal(f.Car[0].Position, f.Parts[0].LocalPosition);
        f.Host.RunFrames(66);
        for (int i = 0; i < 4; i++)
            Assert.True(Vector3.Distance(f.Robot[i].Position, f.Parts[i].LocalPosition) < 1e-3f, $"part {i}");
    }

    [Fact]
    public void APartFliesOnAnArcAboveTheStraightLine()
    {
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Log = _ => { } });
        var part = new GameObject(world, "Wheel").Transform;
        var move = new TransformationClip.PartMove(part, new LocalPose(Vector3.Zero, Quaternion.Identity),
            new LocalPose(new Vector3(2f, 0f, 0f), Quaternion.Identity), 1f, 2f, ArcHeight: 0.5f);
        // The move spans times 1 to 2. Before it the pose stays at the start and after it at the
        // end; at 1.5, half way, X is 1 and the arc adds its full 0.5 to Y.
        Assert.Equal(Vector3.Zero, TransformationClip.PoseAt(move, 0.5f).Position);
        Assert.Equal(new Vector3(1f, 0.5f, 0f), TransformationClip.PoseAt(move, 1.5f).Position);
        Assert.Equal(new Vector3(2f, 0f, 0f), TransformationClip.PoseAt(move, 3f).Position);
    }
}
