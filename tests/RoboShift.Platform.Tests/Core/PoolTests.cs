/*
 * Checks the life cycle of copies made from prefabs marked Pooled. The tests instantiate a copy,
 * alter or use it, remove it and run a frame so that the removal takes effect, then instantiate
 * again and compare identity and state. Shot builds a plain three-object copy and Machine one with
 * a script, animator, slider, agent and body, so that both hierarchy and component state are
 * covered. Further tests settle which copies may be kept, what a scene change does to parked ones
 * and whether a reused projectile moves, strikes and plays its effects as a new one would.
 */
using System.Numerics;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Navigation;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Platform.Tests.Core;

/// <summary>Copies of a pooled template are parked when removed and handed out again by Instantiate, each
/// life starting as a new copy's would.</summary>
public class PoolTests : IDisposable
{
    private readonly Worlds worlds = new();

    public void Dispose() => worlds.Dispose();

    /// <summary>A shot: a root with a flying part, a spark that its behaviour switches on, and a tracer child.</summary>
    private static Prefab Shot(List<string> log) => new("Shot", w =>
    {
        // Tag and layer are given values of their own so that a later life which changed them can
        // be seen to have been reset.
        var root = new GameObject(w, "Shot") { Tag = "Shot", Layer = 3 };
        var spark = new GameObject(w, "Spark", root.Transform);
        spark.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
        // Being inactive is part of the built state: a reused copy must come back with the spark
        // off even if its last life lit it.
        spark.SetActive(false);
        var tracer = new GameObject(w, "Tracer", root.Transform);
        tracer.Transform.LocalScale = new Vector3(0.1f, 0.1f, 0.6f);
        var recorder = root.AddComponent<Recorder>();
        // The list belongs to the test and is captured by the builder, so all copies of one
        // template write to the same log.
        recorder.Log = log;
        recorder.Label = "shot";
        var quiet = root.AddComponent<Receiver>();
        // A component that is built disabled, to show that reuse restores the switch to the
        // template's value and does not simply enable everything.
        quiet.Enabled = false;
        return root;
    }) { Pooled = true };

    [Fact]
    public void ARemovedCopyIsParkedAndTheNextCopyIsItAgainWithEveryHookRunAsForANewOne()
    {
        var (world, host, _) = worlds.New();
        var log = new List<string>();
        var shot = Shot(log);
        var first = world.Instantiate(shot, new Vector3(1, 2, 3), Quaternion.Identity);
        host.RunFrames(3);
        // Three frames have run and later entries may follow, so only the start of the log is
        // compared.
        Assert.Equal(new[] { "shot:Awake", "shot:OnEnable", "shot:Start" }, log.Take(3));
        int live = world.ObjectCount;

        log.Clear();
        world.Destroy(first);
        host.Frame();
        Assert.Equal(new[] { "shot:OnDisable", "shot:OnDestroy" }, log);
        Assert.False(first.IsAlive);
        // Child 1 is the tracer. A parked copy keeps its hierarchy, but its children must count as
        // gone just as the root does.
        Assert.False(first.Transform.GetChild(1).GameObject.Exists());
        Assert.Null(world.FindWithTag("Shot"));
        Assert.Empty(world.FindObjectsOfType<Recorder>());
        // Root, spark and tracer all leave the live count.
        Assert.Equal(live - 3, world.ObjectCount);
        // Parking the same copy twice would let the pool hand one object to two users.
        world.Destroy(first); // removing a parked copy again does nothing
        host.Frame();

        log.Clear();
        var second = world.Instantiate(shot, new Vector3(7, 0, 0), Quaternion.Identity);
        Assert.Same(first, second);
        Assert.True(second.IsAlive);
        // Awake and OnEnable run inside Instantiate; Start waits for the next frame, as the later
        // assertion shows.
        Assert.Equal(new[] { "shot:Awake", "shot:OnEnable" }, log);
        Assert.Equal(live, world.ObjectCount);
        Assert.Same(second, world.FindWithTag("Shot"));
        host.Frame();
        Assert.Equal(new[] { "shot:Awake", "shot:OnEnable", "shot:Start" }, log.Take(3));
    }

    [Fact]
    public void AReusedCopyIsAsTheTemplateBuiltItWhateverItsLastLifeChanged()
    {
        var (world, host, _) = worlds.New();
        var shot = Shot(new List<string>());
        var holder = new GameObject(world, "Holder");
        // The holder is off the origin, so a second life still attached to it, or still using its
        // offset, would show in the position.
        holder.Transform.Position = new Vector3(10, 0, 0);
        var first = world.Instantiate(shot, Vector3.Zero, Quaternion.Identity, holder.Transform);
        host.Frame();
        // Its last life: renamed, retagged, the spark lit, the tracer moved, the quiet part switched on, a
        // removal and a delayed call set for later.
        first.Name = "Spent";
        first.Tag = "Untagged";
        first.Layer = 0;
        var spark = first.Transform.Find("Spark")!.GameObject;
        spark.SetActive(true);
        var tracer = first.Transform.Find("Tracer")!;
        tracer.LocalPosition = new Vector3(0, 5, 0);
        tracer.LocalScale = Vector3.One;
        first.GetComponent<Receiver>()!.Enabled = true;
        world.Destroy(first, 0.5f);
        // The delayed call is due after the removal at 0.5 seconds. Running 0.55 seconds stops
        // between the two, so the call is still pending when the copy is parked.
        first.GetComponent<Receiver>()!.Invoke(nameof(Receiver.Ping), 0.6f);
        host.RunSeconds(0.55f);
        Assert.False(first.IsAlive);
        Assert.Null(first.Transform.Parent); // parked at the top level

        var second = world.Instantiate(shot, new Vector3(0, 0, 4), Quaternion.Identity);
        Assert.Same(first, second);
        Assert.Equal(("Shot", "Shot", 3), (second.Name, second.Tag, second.Layer));
        // The references taken in the first life are still good here, because the reused copy
        // consists of the same child objects.
        Assert.False(spark.ActiveSelf);
        // The template never sets the tracer's position, so the reset must also cover values that
        // were left at their defaults.
        Assert.Equal(Vector3.Zero, tracer.LocalPosition);
        Assert.Equal(new Vector3(0.1f, 0.1f, 0.6f), tracer.LocalScale);
        Assert.False(second.GetComponent<Receiver>()!.Enabled);
        Assert.Equal(new Vector3(0, 0, 4), second.Transform.Position);
        Assert.Null(second.Transform.Parent);
        // Nothing of the last life reaches this one: no delayed call, no early removal.
        host.RunSeconds(1f);
        // The second now run goes well past the old due time of 0.6, so a call carried over from
        // the last life would have been recorded.
        Assert.Empty(second.GetComponent<Receiver>()!.Calls);
        Assert.True(second.IsAlive);
    }

    [Fact]
    public void ThePoolGrowsWhenEveryCopyIsInUseAndACopyThatLostAPartIsNotKept()
    {
        var (world, host, _) = worlds.New();
        var shot = Shot(new List<string>());
        var a = world.Instantiate(shot);
        var b = world.Instantiate(shot);
        Assert.NotSame(a, b);
        world.Destroy(a);
        world.Destroy(b);
        host.Frame();
        var again = new[] { world.Instantiate(shot), world.Instantiate(shot), world.Instantiate(shot) };
        // Compared as a set, since the order in which the pool hands out parked copies is left
        // open. The third request finds the pool empty and must build a new copy.
        Assert.Equal(new HashSet<GameObject> { a, b }, again.Take(2).ToHashSet());
        Assert.DoesNotContain(again[2], new[] { a, b });

        // One that lost its tracer is removed for good; the next copy is a new one.
        world.DestroyImmediate(again[0].Transform.Find("Tracer")!.GameObject);
        // The other two copies are still in use, so this one would be the only candidate for the
        // next Instantiate had it been kept. That makes the NotSame below conclusive.
        world.Destroy(again[0]);
        host.Frame();
        var fresh = world.Instantiate(shot);
        Assert.NotSame(again[0], fresh);
        Assert.Equal(2, fresh.Transform.ChildCount);
    }

    [Fact]
    public void ACopyThatGainedAComponentInItsLifeIsKeptWithoutIt()
    {
        var (world, host, _) = worlds.New();
        var shot = Shot(new List<string>());
        var first = world.Instantiate(shot);
        var tracer = first.Transform.Find("Tracer")!.GameObject;
        var gained = tracer.AddComponent<Receiver>(); // a hit's stagger, added at the first hit
        world.Destroy(first);
        host.Frame();
        // The extra component is removed when the copy is parked, while the object carrying it is
        // kept. A lost part cannot be put back, which is why the damaged copy in the test above is
        // not reused.
        Assert.False(gained.IsAlive);

        var again = world.Instantiate(shot);
        Assert.Same(first, again);
        Assert.Null(tracer.GetComponent<Receiver>());
        Assert.Single(again.GetComponents<Receiver>()); // the template's own one stays
    }

    [Fact]
    public void APooledCopyPutUnderAnotherGoesBackToItsOwnPoolWhenTheOtherIsRemoved()
    {
        var (world, host, _) = worlds.New();
        var shot = Shot(new List<string>());
        var trail = new Prefab("Trail", w => new GameObject(w, "Trail")) { Pooled = true };
        var first = world.Instantiate(shot);
        // For a while the shot has three children. The foreign one must leave before the shot is
        // judged against its template, or the shot would come back with a trail attached.
        var firstTrail = world.Instantiate(trail, first.Transform);
        world.Destroy(first);
        host.Frame();
        Assert.False(firstTrail.IsAlive);

        var second = world.Instantiate(shot);
        Assert.Same(first, second); // still the template's own two children, so it was kept
        Assert.Equal(2, second.Transform.ChildCount);
        var secondTrail = world.Instantiate(trail, second.Transform);
        // Being the same object shows that the trail was parked in its own pool and not destroyed
        // along with the shot.
        Assert.Same(firstTrail, secondTrail);
        Assert.Same(second.Transform, secondTrail.Transform.Parent);
    }

    [Fact]
    public void ParkedCopiesGoWithTheirSceneAndTheNextSceneBuildsItsOwn()
    {
        var (world, host, _) = worlds.New();
        var shot = Shot(new List<string>());
        GameObject? parked = null;
        // Builds and removes the copy inside the scene's own setup, so it belongs to "Range" and
        // is parked once the frames have run.
        world.Scenes.Register("Range", w => { parked = w.Instantiate(shot); w.Destroy(parked); });
        world.Scenes.Register("Other", w => new GameObject(w, "Nothing"));
        world.Scenes.StartWith("Range");
        host.RunFrames(2);
        int before = world.AllObjects.Count;
        world.Scenes.LoadScene("Other");
        host.Frame();
        // Range leaves nothing but its parked copy, and Other makes one object. The count can fall
        // only because AllObjects still lists parked objects, unlike ObjectCount, which drops when
        // a copy is parked.
        Assert.True(world.AllObjects.Count < before);
        Assert.DoesNotContain(parked!, world.AllObjects);
        Assert.NotSame(parked, world.Instantiate(shot));
    }

    [Fact]
    public void AReusedShotFliesFromRestAndStrikesAgainAndAReusedEffectPlaysFromTheStart()
    {
        var (world, host, _) = worlds.New();
        var contacts = new List<string>();
        var bullet = new Prefab("Bullet", w =>
        {
            var go = new GameObject(w, "Bullet");
            go.AddComponent<SphereCollider>().Radius = 0.2f;
            go.AddComponent<Rigidbody>().UseGravity = false;
            go.AddComponent<Striker>().Contacts = contacts;
            var fx = go.AddComponent<ParticleEffect>();
            fx.PlayOnAwake = true;
            var sound = go.AddComponent<AudioSource>();
            // The clip is 100 samples at 44100 Hz, a little over 2 milliseconds, so it is long
            // over before the shot is used again.
            sound.Clip = new AudioClip("pop", new float[100], 44100);
            sound.PlayOnAwake = true;
            return go;
        }) { Pooled = true };
        var wall = new GameObject(world, "Wall");
        wall.Transform.Position = new Vector3(0, 0, 5);
        // The wall's near face is at z = 4.75 and the shot's radius is 0.2, so contact comes at z
        // = 4.55. At 20 units a second that takes about 0.23 seconds, within the 0.5 run below.
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.5f);

        GameObject Fire()
        {
            var shot = world.Instantiate(bullet, Vector3.Zero, Quaternion.Identity);
            // The push comes after Instantiate because it is no part of the template; each life
            // has to start at rest and receive it once.
            shot.GetComponent<Rigidbody>()!.AddForce(new Vector3(0, 0, 20f), ForceMode.VelocityChange);
            return shot;
        }

        var first = Fire();
        host.RunSeconds(0.5f);
        Assert.Equal(new[] { "Wall" }, contacts);
        Assert.False(first.IsAlive); // it removes itself on the hit

        // Moves the clock on, so that a start time left over from the first life cannot equal
        // firedAt.
        host.RunSeconds(0.3f);
        double firedAt = world.Time.TimeAsDouble;
        var second = Fire();
        Assert.Same(first, second);
        var fx = second.GetComponent<ParticleEffect>()!;
        Assert.Equal(firedAt, fx.StartedAt);
        // Both play counts begin again with each life; carried over, they would read 2.
        Assert.Equal(1, fx.PlayCount);
        Assert.Equal(1, second.GetComponent<AudioSource>()!.PlayCount);
        host.RunSeconds(0.05f);
        Assert.Equal(0f, second.Transform.Position.X, 4);
        // A velocity kept from the first flight would add to the push and give more than 20. After
        // 0.05 seconds the shot has gone about one unit and has not yet met the wall.
        Assert.Equal(20f, second.GetComponent<Rigidbody>()!.Velocity.Z, 3); // from rest: the push alone
        host.RunSeconds(0.5f);
        // The list was supplied from outside the template's build, and reuse must leave its first
        // entry in place. The second entry proves that the reused collider reports a new contact.
        Assert.Equal(new[] { "Wall", "Wall" }, contacts);
    }

    /// <summary>A car-like copy: a script whose template sets its health and carries parts, with an animator,
    /// a health bar and a walking agent beside it.</summary>
    private static Prefab Machine(AnimatorController controller) => new("Machine", w =>
    {
        var root = new GameObject(w, "Machine");
        var script = root.AddComponent<MachineScript>();
        // Differs from the field initializer's 40, so the test can tell a reset to the template's
        // value from a reset to the class's own.
        script.health = 300f;
        // One list is filled by the template and the other left empty: reuse must keep this entry
        // and drop what the last life put into seen.
        script.parts.Add(root.Transform);
        var anim = root.AddComponent<Animator>();
        anim.Controller = controller;
        anim.ApplyRootMotion = false;
        var bar = root.AddComponent<Slider>();
        bar.MaxValue = 300f;
        bar.Value = 300f;
        var agent = root.AddComponent<NavAgent>();
        agent.Speed = 1.3f;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 20f;
        return root;
    }) { Pooled = true };

    [Fact]
    public void AReusedCopysScriptsAnimatorBarAgentAndBodyStartAsTheTemplateBuiltThem()
    {
        var (world, host, _) = worlds.New();
        var controller = new AnimatorController();
        controller.AddBool("Walk");
        var idle = controller.BaseLayer.AddState("Idle", RoboShift.Platform.Tests.Animation.AnimationFixture.Holding("Idle", HumanoidBone.Chest, 0f));
        var walk = controller.BaseLayer.AddState("Walk", RoboShift.Platform.Tests.Animation.AnimationFixture.Holding("Walk", HumanoidBone.Chest, 30f));
        // The zero duration lets the state change complete within the single frame that the test
        // runs after setting the bool.
        idle.AddTransition(walk, 0f).If("Walk");
        var machine = Machine(controller);
        var first = world.Instantiate(machine);
        host.Frame();
        var script = first.GetComponent<MachineScript>()!;
        var target = new GameObject(world, "Target");
        // Its last life: hurt to death, a target and a timer set, its scratch list and a listener filled, the
        // animator walking, the bar emptied, the agent sped up.
        script.health = -20f;
        script.dead = true;
        script.target = target.Transform;
        script.timer = 4.5f;
        script.counter = 7;
        script.seen.Add(target);
        // An event keeps its subscribers alive and would call them again in the next life, so
        // reuse has to clear it too.
        script.Died += () => { };
        first.GetComponent<Animator>()!.SetBool("Walk", true);
        host.Frame();
        Assert.True(first.GetComponent<Animator>()!.GetCurrentStateInfo(0).IsName("Walk"));
        first.GetComponent<Slider>()!.Value = 0f;
        first.GetComponent<NavAgent>()!.Speed = 6f;
        var wreckedBody = first.GetComponent<Rigidbody>()!;
        (wreckedBody.Constraints, wreckedBody.IsKinematic, wreckedBody.Mass) = (RigidbodyConstraints.FreezeAll, false, 5f);
        world.Destroy(first);
        host.Frame();

        var second = world.Instantiate(machine);
        Assert.Same(first, second);
        var again = second.GetComponent<MachineScript>()!;
        Assert.Same(script, again);
        // Covers each kind of field at once: a number set by the template, others left at their
        // defaults, a reference and an event.
        Assert.Equal((300f, false, (Transform?)null, 0f, 0, false), (again.health, again.dead, again.target, again.timer, again.counter, again.HasListeners));
        Assert.Empty(again.seen);
        Assert.Equal(new[] { second.Transform }, again.parts); // what the template put in stays
        // Without the reset to the built value the count would be 2, one for each life.
        Assert.Equal(1, again.awakes); // Awake ran once in this life: the count is as built, then counted
        var anim = second.GetComponent<Animator>()!;
        Assert.False(anim.GetBool("Walk"));
        // The parameter is already reset when Instantiate returns, but the current state is read
        // only after a frame has let the animator evaluate.
        host.Frame();
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.Equal(300f, second.GetComponent<Slider>()!.Value);
        Assert.Equal(1.3f, second.GetComponent<NavAgent>()!.Speed);
        var body = second.GetComponent<Rigidbody>()!;
        Assert.Equal((RigidbodyConstraints.None, true, 20f), (body.Constraints, body.IsKinematic, body.Mass));
    }

    /// <summary>
    /// Holds no reset code of its own, so whatever is restored between lives is the pool's doing.
    /// </summary>
    private sealed class MachineScript : Behaviour
    {
        public float health = 40f;
        public bool dead;
        public Transform? target;
        public float timer;
        public int counter;
        public int awakes;
        /// <summary>
        /// Being readonly, the list cannot simply be swapped for another; its contents have to be
        /// put right in place.
        /// </summary>
        public readonly List<GameObject> seen = new();
        public readonly List<Transform> parts = new();
        public event Action? Died;

        /// <summary>
        /// An event can be compared with null only inside the class that declares it, hence this
        /// property for the test.
        /// </summary>
        public bool HasListeners => Died != null;

        public override void Awake() => awakes++;
    }

    private sealed class Striker : Behaviour, ICollisionHandler
    {
        /// <summary>
        /// Has no list until the template sets one, which must happen before the first contact.
        /// </summary>
        public List<string> Contacts = null!;

        public void OnCollisionEnter(Collision collision)
        {
            Contacts.Add(collision.GameObject.Name);
            // Removing itself on contact is what sends the shot back to the pool. It also means
            // one entry per flight, which the final assertion relies on.
            Destroy(GameObject);
        }
    }
}
