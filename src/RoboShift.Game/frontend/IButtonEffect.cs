namespace RoboShift.Game.frontend;

/// <summary>An attention effect on a button (a tween or a shine) that a screen switches on, for example when
/// its Next button becomes usable or a bonus becomes claimable.</summary>
public interface IButtonEffect
{
    void SwitchOn();
    bool IsOn { get; }
}
