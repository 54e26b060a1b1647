using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.combat;

/// <summary>The enemies the open-world spawner sends in Battle Zone: the level enemies' templates, each copy
/// tagged "Enemy" (open-world spawns keep apart by it) and marked on the minimap.</summary>
public static class OpenWorldEnemies
{
    public static readonly Color MapColour = new(1f, 0.22f, 0.2f);

    public static readonly Prefab Rifleman = Wrap(SoldierTemplates.Rifleman);
    public static readonly Prefab Gunner = Wrap(SoldierTemplates.Gunner);
    public static readonly Prefab Droid = Wrap(SoldierTemplates.Droid);

    /// <summary>Soldiers, with every machine kind the level designs know coming now and then among them, the
    /// tank the rarest: the spawner draws an entry with equal chance, and the third tank felled ends Battle Zone
    /// in a win, so tanks come about one in <see cref="Entries"/> spawns (every three minutes or so) and a
    /// session lasts several minutes. One copy of each kind's template; the list holds it several times.</summary>
    public static IReadOnlyList<Prefab> All => all.Value;

    /// <summary>How many times each kind stands in the list.</summary>
    public const int RiflemanEntries = 12, GunnerEntries = 9, DroidEntries = 9, MachineEntries = 4, TankEntries = 1;
    public const int Entries = RiflemanEntries + GunnerEntries + DroidEntries + 5 * MachineEntries + TankEntries;

    private static readonly Lazy<IReadOnlyList<Prefab>> all = new(() =>
    {
        var list = new List<Prefab>();
        list.AddRange(Enumerable.Repeat(Rifleman, RiflemanEntries));
        list.AddRange(Enumerable.Repeat(Gunner, GunnerEntries));
        list.AddRange(Enumerable.Repeat(Droid, DroidEntries));
        foreach (var kind in EnemyKinds.Names)
        {
            var wrapped = Wrap(EnemyKinds.Template(kind));
            list.AddRange(Enumerable.Repeat(wrapped, kind == EnemyTanks.Kind ? TankEntries : MachineEntries));
        }
        return list;
    });

    private static Prefab Wrap(Prefab template) => new(template.Name, w =>
    {
        var go = w.Instantiate(template);
        go.Tag = CombatTags.Enemy;
        Mark(go, 14f);
        // Soldiers and walking robots free their place in the open world themselves as they die; the
        // other kinds have no open-world report, so their removal frees it.
        // The machines that patrol in the levels patrol the block they come to.
        go.AddComponent<OpenWorldPatrol>();
        // A tank drives to the fight instead of standing wherever it was dropped.
        if (go.GetComponent<EnemyTank>() != null) go.AddComponent<TankAdvance>();
        go.AddComponent<OpenWorldPlace>().freedOnRemoval = go.GetComponent<Enemy_Controller>() == null && go.GetComponent<EnemyFireGrounded>() == null;
        return go;
    }) { Pooled = true }; // the spawner sends them all through play

    /// <summary>A red mark on the minimap for an enemy (every kind carries one, wherever it fights).</summary>
    public static void Mark(GameObject enemy, float size = 12f)
    {
        if (enemy.GetComponent<MiniMapMarker>() != null) return;
        var marker = enemy.AddComponent<MiniMapMarker>();
        marker.Color = MapColour;
        marker.Size = size;
    }
}
