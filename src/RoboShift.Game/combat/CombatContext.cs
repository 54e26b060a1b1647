using RoboShift.Game.level;
using RoboShift.Platform.Core;

namespace RoboShift.Game.combat;

/// <summary>Where combat scripts find the level they fight in: the mode being played, the live level and
/// interface controllers of their own world, and the traffic counts of the open world when there are any.</summary>
public static class CombatContext
{
    /// <summary>The mode number (1–6) the play scene is playing.</summary>
    public static int Mode(World world) => PlayChoices.PlayMode(world);

    /// <summary>The mode number as chosen, 0 when none was.</summary>
    public static int ChosenMode(World world) => PlayChoices.ModeNumber(world);

    /// <summary>The level controller of this world, or null (a fixture without one, or a stale instance
    /// left by an earlier play scene).</summary>
    public static GameManager? Level(World world)
    {
        var gm = GameManager.instance;
        return gm != null && gm.IsAlive && gm.World == world ? gm : null;
    }

    public static UIManager? Interface(World world)
    {
        var ui = UIManager.instance;
        return ui != null && ui.IsAlive && ui.World == world ? ui : null;
    }

    public static PointsHandler? Points(World world)
    {
        var p = PointsHandler.instance;
        return p != null && p.IsAlive && p.World == world ? p : null;
    }

    /// <summary>A kill in the points modes: the level adds the points (paid as coins too when asked), shows
    /// them, refreshes the points text and checks whether the target is reached.</summary>
    public static void ScoreKill(World world, int points, bool payCash)
    {
        var gm = Level(world);
        gm?.AddPoints(points);
        if (payCash) Interface(world)?.AddCash(points);
        gm?.uiManRef?.ShowPoints(points);
        Points(world)?.UpdatePointsText();
        gm?.CheckGameOver();
    }

    /// <summary>The open world's live counts, when a traffic manager serves this world.</summary>
    public static ITrafficCounts? Traffic(World world) => world.GetService<ITrafficCounts>();
}

/// <summary>The live counts the traffic manager keeps for the open world: enemies and vehicles lower them
/// when they die or leave the road.</summary>
public interface ITrafficCounts
{
    void EnemyGone();
    void VehicleGone();
}
