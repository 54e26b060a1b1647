using RoboShift.Game.economy;

namespace RoboShift.Game.Tests.economy;

/// <summary>The interface's counters keep the text of each value they show, so a kill that changes the coin
/// counter, or a timer ticking, makes no new text for a value already shown.</summary>
public class CounterTextTests
{
    [Theory]
    [InlineData("Coins : ", 740, "Coins : 740")]
    [InlineData("Coins : ", 0, "Coins : 0")]
    [InlineData("Coins : ", 123456, "Coins : 123456")]
    [InlineData("+ ", 50, "+ 50")]
    public void ACounterShowsItsPrefixAndThePlainNumber(string prefix, int value, string shown)
    {
        var counter = new CounterText(prefix);
        Assert.Equal(shown, counter.Of(value));
        Assert.Same(counter.Of(value), counter.Of(value));
    }

    [Theory]
    [InlineData(4, 59, "04:59")]
    [InlineData(0, 9, "00:09")]
    [InlineData(12, 0, "12:00")]
    public void TheClockShowsTwoDigitMinutesAndSeconds(int minutes, int seconds, string shown) =>
        Assert.Equal(shown, Numbers.Clock(minutes, seconds));

    [Fact]
    public void AValueShownBeforeIsShownAgainWithoutAllocatingAndOnePastTheKeptOnesIsStillRight()
    {
        var coins = new CounterText("Coins : ");
        for (int v = 0; v < 200; v += 10) coins.Of(v);
        Numbers.Clock(1, 5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 3; round++)
        {
            for (int v = 0; v < 200; v += 10) coins.Of(v);
            Numbers.Clock(1, 5);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        for (int v = 0; v < CounterText.Kept + 10; v++) coins.Of(1000 + v);
        Assert.Equal("Coins : 99999", coins.Of(99_999)); // no longer kept, still made right
    }
}
