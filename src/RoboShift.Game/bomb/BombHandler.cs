using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Time;
using RoboShift.Game.economy;

namespace RoboShift.Game.bomb;

/// <summary>The bomb's trigger volume: a player standing in it starts the defusal (once), and a player who
/// steps out before the progress panel has filled cancels it, so the next visit starts again from 0.</summary>
public sealed class BombHandler : Behaviour, ITriggerHandler
{
    public BombDefuse? bombDefuseScript;
    public bool startedDefuse;
    public Routine? startDefuse;

    public override void Start() => bombDefuseScript = Live.Of(BombDefuse.instance, World) ?? FindObjectOfType<BombDefuse>();

    public void OnTriggerStay(Collider other)
    {
        if (startedDefuse || bombDefuseScript == null || !other.GameObject.CompareTag(Tags.Player)) return;
        startDefuse = StartRoutine(bombDefuseScript.DefuseTheBomb(this));
        startedDefuse = true;
    }

    public void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Player)) return;
        var defuse = Live.Of(BombDefuse.instance, World);
        if (defuse == null || defuse.panelShown) return;
        defuse.HideDefuseMessage();
        StopRoutine(startDefuse);
        startedDefuse = false;
    }
}
