using System.Runtime.InteropServices;

namespace Kelvane.Engine.Raylib;

/// <summary>
/// Finds out, without opening a window, whether one can be opened: opening a window on a missing display (or one
/// without GL) ends the process where no handler can catch it, so the program must ask first.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>True when an X display with the GLX extension answers; otherwise <paramref name="reason"/> says why not.</summary>
    public static bool CanOpenWindow(out string reason)
    {
        if (!OperatingSystem.IsLinux())
        {
            reason = "";
            return true;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no display: DISPLAY is not set";
            return false;
        }
        try
        {
            var connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero)
            {
                reason = $"the display {display} cannot be opened";
                return false;
            }
            try
            {
                if (XQueryExtension(connection, "GLX", out _, out _, out _) == 0)
                {
                    reason = $"the display {display} has no GL (GLX) support";
                    return false;
                }
            }
            finally
            {
                _ = XCloseDisplay(connection);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is missing";
            return false;
        }
        reason = "";
        return true;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent,
        out int firstError);
}
