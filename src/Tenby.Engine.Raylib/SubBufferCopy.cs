using System.Runtime.InteropServices;
using static Tenby.Engine.Raylib.X11Native;

namespace Tenby.Engine.Raylib;

/// <summary>
/// Shows parts of the window's back buffer without swapping, where the GL stack offers it (GLX with
/// GLX_MESA_copy_sub_buffer, as Mesa's software renderers do). The back buffer is then never swapped, so it keeps
/// its picture from frame to frame and only what changed needs drawing and showing.
/// </summary>
internal sealed unsafe class SubBufferCopy
{
    private const int GlxScreen = 0x800C;

    private readonly nint _display;
    private readonly nuint _drawable;
    private readonly delegate* unmanaged<nint, nuint, int, int, int, int, void> _copy;

    private SubBufferCopy(nint display, nuint drawable, delegate* unmanaged<nint, nuint, int, int, int, int, void> copy)
    {
        _display = display;
        _drawable = drawable;
        _copy = copy;
    }

    /// <summary>The copier for the current GL context's window, or null where the extension is not there.</summary>
    public static SubBufferCopy? TryCreate()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var display = glXGetCurrentDisplay();
            var context = glXGetCurrentContext();
            var drawable = glXGetCurrentDrawable();
            if (display == 0 || context == 0 || drawable == 0) return null;
            if (glXQueryContext(display, context, GlxScreen, out int screen) != 0) return null;
            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, screen));
            if (extensions == null || !GlxCheck.HasWord(extensions, "GLX_MESA_copy_sub_buffer")) return null;
            nint copy;
            fixed (byte* name = "glXCopySubBufferMESA\0"u8) copy = glXGetProcAddressARB(name);
            if (copy == 0) return null;
            return new SubBufferCopy(display, drawable, (delegate* unmanaged<nint, nuint, int, int, int, int, void>)copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Shows a rectangle of window pixels, from the top-left corner, of a window <paramref name="height"/> high.</summary>
    public void Show(PixelBox box, int height)
    {
        if (box.IsEmpty) return;
        _copy(_display, _drawable, box.X, height - box.Bottom, box.Width, box.Height);
    }
}
