using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// A depth-only framebuffer for the directional light. A render texture's depth attachment is a
/// renderbuffer that shaders cannot sample, so the depth texture is made and attached through rlgl.
/// Its depth has 16 bits a texel where GL gives that (a 1024² map: 2 MiB instead of 4): the light's
/// box is some tens of metres deep at most, so a step (under a millimetre) stays far below the half
/// texel of depth the lookups allow anyway (<see cref="ShadowFit.Offsets"/>).
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public ShadowMap(int size)
    {
        Size = size;
        FramebufferId = Rlgl.LoadFramebuffer();
        if (FramebufferId == 0) throw new InvalidOperationException("The shadow framebuffer could not be made.");
        Rlgl.EnableFramebuffer(FramebufferId);
        DepthTextureId = GlNative.DepthTexture16(size, size);
        bool complete = DepthTextureId != 0 && Attach();
        if (!complete)
        {
            // Not every GL takes a sized 16-bit depth texture as a framebuffer's depth: rlgl's own then.
            if (DepthTextureId != 0) Rlgl.UnloadTexture(DepthTextureId);
            DepthTextureId = Rlgl.LoadTextureDepth(size, size, false);
            complete = Attach();
        }
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Dispose();
            throw new InvalidOperationException("The shadow framebuffer is not complete on this GPU.");
        }
        // Outside the map counts as lit: clamp to the edge.
        Rlgl.TextureParameters(DepthTextureId, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(DepthTextureId, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        // Compared and filtered by the sampler: one lookup is a 2x2 weighted percentage-closer test.
        HardwareCompare = GlNative.TexParameter(DepthTextureId, GlNative.TextureCompareMode, GlNative.CompareRefToTexture)
            && GlNative.TexParameter(DepthTextureId, GlNative.TextureCompareFunc, GlNative.LessOrEqual);
        if (HardwareCompare)
        {
            Rlgl.TextureParameters(DepthTextureId, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(DepthTextureId, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        }
    }

    private bool Attach()
    {
        Rlgl.FramebufferAttach(FramebufferId, DepthTextureId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        return Rlgl.FramebufferComplete(FramebufferId);
    }

    /// <summary>Whether the depth texture compares in the sampler (see <see cref="Shaders.LitFragment"/>).</summary>
    public bool HardwareCompare { get; }

    public int Size { get; }
    public uint FramebufferId { get; private set; }
    public uint DepthTextureId { get; private set; }

    /// <summary>The depth texture as a raylib texture, for a material map slot.</summary>
    public Texture2D Texture => new() { Id = DepthTextureId, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };

    /// <summary>Draws go into this map from here on (cleared first when <paramref name="clear"/>).</summary>
    public void Begin(bool clear)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(FramebufferId);
        Rlgl.Viewport(0, 0, Size, Size);
        if (clear) Rlgl.ClearScreenBuffers();
    }

    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;

    // rlgl's own blit; the binding of this version declares it without its parameters.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
    private const int DepthBufferBit = 0x100;

    /// <summary>Copies the depth of <paramref name="source"/> (of the same size) into this map.</summary>
    public void CopyFrom(ShadowMap source)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, source.FramebufferId);
        Rlgl.BindFramebuffer(DrawFramebuffer, FramebufferId);
        BlitFramebuffer(0, 0, source.Size, source.Size, 0, 0, Size, Size, DepthBufferBit);
        Rlgl.DisableFramebuffer();
    }

    public void End(int viewportWidth, int viewportHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, viewportWidth, viewportHeight);
    }

    public void Dispose()
    {
        if (DepthTextureId != 0) Rlgl.UnloadTexture(DepthTextureId);
        if (FramebufferId != 0) Rlgl.UnloadFramebuffer(FramebufferId);
        DepthTextureId = 0;
        FramebufferId = 0;
    }
}
