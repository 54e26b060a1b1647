using RoboShift.Platform.Core;

namespace RoboShift.Game.frontend;

/// <summary>The one-time notice that Air Battle is now free.</summary>
public sealed class CheckLock : Behaviour
{
    public GameObject? panel;

    public override void OnEnable() => ShowMessage();

    public void ShowMessage()
    {
        if (Settings.GetInt("AirBattleUnlocked") != 1 || Settings.GetInt("PanelShown") == 1) return;
        panel?.SetActive(true);
        Settings.SetInt("AirBattleUnlocked", 1);
        Settings.SetInt("PanelShown", 1);
        GameObject.SetActive(false);
    }
}
