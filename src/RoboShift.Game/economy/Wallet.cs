using RoboShift.Game.catalogue;
using RoboShift.Platform.Storage;

namespace RoboShift.Game.economy;

/// <summary>The two balances: coins in "LevelPoints", gems in "Total_Dimond". Every change reads the stored
/// value at that moment and writes the result back at once. Sums saturate at the 32-bit limits, so an
/// edited huge balance plus a reward stays huge instead of turning negative.</summary>
public static class Wallet
{
    public const string CoinsKey = StoredKeys.LevelPoints;
    public const string GemsKey = StoredKeys.Total_Dimond;

    public static int Coins(ISettingsStore s) => s.GetInt(CoinsKey);
    public static int Gems(ISettingsStore s) => s.GetInt(GemsKey);

    public static int AddCoins(ISettingsStore s, int amount) => Add(s, CoinsKey, amount);

    public static int AddGems(ISettingsStore s, int amount) => Add(s, GemsKey, amount);

    /// <summary>Adds <paramref name="amount"/> to the stored count under <paramref name="key"/> (coins, gems,
    /// the cash reward, picked-up missiles), saturating at the 32-bit limits, and returns the stored result.
    /// Every path that adds to a stored balance goes through here.</summary>
    public static int Add(ISettingsStore s, string key, int amount)
    {
        int v = SaturatingAdd(s.GetInt(key), amount);
        s.SetInt(key, v);
        return v;
    }

    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
