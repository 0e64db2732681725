using System.Runtime.InteropServices;
using static Tenby.Engine.Raylib.X11Native;

namespace Tenby.Engine.Raylib;

/// <summary>
/// Every press and release of the left mouse button, heard through the X input extension's raw events on the
/// host's own connection to the server. raylib only compares the button's state from frame to frame, so a press
/// and a release that arrive between two frames (a touchpad's tap) never reach it; these events still tell of them.
/// </summary>
internal sealed unsafe class RawButtonEvents
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;
    private const int LeftButton = 1;
    private const int EventSize = 192;

    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDetail = 56;

    private readonly DisplayConnection _connection;
    private readonly int _opcode;
    // without the C library's poll the wait is a plain sleep
    private bool _cannotWait;

    private RawButtonEvents(DisplayConnection connection, int opcode)
    {
        _connection = connection;
        _opcode = opcode;
    }

    /// <summary>
    /// Listens on the connection, which stays the caller's: once it is closed nothing more is heard. Null where
    /// the server has no input extension 2.
    /// </summary>
    public static RawButtonEvents? TryListen(DisplayConnection connection)
    {
        var display = connection.Handle;
        if (display == 0) return null;
        try
        {
            int opcode, firstEvent, firstError, major = 2, minor = 2;
            bool ok;
            fixed (byte* name = "XInputExtension\0"u8)
                ok = XQueryExtension(display, name, &opcode, &firstEvent, &firstError) != 0
                    && XIQueryVersion(display, &major, &minor) == 0 && major >= 2;
            if (!ok) return null;
            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
            bits[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XiAllMasterDevices, mask_len = 4, mask = bits };
            ok = XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) == 0;
            XFlush(display);
            return ok ? new RawButtonEvents(connection, opcode) : null;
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
        var display = _connection.Handle;
        if (display == 0) return;
        byte* e = stackalloc byte[EventSize];
        while (XPending(display) > 0)
        {
            XNextEvent(display, e);
            if (*(int*)e != GenericEvent || *(int*)(e + CookieExtension) != _opcode) continue;
            if (XGetEventData(display, e) == 0) continue;
            int type = *(int*)(e + CookieEvType);
            var data = *(byte**)(e + CookieData);
            if (data != null && *(int*)(data + RawDetail) == LeftButton)
            {
                if (type == XiRawButtonPress) presses++;
                else if (type == XiRawButtonRelease) releases++;
            }
            XFreeEventData(display, e);
        }
    }

    /// <summary>
    /// Waits up to the given time for a press or a release to be heard, without reading it: true when one may have
    /// come, false when the time ran out (or the wait could not be made).
    /// </summary>
    public bool Wait(int milliseconds)
    {
        var display = _connection.Handle;
        if (display != 0 && !_cannotWait)
        {
            if (XPending(display) > 0) return true;
            var fd = new PollFd { fd = XConnectionNumber(display), events = PollIn };
            try { return Poll(&fd, 1, milliseconds) > 0; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _cannotWait = true; }
        }
        Thread.Sleep(milliseconds);
        return false;
    }

    /// <summary>
    /// Where the pointer is now on the screen, asked of the server: the button events heard here may be newer than
    /// the motion raylib has read, so a click found here is placed by this rather than by raylib's last position.
    /// </summary>
    public bool TryPointer(out int x, out int y)
    {
        x = y = 0;
        var display = _connection.Handle;
        if (display == 0) return false;
        nint root, child;
        int rootX, rootY, winX, winY;
        uint mask;
        if (XQueryPointer(display, XDefaultRootWindow(display), &root, &child, &rootX, &rootY, &winX, &winY, &mask) == 0) return false;
        x = rootX;
        y = rootY;
        return true;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }
}
