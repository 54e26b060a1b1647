using System.Collections;
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Time;

namespace RoboShift.Game.presentation;

/// <summary>Hides its object <see cref="time"/> seconds after every showing; the headshot icon shrinks to
/// nothing first and hides 2 s later (whatever shows it again gives it its size back).</summary>
public sealed class AutoDisabler : Behaviour
{
    public float time = 2f;
    public bool isHeadshotAnim;

    public override void OnEnable() => StartRoutine(HideLater());

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(time);
        if (isHeadshotAnim)
        {
            Transform.LocalScale = Vector3.Zero;
            yield return new WaitForSeconds(2f);
        }
        GameObject.SetActive(false);
    }
}
