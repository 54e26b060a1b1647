/*
 * Drives the robot selection screen. CounterLeft and CounterRight move GunCounter through Browse,
 * which hides the groups and has CheckRobots show the new robot and set the price, buy button and
 * Next from the stored ownership. The buy methods write balance and ownership to the settings and
 * then call CheckRobots, so the screen is redrawn from the store. A car drop is ended by a delayed
 * PlayCarParticle call. The next and back methods run Loading, which fills the progress bar before
 * it changes the scene.
 */
using RoboShift.Game.catalogue;
using System.Collections;
using RoboShift.Game.economy;
using RoboShift.Game.presentation;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.Scenes;
using RoboShift.Platform.Services;
using RoboShift.Platform.UI;

namespace RoboShift.Game.frontend;

/// <summary>The robot showroom: browse the five robots, buy them with coins (robots 1 and 2 also with gems) and
/// go on only with an owned one. The shown robot <see cref="GunCounter"/> travels into the play scene through
/// <see cref="instance"/>.</summary>
public sealed class CharacterSelection : Behaviour
{
    public const int RobotCount = 5;
    public static readonly Color OwnedColor = new(0.2f, 0.85f, 0.3f);

    /// <summary>
    /// Nothing here clears it, so the last screen's GunCounter can still be reached after its scene
    /// has gone; BonusReward.TryNow changes it that way through Live.LastOf.
    /// </summary>
    public static CharacterSelection? instance;

    public int GunCounter;
    /// <summary>
    /// This array and the four after it are indexed by robot number and need five entries; a null
    /// entry is skipped, a shorter array would throw.
    /// </summary>
    public GameObject?[] Robots = new GameObject?[RobotCount];
    public GameObject?[] Specification = new GameObject?[RobotCount];
    public GameObject?[] robotModels = new GameObject?[RobotCount];
    public GameObject?[] formulaCar = new GameObject?[RobotCount];
    public ApplyDownForce?[] carForceScript = new ApplyDownForce?[RobotCount];
    public ParticleEffect? carParticle;
    public Transform? pos2;
    public Transform? formulaPos;
    public Button? btnNext;
    public GameObject? btnBuy;
    public GameObject? priceTag;
    public GameObject? LeftArrow;
    public GameObject? RightArrow;
    public Text? car_rates;
    public GameObject? buyPanel;
    public GameObject? purchasesccessfully;
    public GameObject? unAableToPurchase;
    public GameObject? unAableToPurchaseDiamonds;
    public GameObject? internetNotAvailable;
    public GameObject? vedio_notAvailable;
    /// <summary>
    /// Copy of the stored coins for the label; btn_buy reads the wallet again, so changing this
    /// field does not change what can be bought.
    /// </summary>
    public int Total;
    public Text? TotalCoins;
    public int dimonds;
    public Text? diamonds;
    public AudioSource? myAudio;
    public AudioClip? clickSound;
    public AudioClip? nextSound;
    public AudioClip? backSound;
    public GameObject? LoadingDailog;
    public Image? LoadingFiller;
    public Text? percentageTxt;
    public SceneLoadOperation? asyncLevelLoad;
    /// <summary>The screen's main canvas.</summary>
    public Canvas? mainCanvas;

    private IAdService? registeredOn;

    public override void Awake()
    {
        instance = this;
        var ads = Ads.Available(World);
        ads?.PreloadRewardedVideo();
    }

    public override void OnEnable()
    {
        Ads.Available(World)?.PreloadRewardedVideo();
        // Removing an earlier registration first keeps one completed video from paying twice here.
        Unregister();
        registeredOn = Ads.Service(World);
        if (registeredOn != null) registeredOn.RewardedVideoCompleted += GetRewardOnVideo;
    }

    public override void OnDisable() => Unregister();

    private void Unregister()
    {
        if (registeredOn != null) registeredOn.RewardedVideoCompleted -= GetRewardOnVideo;
        registeredOn = null;
    }

    public override void Start()
    {
        Time.TimeScale = 1f;
        // Each visit begins at robot 0, which needs no purchase, so Next is on and the buy
        // controls are hidden without a look at the store.
        GunCounter = 0;
        Ads.Device(World).KeepScreenOn = true;
        myAudio ??= GetComponent<AudioSource>();
        foreach (var r in Robots) r?.SetActive(false);
        Robots[0]?.SetActive(true);
        Specification[0]?.SetActive(true);
        ShowBalances();
        btnBuy?.SetActive(false);
        priceTag?.SetActive(false);
        if (btnNext != null) btnNext.Interactable = true;
        Invoke(nameof(PlayCarParticle), 0.45f);
    }

    /// <summary>The shown robot, kept inside 0–4 (a value set from outside that is not a robot shows robot 0).</summary>
    private int Shown()
    {
        // Other classes can write GunCounter, and the arrays are indexed with the result, so a
        // value such as 7 is logged and replaced with 0 here.
        if (GunCounter is < 0 or >= RobotCount)
        {
            World.LogOnce("robot:" + GunCounter, $"there is no robot {GunCounter}; robots are numbered 0 to 4");
            GunCounter = 0;
        }
        return GunCounter;
    }

    /// <summary>Shows the stored coins and gems: on arrival, at every redraw and after a video reward.</summary>
    private void ShowBalances()
    {
        Total = Wallet.Coins(Settings);
        dimonds = Wallet.Gems(Settings);
        if (TotalCoins != null) TotalCoins.Content = Numbers.Plain(Total);
        if (diamonds != null) diamonds.Content = Numbers.Plain(dimonds);
    }

    /// <summary>
    /// Robot 0 counts as owned without a stored key. The range test comes before the table lookup,
    /// so -1 or 5 gives false rather than an index error, and a stored value other than 1 means not
    /// owned.
    /// </summary>
    public static bool Owns(Platform.Storage.ISettingsStore s, int robot) =>
        robot == 0 || (robot > 0 && robot < RobotCount && s.GetInt(RobotOffer.Table[robot].OwnedKey!) == 1);

    /// <summary>Redraws the shown robot: balances, group, arrows, label, buy button and Next.</summary>
    public void CheckRobots()
    {
        int r = Shown();
        ShowBalances();

        // Shows the current groups but hides none: a caller that changes GunCounter must hide the
        // old ones first, as Browse does.
        Robots[r]?.SetActive(true);
        Specification[r]?.SetActive(true);
        LeftArrow?.SetActive(r > 0);
        RightArrow?.SetActive(r < RobotCount - 1);

        var offer = RobotOffer.Table[r];
        if (r == 0)
        {
            if (car_rates != null) car_rates.Content = offer.OwnedLabel;
            btnBuy?.SetActive(false);
            priceTag?.SetActive(false);
            if (btnNext != null) btnNext.Interactable = true;
        }
        else if (Owns(Settings, r))
        {
            btnBuy?.SetActive(false);
            priceTag?.SetActive(false);
            if (btnNext != null) btnNext.Interactable = true;
            if (car_rates != null) { car_rates.Content = offer.OwnedLabel; car_rates.Color = OwnedColor; }
        }
        else
        {
            if (car_rates != null) car_rates.Content = offer.PriceLabel;
            btnBuy?.SetActive(true);
            priceTag?.SetActive(true);
            if (btnNext != null) btnNext.Interactable = false;
        }
        // Browse drops the car right after this call, so its force acts for about 0.45 seconds
        // before PlayCarParticle switches it off.
        Invoke(nameof(PlayCarParticle), 0.45f);
    }

    public void CounterLeft() => Browse(-1);

    public void CounterRight() => Browse(+1);

    private void Browse(int step)
    {
        Sounds.Play(myAudio, clickSound);
        foreach (var g in Robots) g?.SetActive(false);
        foreach (var g in Specification) g?.SetActive(false);
        int r = Shown();
        // Both ends hold: step -1 at robot 0 and step +1 at robot 4 leave GunCounter as it is, so
        // the array lookups below stay in range. From 3, +1 gives 4.
        if (step < 0 && r > 0) GunCounter = r - 1;
        if (step > 0 && r <= 3) GunCounter = r + 1;
        if (pos2 != null && robotModels[GunCounter] is { } model) model.Transform.LocalPosition = pos2.LocalPosition;
        CheckRobots();
        DropCar();
        Live.Of(ParticleColorChanger.instance, World)?.ChangeColor();
    }

    /// <summary>Puts the shown car at its drop spot and lets it fall onto the stand.</summary>
    private void DropCar()
    {
        int r = Shown();
        if (formulaPos != null && formulaCar[r] is { } car) car.Transform.LocalPosition = formulaPos.LocalPosition;
        var force = carForceScript[r];
        if (force == null) return;
        // Setting Enabled on a force that is still on would change nothing, so that one is pushed
        // directly.
        if (force.Enabled) force.Push();
        else force.Enabled = true;
    }

    public void PlayCarParticle()
    {
        carParticle?.Play();
        var force = carForceScript[Shown()];
        if (force != null) force.Enabled = false;
    }

    public void ResetRobotPos()
    {
        if (pos2 == null) return;
        foreach (var m in robotModels) if (m != null) m.Transform.LocalPosition = pos2.LocalPosition;
    }

    public void ResetCarPos()
    {
        DropCar();
        Invoke(nameof(PlayCarParticle), 0.45f);
    }

    private void DrawOnTop()
    {
        if (mainCanvas != null) mainCanvas.OverlayOn3D = true;
    }

    /// <summary>The buy dialog's line (which robot, what it costs) and its gem button, which only the robots
    /// sold for gems can use.</summary>
    public Text? buyPanelText;
    public Button? buyGemsButton;

    public void open_dialog()
    {
        Sounds.Play(myAudio, clickSound);
        DrawOnTop();
        int r = Shown();
        var offer = RobotOffer.Table[r];
        string name = RobotSpec.All[r].Name;
        if (buyPanelText != null)
            buyPanelText.Content = offer.BuyableWithGems
                ? $"{name}: {Numbers.Plain(offer.CoinPrice)} coins or {Numbers.Plain(offer.GemPrice)} gems"
                : $"{name}: {Numbers.Plain(offer.CoinPrice)} coins (not sold for gems)";
        // btn_buy_diamonds tests the same flag again, so it refuses the robot even when called
        // without this button.
        if (buyGemsButton != null) buyGemsButton.Interactable = offer.BuyableWithGems;
        buyPanel?.SetActive(true);
    }

    public void btn_buy()
    {
        Sounds.Play(myAudio, clickSound);
        int r = Shown();
        // A second click after a purchase ends here and only redraws, so the price is not taken
        // twice.
        if (r == 0 || Owns(Settings, r)) { CheckRobots(); return; }
        var offer = RobotOffer.Table[r];
        int coins = Wallet.Coins(Settings);
        // A balance equal to the price is enough and leaves 0; a smaller one starts the refusal
        // notice and nothing is written.
        if (coins >= offer.CoinPrice)
        {
            Settings.SetInt(Wallet.CoinsKey, coins - offer.CoinPrice);
            Settings.SetInt(offer.OwnedKey!, 1);
            StartRoutine(nameof(my_method));
        }
        else StartRoutine(nameof(my_method1));
        // After a purchase this must follow both writes, because it reads the new balance and
        // ownership from the store before it turns Next on.
        CheckRobots();
    }

    public void btn_buy_diamonds()
    {
        Sounds.Play(myAudio, clickSound);
        int r = Shown();
        var offer = RobotOffer.Table[r];
        if (r == 0 || !offer.BuyableWithGems) return;
        if (Owns(Settings, r)) { CheckRobots(); return; }
        int gems = Wallet.Gems(Settings);
        if (gems >= offer.GemPrice)
        {
            Settings.SetInt(Wallet.GemsKey, gems - offer.GemPrice);
            Settings.SetInt(offer.OwnedKey!, 1);
            StartRoutine(nameof(my_method));
        }
        else StartRoutine(nameof(my_method2));
        CheckRobots();
    }

    public IEnumerator my_method()
    {
        // The dialog closes only after the notice has run; the two refusal routines leave it open
        // for another try.
        yield return Notice.Flash(purchasesccessfully);
        buyPanel?.SetActive(false);
    }

    public IEnumerator my_method1()
    {
        yield return Notice.Flash(unAableToPurchase);
        DrawOnTop();
    }

    public IEnumerator my_method2()
    {
        yield return Notice.Flash(unAableToPurchaseDiamonds);
        DrawOnTop();
    }

    public void cancel_buy()
    {
        Sounds.Play(myAudio, clickSound);
        purchasesccessfully?.SetActive(false);
        unAableToPurchase?.SetActive(false);
        buyPanel?.SetActive(false);
    }

    /// <summary>Listener of completed rewarded videos while the screen is enabled: 500 coins.</summary>
    public void GetRewardOnVideo()
    {
        // Pay writes the store and adds to the video's shared total; the labels are then read back
        // from the store.
        VideoPayout.Pay(World, Rewards.CharacterScreenVideo);
        ShowBalances();
    }

    public void watch_vedio()
    {
        Sounds.Play(myAudio, clickSound);
        if (Ads.Device(World).HasNetwork) return;
        internetNotAvailable?.SetActive(true);
        DrawOnTop();
    }

    public void ok()
    {
        Sounds.Play(myAudio, clickSound);
        vedio_notAvailable?.SetActive(false);
        internetNotAvailable?.SetActive(false);
    }

    public void next()
    {
        // CheckRobots keeps the button off for a robot that is not owned, so this check also stops
        // a call that does not come from a click.
        if (btnNext != null && !btnNext.Interactable) return;
        Sounds.Play(myAudio, nextSound);
        DrawOnTop();
        LoadingDailog?.SetActive(true);
        StartRoutine(Loading(SceneNames.ModeSelection));
        if (Ads.Device(World).IsAndroidOrIos) Live.Of(AdsManager.Instance, World)?.ShowInterstitial(1);
    }

    /// <summary>
    /// Leaving for the menu needs no owned robot, so the state of Next is not checked.
    /// </summary>
    public void back()
    {
        Sounds.Play(myAudio, backSound);
        DrawOnTop();
        LoadingDailog?.SetActive(true);
        StartRoutine(Loading(SceneNames.Menu));
    }

    public IEnumerator Loading(string LevelName)
    {
        // The bar counts first and the load starts only afterwards, so the percentage does not
        // measure the load itself.
        yield return LoadingProgress.Count(LoadingFiller, percentageTxt);
        asyncLevelLoad = SceneManager.LoadSceneAsync(LevelName);
        while (asyncLevelLoad is { IsDone: false }) yield return null;
    }
}
