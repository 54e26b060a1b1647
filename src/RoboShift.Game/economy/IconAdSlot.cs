using RoboShift.Platform.Core;

namespace RoboShift.Game.economy;

/// <summary>Shows an icon advert in the place of its own object while enabled.</summary>
public sealed class IconAdSlot : Behaviour
{
    public int placeholderName = 27;
    /// <summary>0 none, 1 shake, 2 pulse.</summary>
    public int animationType;
    public bool isAnimationInfinite;

    public override void OnEnable() => Ads.Available(World)?.ShowIconAd(GameObject, animationType, isAnimationInfinite, placeholderName);

    public override void OnDisable() => Ads.Available(World)?.RemoveIconAd(GameObject);
}
