using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brickwork.Engine.Storage;
using Raylib_cs;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// Keeps F12 from raylib: its own F12 handler writes "screenshotNNN.png" into whatever folder the game
/// was started from. GLFW's key callback is wrapped (found as <see cref="GlfwButtons"/> finds the
/// button one): F12 presses are counted here and never reach raylib; every other key goes on as before.
/// Where the hook cannot be installed, F12 comes from raylib's own queue (and raylib's file too).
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
        if (previous != null) previous(window, key, scancode, action, mods);
    }
}
