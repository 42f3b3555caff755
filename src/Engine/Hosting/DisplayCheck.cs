using System.Runtime.InteropServices;

namespace Handheld.Engine.Hosting;

/// <summary>
/// Tells whether a window can be opened at all, before the window library is touched: on Linux it
/// crashes inside its own start-up when the display cannot be reached, so that case must never get there.
/// </summary>
public static partial class DisplayCheck
{
    public const string NoDisplayMessage = "No display found: set DISPLAY or run under Xvfb";

    /// <summary>The environment names a display and, on Linux and BSD, the X server there answers and offers GLX.</summary>
    public static bool CanOpenDisplay(out string? error)
    {
        bool needsServer = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();
        if (!HasDisplay(Environment.GetEnvironmentVariable, needsServer, out error)) return false;
        return !needsServer || ProbeX11(out error);
    }

    /// <summary>
    /// The environment check alone: the window library speaks X11 only, so a Wayland session needs its
    /// X11 bridge (which sets DISPLAY); other systems always have a display.
    /// </summary>
    public static bool HasDisplay(Func<string, string?> environment, bool needsDisplayServer, out string? error)
    {
        error = null;
        if (!needsDisplayServer) return true;
        if (!string.IsNullOrWhiteSpace(environment("DISPLAY"))) return true;
        error = string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"))
            ? NoDisplayMessage
            : NoDisplayMessage + " (a Wayland session needs XWayland, which sets DISPLAY)";
        return false;
    }

    private static bool ProbeX11(out string? error)
    {
        error = null;
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                error = $"No display found: the X server at DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")} does not answer; set DISPLAY or run under Xvfb";
                return false;
            }
            // Without GLX the window library fails to make its GL context and crashes right after.
            bool glx = XQueryExtension(display, "GLX", out _, out _, out _) != 0;
            XCloseDisplay(display);
            if (!glx) error = "The X server has no OpenGL (GLX) support, so no window can be drawn";
            return glx;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            error = "No display found: the X11 client library (libX11.so.6) is not installed";
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
