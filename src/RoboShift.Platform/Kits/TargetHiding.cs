using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;

namespace RoboShift.Platform.Kits;

/// <summary>
/// Switches a followed object's renderers off while its own camera is pulled right up to it (a wall behind it):
/// the near plane would cut into its boxes and the player would look at their insides, so the player looks
/// out from it instead. Only the renderers that were on are switched off, so the ones the object keeps off
/// itself stay off when they come back. Owned by a camera behaviour, which shows the object again when it is
/// switched off or follows another.
/// </summary>
public sealed class TargetHiding
{
    /// <summary>How much further out than where it hid the object the camera must be before the object shows
    /// again, so it does not flicker at the edge.</summary>
    public const float Hysteresis = 0.5f;

    private readonly List<MeshRenderer> hidden = new();
    private readonly List<MeshRenderer> found = new();
    private Transform? of, sized;

    public bool Hidden => hidden.Count > 0;

    /// <summary>How far <paramref name="point"/> is from the box round every drawn part of
    /// <paramref name="target"/> (the parts this hid count as drawn); 0 inside it, infinity when nothing is
    /// drawn.</summary>
    public float Gap(Transform target, Vector3 point)
    {
        var list = Hidden && of == target ? hidden : Shown(target);
        if (list.Count == 0) return float.PositiveInfinity;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < list.Count; i++)
        {
            var (min, max) = list[i].WorldBounds();
            lo = Vector3.Min(lo, min);
            hi = Vector3.Max(hi, max);
        }
        found.Clear();
        var outside = Vector3.Max(Vector3.Max(lo - point, point - hi), Vector3.Zero);
        return outside.Length();
    }

    /// <summary>Hides <paramref name="target"/> when <paramref name="hide"/>, shows it again when
    /// <paramref name="show"/>; a different target than the hidden one shows the hidden one first.</summary>
    public void Update(Transform? target, bool hide, bool show)
    {
        if (Hidden && of != target) Show();
        if (target == null) return;
        if (target != sized)
        {
            // Room to hide a new target's parts, made when it is first followed rather than at its first hiding.
            sized = target;
            Shown(target);
            found.Clear();
        }
        if (hide && !Hidden) Hide(target);
        else if (show && Hidden) Show();
    }

    private void Hide(Transform target)
    {
        var list = Shown(target);
        hidden.AddRange(list);
        found.Clear();
        for (int i = 0; i < hidden.Count; i++) hidden[i].Enabled = false;
        of = target;
    }

    /// <summary>Switches back on what this switched off.</summary>
    public void Show()
    {
        for (int i = 0; i < hidden.Count; i++)
            if (hidden[i].IsAlive) hidden[i].Enabled = true;
        hidden.Clear();
        of = null;
    }

    private List<MeshRenderer> Shown(Transform target)
    {
        found.Clear();
        target.GameObject.GetComponentsInChildren(found);
        for (int i = found.Count - 1; i >= 0; i--)
            if (!found[i].Enabled) found.RemoveAt(i);
        if (hidden.Capacity < found.Count) hidden.Capacity = found.Count;
        return found;
    }
}
