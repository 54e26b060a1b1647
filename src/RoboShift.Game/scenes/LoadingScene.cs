/*
 * Puts up the start-up screen with its logo, tagline, progress bar and percentage, then hands the
 * last two to an InitialLoading component, which is left to drive them; Build itself loads and
 * advances nothing.
 */
using RoboShift.Game.catalogue;
using RoboShift.Game.frontend;
using RoboShift.Platform.Core;
using RoboShift.Platform.UI;

namespace RoboShift.Game.scenes;

/// <summary>Builds "Loading": the start-up loader (second in the build).</summary>
public static class LoadingScene
{
    public const string Name = SceneNames.Loading;

    public static void Build(World world)
    {
        var canvas = ScreenKit.FlatScreen(world);
        Ui.Label(canvas.Transform, "Logo", "ROBOSHIFT", Place.Center(0, 170, 1600, 200), 170f, Ui.Colors.Accent, bold: true);
        Ui.Label(canvas.Transform, "Tagline", "ROBOT  ·  CAR  ·  DRONE", Place.Center(0, 40, 1400, 80), 52f, ScreenKit.Muted, bold: true);
        // Starts at 0 to agree with the "0 %" text, since bar and text are separate elements.
        var fill = Ui.Bar(canvas.Transform, "Bar", Place.Center(0, -140, 1200, 50), Ui.Colors.Accent, 0f, cornerRadius: 25f);
        var pct = Ui.Label(canvas.Transform, "Percent", "0 %", Place.Center(0, -230, 400, 80), 54f, ScreenKit.Gold, bold: true);

        var loader = new GameObject(world, "InitialLoading").AddComponent<InitialLoading>();
        loader.loadingImage = fill;
        loader.percentageTxt = pct;
    }
}
