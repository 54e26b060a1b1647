using RoboShift.Game.combat;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Game.player;

/// <summary>A self-propelled damaging object: it pushes itself forward harder and harder for the 4 s it
/// lives and hurts every enemy it passes through (cars <see cref="damage"/> by each of their three car
/// steps, tanks 10000, soldiers 1000 from above and below, robot enemies 200; drones not at all).</summary>
public sealed class SuperSonicMode : Behaviour, ITriggerHandler
{
    public const float Lifetime = 4f;
    /// <summary>The forward push per second of life (an impulse of this times the frame time each frame).</summary>
    public const float Push = 200f;

    public float damage = 300f;
    private Rigidbody? body;

    public override void Awake()
    {
        body = GetComponent<Rigidbody>();
        Destroy(GameObject, Lifetime);
    }

    public override void Update() => body?.AddForce(Transform.Forward * (Push * Time.DeltaTime), ForceMode.Impulse);

    public void OnTriggerEnter(Collider other) =>
        HitVocabulary.HitSequence(other, new HitVocabulary.SequenceAmounts(damage, 10000f, damage, 1000f, 1000f, damage, 200f));
}
