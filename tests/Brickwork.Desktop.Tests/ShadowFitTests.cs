using System.Numerics;
using Brickwork.Desktop.Backend;

namespace Brickwork.Desktop.Tests;

/// <summary>The light's box follows the view: it covers what the camera sees of the casters, and no more.</summary>
public sealed class ShadowFitTests
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.6f));

    // A stage camera 1.6 up and 2 back from the origin, looking down at it.
    private static readonly Vector3 Eye = new(0f, 1.6f, -2f);
    private static readonly Quaternion Look = LookAt(Eye, Vector3.Zero);

    private static Quaternion LookAt(Vector3 eye, Vector3 target)
    {
        var f = Vector3.Normalize(target - eye);
        var r = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
        var u = Vector3.Cross(f, r);
        return Quaternion.CreateFromRotationMatrix(new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1));
    }

    private static bool Across(Vector3 world, Vector3 min, Vector3 max)
    {
        var p = Vector3.Transform(world, ShadowFit.LightFrame(Sun));
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]      // what the camera looks at
    [InlineData(0.8f, 0.3f, 0.5f, true)] // beside it, in the frame
    [InlineData(0f, 0f, -6f, false)]    // well behind the camera
    [InlineData(9f, 0f, 0f, false)]     // far off to the side, out of the frame
    [InlineData(0f, 0f, 12f, false)]    // far beyond the ground the view looks at
    public void The_view_slice_takes_what_the_camera_sees_near_the_ground(float x, float y, float z, bool inside)
    {
        ShadowFit.ViewSlice(Eye, Look, 50f, 9f / 16f, 0.1f, ShadowFit.LightFrame(Sun), out var min, out var max);
        Assert.Equal(inside, Across(new Vector3(x, y, z), min, max));
    }

    [Fact]
    public void A_camera_looking_at_the_horizon_still_gets_a_bounded_slice()
    {
        ShadowFit.ViewSlice(new Vector3(0, 1, 0), Quaternion.Identity, 60f, 1f, 0.1f, ShadowFit.LightFrame(Sun), out var min, out var max);
        var e = max - min;
        Assert.True(e.X < 4 * ShadowFit.MaxReach && e.Y < 4 * ShadowFit.MaxReach, $"slice {e}");
        Assert.True(float.IsFinite(e.X) && float.IsFinite(e.Y) && float.IsFinite(e.Z));
    }

    [Theory]
    [InlineData(0.1f, 0.1f, 0.9f, 0.9f, false)] // inside: the cached layer stays
    [InlineData(-0.2f, 0.1f, 0.9f, 0.9f, true)] // out past one side
    [InlineData(0.1f, 0.1f, 0.9f, 1.3f, true)]  // out past the other
    [InlineData(0.4f, 0.4f, 0.6f, 0.6f, true)]  // a twenty-fifth of the area: texels wasted
    [InlineData(0.2f, 0.2f, 0.9f, 0.9f, false)] // about half: still worth keeping
    public void The_box_is_refitted_only_when_left_or_much_too_big(float x0, float y0, float x1, float y1, bool refit)
    {
        Assert.Equal(refit, ShadowFit.NeedsRefit(new Vector3(x0, y0, 0.2f), new Vector3(x1, y1, 0.5f), Vector3.Zero, new Vector3(1, 1, 3)));
    }

    [Fact]
    public void A_box_never_fitted_is_fitted()
    {
        Assert.True(ShadowFit.NeedsRefit(Vector3.Zero, Vector3.One, default, default));
    }

    [Fact]
    public void The_fitted_box_holds_its_casters_and_the_ground_they_shade()
    {
        // A brick-sized caster 0.5 above the ground, and the spot where its shadow falls.
        var light = ShadowFit.LightFrame(Sun);
        var caster = new Vector3(0.3f, 0.5f, 0.2f);
        var ground = caster + Sun * (caster.Y / -Sun.Y);
        var c = Vector3.Transform(caster, light);
        var (min, max) = ShadowFit.WithRoom(c - new Vector3(0.25f), c + new Vector3(0.25f));
        var (view, projection) = ShadowFit.Box(Sun, min, max);
        foreach (var p in new[] { caster, ground })
        {
            var clip = Vector4.Transform(new Vector4(p, 1), view * projection);
            Assert.InRange(clip.X, -1f, 1f);
            Assert.InRange(clip.Y, -1f, 1f);
            Assert.InRange(clip.Z, -1f, 1f);
        }
        // The caster nearer the light than the ground it shades.
        var cz = Vector4.Transform(new Vector4(caster, 1), view * projection).Z;
        var gz = Vector4.Transform(new Vector4(ground, 1), view * projection).Z;
        Assert.True(cz < gz);
    }

    [Theory]
    [InlineData(2f, 1024, 2f / 1024)]
    [InlineData(4f, 1024, 4f / 1024)]
    [InlineData(4f, 2048, 2f / 1024)]
    public void The_normal_offset_is_one_texel_of_the_box(float width, int size, float texel)
    {
        var projection = Gl.Orthographic(width / 2, width / 4, 0.5f, 10.5f);
        var (offset, bias) = ShadowFit.Offsets(projection, size);
        Assert.Equal(texel, offset, 6);
        // Half a texel, in the map's depth (0..1 over the box's 10 units).
        Assert.Equal(texel * 0.5f / 10f, bias, 7);
    }
}
