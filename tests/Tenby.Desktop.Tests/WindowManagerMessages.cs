/*
 * Asks a window to close by sending it the client message a window manager would send, through
 * Xlib on a connection of its own. The game can then shut down in its normal way, and the tests
 * can check its exit code and save files.
 */
using System.Runtime.InteropServices;

namespace Tenby.Desktop.Tests;

/// <summary>What a window manager's close button does: a WM_DELETE_WINDOW message to the window.</summary>
public static unsafe class WindowManagerMessages
{
    private const int ClientMessage = 33;

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(sbyte* name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern nuint XInternAtom(nint display, string name, int onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(nint display, nuint window, int propagate, long mask, byte* ev);
    [DllImport("libX11.so.6")] private static extern int XFlush(nint display);

    public static void Close(string windowId)
    {
        // The id must be decimal text; a 0x prefix would not parse.
        var window = nuint.Parse(windowId);
        var display = XOpenDisplay(null);
        Assert.True(display != 0, "cannot reach the display");
        try
        {
            // XClientMessageEvent on 64-bit: type, serial, send_event, display, window, message_type, format, data
            var ev = stackalloc byte[192];
            // Stack memory is not sure to be zero, and the fields left unset below, such as the
            // serial and the timestamp, must be.
            new Span<byte>(ev, 192).Clear();
            *(int*)(ev + 0) = ClientMessage;
            *(int*)(ev + 16) = 1;
            *(nint*)(ev + 24) = display;
            *(nuint*)(ev + 32) = window;
            *(nuint*)(ev + 40) = XInternAtom(display, "WM_PROTOCOLS", 0);
            *(int*)(ev + 48) = 32;
            *(nuint*)(ev + 56) = XInternAtom(display, "WM_DELETE_WINDOW", 0);
            // With an event mask of 0 the message goes to the client that created the window. A
            // result of 0 means it could not be sent.
            Assert.NotEqual(0, XSendEvent(display, window, 0, 0, ev));
            XFlush(display);
        }
        finally { XCloseDisplay(display); }
    }
}
