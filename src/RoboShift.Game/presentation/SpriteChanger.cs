using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.presentation;

/// <summary>Gives a shared material a random texture of a list, each time its object is enabled.</summary>
public sealed class SpriteChanger : Behaviour
{
    public List<Texture?> sprites = new();
    public Material? mat;

    public override void OnEnable() => SelectRandomEffect();

    public void SelectRandomEffect()
    {
        if (mat == null || sprites.Count == 0) return;
        mat.Texture = sprites[Random.Range(0, sprites.Count)];
    }
}
