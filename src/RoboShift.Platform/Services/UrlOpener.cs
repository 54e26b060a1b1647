using System.Diagnostics;

namespace RoboShift.Platform.Services;

/// <summary>Opens web links in the system browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens the link when it is a well-formed http or https address; returns whether it did.</summary>
    bool Open(string url);
}

public static class WebLinks
{
    /// <summary>True only for absolute http and https addresses: anything else (files, custom schemes,
    /// options that a launcher could mistake for flags) is refused.</summary>
    public static bool IsWebLink(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);
}

/// <summary>Hands the link to the desktop's opener as a single argument, without a shell.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly Action<string> log;
    public SystemUrlOpener(Action<string>? log = null) { this.log = log ?? (_ => { }); }

    public bool Open(string url)
    {
        if (!WebLinks.IsWebLink(url)) { log($"not opening '{url}': only http and https links are opened"); return false; }
        string link = new Uri(url.Trim()).AbsoluteUri;
        string launcher = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(launcher) { UseShellExecute = false };
            psi.ArgumentList.Add(link);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log($"could not open the browser for {link}: {ex.Message}");
            return false;
        }
    }
}
