using System.Runtime.InteropServices;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// The OpenGL calls rlgl does not wrap: texture parameters for depth comparison, the framebuffer's
/// samples and glFinish. Looked up in the system's GL library at first use; when it cannot be found the
/// callers fall back to what rlgl can do.
/// </summary>
internal static unsafe class GlNative
{
    public const uint Texture2D = 0x0DE1;
    public const uint TextureCompareMode = 0x884C;
    public const uint TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E;
    public const int LessOrEqual = 0x0203;

    private static readonly delegate* unmanaged<uint, uint, void> bindTexture;
    private static readonly delegate* unmanaged<uint, uint, int, void> texParameteri;
    private static readonly delegate* unmanaged<uint, int*, void> getIntegerv;
    private static readonly delegate* unmanaged<void> finish;

    static GlNative()
    {
        foreach (var name in (ReadOnlySpan<string>)["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"])
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind) && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var param))
            {
                bindTexture = (delegate* unmanaged<uint, uint, void>)bind;
                texParameteri = (delegate* unmanaged<uint, uint, int, void>)param;
                if (NativeLibrary.TryGetExport(lib, "glGetIntegerv", out var get)) getIntegerv = (delegate* unmanaged<uint, int*, void>)get;
                if (NativeLibrary.TryGetExport(lib, "glFinish", out var fin)) finish = (delegate* unmanaged<void>)fin;
                return;
            }
        }
    }

    /// <summary>Whether the calls below do anything.</summary>
    public static bool Available => texParameteri != null;

    /// <summary>Samples per pixel of the current context's framebuffer (GL_SAMPLES); 0 when single-sampled or unknown.</summary>
    public static int FramebufferSamples()
    {
        if (getIntegerv == null) return 0;
        int samples = 0;
        getIntegerv(0x80A9, &samples);
        return samples;
    }

    /// <summary>Waits until the GL has carried out everything asked of it so far (glFinish); nothing when GL could not be reached.</summary>
    public static void Finish()
    {
        if (finish != null) finish();
    }

    /// <summary>Sets an integer parameter of a 2D texture (the current context's); false when GL could not be reached.</summary>
    public static bool TexParameter(uint texture, uint name, int value)
    {
        if (texParameteri == null) return false;
        bindTexture(Texture2D, texture);
        texParameteri(Texture2D, name, value);
        bindTexture(Texture2D, 0);
        return true;
    }
}
