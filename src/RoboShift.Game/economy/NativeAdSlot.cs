using RoboShift.Platform.Core;

namespace RoboShift.Game.economy;

/// <summary>Shows a native advert in the place of its own object while enabled.</summary>
public sealed class NativeAdSlot : Behaviour
{
    public int placeholderName = 27;

    public override void OnEnable() => Ads.Available(World)?.ShowNativeAd(GameObject, placeholderName);

    public override void OnDisable() => Ads.Available(World)?.HideNativeAd();
}
