/*
 * Checks the humanoid rig's bone tree and proportions, and the stock clips that drive it. The
 * shape tests build a rig under a root object and read bone positions at once, with no frame run.
 * The clip tests go two ways: some evaluate a clip straight into a HumanoidPose with no world,
 * others play it from an animator controller and step a headless host before reading the bones.
 * The tests share no state, and a world made here is disposed when its test returns.
 */
using System.Numerics;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Tests.Animation;

public class HumanoidRigTests
{
    /// <summary>
    /// Looks bones up two ways, by enum through the rig and by path from the root, and wants the
    /// very same Transform. Names alone would not catch a hand hung under the wrong parent; the
    /// full paths do.
    /// </summary>
    [Fact]
    public void RigHasEveryBoneByItsFixedNameInAHierarchy()
    {
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Log = _ => { } });
        var root = new GameObject(world, "Robot");
        var rig = HumanoidRig.Build(world, root.Transform);
        foreach (HumanoidBone b in Enum.GetValues<HumanoidBone>())
            Assert.Equal(HumanoidBones.NameOf(b), rig[b].GameObject.Name);
        Assert.Same(rig[HumanoidBone.Hips], root.Transform.Find("Hips"));
        Assert.Same(rig[HumanoidBone.HandL], root.Transform.Find("Hips/Spine/Chest/UpperArm.L/LowerArm.L/Hand.L"));
        Assert.Same(rig[HumanoidBone.FootR], root.Transform.Find("Hips/UpperLeg.R/LowerLeg.R/Foot.R"));
        // Standing on the root: the soles are near the ground, the head near the top, the left side on -X.
        Assert.InRange(rig[HumanoidBone.FootL].Position.Y, 0.02f, 0.15f);
        Assert.InRange(rig[HumanoidBone.Head].Position.Y, 1.4f, 1.75f);
        Assert.True(rig[HumanoidBone.UpperArmL].Position.X < 0f && rig[HumanoidBone.UpperArmR].Position.X > 0f);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(2.5f, true)]
    public void MannequinStandsOnTheRootWithABoxOnEveryPivot(float scale, bool heavy)
    {
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Log = _ => { } });
        var root = new GameObject(world, "Robot");
        // Off the origin on purpose: the soles must then land at Y = 2, which a rig placed without
        // regard to its root would miss.
        root.Transform.Position = new Vector3(3f, 2f, 0f);
        var rig = HumanoidRig.Build(world, root.Transform, (heavy ? HumanoidProportions.Heavy : HumanoidProportions.Default) with { Scale = scale });
        rig.AddMannequin(new RoboShift.Platform.Rendering.Material("grey", RoboShift.Platform.Rendering.Color.White));
        var renderers = root.GetComponentsInChildren<RoboShift.Platform.Rendering.MeshRenderer>();
        Assert.Equal(HumanoidBones.Count, renderers.Length);
        // Starting from the opposite extremes lets the first box replace both values.
        float lowest = float.MaxValue, highest = float.MinValue;
        foreach (var r in renderers)
        {
            var (min, max) = r.WorldBounds();
            lowest = MathF.Min(lowest, min.Y);
            highest = MathF.Max(highest, max.Y);
        }
        Assert.Equal(2f, lowest, 2);
        // The span leaves the root's own height out: at scale 2.5 the figure must be 4 to 4.875
        // tall.
        Assert.InRange(highest - lowest, 1.6f * scale, 1.95f * scale);
    }

    [Fact]
    public void ScaledRigScalesEveryLength()
    {
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Log = _ => { } });
        // The with expression makes a copy, so Heavy itself stays unscaled and can supply the
        // expected lengths below.
        var rig = HumanoidRig.Build(world, new GameObject(world, "Mech").Transform, HumanoidProportions.Heavy with { Scale = 3f });
        Assert.Equal(HumanoidProportions.Heavy.HipHeight * 3f, rig[HumanoidBone.Hips].Position.Y, 4);
        Assert.Equal(HumanoidProportions.Heavy.UpperLegLength * 3f, rig.SegmentLength(HumanoidBone.UpperLegL), 4);
    }

    /// <summary>
    /// Runs the deaths one at a time, each as the only state of a new controller, and keeps the
    /// last bone positions so that they can be compared in pairs afterwards.
    /// </summary>
    [Fact]
    public void SixDeathsEndInSixDifferentPosesOnTheGround()
    {
        var finals = new List<Vector3[]>();
        for (int i = 0; i < HumanoidClips.DeathCount; i++)
        {
            var c = new AnimatorController();
            c.BaseLayer.AddState("Death", HumanoidClips.Death(i));
            using var f = new AnimationFixture(c, 0.1f);
            f.Host.RunFrames(25);
            var pos = new Vector3[HumanoidBones.Count];
            for (int b = 0; b < pos.Length; b++) pos[b] = f.Bone((HumanoidBone)b).Position;
            Assert.True(f.Bone(HumanoidBone.Head).Position.Y < 0.5f, $"death {i}: head still at {f.Bone(HumanoidBone.Head).Position.Y}");
            Assert.True(f.Bone(HumanoidBone.Hips).Position.Y < 0.4f, $"death {i}: hips at {f.Bone(HumanoidBone.Hips).Position.Y}");
            finals.Add(pos);
        }
        for (int a = 0; a < finals.Count; a++)
            for (int b = a + 1; b < finals.Count; b++)
            {
                // Distances are summed over all the bones, so 0.5 is a total and not a limit for
                // one bone. The inner loop starts at a + 1, which compares each pair once and no
                // death with itself.
                float diff = 0f;
                for (int k = 0; k < HumanoidBones.Count; k++) diff += Vector3.Distance(finals[a][k], finals[b][k]);
                Assert.True(diff > 0.5f, $"deaths {a} and {b} end alike");
            }
    }

    [Fact]
    public void WalkSwingsTheLegsInTurnAndTheHeavyWalkIsSlower()
    {
        var walk = HumanoidClips.Walk();
        var pose = new HumanoidPose();
        // One pose serves both samples, so the second Evaluate has to overwrite the leg angles of
        // the first. Half a cycle later the signs must have swapped.
        walk.Evaluate(0f, pose);
        Assert.True(pose.Get(HumanoidBone.UpperLegR).X < -10f && pose.Get(HumanoidBone.UpperLegL).X > 10f); // right leg forward
        walk.Evaluate(walk.Length * 0.5f, pose);
        Assert.True(pose.Get(HumanoidBone.UpperLegL).X < -10f && pose.Get(HumanoidBone.UpperLegR).X > 10f);
        var heavy = HumanoidClips.Walk(GaitStyle.Heavy);
        Assert.True(heavy.Length > walk.Length && heavy.RootMotionSpeed < walk.RootMotionSpeed);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(2f, false)]
    [InlineData(1.5f, true)]
    public void WalkKeepsThePlantedFootInPlaceOnRigsOfAnySize(float scale, bool heavy)
    {
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Log = _ => { } });
        var host = new HeadlessHost(world, 0.01f);
        var go = new GameObject(world, "Walker");
        var rig = HumanoidRig.Build(world, go.Transform, (heavy ? HumanoidProportions.Heavy : HumanoidProportions.Default) with { Scale = scale });
        var walk = HumanoidClips.Walk(heavy ? GaitStyle.Heavy : GaitStyle.Walk);
        var c = new AnimatorController();
        c.BaseLayer.AddState("Walk", walk);
        var animator = go.AddComponent<Animator>();
        animator.Controller = c;

        // The right foot is down from the start of the cycle to half way; sample inside that stance.
        int frames = (int)MathF.Round(walk.Length / 0.01f);
        // Integer arithmetic picks the window: a walk of 100 frames runs 110, a full cycle plus a
        // tenth, and then 30 more. The foot is thus measured from 10% to 40% of the second cycle,
        // clear of both ends of the stance.
        host.RunFrames(frames + frames / 10);
        float footStart = rig[HumanoidBone.FootR].Position.Z;
        float rootStart = go.Transform.Position.Z;
        host.RunFrames(frames * 3 / 10);
        float slip = rig[HumanoidBone.FootR].Position.Z - footStart;
        float travelled = go.Transform.Position.Z - rootStart;
        Assert.True(travelled > 0.25f * scale, $"travelled {travelled}");
        // Slip is judged against the distance covered, so one limit fits all sizes: a body that
        // moved 0.5 may let the foot drift by less than 0.06.
        Assert.True(MathF.Abs(slip) < 0.12f * travelled, $"foot slipped {slip} while the body went {travelled}");
    }

    [Fact]
    public void EveryStockClipMovesTheRig()
    {
        foreach (var clip in HumanoidClips.All())
        {
            var pose = new HumanoidPose();
            float moved = 0f;
            for (int i = 0; i <= 10; i++)
            {
                // Length is a float, so i / 10f gives eleven samples from 0 to the full length,
                // both ends included. Vector lengths are added, so swings in opposite directions
                // cannot cancel out.
                clip.Evaluate(clip.Length * i / 10f, pose);
                for (int b = 0; b < HumanoidBones.Count; b++) moved += pose.Get((HumanoidBone)b).Length();
            }
            Assert.True(moved > 20f, $"{clip.Name} hardly moves");
        }
    }
}
