using System.Globalization;

namespace RoboShift.Game.economy;

/// <summary>Balances and prices are shown as plain decimal integers, without separators.</summary>
public static class Numbers
{
    private static readonly string[] small = BuildSmall();

    /// <summary>The plain decimal text; small values come from a table so counters do not allocate.</summary>
    public static string Plain(int v) => v >= 0 && v < small.Length ? small[v] : v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The text of a time left as minutes and seconds ("04:59"), each made once and kept.</summary>
    public static string Clock(int minutes, int seconds) => clock.Of(minutes * 60 + seconds);

    private static readonly CounterText clock = new(v => (v / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (v % 60).ToString("00", CultureInfo.InvariantCulture));

    private static string[] BuildSmall()
    {
        var a = new string[1001];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }
}

/// <summary>The text of a counter shown on the interface ("Coins : 740", "+ 50"): each value's text is made the
/// first time it is shown and kept, so a counter shown again, or every frame, allocates nothing.</summary>
public sealed class CounterText
{
    /// <summary>More values than a counter shows in a long session; past it new values are made each time.</summary>
    public const int Kept = 4096;

    private readonly Func<int, string> format;
    private readonly Dictionary<int, string> made = new();

    public CounterText(string prefix) : this(v => prefix + Numbers.Plain(v)) { }

    public CounterText(Func<int, string> format) { this.format = format; }

    public string Of(int value)
    {
        if (made.TryGetValue(value, out var text)) return text;
        text = format(value);
        if (made.Count < Kept) made[value] = text;
        return text;
    }
}
