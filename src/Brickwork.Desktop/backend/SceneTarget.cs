using System.Numerics;
using Raylib_cs;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// What the 3D scene is drawn into before it reaches the window, at the frame's
/// <see cref="RenderQuality"/>: a multisampled framebuffer at the window's size, resolved onto the
/// window once the interface is drawn into it too; or a texture of one sample a pixel, at the
/// quality's scale, put onto the window before the interface is drawn over it at the window's own
/// size. At the window's size the edge filter (<see cref="Shaders.EdgeFilterFragment"/>) draws it onto the
/// window; smaller, the filter runs at the scene's own size into a second texture, which a plain
/// linear blit then scales onto the window: on software GL a pass costs by the pixels it writes, and
/// the filter's lookups are the dearest part of a frame at the largest windows. Made again when the
/// window's size or the quality changes; the window itself is never multisampled, so a change needs no
/// new window.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000, DepthBufferBit = 0x100;

    private readonly Shader present;
    private readonly int locTexel, locEdges;
    private uint framebuffer, color;
    private bool open;
    private uint stillFramebuffer, stillColor;
    private bool stillOpen;
    // The filtered scene, before a blit scales it onto the window (made the first time it is needed).
    private uint filteredFramebuffer, filteredColor;
    private bool filteredOpen;
    // Whether the frame's picture is still in the target (a multisampled one, until EndFrame).
    private bool holding;

    public SceneTarget()
    {
        present = Raylib.LoadShaderFromMemory(null, Shaders.EdgeFilterFragment);
        if (!Raylib.IsShaderValid(present) || present.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The edge filter's shader did not compile on this GPU (see the log above).");
        locTexel = Raylib.GetShaderLocation(present, "texel");
        locEdges = Raylib.GetShaderLocation(present, "edges");
    }

    /// <summary>The target's size in pixels and its samples a pixel (1: a texture), as last made.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Samples { get; private set; }

    /// <summary>The quality of the frame being drawn.</summary>
    public RenderQuality Quality { get; private set; }

    /// <summary>Times a target was made (tests: a change of quality or size makes one, a steady frame none).</summary>
    public int Made { get; private set; }

    /// <summary>Whether the interface goes into the target as well (a multisampled one: it is resolved once, after the interface).</summary>
    public bool HoldsInterface => Samples > 1;

    /// <summary>Whether the frame's picture is still in the target, not yet on the window.</summary>
    public bool Holding => holding;

    /// <summary>
    /// Draws go into the target from here on, for a window of <paramref name="width"/>×<paramref name="height"/>
    /// pixels at <paramref name="quality"/>; the viewport is the target's.
    /// </summary>
    public void Begin(RenderQuality quality, int width, int height)
    {
        int samples = quality.Samples > 1 && GlNative.MultisamplingAvailable ? quality.Samples : 1;
        // A multisampled picture is resolved onto the window pixel for pixel.
        var (w, h) = samples > 1 ? (width, height) : quality.SceneSize(width, height);
        if (!open || w != Width || h != Height || samples != Samples) Make(w, h, samples);
        Quality = quality;
        holding = true;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Width, Height);
    }

    /// <summary>
    /// The scene is drawn: a texture target goes onto the window (<paramref name="width"/>×<paramref name="height"/>
    /// render pixels, <paramref name="screenWidth"/>×<paramref name="screenHeight"/> in the interface's units),
    /// filtered when the quality says so; a multisampled one stays bound for the interface.
    /// </summary>
    public void EndScene(int width, int height, int screenWidth, int screenHeight)
    {
        if (HoldsInterface) return;
        holding = false;
        Rlgl.DrawRenderBatchActive();
        if (Width == width && Height == height)
        {
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, width, height);
            Present(color, screenWidth, screenHeight, Quality.EdgeFilter);
            return;
        }
        uint from = framebuffer, picture = color;
        if (Quality.EdgeFilter)
        {
            if (!filteredOpen)
            {
                (filteredFramebuffer, filteredColor) = MakeBuffer(Width, Height, 1, depth: false);
                filteredOpen = true;
            }
            // The window's projection over the scene's viewport: the quad covers the texture.
            Rlgl.EnableFramebuffer(filteredFramebuffer);
            Rlgl.Viewport(0, 0, Width, Height);
            Present(color, screenWidth, screenHeight, edges: true);
            Rlgl.DrawRenderBatchActive();
            (from, picture) = (filteredFramebuffer, filteredColor);
        }
        if (GlNative.CanBlitScaled)
        {
            Rlgl.BindFramebuffer(ReadFramebuffer, from);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            GlNative.BlitColorLinear(Width, Height, width, height);
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, width, height);
            return;
        }
        // A GL without a scaling blit: the texture as a quad, linearly filtered.
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(Picture(picture), new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    // The scene's texture pixel for pixel over the current viewport (the target's size) through the
    // edge filter, or copied; every pixel is written, so nothing is blended with what was there.
    private void Present(uint texture, int screenWidth, int screenHeight, bool edges)
    {
        var texel = new Vector2(1f / Width, 1f / Height);
        Raylib.SetShaderValue(present, locTexel, texel, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(present, locEdges, edges ? 1f : 0f, ShaderUniformDataType.Float);
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(present);
        // A framebuffer's texture has its first row at the bottom.
        Raylib.DrawTexturePro(Picture(texture), new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    private Texture2D Picture(uint id) => new() { Id = id, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>
    /// The frame is drawn: a multisampled target is resolved onto the window (before a screenshot reads
    /// it); what is drawn after goes straight onto the window. Once a frame: later calls do nothing.
    /// </summary>
    public void EndFrame()
    {
        if (!holding) return;
        holding = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, ColorBufferBit);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Width, Height);
    }

    private void Make(int width, int height, int samples)
    {
        Release();
        (framebuffer, color) = MakeBuffer(width, height, samples, depth: true);
        (Width, Height, Samples) = (width, height, samples);
        open = true;
        Made++;
    }

    // A framebuffer with colour and (unless told not to) depth: multisampled renderbuffers, or a texture
    // of one sample a pixel (linearly filtered, for the edge filter and the scaling) over a depth renderbuffer.
    private static (uint Framebuffer, uint Color) MakeBuffer(int width, int height, int samples, bool depth)
    {
        Rlgl.DrawRenderBatchActive();
        uint fb = Rlgl.LoadFramebuffer();
        if (fb == 0) throw new InvalidOperationException("The scene's framebuffer could not be made.");
        Rlgl.EnableFramebuffer(fb);
        uint col, depthBuffer = 0;
        if (samples > 1)
        {
            col = GlNative.MultisampledRenderbuffer(GlNative.Rgba8, samples, width, height);
            if (depth) depthBuffer = GlNative.MultisampledRenderbuffer(GlNative.Depth24, samples, width, height);
            Rlgl.FramebufferAttach(fb, col, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        else
        {
            unsafe { col = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1); }
            Rlgl.TextureParameters(col, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(col, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(col, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
            Rlgl.TextureParameters(col, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
            if (depth) depthBuffer = Rlgl.LoadTextureDepth(width, height, true);
            Rlgl.FramebufferAttach(fb, col, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        }
        if (depth) Rlgl.FramebufferAttach(fb, depthBuffer, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        bool complete = Rlgl.FramebufferComplete(fb);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            ReleaseBuffer(fb, col, samples);
            throw new InvalidOperationException($"The scene's framebuffer ({width}x{height}, {samples} samples) is not complete on this GPU.");
        }
        return (fb, col);
    }

    private void Release()
    {
        ReleaseStill();
        if (filteredOpen)
        {
            filteredOpen = false;
            ReleaseBuffer(filteredFramebuffer, filteredColor, 1);
            filteredFramebuffer = filteredColor = 0;
        }
        if (!open) return;
        open = false;
        ReleaseBuffer(framebuffer, color, Samples);
        framebuffer = color = 0;
    }

    private static void ReleaseBuffer(uint fb, uint col, int samples)
    {
        // rlgl's unload takes the depth attachment with it.
        Rlgl.UnloadFramebuffer(fb);
        if (samples > 1) GlNative.DeleteRenderbuffer(col);
        else Rlgl.UnloadTexture(col);
    }

    // ---- the still layer ------------------------------------------------------------------------

    /// <summary>
    /// Whether a still layer is kept beside this target: only at one sample a pixel, where software GL
    /// needs it and it costs one more picture of the scene's size (multisampled, it would cost four).
    /// </summary>
    public bool KeepsStillLayer => open && Samples == 1;

    /// <summary>
    /// Draws go into the still layer from here on: a second picture with its own depth, of the
    /// target's size and samples (made the first time), kept until the target is made again.
    /// </summary>
    public void BeginStill()
    {
        if (!KeepsStillLayer) throw new InvalidOperationException("This target keeps no still layer.");
        if (!stillOpen)
        {
            (stillFramebuffer, stillColor) = MakeBuffer(Width, Height, Samples, depth: true);
            stillOpen = true;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(stillFramebuffer);
        Rlgl.Viewport(0, 0, Width, Height);
    }

    /// <summary>The still layer's colour and depth become the target's; draws go into the target again.</summary>
    public void CopyStill()
    {
        if (!stillOpen) throw new InvalidOperationException("The still layer was never drawn.");
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, stillFramebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, framebuffer);
        BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, ColorBufferBit | DepthBufferBit);
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Width, Height);
    }

    private void ReleaseStill()
    {
        if (!stillOpen) return;
        stillOpen = false;
        ReleaseBuffer(stillFramebuffer, stillColor, Samples);
        stillFramebuffer = stillColor = 0;
    }

    // rlgl's own blit; the binding of this version declares it without its parameters.
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(present);
    }
}
