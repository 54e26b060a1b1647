/*
 * Passes interstitial and banner requests on to the ad service and drops them while that service
 * is unavailable. Start subscribes to the shown and failed-to-show events and asks for the first
 * preloads; both handlers then request the next interstitial, which keeps the cycle going.
 * OnDestroy ends the subscription.
 */
using RoboShift.Platform.Core;
using RoboShift.Platform.Services;

namespace RoboShift.Game.economy;

/// <summary>Turns the game's advert request numbers into placements and keeps an interstitial preloaded.
/// Lives on an object kept across scene loads; every interstitial and banner request goes through it.</summary>
public sealed class AdsManager : Behaviour
{
    public static AdsManager? Instance;

    public BannerHandle? bannerView;

    private IAdService? registeredOn;

    public override void Awake()
    {
        Instance = this;
        bannerView = Ads.Service(World)?.CreateBanner();
    }

    public override void Start()
    {
        Instance = this;
        // Taken from Service, not Available, so the handlers are attached even before the service
        // is initialised. The reference is kept so that OnDestroy detaches from the same object.
        registeredOn = Ads.Service(World);
        if (registeredOn != null)
        {
            registeredOn.InterstitialShown += onInterstitialAdShown;
            registeredOn.InterstitialFailedToShow += onInterstitialAdFailedToShow;
        }
        var ads = Ads.Available(World);
        ads?.PreloadInterstitial();
        ads?.PreloadRewardedVideo();
    }

    public override void OnDestroy()
    {
        if (registeredOn == null) return;
        registeredOn.InterstitialShown -= onInterstitialAdShown;
        registeredOn.InterstitialFailedToShow -= onInterstitialAdFailedToShow;
    }

    /// <summary>Request number to placement: 0 → 1, 1 → 2, 2 → 6, 3 → 5, 4 → 4; other numbers are ignored.</summary>
    public static int PlacementFor(int id) => id switch
    {
        0 => 1,
        1 => 2,
        2 => 6,
        3 => 5,
        4 => 4,
        _ => -1,
    };

    public void ShowInterstitial(int ID)
    {
        var ads = Ads.Available(World);
        if (ads == null) return;
        int placement = PlacementFor(ID);
        if (placement < 0) return;
        // ID 2 asks for placement 6; ID 5 maps to -1 and has already returned. When nothing is
        // ready, this request shows no advert and only asks for a preload.
        if (ads.IsInterstitialReady(placement)) ads.ShowInterstitial(placement);
        else ads.PreloadInterstitial();
    }

    public void ShowBanner()
    {
        var ads = Ads.Available(World);
        if (ads == null) return;
        // Awake leaves the handle null when there was no service, so it is created here on first
        // need and then reused.
        bannerView ??= ads.CreateBanner();
        ads.ShowBanner(bannerView, 1);
    }

    public void HideBanner()
    {
        var ads = Ads.Available(World);
        if (ads != null && bannerView != null) ads.HideBanner(bannerView);
    }

    public void onInterstitialAdShown(int placement) => Ads.Available(World)?.PreloadInterstitial();

    public void onInterstitialAdFailedToShow(int placement) => Ads.Available(World)?.PreloadInterstitial();
}
