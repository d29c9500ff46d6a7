using System.Runtime.InteropServices;

namespace Kelvane.Window.Tests;

/// <summary>
/// Holds one connection to the test's X display while a class of tests runs. An X server resets when its last
/// client leaves, and a program started during the reset cannot open the display; with this connection held, the
/// programs the tests start one after another always find the server up. Without a display it holds nothing.
/// </summary>
public sealed partial class DisplayConnection : IDisposable
{
    private readonly nint _display;

    public DisplayConnection()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) _display = XOpenDisplay(0);
    }

    public void Dispose()
    {
        if (_display != 0) XCloseDisplay(_display);
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
