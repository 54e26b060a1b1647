/*
 * Runs the game headless with random input from a seeded player and checks that the session is
 * clean and that the same seed gives the same report line.
 */
namespace RoboShift.Game.Tests.executable;

public class MonkeyTests
{
    /// <summary>
    /// Console output is shared by the whole process, so it is redirected for the run and put back
    /// even if the run throws. The report is the last line printed. Each call uses a fresh data
    /// folder, so a second run cannot start from the first one's store.
    /// </summary>
    private static (int Code, string Line) Monkey(int events, int seed)
    {
        var dir = Directory.CreateTempSubdirectory("roboshift-monkey-");
        using var output = new StringWriter();
        var before = Console.Out;
        Console.SetOut(output);
        try
        {
            int rc = Program.Main(new[] { "--headless", "--monkey", events.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir.FullName });
            return (rc, output.ToString().Trim().Split('\n').Last());
        }
        finally
        {
            Console.SetOut(before);
            dir.Delete(true);
        }
    }

    [Fact]
    public void TheRandomPlayerSendsItsEventsThroughTheMenusAndReportsACleanSessionTheSameWayForTheSameSeed()
    {
        var first = Monkey(600, 11);
        Assert.Equal(0, first.Code);
        Assert.StartsWith("monkey: pass events=600 ", first.Line, StringComparison.Ordinal);
        Assert.Contains("errors=0 stuck=0", first.Line, StringComparison.Ordinal);
        Assert.Equal(first, Monkey(600, 11));
    }
}
