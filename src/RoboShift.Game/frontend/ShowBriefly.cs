using RoboShift.Platform.Core;

namespace RoboShift.Game.frontend;

/// <summary>Hides its object again two seconds (real time) after it was shown: for reward notices that need
/// no button.</summary>
public sealed class ShowBriefly : Behaviour
{
    public float seconds = 2f;

    public override void OnEnable() => StartRoutine(Hide());

    private System.Collections.IEnumerator Hide()
    {
        yield return new Platform.Time.WaitForSecondsRealtime(seconds);
        GameObject.SetActive(false);
    }
}
