using System.Numerics;
using Brickwork.Engine;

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

    [Theory]
    [MemberData(nameof(Cases))]
    public void OrientedBoxes_OverlapExactly(string name, Vector3 posA, Vector3 eulerA, Vector3 sizeA, Vector3 posB, Vector3 eulerB, Vector3 sizeB, bool overlap)
    {
        using var host = new HeadlessHost();
        var a = Boxes.Make("a", posA, sizeA, rotation: MathX.Euler(eulerA));
        var b = Boxes.Make("b", posB, sizeB, rotation: MathX.Euler(eulerB));
        Assert.True(overlap == a.Overlaps(b), name);
        Assert.True(overlap == b.Overlaps(a), name + " (swapped)");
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
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        var skewed = Boxes.Make("skewed", Vector3.Zero, rotation: MathX.Euler(0, 0, 45), parent: parent);
        var probe = Boxes.Make("probe", new Vector3(x, y, 0), new Vector3(0.01f, 0.01f, 0.01f));
        Assert.Equal(overlap, skewed.Overlaps(probe));
    }

    [Fact]
    public void CentreAndSize_AreLocal_AndTheBoxFollowsItsTransformAndParents()
    {
        using var host = new HeadlessHost();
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
