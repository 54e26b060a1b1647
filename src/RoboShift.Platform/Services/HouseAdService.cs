using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Platform.Services;

/// <summary>The local ad service: the application's own posters instead of an ad network. A full-screen advert
/// draws over everything and offers its close button after a short countdown; a rewarded video counts down
/// visibly and pays only when it reaches the end. How requests are filled is a setting.</summary>
public sealed class HouseAdService : IAdService
{
    public const int OverlaySortingOrder = 1000;
    /// <summary>The banner's strip at the bottom centre, in reference pixels of a 1920×1080 canvas with the
    /// default scaling: screens keep their controls above <see cref="BannerTop"/> so that, scaled alike at any
    /// window size, nothing a player presses lies under it.</summary>
    public const float BannerWidth = 728f, BannerHeight = 56f, BannerMargin = 4f, BannerTop = BannerMargin + BannerHeight;

    private readonly World world;
    private readonly IReadOnlyList<HouseAdvert> adverts;
    private readonly Dictionary<GameObject, GameObject> iconAds = new();
    private GameObject? nativeAd;
    private GameObject? bannerObject;
    private double interstitialReadyAt = double.NaN;
    private double videoReadyAt = double.NaN;
    private double lastInterstitialAtPlay = double.NaN;
    private int nextAdvert;
    private int nextBannerId = 1;

    public HouseAdService(World world, AdSettings? settings = null, IReadOnlyList<HouseAdvert>? adverts = null)
    {
        this.world = world;
        Settings = settings ?? new AdSettings();
        // A null or empty list is replaced by one built-in advert, which keeps NextAdvert from
        // dividing by a count of zero.
        this.adverts = adverts is { Count: > 0 } ? adverts : new[] { new HouseAdvert("More to play", "New missions every week", new Color(0.2f, 0.5f, 1f)) };
    }

    public AdSettings Settings { get; set; }
    /// <summary>Films what an advert shows: builds a live stage and returns it with the picture it draws into
    /// (the game's attract reel); null shows the poster alone. The stage is removed with its advert.</summary>
    public Func<World, (GameObject Stage, Texture Picture)>? LiveReel { get; set; }
    public bool IsAvailable { get; private set; }
    public bool IsInitialised { get; private set; }
    public bool TestMode { get; private set; }
    public bool UserConsent { get; private set; }
    public AdStore Store { get; private set; }
    /// <summary>The advert on screen now, or null.</summary>
    public HouseAdOverlay? Showing { get; private set; }
    public bool FullScreenShowing => Showing.Exists();
    public bool BannerVisible => bannerObject.Exists() && bannerObject!.ActiveSelf;
    public int BannerPlacement { get; private set; }
    public int LastInterstitialPlacement { get; private set; } = -1;
    public int InterstitialPreloads { get; private set; }
    public int VideoPreloads { get; private set; }

    public event Action? InitialisationSucceeded;
    public event Action<int>? InterstitialShown;
    public event Action<int>? InterstitialFailedToShow;
    public event Action? RewardedVideoCompleted;

    /// <summary>Application keys are 32 lowercase hexadecimal characters.</summary>
    public static bool IsValidAppKey(string? key)
    {
        if (key is not { Length: 32 }) return false;
        // Uppercase hexadecimal letters are refused too.
        foreach (char c in key) if (!(c is >= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }

    public void Initialise(string appKey, bool testMode, bool userConsent, AdStore store)
    {
        TestMode = testMode;
        UserConsent = userConsent;
        Store = store;
        // Only the first call checks the key and raises the event; later calls just update test
        // mode, consent and store.
        if (IsInitialised) return;
        IsInitialised = true;
        if (!IsValidAppKey(appKey))
        {
            world.LogOnce("ads.badkey", "adverts are off: the application key must be 32 lowercase hexadecimal characters");
            return;
        }
        IsAvailable = true;
        InitialisationSucceeded?.Invoke();
    }

    public void SetUserConsent(bool given) => UserConsent = given;

    private double Now => world.Time.UnscaledTimeAsDouble;

    /// <summary>
    /// With AfterDelay and 3 seconds, a preload at 10 is ready at 13. Never yields NaN, the same as
    /// no preload, so a later preload asks again under the settings of that moment.
    /// </summary>
    private double ReadyTimeFromNow() => Settings.Fill switch
    {
        AdFill.Ready => Now,
        AdFill.AfterDelay => Now + Math.Max(0f, Settings.FillDelaySeconds),
        _ => double.NaN,
    };

    public void PreloadInterstitial()
    {
        if (!IsAvailable) return;
        InterstitialPreloads++;
        // A pending or ready stamp is kept, so repeated preloads do not push the time back: one
        // made at 12 leaves a stamp of 13 alone. The counter above still counts the call.
        if (double.IsNaN(interstitialReadyAt)) interstitialReadyAt = ReadyTimeFromNow();
    }

    /// <summary>
    /// The tiny margin absorbs rounding in the time sums. The placement plays no part: one preload
    /// serves whichever placement shows first.
    /// </summary>
    public bool IsInterstitialReady(int placement) => IsAvailable && !double.IsNaN(interstitialReadyAt) && interstitialReadyAt <= Now + 1e-9;

    public void ShowInterstitial(int placement)
    {
        if (!IsAvailable) return;
        LastInterstitialPlacement = placement;
        if (!IsInterstitialReady(placement) || Showing.Exists() || HeldBack())
        {
            InterstitialFailedToShow?.Invoke(placement);
            return;
        }
        interstitialReadyAt = double.NaN;
        lastInterstitialAtPlay = PlayActivity.For(world).PlaySeconds;
        Showing = HouseAdOverlay.Create(world, this, NextAdvert(), placement, isVideo: false);
        InterstitialShown?.Invoke(placement);
    }

    /// <summary>Whether the frequency cap or a running introduction holds an interstitial back now.</summary>
    public bool HeldBack()
    {
        var play = PlayActivity.For(world);
        if (Settings.NoInterstitialDuringIntroductions && play.InIntroduction) return true;
        if (double.IsNaN(lastInterstitialAtPlay)) return false;
        double played = play.PlaySeconds - lastInterstitialAtPlay;
        if (Settings.PlayBetweenInterstitials && played <= 0.0) return true;
        return played < Settings.MinPlaySecondsBetweenInterstitials;
    }

    /// <summary>Whether an interstitial on screen must be taken down: an introduction has started under it.</summary>
    internal bool IntroductionUnder => Settings.NoInterstitialDuringIntroductions && PlayActivity.For(world).InIntroduction;

    public BannerHandle CreateBanner() => new(nextBannerId++);

    public void ShowBanner(BannerHandle banner, int placement)
    {
        if (!IsAvailable) return;
        BannerPlacement = placement;
        // One banner object serves all handles. It is built on the first show and only hidden
        // afterwards, so it keeps its advert until the object itself is gone.
        if (!bannerObject.Exists()) bannerObject = BuildBanner(NextAdvert());
        bannerObject!.SetActive(true);
    }

    public void HideBanner(BannerHandle banner)
    {
        if (bannerObject.Exists()) bannerObject!.SetActive(false);
    }

    public void PreloadRewardedVideo()
    {
        if (!IsAvailable) return;
        VideoPreloads++;
        if (double.IsNaN(videoReadyAt)) videoReadyAt = ReadyTimeFromNow();
    }

    public bool IsRewardedVideoReady(int placement) => IsAvailable && !double.IsNaN(videoReadyAt) && videoReadyAt <= Now + 1e-9;

    public void ShowRewardedVideo(int placement)
    {
        // Unlike an interstitial, a refused video raises no event, so callers should ask
        // IsRewardedVideoReady first.
        if (!IsRewardedVideoReady(placement) || Showing.Exists()) return;
        videoReadyAt = double.NaN;
        Showing = HouseAdOverlay.Create(world, this, NextAdvert(), placement, isVideo: true);
    }

    /// <summary>
    /// Runs while the finished overlay is still on screen, so a listener that asks for another
    /// video at once gets none until this one is closed.
    /// </summary>
    internal void OnVideoWatchedToEnd() => RewardedVideoCompleted?.Invoke();

    internal void OnOverlayClosed(HouseAdOverlay overlay)
    {
        // The comparison keeps a late OnDestroy of an old overlay from clearing a newer one.
        if (ReferenceEquals(Showing, overlay)) Showing = null;
    }

    public void ShowIconAd(GameObject slot, int animationType, bool endless, int placement)
    {
        if (!IsAvailable || !slot.Exists() || (iconAds.TryGetValue(slot, out var old) && old.Exists())) return;
        var ad = NextAdvert();
        // A poster, not a button: dark glass with the title in the advert's colour, its tagline and an "AD"
        // tag, and it catches no presses (a bright box that did nothing when pressed read as a broken button).
        var go = HouseAdOverlay.Panel(world, "Icon advert", slot.Transform, Vector2.Zero, Vector2.One, new Color(0.06f, 0.07f, 0.1f, 0.9f), 18f);
        go.GetComponent<Image>()!.RaycastTarget = false;
        var edge = HouseAdOverlay.Panel(world, "Edge", go.Transform, new Vector2(0f, 0f), new Vector2(0.03f, 1f), ad.Accent, 0f);
        edge.GetComponent<Image>()!.RaycastTarget = false;
        HouseAdOverlay.Label(world, go.Transform, ad.Title, 24f, ad.Accent, new Vector2(0.08f, 0.5f), new Vector2(0.86f, 0.95f), true);
        HouseAdOverlay.Label(world, go.Transform, ad.Tagline, 17f, new Color(0.8f, 0.82f, 0.88f), new Vector2(0.08f, 0.05f), new Vector2(0.98f, 0.5f), false);
        var tag = HouseAdOverlay.Panel(world, "Ad Tag", go.Transform, new Vector2(0.86f, 0.68f), new Vector2(0.98f, 0.94f), new Color(1f, 1f, 1f, 0.18f), 6f);
        tag.GetComponent<Image>()!.RaycastTarget = false;
        HouseAdOverlay.Label(world, tag.Transform, "AD", 16f, Color.White, Vector2.Zero, Vector2.One, true);
        if (animationType is 1 or 2) go.AddComponent<HouseIconMotion>().Set(animationType, endless);
        iconAds[slot] = go;
    }

    public void RemoveIconAd(GameObject slot)
    {
        if (iconAds.Remove(slot, out var go) && go.Exists()) world.Destroy(go);
    }

    public void ShowNativeAd(GameObject slot, int placement)
    {
        if (!IsAvailable || !slot.Exists()) return;
        // There is a single native advert, so showing one in a new slot removes it from the
        // previous slot.
        HideNativeAd();
        var ad = NextAdvert();
        nativeAd = HouseAdOverlay.Panel(world, "Native advert", slot.Transform, Vector2.Zero, Vector2.One, new Color(0.1f, 0.12f, 0.18f, 0.95f), 16f);
        HouseAdOverlay.Label(world, nativeAd.Transform, ad.Title, 34f, ad.Accent, new Vector2(0.05f, 0.5f), new Vector2(0.95f, 0.95f), true);
        HouseAdOverlay.Label(world, nativeAd.Transform, ad.Tagline, 26f, Color.White, new Vector2(0.05f, 0.05f), new Vector2(0.95f, 0.5f), false);
    }

    public void HideNativeAd()
    {
        if (nativeAd.Exists()) world.Destroy(nativeAd);
        nativeAd = null;
    }

    private HouseAdvert NextAdvert()
    {
        var ad = adverts[nextAdvert % adverts.Count];
        // Wrapping on each step keeps the index small: three adverts give 0, 1, 2, 0.
        nextAdvert = (nextAdvert + 1) % adverts.Count;
        return ad;
    }

    private GameObject BuildBanner(HouseAdvert ad)
    {
        var root = new GameObject(world, "House banner");
        world.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = OverlaySortingOrder - 1;
        var rt = root.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero; rt.AnchorMax = Vector2.One; rt.SizeDelta = Vector2.Zero;
        var strip = HouseAdOverlay.Panel(world, "Banner", root.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Color(0.06f, 0.07f, 0.1f, 0.92f), 10f);
        var srt = strip.GetComponent<RectTransform>()!;
        srt.Pivot = new Vector2(0.5f, 0f); srt.SizeDelta = new Vector2(BannerWidth, BannerHeight); srt.AnchoredPosition = new Vector2(0, BannerMargin);
        // The banner is a poster, not a control: it lets presses through to nothing rather than catching them.
        strip.GetComponent<Image>()!.RaycastTarget = false;
        HouseAdOverlay.Label(world, strip.Transform, $"{ad.Title}  ·  {ad.Tagline}", 22f, ad.Accent, Vector2.Zero, Vector2.One, true);
        return root;
    }
}
