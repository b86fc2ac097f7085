/*
 * Checks how a skinned renderer blends its mesh's shapes by weight. Most tests build the same quad
 * with two shapes, set weights from 0 to 100 and read back positions, normals, bounds or the
 * version. Weights and blended buffers belong to the renderer, while the mesh is shared, so the
 * tests also cover copies, edits to the mesh, replacing it, and a clip that drives the weights.
 * The last test checks the mesh's own rules for adding shapes.
 */
using System.Numerics;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Host;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Tests.Render;

public class SkinnedMeshRendererTests
{
    /// <summary>
    /// A quad with two shapes: "lift" raises vertex 0 by 2 and tips its normal toward +x; "slide"
    /// moves every vertex 1 along +x.
    /// </summary>
    private static Mesh Quad()
    {
        var m = MeshBuilder.Plane(1, 1);
        // The arrays need one entry per vertex of the plane, which has four, since AddBlendShape
        // refuses other lengths. Entries left at zero keep their vertex still.
        var lift = new Vector3[4];
        var tip = new Vector3[4];
        lift[0] = new Vector3(0, 2, 0);
        tip[0] = new Vector3(1, -1, 0); // (0,1,0) + this = (1,0,0) at full weight
        m.AddBlendShape("lift", lift, tip);
        var slide = new Vector3[4];
        Array.Fill(slide, Vector3.UnitX);
        // No normal deltas are passed, so this shape moves positions only.
        m.AddBlendShape("slide", slide);
        return m;
    }

    private static SkinnedMeshRenderer Make(Mesh mesh)
    {
        var go = new GameObject("strip");
        var r = go.AddComponent<SkinnedMeshRenderer>();
        r.Mesh = mesh;
        return r;
    }

    [Fact]
    public void AClipOnTheParent_DrivesAChildsWeight_AndACopyOfTheChildKeepsTheWeightItHad()
    {
        using var host = HeadlessHost.WithoutDisk();
        var holder = new GameObject("parentCement");
        var portion = new GameObject("0", holder);
        var r = portion.AddComponent<SkinnedMeshRenderer>();
        r.Mesh = Quad();
        var p = holder.AddComponent(new AnimationPlayer { PlayAutomatically = false });
        // The path "0" is the child's name, and the 0 after it is the shape's index. The weight
        // climbs from 0 to 100 in half a second.
        p.AddClip(new AnimationClip("Drop0Cement", 0.5f).BlendShape("0", 0, (0f, 0f), (0.5f, 100f)));
        p.Play("Drop0Cement");
        // Four frames of 1/16 s make 0.25 s, half the clip, hence weight 50 and half of the lift
        // of 2. Sixteenths are exact in binary, so no rounding builds up.
        for (int i = 0; i < 4; i++) host.Frame(1f / 16f);
        Assert.Equal(50f, r.GetBlendShapeWeight(0), 1e-3f);
        Assert.Equal(1f, r.BlendedPositions[0].Y - r.Mesh!.Positions[0].Y, 1e-4f); // the mesh follows the weight

        var strip = GameObject.Instantiate(portion, Vector3.Zero, Quaternion.Identity).GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(50f, strip.GetBlendShapeWeight(0), 1e-3f);
        // Twelve frames come to 0.75 s, past the clip's end, so the child rests at the last key.
        // The copy was made without the holder as parent and stays at 50.
        for (int i = 0; i < 8; i++) host.Frame(1f / 16f);
        Assert.Equal(100f, r.GetBlendShapeWeight(0), 1e-3f);
        Assert.Equal(50f, strip.GetBlendShapeWeight(0), 1e-3f); // the holder's clip drives its own child only
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(50f, 1f)]
    [InlineData(100f, 2f)]
    public void Weight_MovesVerticesInProportion(float weight, float rise)
    {
        using var host = HeadlessHost.WithoutDisk();
        var mesh = Quad();
        var r = Make(mesh);
        r.SetBlendShapeWeight(0, weight);
        var p = r.BlendedPositions;
        Assert.Equal(mesh.Positions[0] + new Vector3(0, rise, 0), p[0]);
        for (int i = 1; i < 4; i++) Assert.Equal(mesh.Positions[i], p[i]);
        // The normal turns with the weight and stays unit length.
        var expected = Vector3.Normalize(Vector3.UnitY + new Vector3(1, -1, 0) * (weight / 100f));
        VectorAssert.Near(expected, r.BlendedNormals[0], 1e-5f);
        // The plane is flat, so the lifted vertex alone sets the top of the bounds, which must
        // follow the blend and not the resting mesh.
        Assert.Equal(mesh.Positions[0].Y + rise, r.BlendedBounds.Max.Y, 5);
    }

    [Fact]
    public void Shapes_AddUp()
    {
        using var host = HeadlessHost.WithoutDisk();
        var mesh = Quad();
        var r = Make(mesh);
        r.SetBlendShapeWeight(0, 25);
        r.SetBlendShapeWeight(1, 100);
        // A quarter of the lift of 2 gives 0.5 in y, and the full slide gives 1 in x. Vertex 3 is
        // not part of the lift and only slides.
        Assert.Equal(mesh.Positions[0] + new Vector3(1, 0.5f, 0), r.BlendedPositions[0]);
        Assert.Equal(mesh.Positions[3] + Vector3.UnitX, r.BlendedPositions[3]);
    }

    [Theory]
    [InlineData(-10f, 0f)]
    [InlineData(150f, 100f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 100f)]
    [InlineData(42.5f, 42.5f)]
    public void Weights_AreClampedTo0Through100(float set, float read)
    {
        using var host = HeadlessHost.WithoutDisk();
        var r = Make(Quad());
        // Infinity clamps like any large number, but NaN needs a rule of its own because
        // Math.Clamp would hand it back unchanged.
        r.SetBlendShapeWeight(1, set);
        Assert.Equal(read, r.GetBlendShapeWeight(1));
    }

    [Fact]
    public void Version_GoesUpOnlyWhenTheGeometryChanges_AndTheBufferIsReused()
    {
        using var host = HeadlessHost.WithoutDisk();
        var mesh = Quad();
        var r = Make(mesh);
        var buffer = r.BlendedPositions;
        int v0 = r.Version;

        r.SetBlendShapeWeight(0, 30);
        int v1 = r.Version;
        Assert.NotEqual(v0, v1);
        r.SetBlendShapeWeight(0, 30);   // same value
        r.SetBlendShapeWeight(1, 0);    // already 0
        r.SetBlendShapeWeight(1, -5);   // clamps to 0: still no change
        _ = r.BlendedPositions;
        Assert.Equal(v1, r.Version);

        Assert.Same(buffer, r.BlendedPositions);
        // Read through the reference taken before any weight was set: 30 percent of 2 is 0.6, so
        // the blend was written into the same array.
        Assert.Equal(mesh.Positions[0].Y + 0.6f, buffer[0].Y, 5);

        // Editing the shared mesh itself shows too.
        mesh.Positions[2] += new Vector3(0, 5, 0);
        // Writing into the Positions array gives no signal by itself; MarkChanged is what lets
        // renderers of this mesh notice the edit.
        mesh.MarkChanged();
        Assert.NotEqual(v1, r.Version);
        Assert.Equal(mesh.Positions[2], r.BlendedPositions[2]);
    }

    [Fact]
    public void Copies_HaveWeightsAndBuffersOfTheirOwn()
    {
        using var host = HeadlessHost.WithoutDisk();
        var r = Make(Quad());
        r.SetBlendShapeWeight(0, 40);
        // Makes sure the blend has been computed before copying, so that a copy which merely took
        // over the buffer reference would be caught below.
        _ = r.BlendedPositions;
        var copy = GameObject.Instantiate(r.GameObject, Vector3.Zero, Quaternion.Identity).GetComponent<SkinnedMeshRenderer>()!;

        Assert.Equal(40, copy.GetBlendShapeWeight(0)); // starts with the original's weights
        Assert.Same(r.Mesh, copy.Mesh);
        int before = r.Version;
        copy.SetBlendShapeWeight(0, 100);
        Assert.Equal(40, r.GetBlendShapeWeight(0));
        Assert.Equal(before, r.Version);
        Assert.NotSame(r.BlendedPositions, copy.BlendedPositions);
        Assert.NotEqual(r.BlendedPositions[0], copy.BlendedPositions[0]);
    }

    [Fact]
    public void AMissingShape_ReadsZero_AndIsLoggedOnceAsAContentError()
    {
        using var host = HeadlessHost.WithoutDisk();
        var r = Make(Quad());
        // The quad has shapes 0 and 1, so 2 is just past the end. This write and the two bad reads
        // after it must add only one log entry in total.
        r.SetBlendShapeWeight(2, 50);
        Assert.Equal(0, r.GetBlendShapeWeight(2));
        Assert.Equal(0, r.GetBlendShapeWeight(-1));
        Assert.Equal(1, host.World.Log.ContentErrorCount);
        Assert.Contains("Blend shape 2 does not exist on 'strip'", host.World.Log.Recent[^1]);
    }

    [Fact]
    public void ChangingTheMesh_KeepsTheWeightsOfShapesThatStay()
    {
        using var host = HeadlessHost.WithoutDisk();
        var r = Make(Quad());
        r.SetBlendShapeWeight(0, 70);
        r.SetBlendShapeWeight(1, 20);
        var one = MeshBuilder.Plane(1, 1);
        // The target equals the base, so the shape has zero deltas; only its place at index 0
        // matters. Weight 70 survives there, while the weight of the dropped second shape has
        // nowhere to go.
        one.AddBlendShape("lift", MeshBuilder.Plane(1, 1));
        int v = r.Version;
        r.Mesh = one;
        Assert.NotEqual(v, r.Version);
        Assert.Equal(1, r.BlendShapeCount);
        Assert.Equal(70, r.GetBlendShapeWeight(0));
        // With no mesh the blended positions are an empty array, not null.
        r.Mesh = null;
        Assert.Empty(r.BlendedPositions);
    }

    [Fact]
    public void AddBlendShape_FromATarget_RefusesADifferentVertexCount()
    {
        var m = MeshBuilder.Box(Vector3.One);
        var target = MeshBuilder.Box(new Vector3(1, 2, 1));
        var shape = m.AddBlendShape("tall", target);
        Assert.Equal(0, m.GetBlendShapeIndex("tall"));
        // The mesh stores the target as differences from its own positions, which is what the
        // weights later scale.
        Assert.Equal(target.Positions[5] - m.Positions[5], shape.PositionDeltas[5]);
        // A plane has four vertices and a box has more, so the differences could not be paired up.
        // The overload taking deltas checks its array length in the same way.
        Assert.Throws<ArgumentException>(() => m.AddBlendShape("bad", MeshBuilder.Plane(1, 1)));
        Assert.Throws<ArgumentException>(() => m.AddBlendShape("bad", new Vector3[3]));
    }
}
