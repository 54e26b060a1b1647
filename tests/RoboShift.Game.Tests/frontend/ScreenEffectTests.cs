/*
 * Checks the small effect components of the front end one at a time, without loading a real
 * screen. Bare supplies a world with one empty scene and a headless host; each test adds objects
 * and components, runs frames or seconds, and reads the resulting state. Components that act on
 * being enabled are added to an inactive holder, or between BeginBuild and EndBuild, so their
 * fields are filled in before they run. Timed effects are mostly checked shortly before and
 * shortly after the expected moment, which leaves room for frame rounding.
 */
using System.Numerics;
using RoboShift.Game.frontend;
using RoboShift.Game.presentation;
using RoboShift.Game.scenes;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Game.Tests.frontend;

/// <summary>The small behaviours that sit on the front-end screens, on a bare world.</summary>
public class ScreenEffectTests
{
    /// <summary>
    /// Smallest world in which a component can run. WorldErrors.Fail is set so that an error inside
    /// a component fails the test, and the fixed seed makes random choices repeat from run to run.
    /// </summary>
    private sealed class Bare
    {
        public readonly World World;
        public readonly HeadlessHost Host;
        public Bare(int? mode = null)
        {
            World = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 5, Log = _ => { } });
            // LaunchOptions is registered only when a mode is given, and before any object exists,
            // so components can read it as soon as they start.
            if (mode.HasValue) World.SetService(new LaunchOptions { Mode = mode });
            World.Scenes.Register("Test", _ => { });
            World.Scenes.StartWith(0);
            Host = new HeadlessHost(World);
        }

        public GameObject Obj(string name) => new(World, name);
    }

    /// <summary>
    /// Silent clip of a tenth of a second, 2205 samples at 22050 per second; the tests only count
    /// how often it is played.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new float[2205], 22050);

    /// <summary>
    /// Modes 1 and 2 share one text, mode 6 uses the built-in one, and numbers outside 1 to 6 type
    /// nothing. The typed letters are added to what the box already shows, so the initial "&gt; "
    /// must survive.
    /// </summary>
    [Theory]
    [InlineData(6, AutoTyper.textBombMode)]
    [InlineData(1, "story")]
    [InlineData(2, "story")]
    [InlineData(3, "zone")]
    [InlineData(4, "air")]
    [InlineData(5, "mech")]
    [InlineData(0, "")]
    [InlineData(9, "")]
    public void TheInstructionTypesTheTextOfTheModeAfterWhatIsShown(int mode, string expected)
    {
        var b = new Bare(mode);
        var box = b.Obj("Box");
        box.AddComponent<RectTransform>();
        var text = box.AddComponent<Text>();
        text.Content = "> ";
        var click = box.AddComponent<AudioSource>();
        click.Clip = Clip("click");
        var typer = b.Obj("Typer").AddComponent<AutoTyper>();
        typer.textBox = text;
        typer.text = "story"; typer.textBZ = "zone"; typer.textAB = "air"; typer.textMech = "mech";
        // One letter takes 0.04 seconds and two extra steps cover the first pause and rounding:
        // for the five letters of "story" that is 0.04 * 7 = 0.28 seconds.
        b.Host.RunSeconds(0.04f * (expected.Length + 2));
        Assert.Equal("> " + expected, text.Content);
        // One click for each typed letter, so a mode without text stays silent.
        Assert.Equal(expected.Length, click.PlayCount);
    }

    [Fact]
    public void TheBombTextHas50LettersAndTakesTwoSecondsAfterTheFirstPause()
    {
        // The length fixes the timing below: 50 letters at 0.04 seconds each make 2 seconds.
        Assert.Equal(50, AutoTyper.textBombMode.Length);
        var b = new Bare(6);
        var box = b.Obj("Box");
        var text = box.AddComponent<Text>();
        b.Obj("Typer").AddComponent<AutoTyper>().textBox = text;
        b.Host.RunSeconds(1.0f);
        // One second holds 25 steps, and the first pause uses up some of them, hence 23 to 25
        // letters. At 1.9 seconds the same sum gives about 47, and by 2.1 the text is complete.
        Assert.InRange(text.Content.Length, 23, 25);
        b.Host.RunSeconds(0.9f);
        Assert.InRange(text.Content.Length, 45, 47);
        b.Host.RunSeconds(0.2f);
        Assert.Equal(AutoTyper.textBombMode, text.Content);
    }

    [Fact]
    public void TheTimedRevealShowsEachObjectInRealTimeAndStartsOverWhenEnabledAgain()
    {
        var b = new Bare();
        var holder = b.Obj("Reveal");
        var source = holder.AddComponent<AudioSource>();
        var first = b.Obj("First");
        var second = b.Obj("Second");
        // The holder is switched off before the component is added, so the sequence is in place
        // when enabling it starts the reveal.
        holder.SetActive(false);
        var seq = holder.AddComponent<SequenceActivator>();
        seq._sequence = new[] { new SequenceEntry { _g = first, _time = 0.5f, _audio = Clip("a") }, new SequenceEntry { _g = second, _time = 0.5f } };
        // With game time stopped, the objects can only appear if the reveal counts real time.
        b.World.Time.TimeScale = 0f;
        holder.SetActive(true);
        Assert.False(first.ActiveSelf);
        Assert.False(second.ActiveSelf);
        // Each entry's time counts from the one before: the first object appears at 0.5 seconds
        // and the second at 1.0, so the checks fall at 0.6 and 1.1.
        b.Host.RunSeconds(0.6f);
        Assert.True(first.ActiveSelf);
        Assert.False(second.ActiveSelf);
        Assert.Equal(1, source.PlayCount);
        b.Host.RunSeconds(0.5f);
        Assert.True(second.ActiveSelf);
        // The second entry has no clip, so the count stays at 1.
        Assert.Equal(1, source.PlayCount);
        holder.SetActive(false);
        holder.SetActive(true);
        Assert.False(first.ActiveSelf);
    }

    [Fact]
    public void ATweenEffectWithEverySlotEmptyDoesNothingAndPlaysNoSound()
    {
        var b = new Bare();
        // Holds back start-up until EndBuild, so that the effect sees the finished object,
        // including its sound source.
        b.World.BeginBuild();
        var go = b.Obj("Effect");
        var source = go.AddComponent<AudioSource>();
        source.Clip = Clip("whoosh");
        go.AddComponent<TweenEffectGenerator>();
        b.World.EndBuild();
        b.Host.RunSeconds(1f);
        // With no effect chosen no tweener may be created, and the clip on the source must not
        // play on its own either.
        Assert.Empty(go.Components.OfType<Tweener>());
        Assert.Equal(0, source.PlayCount);
    }

    [Fact]
    public void MoveFromAndMoveToSlotsStartTogetherWithTheSameTiming()
    {
        var b = new Bare();
        b.World.BeginBuild();
        var go = b.Obj("Effect");
        go.Transform.Position = new Vector3(0, 0, 0);
        var source = go.AddComponent<AudioSource>();
        source.Clip = Clip("whoosh");
        var fx = go.AddComponent<TweenEffectGenerator>();
        fx.effectType1 = TweenEffect.MoveFrom;
        fx.effectType2 = TweenEffect.ScaleTo;
        fx.movePosition = new Vector3(0, 5, 0);
        fx.scaleVector = new Vector3(2, 2, 2);
        fx.time = 1f;
        fx.delay = 0.2f;
        b.World.EndBuild();
        var tweens = go.Components.OfType<Tweener>().ToList();
        Assert.Equal(2, tweens.Count);
        // Both slots take their duration and delay from the one pair of fields on the generator.
        Assert.All(tweens, t => { Assert.Equal(1f, t.Duration); Assert.Equal(0.2f, t.Delay); });
        // MoveFrom places the object at its offset at once, while the delay is still running, and
        // later brings it back to where it was built.
        Assert.Equal(5f, go.Transform.Position.Y, 3);
        // The sound waits for the delay of 0.2 seconds: silent at 0.1, played once at 0.3. By 1.5
        // seconds both tweens, which end at 1.2, are done.
        b.Host.RunSeconds(0.1f);
        Assert.Equal(0, source.PlayCount);
        b.Host.RunSeconds(0.2f);
        Assert.Equal(1, source.PlayCount);
        b.Host.RunSeconds(1.2f);
        Assert.Equal(0f, go.Transform.Position.Y, 2);
        Assert.Equal(2f, go.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void TheShowcaseShowsTheRobotsInTurnFromARandomOne()
    {
        var b = new Bare();
        var robots = Enumerable.Range(0, 5).Select(i => b.Obj("R" + i)).ToArray();
        var fx = b.Obj("Fx");
        var particle = fx.AddComponent<ParticleEffect>();
        var tint = fx.AddComponent<ParticleColorChanger>();
        tint.isMainMenu = true;
        tint.robots = robots;
        tint.particle = particle;
        tint.transitionTime = 1f;
        // Gives robot i the red value i / 4, that is 0, 0.25, 0.5, 0.75 and 1, so the particle
        // colour alone reveals which robot it belongs to.
        for (int i = 0; i < 5; i++) tint.colors.Add(new Color(i / 4f, 0, 0));
        b.Host.Frame();
        // The starting robot is random, so it is read after the first frame and later steps are
        // counted from it.
        int start = tint.no;
        // Seven steps go past the fifth robot, which also tests the wrap: from start 3 the order
        // is 3, 4, 0, 1, 2, 3, 4.
        for (int step = 0; step < 7; step++)
        {
            int expected = (start + step) % 5;
            // Yields -1 unless exactly one robot is active, so two visible robots fail as surely
            // as a wrong one.
            Assert.Equal(expected, robots.Count(r => r.ActiveSelf) == 1 ? Array.FindIndex(robots, r => r.ActiveSelf) : -1);
            Assert.Equal(expected / 4f, particle.StartColor.R, 3);
            b.Host.RunSeconds(1f);
        }
    }

    [Fact]
    public void ASecondTintRemovesItself()
    {
        var b = new Bare();
        var first = b.Obj("A").AddComponent<ParticleColorChanger>();
        var second = b.Obj("B").AddComponent<ParticleColorChanger>();
        // The first component holds the static instance; a later one finds it taken and is gone
        // after the next frame.
        b.Host.Frame();
        Assert.Same(first, ParticleColorChanger.instance);
        Assert.False(second.IsAlive);
    }

    [Fact]
    public void TheShowroomCameraCirclesSlowlyByItselfAndStopsWithTheFingerInCustomisation()
    {
        var b = new Bare();
        var root = b.Obj("Root");
        var camObj = b.Obj("Cam");
        camObj.Transform.Position = new Vector3(0, 2, -8);
        camObj.AddComponent<Camera>();
        var orbit = camObj.AddComponent<CamRoate>();
        orbit.vehicleRoot = root.Transform;
        b.Host.RunSeconds(5f);
        // Left alone, x grows by 0.05 per second, which gives 0.25 after five.
        Assert.Equal(0.25f, orbit.x, 2);

        b.World.Input.TouchCount = 1;
        // Sets the large drag again before every frame, as a finger that keeps moving would.
        // However long it lasts, x must not pass 10.
        b.Host.BeforeFrame += w => w.Input.PointerDelta = new Vector2(500, 0);
        b.Host.RunSeconds(3f);
        Assert.InRange(orbit.x, 9.5f, 10.0001f);

        // In customisation the camera moves only with a finger down. The handler still supplies a
        // drag, so the unchanged position shows that it is ignored without a touch.
        orbit.is_customizaion_on = true;
        b.World.Input.TouchCount = 0;
        var before = camObj.Transform.Position;
        b.Host.RunFrames(3);
        Assert.Equal(before, camObj.Transform.Position);
    }

    [Fact]
    public void DownForceSetsTheBodysVelocityWheneverEnabled()
    {
        var b = new Bare();
        var car = b.Obj("Car");
        car.AddComponent<RoboShift.Platform.Physics.BoxCollider>();
        var rb = car.AddComponent<RoboShift.Platform.Physics.Rigidbody>();
        // Gravity would add to the velocity during the frame and spoil the exact comparison with
        // -15.
        rb.UseGravity = false;
        var push = car.AddComponent<ApplyDownForce>();
        b.Host.Frame();
        Assert.Equal(new Vector3(0, -15, 0), rb.Velocity);
        // Clears the velocity, then toggles the component without running a frame: the push must
        // come from enabling itself.
        rb.Velocity = Vector3.Zero;
        push.Enabled = false;
        push.Enabled = true;
        Assert.Equal(new Vector3(0, -15, 0), rb.Velocity);
    }

    [Theory]
    [InlineData(6, false, true)]
    [InlineData(1, true, false)]
    [InlineData(4, true, false)]
    public void TheUpOrDownButtonShowsByMode(int mode, bool up, bool down)
    {
        var b = new Bare(mode);
        var upBtn = b.Obj("Up");
        var downBtn = b.Obj("Down");
        // Both buttons start hidden, so a visible one can only have been shown by the switch when
        // its holder is enabled.
        upBtn.SetActive(false);
        downBtn.SetActive(false);
        var holder = b.Obj("Switch");
        holder.SetActive(false);
        var sw = holder.AddComponent<EnableDisableButtons>();
        sw.upBtn = upBtn;
        sw.downBtn = downBtn;
        holder.SetActive(true);
        Assert.Equal(up, upBtn.ActiveSelf);
        Assert.Equal(down, downBtn.ActiveSelf);
    }

    [Fact]
    public void TouchButtonsHideWhenEnabledAndReturnAfter065Seconds()
    {
        var b = new Bare();
        var btns = Enumerable.Range(0, 4).Select(i => b.Obj("B" + i)).ToArray();
        var holder = b.Obj("Holder");
        holder.SetActive(false);
        holder.AddComponent<EnableButtons>().touchBtns = btns;
        holder.SetActive(true);
        Assert.All(btns, x => Assert.False(x.ActiveSelf));
        // Checks at 0.6 and 0.7 seconds enclose the delay of 0.65.
        b.Host.RunSeconds(0.6f);
        Assert.All(btns, x => Assert.False(x.ActiveSelf));
        b.Host.RunSeconds(0.1f);
        Assert.All(btns, x => Assert.True(x.ActiveSelf));
    }

    [Theory]
    [InlineData(90f, false)]
    [InlineData(-90f, false)]
    [InlineData(45f, true)]
    public void SpinsFollowTheSignOfTheSpeed(float speed, bool pickup)
    {
        var b = new Bare();
        var go = b.Obj("Spin");
        var spin = go.AddComponent<RotateImg>();
        spin.speed = speed;
        spin.isPickup = pickup;
        b.Host.RunSeconds(1f);
        var e = go.Transform.LocalEulerAngles;
        // A pickup turns about the Y axis, other images about Z.
        float turned = pickup ? e.Y : e.Z;
        // DeltaAngle brings the angle into the range around zero, so a turn of -90 that reads as
        // 270 still shows its sign. Zero decimals allow for frame rounding.
        Assert.Equal(MathF.Abs(speed), MathF.Abs(Mathx.DeltaAngle(0, turned)), 0);
        Assert.Equal(MathF.Sign(speed), MathF.Sign(Mathx.DeltaAngle(0, turned)));
    }

    [Fact]
    public void HidingShrinksAndEnablingReturnsToTheStartPoint()
    {
        var b = new Bare();
        var start = b.Obj("Start");
        start.Transform.Position = new Vector3(3, 4, 5);
        var go = b.Obj("Thing");
        go.AddComponent<ResetScale>();
        go.AddComponent<PositionChanger>().startPos = start.Transform;
        // Moved away from the start point after the components were added, so only the later
        // enabling can bring it back to 3, 4, 5.
        go.Transform.Position = Vector3.Zero;
        go.SetActive(false);
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
        go.SetActive(true);
        Assert.Equal(new Vector3(3, 4, 5), go.Transform.Position);
    }

    [Fact]
    public void TheRandomTextureComesFromTheList()
    {
        var b = new Bare();
        var mat = new Material("shared", Color.White);
        var textures = Pictures.Levels.Take(3).ToList();
        var holder = b.Obj("Sprites");
        holder.SetActive(false);
        var changer = holder.AddComponent<SpriteChanger>();
        changer.sprites = textures!;
        changer.mat = mat;
        holder.SetActive(true);
        // The pick is random, so the test accepts whichever of the three textures was set on the
        // material.
        Assert.Contains(mat.Texture, textures);
    }

    [Fact]
    public void TheAnimationSwitchStartsTheWaitingTween()
    {
        var b = new Bare();
        var go = b.Obj("Pulse");
        var tween = go.AddComponent<Tweener>();
        tween.Kind = TweenKind.ScaleTo;
        tween.Value = new Vector3(2, 2, 2);
        tween.Duration = 0.5f;
        // The tween starts disabled; the first second shows that it does not run by itself, and
        // Activate has to enable it.
        tween.Enabled = false;
        var act = go.AddComponent<AnimationActivator>();
        b.Host.RunSeconds(1f);
        Assert.Equal(1f, go.Transform.LocalScale.X, 3);
        act.Activate();
        b.Host.RunSeconds(0.7f);
        Assert.Equal(2f, go.Transform.LocalScale.X, 2);
    }
}
