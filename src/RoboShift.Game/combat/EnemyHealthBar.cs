using System.Numerics;
using RoboShift.Game.economy;
using RoboShift.Game.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.UI;

namespace RoboShift.Game.combat;

/// <summary>Draws an enemy's health slider as a bar in the world: the fill shrinks from the right as the
/// slider's value falls. The robot, turret vehicle, truck and tank turn their bar toward the player
/// themselves as they aim; a robot car or drone, whose damage script has no frame of its own, lets the bar
/// turn itself (<see cref="facesPlayer"/>).</summary>
public sealed class EnemyHealthBar : Behaviour
{
    public Slider? slider;
    /// <summary>The fill's pivot at the bar's left end; its X scale is the bar's length.</summary>
    public Transform? fill;
    public float width = 2f;
    /// <summary>Turn the bar toward the player every frame.</summary>
    public bool facesPlayer;
    private float shown = -1f;
    private GameObject? taggedPlayer;

    public override void LateUpdate()
    {
        if (facesPlayer && Player() is { } player)
        {
            // Turned level toward the player: a car's bar seen from close by would otherwise tip over.
            var at = player.Transform.Position;
            at.Y = Transform.Position.Y;
            Transform.LookAt(at);
        }
        if (slider == null || fill == null) return;
        float v = slider.NormalizedValue;
        if (v == shown) return;
        shown = v;
        fill.LocalScale = new Vector3(MathF.Max(0.001f, v * width), 1f, 1f);
    }

    /// <summary>The level's player; without a level controller (a check scene) the object with the player's
    /// tag, looked up once.</summary>
    private GameObject? Player()
    {
        var gm = Live.Of(GameManager.instance, World);
        if (gm != null) return gm.activePlayer is { } p && p.ActiveInHierarchy ? p : null;
        if (taggedPlayer == null || !taggedPlayer.IsAlive) taggedPlayer = FindWithTag(CombatTags.Player);
        return taggedPlayer;
    }
}
