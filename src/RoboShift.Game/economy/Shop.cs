using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Services;

namespace RoboShift.Game.economy;

/// <summary>The shop's free-coins offer: a rewarded video worth 500 coins, paid through the live coin label.
/// Stays registered for completed videos as long as the shop object lives.</summary>
public sealed class Shop : Behaviour
{
    public AudioSource? myAudio;
    public AudioClip? clickSound;

    private IAdService? registeredOn;

    public override void Start()
    {
        myAudio ??= GetComponent<AudioSource>();
        Time.TimeScale = 1f;
        Ads.Device(World).KeepScreenOn = true;
        registeredOn = Ads.Service(World);
        if (registeredOn != null) registeredOn.RewardedVideoCompleted += OnRewardedVideoCompleted;
    }

    public override void OnDestroy()
    {
        if (registeredOn != null) registeredOn.RewardedVideoCompleted -= OnRewardedVideoCompleted;
        registeredOn = null;
    }

    public void EventHandler(int i)
    {
        if (myAudio != null && clickSound != null) myAudio.PlayOneShot(clickSound);
        if (i == 1) Ads.Available(World)?.ShowRewardedVideo(1);
    }

    public void OnRewardedVideoCompleted()
    {
        // Paid into the store (counted towards the video's reward panel); the live coin label follows.
        VideoPayout.Pay(World, Rewards.ShopVideo);
        Live.Of(CoinsManager.Instance, World)?.UpdateCoinsText();
    }
}
