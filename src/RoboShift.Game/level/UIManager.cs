using RoboShift.Game.catalogue;
using System.Collections;
using System.Globalization;
using RoboShift.Game.economy;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Services;
using RoboShift.Platform.Scenes;
using RoboShift.Platform.Time;
using RoboShift.Platform.UI;
using static RoboShift.Game.level.SceneObjects;
using RoboShift.Game.combat;

namespace RoboShift.Game.level;

/// <summary>The interface controller of the play scene: coins, results and rewards, unlocking the next
/// level and the loading routine (this part); the in-level display, badges, music and pause (the other part).</summary>
public sealed partial class UIManager : Behaviour
{
    public static UIManager? instance;

    // coins and results
    public int inGameCashCount;
    public bool isLvComplete;
    public bool resultStatus;
    public bool finish;
    public GameObject? popReward;
    public Text? popRewardText;
    public Text? currentScore, earnedCashText, totalCashText, levelCashReward;
    public AudioSource? coinAudioSource;
    public AudioClip? coinAudioClip;
    public GameObject? gameWinScreen, gameLoseScreen, Win_Bg, Lose_Bg, newVictory, celebration, dummyDrone, killTag, gpMusic, aiController;
    public List<GameObject> objectsToDisable = new();
    public GameObject? loadingScreen;
    public Image? LoadingFiller;
    public Text? percentageTxt;
    public SceneLoadOperation? AsyncScene;
    public AudioSource? myAudio;
    public AudioClip? clickSound, nextSound, playSound, pauseSound;
    public List<GameObject> adsToHide = new();

    // enemy counters
    public GameObject? robotCount, droneCount, tankCount, carCount;
    public Text? totalRobot, remainingRobot, totalDrone, remainingDrone, totalTank, remainingTank, totalRobotCars, remainingRobotCars;
    /// <summary>The "ENEMIES" line of a level that sends several kinds: every counted kill up to the target.</summary>
    public GameObject? targetCount;
    public Text? totalTarget, remainingTarget;

    // health, failure and revive
    public GameObject? revivePanel, deathSfx, mission_failed_message, damageSprite, mechCam, health_pickup_message;
    public Text? health_text;

    private bool celebrating;
    private bool resultStarted;
    private bool winStored;

    private GameManager? GM => Live.Of(GameManager.instance, World);
    private int Mode => PlayChoices.PlayMode(World);

    public override void Awake()
    {
        AsyncScene = null;
        instance = this;
        RoboShift.Game.economy.Ads.Available(World)?.PreloadRewardedVideo();
    }

    /// <summary>Leaving the play scene ends its play and any introduction, whichever way it is left.</summary>
    public override void OnDestroy()
    {
        var play = PlayActivity.For(World);
        play.Playing = false;
        play.InIntroduction = false;
    }

    public override void Start()
    {
        ShowCash();
        showDimond();
        missile_unlocker_method();
        ShowRank();
        unlocksuperPower();
    }

    // ---- coins ----

    public void AddToReward(int Popup_Points)
    {
        AddCoins(Popup_Points);
        ShowPopup(Popup_Points);
    }

    public void AddCash(int no) => AddCoins(no);

    public void ShowPoints(int Popup_Points)
    {
        if (popRewardText != null) popRewardText.Content = PlusText.Of(Popup_Points);
        On(popReward);
        ShowCash();
        Invoke(nameof(DisablePopupReward), 1.5f);
    }

    private void AddCoins(int n)
    {
        inGameCashCount = Wallet.SaturatingAdd(inGameCashCount, n);
        Wallet.AddCoins(Settings, n);
        ShowCash();
    }

    private void ShowPopup(int n)
    {
        if (popRewardText != null) popRewardText.Content = PlusText.Of(n);
        On(popReward);
        Invoke(nameof(DisablePopupReward), 1.5f);
    }

    public void DisablePopupReward() => Off(popReward);

    // The coin counter and the reward popup change at every kill: their texts are kept per value.
    private static readonly CounterText CoinsText = new("Coins : "), PlusText = new("+ ");

    public void ShowCash()
    {
        if (currentScore != null) currentScore.Content = CoinsText.Of(inGameCashCount);
        if (earnedCashText != null) earnedCashText.Content = Numbers.Plain(inGameCashCount - Rewards.WinBonus);
        if (isLvComplete) StartRoutine(AddTotalCoins(inGameCashCount, coinAudioSource, coinAudioClip, totalCashText));
    }

    // ---- level end ----

    /// <summary>True from the moment the level's target is reached and the win is stored: from then on no
    /// fall, countdown or second result can take the win away.</summary>
    public bool LevelWon => winStored;

    /// <summary>The victory scene, then the win screen. Runs once per level: a kill that arrives after the
    /// target was reached neither pays the win bonus again nor opens a second result screen. The win is
    /// stored before the victory scene plays, so quitting (or a crash) during it keeps the win.</summary>
    public IEnumerator WaitForCelebrations()
    {
        if (celebrating || resultStarted) yield break;
        celebrating = true;
        finish = true;
        PlayActivity.For(World).Playing = false;
        StoreWin();
        var myLevel = FindWithTag(CombatTags.MyLevel);
        yield return new WaitForSecondsRealtime(2f);
        DisableObjects();
        if (myLevel != null) myLevel.SetActive(false);
        Off(killTag);
        Off(gpMusic);
        int m = Mode;
        if (m == Catalogue.AirBattle || m == Catalogue.MechCombat)
        {
            On(celebration);
            yield return new WaitForSecondsRealtime(5f);
            Off(celebration);
        }
        else if (m != Catalogue.BattleZone)
        {
            On(newVictory);
            var player = GM?.activePlayer;
            if (player != null && player.Name.Contains("Formula", StringComparison.Ordinal)) On(GM?._carCamera);
            yield return new WaitForSecondsRealtime(6f);
        }
        StartRoutine(GameOverUI(1, 0f));
    }

    public void DisableObjects()
    {
        if (Mode == Catalogue.AirBattle && dummyDrone != null)
        {
            dummyDrone.SetActive(true);
            dummyDrone.Transform.SetParent(null);
        }
        foreach (var go in objectsToDisable) go.SetActive(false);
    }

    /// <summary>The result screen after <paramref name="timeDelay"/> seconds: 1 a win, 0 a loss. The first
    /// result of a level is the one shown.</summary>
    public IEnumerator GameOverUI(int status, float timeDelay)
    {
        if (resultStarted) yield break;
        // A won level stays won: a fall or a countdown after the target was reached changes nothing.
        if (status == 0 && winStored) yield break;
        resultStarted = true;
        resultStatus = status != 0;
        Off(aiController);
        PlayActivity.For(World).Playing = false;
        var gm = GM;
        if (gm != null) gm.gameOver = true;
        yield return new WaitForSeconds(timeDelay);

        var sources = new List<AudioSource>();
        World.FindObjectsOfType(sources);
        foreach (var s in sources) s.Mute = true;

        int m = Mode;
        string? name = Catalogue.AnalyticsLevelName(m);
        if (status != 0)
        {
            var vehicles = new List<GameObject>();
            World.FindGameObjectsWithTag(CombatTags.Vehicle, vehicles);
            foreach (var v in vehicles) Destroy(v);
            All_Sound_off();
            PlayMusic(Win_Bg);
            isLvComplete = true;
            On(gm?.generalCanvas);
            On(gameWinScreen);
            Off(gm?.activePlayer);
            // The bookkeeping ran when the target was reached; a win result that comes some other way
            // (a direct call) stores it here, once.
            StoreWin();
            int cashReward = gm?.levelStatsRef?.cashReward ?? 0;
            if (levelCashReward != null) levelCashReward.Content = "YOU HAVE EARNED " + cashReward.ToString(CultureInfo.InvariantCulture) + " CASH REWARD";
            ShowCash();
            FindWithTag(CombatTags.MyLevel)?.SetActive(false);
        }
        else
        {
            All_Sound_off();
            PlayMusic(Lose_Bg);
            Off(newVictory);
            Off(gm?._carCamera);
            On(gameLoseScreen);
            Off(gm?.activePlayer);
            if (name != null) LevelServices.Progression(World, ProgressionStatus.Start, name + GALevelText() + " Failed");
            LevelServices.ShowInterstitial(World, 4);
        }
        LevelServices.HideBanner(World);
    }

    /// <summary>The win's bookkeeping, once per level: the mode's progress, the cash reward, the win bonus,
    /// the cleared death count and the completed event.</summary>
    private void StoreWin()
    {
        if (winStored) return;
        winStored = true;
        Settings.DeleteKey(StoredKeys.CDeaths);
        UnlockNextLevel();
        int cashReward = GM?.levelStatsRef?.cashReward ?? 0;
        Wallet.Add(Settings, StoredKeys.CashReward, Wallet.SaturatingAdd(inGameCashCount, cashReward));
        inGameCashCount = Wallet.SaturatingAdd(inGameCashCount, Rewards.WinBonus);
        Wallet.AddCoins(Settings, Rewards.WinBonus);
        ShowCash();
        string? name = Catalogue.AnalyticsLevelName(Mode);
        if (name != null) LevelServices.Progression(World, ProgressionStatus.Start, name + GALevelText() + " Completed");
    }

    private string GALevelText() => (GM?.GALevel ?? 0).ToString(CultureInfo.InvariantCulture);

    private static void PlayMusic(GameObject? music)
    {
        if (music == null) return;
        music.SetActive(true);
        var source = music.GetComponent<AudioSource>();
        if (source != null) source.Mute = false;
    }

    public void UnlockNextLevel()
    {
        string? key = Catalogue.ProgressKey(Mode);
        if (key == null) return;
        int done = Settings.GetInt(key);
        if (done < Settings.GetInt(StoredKeys.CurrentLevel)) Settings.SetInt(key, done + 1);
    }

    /// <summary>Counts the coin label up from 0 by a hundredth of the total per frame, ending on the total.</summary>
    public IEnumerator AddTotalCoins(int amount, AudioSource? coins_counter, AudioClip? coins_counter_clip, Text? game_win_coins_text)
    {
        yield return new WaitForSecondsRealtime(0.2f);
        if (coins_counter != null)
        {
            coins_counter.Mute = false;
            coins_counter.Clip = coins_counter_clip;
            coins_counter.Play();
        }
        if (game_win_coins_text != null) game_win_coins_text.Content = "0";
        // At least one coin per step, so totals below 100 still reach their end.
        int step = Math.Max(1, amount / 100);
        int i = 0;
        while (i < amount)
        {
            yield return new WaitForSecondsRealtime(0.001f);
            int shown = 0;
            if (game_win_coins_text != null) int.TryParse(game_win_coins_text.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out shown);
            int value = shown + step;
            if (game_win_coins_text != null) game_win_coins_text.Content = value.ToString(CultureInfo.InvariantCulture);
            if (coins_counter != null && !coins_counter.IsPlaying) coins_counter.Play();
            if (value >= amount)
            {
                if (coins_counter != null) { coins_counter.Stop(); coins_counter.Volume = 0f; }
                if (game_win_coins_text != null) game_win_coins_text.Content = amount.ToString(CultureInfo.InvariantCulture);
                yield break;
            }
            i += 1;
        }
    }

    public void NextLevel()
    {
        int level = Settings.GetInt(StoredKeys.CurrentLevel);
        Settings.SetInt(StoredKeys.CurrentLevel, level + 1);
        myAudio?.PlayOneShot(nextSound);
        Off(GM?.activePlayer);
        int m = Mode;
        string? scene = Catalogue.SceneAfterNextLevel(m, level);
        if (scene != null) StartRoutine(Loading(scene));
        LevelServices.ShowInterstitial(World, 3);
        if (coinAudioSource != null) { coinAudioSource.Mute = true; coinAudioSource.Volume = 0f; }
        LevelServices.HideNativeAd(World);
    }

    public void OnRestart()
    {
        myAudio?.PlayOneShot(clickSound);
        StartRoutine(Loading(SceneNames.GamePlay));
    }

    public void GoToMainMenu()
    {
        myAudio?.PlayOneShot(clickSound);
        Off(GM?.activePlayer);
        StartRoutine(Loading(SceneNames.Menu));
    }

    public void HideAds()
    {
        LevelServices.HideNativeAd(World);
        foreach (var go in adsToHide) go.SetActive(false);
    }

    /// <summary>Loads a scene behind the loading screen: the bar fills over 100 short steps and the scene is
    /// let in once the bar shows 99 %.</summary>
    public IEnumerator Loading(string SceneToLoad)
    {
        Time.TimeScale = 1f;
        On(loadingScreen);
        AsyncScene = SceneManager.LoadSceneAsync(SceneToLoad);
        if (AsyncScene != null) AsyncScene.AllowSceneActivation = false;
        int counter = 0;
        while (counter < 100)
        {
            float fill = counter / 100f;
            if (LoadingFiller != null) LoadingFiller.FillAmount = fill;
            int percent = (int)(fill * 100f + 1e-4f);
            if (percentageTxt != null) percentageTxt.Content = percent.ToString(CultureInfo.InvariantCulture) + " %";
            if (percent >= 99 && AsyncScene != null) AsyncScene.AllowSceneActivation = true;
            yield return new WaitForSeconds(0.015f);
            counter += 1;
        }
        var op = AsyncScene;
        if (op != null) yield return new WaitUntil(() => op.IsDone);
    }

    // ---- health, failure and revive ----

    public void ShowReviveMessage() => On(revivePanel);

    public void failthelevel()
    {
        Off(revivePanel);
        GM?.failthelevel();
    }

    public void ReviveThePlayer()
    {
        Off(revivePanel);
        GM?.ReviveThePlayer();
    }

    public void EnableDamageSprite()
    {
        On(damageSprite);
        Invoke(nameof(disableSprite), 0.2f);
    }

    public void disableSprite() => Off(damageSprite);

    public void MechDestroyed() => mechCam?.Transform.SetParent(null);

    public IEnumerator show_health_messages()
    {
        yield return new WaitForSeconds(0.2f);
        On(health_pickup_message);
        var gm = GM;
        if (gm != null)
        {
            gm.playerHealth += 30f;
            if (gm.HealthFill != null)
            {
                float fill = gm.HealthFill.FillAmount + 30f * gm.healthImageUnit;
                gm.HealthFill.FillAmount = fill > 1f ? 1f : fill;
            }
        }
        if (health_text != null) health_text.Content = "Health Increase " + 30.ToString(CultureInfo.InvariantCulture) + " Points";
        Invoke(nameof(health_message_off), 2f);
    }

    public void health_message_off() => Off(health_pickup_message);

    // ---- counters ----

    /// <summary>Makes the counter tell what wins (called when the level starts): one kind of enemy counts up to
    /// the kill target on its own line; several kinds count every kill on the "ENEMIES" line.</summary>
    public void ShowKillGoal(LevelStats stats, int target, int carsToKill)
    {
        goalKind = KillGoal.OnlyKind(stats, carsToKill);
        var total = KindText(goalKind, totals: true);
        if (total != null) total.Content = Numbers.Plain(target);
        if (targetCount != null) targetCount.SetActive(goalKind == KillGoal.Several);
        if (totalTarget != null) totalTarget.Content = Numbers.Plain(target);
        ShowKillProgress(0);
    }

    /// <summary>Every counted kill, whatever reported it, on the line that tells the goal.</summary>
    public void ShowKillProgress(int kills)
    {
        var line = goalKind == KillGoal.Several ? remainingTarget : KindText(goalKind, totals: false);
        if (line != null) line.Content = Numbers.Plain(kills);
    }

    private int goalKind = KillGoal.Several;

    private Text? KindText(int kind, bool totals) => kind switch
    {
        KillGoal.Soldiers => totals ? totalRobot : remainingRobot,
        KillGoal.Drones => totals ? totalDrone : remainingDrone,
        KillGoal.Tanks => totals ? totalTank : remainingTank,
        KillGoal.RobotCars => totals ? totalRobotCars : remainingRobotCars,
        _ => null,
    };

    public void ShowHideCount()
    {
        int m = Mode;
        if (m != Catalogue.StoryMissions && m != Catalogue.AirBattle && m != Catalogue.BombDefusal) return;
        var stats = ChildAt(GM?.levels, Settings.GetInt(StoredKeys.CurrentLevel) - 1)?.GetComponent<LevelStats>();
        if (stats == null) return;
        if (stats.droneEnemy == 0) Off(droneCount);
        if (stats.robotEnemyCars == 0) Off(carCount);
        if (stats.robotEnemy == 0) Off(robotCount);
        if (stats.tankEnemy == 0) Off(tankCount);
    }
}
