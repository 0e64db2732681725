using static Tenby.Engine.Raylib.X11Native;

namespace Tenby.Engine.Raylib;

/// <summary>
/// A connection of our own to the X server, open from the check before the window until after it is closed.
/// A server that resets when its last client leaves (an Xvfb started without -noreset) would otherwise reset in the
/// moment between the check and raylib's own connection, and drop that one half made: raylib then goes on
/// without OpenGL and crashes.
/// </summary>
internal sealed unsafe class DisplayConnection : IDisposable
{
    public DisplayConnection(nint handle) => Handle = handle;

    /// <summary>The Xlib display; 0 once closed.</summary>
    public nint Handle { get; private set; }

    public void Dispose()
    {
        if (Handle == 0) return;
        XCloseDisplay(Handle);
        Handle = 0;
    }
}
