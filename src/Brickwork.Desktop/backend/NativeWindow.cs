using Raylib_cs;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// raylib's one native window, and its early opening: the window may come up before the world exists
/// (see <see cref="OpenEarly"/>), the sprites and the interface font with it, so that the executable builds the world on
/// another thread meanwhile and <see cref="WindowHost.Open"/> then takes both over.
/// </summary>
internal static class NativeWindow
{
    private static bool nativeOpen;
    private static Task<Raylib_cs.Color[]>? earlySprites;
    private static Task<PaintedFont>? earlyFont;

    /// <summary>Whether the native window is open (early or by a host).</summary>
    public static bool IsOpen => nativeOpen;

    /// <summary>
    /// Brings up the native window, hidden, and starts the sprites and the font, before there is a world: the
    /// executable builds the world on another thread meanwhile, and <see cref="WindowHost.Open"/> then takes
    /// both over (the size given here stands). Throws <see cref="PlatformNotSupportedException"/>
    /// when no window can open; <see cref="CloseEarly"/> closes it when the world never comes.
    /// </summary>
    public static void OpenEarly(int? width, int? height)
    {
        RaylibLog.Hold();
        earlySprites = SpriteAtlasCache.PaintAsync();
        earlyFont = FontLoader.PaintAsync(FontLoader.DefaultPath);
        Open(width, height);
    }

    /// <summary>Closes a window that <see cref="OpenEarly"/> opened and no host took over.</summary>
    public static void CloseEarly()
    {
        earlySprites = null;
        earlyFont = null;
        if (!nativeOpen) return;
        nativeOpen = false;
        Raylib.CloseWindow();
    }

    /// <summary>The sprites <see cref="OpenEarly"/> started, or a new start of them; the early ones are handed over once.</summary>
    public static Task<Raylib_cs.Color[]> TakeSprites()
    {
        var sprites = earlySprites ?? SpriteAtlasCache.PaintAsync();
        earlySprites = null;
        return sprites;
    }

    /// <summary>The interface font <see cref="OpenEarly"/> started painting, or a new start of it; the early one is handed over once.</summary>
    public static Task<PaintedFont> TakeFont()
    {
        var font = earlyFont ?? FontLoader.PaintAsync(FontLoader.DefaultPath);
        earlyFont = null;
        return font;
    }

    /// <summary>Opens the native window unless <see cref="OpenEarly"/> did.</summary>
    public static void EnsureOpen(int? width, int? height)
    {
        if (!nativeOpen) Open(width, height);
    }

    public static void Close()
    {
        nativeOpen = false;
        Raylib.CloseWindow();
    }

    private static void Open(int? width, int? height)
    {
        // The sprites and the font need no GL context: they are painted while the window and its context come up.
        // The window is not multisampled: the scene's own target is, when the quality affords it
        // (SceneTarget), so the quality can change without a new window.
        // Before the GL driver's first block: what it frees must not stay resident (NativeHeap).
        NativeHeap.KeepBigBlocksApart();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width ?? WindowHost.PreferredWidth, height ?? WindowHost.PreferredHeight, "Brickwork");
        if (!Raylib.IsWindowReady())
            throw new PlatformNotSupportedException("the window could not be opened (no display or no OpenGL 3.3)");
        nativeOpen = true;
    }
}
