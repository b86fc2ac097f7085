/*
 * Checks the transform arithmetic against poses worked out by hand: composing local position,
 * rotation and scale through parents, inverting that in the world setters, and the version numbers
 * that tell caches when a pose has moved. It also covers aiming, reparenting and the quaternion
 * helpers those rest on. Results are compared within a tolerance, since they pass through
 * floating-point rotations. Tests that create objects first open a headless host, whose world the
 * new objects join.
 */
using System.Numerics;
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Tests.Scene;

public class TransformTests
{
    [Fact]
    public void WorldPose_ComposesThroughParents_AndSettersInvertIt()
    {
        using var host = HeadlessHost.WithoutDisk();
        var root = new GameObject("root");
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalRotation = MathX.Euler(0, 90, 0);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var kid = new GameObject("kid", root);
        kid.Transform.LocalPosition = new Vector3(0, 0, 1);
        // +90° about y turns +z into +x; scale 2 doubles the offset.
        VectorAssert.Near(new Vector3(3, 2, 3), kid.Transform.Position);
        VectorAssert.Near(new Vector3(1, 0, 0), kid.Transform.Forward);

        // The setter has to undo the parent: (1,4,3) minus the root's (1,2,3) is (0,2,0), the turn
        // about y leaves that unchanged, and dividing by scale 2 gives the local (0,1,0).
        kid.Transform.Position = new Vector3(1, 4, 3);
        VectorAssert.Near(new Vector3(1, 4, 3), kid.Transform.Position);
        VectorAssert.Near(new Vector3(0, 1, 0), kid.Transform.LocalPosition);

        var want = MathX.Euler(10, 20, 30);
        kid.Transform.Rotation = want;
        Assert.True(MathX.Angle(want, kid.Transform.Rotation) < 0.01f);

        // Only the root moves, so the kid keeps its local (0,1,0), which scale 2 turns into the
        // world offset (0,2,0).
        root.Transform.LocalPosition = Vector3.Zero; // children follow a moved parent
        VectorAssert.Near(new Vector3(0, 2, 0), kid.Transform.Position);
    }

    [Fact]
    public void Setting_the_pose_it_already_has_leaves_the_version_a_change_moves_it_and_the_childrens()
    {
        using var host = HeadlessHost.WithoutDisk();
        var root = new GameObject("root");
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalRotation = MathX.Euler(0, 30, 0);
        root.Transform.LocalScale = new Vector3(2, 1, 1);
        var kid = new GameObject("kid", root);
        kid.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Reads the pose once before the versions are noted, so that anything a first read settles
        // is already part of the baseline.
        _ = kid.Transform.Position;
        int rv = root.Transform.Version, kv = kid.Transform.Version;

        // What a clip or a follower does every frame while nothing moves: the caches keyed on it stand.
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalRotation = root.Transform.LocalRotation;
        root.Transform.LocalScale = new Vector3(2, 1, 1);
        // The root has no parent, so its world position equals its local one and writing it back
        // changes nothing.
        root.Transform.Position = root.Transform.Position;
        Assert.Equal((rv, kv), (root.Transform.Version, kid.Transform.Version));

        root.Transform.LocalPosition = new Vector3(1, 2, 4);
        Assert.NotEqual(rv, root.Transform.Version);
        Assert.NotEqual(kv, kid.Transform.Version);
        // The kid's offset lies along z, where the root's scale is 1, so it is only turned: 30°
        // about y takes (0,0,1) to about (0.5,0,0.87), which puts the kid near (1.5,2,4.87).
        VectorAssert.Near(new Vector3(1, 2, 4) + Vector3.Transform(new Vector3(0, 0, 1), MathX.Euler(0, 30, 0)), kid.Transform.Position);
        // The version is noted again before each change, so that rotation and scale must each move
        // it by themselves and cannot pass on the position's change.
        rv = root.Transform.Version;
        root.Transform.LocalRotation = MathX.Euler(0, 31, 0);
        Assert.NotEqual(rv, root.Transform.Version);
        rv = root.Transform.Version;
        root.Transform.LocalScale = new Vector3(2, 1, 2);
        Assert.NotEqual(rv, root.Transform.Version);
    }

    [Fact]
    public void Translate_MovesAlongOwnAxes_AndLookAtPointsForwardAtTheTarget()
    {
        using var host = HeadlessHost.WithoutDisk();
        var t = new GameObject("t").Transform;
        t.Rotation = MathX.Euler(0, 90, 0);
        t.Translate(new Vector3(1, 0, 0)); // own x is world -z after +90° about y
        VectorAssert.Near(new Vector3(0, 0, -1), t.Position);

        t.Position = new Vector3(0, 1, 0);
        // The target is level with the object, so the direction is (5,0,5), about (0.71,0,0.71)
        // once normalised, and up must stay the world's y axis.
        t.LookAt(new Vector3(5, 1, 5));
        VectorAssert.Near(Vector3.Normalize(new Vector3(1, 0, 1)), t.Forward);
        VectorAssert.Near(Vector3.UnitY, t.Up);
    }

    [Theory]
    [InlineData(0f, 5f, 0f)]   // straight up: the usual up axis gives no right axis
    [InlineData(0f, -5f, 0f)]  // straight down (a camera over the wall)
    [InlineData(3f, -4f, 2f)]
    public void LookAt_PointsForwardAtTheTarget_EvenAlongTheUpAxis_AndUnderATurnedParent(float x, float y, float z)
    {
        using var host = HeadlessHost.WithoutDisk();
        var rig = new GameObject("rig");
        rig.Transform.Rotation = MathX.Euler(20, -70, 10);
        rig.Transform.Position = new Vector3(1, 2, 3);
        var t = new GameObject("eye", rig).Transform;
        t.LocalPosition = new Vector3(0.5f, 0, 0);
        // The target is offset in world space from the eye's own world position, so the expected
        // forward is simply the normalised offset, however the rig is turned. An aim that skipped
        // the parent's rotation would fail here.
        var target = t.Position + new Vector3(x, y, z);
        t.LookAt(target);
        VectorAssert.Near(Vector3.Normalize(new Vector3(x, y, z)), t.Forward);
        // A cross product of two parallel vectors is zero, and normalising it would give NaN; the
        // vertical cases would show that here as a rotation that is not finite or not of unit
        // length.
        Assert.True(float.IsFinite(t.Rotation.W) && MathF.Abs(t.Rotation.Length() - 1f) < 1e-4f);
        var before = t.Rotation;
        t.LookAt(t.Position); // no direction: the rotation stays
        Assert.Equal(before, t.Rotation);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(89, 180, 0)]
    public void Euler_RoundTrips(float x, float y, float z)
    {
        // Rotations are compared, not angles, because different angles can describe the same turn:
        // 350° may just as well come back as -10°.
        var q = MathX.Euler(x, y, z);
        var back = MathX.Euler(MathX.ToEuler(q));
        Assert.True(MathX.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void Nlerp_IsNormalisedLinear_NotSpherical_AndTakesTheShortArc()
    {
        var a = Quaternion.Identity;
        var b = MathX.Euler(0, 160, 0);
        var quarter = MathX.Nlerp(a, b, 0.25f);
        // Linear blend then normalise: a quarter of the way moves less than a quarter of the angle.
        Assert.InRange(MathX.Angle(a, quarter), 20f, 39.9f);
        Assert.Equal(1f, quarter.Length(), 4);
        Assert.True(MathX.Angle(b, MathX.Nlerp(a, b, 2f)) < 0.01f); // clamped
        var negB = -b; // same rotation, other hemisphere: must not take the long way round
        Assert.True(MathX.Angle(MathX.Nlerp(a, b, 0.5f), MathX.Nlerp(a, negB, 0.5f)) < 0.01f);
    }

    [Fact]
    public void SetParent_KeepsTheWorldPose_AndRefusesCycles()
    {
        using var host = HeadlessHost.WithoutDisk();
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.Rotation = MathX.Euler(0, 45, 0);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(1, 1, 1);
        // The world pose is kept, so the local pose must be worked out again against the moved and
        // turned parent.
        b.Transform.SetParent(a.Transform);
        VectorAssert.Near(new Vector3(1, 1, 1), b.Transform.Position);
        Assert.Same(a, b.Parent);
        // b already hangs under a, so putting a under b would close a loop with no root, and
        // walking up the parents would not end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
