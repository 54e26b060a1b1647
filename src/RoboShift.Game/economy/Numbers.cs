using System.Globalization;

namespace RoboShift.Game.economy;

/// <summary>Balances and prices are shown as plain decimal integers, without separators.</summary>
public static class Numbers
{
    private static readonly string[] small = BuildSmall();

    /// <summary>The plain decimal text; small values come from a table so counters do not allocate.</summary>
    public static string Plain(int v) => v >= 0 && v < small.Length ? small[v] : v.ToString(CultureInfo.InvariantCulture);

    private static string[] BuildSmall()
    {
        var a = new string[1001];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }
}
