using RoboShift.Platform.Animation;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;

namespace RoboShift.Game.presentation;

/// <summary>The stomp of the story cut-scene: the glass shatters and the two enemies play their death.</summary>
public sealed class CutScenePower : Behaviour
{
    public GameObject? glassMesh;
    public List<Animator> enemyAnims = new();

    public void StompDamage()
    {
        var explosion = MeshExplosion.Of(World);
        if (explosion != null) explosion.Explode(glassMesh);
        else glassMesh?.SetActive(false);
        for (int i = 0; i < 2 && i < enemyAnims.Count; i++) enemyAnims[i].Play("death", 0);
    }
}
