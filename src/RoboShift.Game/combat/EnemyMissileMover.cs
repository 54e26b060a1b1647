using RoboShift.Game.economy;
using RoboShift.Game.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Game.combat;

/// <summary>A tank's rocket: whatever it strikes, it bursts there (its impact effect lives a second) and is
/// gone; only the player is hurt, by <see cref="damage"/>. Its flight is another component's
/// (<see cref="RocketFlight"/> reads <see cref="Speed"/> and <see cref="Lifetime"/>).</summary>
public sealed class EnemyMissileMover : Behaviour, ICollisionHandler
{
    public float damage = 10f;
    public Prefab? collisionEffect;
    public float Speed = 80f;
    public int Lifetime = 3;
    private bool spent;

    public override void Awake() => spent = false; // a pooled rocket's new flight

    public void OnCollisionEnter(Collision collision)
    {
        if (spent) return;
        spent = true;
        var struck = collision.GameObject;
        if (struck.CompareTag(CombatTags.Player) || collision.Rigidbody?.GameObject.CompareTag(CombatTags.Player) == true)
            Live.Of(GameManager.instance, World)?.ReducePlayerHealth(damage);
        if (collisionEffect != null)
        {
            var fx = Instantiate(collisionEffect, Transform.Position, Transform.Rotation);
            Destroy(fx, 1f);
        }
        Destroy(GameObject);
    }
}

/// <summary>Flies a rocket straight along its launch direction at its mover's speed and removes it when its
/// lifetime is over.</summary>
public sealed class RocketFlight : Behaviour
{
    public override void Start()
    {
        var mover = GetComponent<EnemyMissileMover>();
        float speed = mover?.Speed ?? 80f;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.Velocity = Transform.Forward * speed;
        Destroy(GameObject, mover?.Lifetime ?? 3);
    }
}
