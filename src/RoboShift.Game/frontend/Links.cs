using RoboShift.Platform.Core;
using RoboShift.Platform.Services;

namespace RoboShift.Game.frontend;

/// <summary>Opens a configured web link in the system browser (http and https only).</summary>
public static class Links
{
    public static void Open(World world, string link)
    {
        if (!WebLinks.IsWebLink(link)) { world.LogOnce("link:" + link, $"link '{link}' is not set to an http or https address"); return; }
        world.GetService<IUrlOpener>()?.Open(link);
    }
}
