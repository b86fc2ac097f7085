using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brickwork.Engine.Input;
using Brickwork.Engine.Storage;
using Raylib_cs;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// The keys as the window system delivers them. GLFW's key callback is wrapped (found as
/// <see cref="GlfwButtons"/> finds the button one): the game's keys go to <see cref="WindowEdges"/>
/// as they are pressed and let go, in order (repeats are no presses), then on to raylib as before; F12
/// is counted here and never reaches raylib, whose own F12 handler writes "screenshotNNN.png" into
/// whatever folder the game was started from. Where the hook cannot be installed, the keys come from
/// raylib's per-poll view (and F12 from raylib's queue, its file too).
/// </summary>
internal static unsafe class GlfwKeys
{
    private const int KeyF12 = 301; // GLFW_KEY_F12
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> previous;
    private static int f12Presses;

    public static bool Hooked { get; private set; }

    public static bool Hook(Logger log)
    {
        if (Hooked) return true;
        try
        {
            var window = (nint)Raylib.GetWindowHandle();
            var set = GlfwButtons.FindGlfwFunction("glfwSetKeyCallback"u8);
            if (window == 0 || set == 0)
            {
                log.Info("Keys: F12 through raylib (the window system's key callback could not be reached)");
                return false;
            }
            var install = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)set;
            previous = install(window, &OnKey);
            Hooked = true;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or BadImageFormatException or DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"Keys: F12 through raylib ({ex.Message})");
            return false;
        }
    }

    /// <summary>Whether F12 was pressed since the last call.</summary>
    public static bool TakeF12()
    {
        if (f12Presses == 0) return false;
        f12Presses = 0;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (key == KeyF12)
        {
            if (action == 1) f12Presses++; // GLFW_PRESS (not repeats)
            return;
        }
        // GLFW_PRESS 1, GLFW_RELEASE 0; GLFW_REPEAT 2 is no edge. GLFW's key codes are raylib's.
        if (action is 0 or 1) WindowEdges.Add(InputEdge.Key(RaylibInput.GameKeyOf((KeyboardKey)key), action == 1));
        if (previous != null) previous(window, key, scancode, action, mods);
    }
}
