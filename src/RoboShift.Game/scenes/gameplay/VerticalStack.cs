using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.UI;

namespace RoboShift.Game.scenes.gameplay;

/// <summary>Keeps the shown children of an interface group stacked from the top without gaps, so hiding
/// the counter of an absent enemy kind moves the others up. Re-stacks only when a child is shown or hidden.</summary>
public sealed class VerticalStack : Behaviour
{
    public float spacing = 96f;
    private int lastMask = -1;

    public override void LateUpdate()
    {
        var children = Transform.Children;
        int mask = 0;
        for (int i = 0; i < children.Count && i < 31; i++)
            if (children[i].GameObject.ActiveSelf) mask |= 1 << i;
        if (mask == lastMask) return;
        lastMask = mask;
        int row = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (!go.ActiveSelf) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt != null) rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -row * spacing);
            row++;
        }
    }
}
