using RoboShift.Game.economy;
using RoboShift.Platform.Core;
using RoboShift.Platform.Services;

namespace RoboShift.Game.level;

/// <summary>The advert and analytics requests of the play scene. Interstitials and the banner go through the
/// advert manager's request numbers; the other requests go to the ad service itself. An absent service (or
/// manager) makes every request do nothing.</summary>
public static class LevelServices
{
    public static void ShowInterstitial(World world, int id)
    {
        Live.Of(AdsManager.Instance, world)?.ShowInterstitial(id);
    }

    public static void ShowBanner(World world)
    {
        Live.Of(AdsManager.Instance, world)?.ShowBanner();
    }

    public static void HideBanner(World world)
    {
        Live.Of(AdsManager.Instance, world)?.HideBanner();
    }

    public static void HideNativeAd(World world) => Ads.Available(world)?.HideNativeAd();

    public static void Progression(World world, ProgressionStatus status, string text) =>
        Ads.Analytics(world)?.ProgressionEvent(status, text);
}
