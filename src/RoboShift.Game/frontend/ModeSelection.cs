/*
 * Runs the mode screen: picking a mode, paying for locked ones and moving on. ModeSelect records
 * the choice that NextButton acts on and that LevelSelection later reads through the static
 * instance. A gem unlock takes two calls, UnlockMode to remember the index and open the question,
 * then OnYes to pay; the survival mode is bought with coins in one call. Unlocks are kept in
 * Settings, from which Awake and FixedUpdate hide the matching covers.
 */
using RoboShift.Game.catalogue;
using System.Collections;
using System.Globalization;
using RoboShift.Game.economy;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Scenes;
using RoboShift.Platform.Time;
using RoboShift.Platform.UI;

namespace RoboShift.Game.frontend;

/// <summary>The mode screen: choose one of the six modes, unlock War Zone and Battle Zone with gems and the
/// survival mode with coins, and go on. The chosen <see cref="modeNumber"/> stays readable through
/// <see cref="instance"/> after the screen is gone.</summary>
public sealed class ModeSelection : Behaviour
{
    public const int SurvivalPrice = 15000;

    /// <summary>
    /// Start sets this and nothing here clears it, because LevelSelection reads modeNumber from it
    /// after the scene has changed.
    /// </summary>
    public static ModeSelection? instance;

    public int modeNumber;
    public int Total;
    public Text? TotalCoins;
    public GameObject?[] highlighters = new GameObject?[6];
    public Button? nextBtn;
    /// <summary>Lock overlays by unlock index: 0 War Zone (mode 3), 1 Battle Zone (mode 2).</summary>
    public GameObject?[] lockedModes = new GameObject?[2];
    /// <summary>The cover over the Air Battle card; removed whenever the stored "AirBattleUnlocked" is 1, so
    /// a mode the timer freed stays free after the bonus button has gone for good.</summary>
    public GameObject? airBattleCover;
    /// <summary>Gem price by unlock index.</summary>
    public int[] modePrice = Array.Empty<int>();
    /// <summary>
    /// UnlockMode writes this index and OnYes reads it, so it carries the choice across the confirm
    /// panel.
    /// </summary>
    public int modeToUnlock;
    public GameObject? confirmPanel;
    public Text? confirmpanelText;
    public GameObject? notEnough;
    public GameObject? unlock_survival_button;
    public GameObject? unlock_survival_mode;
    public GameObject? unAableToPurchase;
    public GameObject? purchasesccessfully;
    public AudioSource? myAudio;
    public AudioClip? clickSound;
    public AudioClip? backSound;
    public GameObject? LoadingDailog;
    public Image? LoadingFiller;
    public Text? percentageTxt;
    public SceneLoadOperation? asyncLevelLoad;

    /// <summary>
    /// Holds the balance last written to the label. It starts at int.MinValue so that the first
    /// ShowCoins writes the label even when the balance is 0.
    /// </summary>
    private int shownCoins = int.MinValue;

    public override void Awake()
    {
        // ElementAtOrDefault gives null for an index past the end, so a screen set up with fewer
        // lock overlays skips the step instead of throwing.
        if (Settings.GetInt(StoredKeys.WarZoneUnlocked) == 1) lockedModes.ElementAtOrDefault(0)?.SetActive(false);
        if (Settings.GetInt(StoredKeys.BZBattleUnlocked) == 1) lockedModes.ElementAtOrDefault(1)?.SetActive(false);
        if (Settings.GetInt(StoredKeys.AirBattleUnlocked) == 1) airBattleCover?.SetActive(false);
    }

    public override void Start()
    {
        instance = this;
        ShowCoins();
        Time.TimeScale = 1f;
        myAudio ??= GetComponent<AudioSource>();
        // Zero means no mode chosen. NextButton ignores it, so the player must pick a mode on each
        // visit before going on.
        modeNumber = 0;
        Ads.Device(World).KeepScreenOn = true;
    }

    public override void FixedUpdate()
    {
        ShowCoins();
        // The stored key is polled at each fixed step, so the survival panel and its button go
        // away soon after the key becomes 1, whichever code set it.
        if (Settings.GetInt(StoredKeys.vorkelan_UnlockSurvivalMode) == 1)
        {
            if (unlock_survival_mode != null && unlock_survival_mode.ActiveSelf) unlock_survival_mode.SetActive(false);
            if (unlock_survival_button != null && unlock_survival_button.ActiveSelf) unlock_survival_button.SetActive(false);
        }
    }

    private void ShowCoins()
    {
        Total = Wallet.Coins(Settings);
        // This runs at every fixed step, so the label text is rebuilt only when the balance has
        // changed.
        if (Total == shownCoins) return;
        shownCoins = Total;
        if (TotalCoins != null) TotalCoins.Content = Numbers.Plain(Total);
    }

    public void ModeSelect(int no)
    {
        playBtnSound();
        // Modes count from 1 while highlighters count from 0, so mode 3 lights index 2. A number
        // outside 1 to 6 leaves the earlier choice and highlight as they were.
        if (no < 1 || no > 6)
        {
            World.LogOnce("mode:" + no, $"there is no mode {no}; modes are numbered 1 to 6");
            return;
        }
        modeNumber = no;
        if (nextBtn != null)
        {
            nextBtn.Interactable = true;
            ButtonEffects.Tween(nextBtn.GameObject);
        }
        foreach (var h in highlighters) h?.SetActive(false);
        if (no - 1 < highlighters.Length) highlighters[no - 1]?.SetActive(true);
    }

    public void NextButton()
    {
        playBtnSound();
        if (modeNumber < 1 || modeNumber > 6) return;
        // Battle Zone is mode 2, which has no level list, so it goes straight to the play scene;
        // the other modes pass through level selection.
        StartRoutine(Loading(modeNumber == Catalogue.BattleZone ? SceneNames.GamePlay : SceneNames.LevelSelection));
        LoadingDailog?.SetActive(true);
        Live.Of(AdsManager.Instance, World)?.ShowInterstitial(1);
    }

    public void GoBack()
    {
        Sounds.Play(myAudio, backSound);
        LoadingDailog?.SetActive(true);
        StartRoutine(Loading(SceneNames.CharacterSelection));
    }

    public void UnlockMode(int no)
    {
        playBtnSound();
        // The index must have both a price and an overlay, since OnYes uses it on both arrays.
        // With two overlays and three prices, index 2 is refused here.
        if (no < 0 || no >= modePrice.Length || no >= lockedModes.Length) return;
        modeToUnlock = no;
        if (confirmpanelText != null)
            confirmpanelText.Content = "DO YOU WANT TO UNLOCK THIS MODE FOR " + modePrice[no].ToString(CultureInfo.InvariantCulture) + " GEMS?";
        confirmPanel?.SetActive(true);
    }

    /// <summary>
    /// Completes the purchase that UnlockMode prepared. The balance is read again here, and a
    /// balance equal to the price is enough: 50 gems buy a mode that costs 50 and leave 0. The
    /// confirm panel closes on either outcome.
    /// </summary>
    public void OnYes()
    {
        playBtnSound();
        if (modeToUnlock < 0 || modeToUnlock >= modePrice.Length) { confirmPanel?.SetActive(false); return; }
        int price = modePrice[modeToUnlock];
        int gems = Wallet.Gems(Settings);
        if (gems < price)
        {
            if (notEnough != null)
            {
                notEnough.SetActive(true);
                // The routine runs on its own, so the confirm panel closes at once while this
                // message stays up for 1.5 s.
                StartRoutine(HideAfterRealtime(notEnough, 1.5f));
            }
        }
        else
        {
            // Just one of these two branches runs, so the price is taken once: through the live
            // GemsManager if there is one, otherwise straight from the stored wallet.
            if (Live.Of(GemsManager.instance, World) is { } liveGems) liveGems.SubtractGems(price);
            else Wallet.AddGems(Settings, -price);
            // The stored flag makes the unlock last, as Awake reads it on the next visit; hiding
            // the overlay below only changes the current screen.
            if (modeToUnlock == 0) Settings.SetInt(StoredKeys.WarZoneUnlocked, 1);
            if (modeToUnlock == 1) Settings.SetInt(StoredKeys.BZBattleUnlocked, 1);
            lockedModes[modeToUnlock]?.SetActive(false);
        }
        confirmPanel?.SetActive(false);
    }

    public void OnCancel()
    {
        playBtnSound();
        confirmPanel?.SetActive(false);
    }

    public void unlock_SurvivalMode()
    {
        playBtnSound();
        unlock_survival_mode?.SetActive(true);
    }

    public void unlock_survivalMode_off()
    {
        playBtnSound();
        unlock_survival_mode?.SetActive(false);
    }

    public void hide_unlock_panel()
    {
        unlock_survival_mode?.SetActive(false);
        unlock_survival_button?.SetActive(false);
    }

    /// <summary>
    /// Buys the survival mode with coins and without a confirm step. The early return keeps the
    /// balance from going below zero: 14,999 coins only show the refusal, while 15,000 buy the mode
    /// and leave 0.
    /// </summary>
    public void purcahse_method()
    {
        playBtnSound();
        int coins = Wallet.Coins(Settings);
        if (coins < SurvivalPrice)
        {
            StartRoutine(nameof(my_method1));
            return;
        }
        Settings.SetInt(Wallet.CoinsKey, coins - SurvivalPrice);
        Settings.SetInt(StoredKeys.vorkelan_UnlockSurvivalMode, 1);
        // The routine is started by its method name, so nameof keeps the text in step if the
        // method is renamed.
        StartRoutine(nameof(my_method));
    }

    public IEnumerator my_method()
    {
        // Waits for the whole one-second notice before closing the panel behind it.
        yield return Notice.Flash(purchasesccessfully);
        unlock_survival_mode?.SetActive(false);
    }

    public IEnumerator my_method1() => Notice.Flash(unAableToPurchase);

    /// <summary>Waits <paramref name="seconds"/> of real time, then hides <paramref name="target"/>.</summary>
    public IEnumerator HideAfterRealtime(GameObject target, float seconds)
    {
        // Real time keeps running when the game's time scale is 0, so the message still goes away
        // while the game is paused.
        yield return new WaitForSecondsRealtime(seconds);
        target.SetActive(false);
    }

    public void playBtnSound() => Sounds.Play(myAudio, clickSound);

    public IEnumerator Loading(string LevelName)
    {
        // The bar is counted to 99 before the load is requested, so it shows elapsed time, not the
        // real state of the load.
        yield return LoadingProgress.Count(LoadingFiller, percentageTxt);
        asyncLevelLoad = SceneManager.LoadSceneAsync(LevelName);
        while (asyncLevelLoad is { IsDone: false }) yield return null;
    }
}
