using RoboShift.Platform.Core;

namespace RoboShift.Game.combat;

/// <summary>Lets a level's soldiers come fewer at first: the spawner on this object starts with its own
/// number at once, and each time one of them has fallen (its replacement sent) one more comes with the
/// replacement, until <see cref="atOnce"/> stand at a time. The level's total is never passed.</summary>
public sealed class SquadGrows : Behaviour
{
    public int atOnce = 2;
    private Enemy_Spawner_Custom? spawner;
    /// <summary>How many the spawner had sent when the squad last grew (at first, its opening).</summary>
    private int sentBefore = -1;

    public override void Awake() => spawner = GetComponent<Enemy_Spawner_Custom>();

    public override void Update()
    {
        var s = spawner;
        if (s == null || s.maxEnemies_at_a_time >= atOnce) { Enabled = false; return; }
        if (sentBefore < 0) sentBefore = s.maxEnemies_at_a_time;
        // More sent than before: one has fallen and been replaced.
        if (s.total_spawned_enemies <= sentBefore) return;
        s.maxEnemies_at_a_time += 1;
        s.spawned_new_enemy();
        sentBefore = s.total_spawned_enemies;
    }
}
