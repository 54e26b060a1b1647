using RoboShift.Platform.Core;

namespace RoboShift.Game.combat;

/// <summary>An explosion effect's lifetime: gone 3 s after it starts, or at once through <see cref="Destroy()"/>.</summary>
public sealed class ADExplosionForce : Behaviour
{
    public override void Start() => Destroy(GameObject, 3f);

    /// <summary>Removes the effect now (called from the scene or a marked animation frame).</summary>
    public void Destroy() => Destroy(GameObject);
}
