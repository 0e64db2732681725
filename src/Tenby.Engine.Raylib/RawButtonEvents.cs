using System.Runtime.InteropServices;

namespace Tenby.Engine.Raylib;

/// <summary>
/// Every press and release of the left mouse button, heard through the X input extension's raw events on a
/// connection of our own. raylib only compares the button's state from frame to frame, so a press and a release
/// that arrive between two frames (a touchpad's tap) never reach it; these events still tell of them.
/// </summary>
internal sealed unsafe class RawButtonEvents : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;
    private const int LeftButton = 1;
    private const int EventSize = 192;

    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDetail = 56;

    private nint _display;
    private readonly int _opcode;

    private RawButtonEvents(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Listens on the display raylib uses; null where there is no X display or no input extension 2.</summary>
    public static RawButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(null);
            if (display == 0) return null;
            int opcode, firstEvent, firstError, major = 2, minor = 2;
            bool ok;
            fixed (byte* name = "XInputExtension\0"u8)
                ok = XQueryExtension(display, name, &opcode, &firstEvent, &firstError) != 0
                    && XIQueryVersion(display, &major, &minor) == 0 && major >= 2;
            if (ok)
            {
                byte* bits = stackalloc byte[4];
                new Span<byte>(bits, 4).Clear();
                bits[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
                bits[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
                var mask = new XIEventMask { deviceid = XiAllMasterDevices, mask_len = 4, mask = bits };
                ok = XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) == 0;
                XFlush(display);
            }
            if (ok) return new RawButtonEvents(display, opcode);
            XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Counts the left button's presses and releases since the last call.</summary>
    public void Drain(out int presses, out int releases)
    {
        presses = releases = 0;
        if (_display == 0) return;
        byte* e = stackalloc byte[EventSize];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, e);
            if (*(int*)e != GenericEvent || *(int*)(e + CookieExtension) != _opcode) continue;
            if (XGetEventData(_display, e) == 0) continue;
            int type = *(int*)(e + CookieEvType);
            var data = *(byte**)(e + CookieData);
            if (data != null && *(int*)(data + RawDetail) == LeftButton)
            {
                if (type == XiRawButtonPress) presses++;
                else if (type == XiRawButtonRelease) releases++;
            }
            XFreeEventData(_display, e);
        }
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(sbyte* name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern int XQueryExtension(nint display, byte* name, int* opcode, int* firstEvent, int* firstError);
    [DllImport("libX11.so.6")] private static extern nint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] private static extern int XFlush(nint display);
    [DllImport("libX11.so.6")] private static extern int XPending(nint display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(nint display, byte* ev);
    [DllImport("libX11.so.6")] private static extern int XGetEventData(nint display, byte* cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(nint display, byte* cookie);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(nint display, int* major, int* minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
