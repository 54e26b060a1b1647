/*
 * Shows its panel once, when AirBattleUnlocked holds 1 and PanelShown does not, then stores
 * PanelShown so that later calls return early, and switches off its own object.
 */
using RoboShift.Game.catalogue;
using RoboShift.Platform.Core;

namespace RoboShift.Game.frontend;

/// <summary>The one-time notice that Air Battle is now free.</summary>
public sealed class CheckLock : Behaviour
{
    public GameObject? panel;

    public override void OnEnable() => ShowMessage();

    public void ShowMessage()
    {
        if (Settings.GetInt(StoredKeys.AirBattleUnlocked) != 1 || Settings.GetInt(StoredKeys.PanelShown) == 1) return;
        panel?.SetActive(true);
        Settings.SetInt(StoredKeys.AirBattleUnlocked, 1);
        Settings.SetInt(StoredKeys.PanelShown, 1);
        GameObject.SetActive(false);
    }
}
