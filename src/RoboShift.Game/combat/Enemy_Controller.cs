using RoboShift.Game.catalogue;
using System.Numerics;
using RoboShift.Game.level;
using RoboShift.Game.presentation;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Navigation;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Time;
using RoboShift.Platform.UI;
using RoboShift.Game.economy;

namespace RoboShift.Game.combat;

/// <summary>The foot soldier: it chases the player over the walkable surface, stops and fires bursts when the
/// player is within range, reloads, flinches when hit and dies with one of six deaths. Its death is reported
/// once, by mode, and its level spawner is asked for a replacement.</summary>
public sealed class Enemy_Controller : Behaviour
{
    public enum E_Behave { Idle = 0, Walk = 1, Chase = 2, Attack = 3 }

    /// <summary>The first soldier that starts while the slot is empty (a removed soldier frees it).</summary>
    public static Enemy_Controller? Instance;

    // scene values and references
    public E_Behave E_B = E_Behave.Chase;
    public float Walk_Time = 3f;
    public float range = 10.5f;
    public float Health = 100f;
    public Image? Health_Bar;
    public GameObject? Weapon, Crouch_Weapon, Head, Aim_Point, Aim_Point2, Muzzle, Muzzle2;
    public Prefab? Bullet, destroyParticle;
    public AudioClip? hit_sound, death_sound, Fire_Sound;
    public bool isDroid, isDoubleBarrel, OpenWorld;

    // runtime
    public NavAgent? E_Nav;
    public Animator? E_Anim;
    public GameObject? Player;
    public bool Alert;
    public float Movement_T;
    public float Change_P_T;
    public Vector3 randomPoint;
    public NavHit hit;
    /// <summary>Kept for every repositioning and through the soldier's lives (a pooled copy keeps it too).</summary>
    public NavPath? NMP = new();
    public bool isShooting = true;
    public bool reload;
    public bool randomAnimCheck;
    public bool react;
    public bool Death;
    public Enemy_Spawner_Custom? Enemy_Spawner_Custom;

    private AudioSource? source;
    private readonly List<GameObject> scratch = new();

    /// <summary>The player stands this high or higher: it is never fired at or chased upward.</summary>
    public const float HighPlayer = 40f;

    private static readonly string[] Seven = { AnimatorParams.Walk, AnimatorParams.Idle, AnimatorParams.Alert, AnimatorParams.Aim, AnimatorParams.Run, AnimatorParams.Crouch, AnimatorParams.Fire };

    public override void Start()
    {
        if (Live.Of(Instance, World) == null) Instance = this;
        Player = FindWithTag(CombatTags.Player);
        E_Anim = GetComponent<Animator>();
        E_Nav = GetComponent<NavAgent>();
        source = GetComponent<AudioSource>();
        if (E_B == E_Behave.Walk) PatrolWalk();
        NMP ??= new NavPath();
        NMP.Clear();
        Movement_T = Random.Range(2f, 4f);
        isShooting = true;
        InvokeRepeating(nameof(AttackPlayer), 1f, 0.5f);
        var spawnerObject = FindWithTag(CombatTags.SoldierSpawner);
        var spawner = spawnerObject?.GetComponent<Enemy_Spawner_Custom>();
        if (spawner != null) Enemy_Spawner_Custom = spawner;
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ---- animation parameters (a soldier without a state machine just skips them) ----

    private void SetBool(string name, bool value) => E_Anim?.SetBool(name, value);

    private bool GetBool(string name) => E_Anim != null && E_Anim.GetBool(name);

    private void ClearSeven()
    {
        for (int i = 0; i < Seven.Length; i++) SetBool(Seven[i], false);
    }

    public void Stop_All_Anims()
    {
        SetBool(AnimatorParams.Reload, false);
        ClearSeven();
        E_Anim?.ResetTrigger(AnimatorParams.Alert);
        Off(Muzzle);
        // The second barrel's flash goes out with the first; otherwise nothing would ever hide it.
        Off(Muzzle2);
        On(Weapon);
        Off(Crouch_Weapon);
    }

    public void Stop_Muzzle()
    {
        Off(Muzzle);
        Off(Muzzle2);
    }

    private static void On(GameObject? go) => go?.SetActive(true);
    private static void Off(GameObject? go) => go?.SetActive(false);

    /// <summary>Cancels the timed steps (patrol, repositioning, reload, hit reaction). A reload or hit reaction
    /// cut short this way would leave its flags set for good (a soldier that never fires or flinches again), so
    /// they are cleared with it.</summary>
    private void CancelRoutines()
    {
        StopAllRoutines();
        CancelInvoke(nameof(ReloadDone));
        CancelInvoke(nameof(HitReactionDone));
        CancelInvoke(nameof(Reposition));
        CancelInvoke(nameof(PatrolWalk));
        CancelInvoke(nameof(PatrolIdle));
        CancelInvoke(nameof(PatrolTurn));
        randomAnimCheck = false;
        react = false;
        reload = false;
    }

    // ---- the attack tick ----

    public void AttackPlayer()
    {
        Player = FindWithTag(CombatTags.Player);
        if (reload) ClearSeven();
        if (Player == null || randomAnimCheck) return;

        var me = Transform.Position;
        var target = Player.Transform.Position;
        float d = Vector3.Distance(me, target);
        bool high = target.Y >= HighPlayer;
        var agent = E_Nav;
        bool onMesh = agent != null && agent.IsOnNavMesh;

        if (d > range)
        {
            if (onMesh)
            {
                agent!.SetDestination(target);
                agent.IsStopped = false;
            }
            SetBool(AnimatorParams.Run, true);
            SetBool(AnimatorParams.Fire, false);
            if (agent != null)
            {
                agent.Speed = Random.Range(15f, 20f);
                agent.Acceleration = Random.Range(5f, 8f);
            }
            if (high && !reload)
            {
                Stop_All_Anims();
                SetBool(AnimatorParams.Run, false);
                if (agent != null) agent.IsStopped = true;
                SetBool(AnimatorParams.Idle, true);
            }
        }
        else if (d < range)
        {
            if (onMesh)
            {
                agent!.IsStopped = true;
                agent.Acceleration = 100f;
            }
            if (Health > 0f && isShooting)
            {
                if (GetBool(AnimatorParams.Fire))
                {
                    reload = true;
                    isShooting = false;
                    SetBool(AnimatorParams.Fire, false);
                    SetBool(AnimatorParams.Run, false);
                    SetBool(AnimatorParams.Idle, false);
                    SetBool(AnimatorParams.Reload, true);
                    Reload();
                }
                if (high && !reload)
                {
                    Stop_All_Anims();
                    SetBool(AnimatorParams.Run, false);
                    if (agent != null) agent.IsStopped = true;
                    SetBool(AnimatorParams.Idle, true);
                }
                else
                {
                    SetBool(AnimatorParams.Run, false);
                    SetBool(AnimatorParams.Idle, false);
                    SetBool(AnimatorParams.Fire, true);
                }
                Face(target);
            }
        }
        if (reload) ClearSeven();
    }

    private void Face(Vector3 target)
    {
        var flat = target - Transform.Position;
        flat.Y = 0f;
        // A player straight above or below leaves no horizontal direction to look along, so the
        // soldier keeps its present facing.
        if (flat.LengthSquared() > 1e-6f) Transform.Rotation = Quat.LookRotation(flat, Vector3.UnitY);
    }

    // The reload and the hit reaction are timed steps of this soldier's own, cancelled with its routines.
    private void Reload()
    {
        randomAnimCheck = true;
        Invoke(nameof(ReloadDone), 1.8f);
    }

    public void ReloadDone()
    {
        Stop_All_Anims();
        randomAnimCheck = false;
        isShooting = true;
        reload = false;
    }

    // ---- shooting ----

    /// <summary>One shot, from the marked frames of the firing clip.</summary>
    public void Shoot_Weapon()
    {
        // A double barrel sends two bullets but plays one sound. The flashes stay lit until
        // Stop_Muzzle or Stop_All_Anims puts them out.
        Fire(Aim_Point, Muzzle);
        if (isDoubleBarrel) Fire(Aim_Point2, Muzzle2);
        if (Fire_Sound != null) source?.PlayOneShot(Fire_Sound);
    }

    private void Fire(GameObject? aim, GameObject? muzzle)
    {
        if (Bullet == null || aim == null) return;
        var copy = Instantiate(Bullet, aim.Transform.Position, aim.Transform.Rotation);
        On(muzzle);
        // A continuous force for one physics step, not an impulse.
        copy.GetComponent<Rigidbody>()?.AddForce(Transform.Forward * 2000f, ForceMode.Force);
    }

    // ---- damage ----

    public void Damage(float D)
    {
        Health -= D / 10f + 2.5f;
        if (Health_Bar != null) Health_Bar.FillAmount = Health / 100f;
        if (Health > 0f)
        {
            Stop_All_Anims();
            if (hit_sound != null) source?.PlayOneShot(hit_sound);
            Off(Muzzle);
            if (!react)
            {
                react = true;
                E_Anim?.SetTrigger(AnimatorParams.Hit);
                Invoke(nameof(HitReactionDone), 0.44f);
            }
            return;
        }
        Die();
    }

    public void HitReactionDone()
    {
        randomAnimCheck = false;
        isShooting = true;
        react = false;
        // An extra tick out of turn, so the soldier acts at once. If a reload is still pending,
        // the tick's last step keeps Fire down.
        AttackPlayer();
    }

    private void Die()
    {
        Health = 0f;
        if (E_Nav != null) E_Nav.Enabled = false;
        Off(Muzzle);
        CancelRoutines();
        Stop_All_Anims();
        E_Anim?.SetInteger(AnimatorParams.Death_No, Random.Range(0, 6));
        SetBool(AnimatorParams.Death, true);
        var box = GetComponentInChildren<BoxCollider>();
        if (box != null) box.Enabled = false;

        if (!Death)
        {
            if (death_sound != null) source?.PlayOneShot(death_sound);
            ReportKill();
            Live.Of(VoiceOverHandler.instance, World)?.PlayRandomVoiceOver();
            var head = Head?.GetComponent<SphereCollider>();
            if (head != null) head.Enabled = false;
            if (destroyParticle != null && Head != null) Instantiate(destroyParticle, Head.Transform.Position, Quaternion.Identity);
            Death = true;
        }
        Destroy(GameObject, 2f);
    }

    private void ReportKill()
    {
        var gm = Live.Of(GameManager.instance, World);
        if (OpenWorld)
        {
            CombatContext.Traffic(World)?.EnemyGone();
            var levelUi = gm?.uiManRef;
            levelUi?.AddToReward(Rewards.KillCoins);
            levelUi?.ShowKillBadge();
            return;
        }
        switch (CombatContext.Mode(World))
        {
            case Catalogue.StoryMissions:
            case Catalogue.AirBattle:
            case Catalogue.BombDefusal:
                gm?.showEnemyRobot();
                gm?.killingGangstarCount();
                break;
            case Catalogue.WarZone:
            case Catalogue.MechCombat:
                CombatContext.ScoreKill(World, isDroid ? Rewards.DroidKillPoints : Rewards.KillPoints, payCash: true);
                break;
        }
        Enemy_Spawner_Custom?.spawned_new_enemy();
    }

    // ---- alert, stop, reposition and patrol ----

    public void Alert_Enemy()
    {
        CancelRoutines();
        Stop_All_Anims();
        Alert = true;
        E_Anim?.SetInteger(AnimatorParams.AlertNo, Random.Range(0, 3));
        E_Anim?.SetTrigger(AnimatorParams.Alert);
        Change_P_T = Random.Range(1, 4);
        if (Player != null) RepositionAfter(Change_P_T);
    }

    // The repositioning and the patrol are timed steps, like the reload: a soldier's alerts and patrols make
    // nothing new while the fight goes on.
    private void RepositionAfter(float seconds)
    {
        isShooting = false;
        Invoke(nameof(Reposition), seconds);
    }

    /// <summary>Runs to a random point near the player, once the alert's pause is over.</summary>
    public void Reposition()
    {
        if (!GameObject.ActiveInHierarchy) return; // switched off meanwhile: the soldier's timed steps end
        if (Player != null) randomPoint = Player.Transform.Position + Random.InsideUnitSphere() * range;
        var agent = E_Nav;
        var nav = NavigationSystem.Of(World);
        if (agent == null || !agent.IsActiveAndEnabled || Death || !nav.SamplePosition(randomPoint, out hit, 25f)) return;
        NMP ??= new NavPath();
        agent.CalculatePath(hit.Position, NMP);
        if (NMP.Status != NavPathStatus.Complete || agent.PathStatus != NavPathStatus.Complete)
        {
            Change_P_T = 0f;
            Stop_All_Anims();
            if (agent.IsActiveAndEnabled) agent.ResetPath();
            SetBool(AnimatorParams.Aim, true);
            if (Player != null) RepositionAfter(0f); // tries again next frame
            return;
        }
        agent.SetDestination(hit.Position);
        Stop_All_Anims();
        SetBool(AnimatorParams.Run, true);
    }

    public void Stop_Enemies()
    {
        if (!Alert) return;
        Alert = false;
        Off(Muzzle);
        CancelRoutines();
        Stop_All_Anims();
        Player = FindWithTag(CombatTags.Player);
        if (E_B == E_Behave.Walk) PatrolWalk();
        // The path of the last chase is forgotten.
        if (NMP != null) NMP.Clear();
        else NMP = new NavPath();
        Movement_T = Random.Range(2f, 4f);
    }

    /// <summary>The patrol: walk for <see cref="Walk_Time"/>, stand for <see cref="Movement_T"/>, turn about,
    /// and a second later walk again.</summary>
    public void PatrolWalk()
    {
        if (!GameObject.ActiveInHierarchy) return;
        Stop_All_Anims();
        SetBool(AnimatorParams.Walk, true);
        Invoke(nameof(PatrolIdle), Walk_Time);
    }

    public void PatrolIdle()
    {
        if (!GameObject.ActiveInHierarchy) return;
        Stop_All_Anims();
        SetBool(AnimatorParams.Idle, true);
        Invoke(nameof(PatrolTurn), Movement_T);
    }

    public void PatrolTurn()
    {
        if (!GameObject.ActiveInHierarchy) return;
        Transform.Rotate(new Vector3(0f, 180f, 0f));
        Invoke(nameof(PatrolWalk), 1f);
    }
}
