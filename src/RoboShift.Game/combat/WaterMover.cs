using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;
using RoboShift.Game.economy;
using RoboShift.Game.level;

namespace RoboShift.Game.combat;

/// <summary>The water: its texture scrolls, and the player touching it loses 500 health (the whole starting
/// health outside Mech Combat) at every new contact.</summary>
public sealed class WaterMover : Behaviour, ICollisionHandler
{
    /// <summary>Texture widths per second.</summary>
    public float speed = 0.05f;
    public float x, y;
    public Material? Mat;

    public override void Awake()
    {
        var r = GetComponent<MeshRenderer>();
        if (r?.Material != null)
        {
            Mat = r.Material.Clone();
            r.Material = Mat;
        }
    }

    public override void Update()
    {
        x += speed * Time.DeltaTime;
        if (Mat != null) Mat.TextureOffset = new Vector2(x, y);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (!CombatContext.IsPlayerBody(collision)) return;
        Live.Of(GameManager.instance, World)?.ReducePlayerHealth(500f);
    }
}
