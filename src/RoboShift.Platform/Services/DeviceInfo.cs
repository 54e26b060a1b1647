using System.Net.NetworkInformation;

namespace RoboShift.Platform.Services;

/// <summary>Facts about the device the game runs on, and the screen-awake request. Tests may set any of them.</summary>
public sealed class DeviceInfo
{
    /// <summary>False on the desktop: the requests guarded by it are not made.</summary>
    public bool IsAndroidOrIos { get; set; } = OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();

    /// <summary>The application's product name (title of some reminders).</summary>
    public string ProductName { get; set; } = System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name ?? "";

    /// <summary>Asked for by every menu screen while it shows; the window keeps the screen saver away.</summary>
    public bool KeepScreenOn { get; set; }

    private Func<bool> networkCheck = NetworkInterface.GetIsNetworkAvailable;

    /// <summary>Whether the device has a network connection right now.</summary>
    public bool HasNetwork
    {
        get
        {
            try { return networkCheck(); }
            catch (NetworkInformationException) { return false; }
        }
    }

    public void SetNetworkCheck(Func<bool> check) => networkCheck = check ?? throw new ArgumentNullException(nameof(check));
}
