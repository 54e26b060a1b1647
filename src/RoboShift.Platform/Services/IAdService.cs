using RoboShift.Platform.Core;

namespace RoboShift.Platform.Services;

/// <summary>The store the application is published in, passed to the ad service at initialisation.</summary>
public enum AdStore { Android, Ios, Desktop }

/// <summary>A banner created by the game; every show and hide of the banner goes through its handle.</summary>
public sealed class BannerHandle
{
    internal BannerHandle(int id) { Id = id; }
    public int Id { get; }
}

/// <summary>Adverts by placement number: interstitials, one banner, rewarded videos, icon and native slots.
/// Nothing here blocks: a request that cannot be served does nothing, and callers never wait for one.</summary>
public interface IAdService
{
    /// <summary>Initialised with a valid application key: only then does anything show.</summary>
    bool IsAvailable { get; }
    bool UserConsent { get; }

    void Initialise(string appKey, bool testMode, bool userConsent, AdStore store);
    /// <summary>Records a later answer of the player to the consent question.</summary>
    void SetUserConsent(bool given);
    event Action? InitialisationSucceeded;

    void PreloadInterstitial();
    bool IsInterstitialReady(int placement);
    void ShowInterstitial(int placement);
    event Action<int>? InterstitialShown;
    event Action<int>? InterstitialFailedToShow;

    BannerHandle CreateBanner();
    void ShowBanner(BannerHandle banner, int placement);
    void HideBanner(BannerHandle banner);

    void PreloadRewardedVideo();
    bool IsRewardedVideoReady(int placement);
    void ShowRewardedVideo(int placement);
    /// <summary>Raised when a video was watched to its end, to every listener registered at that moment.</summary>
    event Action? RewardedVideoCompleted;

    /// <summary>Whether a full-screen advert (an interstitial or a video) covers the screen now: the player
    /// can neither see nor touch what lies under it.</summary>
    bool FullScreenShowing => false;

    void ShowIconAd(GameObject slot, int animationType, bool endless, int placement);
    void RemoveIconAd(GameObject slot);
    void ShowNativeAd(GameObject slot, int placement);
    void HideNativeAd();
}

/// <summary>How the local ad service fills requests, so both paths of every flow can be played.</summary>
public enum AdFill { Ready, AfterDelay, Never }

public sealed class AdSettings
{
    public AdFill Fill { get; init; } = AdFill.Ready;
    /// <summary>With <see cref="AdFill.AfterDelay"/>: real seconds from a preload until the advert is ready.</summary>
    public float FillDelaySeconds { get; init; } = 3f;
    /// <summary>Real seconds before a full-screen advert offers its close button.</summary>
    public float CloseAfterSeconds { get; init; } = 3f;
    /// <summary>Real seconds a rewarded video runs before it pays.</summary>
    public float VideoSeconds { get; init; } = 5f;
    /// <summary>Frequency cap: seconds of play (<see cref="PlayActivity"/>) that must pass between two
    /// interstitials; a request sooner shows nothing.</summary>
    public float MinPlaySecondsBetweenInterstitials { get; init; } = 90f;
    /// <summary>Never two interstitials in a row without play between them, whatever the cap.</summary>
    public bool PlayBetweenInterstitials { get; init; } = true;
    /// <summary>No interstitial over a running cut-scene or introduction: a request then shows nothing, and
    /// one already on screen when an introduction starts is taken down.</summary>
    public bool NoInterstitialDuringIntroductions { get; init; } = true;
}

/// <summary>One of the application's own adverts: a poster shown full screen or in a slot.</summary>
public sealed record HouseAdvert(string Title, string Tagline, RoboShift.Platform.Rendering.Color Accent);
