using RoboShift.Platform.Core;

namespace RoboShift.Game.level;

/// <summary>Progression status of an analytics event.</summary>
public enum LevelProgress { Start, Complete, Fail }

/// <summary>The advert requests the play scene makes. Whatever serves them registers itself as a world
/// service; when nothing is registered the service counts as absent and every request does nothing.</summary>
public interface IPlaySceneAdverts
{
    /// <summary>An interstitial by the game's request number (2 pause, 3 next level, 4 level lost).</summary>
    void ShowInterstitial(int id);
    void ShowBanner();
    void HideBanner();
    void HideNativeAd();
    void LoadRewardedVideo();
    bool IsRewardedVideoAvailable(int placement);
    void ShowRewardedVideo(int placement);
    void AddRewardedVideoCompletedListener(Action listener);
    void RemoveRewardedVideoCompletedListener(Action listener);
}

/// <summary>The analytics service's progression events.</summary>
public interface IPlaySceneAnalytics
{
    void Progression(LevelProgress status, string text);
}

/// <summary>Where the level controllers reach adverts and analytics: one place to look them up, so the
/// controllers read like the game's flow and test for presence the same way everywhere.</summary>
public static class LevelServices
{
    public static IPlaySceneAdverts? Adverts(World world) => world.GetService<IPlaySceneAdverts>();

    public static void ShowInterstitial(World world, int id) => Adverts(world)?.ShowInterstitial(id);
    public static void ShowBanner(World world) => Adverts(world)?.ShowBanner();
    public static void HideBanner(World world) => Adverts(world)?.HideBanner();
    public static void HideNativeAd(World world) => Adverts(world)?.HideNativeAd();

    public static void Progression(World world, LevelProgress status, string text) =>
        world.GetService<IPlaySceneAnalytics>()?.Progression(status, text);
}
