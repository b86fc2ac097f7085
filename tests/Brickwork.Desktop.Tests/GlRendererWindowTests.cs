using Brickwork.Desktop.Backend;

namespace Brickwork.Desktop.Tests;

/// <summary>The window's GL names its renderer, and a virtual screen's is told apart as drawing on the processor.</summary>
[Collection("window")]
public sealed class GlRendererWindowTests
{
    private readonly WindowFixture f;

    public GlRendererWindowTests(WindowFixture f) => this.f = f;

    // Xvfb has no GPU: its GL is always Mesa's software renderer, so auto quality must start at its lowest.
    [WindowFact]
    public void A_virtual_screens_gl_is_read_as_a_renderer_on_the_processor()
    {
        f.Frames(1);
        string renderer = GlNative.RendererName();
        Assert.False(string.IsNullOrWhiteSpace(renderer), "GL_RENDERER could not be read");
        Assert.True(GlNative.IsSoftware(renderer), $"\"{renderer}\" was not read as drawing on the processor");
    }
}
