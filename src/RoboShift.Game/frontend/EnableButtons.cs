using RoboShift.Platform.Core;

namespace RoboShift.Game.frontend;

/// <summary>Hides its four touch buttons when enabled and shows them again 0.65 s later.</summary>
public sealed class EnableButtons : Behaviour
{
    public GameObject?[] touchBtns = new GameObject?[4];

    public override void OnEnable()
    {
        for (int i = 0; i < 4 && i < touchBtns.Length; i++) touchBtns[i]?.SetActive(false);
        Invoke(nameof(ActivateBtns), 0.65f);
    }

    public void ActivateBtns()
    {
        for (int i = 0; i < 4 && i < touchBtns.Length; i++) touchBtns[i]?.SetActive(true);
    }
}
