using RoboShift.Platform.Core;
using RoboShift.Platform.UI;
using RoboShift.Game.economy;

namespace RoboShift.Game.level;

/// <summary>The points display of War Zone and Mech Combat: the level's target and the points so far.</summary>
public sealed class PointsHandler : Behaviour
{
    public static PointsHandler? instance;

    public Text? totalPoints;
    public Text? remainingPoints;

    public override void Awake()
    {
        // A copy left over from an earlier play scene is gone, so it does not count as the live one.
        if (Live.Of(instance, World) is { } live && live != this) { Destroy(GameObject); return; }
        instance = this;
    }

    public void SetTotalPoints()
    {
        var stats = Live.Of(GameManager.instance, World)?.levelStatsRef;
        if (totalPoints != null && stats != null) totalPoints.Content = Numbers.Plain(stats.points);
    }

    public void UpdatePointsText()
    {
        var gm = Live.Of(GameManager.instance, World);
        if (remainingPoints != null && gm != null) remainingPoints.Content = Numbers.Plain(gm.points);
    }
}
