/*
 * Checks what a ray hits, both through the Physics facade, which searches the world's colliders,
 * and through a single box's own Raycast. Most tests put up a host, then the Row of three boxes
 * ahead of the shared AlongZ ray, and change layers, states or the ray itself. Expected distances
 * are worked out from the box faces, not the centres.
 */
using System.Numerics;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Tests.Colliders;

public class RaycastTests
{
    // Three unit boxes on the z axis at 5, 10 and 15; the ray comes from the origin along +z.
    private static (BoxCollider near, BoxCollider mid, BoxCollider far) Row()
    {
        var near = Boxes.Make("near", new Vector3(0, 0, 5));
        var mid = Boxes.Make("mid", new Vector3(0, 0, 10));
        var far = Boxes.Make("far", new Vector3(0, 0, 15));
        return (near, mid, far);
    }

    private static readonly Ray AlongZ = new(Vector3.Zero, Vector3.UnitZ);

    [Fact]
    public void TheNearestHitWins_WithItsPointNormalAndDistance()
    {
        using var host = HeadlessHost.WithoutDisk();
        var (near, _, far) = Row();
        Boxes.Make("behind", new Vector3(0, 0, -5));
        Boxes.Make("twin", new Vector3(0, 0, 5)); // as near as near: the one enabled first wins
        // Registration order must not matter: the far one is re-registered first.
        far.Enabled = false;
        far.Enabled = true;

        Assert.True(Physics.Raycast(AlongZ, 100, Physics.AllLayers, out var hit));
        Assert.Same(near, hit.Collider);
        // The box is centred at 5 and reaches 0.5 towards the ray, so its front face lies at 4.5.
        Assert.Equal(4.5f, hit.Distance, 4);
        VectorAssert.Near(new Vector3(0, 0, 4.5f), hit.Point);
        VectorAssert.Near(-Vector3.UnitZ, hit.Normal);
        Assert.Same(near.GameObject, hit.GameObject);
    }

    /// <summary>
    /// The limit is inclusive: 4.5 reaches the near face and 4.49 does not. Zero, a negative limit
    /// and NaN hit nothing, while infinity is a valid limit.
    /// </summary>
    [Theory]
    [InlineData(4.49f, null)]
    [InlineData(4.5f, "near")]
    [InlineData(0f, null)]
    [InlineData(-1f, null)]
    [InlineData(float.NaN, null)]
    [InlineData(float.PositiveInfinity, "near")]
    public void MaxDistance_BoundsTheHit(float maxDistance, string? expected)
    {
        using var host = HeadlessHost.WithoutDisk();
        Row();
        bool any = host.World.Physics.Raycast(AlongZ, maxDistance, Physics.AllLayers, out var hit);
        Assert.Equal(expected != null, any);
        if (expected != null) Assert.Equal(expected, hit.Collider.Name);
    }

    [Fact]
    public void MaskTriggersAndStateDecideWhatIsHit()
    {
        using var host = HeadlessHost.WithoutDisk();
        var (near, mid, far) = Row();
        near.GameObject.Layer = 8;
        mid.IsTrigger = true;

        // The mask has one bit per layer: 1 << 8 picks layer 8 alone, and its complement picks all
        // the others.
        Assert.True(Physics.Raycast(AlongZ, 100, ~(1 << 8), out var hit));
        Assert.Same(mid, hit.Collider); // triggers are hit
        Assert.True(Physics.Raycast(AlongZ, 100, 1 << 8, out hit));
        Assert.Same(near, hit.Collider);
        Assert.False(Physics.Raycast(AlongZ, 100, 1 << 9, out hit));
        // A miss must clear the result; hit still held the near box from the call before.
        Assert.Null(hit.Collider);

        // No frame runs in this test, so disabling, deactivating and destroying each have to take
        // effect on the very next ray.
        near.Enabled = false;
        Assert.True(Physics.Raycast(AlongZ, 100, Physics.AllLayers, out hit));
        Assert.Same(mid, hit.Collider);
        mid.GameObject.SetActive(false);
        Assert.True(Physics.Raycast(AlongZ, 100, Physics.AllLayers, out hit));
        Assert.Same(far, hit.Collider);
        GameObject.Destroy(far.GameObject);
        Assert.False(Physics.Raycast(AlongZ, 100, Physics.AllLayers, out _));
    }

    [Fact]
    public void ARayStartingInsideABox_PassesThroughIt_ToTheNext()
    {
        using var host = HeadlessHost.WithoutDisk();
        // The room spans -2 to 2 on each axis, so the ray's origin lies inside it. From z = -5 the
        // same box is entered from outside at z = -2, a distance of 3.
        var room = Boxes.Make("room", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var wall = Boxes.Make("wall", new Vector3(0, 0, 6));
        Assert.True(Physics.Raycast(AlongZ, 100, Physics.AllLayers, out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.True(room.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), 100, out hit));
        Assert.Equal(3f, hit.Distance, 4);
    }

    [Fact]
    public void RotatedScaledAndFlatBoxes_AreHitOnTheirTrueFaces()
    {
        using var host = HeadlessHost.WithoutDisk();
        // A diamond: the unit box turned 45° about y; the ray along +z meets its corner edge at z = -0.707.
        var diamond = Boxes.Make("diamond", Vector3.Zero, rotation: MathX.Euler(0, 45, 0));
        var ray = new Ray(new Vector3(0, 0, -5), Vector3.UnitZ);
        Assert.True(diamond.Raycast(ray, 100, out var hit));
        // Half the diagonal of a unit square is √0.5 ≈ 0.707, so the edge is about 4.293 from the
        // origin at z = -5.
        Assert.Equal(5f - MathF.Sqrt(0.5f), hit.Distance, 4);
        // Just off the corner the face is hit, and its normal is the turned face's.
        Assert.True(diamond.Raycast(ray with { Origin = new Vector3(0.1f, 0, -5) }, 100, out hit));
        var n = Vector3.Normalize(new Vector3(1, 0, -1));
        VectorAssert.Near(n, hit.Normal);
        // Scale stretches the box; a direction that is not unit still measures world distance.
        diamond.Transform.LocalRotation = Quaternion.Identity;
        // Four times the depth puts the front face at z = -2, 3 from the origin. The direction is
        // 3 long, so a result in multiples of it would be 1 instead.
        diamond.Transform.LocalScale = new Vector3(1, 1, 4);
        Assert.True(diamond.Raycast(new Ray(new Vector3(0, 0, -5), new Vector3(0, 0, 3)), 100, out hit));
        Assert.Equal(3f, hit.Distance, 4);

        // A box of zero height is still hit, from above and from below, and its normal points back
        // to the side the ray came from.
        var floor = Boxes.Make("floor", new Vector3(0, -1, 0), new Vector3(10, 0, 10));
        Assert.True(floor.Raycast(new Ray(new Vector3(2, 3, 2), -Vector3.UnitY), 100, out hit));
        Assert.Equal(4f, hit.Distance, 4);
        VectorAssert.Near(Vector3.UnitY, hit.Normal);
        Assert.True(floor.Raycast(new Ray(new Vector3(2, -3, 2), Vector3.UnitY), 100, out hit));
        VectorAssert.Near(-Vector3.UnitY, hit.Normal);
        // The floor reaches from -5 to 5 in x, so a ray coming down at 20 misses it.
        Assert.False(floor.Raycast(new Ray(new Vector3(20, 3, 2), -Vector3.UnitY), 100, out _));
    }

    [Fact]
    public void ABrokenRay_HitsNothing()
    {
        using var host = HeadlessHost.WithoutDisk();
        // The boxes stand on the z axis where a sound ray would hit them, so each miss below is
        // due to the ray alone.
        Row();
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, Vector3.Zero), 100, Physics.AllLayers, out _));
        Assert.False(Physics.Raycast(new Ray(new Vector3(float.NaN, 0, 0), Vector3.UnitZ), 100, Physics.AllLayers, out _));
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, new Vector3(0, 0, float.NaN)), 100, Physics.AllLayers, out _));
    }
}
