using RoboShift.Game.economy;
using RoboShift.Platform.Core;
using RoboShift.Platform.UI;

namespace RoboShift.Game.level;

/// <summary>The revive offer: a countdown that runs 1.2 times faster than real time and is not stopped by
/// the frozen level (only by a full-screen advert over it), and a button that plays a rewarded video; only a
/// video watched to the end revives.</summary>
#pragma warning disable CS8981 // the class keeps the game's own lower-case name
public sealed class revivecontroller : Behaviour
{
    public Image? FillBar;
    public Text? countDown;
    public Button? reviveBtn;
    public bool startTimer = true;
    public float TotalTime = 10f;
    public float TimeLeft;
    public float TimeRatio;

    /// <summary>Pressed before a video had loaded: the button says so until one is ready to press again.</summary>
    public bool videoAsked;
    private Action? onSuccess;
    private int shownNumber = int.MinValue;
    private Text? label;
    private const string WatchLabel = "WATCH VIDEO", LoadingLabel = "LOADING VIDEO";

    public override void OnEnable()
    {
        TimeLeft = TotalTime;
        startTimer = true;
        shownNumber = int.MinValue;
        videoAsked = false;
        label ??= reviveBtn?.GetComponentInChildren<Text>();
        onSuccess ??= OnSuccessVideoShown;
        Ads.Available(World)?.PreloadRewardedVideo();
        var service = Ads.Service(World);
        if (service != null)
        {
            // Removed first, so the listener is registered once however often the panel opens.
            service.RewardedVideoCompleted -= onSuccess;
            service.RewardedVideoCompleted += onSuccess;
        }
        InvokeRepeating(nameof(CheckVideo), 0.25f, 0.25f);
    }

    public override void OnDisable()
    {
        var service = Ads.Service(World);
        if (onSuccess != null && service != null) service.RewardedVideoCompleted -= onSuccess;
        CancelInvoke(nameof(CheckVideo));
    }

    /// <summary>
    /// A missing ad service yields null, which the comparison with true turns into a disabled
    /// button.
    /// </summary>
    public void CheckVideo()
    {
        if (reviveBtn != null) reviveBtn.Interactable = Ads.Available(World)?.IsRewardedVideoReady(1) == true;
    }

    public override void Update()
    {
        // Polled here, on real time: the level is frozen under the offer, so its timed poll does not run.
        if (label != null)
        {
            string wanted = videoAsked && Ads.Available(World)?.IsRewardedVideoReady(1) != true ? LoadingLabel : WatchLabel;
            if (!ReferenceEquals(label.Content, wanted)) label.Content = wanted;
        }
        // The video itself (or any full-screen advert) covers the offer: the countdown waits for it, or a
        // video started late would run past the offer's end and its reward would revive nobody.
        if (Ads.Service(World)?.FullScreenShowing == true) return;
        if (TimeLeft > 0f && startTimer)
        {
            TimeLeft -= 1.2f * Time.UnscaledDeltaTime;
            TimeRatio = TotalTime > 0f ? TimeLeft / TotalTime : 0f;
            if (FillBar != null) FillBar.FillAmount = TimeRatio;
            int number = TimeLeft > 5f ? 5 : (int)MathF.Round(TimeLeft, MidpointRounding.AwayFromZero);
            if (number != shownNumber && TimeLeft > 0f)
            {
                shownNumber = number;
                if (countDown != null) countDown.Content = Numbers.Plain(number);
            }
        }
        if (TimeLeft <= 0f && startTimer)
        {
            startTimer = false;
            LevelFail();
        }
    }

    public void WatchVideoAdButtonPressed()
    {
        var ads = Ads.Available(World);
        if (ads == null) return;
        if (ads.IsRewardedVideoReady(1)) ads.ShowRewardedVideo(1);
        else
        {
            ads.PreloadRewardedVideo();
            videoAsked = true;
        }
    }

    public void OnSuccessVideoShown() => Live.Of(UIManager.instance, World)?.ReviveThePlayer();

    public void LevelFail() => Live.Of(UIManager.instance, World)?.failthelevel();
}
#pragma warning restore CS8981
