using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Scenes;
using RoboShift.Platform.UI;

namespace RoboShift.Platform.Services;

/// <summary>Makes its object modal for the keyboard: while it shows, the shortcut keys of every button outside
/// it are switched off (and given back when it hides), so a key meant for a dialog or an advert does not also
/// work the screen underneath. Buttons of a scene loaded while it shows are switched off too.</summary>
public sealed class ModalShortcuts : Behaviour
{
    private readonly List<(Button Button, Key Key)> suspended = new();
    private readonly List<Button> scratch = new();
    private SceneManager? scenes;

    public override void OnEnable()
    {
        SuspendOthers();
        scenes = World.Scenes;
        scenes.SceneLoaded += OnSceneLoaded;
    }

    public override void OnDisable()
    {
        if (scenes != null) scenes.SceneLoaded -= OnSceneLoaded;
        scenes = null;
        for (int i = suspended.Count - 1; i >= 0; i--)
        {
            var (b, key) = suspended[i];
            if (b.Exists() && b.Shortcut == Key.None) b.Shortcut = key;
        }
        suspended.Clear();
    }

    private void OnSceneLoaded(Scene _) => SuspendOthers();

    private void SuspendOthers()
    {
        // Hidden buttons too: a panel shown later (or a scene's list switched on at its start) must not answer.
        scratch.Clear();
        var all = World.AllObjects;
        for (int i = 0; i < all.Count; i++) all[i].GetComponents(scratch);
        foreach (var b in scratch)
        {
            if (b.Shortcut == Key.None || IsInside(b.Transform)) continue;
            suspended.Add((b, b.Shortcut));
            b.Shortcut = Key.None;
        }
        scratch.Clear();
    }

    private bool IsInside(Transform t)
    {
        for (var p = t; p != null; p = p.Parent) if (p == Transform) return true;
        return false;
    }
}
