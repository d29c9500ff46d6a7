using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kelvane.Engine.Raylib;

/// <summary>
/// raylib reads the mouse buttons as levels once per frame, so a press and its release that both arrive before the
/// next poll (a touchpad tap) leave no trace. This puts a handler in front of raylib's own for the window library's
/// button events, which counts each press as it comes and passes the event on. raylib links the window library in
/// without exporting it; the setter is found by name in raylib's own symbol table, which the Linux build keeps.
/// Where it cannot be found, quick taps stay unseen and everything else works as before.
/// </summary>
internal static unsafe class ButtonPressHook
{
    private const string SetterName = "glfwSetMouseButtonCallback";
    private const int PressAction = 1;

    private static readonly int[] s_presses = new int[Kelvane.Engine.Input.InputDeviceState.ButtonCount];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_raylibHandler;
    private static nint s_window;

    /// <summary>Installs the handler for raylib's window (opened on the calling thread); false where it cannot.</summary>
    public static bool TryInstall()
    {
        var window = (nint)Raylib_cs.Raylib.GetWindowHandle();
        if (window == 0) return false;
        if (window == s_window) return true;
        nint? found;
        try
        {
            found = FindSetter();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or DllNotFoundException
                                      or EntryPointNotFoundException)
        {
            found = null;
        }
        if (found is not { } setter) return false;
        var install = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>,
            delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setter;
        s_raylibHandler = install(window, &OnButton);
        s_window = window;
        return true;
    }

    /// <summary>Whether <paramref name="button"/> (0 left, 1 right, 2 middle) was pressed since the last call.</summary>
    public static bool TakePress(int button)
    {
        var pressed = s_presses[button] > 0;
        s_presses[button] = 0;
        return pressed;
    }

    // The window library numbers buttons as raylib does: 0 left, 1 right, 2 middle. Events arrive on the thread
    // that polls (the engine's), inside raylib's poll.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (action == PressAction && (uint)button < (uint)s_presses.Length) s_presses[button]++;
        if (s_raylibHandler != null) s_raylibHandler(window, button, action, mods);
    }

    /// <summary>The setter's address: raylib's load address plus the setter's value in raylib's symbol table.</summary>
    private static nint? FindSetter()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        if (!NativeLibrary.TryGetExport(library, "InitWindow", out var known) || dladdr(known, out var info) == 0)
            return null;
        var file = Marshal.PtrToStringUTF8(info.FileName);
        if (file is null || !File.Exists(file)) return null;
        var offset = ElfSymbolTable.Find(File.ReadAllBytes(file), SetterName);
        return offset is > 0 ? info.LoadAddress + (nint)offset.Value : null;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint LoadAddress;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(nint address, out DlInfo info);
}
