using System.Runtime.InteropServices;
using static Tenby.Engine.Raylib.X11Native;

namespace Tenby.Engine.Raylib;

/// <summary>
/// Whether the server can give the window the OpenGL raylib asks for: GLX 1.3 or later, a double-buffered RGBA
/// frame buffer for windows, and a 3.3 core-profile context (one is made and thrown away). Indirect rendering
/// over a remote connection, or a driver held to an older version, has none, and raylib would crash on it.
/// </summary>
internal static unsafe class GlxCheck
{
    private const int GlxDoubleBuffer = 5;
    private const int GlxDrawableType = 0x8010, GlxWindowBit = 0x1;
    private const int GlxRenderType = 0x8011, GlxRgbaBit = 0x1;
    private const int ContextMajorVersion = 0x2091, ContextMinorVersion = 0x2092;
    private const int ContextProfileMask = 0x9126, ContextCoreProfileBit = 0x1;

    /// <summary>Null when a 3.3 core context can be made on the display; otherwise why not.</summary>
    public static string? Problem(nint display)
    {
        try
        {
            int major, minor;
            if (glXQueryVersion(display, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
                return "its OpenGL (GLX) is older than 1.3";
            int screen = XDefaultScreen(display);
            var extensions = Marshal.PtrToStringUTF8(glXQueryExtensionsString(display, screen)) ?? "";
            if (!HasWord(extensions, "GLX_ARB_create_context") || !HasWord(extensions, "GLX_ARB_create_context_profile"))
                return "its OpenGL (GLX) cannot make the contexts the game needs";

            int* wanted = stackalloc int[] { GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0 };
            int count;
            var configs = glXChooseFBConfig(display, screen, wanted, &count);
            if (configs == null || count <= 0) return "it offers no double-buffered OpenGL frame buffer";
            try { return MakesCoreContext(display, configs[0]) ? null : "it cannot make an OpenGL 3.3 context"; }
            finally { XFree(configs); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the OpenGL library (libGL.so.1) is not installed";
        }
    }

    private static bool MakesCoreContext(nint display, nint config)
    {
        delegate* unmanaged[Cdecl]<nint, nint, nint, int, int*, nint> create;
        fixed (byte* name = "glXCreateContextAttribsARB\0"u8)
            create = (delegate* unmanaged[Cdecl]<nint, nint, nint, int, int*, nint>)glXGetProcAddressARB(name);
        if (create == null) return false;
        int* attributes = stackalloc int[] { ContextMajorVersion, 3, ContextMinorVersion, 3, ContextProfileMask, ContextCoreProfileBit, 0 };
        // a refused context is also reported as an X error, which would end the process by default
        var previous = XSetErrorHandler(&IgnoreError);
        try
        {
            var context = create(display, config, 0, 1, attributes);
            XSync(display, 0);
            if (context == 0) return false;
            glXDestroyContext(display, context);
            XSync(display, 0);
            return true;
        }
        finally { XSetErrorHandler(previous); }
    }

    /// <summary>Whether a space-separated list of GLX extensions names the given one.</summary>
    internal static bool HasWord(string list, string word)
    {
        foreach (var part in list.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (part == word) return true;
        return false;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int IgnoreError(nint display, nint error) => 0;
}
