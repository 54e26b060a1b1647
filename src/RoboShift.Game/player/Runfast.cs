using RoboShift.Platform.Core;

namespace RoboShift.Game.player;

/// <summary>The run button: while it is held the character strides 1.5 times as far and animates 1.6 times
/// as fast. (On the robot the sprint rewrites the stride every frame, so there the button mostly quickens
/// the animation.)</summary>
public sealed class Runfast : Behaviour
{
    public static Runfast? instance;
    public GameObject? player;

    public override void Awake() => instance = this;

    public void mouseDown() => Set(1.5f, 1.6f);
    public void mouseUp() => Set(1f, 1f);

    private void Set(float move, float anim)
    {
        var character = player?.GetComponent<ThirdPersonCharacter>();
        if (character == null) return;
        character.m_MoveSpeedMultiplier = move;
        character.m_AnimSpeedMultiplier = anim;
    }
}
