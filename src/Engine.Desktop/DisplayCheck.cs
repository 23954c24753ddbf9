using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Opens the X display before any window call, because raylib takes the whole process down when InitWindow finds
/// no display. The connection is held until the window is open: an X server that has no other client resets when
/// the last one leaves, and a window opened during that reset fails. Only Linux needs it; elsewhere the platform
/// reports a missing display itself.
/// </summary>
internal sealed partial class DisplayCheck : IDisposable
{
    private IntPtr display;

    private DisplayCheck(IntPtr display) => this.display = display;

    /// <summary>Closes the held connection.</summary>
    public void Dispose()
    {
        if (display != IntPtr.Zero)
        {
            _ = XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }

    /// <summary>Opens the display, or throws saying why it cannot; dispose the result once the window is open.</summary>
    public static DisplayCheck Require()
    {
        if (!OperatingSystem.IsLinux())
        {
            return new DisplayCheck(IntPtr.Zero);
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
        IntPtr opened;
        try
        {
            opened = XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException e)
        {
            throw new DisplayUnavailableException("the X client library libX11.so.6 is missing; install the Debian package libx11-6", e);
        }
        if (opened == IntPtr.Zero)
        {
            throw new DisplayUnavailableException($"cannot open the X display '{name}': is the X server running and may this user reach it?");
        }
        return new DisplayCheck(opened);
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
