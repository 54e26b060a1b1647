/*
 * Samples each robot power clip to see that it poses the rig, and checks that the stomp, kick and
 * magic ball moments lie between zero and the length of their clips.
 */
using RoboShift.Game.presentation.models;
using RoboShift.Platform.Animation;

namespace RoboShift.Game.Tests.presentation;

public sealed class RobotPowerClipsTests
{
    [Fact]
    public void EveryPowerMovesTheRigAndItsMarkedMomentFallsInsideTheClip()
    {
        foreach (var clip in RobotPowerClips.All())
        {
            var pose = new HumanoidPose();
            float moved = 0f;
            for (int i = 0; i <= 10; i++)
            {
                // Eleven samples run from the start to the very end of the clip. The lengths of
                // all bone values are added up, so the total measures how far the poses are from
                // zero.
                clip.Evaluate(clip.Length * i / 10f, pose);
                for (int b = 0; b < HumanoidBones.Count; b++) moved += pose.Get((HumanoidBone)b).Length();
            }
            Assert.True(moved > 20f, $"{clip.Name} hardly moves");
        }
        Assert.InRange(RobotPowerClips.StompImpactTime, 0f, RobotPowerClips.Stomp().Length);
        Assert.InRange(RobotPowerClips.KickHitTime, 0f, RobotPowerClips.Kick().Length);
        Assert.InRange(RobotPowerClips.MagicBallReleaseTime, 0f, RobotPowerClips.MagicBall().Length);
    }
}
