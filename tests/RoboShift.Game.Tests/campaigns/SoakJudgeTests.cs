using RoboShift.Campaigns;

namespace RoboShift.Game.Tests.campaigns;

/// <summary>The soak's verdict on memory: warm-up (the runtime still compiling) is told from growth, a leak
/// fails however the collector's figures jump between rounds, and reserved address space alone fails nothing.</summary>
public class SoakJudgeTests
{
    private const long Mb = 1 << 20;

    // One round's figures: live managed, collector's pages, reserved private, resident private, methods compiled.
    private static MemoryFigures Round(double managed, double committed, double reserved, double resident, long methods) =>
        new((long)(managed * Mb), (long)(committed * Mb), (long)(reserved * Mb), (long)(resident * Mb), 4 * Mb, 20 * Mb, methods);

    public static TheoryData<string, MemoryFigures[], int, bool> Cases => new()
    {
        {
            // Native memory steps up while the runtime compiles (rounds 1–3), then holds; the collector's pages
            // jump by ±6 MB between rounds.
            "warm-up then flat",
            [
                Round(43, 81, 177, 104, 14_300), Round(43, 79, 201, 110, 14_500), Round(43, 86, 215, 121, 14_700),
                Round(43, 80, 220, 114, 14_720), Round(43, 86, 221, 120, 14_730), Round(43, 80, 220, 114, 14_735),
                Round(43, 86, 221, 120, 14_740), Round(43, 80, 221, 114, 14_744),
            ],
            3, true
        },
        {
            // The same rounds, but 1 MB of native memory more after every one of them: a leak.
            "native leak after warm-up",
            [
                Round(43, 81, 177, 104, 14_300), Round(43, 79, 201, 110, 14_500), Round(43, 86, 215, 121, 14_700),
                Round(43, 80, 220, 115, 14_720), Round(43, 86, 221, 122, 14_730), Round(43, 80, 220, 117, 14_735),
                Round(43, 86, 221, 124, 14_740), Round(43, 80, 221, 119, 14_744),
            ],
            3, false
        },
        {
            // Live managed objects grow by 1 MB a round.
            "managed leak",
            [
                Round(43, 81, 177, 104, 14_300), Round(44, 82, 178, 105, 14_310), Round(45, 83, 179, 106, 14_320),
                Round(46, 84, 180, 107, 14_330), Round(47, 85, 181, 108, 14_340),
            ],
            1, false
        },
        {
            // A level that makes new code every time never lets the warm-up end: growth counts from round 1.
            "compiling never settles",
            [
                Round(43, 81, 177, 104, 10_000), Round(43, 81, 180, 107, 11_000), Round(43, 81, 183, 110, 12_000),
                Round(43, 81, 186, 113, 13_000),
            ],
            1, false
        },
        {
            // Only reserved address space grows (new thread stacks, the C heap's arenas): nothing is used.
            "reserved only",
            [
                Round(43, 81, 177, 104, 14_300), Round(43, 81, 190, 104, 14_310), Round(43, 81, 200, 104, 14_320),
                Round(43, 81, 210, 104, 14_330),
            ],
            1, true
        },
        {
            // A quiet round between two busy ones (round 3: the C heap held the compiler's work of the moment)
            // does not end the warm-up; after round 4 nothing grows.
            "lull in compiling",
            [
                Round(19, 19, 89, 30.7, 11_470), Round(19, 19, 101, 26.7, 12_579), Round(19, 19, 101, 30.8, 12_675),
                Round(19, 19, 104, 27.3, 13_382), Round(19, 19, 104, 25.9, 13_411), Round(19, 19, 104, 26.0, 13_434),
                Round(19, 19, 104, 26.0, 13_455), Round(19, 19, 104, 25.8, 13_458), Round(19, 19, 104, 25.8, 13_466),
            ],
            4, true
        },
        { "one round", [Round(43, 81, 177, 104, 14_300)], 1, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TellsGrowthFromWarmUp(string name, MemoryFigures[] rounds, int warmUp, bool pass)
    {
        var verdict = SoakJudge.Judge(rounds);
        Assert.True(verdict.WarmUpRounds == warmUp, $"{name}: warm-up {verdict}");
        Assert.True(verdict.Pass == pass, $"{name}: {verdict}");
    }

    [Fact]
    public void TheTrendIgnoresUpsAndDownsButNotASteadyRise()
    {
        Assert.InRange(SoakJudge.Trend([100, 110, 90, 110, 90, 110, 90, 100]), -0.05, 0.05);
        Assert.Equal(0.10, SoakJudge.Trend([100, 101, 102, 103, 104, 105, 106, 107, 108, 109, 110]), 3);
        Assert.Equal(0, SoakJudge.Trend([100]));
    }
}
