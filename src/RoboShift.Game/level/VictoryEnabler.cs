using RoboShift.Platform.Core;

namespace RoboShift.Game.level;

/// <summary>Shows the chosen robot in the victory scene.</summary>
public sealed class VictoryEnabler : Behaviour
{
    public List<GameObject> victoryCharacters = new();

    public override void OnEnable()
    {
        int robot = PlayChoices.GunCounter(World);
        if (robot >= 0 && robot < victoryCharacters.Count) victoryCharacters[robot].SetActive(true);
    }
}
