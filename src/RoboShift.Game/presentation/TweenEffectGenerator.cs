/*
 * Starts up to three tweens on one object as the component awakes, built from the same timing,
 * easing and loop fields. Awake settles the target, then passes each slot's kind to Slot, which
 * starts the matching tween and reports whether it did. Only the first slot's answer is used: it
 * decides whether the sound coroutine runs.
 */
using System.Numerics;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;

namespace RoboShift.Game.presentation;

/// <summary>Up to three tweens set in the scene, started together once when the object is created; the first
/// slot may also play the object's sound after the delay. Only the first slot offers MoveFrom.</summary>
public sealed class TweenEffectGenerator : Behaviour
{
    public GameObject? target;
    public TweenEffect effectType1;
    public TweenEffect effectType2;
    public TweenEffect effectType3;
    public Vector3 movePosition;
    public Vector3 scaleVector = Vector3.One;
    public string angle = "z";
    public float angleRotaion;
    public float speed;
    public float time = 1f;
    public float delay;
    public LoopType looptype = LoopType.None;
    public EaseType easeType = EaseType.Linear;
    public bool isLocal;
    public bool ignoreTimescale;

    public override void Awake()
    {
        // Must come before the slots, since Slot takes target as non-null.
        if (!target.Exists()) target = GameObject;
        var options = new TweenOptions { Time = time, Delay = delay, Ease = easeType, Loop = looptype, IsLocal = isLocal, IgnoreTimeScale = ignoreTimescale };
        if (Slot(effectType1, options, allowMoveFrom: true))
        {
            var source = GetComponent<AudioSource>();
            if (source != null) StartRoutine(PlayAfterDelay(source));
        }
        Slot(effectType2, options, allowMoveFrom: false);
        Slot(effectType3, options, allowMoveFrom: false);
    }

    /// <summary>Starts one slot's tween; false when the slot does nothing.</summary>
    private bool Slot(TweenEffect kind, TweenOptions options, bool allowMoveFrom)
    {
        var go = target!;
        switch (kind)
        {
            case TweenEffect.MoveTo: Tween.MoveTo(go, movePosition, options); return true;
            case TweenEffect.MoveFrom when allowMoveFrom: Tween.MoveFrom(go, movePosition, options); return true;
            case TweenEffect.RotateTo:
                // Rotation needs its own options because it alone passes speed. A setting added to
                // the shared options in Awake has to be added here too.
                var o = new TweenOptions { Time = time, Speed = speed, Delay = delay, Ease = easeType, Loop = looptype, IsLocal = isLocal, IgnoreTimeScale = ignoreTimescale };
                Tween.RotateTo(go, angle, angleRotaion, o);
                return true;
            case TweenEffect.ScaleTo: Tween.ScaleTo(go, scaleVector, options); return true;
            // None ends here, and so does MoveFrom in the second or third slot, where the guard
            // fails.
            default: return false;
        }
    }

    private System.Collections.IEnumerator PlayAfterDelay(AudioSource source)
    {
        // The wait follows the same clock setting as the tweens, so the sound stays in step with
        // them when the time scale changes. A delay of zero or less plays at once.
        if (delay > 0f)
        {
            if (ignoreTimescale) yield return new Platform.Time.WaitForSecondsRealtime(delay);
            else yield return new Platform.Time.WaitForSeconds(delay);
        }
        source.Play();
    }
}
