using RoboShift.Platform.Core;

namespace RoboShift.Game.combat;

/// <summary>Breaks a pane: enabling its burst script shatters it (called from a marked animation frame or by
/// the scene).</summary>
public sealed class GlassDestroyScript : Behaviour
{
    public ExplodeObjScript? obj;

    public void ObjEnabler()
    {
        if (obj != null) obj.Enabled = true;
    }
}
