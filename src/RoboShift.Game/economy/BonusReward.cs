using RoboShift.Game.catalogue;
using System.Globalization;
using RoboShift.Game.frontend;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Game.economy;

/// <summary>A button that becomes claimable after a waiting time and counts down until then. Two stages share
/// one stored stage counter ("1stTime") and one stored time ("LastClaimed"); after the second claim every
/// bonus button removes itself. On the mode screen the matured wait frees Air Battle; in the play scene the
/// claim gifts robot 2. The clock is the wall clock (a service, so tests can move it).</summary>
public sealed class BonusReward : Behaviour
{
    public const string StageKey = StoredKeys._1stTime;
    public const string LastClaimedKey = StoredKeys.LastClaimed;
    public const string ClaimNowText = "Claim Now!";

    public Text? t;
    /// <summary>Waiting time in minutes per stage (index = "1stTime").</summary>
    public int[] claimTime = Array.Empty<int>();
    public Image? gunImg;
    public Texture?[] gunSprites = Array.Empty<Texture?>();
    public GameObject? dummyModeBtn;
    public CheckLock? lockRef;
    public GameObject? panel;
    public AudioClip? clickClip;
    public AudioClip? chaChingClip;
    public Behaviour?[] bulletChanger = Array.Empty<Behaviour?>();
    /// <summary>The play scene's level controller; its RewardRobot operation dresses the player as robot 2.</summary>
    public Behaviour? gameManager;

    private Button? button;
    private Image? image;
    private AudioSource? source;
    private string? parsedFrom;
    private DateTime parsedClaim;
    private int shownH = -1, shownM = -1, shownS = -1;

    public override void Start()
    {
        button = GetComponent<Button>();
        image = GetComponent<Image>();
        source = GetComponent<AudioSource>();
        SetClaimable(false);
        if (!Settings.HasKey(StageKey)) Settings.SetInt(StageKey, 0);
        if (Settings.GetInt(StageKey) == 2) GameObject.SetActive(false);
    }

    public override void Update()
    {
        if (Settings.GetInt(StageKey) > 1)
        {
            if (button != null) button.Interactable = false;
            return;
        }
        CheckReward();
    }

    public void CheckReward()
    {
        var now = Ads.Clock(World).Now;
        int stage = Math.Max(0, Settings.GetInt(StageKey));
        var last = LastClaimed(now);

        if (gunImg != null && stage < gunSprites.Length) gunImg.Sprite = gunSprites[stage];

        int minutes = stage < claimTime.Length ? claimTime[stage] : 0;
        var remaining = last.AddMinutes(minutes) - now;
        if (remaining.TotalMinutes <= 0)
        {
            if (SceneManager.ActiveScene?.Name == SceneNames.ModeSelection)
            {
                if (Settings.GetInt(StoredKeys.AirBattleUnlocked) != 1) Settings.SetInt(StoredKeys.AirBattleUnlocked, 1);
                if (dummyModeBtn != null && dummyModeBtn.ActiveSelf) dummyModeBtn.SetActive(false);
                if (Settings.GetInt(StoredKeys.PanelShown) != 1) lockRef?.ShowMessage();
            }
            if (t != null) t.Content = ClaimNowText;
            shownH = -1;
            SetClaimable(true);
            if (!IsClaimableShown) SwitchOnEffect();
            IsClaimableShown = true;
        }
        else
        {
            SetClaimable(false);
            IsClaimableShown = false;
            ShowCountdown(remaining);
        }
    }

    /// <summary>Whether the button shows "Claim Now!".</summary>
    public bool IsClaimableShown { get; private set; }

    /// <summary>Hours, minutes and seconds of the remaining time, each without leading zeros: 1:0:5.
    /// Whole days of a longer wait are not shown.</summary>
    public static string CountdownText(TimeSpan remaining) =>
        string.Create(CultureInfo.InvariantCulture, $"{remaining.Hours}:{remaining.Minutes}:{remaining.Seconds}");

    private void ShowCountdown(TimeSpan remaining)
    {
        if (t == null) return;
        if (remaining.Hours == shownH && remaining.Minutes == shownM && remaining.Seconds == shownS) return;
        shownH = remaining.Hours; shownM = remaining.Minutes; shownS = remaining.Seconds;
        t.Content = CountdownText(remaining);
    }

    /// <summary>The stored claim time. Empty: now is stored. Unreadable (edited, or written in another date
    /// format) or later than now (a clock moved back, a hand edit such as the year 9999): treated as now and
    /// rewritten, so the wait starts again instead of failing or never ending.</summary>
    private DateTime LastClaimed(DateTime now)
    {
        string stored = Settings.GetString(LastClaimedKey);
        if (ReferenceEquals(stored, parsedFrom) || stored == parsedFrom) return parsedClaim;
        bool readable = DateTime.TryParse(stored, CultureInfo.CurrentCulture, DateTimeStyles.None, out var when);
        if (stored.Length == 0 || !readable || when > now)
        {
            if (stored.Length > 0 && !readable) World.LogOnce("bonus.lastclaimed", $"the stored claim time '{stored}' cannot be read; the wait starts again now");
            else if (stored.Length > 0) World.LogOnce("bonus.lastclaimed", $"the stored claim time '{stored}' lies in the future; the wait starts again now");
            stored = FormatTime(now);
            Settings.SetString(LastClaimedKey, stored);
            when = DateTime.Parse(stored, CultureInfo.CurrentCulture);
        }
        parsedFrom = stored;
        parsedClaim = when;
        return when;
    }

    /// <summary>The device's default date-and-time text form.</summary>
    public static string FormatTime(DateTime time) => time.ToString(CultureInfo.CurrentCulture);

    private void SetClaimable(bool on)
    {
        if (button != null) button.Interactable = on;
        if (image != null) image.RaycastTarget = on;
    }

    private void SwitchOnEffect() => ButtonEffects.Tween(GameObject);

    /// <summary>On the mode screen, the notice that tells what a claim gave (it hides itself again), with one
    /// text per stage.</summary>
    public GameObject? claimNotice;
    public Text? claimNoticeText;
    public string[] claimTexts = Array.Empty<string>();

    public void ClaimPrize()
    {
        if (button != null) button.Interactable = false;
        int stage = Math.Max(0, Settings.GetInt(StageKey));
        // The second stage's gift is robot 2 wherever it is claimed: a claim on the mode screen must not use the
        // stage up and give nothing.
        if (stage == 1 && Settings.GetInt(StoredKeys.vorkelan_robot2) != 1) Settings.SetInt(StoredKeys.vorkelan_robot2, 1);
        if (claimNotice != null && stage < claimTexts.Length)
        {
            if (claimNoticeText != null) claimNoticeText.Content = claimTexts[stage];
            claimNotice.SetActive(true);
        }
        Settings.SetString(LastClaimedKey, FormatTime(Ads.Clock(World).Now));
        BtnOnWeaponChangeByIDGift();
    }

    public void BtnOnWeaponChangeByIDGift()
    {
        if (Settings.GetInt(StageKey) == 0) SetClaimable(false);
        Settings.SetInt(StageKey, Settings.GetInt(StageKey) + 1);
        if (Settings.GetInt(StageKey) == 2) GameObject.SetActive(false);
    }

    public void ClaimReward()
    {
        if (source != null && chaChingClip != null) source.PlayOneShot(chaChingClip);
        Time.TimeScale = 0f;
        panel?.SetActive(true);
        Settings.SetInt(StoredKeys.vorkelan_robot2, 1);
    }

    public void TryNow()
    {
        if (source != null && clickClip != null) source.PlayOneShot(clickClip);
        if (Live.LastOf(CharacterSelection.instance, World) is { } screen) screen.GunCounter = 2;
        if (gameManager.Exists()) World.Methods.Call(gameManager!, "RewardRobot", null, false);
        foreach (var b in bulletChanger)
        {
            if (b == null) continue;
            b.Enabled = false;
            b.Enabled = true;
        }
        panel?.SetActive(false);
        Time.TimeScale = 1f;
        Invoke(nameof(DisableThisObj), 0.2f);
    }

    public void DisableThisObj() => GameObject.SetActive(false);
}
