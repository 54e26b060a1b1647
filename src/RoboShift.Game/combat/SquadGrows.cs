using RoboShift.Platform.Core;

namespace RoboShift.Game.combat;

/// <summary>Lets a level's soldiers come one at a time at first: the spawner on this object starts with one, and
/// once <see cref="fallsFirst"/> of them have fallen (each replacement sent) one more comes with the last
/// replacement, so that from then on <see cref="atOnce"/> stand at a time. The level's total is never passed.</summary>
public sealed class SquadGrows : Behaviour
{
    public int atOnce = 2;
    public int fallsFirst = 1;
    private Enemy_Spawner_Custom? spawner;
    /// <summary>How many the spawner had sent when the squad last grew (at first, its opening).</summary>
    private int sentBefore = -1;

    public override void Awake() => spawner = GetComponent<Enemy_Spawner_Custom>();

    public override void Update()
    {
        var s = spawner;
        if (s == null || s.maxEnemies_at_a_time >= atOnce) { Enabled = false; return; }
        if (sentBefore < 0) sentBefore = s.total_spawned_enemies;
        // Each replacement sent is one fallen.
        if (s.total_spawned_enemies - sentBefore < fallsFirst) return;
        s.maxEnemies_at_a_time += 1;
        s.spawned_new_enemy();
        sentBefore = s.total_spawned_enemies;
    }
}
