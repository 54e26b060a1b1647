using RoboShift.Platform.Animation;
using RoboShift.Platform.Core;

namespace RoboShift.Game.player;

/// <summary>The War Zone soldier's aiming rig: while active, the head looks at <see cref="lookObj"/> and the
/// hands (and feet, when given) reach their target points in every inverse-kinematics pass; inactive, the
/// hands and the look let go and the animation plays unchanged.</summary>
public sealed class IKControl : Behaviour, IAnimatorIK
{
    public Animator? animator;
    public bool ikActive;
    public Transform? rightHandObj, leftHandObj, rightFootObj, leftFootObj;
    public Transform? lookObj;

    public override void Awake() => animator = GetComponent<Animator>();

    public void OnAnimatorIK(int layerIndex)
    {
        var a = animator;
        if (a == null) return;
        if (!ikActive)
        {
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 0f);
            a.SetIKRotationWeight(AvatarIKGoal.RightHand, 0f);
            a.SetIKPositionWeight(AvatarIKGoal.LeftHand, 0f);
            a.SetIKRotationWeight(AvatarIKGoal.LeftHand, 0f);
            a.SetLookAtWeight(0f);
            return;
        }
        if (lookObj != null)
        {
            a.SetLookAtWeight(1f);
            a.SetLookAtPosition(lookObj.Position);
        }
        Reach(a, AvatarIKGoal.RightHand, rightHandObj);
        Reach(a, AvatarIKGoal.LeftHand, leftHandObj);
        Reach(a, AvatarIKGoal.LeftFoot, leftFootObj);
        Reach(a, AvatarIKGoal.RightFoot, rightFootObj);
    }

    private static void Reach(Animator a, AvatarIKGoal goal, Transform? target)
    {
        if (target == null) return;
        a.SetIKPositionWeight(goal, 1f);
        a.SetIKRotationWeight(goal, 1f);
        a.SetIKPosition(goal, target.Position);
        a.SetIKRotation(goal, target.Rotation);
    }
}
