using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Opens and closes the X display before any window call, because raylib takes the whole process down when
/// InitWindow finds no display. Only Linux needs it; elsewhere the platform reports a missing display itself.
/// </summary>
internal static partial class DisplayCheck
{
    public static void Require()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new DisplayUnavailableException("no display: DISPLAY is not set. Run under an X server, or headless with: xvfb-run -a -s \"-screen 0 1280x1024x24\" <command>");
        }
        if (string.IsNullOrEmpty(name))
        {
            throw new DisplayUnavailableException("only a Wayland display is set (WAYLAND_DISPLAY); the window needs X (Xwayland) with DISPLAY set");
        }
        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException e)
        {
            throw new DisplayUnavailableException("the X client library libX11.so.6 is missing; install the Debian package libx11-6", e);
        }
        if (display == IntPtr.Zero)
        {
            throw new DisplayUnavailableException($"cannot open the X display '{name}': is the X server running and may this user reach it?");
        }
        _ = XCloseDisplay(display);
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
