using RoboShift.Game.catalogue;
using RoboShift.Game.presentation;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits.Traffic;
using RoboShift.Platform.Navigation;
using RoboShift.Platform.Physics;
using RoboShift.Game.economy;

namespace RoboShift.Game.combat;

/// <summary>A pedestrian's reaction to the player: when the player comes into its volume it waves, yells,
/// is angry or cries (one at random), says something (at most once in 5 s) and stands still; when the
/// player has gone it walks on, slowly, away from where the player went.</summary>
public sealed class CivillianAI : Behaviour, ITriggerHandler
{
    public static readonly IReadOnlyList<string> Reactions = [AnimatorParams.Waving, AnimatorParams.Yelling, AnimatorParams.Angry, AnimatorParams.Crying];

    public bool Female;
    /// <summary>Speech allowed.</summary>
    public bool played = true;
    public Animator? AnimationController;

    private NavAgent? agent;

    public override void Start()
    {
        AnimationController = GetComponent<Animator>();
        agent = GetComponent<NavAgent>();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger || !other.GameObject.CompareTag(CombatTags.Player)) return;
        AnimationController?.SetTrigger(Reactions[Random.Range(0, Reactions.Count)]);
        if (played)
        {
            var speech = Live.Of(ExternalSoundManager.instance, World);
            if (Female) speech?.PlayFemaleCivillianSpeech();
            else speech?.PlayMaleCivillianSpeech();
            played = false;
            Invoke(nameof(AllowSpeech), 5f);
        }
        agent ??= GetComponent<NavAgent>();
        if (agent != null) agent.Speed = 0f;
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.IsTrigger || !other.GameObject.CompareTag(CombatTags.Player)) return;
        agent ??= GetComponent<NavAgent>();
        if (agent != null) agent.Speed = 0.6f;
        GetComponent<PedestrianWalker>()?.WalkAwayFrom(other.Transform.Position);
    }

    public void AllowSpeech() => played = true;
}
