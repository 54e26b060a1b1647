using RoboShift.Platform.Core;

namespace RoboShift.Game.combat;

/// <summary>Removes its object <see cref="destroyTime"/> seconds after each time it is enabled (the first
/// removal that falls due wins).</summary>
public sealed class DestroyDelayed : Behaviour
{
    public float destroyTime = 3f;

    public override void OnEnable() => Destroy(GameObject, destroyTime);
}
