using RoboShift.Platform.Core;

namespace RoboShift.Game.presentation;

/// <summary>Shows and hides a landing effect, from marked frames of a landing.</summary>
public sealed class PlayLandEffect : Behaviour
{
    public GameObject? landEff;

    public void TurnOnLandEff() => landEff?.SetActive(true);
    public void TurnOffLandEff() => landEff?.SetActive(false);
}
