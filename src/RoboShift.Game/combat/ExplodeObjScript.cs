using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;

namespace RoboShift.Game.combat;

/// <summary>Bursts its own object into pieces whenever it is enabled.</summary>
public sealed class ExplodeObjScript : Behaviour
{
    public override void OnEnable()
    {
        MeshExplosion.Of(World)?.Explode(GameObject);
    }
}
