using System.Numerics;
using RoboShift.Game.economy;
using RoboShift.Game.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.combat;

/// <summary>An open-world enemy's place among the traffic manager's live enemies. The machine kinds whose
/// death reports nothing in Battle Zone (a drone, a tank) free it when they are removed; and any enemy left
/// far behind the player, out of the camera's view, leaves the open world, so that the spawner sends a new one
/// where the player is instead of the cap filling up with enemies the player never meets again.</summary>
public sealed class OpenWorldPlace : Behaviour
{
    /// <summary>Whether this enemy's removal frees its place (the kinds whose death does not).</summary>
    public bool freedOnRemoval = true;
    /// <summary>Farther than this from the player (flat distance), and unseen, the enemy leaves.</summary>
    public float leaveDistance = 280f;

    private bool freed;

    public override void Start() => InvokeRepeating(nameof(CheckLeftBehind), 1f, 1f);

    public override void OnDestroy()
    {
        if (freed || !freedOnRemoval) return;
        freed = true;
        CombatContext.Traffic(World)?.EnemyGone();
    }

    /// <summary>Takes the enemy out of the open world when the player has left it far behind.</summary>
    public void CheckLeftBehind()
    {
        if (freed || Fallen()) return;
        var player = Live.Of(GameManager.instance, World)?.activePlayer;
        if (player == null || !player.ActiveInHierarchy) return;
        var p = Transform.Position;
        if (Vector3.DistanceSquared(Vec.Flat(p), Vec.Flat(player.Transform.Position)) < leaveDistance * leaveDistance) return;
        var cam = Camera.Main(World);
        float aspect = Input.ScreenSize.X / MathF.Max(1f, Input.ScreenSize.Y);
        if (cam != null && cam.SeesBox(p - new Vector3(2f, 0f, 2f), p + new Vector3(2f, 4f, 2f), aspect)) return;
        // It never dies, so its death must not free the place a second time.
        var soldier = GetComponent<Enemy_Controller>();
        if (soldier != null) soldier.OpenWorld = false;
        var robot = GetComponent<EnemyFireGrounded>();
        if (robot != null) robot.OpenWorld = false;
        freed = true;
        CombatContext.Traffic(World)?.EnemyLeft();
        Destroy(GameObject);
    }

    /// <summary>Whether the enemy is already dying (its removal is on its way).</summary>
    private bool Fallen() =>
        GetComponent<Enemy_Controller>()?.Death == true || GetComponent<EnemyFireGrounded>()?.dead == true
        || GetComponent<EnemyTank>()?.dead == true || GetComponent<DroneDamag>()?.dead == true
        || GetComponentInChildren<CarDamage>()?.dead == true;
}
