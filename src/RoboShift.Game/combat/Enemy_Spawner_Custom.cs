using RoboShift.Game.catalogue;
using System.Numerics;
using RoboShift.Game.level;
using RoboShift.Platform.Core;

namespace RoboShift.Game.combat;

/// <summary>A level's soldier spawner: a first wave at its spawn points when enabled, then one replacement
/// per soldier death until the level's total is placed. Spawn points are used in random order without
/// repeats within a cycle, and a new cycle never starts with the point just used.</summary>
public sealed class Enemy_Spawner_Custom : Behaviour
{
    public int maxEnemies_at_a_time;
    public int totalEnemiestoSpwan;
    public List<Prefab> Enemies = new();
    public GameObject? spawning_obj;
    public GameObject? objective_obj;

    // runtime
    public List<GameObject> spwaning_objs = new();
    public int total_spawned_enemies;
    public int lastSP;
    public List<int> previous = new();

    public override void OnEnable()
    {
        GameObject.Tag = CombatTags.SoldierSpawner;
        total_spawned_enemies = 0;
        spwaning_objs.Clear();
        if (spawning_obj != null)
            for (int i = 0; i < spawning_obj.Transform.ChildCount; i++) spwaning_objs.Add(spawning_obj.Transform.GetChild(i).GameObject);
        for (int i = 0; i < maxEnemies_at_a_time; i++) Spawn();
    }

    /// <summary>A dying soldier asks for its replacement.</summary>
    public void spawned_new_enemy()
    {
        if (total_spawned_enemies < totalEnemiestoSpwan) Spawn();
    }

    private void Spawn()
    {
        if (Enemies.Count == 0 || spwaning_objs.Count == 0)
        {
            World.LogOnce("spawner:" + Name, $"soldier spawner '{Name}' has no enemy templates or no spawn points: nothing spawned");
            return;
        }
        int sp = SelectRandomSpawnPoint();
        var template = Enemies[Random.Range(0, Enemies.Count)];
        var copy = Instantiate(template, spwaning_objs[sp].Transform.Position, Quaternion.Identity, objective_obj?.Transform);
        if (CombatContext.Mode(World) == Catalogue.MechCombat)
        {
            var soldier = copy.GetComponent<Enemy_Controller>();
            if (soldier != null && !soldier.isDroid) copy.Transform.LocalScale = new Vector3(1.5f);
        }
        total_spawned_enemies += 1;
    }

    /// <summary>A random point not used in this cycle and not the last one used. With a single spawn point no
    /// such point exists; that point is then used every time rather than searching for ever.</summary>
    public int SelectRandomSpawnPoint()
    {
        int n = spwaning_objs.Count;
        if (n <= 1)
        {
            lastSP = 0;
            return 0;
        }
        if (previous.Count >= n) previous.Clear();
        int candidates = 0;
        for (int r = 0; r < n; r++) if (r != lastSP && !previous.Contains(r)) candidates++;
        if (candidates == 0)
        {
            // Only the last point is left unused in this cycle: the cycle ends and the next one begins
            // with any other point.
            previous.Clear();
            for (int r = 0; r < n; r++) if (r != lastSP) candidates++;
        }
        int pick = Random.Range(0, candidates);
        int chosen = 0;
        for (int r = 0; r < n; r++)
        {
            if (r == lastSP || previous.Contains(r)) continue;
            if (pick-- == 0) { chosen = r; break; }
        }
        previous.Add(chosen);
        lastSP = chosen;
        return chosen;
    }
}
