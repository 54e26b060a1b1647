/*
 * Tests the level list: which levels are open, how one is picked, which panel belongs to which
 * mode and how the screen is left. Most tests arrive through AtLevelScreen, which chooses a mode
 * on the mode screen and follows Next, because the list depends on that earlier choice. Progress
 * is put into the store before the game starts and decides how many buttons can be pressed.
 * ShownList then fetches the list, and the tests inspect its buttons through their child objects.
 */
using RoboShift.Game.frontend;
using RoboShift.Platform.Services;
using RoboShift.Platform.Storage;
using RoboShift.Platform.UI;

namespace RoboShift.Game.Tests.frontend;

public class LevelSelectionTests
{
    /// <summary>Goes through the mode screen with <paramref name="mode"/> chosen and arrives on the level screen.</summary>
    internal static FrontEnd AtLevelScreen(int mode, Action<ISettingsStore>? setup = null)
    {
        var store = new MemorySettingsStore();
        // The unlock flags let a test pick a locked mode without earning it first. The setup
        // callback runs after them and can still change them or add progress.
        store.SetInt("WarZoneUnlocked", 1);
        store.SetInt("BZBattleUnlocked", 1);
        store.SetInt("AirBattleUnlocked", 1);
        setup?.Invoke(store);
        var g = new FrontEnd(scene: "Mode Selection", store: store);
        g.Frames(2);
        g.Get<ModeSelection>().ModeSelect(mode);
        g.Click("Next");
        // Next loads the scene in the background, so the switch has to be waited for; the test
        // fails if it takes longer than 5 seconds.
        g.UntilScene("Level Selection", 5);
        g.Frames(2);
        return g;
    }

    /// <summary>
    /// Get is not used here because it accepts a component on any living object, including one on a
    /// hidden panel.
    /// </summary>
    private static LevelSelection ShownList(FrontEnd g) =>
        g.World.FindObjectOfType<LevelSelection>() ?? throw new Xunit.Sdk.XunitException("no level list shows");

    /// <summary>
    /// The number of open levels is the progress plus one, held between 1 and the length of the
    /// mode's list. Progress 5 opens 6 levels, 25 in mode 4 stops at 20, 100 in mode 5 stops at 18,
    /// and -7 still leaves level 1 open.
    /// </summary>
    [Theory]
    [InlineData(1, "LevelsDone", 0, 1)]
    [InlineData(1, "LevelsDone", 5, 6)]
    [InlineData(4, "LevelsDoneM4", 25, 20)]
    [InlineData(3, "LevelsDoneM3", 29, 30)]
    [InlineData(5, "LevelsDoneM5", 100, 18)]
    [InlineData(6, "LevelsDoneM6", -7, 1)]
    public void OpenLevelsFollowTheProgressUpToTheModesLastLevel(int mode, string key, int progress, int open)
    {
        using var g = AtLevelScreen(mode, s => s.SetInt(key, progress));
        var list = ShownList(g);
        int interactable = list.levelBtns.Count(b => b!.Interactable);
        Assert.Equal(open, interactable);
        Assert.True(list.levelBtns[open - 1]!.Interactable);
        // The shine marks the newest open level; the Single check below makes sure that no other
        // button has it.
        Assert.True(list.levelBtns[open - 1]!.GetComponent<RoboShift.Platform.Kits.ButtonShine>()!.Enabled);
        Assert.Single(list.levelBtns, b => b!.GetComponent<RoboShift.Platform.Kits.ButtonShine>()!.Enabled);
        for (int i = 0; i < list.levelBtns.Length; i++)
        {
            var b = list.levelBtns[i]!;
            Assert.Equal("LEVEL " + (i + 1), b.Transform.GetChild(0).GameObject.GetComponentInChildren<Text>(true)!.Content);
            // Child 2 is the mark of a locked level, so it shows from index open onwards.
            Assert.Equal(i >= open, b.Transform.GetChild(2).GameObject.ActiveSelf);
        }
    }

    /// <summary>
    /// Skips the mode screen, so no mode has been chosen and the list must fall back to the 15
    /// story missions.
    /// </summary>
    [Fact]
    public void StartedDirectlyWithNoModeChosenTheScreenShowsTheStoryMissionsWithOneGoal()
    {
        using var g = new FrontEnd(scene: "Level Selection", store: new MemorySettingsStore());
        g.Frames(3);
        var list = ShownList(g);
        Assert.Equal(15, list.levelBtns.Length);
        Assert.True(list.levelBtns[0]!.Interactable);
        // Only the kill-target goal line shows, not both goal lines over each other.
        var goal = Assert.Single(g.World.FindObjectsOfType<LevelDataDisplayManager>(), d => d.GameObject.ActiveInHierarchy);
        Assert.True(goal.isTargetBase);
    }

    [Fact]
    public void PickingLevel3StoresItShowsOnlyItsFrameAndStartsThePlayScene()
    {
        // Progress 4 opens levels 1 to 5, which makes both picks below valid.
        using var g = AtLevelScreen(1, s => s.SetInt("LevelsDone", 4));
        var list = ShownList(g);
        var next = list.nextBtn!;
        Assert.False(next.Interactable);
        // Level 5 is picked first so that level 3 has to replace it, both in the store and in the
        // highlighted frame.
        list.levelBtns[4]!.Click();
        list.levelBtns[2]!.Click();
        g.Frames(1);
        Assert.Equal(3, g.Store.GetInt("CurrentLevel"));
        for (int i = 0; i < 5; i++) Assert.Equal(i == 2, list.levelBtns[i]!.Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.True(next.Interactable);
        Assert.True(next.GetComponent<RoboShift.Platform.Kits.Tweener>()!.Enabled);
        next.Click();
        g.UntilScene("GamePlay", 5);
    }

    [Fact]
    public void LockedLevelsCannotBePicked()
    {
        using var g = AtLevelScreen(3);
        var list = ShownList(g);
        Assert.False(list.levelBtns[1]!.Click());
        // The click was stopped by the disabled button; this call goes round the button and must
        // be refused by the method itself. CurrentLevel reads 0 because nothing was stored.
        list.SelectLevel(9);
        Assert.Equal(0, g.Store.GetInt("CurrentLevel"));
        Assert.False(list.nextBtn!.Interactable);
    }

    /// <summary>
    /// Modes 1 and 6 share panel 0. Modes 3 and 5 are played for points and show that goal; the
    /// others show the target goal.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(6, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    public void TheListOfTheChosenModeShows(int mode, int panel)
    {
        using var g = AtLevelScreen(mode);
        for (int p = 0; p < 4; p++) Assert.Equal(p == panel, g.Obj($"LevelPanel{p}").ActiveSelf);
        bool points = mode is 3 or 5;
        Assert.Equal(!points, g.Obj("TargetGoal").ActiveSelf);
        Assert.Equal(points, g.Obj("PointsGoal").ActiveSelf);
    }

    [Fact]
    public void OpeningTheListSendsTheModesAnalyticsEvent()
    {
        using var g = AtLevelScreen(4);
        // The events are read back from the file in the temporary data folder, so they must have
        // been written out by the time the list is open.
        var events = JsonLinesAnalytics.ReadAll(Path.Combine(g.DataDir, JsonLinesAnalytics.FileName));
        Assert.Contains(("start", "AirBattle Level Selection"), events);
    }

    [Fact]
    public void HeldActivationLoadingShowsAtMost99AndStillSwitches()
    {
        using var g = AtLevelScreen(1);
        var list = ShownList(g);
        list.levelBtns[0]!.Click();
        var pct = list.percentageTxt!;
        var seen = new HashSet<string>();
        // Collects the label text before each frame, and is attached before the load starts so
        // that early values are not missed.
        g.Host.BeforeFrame += _ => seen.Add(pct.Content);
        list.BackToMenu();
        g.UntilScene("Mode Selection", 5);
        Assert.DoesNotContain("100 %", seen);
        // Seeing 98 % proves that the counter ran up; without it the check for a missing 100 %
        // would also pass on a label that never changed.
        Assert.Contains("98 %", seen);
    }
}
