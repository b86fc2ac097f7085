using System.Numerics;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Tests.Colliders;

public class BoxOverlapTests
{
    private static readonly Vector3 Unit = Vector3.One;

    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, Vector3, Vector3, bool> Cases => new()
    {
        // name, A position, A euler, A size, B position, B euler, B size, overlap
        { "apart on x", Vector3.Zero, Vector3.Zero, Unit, new(1.01f, 0, 0), Vector3.Zero, Unit, false },
        { "faces touching", Vector3.Zero, Vector3.Zero, Unit, new(1, 0, 0), Vector3.Zero, Unit, true },
        { "one inside the other", Vector3.Zero, Vector3.Zero, new(4, 4, 4), new(0.5f, 0.5f, 0.5f), new(10, 20, 30), new(0.1f, 0.1f, 0.1f), true },
        // A diamond (45° about z) whose world bounds reach B while its faces do not.
        { "diamond, bounds overlap only", Vector3.Zero, new(0, 0, 45), Unit, new(0.95f, 0.95f, 0), Vector3.Zero, Unit, false },
        { "diamond, corner inside", Vector3.Zero, new(0, 0, 45), Unit, new(0.9f, 0, 0), Vector3.Zero, Unit, true },
        // A long bar stood upright reaches B only through its rotation.
        { "upright bar", Vector3.Zero, new(0, 0, 90), new(4, 0.2f, 0.2f), new(0, 1.5f, 0), Vector3.Zero, Unit, true },
        { "lying bar", Vector3.Zero, Vector3.Zero, new(4, 0.2f, 0.2f), new(0, 1.5f, 0), Vector3.Zero, Unit, false },
        // Crossed edges: only the axis across both edges (y) separates them.
        { "crossed edges, gap", Vector3.Zero, new(0, 0, 45), Unit, new(0, 1.4142f + 0.05f, 0), new(45, 0, 0), Unit, false },
        { "crossed edges, through", Vector3.Zero, new(0, 0, 45), Unit, new(0, 1.4142f - 0.05f, 0), new(45, 0, 0), Unit, true },
        // A flat box (no thickness) still has a surface.
        { "flat floor, box through it", Vector3.Zero, Vector3.Zero, new(2, 0, 2), new(0, 0.2f, 0), Vector3.Zero, new(0.5f, 0.5f, 0.5f), true },
        { "flat floor, box above", Vector3.Zero, Vector3.Zero, new(2, 0, 2), new(0, 0.3f, 0), Vector3.Zero, new(0.5f, 0.5f, 0.5f), false },
        { "tilted flat floor", Vector3.Zero, new(30, 0, 0), new(2, 0, 2), new(0, 0.3f, 0), Vector3.Zero, new(0.5f, 0.5f, 0.5f), true },
    };

    public static IEnumerable<object[]> CasesAsIsAndTurned()
    {
        foreach (var row in Cases)
        {
            yield return row.Append(false).ToArray();
            yield return row.Append(true).ToArray();
        }
    }

    // Turned: the whole pair under one parent turned off every world axis, so that no case can be
    // decided by world-aligned bounds alone.
    [Theory]
    [MemberData(nameof(CasesAsIsAndTurned))]
    public void OrientedBoxes_OverlapExactly(string name, Vector3 posA, Vector3 eulerA, Vector3 sizeA, Vector3 posB, Vector3 eulerB, Vector3 sizeB, bool overlap, bool turned)
    {
        using var host = HeadlessHost.WithoutDisk();
        var frame = new GameObject("frame");
        if (turned) frame.Transform.LocalRotation = MathX.Euler(20, 35, 10);
        var a = Boxes.Make("a", posA, sizeA, rotation: MathX.Euler(eulerA), parent: frame);
        var b = Boxes.Make("b", posB, sizeB, rotation: MathX.Euler(eulerB), parent: frame);
        Assert.True(overlap == a.Overlaps(b), name);
        Assert.True(overlap == b.Overlaps(a), name + " (swapped)");
    }

    [Theory]
    [MemberData(nameof(CasesAsIsAndTurned))]
    public void TheFourLaneTest_AgreesWithTheEightLaneOne(string name, Vector3 posA, Vector3 eulerA, Vector3 sizeA, Vector3 posB, Vector3 eulerB, Vector3 sizeB, bool overlap, bool turned)
    {
        // The frame's test takes eight lanes where the machine has them; the four-lane one is the
        // same arithmetic, and what other machines run.
        using var host = HeadlessHost.WithoutDisk();
        var frame = new GameObject("frame");
        if (turned) frame.Transform.LocalRotation = MathX.Euler(20, 35, 10);
        var a = Boxes.Make("a", posA, sizeA, rotation: MathX.Euler(eulerA), parent: frame);
        var b = Boxes.Make("b", posB, sizeB, rotation: MathX.Euler(eulerB), parent: frame);
        Assert.True(overlap == WorldBox.Overlap(a.WorldBox, b.WorldBox, wide: false), name);
        Assert.True(overlap == WorldBox.Overlap(b.WorldBox, a.WorldBox, wide: false), name + " (swapped)");
        Assert.True(overlap == WorldBox.Overlap(a.WorldBox, b.WorldBox, wide: true), name + " (wide)");
    }

    [Fact]
    public void RandomSkewedAndFlatBoxes_BothLaneWidthsAgree_BothWaysRound()
    {
        var rng = new Random(7);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        Vector3 V(float lo, float hi) => new(R(lo, hi), R(lo, hi), R(lo, hi));
        Matrix4x4 M(int kind)
        {
            var scale = V(0.3f, 2f);
            if (kind == 1) scale.Y = 0; // flat
            var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathX.Euler(V(0, 360)));
            if (kind == 2) m *= Matrix4x4.CreateScale(V(0.3f, 2f)) * Matrix4x4.CreateFromQuaternion(MathX.Euler(V(0, 360))); // skewed
            m.Translation = V(-1.5f, 1.5f);
            return m;
        }
        int overlapping = 0;
        for (int k = 0; k < 20000; k++)
        {
            var a = WorldBox.From(M(k % 3), V(-0.2f, 0.2f), V(0.2f, 2f));
            var b = WorldBox.From(M(k / 3 % 3), V(-0.2f, 0.2f), V(0.2f, 2f));
            bool wide = WorldBox.Overlap(a, b, wide: true);
            Assert.Equal(wide, WorldBox.Overlap(a, b, wide: false));
            Assert.Equal(wide, WorldBox.Overlap(b, a, wide: true));
            Assert.Equal(wide, WorldBox.Overlap(b, a, wide: false));
            if (wide) overlapping++;
        }
        Assert.InRange(overlapping, 4000, 16000);
    }

    [Fact]
    public void AProbeJustOutsideAnyFaceOfATurnedBox_DoesNotTouchIt_OnTheFaceItDoes()
    {
        // Only the face normal of the big box separates a small, differently turned probe near the
        // middle of a face; world bounds and the probe's own axes do not.
        using var host = HeadlessHost.WithoutDisk();
        var turn = MathX.Euler(30, 40, 50);
        var big = Boxes.Make("big", new Vector3(1, 2, 3), rotation: turn);
        var probe = Boxes.Make("probe", Vector3.Zero, new Vector3(0.02f, 0.02f, 0.02f), rotation: MathX.Euler(10, 70, 20));
        foreach (var axis in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var n = Vector3.Transform(axis, turn);
            probe.Transform.Position = big.Transform.Position + n * 0.53f;
            Assert.False(big.Overlaps(probe), $"outside {axis}");
            Assert.False(probe.Overlaps(big), $"outside {axis}, swapped");
            probe.Transform.Position = big.Transform.Position + n * 0.5f;
            Assert.True(big.Overlaps(probe), $"on {axis}");
        }
    }

    [Theory]
    // The child's unit square turned 45° under a parent stretched 2× along x is a rhombus with
    // corners at x = ±1.414 and y = ±0.707. A box rotated and then scaled by the lossy scale would
    // contain (0.9, 0.3); the rhombus does not.
    [InlineData(0.9f, 0.3f, false)]
    [InlineData(0.7f, 0.3f, true)]
    [InlineData(1.35f, 0f, true)]
    [InlineData(0f, 0.75f, false)]
    public void RotatedChildOfAStretchedParent_CollidesAsTheSkewedBoxItIs(float x, float y, bool overlap)
    {
        using var host = HeadlessHost.WithoutDisk();
        var parent = new GameObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        var skewed = Boxes.Make("skewed", Vector3.Zero, rotation: MathX.Euler(0, 0, 45), parent: parent);
        var probe = Boxes.Make("probe", new Vector3(x, y, 0), new Vector3(0.01f, 0.01f, 0.01f));
        Assert.Equal(overlap, skewed.Overlaps(probe));
    }

    [Fact]
    public void ABoxSquashedByAZeroScale_StillCollidesAsWhatIsLeftOfIt()
    {
        using var host = HeadlessHost.WithoutDisk();
        var turn = MathX.Euler(30, 0, 20);
        var sheet = Boxes.Make("sheet", Vector3.Zero, rotation: turn);
        sheet.Transform.LocalScale = new Vector3(2, 0, 2); // a 2 × 2 sheet, no thickness
        var up = Vector3.Transform(Vector3.UnitY, turn);
        var side = Vector3.Transform(Vector3.UnitX, turn);
        var probe = Boxes.Make("probe", Vector3.Zero, new Vector3(0.1f, 0.1f, 0.1f), rotation: MathX.Euler(0, 45, 0));

        (Vector3 at, bool touches)[] cases =
        {
            (Vector3.Zero, true),
            (up * 0.1f, false),                 // above the sheet
            (side * 0.95f, true),               // near its edge, in its plane
            (side * 1.1f, false),               // past its edge, in its plane
            (side * 0.7f + up * 0.04f, true),   // the probe dips into it
        };
        foreach (var (at, touches) in cases)
        {
            probe.Transform.Position = at;
            Assert.True(touches == sheet.Overlaps(probe), $"sheet, probe at {at}");
        }
        Assert.True(sheet.Raycast(new Ray(up * 3 + side * 0.5f, -up), 10, out var hit));
        Assert.Equal(3f, hit.Distance, 3);

        sheet.Transform.LocalScale = Vector3.Zero; // a point
        probe.Transform.Position = new Vector3(0.04f, 0, 0);
        Assert.True(sheet.Overlaps(probe));
        probe.Transform.Position = new Vector3(0.2f, 0, 0);
        Assert.False(sheet.Overlaps(probe));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void TinyProbes_AgreeWithWhetherTheirPointIsInTheBox(int seed, bool squashed)
    {
        // Random skewed boxes (turned children of turned, unevenly scaled parents), or such boxes
        // squashed flat by a zero scale of their own, against probes small enough to be points.
        // Points within a margin of the surface are left out: there, rounding decides.
        using var host = HeadlessHost.WithoutDisk();
        var rng = new Random(seed);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        Vector3 V(float lo, float hi) => new(R(lo, hi), R(lo, hi), R(lo, hi));
        var parent = new GameObject("parent");
        parent.Transform.LocalRotation = MathX.Euler(V(0, 360));
        parent.Transform.LocalScale = V(0.4f, 2.5f);
        var box = Boxes.Make("box", V(-1, 1), V(0.5f, 2), rotation: MathX.Euler(V(0, 360)), parent: parent);
        if (squashed) box.Transform.LocalScale = new Vector3(R(0.5f, 2), 0, R(0.5f, 2));
        box.Center = V(-0.3f, 0.3f);
        var probe = Boxes.Make("probe", Vector3.Zero, new Vector3(1e-4f), rotation: MathX.Euler(V(0, 360)));
        var m = box.Transform.LocalToWorld;
        int inside = 0, outside = 0;
        for (int i = 0; i < 600; i++)
        {
            // Box coordinates: -1..1 is inside. A squashed box is tested in what is left of it, its plane.
            var u = V(-1.6f, 1.6f);
            if (squashed) u.Y = 0;
            float worst = MathF.Max(MathF.Abs(u.X), MathF.Max(MathF.Abs(u.Y), MathF.Abs(u.Z)));
            if (MathF.Abs(worst - 1) < 0.02f) continue;
            probe.Transform.Position = Vector3.Transform(box.Center + u * box.Size * 0.5f, m);
            bool expected = worst < 1;
            Assert.True(expected == box.Overlaps(probe), $"seed {seed}, point {u}");
            if (squashed)
            {
                // A ray through a point of the plane, from any side, hits the sheet there or not at all.
                var dir = Vector3.Normalize(V(-1, 1));
                bool hit = box.Raycast(new Ray(probe.Transform.Position - dir * 5, dir), 10, out var h);
                Assert.True(expected == hit, $"seed {seed}, ray through {u}");
                if (hit) Assert.Equal(5f, h.Distance, 3);
            }
            if (expected) inside++; else outside++;
        }
        Assert.True(inside > 50 && outside > 50, $"{inside} inside, {outside} outside");
    }

    [Fact]
    public void CentreAndSize_AreLocal_AndTheBoxFollowsItsTransformAndParents()
    {
        using var host = HeadlessHost.WithoutDisk();
        var parent = new GameObject("parent");
        var a = Boxes.Make("a", Vector3.Zero, parent: parent);
        a.Center = new Vector3(0, 0, 2); // sits at z 1.5..2.5 of its parent
        var b = Boxes.Make("b", new Vector3(0, 0, 2), new Vector3(0.2f, 0.2f, 0.2f));
        Assert.True(a.Overlaps(b));

        parent.Transform.LocalRotation = MathX.Euler(0, 90, 0); // +z turns to +x: the box leaves b
        Assert.False(a.Overlaps(b));
        b.Transform.Position = new Vector3(2, 0, 0);
        Assert.True(a.Overlaps(b));

        parent.Transform.LocalScale = new Vector3(2, 2, 2); // centre now at x 4, 1 unit thick each way
        Assert.False(a.Overlaps(b));
        a.Size = new Vector3(1, 1, 2.2f); // local z half 1.1 → world x from 4 - 2.2 = 1.8
        Assert.True(a.Overlaps(b));

        var bounds = a.Bounds;
        Assert.Equal(4f, bounds.Center.X, 3);
        Assert.Equal(4.4f, bounds.Size.X, 3);
        Assert.Equal(2f, bounds.Size.Y, 3);
    }
}
