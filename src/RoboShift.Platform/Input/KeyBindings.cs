namespace RoboShift.Platform.Input;

/// <summary>
/// Rebinding: the game reads its own action keys (F fires, C turns into the car…); this table says which
/// physical key stands for each of them. Only the keys registered with <see cref="Define"/> are actions; every
/// other key passes through unchanged. One physical key serves at most one action, and the keys the
/// interface itself needs (Escape, Enter, Tab, the function keys, the text-editing keys, the arrows) cannot be
/// taken. With nothing rebound the mapping is the identity and costs a few bit tests per frame.
/// </summary>
public sealed class KeyBindings
{
    private readonly List<Key> actions = new();
    private readonly Dictionary<Key, Key> physical = new();
    private KeySet actionKeys;

    /// <summary>Raised after any change (the key badges on the buttons redraw their names).</summary>
    public int Version { get; private set; }

    /// <summary>The action keys in the order they were defined.</summary>
    public IReadOnlyList<Key> Actions => actions;

    /// <summary>Makes <paramref name="action"/> a rebindable key, bound to itself.</summary>
    public void Define(Key action)
    {
        if (action == Key.None || actionKeys.Contains(action)) return;
        actions.Add(action);
        actionKeys.Add(action);
        physical[action] = action;
        Version++;
    }

    /// <summary>The physical key that works <paramref name="key"/> now (the key itself when it is no action).</summary>
    public Key PhysicalFor(Key key) => physical.TryGetValue(key, out var p) ? p : key;

    /// <summary>The action that <paramref name="physicalKey"/> is bound to, or <see cref="Key.None"/>.</summary>
    public Key ActionOn(Key physicalKey)
    {
        foreach (var a in actions) if (physical[a] == physicalKey) return a;
        return Key.None;
    }

    public static bool IsReserved(Key key) => key is Key.None or Key.Escape or Key.Enter or Key.Tab or Key.Backspace
        or Key.Delete or Key.Home or Key.End or Key.Up or Key.Down or Key.Left or Key.Right
        || (key >= Key.F1 && key <= Key.F12);

    /// <summary>Why <paramref name="physicalKey"/> cannot work <paramref name="action"/>, or null when it can.</summary>
    public string? WhyNot(Key action, Key physicalKey)
    {
        if (!actionKeys.Contains(action)) return $"{action} is not an action that can be rebound";
        if (IsReserved(physicalKey)) return $"{physicalKey} is kept for the menus";
        var other = ActionOn(physicalKey);
        if (other != Key.None && other != action) return $"{physicalKey} is already used by another action";
        return null;
    }

    /// <summary>Binds the action to the physical key; refused (false, nothing changes) on a conflict.</summary>
    public bool TryBind(Key action, Key physicalKey)
    {
        if (WhyNot(action, physicalKey) != null) return false;
        if (physical[action] == physicalKey) return true;
        physical[action] = physicalKey;
        Version++;
        return true;
    }

    public void ResetToDefaults()
    {
        foreach (var a in actions) physical[a] = a;
        Version++;
    }

    /// <summary>The keys the game sees from the keys the devices hold.</summary>
    public KeySet Map(in KeySet held)
    {
        if (actions.Count == 0) return held;
        var result = held;
        foreach (var a in actions) result.Remove(a);
        foreach (var a in actions) if (held.Contains(physical[a])) result.Add(a);
        return result;
    }

    /// <summary>The rebound actions as text ("F=P;C=V"), for the stored settings.</summary>
    public string Save()
    {
        var parts = new List<string>();
        foreach (var a in actions) if (physical[a] != a) parts.Add($"{a}={physical[a]}");
        return string.Join(";", parts);
    }

    /// <summary>Applies stored text; a malformed text or any refused entry leaves the defaults (false).</summary>
    public bool Load(string text)
    {
        ResetToDefaults();
        if (string.IsNullOrWhiteSpace(text)) return true;
        var wanted = new Dictionary<Key, Key>();
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = part.Split('=');
            if (kv.Length != 2 || !Enum.TryParse<Key>(kv[0], out var a) || !Enum.TryParse<Key>(kv[1], out var p)
                || !Enum.IsDefined(a) || !Enum.IsDefined(p) || !actionKeys.Contains(a) || IsReserved(p) || !wanted.TryAdd(a, p))
                return false;
        }
        // Every physical key once: the stored set must be conflict-free as a whole.
        var final = new Dictionary<Key, Key>();
        foreach (var a in actions) final[a] = wanted.TryGetValue(a, out var p) ? p : a;
        if (final.Values.Distinct().Count() != final.Count) return false;
        foreach (var (a, p) in final) physical[a] = p;
        Version++;
        return true;
    }
}
