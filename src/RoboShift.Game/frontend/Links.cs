using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Services;
using RoboShift.Platform.UI;

namespace RoboShift.Game.frontend;

/// <summary>Opens a configured web link in the system browser (http and https only). When no browser can be
/// started, or the link is not set, the window says so, with the address, instead of doing nothing.</summary>
public static class Links
{
    public const string NoticeName = "LinkNotice";

    public static bool Open(World world, string link)
    {
        if (!WebLinks.IsWebLink(link))
        {
            world.LogOnce("link:" + link, $"link '{link}' is not set to an http or https address");
            Notice(world, "This link is not set up in this copy of the game.");
            return false;
        }
        if (world.GetService<IUrlOpener>()?.Open(link) == true) return true;
        Notice(world, "No web browser could be opened. The address is:\n" + link);
        return false;
    }

    /// <summary>A notice over the screen with one CLOSE button; a second one replaces the first.</summary>
    private static void Notice(World world, string text)
    {
        var old = world.FindObjectOfType<LinkNoticeMarker>();
        if (old != null) world.Destroy(old.GameObject);
        var canvas = Ui.Canvas(world, NoticeName, 60);
        canvas.GameObject.AddComponent<LinkNoticeMarker>();
        var (layer, card) = ScreenKit.Dialog(canvas.Transform, "Notice", 1300, 520, "LINK");
        Ui.Label(card.Transform, "Text", text, Place.Center(0, 30, 1200, 200), 42f, Ui.Colors.Text, bold: true);
        Ui.Button(card.Transform, "CloseLink", "CLOSE", Place.At(Anchors.Bottom, 0, 40, 380, 100), Ui.Colors.PanelLight, Key.Escape, 42f)
            .OnClick.AddListener(() => world.Destroy(canvas.GameObject));
        layer.SetActive(true);
    }

    /// <summary>Marks the link notice's canvas, so a second notice replaces it.</summary>
    private sealed class LinkNoticeMarker : Behaviour { }
}
