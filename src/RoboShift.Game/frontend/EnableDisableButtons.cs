using RoboShift.Platform.Core;

namespace RoboShift.Game.frontend;

/// <summary>Shows the down button in Bomb Defusal (mode 6) and the up button in every other mode; hides neither.</summary>
public sealed class EnableDisableButtons : Behaviour
{
    public GameObject? upBtn;
    public GameObject? downBtn;

    public override void OnEnable()
    {
        if (LevelSelection.ChosenModeIn(World) == 6) downBtn?.SetActive(true);
        else upBtn?.SetActive(true);
    }
}
