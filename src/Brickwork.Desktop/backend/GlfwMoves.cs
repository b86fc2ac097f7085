using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brickwork.Engine.Storage;
using Raylib_cs;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// Counts the window's moves as the window system reports them. Asking where the window stands is a
/// round trip to the X server (a good part of a millisecond on a busy machine), too dear to pay every
/// frame to learn what hardly ever changes: GLFW's position callback is wrapped (found as
/// <see cref="GlfwButtons"/> finds the button one) and raylib's own runs after it as before. Where the
/// hook cannot be installed, <see cref="Hooked"/> stays false and the position is asked for each frame.
/// </summary>
internal static unsafe class GlfwMoves
{
    private static delegate* unmanaged[Cdecl]<nint, int, int, void> previous;

    public static bool Hooked { get; private set; }

    /// <summary>Moves reported since the hook was installed.</summary>
    public static int Moves { get; private set; }

    public static bool Hook(Logger log)
    {
        if (Hooked) return true;
        try
        {
            var window = (nint)Raylib.GetWindowHandle();
            var set = GlfwButtons.FindGlfwFunction("glfwSetWindowPosCallback"u8);
            if (window == 0 || set == 0)
            {
                log.Info("Window moves: asked for each frame (the window system's position callback could not be reached)");
                return false;
            }
            var install = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, void>>)set;
            previous = install(window, &OnMove);
            Hooked = true;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or BadImageFormatException or DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"Window moves: asked for each frame ({ex.Message})");
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMove(nint window, int x, int y)
    {
        Moves++;
        if (previous != null) previous(window, x, y);
    }
}
