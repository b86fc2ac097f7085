
/*
 * Forwards size reads to the current world's pointer state, keeping no copy.
 */
namespace Brickwork.Engine.Input;

/// <summary>The screen (window) size in pixels.</summary>
public static class Screen
{
    /// <summary>
    /// Looked up afresh on each read; throws when no world is current.
    /// </summary>
    private static PointerState S => (World.Current ?? throw new InvalidOperationException("No world is current on this thread.")).Pointer;

    public static int Width => S.ScreenWidth;
    public static int Height => S.ScreenHeight;
}
