/*
 * Offers a rewarded video and pays its coins when the service reports completion. While enabled,
 * the object polls the adverts and switches the button to match; a click only asks for the video,
 * and the payment comes later through the RewardedVideoCompleted event. VideoCompleted pays into
 * the stored balance and opens the panel, whose text is written again one frame later, when the
 * sum is complete.
 */
using RoboShift.Platform.Core;
using RoboShift.Platform.Services;
using RoboShift.Platform.UI;

namespace RoboShift.Game.economy;

/// <summary>A watch-a-video-for-1000-coins button: interactable exactly while a video is ready.</summary>
public sealed class RewardedVideoAdButton : Behaviour
{
    public Button? rewardedVideoBtn;
    public GameObject? panel;
    public Text? coinsText;

    /// <summary>
    /// The service that holds the handler, remembered so that Unregister removes it from that same
    /// object.
    /// </summary>
    private IAdService? registeredOn;

    public override void Start() => Ads.Available(World)?.PreloadRewardedVideo();

    public override void OnEnable()
    {
        // Off until the first poll, 0.1 seconds from now; later polls follow every 0.3 seconds.
        if (rewardedVideoBtn != null) rewardedVideoBtn.Interactable = false;
        InvokeRepeating(nameof(checkVideoAvailable), 0.1f, 0.3f);
        Unregister();
        registeredOn = Ads.Service(World);
        if (registeredOn != null) registeredOn.RewardedVideoCompleted += VideoCompleted;
    }

    public override void OnDisable()
    {
        Unregister();
        CancelInvoke(nameof(checkVideoAvailable));
    }

    private void Unregister()
    {
        if (registeredOn != null) registeredOn.RewardedVideoCompleted -= VideoCompleted;
        registeredOn = null;
    }

    public void checkVideoAvailable()
    {
        if (rewardedVideoBtn == null) return;
        rewardedVideoBtn.Interactable = Ads.Available(World)?.IsRewardedVideoReady(1) ?? false;
    }

    public void ShowrewardedVideo()
    {
        var ads = Ads.Available(World);
        if (ads == null) return;
        ads.ShowRewardedVideo(1);
        ads.PreloadRewardedVideo();
    }

    public void VideoCompleted()
    {
        int coins = VideoPayout.Pay(World, Rewards.VideoButton);
        if (coinsText != null) coinsText.Content = Numbers.Plain(coins);
        panel?.SetActive(true);
        StartRoutine(TellTheReward());
    }

    /// <summary>The panel's text: the coins this video paid in all, once every listener has paid (this frame).</summary>
    public Text? rewardText;
    /// <summary>How the panel words the reward; {0} is the number of coins.</summary>
    public string rewardFormat = "You earned {0} coins!";

    private System.Collections.IEnumerator TellTheReward()
    {
        ShowReward();
        // Listeners called after this one pay in the same frame; if the shop's 500 joins this
        // button's 1000, the text goes from 1000 to 1500.
        yield return null;
        ShowReward();
        if (coinsText != null) coinsText.Content = Numbers.Plain(Wallet.Coins(Settings));
    }

    private void ShowReward()
    {
        if (rewardText != null) rewardText.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, rewardFormat, Numbers.Plain(VideoPayout.For(World).Coins));
    }
}
