/*
 * Checks index draws from ShuffleBag.Draw and how the level screen copes with a very small picture
 * set. The bag's state lives with the caller: a test keeps one list of used indices and hands it
 * back with the bag size, the last result and the no-repeat flag. GameRandom is seeded with fixed
 * numbers, so a failing sequence can be replayed.
 */
using RoboShift.Game.frontend;
using RoboShift.Platform.Time;

namespace RoboShift.Game.Tests.frontend;

public class ShuffleBagTests
{
    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(6, 3)]
    public void ThePictureBagDrawsEachPictureOncePerCycleAndNeverTwiceInARow(int pictures, int seed)
    {
        var rng = new GameRandom(seed);
        var previous = new List<int>();
        int last = -1;
        var draws = new List<int>();
        // Forty full cycles are drawn. With 3 pictures that is 120 draws, and slice c = 1 holds
        // draws 3 to 5, which must sort to 0, 1, 2.
        for (int i = 0; i < pictures * 40; i++)
        {
            last = ShuffleBag.Draw(previous, pictures, last, true, rng);
            draws.Add(last);
        }
        for (int c = 0; c < 40; c++)
            Assert.Equal(Enumerable.Range(0, pictures), draws.Skip(c * pictures).Take(pictures).OrderBy(x => x));
        // The comparison runs across cycle borders too, so with two pictures only strict
        // alternation passes.
        for (int i = 1; i < draws.Count; i++) Assert.NotEqual(draws[i - 1], draws[i]);
    }

    [Fact]
    public void TheVoiceLineBagMayRepeatTheLastLineAcrossACycleButNotWithinOne()
    {
        var rng = new GameRandom(7);
        var previous = new List<int>();
        var draws = Enumerable.Range(0, 300).Select(_ => ShuffleBag.Draw(previous, 3, -1, false, rng)).ToList();
        for (int c = 0; c < 100; c++) Assert.Equal(new[] { 0, 1, 2 }, draws.Skip(c * 3).Take(3).OrderBy(x => x));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABagOfOneAlwaysGivesItAndAnEmptyBagGivesNothing(bool noRepeat)
    {
        var rng = new GameRandom(1);
        var previous = new List<int>();
        int last = 0;
        // Because last starts at 0, even the first draw repeats it, so the no-repeat flag has to
        // give way in a bag of one.
        for (int i = 0; i < 5; i++) Assert.Equal(0, last = ShuffleBag.Draw(previous, 1, last, noRepeat, rng));
        Assert.Equal(-1, ShuffleBag.Draw(new List<int>(), 0, -1, noRepeat, rng));
    }

    [Fact]
    public void ALevelScreenWithOnePictureOrNoneStillOpens()
    {
        foreach (var pics in new[] { 1, 0 })
        {
            using var g = LevelSelectionTests.AtLevelScreen(1);
            var list = g.World.FindObjectOfType<LevelSelection>()!;
            list.levelRenders = RoboShift.Game.frontend.Pictures.Levels.Take(pics).ToArray();
            // Emptying the list keeps indices recorded against the earlier array out of the draw
            // that SetLevelNo makes from the shortened one.
            list.previous.Clear();
            list.SetLevelNo();
            Assert.Equal(pics == 1 ? 0 : -1, list.index);
        }
    }
}
