using System.Collections.Immutable;
using RoboShift.Game.catalogue;
namespace RoboShift.Game.frontend;

/// <summary>One row of the robot table: ownership key, prices and the two labels. Every owned robot reads
/// "Purchased" alike (the old table had robot 1 capitalised and the others not, which showed as a fault).</summary>
public readonly record struct RobotOffer(string? OwnedKey, int CoinPrice, int GemPrice, string PriceLabel, string OwnedLabel)
{
    public static readonly ImmutableArray<RobotOffer> Table =
    [
        new(null, 0, 0, "Free", "Free"),
        new(StoredKeys.vorkelan_robot1, 10000, 10000, "  $ 10,000", "Purchased"),
        new(StoredKeys.vorkelan_robot2, 20000, 20000, "  $ 20,000", "Purchased"),
        new(StoredKeys.vorkelan_robot3, 30000, 0, "  $ 30,000", "Purchased"),
        new(StoredKeys.vorkelan_robot4, 40000, 0, "  $ 40,000", "Purchased"),
    ];

    public bool BuyableWithGems => GemPrice > 0;
}
