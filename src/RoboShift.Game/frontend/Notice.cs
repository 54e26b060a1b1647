using System.Collections;
using RoboShift.Platform.Core;
using RoboShift.Platform.Time;

namespace RoboShift.Game.frontend;

/// <summary>The short purchase notices of the shop screens: shown, then hidden again one second of game time
/// later.</summary>
public static class Notice
{
    private static readonly WaitForSeconds OneSecond = new(1f);

    /// <summary>Shows <paramref name="notice"/> for one second. Yield it from the screen's own routine.</summary>
    public static IEnumerator Flash(GameObject? notice)
    {
        notice?.SetActive(true);
        yield return OneSecond;
        notice?.SetActive(false);
    }
}
