using RoboShift.Game.catalogue;
using System.Collections;
using System.Globalization;
using RoboShift.Game.economy;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.Scenes;
using RoboShift.Platform.Services;
using RoboShift.Platform.UI;

namespace RoboShift.Game.frontend;

/// <summary>The level list of the chosen mode: opens the levels reached, marks the newest with a shine, stores
/// the picked level in "CurrentLevel" and starts the play scene.</summary>
public sealed class LevelSelection : Behaviour
{
    public static LevelSelection? instance;

    /// <summary>Level buttons, index = level − 1. Children: 0 label, 1 selection frame, 2 lock icon.</summary>
    public Button?[] levelBtns = Array.Empty<Button?>();
    public int unlocklevels;
    public Texture?[] levelRenders = Array.Empty<Texture?>();
    public List<int> previous = new();
    public int index = -1;
    public Button? nextBtn;
    public Text? TotalCoins;
    public int Total;
    public AudioSource? myAudio;
    public AudioClip? clickSound;
    public AudioClip? backSound;
    public GameObject? LoadingDailog;
    public Image? LoadingFiller;
    public Text? percentageTxt;
    public SceneLoadOperation? asyncLevelLoad;

    /// <summary>Per mode: progress key, highest open index, analytics event. Mode 2 (and any unknown
    /// number) has no level list.</summary>
    public static (string Key, int Cap, string Event)? ModeTable(int mode) =>
        Catalogue.Mode(mode) is { HasLevels: true, ProgressKey: { } key, LevelScreenEvent: { } e } m ? (key, m.LevelCount - 1, e) : null;

    /// <summary>The mode chosen on the mode screen. When the game was started past the mode screen (a
    /// development start with a mode on the command line), that mode.</summary>
    public static int ChosenModeIn(World world) =>
        Live.LastOf(ModeSelection.instance, world) is { } m ? m.modeNumber : world.GetService<RoboShift.Game.scenes.LaunchOptions>()?.Mode ?? 0;

    /// <summary>The mode whose levels the level screen lists: the chosen one, or the story missions when the
    /// screen is opened with none chosen (started directly), so it never opens empty.</summary>
    public static int ListedModeIn(World world) => Catalogue.Mode(ChosenModeIn(world)) != null ? ChosenModeIn(world) : Catalogue.StoryMissions;

    private int ChosenMode => ListedModeIn(World);

    public override void Start()
    {
        instance = this;
        Total = Wallet.Coins(Settings);
        if (TotalCoins != null) TotalCoins.Content = Numbers.Plain(Total);
        myAudio ??= GetComponent<AudioSource>();

        var row = ModeTable(ChosenMode);
        if (row is { } r)
        {
            // An edited negative progress still opens level 1, as on a fresh installation.
            unlocklevels = Math.Clamp(Settings.GetInt(r.Key), 0, r.Cap);
        }
        for (int i = 0; i <= unlocklevels && i < levelBtns.Length; i++)
        {
            var b = levelBtns[i];
            if (b == null) continue;
            b.Interactable = true;
            Child(b, 0)?.SetActive(true);
            Child(b, 2)?.SetActive(false);
        }
        SetLevelNo();
        if (unlocklevels >= 0 && unlocklevels < levelBtns.Length) ButtonEffects.Shine(levelBtns[unlocklevels]?.GameObject);

        if (nextBtn != null) nextBtn.Interactable = false;
        Time.TimeScale = 1f;
        Ads.Available(World)?.PreloadRewardedVideo();
        if (row is { } e) Ads.Analytics(World)?.ProgressionEvent(ProgressionStatus.Start, e.Event);
        Ads.Device(World).KeepScreenOn = true;
    }

    private static GameObject? Child(Button b, int i) => b.Transform.ChildCount > i ? b.Transform.GetChild(i).GameObject : null;

    /// <summary>Labels every button "LEVEL n" and gives each a picture from the shuffle bag.</summary>
    public void SetLevelNo()
    {
        for (int i = 0; i < levelBtns.Length; i++)
        {
            var b = levelBtns[i];
            if (b == null) continue;
            var label = Child(b, 0);
            if (label != null)
            {
                label.SetActive(true);
                var text = label.GetComponentInChildren<Text>(true);
                if (text != null) text.Content = "LEVEL " + (i + 1).ToString(CultureInfo.InvariantCulture);
            }
            GenerateRandom();
            var img = b.GetComponent<Image>();
            if (img != null && index >= 0 && index < levelRenders.Length) img.Sprite = levelRenders[index];
        }
    }

    /// <summary>The next picture: none repeats until all were used, and none follows itself.</summary>
    public void GenerateRandom() => index = ShuffleBag.Draw(previous, levelRenders.Length, index, true, Random);

    public void SelectLevel(int levelNo)
    {
        Sounds.Play(myAudio, clickSound);
        if (levelNo < 1 || levelNo > unlocklevels + 1 || levelNo > levelBtns.Length) return;
        if (ModeTable(ChosenMode) != null) Settings.SetInt(StoredKeys.CurrentLevel, levelNo);
        for (int i = 0; i <= unlocklevels && i < levelBtns.Length; i++)
        {
            var b = levelBtns[i];
            if (b != null) Child(b, 1)?.SetActive(false);
        }
        var chosen = levelBtns[levelNo - 1];
        if (chosen != null) Child(chosen, 1)?.SetActive(true);
        if (nextBtn != null)
        {
            nextBtn.Interactable = true;
            ButtonEffects.Tween(nextBtn.GameObject);
        }
    }

    public void OnNext()
    {
        Sounds.Play(myAudio, clickSound);
        StartRoutine(Loading(SceneNames.GamePlay));
        Live.Of(AdsManager.Instance, World)?.ShowInterstitial(1);
    }

    public void BackToMenu()
    {
        Sounds.Play(myAudio, backSound);
        StartRoutine(Loading(SceneNames.ModeSelection));
    }

    /// <summary>Held-activation loading: the load starts at once and may switch only once the bar reads 99 %.</summary>
    public IEnumerator Loading(string LevelName)
    {
        LoadingDailog?.SetActive(true);
        asyncLevelLoad = SceneManager.LoadSceneAsync(LevelName);
        if (asyncLevelLoad != null) asyncLevelLoad.AllowSceneActivation = false;
        float counter = 0f;
        while (counter < 100f)
        {
            float fill = LoadingProgress.Show(LoadingFiller, percentageTxt, counter);
            if (fill * 100f >= 99f - 1e-3f && asyncLevelLoad != null) asyncLevelLoad.AllowSceneActivation = true;
            yield return LoadingProgress.Step;
            counter += 1f;
        }
        while (asyncLevelLoad is { IsDone: false }) yield return null;
    }
}
