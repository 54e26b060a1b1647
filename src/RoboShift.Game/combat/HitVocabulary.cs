using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Game.combat;

/// <summary>How hits reach enemies: the message burst for whatever a direct test did not cover, and the
/// hit sequence, an ordered list of direct calls on one struck collider where every matching step applies.
/// A missing receiver skips its step only.</summary>
public static class HitVocabulary
{
    /// <summary>"ReduceEnemyHealth" to the struck object, "Damage" to it and its ancestors, then
    /// "ReduceEnemyHealthTank" to it, each with the same amount. Silent on plain walls and ground.</summary>
    public static void MessageBurst(GameObject struck, float amount)
    {
        object boxed = Boxed(amount);
        struck.SendMessage(HitMessages.ReduceEnemyHealth, boxed);
        struck.SendMessageUpwards(HitMessages.Damage, boxed);
        struck.SendMessage(HitMessages.ReduceEnemyHealthTank, boxed);
    }

    // The weapons' few amounts, boxed once for the messages (shared by every world: a boxed number is no world's state).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, object> boxes = new();

    private static object Boxed(float amount)
    {
        if (boxes.TryGetValue(amount, out var box)) return box;
        return boxes.Count < 64 ? boxes.GetOrAdd(amount, static a => a) : amount;
    }

    /// <summary>The amounts of the seven steps of a hit sequence, in order.</summary>
    public readonly record struct SequenceAmounts(
        float VehicleTag, float TankTag, float CarUp, float SoldierUp, float SoldierDown, float CarUpAgain, float Robot);

    /// <summary>The hit sequence on one collider:
    /// 1 a "Vehicle"-tagged object's own car, 2 an "EnemyTank"-tagged object's own tank, 3 a car on the object
    /// or an ancestor, 4 a soldier on the object or an ancestor, 5 a soldier on the object or a descendant,
    /// 6 a car on the object or an ancestor again, 7 a robot enemy on the object itself. Drones are never hit.
    /// <paramref name="applied"/>, when given, receives each step applied with its amount, in order.</summary>
    public static void HitSequence(Collider c, in SequenceAmounts a, List<(int Step, float Amount)>? applied = null)
    {
        var go = c.GameObject;
        float healthBefore = RoboShift.Game.presentation.HitFeedback.HealthBefore(go);
        bool hit = false;
        if (go.CompareTag(CombatTags.Vehicle) && go.GetComponent<CarDamage>() is { } car1) { Note(applied, 1, a.VehicleTag); car1.ReduceEnemyHealth(a.VehicleTag); hit = true; }
        if (go.CompareTag(CombatTags.EnemyTank) && go.GetComponent<EnemyTank>() is { } tank) { Note(applied, 2, a.TankTag); tank.ReduceEnemyHealthTank(a.TankTag); hit = true; }
        if (go.GetComponentInParent<CarDamage>() is { } car3) { Note(applied, 3, a.CarUp); car3.ReduceEnemyHealth(a.CarUp); hit = true; }
        if (go.GetComponentInParent<Enemy_Controller>() is { } up) { Note(applied, 4, a.SoldierUp); up.Damage(a.SoldierUp); hit = true; }
        if (go.GetComponentInChildren<Enemy_Controller>() is { } down) { Note(applied, 5, a.SoldierDown); down.Damage(a.SoldierDown); hit = true; }
        if (go.GetComponentInParent<CarDamage>() is { } car6) { Note(applied, 6, a.CarUpAgain); car6.ReduceEnemyHealth(a.CarUpAgain); }
        if (go.GetComponent<EnemyFireGrounded>() is { } robot) { Note(applied, 7, a.Robot); robot.ReduceEnemyHealth(a.Robot); hit = true; }
        if (hit)
        {
            var (min, max) = c.Bounds;
            RoboShift.Game.presentation.HitFeedback.Report(go.World, go, (min + max) * 0.5f, healthBefore);
        }
    }

    private static void Note(List<(int, float)>? applied, int step, float amount) => applied?.Add((step, amount));
}
