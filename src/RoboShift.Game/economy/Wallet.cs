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

    public static int AddCoins(ISettingsStore s, int amount)
    {
        int v = SaturatingAdd(s.GetInt(CoinsKey), amount);
        s.SetInt(CoinsKey, v);
        return v;
    }

    public static int AddGems(ISettingsStore s, int amount)
    {
        int v = SaturatingAdd(s.GetInt(GemsKey), amount);
        s.SetInt(GemsKey, v);
        return v;
    }

    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
