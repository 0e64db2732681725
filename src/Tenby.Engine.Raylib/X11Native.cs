/*
 * Binds C functions from the X11, GL, XInput and C libraries by their Linux sonames. The runtime
 * looks up a library when one of its functions is first called, so a missing one throws then, not
 * at load. Displays, windows and contexts pass as plain nint or nuint handles, and C booleans as
 * int, where zero is false.
 */
using System.Runtime.InteropServices;

namespace Tenby.Engine.Raylib;

/// <summary>The Xlib, GLX and X input calls the host makes itself, beside raylib's own, and the wait on its connection.</summary>
internal static unsafe class X11Native
{
    private const string X11 = "libX11.so.6";
    private const string Gl = "libGL.so.1";
    private const string Xi = "libXi.so.6";
    private const string C = "libc.so.6";

    [DllImport(X11)] public static extern nint XOpenDisplay(sbyte* name);
    [DllImport(X11)] public static extern int XCloseDisplay(nint display);
    [DllImport(X11)] public static extern int XQueryExtension(nint display, byte* name, int* opcode, int* firstEvent, int* firstError);
    [DllImport(X11)] public static extern int XDefaultScreen(nint display);
    [DllImport(X11)] public static extern nint XDefaultRootWindow(nint display);
    [DllImport(X11)] public static extern int XFree(void* data);
    [DllImport(X11)] public static extern int XSync(nint display, int discard);
    [DllImport(X11)] public static extern int XFlush(nint display);
    /// <summary>
    /// Counts events already read into Xlib's queue; these no longer make the socket readable, so
    /// check this before sleeping in Poll.
    /// </summary>
    [DllImport(X11)] public static extern int XPending(nint display);
    [DllImport(X11)] public static extern int XConnectionNumber(nint display);
    /// <summary>
    /// Blocks while the queue is empty. The buffer must hold a whole XEvent: 24 C longs, 192 bytes
    /// on 64-bit.
    /// </summary>
    [DllImport(X11)] public static extern int XNextEvent(nint display, byte* ev);
    /// <summary>
    /// When this returns nonzero, the cookie's data must be released with XFreeEventData.
    /// </summary>
    [DllImport(X11)] public static extern int XGetEventData(nint display, byte* cookie);
    [DllImport(X11)]
    public static extern int XQueryPointer(nint display, nint window, nint* root, nint* child, int* rootX, int* rootY, int* winX, int* winY, uint* mask);
    [DllImport(X11)] public static extern void XFreeEventData(nint display, byte* cookie);
    /// <summary>
    /// The handler is process-wide; the previous one is returned so that it can be put back.
    /// </summary>
    [DllImport(X11)]
    public static extern delegate* unmanaged[Cdecl]<nint, nint, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);

    [DllImport(Gl)] public static extern int glXQueryVersion(nint display, int* major, int* minor);
    [DllImport(Gl)] public static extern nint glXQueryExtensionsString(nint display, int screen);
    /// <summary>
    /// The returned array belongs to the caller, who releases it with XFree.
    /// </summary>
    [DllImport(Gl)] public static extern nint* glXChooseFBConfig(nint display, int screen, int* attributes, int* count);
    [DllImport(Gl)] public static extern nint glXGetProcAddressARB(byte* name);
    [DllImport(Gl)] public static extern void glXDestroyContext(nint display, nint context);
    [DllImport(Gl)] public static extern nint glXGetCurrentDisplay();
    [DllImport(Gl)] public static extern nint glXGetCurrentContext();
    [DllImport(Gl)] public static extern nuint glXGetCurrentDrawable();
    [DllImport(Gl)] public static extern int glXQueryContext(nint display, nint context, int attribute, out int value);

    [DllImport(Xi)] public static extern int XIQueryVersion(nint display, int* major, int* minor);
    [DllImport(Xi)] public static extern int XISelectEvents(nint display, nint window, void* masks, int count);

    public const short PollIn = 1;

    /// <summary>
    /// Must match C's pollfd: 4 + 2 + 2 = 8 bytes.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct PollFd
    {
        public int fd;
        public short events;
        public short revents;
    }

    /// <summary>
    /// Returns 0 on timeout and -1 on error; a negative timeout waits without limit.
    /// </summary>
    [DllImport(C, EntryPoint = "poll")] public static extern int Poll(PollFd* fds, nuint count, int timeoutMs);
}
