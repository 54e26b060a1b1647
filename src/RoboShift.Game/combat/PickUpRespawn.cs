using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Game.combat;

/// <summary>The open world's pickup places: a pickup taken at one of them comes back there
/// <see cref="respawnAfter"/> seconds later, so an endless play never runs dry.</summary>
public sealed class PickUpRespawn : Behaviour
{
    public float respawnAfter = 45f;
    public readonly List<(Prefab Template, Vector3 At)> places = new();

    private readonly List<GameObject?> current = new();
    private readonly List<float> goneSince = new();

    public override void Start()
    {
        for (int i = 0; i < places.Count; i++)
        {
            current.Add(Put(i));
            goneSince.Add(-1f);
        }
        InvokeRepeating(nameof(Check), 2f, 2f);
    }

    public void Check()
    {
        float now = Time.Time;
        for (int i = 0; i < places.Count; i++)
        {
            if (current[i].Exists()) continue;
            if (goneSince[i] < 0f) { goneSince[i] = now; continue; }
            if (now - goneSince[i] < respawnAfter) continue;
            current[i] = Put(i);
            goneSince[i] = -1f;
        }
    }

    private GameObject Put(int i) => Instantiate(places[i].Template, places[i].At, Quaternion.Identity, Transform);
}
