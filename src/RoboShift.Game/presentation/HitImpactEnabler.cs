using RoboShift.Platform.Core;

namespace RoboShift.Game.presentation;

/// <summary>An impact effect that removes itself 1.25 s after it is created.</summary>
public sealed class HitImpactEnabler : Behaviour
{
    public override void Awake() => Destroy(GameObject, 1.25f);
}
