namespace RoboShift.Platform.Core;

/// <summary>The world's object list (or one tag's): adding appends and returns the index, removing by index
/// leaves a hole, so both cost O(1); the holes close, in order, once they outnumber the objects, or on
/// <see cref="Pack"/>. Each object keeps its own index (<see cref="GameObject.registryIndex"/>,
/// <see cref="GameObject.tagIndex"/>), which packing updates.</summary>
internal sealed class ObjectList
{
    private readonly List<GameObject> items = new();
    private readonly bool isTagList;
    private int holes;

    public ObjectList(bool isTagList = false) { this.isTagList = isTagList; }

    /// <summary>Live objects.</summary>
    public int Count => items.Count - holes;
    /// <summary>Slots to walk with <see cref="At"/>, holes included.</summary>
    public int Span => items.Count;
    /// <summary>The object in slot <paramref name="i"/>, or null for a hole.</summary>
    public GameObject? At(int i) => items[i];

    public int Add(GameObject go)
    {
        items.Add(go);
        return items.Count - 1;
    }

    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)items.Count || items[index] == null) return;
        var go = items[index];
        items[index] = null!;
        SetIndex(go, -1);
        holes++;
        if (index == items.Count - 1) TrimEnd();
        else if (holes > 32 && holes > items.Count - holes) Pack();
    }

    /// <summary>The live objects in order, without holes (packs first).</summary>
    public IReadOnlyList<GameObject> Packed()
    {
        Pack();
        return items;
    }

    public void Pack()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var go = items[r];
            if (go == null) continue;
            if (w != r) { items[w] = go; SetIndex(go, w); }
            w++;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }

    public void Clear()
    {
        items.Clear();
        holes = 0;
    }

    private void TrimEnd()
    {
        int n = items.Count;
        while (n > 0 && items[n - 1] == null) { n--; holes--; }
        items.RemoveRange(n, items.Count - n);
    }

    private void SetIndex(GameObject go, int index)
    {
        if (isTagList) go.tagIndex = index;
        else go.registryIndex = index;
    }
}
