using System.Runtime.InteropServices;

namespace Kelvane.Window.Tests;

/// <summary>
/// A real pointer on the test's X display, driven through the XTest extension: its events reach the window the way
/// a mouse's or a touchpad's do, through the X server and the window library.
/// </summary>
internal sealed partial class XTestPointer : IDisposable
{
    private readonly nint _display;

    public XTestPointer()
    {
        _display = XOpenDisplay(0);
        if (_display == 0) throw new InvalidOperationException("the X display cannot be opened");
    }

    public void MoveTo(int screenX, int screenY)
    {
        XTestFakeMotionEvent(_display, -1, screenX, screenY, 0);
        XFlush(_display);
    }

    /// <summary>Presses and releases the left button back to back, as a touchpad tap does.</summary>
    public void Tap()
    {
        XTestFakeButtonEvent(_display, 1, true, 0);
        XTestFakeButtonEvent(_display, 1, false, 0);
        XFlush(_display);
    }

    /// <summary>The size of the display's first screen in pixels.</summary>
    public (int Width, int Height) ScreenSize => (XDisplayWidth(_display, 0), XDisplayHeight(_display, 0));

    public void Dispose() => XCloseDisplay(_display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(nint display, int screen);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button,
        [MarshalAs(UnmanagedType.Bool)] bool press, ulong delay);
}
