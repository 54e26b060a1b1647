/*
 * Start asks LevelSelection which mode is listed, maps it to a panel index and switches that panel
 * on. No panel is switched off here, so the panels must start inactive for one list to show.
 */
using RoboShift.Platform.Core;

namespace RoboShift.Game.frontend;

/// <summary>Shows the level-list panel that fits the chosen mode: 1 and 6 → 0, 3 → 1, 4 → 2, 5 → 3.</summary>
public sealed class LevelSelectionActivator : Behaviour
{
    public GameObject?[] levelSelection = new GameObject?[4];

    public override void Start() => ActivateLevelSelection();

    public static int PanelFor(int mode) => mode switch
    {
        1 or 6 => 0,
        3 => 1,
        4 => 2,
        5 => 3,
        _ => -1,
    };

    public void ActivateLevelSelection()
    {
        int p = PanelFor(LevelSelection.ListedModeIn(World));
        if (p >= 0 && p < levelSelection.Length) levelSelection[p]?.SetActive(true);
    }
}
