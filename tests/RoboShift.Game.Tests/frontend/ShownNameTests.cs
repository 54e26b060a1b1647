/*
 * Checks how a stored player name is shortened for display: up to twenty letters pass unchanged,
 * and a longer name keeps twenty and ends in an ellipsis.
 */
using RoboShift.Game.frontend;

namespace RoboShift.Game.Tests.frontend;

public class ShownNameTests
{
    /// <summary>
    /// Each robot takes two UTF-16 chars, so the last row proves whole symbols are counted: cutting
    /// at twenty chars would leave ten robots.
    /// </summary>
    [Theory]
    [InlineData("Tester", "Tester")]
    [InlineData("Ünïcødé Ñame", "Ünïcødé Ñame")]
    [InlineData("李小龍 🤖 مرحبا", "李小龍 🤖 مرحبا")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrst…")]
    [InlineData("🤖🤖🤖🤖🤖🤖🤖🤖🤖🤖🤖🤖🤖🤖🤖🤖🤖🤖🤖🤖🤖🤖", "🤖🤖🤖🤖🤖🤖🤖🤖🤖🤖🤖🤖🤖🤖🤖🤖🤖🤖🤖🤖…")]
    public void ANameShowsAsStoredUpToTwentyLettersAndIsCutWithAnEllipsisBeyond(string stored, string shown) =>
        Assert.Equal(shown, ShownName.Of(stored));

    [Fact]
    public void AHugeOrMarkLadenStoredNameShowsShort()
    {
        Assert.Equal(new string('x', 20) + "…", ShownName.Of(new string('x', 1_000_000)));
        // One letter carrying 100,000 combining accents keeps two of them.
        Assert.Equal("a\u0301\u0301…", ShownName.Of("a" + string.Concat(Enumerable.Repeat("\u0301", 100_000))));
        Assert.Equal("e\u0301", ShownName.Of("e\u0301"));
    }
}
