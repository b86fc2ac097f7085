using Brickwork.Desktop.Backend;

namespace Brickwork.Desktop.Tests;

/// <summary>A shadow map takes half the memory of rlgl's depth texture and is still compared by the sampler.</summary>
[Collection("window")]
public sealed class ShadowMapWindowTests
{
    public ShadowMapWindowTests(WindowFixture f) => _ = f;

    [WindowFact]
    public void A_shadow_map_keeps_16_bits_of_depth_and_compares_in_the_sampler()
    {
        using var map = new ShadowMap(256);
        Assert.Equal(16, GlNative.DepthBits(map.DepthTextureId));
        Assert.True(map.HardwareCompare);
    }
}
