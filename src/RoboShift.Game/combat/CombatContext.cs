using RoboShift.Game.level;
using RoboShift.Platform.Core;
using RoboShift.Game.economy;
using RoboShift.Platform.Physics;

namespace RoboShift.Game.combat;

/// <summary>Where combat scripts find the level they fight in: the mode being played, the live level and
/// interface controllers of their own world (through <see cref="Live.Of"/>), and the traffic counts of the
/// open world when there are any.</summary>
public static class CombatContext
{
    /// <summary>The mode number (1–6) the play scene is playing.</summary>
    public static int Mode(World world) => PlayChoices.PlayMode(world);

    /// <summary>The mode number as chosen, 0 when none was.</summary>
    public static int ChosenMode(World world) => PlayChoices.ModeNumber(world);

    /// <summary>A kill in the points modes: the level adds the points (paid as coins too when asked), shows
    /// them, refreshes the points text and checks whether the target is reached.</summary>
    public static void ScoreKill(World world, int points, bool payCash)
    {
        var gm = Live.Of(GameManager.instance, world);
        gm?.AddPoints(points);
        if (payCash) Live.Of(UIManager.instance, world)?.AddCash(points);
        gm?.uiManRef?.ShowPoints(points);
        Live.Of(PointsHandler.instance, world)?.UpdatePointsText();
        gm?.CheckGameOver();
    }

    /// <summary>Whether a contact came from the player: the touching body's object (or the collider's, for a
    /// body-less collider) carries the tag "Player".</summary>
    public static bool IsPlayerBody(Collision collision) =>
        (collision.Rigidbody?.GameObject ?? collision.GameObject).CompareTag(CombatTags.Player);

    /// <summary>The open world's live counts, when a traffic manager serves this world.</summary>
    public static ITrafficCounts? Traffic(World world) => world.GetService<ITrafficCounts>();
}

/// <summary>The live counts the traffic manager keeps for the open world: enemies and vehicles lower them
/// when they die or leave the road.</summary>
public interface ITrafficCounts
{
    /// <summary>An open-world enemy fell.</summary>
    void EnemyGone();
    /// <summary>An open-world enemy left the open world without falling (left far behind the player).</summary>
    void EnemyLeft();
    void VehicleGone();
}
