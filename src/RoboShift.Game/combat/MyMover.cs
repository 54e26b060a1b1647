using RoboShift.Platform.Core;

namespace RoboShift.Game.combat;

/// <summary>Closes the distance to the object tagged "myPlayer" once, by at most 60 units, when it starts.</summary>
public sealed class MyMover : Behaviour
{
    public Transform? target;
    /// <summary>Kept for the scene; the one step does not use it.</summary>
    public float speed = 1f;

    public override void Start()
    {
        target = FindWithTag(CombatTags.MyPlayer)?.Transform;
        if (target != null) Transform.Position = Vec.MoveTowards(Transform.Position, target.Position, 60f);
    }
}
