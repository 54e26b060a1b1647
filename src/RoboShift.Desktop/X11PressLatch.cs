using System.Runtime.InteropServices;

namespace RoboShift.Desktop;

/// <summary>Counts mouse-button presses as the X server reports them, between two frames. The window library
/// compares each button's state once a frame, so a press and release that both arrive between two frames (a
/// touchpad tap, a quick click) leave no trace there; the X input extension's raw button events are delivered
/// to every client that asks, on a connection of our own, and are drained without waiting once a frame.
/// Where there is no X server or no input extension (Wayland without X, another system) it reports nothing
/// and the window library's own state is all there is.</summary>
internal sealed unsafe class X11PressLatch : IDisposable
{
    private const int GenericEvent = 35, XI_RawButtonPress = 15, XIAllMasterDevices = 1;
    private const int EventSize = 24 * 8;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly IntPtr eventBuffer;

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport("libX11.so.6")] private static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask { public int deviceid; public int mask_len; public IntPtr mask; }

    private X11PressLatch(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        eventBuffer = Marshal.AllocHGlobal(EventSize);
    }

    /// <summary>A latch on the X server the window runs on, or null where there is none to ask.</summary>
    public static X11PressLatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            int major = 2, minor = 0;
            if (XQueryExtension(d, "XInputExtension", out int op, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                XCloseDisplay(d);
                return null;
            }
            byte* bits = stackalloc byte[4];
            bits[XI_RawButtonPress >> 3] = (byte)(1 << (XI_RawButtonPress & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = (IntPtr)bits };
            XISelectEvents(d, XDefaultRootWindow(d), ref mask, 1);
            XFlush(d);
            return new X11PressLatch(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>Left-button presses the server reported since the last call.</summary>
    public int TakeLeftPresses()
    {
        int presses = 0;
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            var p = (byte*)eventBuffer;
            if (*(int*)p != GenericEvent || *(int*)(p + 32) != opcode) continue;
            if (XGetEventData(display, eventBuffer) == 0) continue;
            int evtype = *(int*)(p + 36);
            var data = *(byte**)(p + 48);
            // XIRawEvent: detail (the button) after type, serial, send_event, display, extension, evtype, time, deviceid, sourceid.
            if (evtype == XI_RawButtonPress && data != null && *(int*)(data + 56) == 1) presses++;
            XFreeEventData(display, eventBuffer);
        }
        return presses;
    }

    public void Dispose()
    {
        XCloseDisplay(display);
        Marshal.FreeHGlobal(eventBuffer);
    }
}
