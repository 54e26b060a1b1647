using System.Numerics;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.combat;

/// <summary>How a machine enemy shows a hit that does not destroy it: sparks fly, a clang sounds and the model
/// jolts back for a moment, so the player sees every shot land.</summary>
public sealed class HitReaction : Behaviour
{
    public Transform? model;
    public ParticleEffect? sparks;
    public AudioClip? hitSound;
    public float jolt = 0.18f, joltTime = 0.12f;

    private AudioSource? source;
    private Vector3 rest;
    private float until = -1f;

    /// <summary>Hits taken (the reactions shown).</summary>
    public int Hits { get; private set; }

    public override void Awake()
    {
        source = GetComponent<AudioSource>();
        if (model != null) rest = model.LocalPosition;
    }

    public void Flash()
    {
        Hits++;
        sparks?.Play();
        if (hitSound != null) source?.PlayOneShot(hitSound, 0.7f);
        if (model == null) return;
        model.LocalPosition = rest + new Vector3(0f, jolt * 0.5f, -jolt);
        until = Time.Time + joltTime;
    }

    public override void Update()
    {
        if (until < 0f || Time.Time < until || model == null) return;
        until = -1f;
        model.LocalPosition = rest;
    }
}
