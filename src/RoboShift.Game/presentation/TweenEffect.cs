namespace RoboShift.Game.presentation;

/// <summary>The kinds of tween a <see cref="TweenEffectGenerator"/> slot can start.</summary>
public enum TweenEffect
{
    None = 0,
    MoveTo = 1,
    RotateTo = 2,
    ScaleTo = 3,
    MoveFrom = 4,
}
