using System.Runtime.InteropServices;

namespace Tenby.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all. raylib does not survive a failed start of its window system, so the
/// host asks the X server itself first.
/// </summary>
internal static unsafe class DisplayCheck
{
    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(sbyte* name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    /// <summary>Null when a window can be opened; otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return "no display: DISPLAY is not set";
        try
        {
            var display = XOpenDisplay(null);
            if (display == 0) return $"cannot connect to the display {Environment.GetEnvironmentVariable("DISPLAY")}";
            XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }
    }
}
