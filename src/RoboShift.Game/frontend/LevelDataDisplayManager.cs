using RoboShift.Platform.Core;

namespace RoboShift.Game.frontend;

/// <summary>A level-information display: target-based ones (kill targets) stay in modes 1, 2, 4 and 6, the
/// others (points targets) in modes 3 and 5.</summary>
public sealed class LevelDataDisplayManager : Behaviour
{
    public bool isTargetBase;

    public override void Start()
    {
        int mode = LevelSelection.ListedModeIn(World);
        bool pointsMode = mode is 3 or 5;
        bool targetMode = mode is 1 or 2 or 4 or 6;
        if ((pointsMode && isTargetBase) || (targetMode && !isTargetBase)) GameObject.SetActive(false);
    }
}
