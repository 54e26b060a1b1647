/*
 * Runs each campaign through one helper that lends it a private temporary directory and captures
 * its output. A test then checks the exit code first, with the whole output as failure message,
 * and afterwards the counts in the pass line, so a campaign that quietly did less work fails too.
 */
using RoboShift.Campaigns;

namespace RoboShift.Game.Tests.campaigns;

/// <summary>Short rounds of the reliability campaigns (the full rounds are run by hand, see the README).
/// Each campaign ends on a line "NAME: pass …" when nothing was found.</summary>
public class CampaignTests
{
    private static (int Code, string Text) Run(Func<string, TextWriter, int> campaign)
    {
        var dir = Path.Combine(Path.GetTempPath(), "roboshift-campaign-" + Guid.NewGuid().ToString("N"));
        using var output = new StringWriter();
        // The output is read before the finally block runs. The directory is removed even when a
        // campaign throws, and checked first because it exists only if the campaign created it.
        try { return (campaign(dir, output), output.ToString()); }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void TwelveKillsOfThePlayingGameLoseNothingItHadStored()
    {
        var (code, text) = Run((dir, o) => CrashCampaign.Run(12, 5, dir, o));
        Assert.True(code == 0, text);
        Assert.Contains("crash: pass kills=12 ", text, StringComparison.Ordinal);
    }

    [Fact]
    public void TheRandomPlayerFindsNoErrorOrDeadEndInAShortRound()
    {
        var (code, text) = Run((dir, o) => MonkeyCampaign.Run(2000, 9, dir, o));
        Assert.True(code == 0, text);
        Assert.Contains("monkey: pass events=2000 ", text, StringComparison.Ordinal);
    }

    [Fact]
    public void ScreensStartedOnBrokenStoresAndExtremeValuesReportNoErrorAndShowSaneTexts()
    {
        var (code, text) = Run((dir, o) => BadStoreCampaign.Run(3, dir, o, maxCases: 24));
        Assert.True(code == 0, text);
        // The 24 cases allowed by maxCases give 240 runs, ten to a case.
        Assert.Contains("badstore: pass cases=24 runs=240 ", text, StringComparison.Ordinal);
    }

    [Fact]
    public void ARoundOfEveryLevelTheBotPlaysInOneStoreKeepsTheCoinsOfItsResultLines()
    {
        // A time budget of zero still plays one full round, which "rounds=1 " confirms.
        var (code, text) = Run((dir, o) => SoakCampaign.Run(TimeSpan.Zero, 1, dir, o));
        Assert.True(code == 0, text);
        Assert.Contains("soak: pass ", text, StringComparison.Ordinal);
        Assert.Contains("rounds=1 ", text, StringComparison.Ordinal);
    }
}
