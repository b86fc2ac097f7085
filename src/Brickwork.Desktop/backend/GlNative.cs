using System.Runtime.InteropServices;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// The OpenGL calls rlgl does not wrap: texture parameters for depth comparison, the framebuffer's
/// samples, glFinish and multisampled renderbuffers. Looked up in the system's GL library at first use
/// (the newer ones through its GetProcAddress); when they cannot be found the callers fall back to
/// what rlgl can do.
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
    private static readonly delegate* unmanaged<uint, byte*> getString;
    private static readonly delegate* unmanaged<uint, int*, void> getIntegerv;
    private static readonly delegate* unmanaged<void> finish;
    private static readonly delegate* unmanaged<int, int, int, int, uint, uint, void*, void> readPixels;
    private static readonly delegate* unmanaged<int, uint*, void> genRenderbuffers;
    private static readonly delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    private static readonly delegate* unmanaged<uint, uint, void> bindRenderbuffer;
    private static readonly delegate* unmanaged<uint, int, uint, int, int, void> renderbufferStorageMultisample;
    private static readonly delegate* unmanaged<int, uint*, void> genTextures;
    private static readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> texImage2D;
    private static readonly delegate* unmanaged<uint, int, uint, int*, void> getTexLevelParameteriv;
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;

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
                if (NativeLibrary.TryGetExport(lib, "glGetString", out var str)) getString = (delegate* unmanaged<uint, byte*>)str;
                if (NativeLibrary.TryGetExport(lib, "glFinish", out var fin)) finish = (delegate* unmanaged<void>)fin;
                if (NativeLibrary.TryGetExport(lib, "glReadPixels", out var read)) readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)read;
                if (NativeLibrary.TryGetExport(lib, "glGenTextures", out var gen)) genTextures = (delegate* unmanaged<int, uint*, void>)gen;
                if (NativeLibrary.TryGetExport(lib, "glTexImage2D", out var image)) texImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)image;
                if (NativeLibrary.TryGetExport(lib, "glGetTexLevelParameteriv", out var level)) getTexLevelParameteriv = (delegate* unmanaged<uint, int, uint, int*, void>)level;
                genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Proc(lib, "glGenRenderbuffers");
                deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Proc(lib, "glDeleteRenderbuffers");
                bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Proc(lib, "glBindRenderbuffer");
                renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Proc(lib, "glRenderbufferStorageMultisample");
                blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Proc(lib, "glBlitFramebuffer");
                return;
            }
        }
    }

    // A function past OpenGL 1.2: the library's export where it has one, else its GetProcAddress's answer.
    private static nint Proc(nint lib, string name)
    {
        if (NativeLibrary.TryGetExport(lib, name, out var f)) return f;
        byte* bytes = stackalloc byte[name.Length + 1];
        for (int i = 0; i < name.Length; i++) bytes[i] = (byte)name[i];
        bytes[name.Length] = 0;
        if (NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var glx)) return ((delegate* unmanaged<byte*, nint>)glx)(bytes);
        if (NativeLibrary.TryGetExport(lib, "wglGetProcAddress", out var wgl)) return ((delegate* unmanaged<byte*, nint>)wgl)(bytes);
        return 0;
    }

    /// <summary>Whether <see cref="MultisampledRenderbuffer"/> can make one.</summary>
    public static bool MultisamplingAvailable => genRenderbuffers != null && bindRenderbuffer != null && renderbufferStorageMultisample != null && deleteRenderbuffers != null;

    public const uint Rgba8 = 0x8058;
    public const uint Depth24 = 0x81A6;
    private const uint Renderbuffer = 0x8D41;

    /// <summary>A renderbuffer of <paramref name="samples"/> samples a pixel in <paramref name="format"/>; 0 when none could be made.</summary>
    public static uint MultisampledRenderbuffer(uint format, int samples, int width, int height)
    {
        if (!MultisamplingAvailable) return 0;
        uint id = 0;
        genRenderbuffers(1, &id);
        bindRenderbuffer(Renderbuffer, id);
        renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        bindRenderbuffer(Renderbuffer, 0);
        return id;
    }

    public static void DeleteRenderbuffer(uint id)
    {
        if (id != 0 && deleteRenderbuffers != null) deleteRenderbuffers(1, &id);
    }

    /// <summary>Whether <see cref="BlitColorLinear"/> can scale a picture.</summary>
    public static bool CanBlitScaled => blitFramebuffer != null;

    /// <summary>
    /// Copies the bound read framebuffer's colour from its <paramref name="srcWidth"/>×<paramref name="srcHeight"/>
    /// corner onto the bound draw framebuffer's <paramref name="dstWidth"/>×<paramref name="dstHeight"/> corner,
    /// scaled with linear filtering (glBlitFramebuffer).
    /// </summary>
    public static void BlitColorLinear(int srcWidth, int srcHeight, int dstWidth, int dstHeight)
    {
        if (blitFramebuffer == null) throw new InvalidOperationException("glBlitFramebuffer could not be found.");
        blitFramebuffer(0, 0, srcWidth, srcHeight, 0, 0, dstWidth, dstHeight, 0x4000 /* GL_COLOR_BUFFER_BIT */, 0x2601 /* GL_LINEAR */);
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

    /// <summary>The current context's GL_RENDERER string; empty when it cannot be read.</summary>
    public static string RendererName()
    {
        if (getString == null) return "";
        byte* s = getString(0x1F01);
        return s == null ? "" : Marshal.PtrToStringUTF8((nint)s) ?? "";
    }

    /// <summary>
    /// Whether <paramref name="renderer"/> (a GL_RENDERER string) names a renderer that draws on the
    /// processor: Mesa's llvmpipe and softpipe, its older swrast, and Windows's own fallback.
    /// </summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase);

    /// <summary>Waits until the GL has carried out everything asked of it so far (glFinish); nothing when GL could not be reached.</summary>
    public static void Finish()
    {
        if (finish != null) finish();
    }

    /// <summary>Whether <see cref="ReadPixels"/> can read.</summary>
    public static bool CanReadPixels => readPixels != null;

    /// <summary>
    /// Reads the <paramref name="width"/>×<paramref name="height"/> pixels at (<paramref name="x"/>,
    /// <paramref name="y"/>) of the bound read framebuffer (y up from its bottom row) into
    /// <paramref name="rgba"/> as RGBA bytes, bottom row first (glReadPixels).
    /// </summary>
    public static void ReadPixels(int x, int y, int width, int height, byte* rgba)
    {
        if (readPixels == null) throw new InvalidOperationException("glReadPixels could not be found.");
        readPixels(x, y, width, height, 0x1908 /* GL_RGBA */, 0x1401 /* GL_UNSIGNED_BYTE */, rgba);
    }

    private const int Depth16 = 0x81A5;
    private const uint DepthComponent = 0x1902, UnsignedShort = 0x1403;

    /// <summary>
    /// A depth texture of 16 bits a texel (half of what rlgl's unsized one takes), nearest-filtered;
    /// 0 when GL could not be reached or refused it (the caller then asks rlgl for one).
    /// </summary>
    public static uint DepthTexture16(int width, int height)
    {
        if (genTextures == null || texImage2D == null || texParameteri == null) return 0;
        uint id = 0;
        genTextures(1, &id);
        if (id == 0) return 0;
        bindTexture(Texture2D, id);
        texImage2D(Texture2D, 0, Depth16, width, height, 0, DepthComponent, UnsignedShort, null);
        texParameteri(Texture2D, 0x2801, 0x2600); // GL_TEXTURE_MIN_FILTER: GL_NEAREST
        texParameteri(Texture2D, 0x2800, 0x2600); // GL_TEXTURE_MAG_FILTER: GL_NEAREST
        bindTexture(Texture2D, 0);
        return id;
    }

    /// <summary>The bits of depth a texel of the 2D <paramref name="texture"/> keeps (GL_TEXTURE_DEPTH_SIZE); 0 when unknown.</summary>
    public static int DepthBits(uint texture)
    {
        if (getTexLevelParameteriv == null) return 0;
        int bits = 0;
        bindTexture(Texture2D, texture);
        getTexLevelParameteriv(Texture2D, 0, 0x884A, &bits);
        bindTexture(Texture2D, 0);
        return bits;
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
