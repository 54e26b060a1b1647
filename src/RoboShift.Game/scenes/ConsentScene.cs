/*
 * Builds the privacy question: a flat screen with the logo, and over it a holder object that
 * carries ConsentScript and has the dialog as its child. The links come from the GameConfig
 * service, and each of the four buttons calls one method of the script. The dialog is left hidden,
 * so nothing is asked until the script shows it.
 */
using RoboShift.Game.catalogue;
using RoboShift.Game.frontend;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.UI;

namespace RoboShift.Game.scenes;

/// <summary>Builds "Consent": the consent panel (first in the build).</summary>
public static class ConsentScene
{
    public const string Name = SceneNames.Consent;

    public static void Build(World world)
    {
        var canvas = ScreenKit.FlatScreen(world);
        Ui.Label(canvas.Transform, "Logo", "ROBOSHIFT", Place.At(Anchors.Top, 0, -70, 1400, 150), 120f, Ui.Colors.Accent, bold: true);

        // The script sits on this holder and not on the dialog, so it stays active while the
        // dialog is hidden.
        var root = Ui.Element(canvas.Transform, "Consent", Place.Fill);
        var script = root.GameObject.AddComponent<ConsentScript>();
        var config = world.GetService<GameConfig>();
        // A missing GameConfig and a missing link both end as an empty string, so the script gets
        // no null from here.
        script.PrivacyPolicyLink = config?.PrivacyPolicyLink ?? "";
        script.TermConditionsLink = config?.TermConditionsLink ?? "";
        script.devMode = false;
        // Scene indexes count from 0 and this scene comes first, so 1 is the scene after it.
        script.nextSceneIndex = 1;

        // The panel is the first child of the script's object; the script shows it on a first run.
        var dialog = Ui.Panel(root.Transform, "dialog", Place.Center(0, -60, 1240, 720), ScreenKit.Card, 36f);
        // An inset of 708 in a panel 720 high leaves a stripe 12 high.
        Ui.Panel(dialog.Transform, "Header", Place.Stretch(0, 708, 0, 0), Ui.Colors.Accent, 6f).RaycastTarget = false;
        Ui.Label(dialog.Transform, "Title", "YOUR PRIVACY", Place.At(Anchors.Top, 0, -40, 1100, 100), 64f, Ui.Colors.Text, bold: true);
        Ui.Label(dialog.Transform, "Body",
            "We show adverts and count which screens are used so the game stays free and keeps improving. " +
            "Do you agree that we may use your data to personalise adverts and measure how the game is played?",
            Place.At(Anchors.Top, 0, -160, 1080, 240), 38f, ScreenKit.Muted);
        var privacy = Ui.Button(dialog.Transform, "PrivacyPolicy", "PRIVACY POLICY", Place.At(Anchors.Top, -270, -430, 480, 86), ScreenKit.CardLight, Key.None, 34f);
        privacy.OnClick.Bind(script, nameof(ConsentScript.openPrivacyPolicy));
        var terms = Ui.Button(dialog.Transform, "Terms", "TERMS OF USE", Place.At(Anchors.Top, 270, -430, 480, 86), ScreenKit.CardLight, Key.None, 34f);
        terms.OnClick.Bind(script, nameof(ConsentScript.openTermPolicy));
        var no = Ui.Button(dialog.Transform, "No", "NO, THANKS", Place.At(Anchors.Bottom, -270, 50, 480, 120), Ui.Colors.PanelLight, Key.Escape, 46f);
        no.OnClick.Bind(script, nameof(ConsentScript.No));
        var yes = Ui.Button(dialog.Transform, "Yes", "I AGREE", Place.At(Anchors.Bottom, 270, 50, 480, 120), Ui.Colors.Positive, Key.Enter, 46f);
        yes.OnClick.Bind(script, nameof(ConsentScript.Yes));
        // Hidden once its contents are complete. Anything new under root must be added after the
        // dialog, which has to remain the first child.
        dialog.GameObject.SetActive(false);
    }
}
