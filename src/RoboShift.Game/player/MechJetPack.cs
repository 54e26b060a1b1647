using RoboShift.Platform.Animation;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;

namespace RoboShift.Game.player;

/// <summary>Marks the mech as off the ground in its state machine the moment the jetpack key goes down; the
/// mech kit marks it grounded again when it stands on the ground.</summary>
public sealed class MechJetPack : Behaviour
{
    public Animator? mechAnim;

    public override void Update()
    {
        if (Input.GetKeyDown(Key.Space) && RoboShift.Game.level.GameManager.ControlsLive(World)) mechAnim?.SetBool("Grounded", false);
    }
}

/// <summary>Shows the jetpack button only while the mech is off the ground.</summary>
public sealed class JetPackButton : Behaviour
{
    public Animator? anim;
    public GameObject? jetpackBtn;

    public override void Update()
    {
        if (anim == null || jetpackBtn == null) return;
        bool grounded = anim.GetBool("Grounded");
        if (jetpackBtn.ActiveSelf == grounded) jetpackBtn.SetActive(!grounded);
    }
}
