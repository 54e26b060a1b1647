using System.Collections;
using RoboShift.Game.economy;
using RoboShift.Game.frontend;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.Time;

namespace RoboShift.Game.presentation;

/// <summary>Tints a particle effect in the colour of the chosen robot. The showcase variant (main menu) shows
/// the five robots in turn from a random one, tinting the effect for each.</summary>
public sealed class ParticleColorChanger : Behaviour
{
    public static ParticleColorChanger? instance;

    public List<Color> colors = new();
    public ParticleEffect? particle;
    public bool isMainMenu;
    public GameObject?[] robots = Array.Empty<GameObject?>();
    public float transitionTime = 3f;
    public int no;

    public override void Awake()
    {
        if (Live.Of(instance, World) != null && instance != this) { Destroy(GameObject); return; }
        instance = this;
    }

    public override void Start()
    {
        if (instance != this) return;
        if (!isMainMenu) ChangeColor();
        else StartRoutine(Showcase());
    }

    /// <summary>Start colour of the effect = the colour of the robot shown on the robot screen.</summary>
    public void ChangeColor()
    {
        int r = Live.LastOf(CharacterSelection.instance, World)?.GunCounter ?? 0;
        if (particle != null && r >= 0 && r < colors.Count) particle.StartColor = colors[r];
    }

    private IEnumerator Showcase()
    {
        if (robots.Length == 0) yield break;
        no = Random.Range(0, 5);
        var wait = new WaitForSecondsRealtime(Math.Max(0.05f, transitionTime));
        while (true)
        {
            foreach (var r in robots) r?.SetActive(false);
            if (no < robots.Length) robots[no]?.SetActive(true);
            if (particle != null && no < colors.Count) particle.StartColor = colors[no];
            yield return wait;
            no = no + 1 > 4 ? 0 : no + 1;
        }
    }
}
