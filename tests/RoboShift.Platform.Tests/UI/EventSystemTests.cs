/*
 * Checks how buttons, text fields and sliders react to pointer, key and typing input, by running a
 * world one frame at a time. Each test builds its widgets on a UiFixture, whose Frame call stores
 * a device snapshot that the host's BeforeFrame hook applies to the world's input before the frame
 * runs. A snapshot is built anew for each frame, so a held button or key must be passed again
 * every time, and leaving it out is the release. ButtonLog listens to a button's three events and
 * must be attached before the frames it should record. An error reported by the world fails the
 * test, since the fixture passes WorldErrors.Fail as the observer.
 */
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Platform.Tests.UI;

public class ButtonPointerTests
{
    /// <summary>
    /// The middle of the default 1920×1080 window. A centred 300×150 button spans x 810–1110 and y
    /// 465–615 around it, which leaves Empty outside.
    /// </summary>
    private static readonly Vector2 Centre = new(960, 540);
    private static readonly Vector2 Empty = new(50, 50);

    /// <summary>
    /// The log is attached before the first frame runs, so it holds the button's events from the
    /// very first press.
    /// </summary>
    private static (UiFixture, Button, ButtonLog) OneButton(Key shortcut = Key.None)
    {
        var f = new UiFixture();
        var b = Ui.Button(f.Root, "Fire", "FIRE", Place.Center(0, 0, 300, 150), Ui.Colors.Accent, shortcut);
        return (f, b, new ButtonLog(b));
    }

    [Fact]
    public void TapOnAButtonPressesThenReleasesThenClicks()
    {
        var (f, b, log) = OneButton();
        f.Frame(Centre, down: true);
        Assert.Equal("pressed", log.ToString());
        Assert.True(b.IsPressed);

        // The lift yields both events within one frame, released first and click second.
        f.Frame(Centre, down: false);

        Assert.Equal("pressed,released,click", log.ToString());
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void HeldButtonStaysPressedAcrossFramesAndReleasesOnlyOnLift()
    {
        var (f, b, log) = OneButton();
        f.Frame(Centre, down: true);
        f.Frame(Centre, down: true);
        // The pointer moves to x 1000, still short of the right edge at 1110, so neither holding
        // nor moving inside the button fires a second press.
        f.Frame(Centre + new Vector2(40, 0), down: true);
        Assert.Equal("pressed", log.ToString());
        f.Frame(Centre, down: false);
        Assert.Equal("pressed,released,click", log.ToString());
    }

    [Fact]
    public void LiftingOutsideTheButtonReleasesWithoutAClick()
    {
        var (f, _, log) = OneButton();
        // The press lands on the button and the lift at (50, 50). Released still fires so that the
        // press is closed, but a click needs the lift to be over the button too.
        f.Drag(Centre, Empty);
        Assert.Equal("pressed,released", log.ToString());
    }

    [Fact]
    public void PressStartedOutsideTheButtonDoesNotClickItOnLift()
    {
        var (f, _, log) = OneButton();
        // The second frame is a lift over the button, which counts for nothing because the button
        // never took the press.
        f.Drag(Empty, Centre);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void NonInteractableButtonFiresNothingButStillCoversWhatIsBelow()
    {
        using var f = new UiFixture();
        // At twice the size of Top, this button also lies under the tap point. Its empty log
        // therefore shows that Top blocked the tap, not that the tap missed.
        var below = Ui.Button(f.Root, "Below", "", Place.Center(0, 0, 600, 300), Ui.Colors.Panel);
        var top = Ui.Button(f.Root, "Top", "", Place.Center(0, 0, 300, 150), Ui.Colors.Accent);
        top.Interactable = false;
        var belowLog = new ButtonLog(below);
        var topLog = new ButtonLog(top);

        f.Tap(Centre);

        Assert.Empty(topLog.Events);
        Assert.Empty(belowLog.Events);
        // The lift frame leaves the pointer over Top, so a button that cannot be used still counts
        // as interface under the pointer.
        Assert.True(f.Input.PointerOverInterface);
        Assert.Equal(top.DisabledColor, top.CurrentColor);
        Assert.Equal(0.6f, top.GetComponent<Image>()!.DrawColor.A, 3); // drawn dimmed
    }

    [Fact]
    public void InactiveSwitchedOffAndNonRaycastElementsLetThePointerThrough()
    {
        using var f = new UiFixture();
        var below = Ui.Button(f.Root, "Below", "", Place.Center(0, 0, 600, 300), Ui.Colors.Panel);
        var hidden = Ui.Button(f.Root, "Hidden", "", Place.Center(0, 0, 300, 150), Ui.Colors.Accent);
        var off = Ui.Button(f.Root, "Off", "", Place.Center(0, 0, 300, 150), Ui.Colors.Accent);
        // Glass is made after the three buttons and fills the canvas, so it would take the tap if
        // it were left as a raycast target.
        var glass = Ui.Panel(f.Root, "Glass", Place.Fill, Color.Clear);
        glass.RaycastTarget = false;
        Ui.Label(f.Root, "Caption", "over everything", Place.Fill);
        hidden.GameObject.SetActive(false);
        // Here the object stays active and only its components are switched off, the button and
        // its image both, whereas Hidden has its whole object inactive.
        off.Enabled = false;
        off.GetComponent<Image>()!.Enabled = false;
        var belowLog = new ButtonLog(below);
        var hiddenLog = new ButtonLog(hidden);
        var offLog = new ButtonLog(off);

        f.Tap(Centre);

        Assert.Equal("pressed,released,click", belowLog.ToString());
        Assert.Empty(hiddenLog.Events);
        Assert.Empty(offLog.Events);
    }

    [Fact]
    public void HigherSortingOrderWinsAndWithinACanvasTheLaterSiblingWins()
    {
        using var f = new UiFixture();
        var first = Ui.Button(f.Root, "First", "", Place.Center(0, 0, 300, 150), Ui.Colors.Panel);
        var second = Ui.Button(f.Root, "Second", "", Place.Center(0, 0, 300, 150), Ui.Colors.Panel);
        var log = new ButtonLog(first, "first-");
        var secondLog = new ButtonLog(second, "second-");
        // Both buttons have the same rectangle in the same canvas, so only their order as siblings
        // decides which one gets the tap.
        f.Tap(Centre);
        Assert.Empty(log.Events);
        Assert.Equal("second-pressed,second-released,second-click", secondLog.ToString());

        var overlay = Ui.Canvas(f.World, "Overlay", sortingOrder: 5);
        var onTop = Ui.Button(overlay.Transform, "Dialog", "", Place.Center(0, 0, 300, 150), Ui.Colors.Panel);
        var topLog = new ButtonLog(onTop);
        // This canvas is created last but has the lowest order, so a rule that went by creation
        // time alone would wrongly put Behind on top.
        var back = Ui.Canvas(f.World, "Back", sortingOrder: -1);
        var behind = Ui.Button(back.Transform, "Behind", "", Place.Center(0, 0, 300, 150), Ui.Colors.Panel);
        var behindLog = new ButtonLog(behind);
        // Drops the events of the first tap, so that the empty check below speaks only of the
        // second one.
        secondLog.Events.Clear();

        f.Tap(Centre);

        Assert.Equal("pressed,released,click", topLog.ToString());
        Assert.Empty(secondLog.Events);
        Assert.Empty(behindLog.Events);
        // The canvases were created as Canvas, Overlay, Back, but the list runs from lowest to
        // highest sorting order, so the top-most one comes last.
        Assert.Equal(new[] { "Back", "Canvas", "Overlay" }, EventSystem.For(f.World).Canvases.Select(c => c.Name).ToArray());
    }

    [Fact]
    public void PointerOverInterfaceFollowsTheTopMostRaycastTarget()
    {
        using var f = new UiFixture();
        // The panel covers reference x 0–400 and y 0–400 from the bottom-left. The label covers x
        // 1520–1920 and y 680–1080. The third point, (1000, 500), lies in neither.
        Ui.Panel(f.Root, "Panel", Place.At(Anchors.BottomLeft, 0, 0, 400, 400), Ui.Colors.Panel);
        Ui.Label(f.Root, "Title", "SCORE", Place.At(Anchors.TopRight, 0, 0, 400, 400));

        f.Frame(f.Ref(200, 200));
        Assert.True(f.Input.PointerOverInterface);
        f.Frame(f.Ref(1700, 900)); // over a label only: texts let the pointer through
        Assert.False(f.Input.PointerOverInterface);
        f.Frame(f.Ref(1000, 500));
        Assert.False(f.Input.PointerOverInterface);
    }

    [Fact]
    public void ScaledUpButtonCatchesThePointerOverItsGrownArea()
    {
        var (f, b, log) = OneButton();
        // Growing about the centre moves the right edge from x 1110 to 1260, so the tap at 1210
        // hits only if hit testing uses the scaled rectangle.
        b.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        f.Tap(Centre + new Vector2(250, 0)); // outside 300 wide, inside 600 wide
        Assert.Equal("pressed,released,click", log.ToString());
    }

    [Fact]
    public void HoverFollowsThePointerOnAndOff()
    {
        var (f, b, _) = OneButton();
        f.Frame(Centre);
        Assert.True(b.IsHovered);
        // The colour has already changed when the first hovering frame ends; the test allows for
        // no gradual fade.
        Assert.Equal(b.HoverColor, b.CurrentColor);
        f.Frame(Empty);
        Assert.False(b.IsHovered);
    }

    [Fact]
    public void ButtonHiddenWhileHeldLetsGoWithoutAClick()
    {
        var (f, b, log) = OneButton();
        f.Frame(Centre, down: true);
        // The button goes inactive between two frames while the pointer stays down. The log is
        // read only after both later frames, so the test does not fix which of them fires
        // released, only that it comes once and without a click.
        b.GameObject.SetActive(false);
        f.Frame(Centre, down: true);
        f.Frame(Centre, down: false);
        Assert.Equal("pressed,released", log.ToString());
    }

    [Fact]
    public void PressOnAButtonSelectsItAndAPressElsewhereClearsTheSelection()
    {
        var (f, b, _) = OneButton();
        f.Tap(Centre);
        // The check comes after the lift, so the selection made by the press has to outlast the
        // release.
        Assert.Same(b.GameObject, f.Input.SelectedInterfaceElement);
        f.Tap(Empty);
        Assert.Null(f.Input.SelectedInterfaceElement);
    }

    [Fact]
    public void BoundOperationRunsOnClick()
    {
        var (f, b, _) = OneButton();
        var target = new GameObject(f.World, "Controller").AddComponent<ClickTarget>();
        // The method is bound by its name as a string; nameof makes a rename of StartLevel carry
        // over or fail to compile.
        b.OnClick.Bind(target, nameof(ClickTarget.StartLevel));
        f.Tap(Centre);
        Assert.Equal(1, target.Calls);
    }

    public sealed class ClickTarget : Behaviour
    {
        public int Calls;
        public void StartLevel() => Calls++;
    }
}

/// <summary>
/// Keys places the pointer at (-10, -10), outside the window, so the events in the shortcut tests
/// come from the keyboard alone.
/// </summary>
public class ButtonShortcutTests
{
    [Fact]
    public void ShortcutKeyPressesOnDownAndReleasesAndClicksOnUp()
    {
        using var f = new UiFixture();
        var b = Ui.Button(f.Root, "Pause", "II", Place.At(Anchors.TopRight, -20, -20, 120, 120), Ui.Colors.Panel, Key.Escape);
        var log = new ButtonLog(b);

        f.Keys(Key.Escape);
        Assert.Equal("pressed", log.ToString());
        // The same key in a second frame is a hold, so no new press is logged. The empty Keys call
        // after it is the release, and that is what brings the click.
        f.Keys(Key.Escape);
        Assert.Equal("pressed", log.ToString());
        f.Keys();

        Assert.Equal("pressed,released,click", log.ToString());
    }

    [Fact]
    public void OnlyTheTopMostPanelTakesAKeyAndOnePressIsOneAction()
    {
        using var f = new UiFixture();
        // Play sits beneath the dialog and shares Enter with Ok. It must stay silent while the
        // dialog is open and work again once it has closed.
        var play = Ui.Button(f.Root, "Play", "PLAY", Place.At(Anchors.TopLeft, 50, -50, 300, 120), Ui.Colors.Panel, Key.Enter);
        var playLog = new ButtonLog(play, "play ");
        // A dialog: a full-window backdrop that catches the pointer, with its own Enter and Escape buttons.
        var backdrop = Ui.Panel(f.Root, "Dialog", Place.Fill, new Color(0f, 0f, 0f, 0.7f));
        var ok = Ui.Button(backdrop.Transform, "Ok", "OK", Place.Center(0, 0, 300, 120), Ui.Colors.Panel, Key.Enter);
        // Ok's click hides the dialog in the frame where Enter comes up. Play's log is checked
        // after that frame, so the release that closes the dialog must not also work the button
        // beneath it.
        ok.OnClick.AddListener(() => backdrop.GameObject.SetActive(false));
        var okLog = new ButtonLog(ok, "ok ");
        // Two buttons with the same key on the same panel: the one drawn last takes it.
        var first = Ui.Button(backdrop.Transform, "First", "", Place.Center(-400, 0, 200, 120), Ui.Colors.Panel, Key.Q);
        var second = Ui.Button(backdrop.Transform, "Second", "", Place.Center(400, 0, 200, 120), Ui.Colors.Panel, Key.Q);
        var firstLog = new ButtonLog(first, "first ");
        var secondLog = new ButtonLog(second, "second ");

        f.Keys(Key.Q);
        f.Keys();
        Assert.Empty(firstLog.Events);
        Assert.Equal("second pressed,second released,second click", secondLog.ToString());

        f.Keys(Key.Enter);
        f.Keys();
        Assert.Equal("ok pressed,ok released,ok click", okLog.ToString());
        Assert.Empty(playLog.Events);
        Assert.False(backdrop.GameObject.ActiveSelf);

        // With the dialog inactive, the same key now reaches Play, and the whole cycle of press,
        // release and click runs there.
        f.Keys(Key.Enter);
        f.Keys();
        Assert.Equal("play pressed,play released,play click", playLog.ToString());
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("inactive")]
    [InlineData("switched off")]
    public void ShortcutOfAButtonThatCannotBeUsedDoesNothing(string state)
    {
        using var f = new UiFixture();
        var b = Ui.Button(f.Root, "Kick", "KICK", Place.Center(0, 0, 200, 200), Ui.Colors.Panel, Key.K);
        var log = new ButtonLog(b);
        switch (state)
        {
            case "not interactable": b.Interactable = false; break;
            case "inactive": b.GameObject.SetActive(false); break;
            // Takes the "switched off" case: the component is disabled while its object stays
            // active.
            default: b.Enabled = false; break;
        }

        f.Keys(Key.K);
        f.Keys();

        Assert.Empty(log.Events);
    }

    [Fact]
    public void ShortcutIsShownOnTheButton()
    {
        using var f = new UiFixture();
        var b = Ui.Button(f.Root, "Jet", "JETPACK", Place.Center(0, 0, 300, 150), Ui.Colors.Panel, Key.Space);
        var texts = b.GetComponentsInChildren<Text>().Select(t => t.Content).ToArray();
        // The button holds two texts, the caption first and then the key's name in capitals.
        Assert.Equal(new[] { "JETPACK", "SPACE" }, texts);
    }

    [Fact]
    public void FingerOnAButtonThatStandsForAKeyHoldsThatKeyWithoutASecondClick()
    {
        using var f = new UiFixture();
        var b = Ui.Button(f.Root, "Jet", "JETPACK", Place.Center(0, 0, 300, 150), Ui.Colors.Panel, Key.Space);
        // The finger now holds Space, which is also this button's own shortcut. The log must still
        // show one press and one click, so the key it sends may not work the button again.
        b.SendsShortcutKey = true;
        var log = new ButtonLog(b);
        var centre = new Vector2(960, 540);

        f.Frame(centre, down: true);
        // Key state is sampled after each frame, because the next frame replaces it; the asserts
        // can then wait until the lift.
        bool downSeen = f.Input.GetKey(Key.Space);
        f.Frame(centre, down: true);
        bool heldSecondFrame = f.Input.GetKey(Key.Space);
        f.Frame(centre, down: false);

        Assert.True(downSeen);
        Assert.True(heldSecondFrame);
        Assert.False(f.Input.GetKey(Key.Space));
        Assert.Equal("pressed,released,click", log.ToString());
    }

    [Fact]
    public void FingerKeyShowsWentDownOnlyInThePressFrameToScripts()
    {
        using var f = new UiFixture();
        var b = Ui.Button(f.Root, "Jet", "", Place.Center(0, 0, 300, 150), Ui.Colors.Panel, Key.Space);
        b.SendsShortcutKey = true;
        var probe = new GameObject(f.World, "Probe").AddComponent<KeyProbe>();
        var centre = new Vector2(960, 540);
        f.Frame(centre, down: false); // the probe starts
        f.Frame(centre, down: true);
        f.Frame(centre, down: true);
        f.Frame(centre, down: false);
        // The probe adds one entry per frame: false on the starting frame, true on the press,
        // false on the hold and false on the lift. True at index 1 means that scripts see the key
        // in the same frame as the press.
        Assert.Equal(new[] { false, true, false, false }, probe.Downs.ToArray());
    }

    public sealed class KeyProbe : Behaviour
    {
        public List<bool> Downs { get; } = new();
        public override void Update() => Downs.Add(Input.GetKeyDown(Key.Space));
    }
}

public class TextEntryTests
{
    /// <summary>
    /// A limit of 0 means no limit: another test here types the 11 characters of "Player Name" into
    /// such a field and all of them are kept. The field spans x 660–1260 and y 490–590.
    /// </summary>
    private static (UiFixture, InputField) Field(int limit = 0)
    {
        var f = new UiFixture();
        var field = Ui.InputField(f.Root, "Name", Place.Center(0, 0, 600, 100), "Your name", limit);
        return (f, field);
    }

    [Fact]
    public void PressFocusesTheFieldAndTypingGoesInAtTheCaret()
    {
        var (f, field) = Field();
        f.Tap(new Vector2(960, 540));
        Assert.True(field.IsFocused);

        f.Frame(Vector2.Zero, typed: "Rob");
        // "Rob" leaves the caret at 3 and Left moves it to 2, so "x" goes in before the "b" and
        // the caret ends at 3. The pointer rests at the window's corner, but without a press there
        // the focus stays.
        f.Frame(Vector2.Zero, keys: Key.Left);
        f.Frame(Vector2.Zero, typed: "x");

        Assert.Equal("Roxb", field.Content);
        Assert.Equal(3, field.CaretPosition);
    }

    [Fact]
    public void TypingStopsAtTheCharacterLimit()
    {
        var (f, field) = Field(limit: 5);
        f.Tap(new Vector2(960, 540));
        // Seven characters arrive in one frame and the first five are kept; the input is cut
        // short, not refused as a whole.
        f.Frame(Vector2.Zero, typed: "Robotic");
        f.Frame(Vector2.Zero, typed: "s");
        Assert.Equal("Robot", field.Content);
    }

    [Fact]
    public void BackspaceRemovesTheCharacterBeforeTheCaretAndStopsAtTheStart()
    {
        var (f, field) = Field();
        f.Tap(new Vector2(960, 540));
        f.Frame(Vector2.Zero, typed: "ab");
        f.Keys(Key.Backspace);
        // Releasing the key makes the next Backspace a new press instead of a hold, which would
        // repeat only after a delay.
        f.Keys();
        Assert.Equal("a", field.Content);
        f.Keys(Key.Backspace);
        f.Keys();
        f.Keys(Key.Backspace);
        Assert.Equal("", field.Content);
        Assert.Equal(0, field.CaretPosition);
    }

    [Fact]
    public void HeldBackspaceRepeatsAfterADelay()
    {
        var (f, field) = Field();
        f.Tap(new Vector2(960, 540));
        f.Frame(Vector2.Zero, typed: "abcdefghij");
        for (int i = 0; i < 60; i++) f.Keys(Key.Backspace); // one second
        // Ten letters with at most eight left means at least two were removed, one more than the
        // first press accounts for. The range leaves the exact repeat rate open.
        Assert.InRange(field.Content.Length, 0, 8);
    }

    [Fact]
    public void EnterEndsTheEditWithTheTextAndShortcutsWaitWhileTyping()
    {
        var (f, field) = Field();
        var b = Ui.Button(f.Root, "Exit", "", Place.At(Anchors.TopLeft, 0, 0, 100, 100), Ui.Colors.Panel, Key.E);
        var log = new ButtonLog(b);
        string? ended = null;
        field.OnEndEdit.AddListener(s => ended = s);
        f.Tap(new Vector2(960, 540));

        // Typing a letter brings both the text and the key. Exit has E as its shortcut, yet the
        // key goes down and up here without working the button, because the field has focus.
        f.Frame(Vector2.Zero, typed: "e", keys: Key.E);
        f.Keys();
        f.Keys(Key.Enter);

        Assert.Equal("e", ended);
        Assert.False(field.IsFocused);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void CtrlASelectsEverythingSoTypingOrBackspaceReplacesIt()
    {
        var (f, field) = Field();
        f.Tap(new Vector2(960, 540));
        f.Frame(Vector2.Zero, typed: "Player Name");
        f.Keys(Key.LeftControl, Key.A);
        f.Keys();
        // The selection is a start and an end caret position, so the whole of the 11 characters
        // reads as (0, 11).
        Assert.Equal((0, 11), field.Selection);
        f.Frame(Vector2.Zero, typed: "Tester");
        Assert.Equal("Tester", field.Content);
        f.Keys(Key.LeftControl, Key.A);
        f.Keys();
        f.Keys(Key.Backspace);
        Assert.Equal("", field.Content);
    }

    [Fact]
    public void HomeEndAndAPressInTheTextPlaceTheCaret()
    {
        var (f, field) = Field();
        f.Tap(new Vector2(960, 540));
        f.Frame(Vector2.Zero, typed: "abcdef");
        f.Keys(Key.Home);
        Assert.Equal(0, field.CaretPosition);
        f.Keys(Key.End);
        Assert.Equal(6, field.CaretPosition);
        // The field spans x 660–1260; its text starts 14 px in, each glyph half the font size wide here.
        float glyph = field.FontSize * 0.5f;
        // The press lands 2 px past the end of the second glyph, so the nearest gap between
        // letters is the one after "ab", at caret position 2.
        f.Tap(new Vector2(660 + InputField.TextPadding + 2 * glyph + 2, 540));
        Assert.Equal(2, field.CaretPosition);
        f.Frame(Vector2.Zero, typed: "X");
        Assert.Equal("abXcdef", field.Content);
    }

    [Fact]
    public void EscapeLeavesTheFieldAndWorksTheEscapeButtonOnce()
    {
        var (f, field) = Field();
        var close = Ui.Button(f.Root, "Close", "CLOSE", Place.At(Anchors.BottomLeft, 0, 0, 200, 100), Ui.Colors.Panel, Key.Escape);
        var log = new ButtonLog(close);
        f.Tap(new Vector2(960, 540));
        f.Frame(Vector2.Zero, typed: "Ro");
        f.Keys(Key.Escape);
        Assert.False(field.IsFocused);
        // Focus is gone as soon as Escape goes down, but the button's click waits for this
        // release. Unlike a letter, Escape does reach a shortcut button while the field is being
        // edited.
        f.Keys();
        Assert.Equal(1, log.Events.Count(e => e == "click"));
        Assert.Equal("Ro", field.Content);
    }

    [Fact]
    public void PressElsewhereEndsTheEdit()
    {
        var (f, field) = Field();
        int ends = 0;
        field.OnEndEdit.AddListener(_ => ends++);
        f.Tap(new Vector2(960, 540));
        f.Tap(new Vector2(10, 10));
        Assert.False(field.IsFocused);
        // The tap outside takes two frames, a press and a lift, and the edit must end just once
        // over both.
        Assert.Equal(1, ends);
    }
}

public class SliderPointerTests
{
    [Fact]
    public void PressAndDragSetTheValueFromTheFingersPosition()
    {
        using var f = new UiFixture();
        var s = Ui.Slider(f.Root, "Volume", Place.Center(0, 0, 1000, 60), 0, 10, 0);
        // Starts outside the slider's range of 0 to 10, so a listener that never ran could not
        // pass the last check.
        float seen = -1;
        s.OnValueChanged.AddListener(v => seen = v);

        // The slider spans x 460–1460, so 250 px in is a quarter of its width and gives 2.5. The
        // next frame is past the end and below the slider, yet the held drag goes on and the value
        // stops at 10.
        f.Frame(new Vector2(460 + 250, 540), down: true);
        Assert.Equal(2.5f, s.Value, 3);
        f.Frame(new Vector2(1800, 700), down: true); // dragged past the end, off the slider
        Assert.Equal(10f, s.Value, 3);
        f.Frame(new Vector2(1800, 700));
        Assert.Equal(10f, seen, 3);
    }
}
