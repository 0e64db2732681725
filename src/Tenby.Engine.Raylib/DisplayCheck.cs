using static Tenby.Engine.Raylib.X11Native;

namespace Tenby.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all. raylib does not survive a failed start of its window system (it goes
/// on to draw without OpenGL), so the host asks the X server itself first: that it answers, and that it has the
/// OpenGL raylib needs.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <summary>
    /// Null when a window can be opened, and then the connection the check made, which the caller keeps open
    /// until its window is closed (null where there is no X server to hold); otherwise why not.
    /// </summary>
    public static string? Problem(out DisplayConnection? connection)
    {
        connection = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "no display: DISPLAY is not set";
        try
        {
            var display = XOpenDisplay(null);
            if (display == 0) return $"cannot connect to the display {name}";
            // OpenGL is asked about on a second connection, closed after it: the driver keeps what it set up for a
            // connection (a software renderer's threads and compiler among it) until that connection closes, and
            // on the one held until the window closes that would run beside the window's own all along
            var check = XOpenDisplay(null);
            if (check == 0)
            {
                XCloseDisplay(display);
                return $"cannot connect to the display {name} a second time";
            }
            string? glx;
            try { glx = HasGlx(check) ? GlxCheck.Problem(check) : "the GLX extension is missing"; }
            finally { XCloseDisplay(check); }
            if (glx != null)
            {
                XCloseDisplay(display);
                return $"the display {name} has no OpenGL the game can use ({glx})";
            }
            connection = new DisplayConnection(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }
    }

    private static bool HasGlx(nint display)
    {
        int opcode, firstEvent, firstError;
        fixed (byte* glx = "GLX\0"u8)
            return XQueryExtension(display, glx, &opcode, &firstEvent, &firstError) != 0;
    }
}
