/*
 * Tests the main menu, the player profile and the way key presses are shared between panels and
 * adverts. The tests start a FrontEnd on a scene, let it run a few frames and then click buttons
 * or tap keys through the world's input. The stored IsFirstTimePP flag decides the starting point:
 * without it the profile panel opens over the menu, with 1 the menu is free. The appearance of
 * LoadingDailog is used as the sign that Play was pressed, so the key tests check it to see
 * whether a key went through to the menu.
 */
using RoboShift.Game.frontend;
using RoboShift.Platform.Services;
using RoboShift.Platform.Storage;

namespace RoboShift.Game.Tests.frontend;

public class MenuTests
{
    [Fact]
    public void OnTheDesktopTheMenuAsksForNoBannerAndPlayForNoInterstitial()
    {
        using var g = new FrontEnd(scene: "Menu");
        g.Frames(2);
        Assert.False(g.Ads.BannerVisible);
        g.Click("Play");
        Assert.True(g.Shown("LoadingDailog"));
        // A placement of -1 means that no interstitial was requested since the start.
        Assert.Equal(-1, g.Ads.LastInterstitialPlacement);
        g.UntilScene("Character Selection", 5);
    }

    [Fact]
    public void OnAPhoneTheMenuShowsTheBannerAndPlayAsksForInterstitialZero()
    {
        using var g = new FrontEnd(scene: "Menu");
        // Set before the first frame, because the menu asks for its banner while it starts.
        g.Device.IsAndroidOrIos = true;
        g.Frames(2);
        Assert.True(g.Ads.BannerVisible);
        g.Click("Play");
        Assert.Equal(1, g.Ads.LastInterstitialPlacement);
    }

    [Fact]
    public void TheMenuSendsItsStartEventAndKeepsTheScreenAwake()
    {
        using var g = new FrontEnd(scene: "Menu");
        g.Frames(2);
        Assert.Contains(("start", "MainMenu"), JsonLinesAnalytics.ReadAll(Path.Combine(g.DataDir, JsonLinesAnalytics.FileName)));
        Assert.True(g.Device.KeepScreenOn);
        Assert.Equal(1f, g.World.Time.TimeScale);
    }

    [Fact]
    public void ExitQuitsTheApplication()
    {
        using var g = new FrontEnd(scene: "Menu");
        g.Frames(2);
        g.Click("Exit");
        // Exit raises a flag on the world, so the test process itself keeps running.
        Assert.True(g.World.QuitRequested);
    }

    /// <summary>
    /// The first start already writes the default name and avatar 99, before anything is saved.
    /// Saving without a choice must turn the 99 into picture 0, which is a real entry in the list.
    /// </summary>
    [Fact]
    public void SavingOnTheFirstStartWithoutChangesStoresThePlayerNameAndAvatarZero()
    {
        var store = new MemorySettingsStore();
        using var g = new FrontEnd(scene: "Menu", store: store);
        g.Frames(2);
        Assert.True(g.Shown("ProfileCanvas"));
        Assert.Equal(99, store.GetInt("avatar"));
        Assert.Equal("Player Name", store.GetString("name"));
        g.Click("Save");
        Assert.Equal(0, store.GetInt("avatar"));
        Assert.Equal("Player Name", store.GetString("name"));
        Assert.Equal(1, store.GetInt("IsFirstTimePP"));
        Assert.False(g.Shown("ProfileCanvas"));
    }

    /// <summary>
    /// A name made of spaces counts as no name and is stored as the default. The avatar is chosen
    /// in every case, to show that replacing the name leaves that choice alone.
    /// </summary>
    [Theory]
    [InlineData("", "Player Name")]
    [InlineData("   ", "Player Name")]
    [InlineData("Ada", "Ada")]
    public void TheSavedNameIsTheEnteredOneOrTheDefault(string entered, string stored)
    {
        var store = new MemorySettingsStore();
        using var g = new FrontEnd(scene: "Menu", store: store);
        g.Frames(2);
        var p = g.Get<PlayerProfile>();
        p.nameInputField!.Content = entered;
        g.Click("Avatar4");
        g.Click("Save");
        Assert.Equal(stored, store.GetString("name"));
        Assert.Equal(4, store.GetInt("avatar"));
        Assert.Equal(stored, p.playerName!.Content);
        Assert.Same(Pictures.Avatars[4], p.playerImage!.Sprite);
    }

    /// <summary>
    /// Two games in turn on the same store stand for two starts of the application. The first is
    /// disposed at the end of its block, so just the stored settings carry over.
    /// </summary>
    [Fact]
    public void ClosingWithoutSavingShowsThePanelAgainNextTime()
    {
        var store = new MemorySettingsStore();
        using (var g = new FrontEnd(scene: "Menu", store: store))
        {
            g.Frames(2);
            g.Click("CloseProfile");
            // Closing hides the panel but must not store the first-start flag, otherwise the
            // second game would not ask again.
            Assert.False(g.Shown("ProfileCanvas"));
        }
        using (var g = new FrontEnd(scene: "Menu", store: store))
        {
            g.Frames(2);
            Assert.True(g.Shown("ProfileCanvas"));
        }
    }

    [Fact]
    public void ReopeningAfterASaveShowsTheStoredNameAndHighlightsTheStoredAvatar()
    {
        var store = new MemorySettingsStore();
        store.SetInt("IsFirstTimePP", 1);
        store.SetString("name", "Kit");
        store.SetInt("avatar", 2);
        using var g = new FrontEnd(scene: "Menu", store: store);
        g.Frames(2);
        var p = g.Get<PlayerProfile>();
        Assert.False(g.Shown("ProfileCanvas"));
        Assert.Equal("Kit", p.playerName!.Content);
        // The menu label is filled at the start, while the input field and the highlight are
        // checked after the panel is opened.
        g.Click("Profile");
        Assert.True(g.Shown("ProfileCanvas"));
        Assert.Equal("Kit", p.nameInputField!.Content);
        for (int i = 0; i < p.highlighters.Length; i++) Assert.Equal(i == 2, p.highlighters[i]!.ActiveSelf);
        Assert.Equal(2, p.avatarSelected);
    }

    /// <summary>
    /// These stored numbers have no matching picture, 99 being the value a first start writes. The
    /// menu must show the default picture, and opening the panel must select entry 0 instead of
    /// using the number as an index.
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData(-4)]
    [InlineData(1000)]
    public void AnEditedAvatarNumberShowsTheDefaultPicture(int avatar)
    {
        var store = new MemorySettingsStore();
        store.SetInt("IsFirstTimePP", 1);
        store.SetInt("avatar", avatar);
        using var g = new FrontEnd(scene: "Menu", store: store);
        g.Frames(2);
        var p = g.Get<PlayerProfile>();
        Assert.Same(Pictures.DefaultAvatar, p.playerImage!.Sprite);
        g.Click("Profile");
        Assert.Equal(0, p.avatarSelected);
    }
}

public class KeyboardTests
{
    /// <summary>
    /// Holds the key down for one frame and released for the next. Without the released frame a
    /// second tap of the same key would look like one long press.
    /// </summary>
    private static void Tap(FrontEnd g, RoboShift.Platform.Input.Key key)
    {
        g.World.Input.SetKey(key, true);
        g.Frames(1);
        g.World.Input.SetKey(key, false);
        g.Frames(1);
    }

    /// <summary>
    /// One Enter must be used up by the panel: it saves and closes, yet Play underneath stays
    /// unpressed. The second Enter, with the panel gone, reaches Play.
    /// </summary>
    [Fact]
    public void EnterInTheProfilePanelSavesWithoutAlsoPressingPlay()
    {
        using var g = new FrontEnd(scene: "Menu");
        g.Frames(2);
        Assert.True(g.Shown("ProfileCanvas"));
        Tap(g, RoboShift.Platform.Input.Key.Enter);
        Assert.False(g.Shown("ProfileCanvas"));
        Assert.Equal(1, g.Store.GetInt("IsFirstTimePP"));
        Assert.False(g.Shown("LoadingDailog"));
        Tap(g, RoboShift.Platform.Input.Key.Enter);
        Assert.True(g.Shown("LoadingDailog"));
    }

    [Fact]
    public void KeysUnderAnAdvertDoNothingAndEscapeClosesIt()
    {
        var store = new RoboShift.Platform.Storage.MemorySettingsStore();
        store.SetInt("IsFirstTimePP", 1);
        using var g = new FrontEnd(scene: "Menu", store: store);
        g.Frames(2);
        // Asks the service for the advert directly, so the menu's own buttons play no part in
        // opening it.
        g.Ads.ShowRewardedVideo(1);
        Assert.NotNull(g.Ads.Showing);
        Tap(g, RoboShift.Platform.Input.Key.Enter);
        Assert.False(g.Shown("LoadingDailog"));
        // Just the two frames of the Enter tap have passed since the video opened, so Escape must
        // work well before its 2 seconds are over.
        Tap(g, RoboShift.Platform.Input.Key.Escape);
        Assert.Null(g.Ads.Showing);
        Tap(g, RoboShift.Platform.Input.Key.Enter);
        Assert.True(g.Shown("LoadingDailog"));
    }
}

public class TopPanelKeyTests
{
    private static void Tap(FrontEnd g, RoboShift.Platform.Input.Key key)
    {
        g.World.Input.SetKey(key, true);
        g.Frames(1);
        g.World.Input.SetKey(key, false);
        g.Frames(1);
    }

    /// <summary>
    /// Builds a stack of menu, shop panel, video and reward panel, then takes it down one key at a
    /// time. After a key closes a layer, the layer below must still be in place, which shows that a
    /// press is not handled twice.
    /// </summary>
    [Fact]
    public void AfterAFreeCoinsVideoEachKeyWorksOnlyThePanelOnTop()
    {
        var store = new RoboShift.Platform.Storage.MemorySettingsStore();
        store.SetInt("IsFirstTimePP", 1);
        using var g = new FrontEnd(scene: "Menu", store: store);
        g.Frames(2);
        g.Click("ShopButton");
        Assert.True(g.Shown("Shop"));
        Tap(g, RoboShift.Platform.Input.Key.Enter); // WATCH
        Assert.NotNull(g.Ads.Showing);
        // Waits past the 2-second video so that the reward is earned before the advert is closed.
        g.Seconds(2.5f);
        Tap(g, RoboShift.Platform.Input.Key.Escape); // the video's close button
        Assert.Null(g.Ads.Showing);
        Assert.True(g.Shown("RewardPanel"));

        Tap(g, RoboShift.Platform.Input.Key.Enter); // GREAT, on top
        Assert.False(g.Shown("RewardPanel"));
        Assert.True(g.Shown("Shop"));
        // Enter is also the key for Play, so this would fail if the press that closed the reward
        // panel went on to the menu.
        Assert.False(g.Shown("LoadingDailog"));

        Tap(g, RoboShift.Platform.Input.Key.Escape); // the FREE COINS panel, now on top
        Assert.False(g.Shown("Shop"));
        Assert.False(g.Shown("LoadingDailog"));

        Tap(g, RoboShift.Platform.Input.Key.Enter); // PLAY
        Assert.True(g.Shown("LoadingDailog"));
    }

    /// <summary>
    /// A focused text field could keep Escape for itself. One tap has to remove the focus and also
    /// close the panel, and the flag stays 0 because nothing was saved.
    /// </summary>
    [Fact]
    public void EscapeClosesTheProfileWhileItsNameFieldHasTheFocus()
    {
        using var g = new FrontEnd(scene: "Menu");
        g.Frames(2);
        var p = g.Get<PlayerProfile>();
        Assert.True(g.Shown("ProfileCanvas"));
        RoboShift.Platform.UI.EventSystem.For(g.World).Focus(p.nameInputField!);
        Tap(g, RoboShift.Platform.Input.Key.Escape);
        Assert.False(p.nameInputField!.IsFocused);
        Assert.False(g.Shown("ProfileCanvas"));
        Assert.Equal(0, g.Store.GetInt("IsFirstTimePP"));
    }

    /// <summary>
    /// The default name is a placeholder and not content, so the typed text is stored as "Tester"
    /// and not appended to "Player Name".
    /// </summary>
    [Fact]
    public void TheDefaultNameIsAPlaceholderThatTypingReplaces()
    {
        using var g = new FrontEnd(scene: "Menu");
        g.Frames(2);
        var field = g.Get<PlayerProfile>().nameInputField!;
        Assert.Equal("", field.Content);
        Assert.Equal("Player Name", field.Placeholder);
        // The field needs the focus before the text is set, since typed text is meant for the
        // focused field.
        RoboShift.Platform.UI.EventSystem.For(g.World).Focus(field);
        g.World.Input.TypedText = "Tester";
        g.Frames(1);
        g.Click("Save");
        Assert.Equal("Tester", g.Store.GetString("name"));
    }
}

/// <summary>
/// Covers an advert that opens on one screen and is still showing after the next has loaded beneath
/// it, where the new screen must not react to keys meant for the advert.
/// </summary>
public class AdvertOverSceneChangeTests
{
    [Fact]
    public void TheSelectionAdvertKeepsTheKeysOfTheNextScreenItCoversToo()
    {
        var store = new RoboShift.Platform.Storage.MemorySettingsStore();
        using var g = new FrontEnd(scene: "Mode Selection", store: store);
        g.Frames(2);
        g.Get<ModeSelection>().ModeSelect(1);
        g.Click("Next");
        Assert.NotNull(g.Ads.Showing);
        g.UntilScene("Level Selection", 5);
        g.Frames(3);
        // FrontEnd lets an advert be closed after 1 second, so by now Escape is accepted.
        g.Seconds(1.2f);
        g.World.Input.SetKey(RoboShift.Platform.Input.Key.Escape, true);
        g.Frames(1);
        g.World.Input.SetKey(RoboShift.Platform.Input.Key.Escape, false);
        g.Frames(2);
        Assert.Null(g.Ads.Showing);
        Assert.False(g.Shown("LoadingDailog"));
        // If the press had also reached the level screen and started a way back, the 2 seconds
        // would be enough for the scene to change, as background loads are set to 0.1 seconds.
        g.Seconds(2f);
        Assert.Equal("Level Selection", g.Scene);
    }
}
