/*
 * Runs the main menu screen. Start resets the time scale, readies ads and analytics, and grants
 * the starting gems under a stored flag. PlayButton raises the loading panel and starts Loading,
 * which fills the bar first and asks for the next scene after that; the two link buttons hand
 * their address to Links.Open.
 */
using RoboShift.Game.catalogue;
using System.Collections;
using RoboShift.Game.economy;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Scenes;
using RoboShift.Platform.Services;
using RoboShift.Platform.UI;

namespace RoboShift.Game.frontend;

/// <summary>The main menu: starting gems on a new installation, the banner on phones, and the Play, more-games,
/// rate-us and exit buttons.</summary>
public sealed class MainMenu : Behaviour
{
    public const string GemsGrantedKey = StoredKeys.DiamondsUpdate;
    public const int StartingGems = 25;

    public static MainMenu? instance;

    public GameObject? LoadingDailog;
    public Image? loadingSlider;
    public AudioSource? myAudio;
    public AudioClip? clickSound;
    public AudioClip? playSound;
    public SceneLoadOperation? asyncLevelLoad;
    public Text? percentageTxt;

    public override void Start()
    {
        instance = this;
        // The loading bar waits in game time, so a time scale left at 0 by a paused game would
        // hold it at its first step.
        Time.TimeScale = 1f;
        Ads.Available(World)?.PreloadRewardedVideo();
        Ads.Analytics(World)?.ProgressionEvent(ProgressionStatus.Start, "MainMenu");
        var device = Ads.Device(World);
        if (device.IsAndroidOrIos) Live.Of(AdsManager.Instance, World)?.ShowBanner();
        UpdateDiamondsEconomy();
        device.KeepScreenOn = true;
    }

    /// <summary>Gives a new installation its 25 gems once (set, not added).</summary>
    public void UpdateDiamondsEconomy()
    {
        // The stored flag, not the balance, decides the grant, so a player who has spent down to 0
        // gems gets nothing more. With the flag unset, a balance of 40 becomes 25, not 65.
        if (Settings.GetInt(GemsGrantedKey) != 0) return;
        Settings.SetInt(Wallet.GemsKey, StartingGems);
        Settings.SetInt(GemsGrantedKey, 1);
        // The gem labels of this screen may have shown the old balance already.
        foreach (var label in World.FindObjectsOfType<GemsManager>()) label.UpdateGems();
    }

    public void PlayButton()
    {
        Sounds.Play(myAudio, playSound);
        LoadingDailog?.SetActive(true);
        if (Ads.Device(World).IsAndroidOrIos) Live.Of(AdsManager.Instance, World)?.ShowInterstitial(0);
        StartRoutine(Loading(SceneNames.CharacterSelection));
    }

    public void MoreGamesButton()
    {
        Sounds.Play(myAudio, clickSound);
        Links.Open(World, World.GetService<GameConfig>()?.MoreGamesLink ?? "");
    }

    public void RateUsButton()
    {
        Sounds.Play(myAudio, clickSound);
        Links.Open(World, World.GetService<GameConfig>()?.RateUsLink ?? "");
    }

    public void onExitButton() => World.Quit();

    public void PlaySoundBtn() => Sounds.Play(myAudio, clickSound);

    public IEnumerator Loading(string LevelName)
    {
        // The bar takes 100 steps of 0.015 s, so about 1.5 s of game time pass before the scene
        // load is even requested.
        yield return LoadingProgress.Count(loadingSlider, percentageTxt);
        asyncLevelLoad = SceneManager.LoadSceneAsync(LevelName);
        while (asyncLevelLoad is { IsDone: false }) yield return null;
    }
}
